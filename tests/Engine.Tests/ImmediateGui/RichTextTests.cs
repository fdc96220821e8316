/*
 * Checks how markup becomes runs of uniformly styled text. Describe flattens the parsed list into
 * one string, so each case compares a whole result with a short literal. The colour parser and the
 * tag stripper are also called directly.
 */
namespace Engine.Tests.ImmediateGui;

public class RichTextTests
{
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Writes a run as text:RRGGBBAA, adds :b if bold and :size if the size is not 20, and joins
    /// runs with a bar. A Base channel of 0.5 becomes 127.5, which rounds to 128, hence 808080.
    /// </summary>
    private static string Describe(List<TextRun> runs) =>
        string.Join("|", runs.Select(r => FormattableString.Invariant(
            $"{r.Text}:{(int)MathF.Round(r.Color.R * 255):X2}{(int)MathF.Round(r.Color.G * 255):X2}{(int)MathF.Round(r.Color.B * 255):X2}{(int)MathF.Round(r.Color.A * 255):X2}{(r.Bold ? ":b" : "")}{(r.FontSize != 20 ? ":" + r.FontSize : "")}")));

    /// <summary>
    /// Tags that are refused stay in the text: a bad colour, size 0, an unknown name or a closing
    /// tag with no match. Closing a nested colour returns to the outer one, and an unclosed tag
    /// holds to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:808080FF")]
    [InlineData("a<color=#FF0000>red</color>b", "a:808080FF|red:FF0000FF|b:808080FF")]
    [InlineData("<color=#00ff0080>half</color>", "half:00FF0080")]
    [InlineData("<color=#F00>x</color>", "x:FF0000FF")]
    [InlineData("<color=green>g</color>", "g:008000FF")]
    [InlineData("<color=\"yellow\">y</color>", "y:FFFF00FF")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "r:FF0000FF|b:0000FFFF|r:FF0000FF")]
    [InlineData("<b>bold</b> no", "bold:808080FF:b| no:808080FF")]
    [InlineData("<size=40>big</size>", "big:808080FF:40")]
    [InlineData("<i>it</i>", "it:808080FF")]
    [InlineData("<color=red>open to end", "open to end:FF0000FF")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0:808080FF")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>:808080FF")]
    [InlineData("<color=#12345>x", "<color=#12345>x:808080FF")]
    [InlineData("x</color>", "x</color>:808080FF")]
    [InlineData("<b>a</color>b</b>", "a</color>b:808080FF:b")]
    [InlineData("<unknown>t</unknown>", "<unknown>t</unknown>:808080FF")]
    [InlineData("<size=0>z</size>", "<size=0>z</size>:808080FF")]
    [InlineData("<color=red></color>", "")]
    public void Parses_tags_into_runs(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text, Base, 20)));

    [Fact]
    public void Rich_text_off_keeps_tags_literally() =>
        Assert.Equal("<b>x</b>:808080FF", Describe(RichText.Parse("<b>x</b>", Base, 20, rich: false)));

    /// <summary>
    /// Only acceptance is checked here; the parsed colour is discarded.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", true)]
    [InlineData("orange", true)]
    [InlineData("ORANGE", true)]
    [InlineData("#GGGGGG", false)]
    [InlineData("", false)]
    [InlineData("#12", false)]
    public void Parses_colours(string text, bool ok) => Assert.Equal(ok, RichText.TryParseColor(text, out _));

    [Fact]
    public void Strips_tags() => Assert.Equal("a red b", RichText.StripTags("a <color=red>red</color> <b>b</b>"));
}
