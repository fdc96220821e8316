namespace Engine.Tests.Gui;

/// <summary>A component whose OnGUI runs the test's drawing code.</summary>
public sealed class GuiProbe : Component
{
    public Action? Draw;
    public int Passes;

    protected internal override void OnGUI()
    {
        Passes++;
        Draw?.Invoke();
    }
}
