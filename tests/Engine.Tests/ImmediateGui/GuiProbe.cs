namespace Engine.Tests.ImmediateGui;

/// <summary>A component whose OnGUI runs the test's drawing code.</summary>
public sealed class GuiProbe : Component
{
    public Action? Draw;
    public int Passes;

    protected override void OnGUI()
    {
        Passes++;
        Draw?.Invoke();
    }
}
