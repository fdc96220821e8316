namespace Engine.ImmediateGui;

/// <summary>A size rule for one control of automatic layout (see <see cref="GuiLayout.Width"/> and the others).</summary>
public sealed class GuiLayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

    internal GuiLayoutOption(Kind kind, float value) { OptionKind = kind; Value = value; }

    internal Kind OptionKind { get; }
    internal float Value { get; }

    public override string ToString() => FormattableString.Invariant($"{OptionKind}({Value})");
}
