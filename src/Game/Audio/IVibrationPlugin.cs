namespace Game.Audio;

/// <summary>The device's vibrator.</summary>
public interface IVibrationPlugin
{
    /// <summary>
    /// Vibrates once for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 faint to 255 full),
    /// first cancelling a vibration that runs when <paramref name="cancel"/> is set.
    /// </summary>
    void Vibrate(long milliseconds, int amplitude, bool cancel);
}
