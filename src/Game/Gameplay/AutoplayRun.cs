using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The scripted player's run: the levels to play, one line per level as it ends, and the totals. With no range it
/// plays on as a demo.
/// </summary>
public static class AutoplayRun
{
    /// <summary>Seconds of game time after which a level counts as failed (its own countdown ends it sooner).</summary>
    public const float LevelTimeLimit = 240f;

    public static bool Enabled { get; private set; }
    public static int? First { get; private set; }
    public static int? Last { get; private set; }
    public static int Completed { get; private set; }
    public static int Failed { get; private set; }
    /// <summary>Game seconds played in the levels so far.</summary>
    public static double GameSeconds { get; private set; }
    public static TextWriter Output { get; set; } = Console.Out;

    private static Stopwatch? _wall;

    static AutoplayRun() => EngineRuntime.RegisterReset(static () =>
    {
        Enabled = false;
        First = Last = null;
        Completed = Failed = 0;
        GameSeconds = 0;
        Output = Console.Out;
        _wall = null;
    });

    /// <summary>Turns the player on, for levels <paramref name="first"/> to <paramref name="last"/> or, without them, for good.</summary>
    public static void Start(int? first, int? last)
    {
        Enabled = true;
        First = first;
        Last = last;
        Completed = Failed = 0;
        GameSeconds = 0;
        _wall = Stopwatch.StartNew();
    }

    /// <summary>Whether the run has a last level and reached it.</summary>
    public static bool IsFinished(int level) => Last is { } last && level >= last;

    internal static void Report(int level, bool complete, float seconds)
    {
        GameSeconds += seconds;
        if (complete) Completed++;
        else Failed++;
        var line = complete
            ? string.Format(CultureInfo.InvariantCulture, "level {0} complete in {1:F1} s", level, seconds)
            : string.Format(CultureInfo.InvariantCulture, "level {0} failed", level);
        Output.WriteLine(line);
    }

    /// <summary>
    /// The closing line: levels, the game time the run went through (the engine's clock: intro, menus, panels and
    /// levels), the wall-clock time since the run started and their ratio.
    /// </summary>
    public static string Summary()
    {
        double wall = _wall?.Elapsed.TotalSeconds ?? 0;
        double game = Time.UnscaledTimeDouble;
        return string.Format(CultureInfo.InvariantCulture,
            "{0} complete, {1} failed: {2:F1} s of game time ({3:F1} s in the levels) in {4:F1} s ({5:F1}x)",
            Completed, Failed, game, GameSeconds, wall, wall > 0 ? game / wall : 0);
    }

    /// <summary>Parses "A-B" (or a single level "A"); throws <see cref="FormatException"/> on anything else.</summary>
    public static (int first, int last) ParseRange(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a) || a < 1)
            throw new FormatException($"--levels takes a range like 1-10, not '{text}'.");
        int b = a;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out b) || b < a))
            throw new FormatException($"--levels takes a range like 1-10 with the first level not above the last, not '{text}'.");
        return (a, b);
    }
}
