using System.Numerics;
using Engine.ImmediateGui;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something the canvas draws in its element's rectangle: images and labels. Only graphics are hit by ray casts.</summary>
public abstract class Graphic : UiBehaviour, IColorTarget, IAlphaTarget
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    public Color Color { get => _color; set { if (_color != value) { _color = value; Canvas.MarkChanged(); } } }

    /// <summary>The colour's alpha.</summary>
    public float Alpha { get => _color.A; set => Color = new Color(_color.R, _color.G, _color.B, value); }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; Canvas.MarkChanged(); } } }

    /// <summary>Tint applied by a button's state, multiplied with the colour.</summary>
    [NonSerialized] internal Color _stateTint = Color.White;

    private protected override void Attach(LayoutRect rect) => rect._graphic = this;

    private protected override void Detach(LayoutRect rect)
    {
        if (rect._graphic == this) rect._graphic = null;
    }

    /// <summary>The element's preferred size, for layout groups and content fitting; null: none of its own.</summary>
    internal virtual Vector2? PreferredSize(float width) => null;

    /// <summary>Adds what this graphic draws in <paramref name="r"/> (screen pixels) to the list.</summary>
    internal abstract void Draw(GuiDrawList list, Rect r, float scale, float alpha, Rect clip, float rotation);

    internal Color Tinted(float alpha)
    {
        var c = _color * _stateTint;
        return new Color(c.R, c.G, c.B, c.A * alpha);
    }
}
