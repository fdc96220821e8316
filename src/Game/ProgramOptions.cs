/*
 * Turns the argument list into an immutable record in one pass from left to right. Each recognised
 * option replaces the record with a changed copy, so a repeated option keeps its last value.
 * Options that take a value fetch it through a local function that also moves the loop index. Bad
 * input leaves as a FormatException, which Program.Main prints with the usage text before
 * returning exit code 2.
 */
using System.Globalization;
using Game.Gameplay;

namespace Game;

/// <summary>The program's command line.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no limit was given; Parse lets only values of 1 or more through.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// When this is null and Levels is set, Program.Configure uses a temporary folder named after
    /// the process id, and Run deletes it after the host returns.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public bool AutoPlay { get; init; }
    /// <summary>First and last level of an autoplay run (<c>--levels A-B</c>).</summary>
    public (int First, int Last)? Levels { get; init; }
    public bool Help { get; init; }
    public bool Stats { get; init; }

    public const string Usage =
        """
        Usage: Game [options]
          --headless          run without a window (fixed 1/60 s steps, no sound)
          --frames N          quit after N frames
          --scene NAME        start in the registered scene NAME instead of the first one
          --screenshot PATH   write a PNG of the last frame (desktop window only)
          --data-dir DIR      keep progress and preferences in DIR
          --level N           play level N in the gameplay scene (saved as the player's level)
          --autoplay          a scripted player presses the buttons and flicks at the open nets
                              through the pointer input (a demo in the window)
          --levels A-B        with --autoplay: play levels A to B in turn in a fresh data folder
                              (unless --data-dir names one), print "level N complete in S s" or
                              "level N failed" for each and the totals, exit 1 if any level failed
          --stats             print the window's frame times at exit (after the first second)
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on bad input.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option. One that starts with "--" counts as the
            // next option, so "--scene --stats" fails instead of naming a scene "--stats"; a
            // single dash passes, as in "--level -1".
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"Option {a} needs a value.");
                // Moving i here makes the loop step over the value, which would otherwise reach
                // the switch as an unknown option.
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                // Parsing goes on after this, so a bad option later in the line still throws and
                // the help is not shown.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                    var v = Value();
                    // NumberStyles.None accepts digits only: "+5", "-5" and " 5" fail to parse,
                    // and "0" is caught by the second test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new FormatException($"--frames takes a positive whole number, not '{v}'.");
                    o = o with { Frames = n };
                    break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--levels":
                    o = o with { Levels = AutoplayRun.ParseRange(Value()) };
                    break;
                case "--level":
                    var lv = Value();
                    if (!int.TryParse(lv, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
                        throw new FormatException($"--level takes a whole number, not '{lv}'.");
                    o = o with { Level = level };
                    break;
                default: throw new FormatException($"Unknown option '{a}'.");
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (o.Levels != null && !o.AutoPlay) throw new FormatException("--levels needs --autoplay.");
        return o;
    }
}
