using Engine;
using Game.Audio;

namespace Game.Gameplay;

/// <summary>The gameplay's sounds and vibration through the sound manager, with the rim-hit sound limited to a few a second.</summary>
internal static class GameplaySound
{
    public enum Cue { Clear, Dribble, Failed, ItemGet }

    /// <summary>Fewest seconds between two rim, board or obstacle sounds.</summary>
    public const float DribbleGap = 0.25f;

    private static float _lastDribble = float.NegativeInfinity;

    /// <summary>How many cues were asked for, by kind (read by tests).</summary>
    internal static readonly int[] Played = new int[4];

    static GameplaySound() => EngineRuntime.RegisterReset(static () =>
    {
        _lastDribble = float.NegativeInfinity;
        Array.Clear(Played);
    });

    public static void Play(Cue cue)
    {
        if (cue == Cue.Dribble)
        {
            float now = Time.Elapsed;
            if (now - _lastDribble < DribbleGap) return;
            _lastDribble = now;
        }
        Played[(int)cue]++;
        var name = cue switch
        {
            Cue.Clear => SoundName.CLEAR,
            Cue.Dribble => SoundName.DRIBBLE,
            Cue.Failed => SoundName.FAILED,
            _ => SoundName.ITEM_GET,
        };
        try { SoundManager.Instance.PlaySFX(name); }
        catch (Exception e) { Tarnel.Log.Warning($"Sound {name} could not be played: {e.Message}"); }
    }

    public static void VibrateLight() => VibrationManager.VibrateLight();
}
