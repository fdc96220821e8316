namespace Engine.Raylib;

/// <summary>Draws the UI canvases' last frame with the GUI's drawer (one font cache, one way of drawing text).</summary>
public static class UiDrawer
{
    public static void Draw() => GuiDrawer.Draw(Engine.UI.UiSystem.Current);
}
