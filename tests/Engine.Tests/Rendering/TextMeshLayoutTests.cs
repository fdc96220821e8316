/*
 * Checks where TextMeshLayout puts each line of a text block, using a fixed-width measurer so that
 * the expected numbers can be worked out by hand. Lay runs the layout at font size 10 and returns
 * the block size with its lines. X grows to the right and Y grows downwards, and the anchor
 * decides which point of the block lies at (0, 0).
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class TextMeshLayoutTests
{
    // The headless metric: 0.55 of the font size per character, so at size 10 "ab" is 11 wide and "abcd" 22.
    private static readonly ITextMeasurer Mono = MonospaceTextMeasurer.Instance;

    /// <summary>
    /// Font size 10 is fixed here, which gives 5.5 per character and a line height of 10 before
    /// spacing.
    /// </summary>
    private static (Vector2 size, List<TextMeshLine> lines) Lay(string text, TextMeshAnchor anchor = TextMeshAnchor.UpperLeft,
        TextMeshAlignment alignment = TextMeshAlignment.Left, float lineSpacing = 1f)
    {
        var lines = new List<TextMeshLine>();
        var size = TextMeshLayout.Layout(text, 10, lineSpacing, anchor, alignment, Mono, lines);
        return (size, lines);
    }

    /// <summary>
    /// The block is 22 wide and 20 high, so its top left corner moves back by none, half or all of
    /// that. MiddleCenter, for example, starts at (-11, -10).
    /// </summary>
    [Theory]
    [InlineData(TextMeshAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextMeshAnchor.UpperCenter, -11f, 0f)]
    [InlineData(TextMeshAnchor.UpperRight, -22f, 0f)]
    [InlineData(TextMeshAnchor.MiddleLeft, 0f, -10f)]
    [InlineData(TextMeshAnchor.MiddleCenter, -11f, -10f)]
    [InlineData(TextMeshAnchor.MiddleRight, -22f, -10f)]
    [InlineData(TextMeshAnchor.LowerLeft, 0f, -20f)]
    [InlineData(TextMeshAnchor.LowerCenter, -11f, -20f)]
    [InlineData(TextMeshAnchor.LowerRight, -22f, -20f)]
    public void The_anchor_point_of_the_block_is_the_origin(TextMeshAnchor anchor, float x, float y)
    {
        var (size, lines) = Lay("ab\nabcd", anchor);
        Assert.Equal(new Vector2(22, 20), size);
        Assert.Equal(x, lines[0].X, 3);
        Assert.Equal(y, lines[0].Y, 3);
        // With left alignment both lines share the block's left edge, and the second starts one
        // line height lower.
        Assert.Equal(x, lines[1].X, 3);
        Assert.Equal(y + 10, lines[1].Y, 3);
    }

    /// <summary>
    /// "ab" is 11 wide in a block of 22, which leaves 11 spare: none of it goes to the left, half
    /// (5.5) or all of it.
    /// </summary>
    [Theory]
    [InlineData(TextMeshAlignment.Left, 0f)]
    [InlineData(TextMeshAlignment.Center, 5.5f)]
    [InlineData(TextMeshAlignment.Right, 11f)]
    public void Shorter_lines_line_up_inside_the_widest(TextMeshAlignment alignment, float shortLineX)
    {
        var (_, lines) = Lay("ab\nabcd", TextMeshAnchor.UpperLeft, alignment);
        Assert.Equal(shortLineX, lines[0].X, 3);
        Assert.Equal(0f, lines[1].X, 3);
        Assert.Equal([11f, 22f], lines.Select(l => MathF.Round(l.Width, 3)));
    }

    [Fact]
    public void Lines_break_at_line_feeds_only_and_keep_empty_lines()
    {
        // The space does not break a line, the double feed leaves an empty line, and the final
        // feed opens a fourth, also empty.
        const string text = "one two\n\nthree\n";
        var (size, lines) = Lay(text, lineSpacing: 1.5f);
        Assert.Equal(["one two", "", "three", ""], lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal([0f, 15f, 30f, 45f], lines.Select(l => l.Y));
        Assert.Equal(0f, lines[1].Width);
        // The widest line has 7 characters. Spacing applies between lines only: one height of 10
        // plus three steps of 10 * 1.5 gives 55.
        Assert.Equal(new Vector2(7 * 5.5f, 10 + 15 * 3), size);
    }

    /// <summary>
    /// Layout has to empty the list it is given, or the three lines of the first call would remain
    /// in front of the new one.
    /// </summary>
    [Fact]
    public void A_reused_line_list_holds_only_the_last_layout()
    {
        var lines = new List<TextMeshLine>();
        TextMeshLayout.Layout("a\nb\nc", 10, 1, TextMeshAnchor.UpperLeft, TextMeshAlignment.Left, Mono, lines);
        TextMeshLayout.Layout("d", 10, 1, TextMeshAnchor.UpperLeft, TextMeshAlignment.Left, Mono, lines);
        var only = Assert.Single(lines);
        Assert.Equal(new TextMeshLine(0, 1, 0, 0, 5.5f), only);
    }
}
