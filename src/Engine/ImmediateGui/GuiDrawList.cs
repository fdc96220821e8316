/*
 * Collects one frame's drawing steps in a list whose order is the paint order. The shape methods
 * each build a GuiDrawCommand and pass it through Add, which drops steps that could not show,
 * while AddRange appends another list as it is. Clear empties the list, so the same object can be
 * filled again for the next frame.
 */
using Engine.Mathematics;

namespace Engine.ImmediateGui;

/// <summary>The GUI of one frame as drawing steps, back to front.</summary>
public sealed class GuiDrawList
{
    private readonly List<GuiDrawCommand> _commands = new();

    public IReadOnlyList<GuiDrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void Add(in GuiDrawCommand command)
    {
        if (command.Color.A <= 0) return;
        if (command.Clip.Width <= 0 || command.Clip.Height <= 0) return;
        // Text gets past this test even when its rectangle misses the clip. Text() makes that test
        // itself before calling Add, so the exemption matters for text commands handed to Add
        // directly.
        if (!command.Rect.Overlaps(command.Clip) && command.Kind != GuiDrawKind.Text) return;
        _commands.Add(command);
    }

    public void AddRange(GuiDrawList other) => _commands.AddRange(other._commands);

    public void FillRect(Rect r, Color c, Rect clip, float radius = 0) => Add(new GuiDrawCommand(GuiDrawKind.FillRect, r, c, clip, radius));

    public void Outline(Rect r, Color c, float thickness, Rect clip, float radius = 0)
    {
        // A thickness of zero or less draws nothing, so styles without an outline need no check by
        // the caller.
        if (thickness > 0) Add(new GuiDrawCommand(GuiDrawKind.Outline, r, c, clip, radius, thickness));
    }

    public void Text(float x, float y, float width, float height, string text, Color c, float size, bool bold, Rect clip, string? font = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        var r = new Rect(x, y, width, height);
        if (!r.Overlaps(clip)) return;
        Add(new GuiDrawCommand(GuiDrawKind.Text, r, c, clip, Text: text, FontSize: size, Bold: bold, Font: font));
    }

    public void Image(Rect r, object image, Color tint, Rect clip, float rotation = 0, Rect source = default) =>
        Add(new GuiDrawCommand(GuiDrawKind.Image, r, tint, clip, Image: image, Rotation: rotation, Source: source));

    /// <summary>Every text of the list in order, for tests and diagnostics.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in _commands)
            if (c.Kind == GuiDrawKind.Text && c.Text != null) yield return c.Text;
    }
}
