namespace Engine;

/// <summary>Text laid out into lines of spans, with the size it covers.</summary>
public sealed class TextBlock
{
    public List<TextSpan> Spans { get; } = new();

    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>Width of each line, for alignment.</summary>
    public List<float> LineWidths { get; } = new();
}
