namespace Engine.Tests.Rendering;

/// <summary>A theory that needs a display server: skipped where none is named, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Engine.Raylib.RaylibHost.DisplayAvailable)
            Skip = "No display server (DISPLAY is not set); run the tests under xvfb-run to include the window test.";
    }
}
