namespace Game.Tests;

/// <summary>A fact that needs a display server: skipped where none is named (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Engine.Raylib.RaylibHost.DisplayAvailable)
            Skip = "No display server (DISPLAY is not set); run the tests under xvfb-run to include the window test.";
    }
}
