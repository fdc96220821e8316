/*
 * Checks line breaking and measuring of parsed text against widths that can be worked out by hand.
 * Lay parses at size 20 and lays out with a monospace measurer, so a width divided by 11 gives the
 * characters that fit. Tests that need markup or a GuiStyle build their input themselves.
 */
namespace Engine.Tests.ImmediateGui;

public class TextLayoutTests
{
    // monospace metric: size 20 → 11 px per character, 25 px per line
    private static TextBlock Lay(string text, float width) =>
        TextLayout.Layout(RichText.Parse(text, Color.White, 20), width, MonospaceTextMeasurer.Instance);

    /// <summary>
    /// At width 44 four characters fit, so ten letters break as 4, 4 and 2. A trailing newline
    /// opens one more, empty line, while empty text has no lines and height 0.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000, 1)]
    [InlineData("hello world", 66, 2)]        // "hello " fits six characters
    [InlineData("hello world", 55, 2)]        // exactly "hello"
    [InlineData("aa bb cc dd", 55, 2)]        // "aa bb" | "cc dd"
    [InlineData("abcdefghij", 44, 3)]         // a long word breaks: abcd efgh ij
    [InlineData("one\ntwo\n", 1000, 3)]
    [InlineData("a\r\nb", 1000, 2)]
    [InlineData("", 100, 0)]
    public void Counts_wrapped_lines(string text, float width, int lines)
    {
        var b = Lay(text, width);
        Assert.Equal(lines, b.LineCount);
        Assert.Equal(lines * 25, b.Height, 3);
        if (!float.IsPositiveInfinity(width) && text.Length > 0) Assert.True(b.Width <= width + 0.01f);
    }

    [Fact]
    public void Blanks_at_a_wrap_point_are_dropped()
    {
        // Six characters fit, so the four blanks straddle the limit; none may indent the second
        // line.
        var b = Lay("aaaa    bbbb", 66);
        Assert.Equal(new[] { "aaaa", "bbbb" }, b.Spans.Select(s => s.Text));
        Assert.Equal(0, b.Spans[1].X);
    }

    [Fact]
    public void Without_wrap_a_line_stays_whole() => Assert.Equal(1, Lay("word ".PadRight(400, 'x'), float.PositiveInfinity).LineCount);

    [Fact]
    public void Tabs_advance_to_the_next_stop()
    {
        var b = Lay("ab\tc", float.PositiveInfinity);
        // "ab" ends at 22 px and a stop comes every 4 * 11 = 44 px.
        Assert.Equal(44, b.Spans.Single(s => s.Text == "c").X, 3); // stop every four spaces
    }

    [Fact]
    public void Coloured_runs_keep_their_colours_across_a_wrap()
    {
        // "aa bb" fills the 55 px exactly, so the wrap falls inside the red run.
        var runs = RichText.Parse("aa <color=red>bb cc</color>", Color.White, 20);
        var b = TextLayout.Layout(runs, 55, MonospaceTextMeasurer.Instance);
        Assert.Equal(2, b.LineCount);
        var cc = b.Spans.Single(s => s.Text == "cc");
        Assert.Equal(1, cc.Line);
        Assert.Equal(Color.Red, cc.Color);
        Assert.Equal(Color.White, b.Spans.Single(s => s.Text.StartsWith("aa", StringComparison.Ordinal)).Color);
    }

    [Fact]
    public void A_bigger_size_makes_its_line_taller()
    {
        var b = TextLayout.Layout(RichText.Parse("a\n<size=40>B</size>", Color.White, 20), float.PositiveInfinity, MonospaceTextMeasurer.Instance);
        Assert.Equal(25 + 50, b.Height, 3);
    }

    [Fact]
    public void Style_height_follows_width_with_word_wrap()
    {
        var st = new GuiStyle { FontSize = 20, WordWrap = true, Padding = RectOffset.All(5) };
        // The padding of 5 on each side adds 10 to the height, and takes 10 from the width before
        // wrapping.
        Assert.Equal(25 + 10, st.CalcHeight("aa bb cc dd", 1000), 3);
        Assert.Equal(50 + 10, st.CalcHeight("aa bb cc dd", 55 + 10), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => st.FontSize = 0);
        // The refused assignment must leave the earlier size in place.
        Assert.Equal(20, st.FontSize);
    }
}
