using System.Diagnostics;
using System.Globalization;
using Engine;
using Tarnel;

namespace Game.Shell;

/// <summary>Development figures of the start: seconds from process start to the first frame drawn and to the start button taking a click.</summary>
public static class StartupTimes
{
    private static bool _firstFrame, _startButton;
    private static double _introEnded = double.NaN;

    static StartupTimes() => EngineRuntime.RegisterReset(static () =>
    {
        _firstFrame = _startButton = false;
        _introEnded = double.NaN;
    });

    /// <summary>Whether the figures are logged: development builds with a window.</summary>
    public static bool Enabled => Application.IsDebugBuild && !Application.IsHeadless;

    /// <summary>Seconds since the process started.</summary>
    public static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    /// <summary>Called from the first scene's updates: the frame before this one was drawn.</summary>
    public static void FrameDrawn()
    {
        if (_firstFrame || !Enabled || Time.FrameCount < 2) return;
        _firstFrame = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Startup] first frame drawn {0:F2} s after process start", SinceProcessStart()));
    }

    /// <summary>Called when the intro's wait is over and the gameplay scene starts loading.</summary>
    public static void IntroEnded()
    {
        if (Enabled && double.IsNaN(_introEnded)) _introEnded = SinceProcessStart();
    }

    /// <summary>Called once the start button shows and takes clicks.</summary>
    public static void StartButtonReady()
    {
        if (_startButton || !Enabled) return;
        _startButton = true;
        double now = SinceProcessStart();
        Log.Info(double.IsNaN(_introEnded)
            ? string.Format(CultureInfo.InvariantCulture, "[Startup] start button takes a click {0:F2} s after process start", now)
            : string.Format(CultureInfo.InvariantCulture, "[Startup] start button takes a click {0:F2} s after process start, {1:F2} s after the intro's {2:0.#} s", now, now - _introEnded, IntroView.Seconds));
    }
}
