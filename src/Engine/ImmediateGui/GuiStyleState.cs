using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>The colours of a style in one interaction state (normal, hover, pressed, on, focused).</summary>
public sealed class GuiStyleState
{
    private Color _background = Color.Clear, _text = Color.White, _outline = Color.Clear;

    /// <summary>Fill behind the content; fully transparent draws no fill.</summary>
    public Color Background { get => _background; set { _background = value; IsSet = true; } }

    public Color TextColor { get => _text; set { _text = value; IsSet = true; } }

    /// <summary>Outline colour; transparent or a zero <see cref="GuiStyle.OutlineWidth"/> draws none.</summary>
    public Color Outline { get => _outline; set { _outline = value; IsSet = true; } }

    /// <summary>False until a colour is set: an unset hover or pressed state falls back to the normal one.</summary>
    public bool IsSet { get; private set; }

    public GuiStyleState Clone() => new() { _background = _background, _text = _text, _outline = _outline, IsSet = IsSet };
}
