using System.Numerics;
using Engine.ImmediateGui;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A texture or sprite, or a plain (optionally rounded) rectangle when there is none, tinted by the colour; with an outline
/// and a drop shadow for panels and buttons, and a fill amount for progress bars.
/// </summary>
public sealed class Image : Graphic
{
    private Texture2D? _texture;
    private object? _backendImage;
    private float _cornerRadius, _outlineWidth, _fillAmount = 1;
    private Color _outlineColor = Color.Clear, _shadowColor = Color.Clear;
    private Vector2 _shadowOffset = new(0, 8);
    private ImageType _type;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private bool _preserveAspect;

    public Texture2D? Texture { get => _texture; set { if (_texture != value) { _texture = value; Canvas.MarkChanged(); } } }

    /// <summary>A part of a texture to draw; it takes the place of <see cref="Texture"/> while set.</summary>
    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; Canvas.MarkChanged(); } } }

    private Sprite? _sprite;

    private Texture2D? Shown => _sprite?.Texture ?? _texture;

    /// <summary>An image object of the drawing backend, drawn when there is no <see cref="Texture"/>.</summary>
    public object? BackendImage { get => _backendImage; set { _backendImage = value; Canvas.MarkChanged(); } }

    /// <summary>Corner radius of the plain rectangle, canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; Canvas.MarkChanged(); } } }

    public Color OutlineColor { get => _outlineColor; set { if (_outlineColor != value) { _outlineColor = value; Canvas.MarkChanged(); } } }
    public float OutlineWidth { get => _outlineWidth; set { if (_outlineWidth != value) { _outlineWidth = value; Canvas.MarkChanged(); } } }

    /// <summary>A copy of the rectangle drawn first, moved by <see cref="ShadowOffset"/>; clear: none.</summary>
    public Color ShadowColor { get => _shadowColor; set { if (_shadowColor != value) { _shadowColor = value; Canvas.MarkChanged(); } } }
    public Vector2 ShadowOffset { get => _shadowOffset; set { if (_shadowOffset != value) { _shadowOffset = value; Canvas.MarkChanged(); } } }

    public ImageType Type { get => _type; set { if (_type != value) { _type = value; Canvas.MarkChanged(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; Canvas.MarkChanged(); } } }

    /// <summary>0 fills from the left (horizontal) or bottom (vertical); 1 from the other edge.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; Canvas.MarkChanged(); } } }

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (_fillAmount != v) { _fillAmount = v; Canvas.MarkChanged(); }
        }
    }

    /// <summary>Keeps the texture's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; Canvas.MarkChanged(); } } }

    internal override Vector2? PreferredSize(float width) =>
        _sprite != null ? new Vector2(_sprite.Rect.Width, _sprite.Rect.Height) : _texture != null ? new Vector2(_texture.Width, _texture.Height) : null;

    /// <summary>The part of <paramref name="r"/> this image covers.</summary>
    internal Rect Covered(Rect r)
    {
        if (_type != ImageType.Filled) return r;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * _fillAmount;
            return _fillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * _fillAmount;
        return _fillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
    }

    internal override void Draw(GuiDrawList list, Rect r, float scale, float alpha, Rect clip, float rotation)
    {
        var tint = Tinted(alpha);
        object? image = (object?)Shown ?? _backendImage;
        float radius = _cornerRadius * scale;
        if (_shadowColor.A > 0)
        {
            var sr = new Rect(r.X + _shadowOffset.X * scale, r.Y + _shadowOffset.Y * scale, r.Width, r.Height);
            var sc = new Color(_shadowColor.R, _shadowColor.G, _shadowColor.B, _shadowColor.A * alpha * _stateTint.A);
            if (image == null) list.FillRect(Covered(sr), sc, clip, MathF.Min(radius, MathF.Min(sr.Width, sr.Height) / 2));
        }
        if (image != null)
        {
            var target = r;
            var size = PreferredSize(0);
            if (_preserveAspect && size is { X: > 0, Y: > 0 } natural)
            {
                float k = MathF.Min(r.Width / natural.X, r.Height / natural.Y);
                float w = natural.X * k, h = natural.Y * k;
                target = new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
            }
            if (_type == ImageType.Filled)
            {
                // a filled texture is the whole image cut by the clip
                var cut = Covered(target);
                clip = Intersect(clip, cut);
            }
            list.Image(target, image, tint, clip, rotation, _sprite?.Source ?? default);
        }
        else
        {
            var cover = Covered(r);
            float rr = MathF.Min(radius, MathF.Min(cover.Width, cover.Height) / 2);
            if (cover.Width > 0 && cover.Height > 0) list.FillRect(cover, tint, clip, rr);
        }
        if (_outlineWidth > 0 && _outlineColor.A > 0)
        {
            var oc = new Color(_outlineColor.R, _outlineColor.G, _outlineColor.B, _outlineColor.A * alpha);
            list.Outline(r, oc, _outlineWidth * scale, clip, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
