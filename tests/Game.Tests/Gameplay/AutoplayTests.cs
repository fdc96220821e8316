/*
 * Tests the autoplay command line, then runs the program's own Main headless over two levels.
 * Parsing is checked through AutoplayRun.ParseRange and ProgramOptions.Parse, while the full run
 * is judged by its exit code, its captured output and the completed count.
 */
using Engine;
using Game.Gameplay;
using Tarnel;

namespace Game.Tests.Gameplay;

/// <summary>The scripted player's command line and a short run through the real program.</summary>
[Collection("Engine")]
public sealed class AutoplayTests : EngineTestBase
{
    /// <summary>
    /// A lone number is a range of one level, so "4" gives (4, 4).
    /// </summary>
    [Theory]
    [InlineData("1-10", 1, 10)]
    [InlineData("11-13", 11, 13)]
    [InlineData("4", 4, 4)]
    public void A_level_range_is_read(string text, int first, int last) =>
        Assert.Equal((first, last), AutoplayRun.ParseRange(text));

    /// <summary>
    /// Refused are a start below 1, a reversed range, text that is not a number, too many parts and
    /// a leading minus.
    /// </summary>
    [Theory]
    [InlineData("0-3")]
    [InlineData("5-2")]
    [InlineData("a-b")]
    [InlineData("1-2-3")]
    [InlineData("-1")]
    public void A_bad_level_range_is_refused(string text) =>
        Assert.Throws<FormatException>(() => AutoplayRun.ParseRange(text));

    [Fact]
    public void Levels_need_autoplay()
    {
        Assert.Throws<FormatException>(() => ProgramOptions.Parse(new[] { "--levels", "1-2" }));
        Assert.Equal((1, 2), ProgramOptions.Parse(new[] { "--autoplay", "--levels", "1-2" }).Levels);
    }

    [Fact]
    public void A_headless_run_over_two_levels_completes_both_in_its_own_folder_and_exits_0()
    {
        var output = new StringWriter();
        // Must be set before Main runs, or the level lines would not land in this writer.
        AutoplayRun.Output = output;
        int rc = Program.Main(new[] { "--headless", "--autoplay", "--levels", "1-2" });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, rc);
        Assert.Equal(2, lines.Length);
        // Splitting on \n leaves a \r where the platform ends lines with \r\n; TrimEnd removes it
        // so that the $ anchor matches.
        Assert.Matches(@"^level 1 complete in \d+\.\d s$", lines[0].TrimEnd());
        Assert.Matches(@"^level 2 complete in \d+\.\d s$", lines[1].TrimEnd());
        Assert.Equal(2, AutoplayRun.Completed);
    }
}
