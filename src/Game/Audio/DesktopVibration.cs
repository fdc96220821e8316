using System.Globalization;
using Tarnel;

namespace Game.Audio;

/// <summary>The desktop's stand-in: desktops do not vibrate, so it only writes a debug line.</summary>
public sealed class DesktopVibration : IVibrationPlugin
{
    public void Vibrate(long milliseconds, int amplitude, bool cancel)
    {
        if (!AppSetting.IsDebugMode) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Debug [{nameof(DesktopVibration)}] vibrate {milliseconds} ms at amplitude {amplitude}{(cancel ? ", cancelling the running one" : "")}"));
    }
}
