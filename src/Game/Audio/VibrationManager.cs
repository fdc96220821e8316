using Engine;
using Tarnel;

namespace Game.Audio;

/// <summary>Three strengths of vibration, each only while vibration is enabled and the player's stored choice allows it.</summary>
public static class VibrationManager
{
    /// <summary>The game-wide switch (nothing in the game turns it off).</summary>
    public static bool EnableVibrate = true;

    private static IVibrationPlugin _plugin = new DesktopVibration();

    static VibrationManager() => EngineRuntime.RegisterReset(Reset);

    /// <summary>The device's vibrator; the desktop stand-in by default.</summary>
    public static IVibrationPlugin Plugin
    {
        get => _plugin;
        set => _plugin = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void VibrateLittle() => Vibrate(3, 1);

    public static void VibrateLight() => Vibrate(30, 30);

    public static void VibrateHeavy() => Vibrate(300, 120);

    private static void Vibrate(long milliseconds, int amplitude)
    {
        if (!EnableVibrate || !StorageUserInfo.Instance.Vibrate.Value) return;
        try { _plugin.Vibrate(milliseconds, amplitude, true); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Reset()
    {
        EnableVibrate = true;
        _plugin = new DesktopVibration();
    }
}
