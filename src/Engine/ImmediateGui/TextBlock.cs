namespace Engine.ImmediateGui;

/// <summary>Text laid out into lines of spans, with the size it covers. Shared by the layout cache: read only.</summary>
public sealed class TextBlock
{
    internal readonly List<TextSpan> SpanList = new();
    internal readonly List<float> LineWidthList = new();

    public IReadOnlyList<TextSpan> Spans => SpanList;

    /// <summary>Width of each line, for alignment.</summary>
    public IReadOnlyList<float> LineWidths => LineWidthList;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public int LineCount { get; internal set; }
}
