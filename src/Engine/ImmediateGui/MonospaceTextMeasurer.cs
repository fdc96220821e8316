namespace Engine.ImmediateGui;

/// <summary>The headless metric: every character advances the same fraction of the font size.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.55f;
    public const float LineSpacing = 1.25f;

    public static MonospaceTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
            if (!char.IsLowSurrogate(text[i])) n++;
        return n * fontSize * Advance;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
