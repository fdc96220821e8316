using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window's size and position kept in the preferences between runs.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string KeyX = "window.x", KeyY = "window.y", KeyWidth = "window.width", KeyHeight = "window.height";

    /// <summary>Smallest side a remembered window may have; smaller values are ignored.</summary>
    public const int MinSide = 200;

    /// <summary>The stored placement, or null when none (or an unusable one) is stored.</summary>
    public static WindowPlacement? Load()
    {
        try
        {
            if (!Preferences.HasKey(KeyWidth) || !Preferences.HasKey(KeyHeight)) return null;
            var p = new WindowPlacement(Preferences.GetInt(KeyX, int.MinValue), Preferences.GetInt(KeyY, int.MinValue),
                Preferences.GetInt(KeyWidth), Preferences.GetInt(KeyHeight));
            return p.Width >= MinSide && p.Height >= MinSide && p.Width <= 16384 && p.Height <= 16384 ? p : null;
        }
        catch (Exception e)
        {
            Debug.LogWarning("The stored window placement could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Moves the open window to the stored position when that position is on a monitor.</summary>
    public static void Restore(WindowPlacement p)
    {
        if (p.X == int.MinValue || p.Y == int.MinValue) return;
        if (!OnSomeMonitor(p)) return;
        RL.SetWindowPosition(p.X, p.Y);
    }

    private static bool OnSomeMonitor(WindowPlacement p)
    {
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = RL.GetMonitorPosition(i);
            var size = new Vector2(RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            // at least the top-left 100 pixels (the title bar) must be on the monitor
            if (p.X + 100 > at.X && p.X < at.X + size.X - 100 && p.Y >= at.Y - 40 && p.Y < at.Y + size.Y - 100) return true;
        }
        return n == 0;
    }

    /// <summary>Stores the window's placement unless it is full screen or minimised.</summary>
    public static void Save()
    {
        try
        {
            if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen() || RL.IsWindowMinimized()) return;
            var pos = RL.GetWindowPosition();
            Preferences.SetInt(KeyX, (int)pos.X);
            Preferences.SetInt(KeyY, (int)pos.Y);
            Preferences.SetInt(KeyWidth, RL.GetScreenWidth());
            Preferences.SetInt(KeyHeight, RL.GetScreenHeight());
            Preferences.Save();
        }
        catch (Exception e)
        {
            Debug.LogWarning("The window placement could not be stored: " + e.Message);
        }
    }
}
