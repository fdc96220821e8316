using System.Numerics;
using Engine.ImmediateGui;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Builds common elements in code (what an editor would have saved): canvas, panels, labels, buttons, scroll views, input fields.</summary>
public static class UiFactory
{
    /// <summary>A canvas on a new root object, with an event system in the scene.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        EventSystem.Ensure();
        return c;
    }

    /// <summary>A new element under <paramref name="parent"/>, centred, of the given size.</summary>
    public static LayoutRect Element(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = LayoutRect.Of(o);
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A new element stretched over <paramref name="parent"/>.</summary>
    public static LayoutRect Stretched(string name, Transform parent)
    {
        var r = Element(name, parent, Vector2.Zero);
        r.SetStretch();
        return r;
    }

    /// <summary>A plain rounded rectangle.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Color color, float cornerRadius = 0)
    {
        var r = Element(name, parent, size);
        var img = r.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Label Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 size)
    {
        var r = Element(name, parent, size);
        var l = r.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        return l;
    }

    /// <summary>A rounded button with a drop shadow and a centred caption (its first child, named "Caption").</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 size, Color color, float fontSize = 44)
    {
        var img = Panel(name, parent, size, color, MathF.Min(size.Y / 2, 36));
        img.ShadowColor = new Color(0, 0, 0, 0.22f);
        img.ShadowOffset = new Vector2(0, 8);
        var b = img.SceneObject.AddComponent<Button>();
        var label = Label("Caption", img.Transform, caption, fontSize, Color.White, Vector2.Zero);
        label.LayoutRect.SetStretch();
        label.ShadowColor = new Color(0, 0, 0, 0.25f);
        label.Wrap = false;
        return b;
    }

    /// <summary>
    /// A vertical scroll view filling <paramref name="size"/>: a masked "Viewport" and under it a "Content" column
    /// (a vertical layout fitting its rows, anchored at the top) and a "Scrollbar" on the right edge.
    /// </summary>
    public static ScrollView ScrollView(string name, Transform parent, Vector2 size, float spacing = 0)
    {
        var root = Element(name, parent, size);
        var view = root.SceneObject.AddComponent<ScrollView>();
        var viewport = Stretched("Viewport", root.Transform);
        viewport.SceneObject.AddComponent<RectMask>();
        var hit = viewport.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear; // takes the pointer, draws nothing
        var content = Element("Content", viewport.Transform, Vector2.Zero);
        content.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = spacing;
        column.FitContent = true;
        var bar = Element("Scrollbar", root.Transform, Vector2.Zero);
        bar.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(12, -16));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Color = new Color(0, 0, 0, 0.08f);
        track.CornerRadius = 6;
        var handle = Element("Handle", bar.Transform, Vector2.Zero);
        var hi = handle.SceneObject.AddComponent<Image>();
        hi.Color = new Color(0, 0, 0, 0.3f);
        hi.CornerRadius = 6;
        var sb = bar.SceneObject.AddComponent<Scrollbar>();
        sb.Handle = handle;
        view.Viewport = viewport;
        view.Content = content;
        view.VerticalScrollbar = sb;
        return view;
    }

    /// <summary>An input field: a rounded white box with a "Text" label and a grey "Placeholder".</summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, string placeholder, float fontSize = 40)
    {
        var box = Panel(name, parent, size, Color.White, 20);
        box.OutlineColor = new Color(0.75f, 0.8f, 0.88f);
        box.OutlineWidth = 3;
        var field = box.SceneObject.AddComponent<InputField>();
        var text = Label("Text", box.Transform, "", fontSize, new Color(0.2f, 0.22f, 0.3f), Vector2.Zero);
        text.LayoutRect.SetStretch();
        text.LayoutRect.SizeDelta = new Vector2(-40, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        var ph = Label("Placeholder", box.Transform, placeholder, fontSize, new Color(0.6f, 0.63f, 0.7f), Vector2.Zero);
        ph.LayoutRect.SetStretch();
        ph.LayoutRect.SizeDelta = new Vector2(-40, 0);
        ph.Alignment = TextAnchor.MiddleLeft;
        ph.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }
}
