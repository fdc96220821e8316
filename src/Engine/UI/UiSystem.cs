using Engine.ImmediateGui;
using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// Builds what the canvases draw, once per frame after LateUpdate, into <see cref="DrawList"/> (the same kind of
/// list the immediate-mode GUI makes, drawn by the same backend drawer, under the GUI). Created with the first canvas.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    public override int Order => 900;

    /// <summary>What the canvases drew in the last frame, back to front, in screen pixels.</summary>
    public GuiDrawList DrawList { get; } = new();

    /// <summary>The last frame's canvas drawing, or an empty list before any canvas existed.</summary>
    public static GuiDrawList Current => EngineLoop.FindSystem<UiSystem>()?.DrawList ?? Empty;

    private static readonly GuiDrawList Empty = new();

    public override void LateUpdate() => Build();

    /// <summary>Lays out what changed and rebuilds the draw list now.</summary>
    public void Build()
    {
        DrawList.Clear();
        Canvas.BuildDrawList(DrawList);
    }
}
