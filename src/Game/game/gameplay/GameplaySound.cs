using Engine;

namespace Game;

/// <summary>The gameplay's sounds and vibration in one place, with the rim-hit sound limited to a few a second.</summary>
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
    }

    public static void VibrateLight() { }
}
