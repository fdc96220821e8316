using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Samples;

/// <summary>Colours and small builders shared by the presenter sample's screen and templates.</summary>
internal static class SampleUi
{
    public static readonly Color Ink = new(0.18f, 0.2f, 0.3f);
    public static readonly Color Muted = new(0.45f, 0.48f, 0.58f);
    public static readonly Color Accent = new(1f, 0.45f, 0.16f);
    public static readonly Color Good = new(0.2f, 0.7f, 0.42f);
    public static readonly Color Calm = new(0.35f, 0.55f, 0.95f);

    /// <summary>A white rounded card with a soft shadow, centred at <paramref name="position"/> from the parent's centre.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var card = UiFactory.Panel(name, parent, size, Color.White, 44);
        card.ShadowColor = new Color(0, 0, 0, 0.18f);
        card.ShadowOffset = new Vector2(0, 12);
        card.LayoutRect.AnchoredPosition = position;
        return card;
    }

    /// <summary>A label across the card's width at <paramref name="y"/> from its top.</summary>
    public static Label Line(string name, Transform card, string text, float fontSize, Color color, float y, float height, float width = -80)
    {
        var label = UiFactory.Label(name, card, text, fontSize, color, Vector2.Zero);
        label.LayoutRect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, height));
        return label;
    }

    /// <summary>A button at <paramref name="x"/> from the card's centre and <paramref name="bottom"/> above its bottom edge.</summary>
    public static Button Button(string name, Transform card, string caption, Color color, float x, float bottom, float width = 300)
    {
        var button = UiFactory.Button(name, card, caption, new Vector2(width, 120), color);
        button.LayoutRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -bottom), new Vector2(width, 120));
        return button;
    }
}
