using Game.Audio;

namespace Game.Tests.Audio;

/// <summary>A vibrator that only records what it was asked.</summary>
internal sealed class RecordingVibration : IVibrationPlugin
{
    public List<(long Milliseconds, int Amplitude, bool Cancel)> Calls { get; } = new();

    public void Vibrate(long milliseconds, int amplitude, bool cancel) => Calls.Add((milliseconds, amplitude, cancel));
}
