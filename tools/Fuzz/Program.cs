/*
 * Parses the options, then sets up a fresh temporary data folder and registers the configuration
 * and JSON services before building either fuzzer, because the progress store needs its folder
 * configured. Both fuzzers start from the same seed and take turns until the deadline, each
 * collecting its own findings. The two lists are merged at the end, and the number of distinct
 * kinds decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Tarnel;
using Tarnel.Fuzz;

// Seeded fuzzing of the progress-file loader and the JSON entry points:
//   dotnet run --project tools/Fuzz -c Release -- --seconds 300 --seed N [--target json|progress|all]
// Prints the case counts and every distinct finding; exits 1 when there is one, 2 for bad options.
var seconds = 60.0;
// The clock-based default varies between runs, so the value is printed below and can be passed
// back with --seed.
var seed = Environment.TickCount;
var target = "all";
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then skips it; when no value follows, i stays
    // put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    try
    {
        switch (args[i])
        {
            case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--target": target = Next(); break;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("usage: Fuzz [--seconds S] [--seed N] [--target json|progress|all]");
        return 2;
    }
}
if (target is not ("json" or "progress" or "all"))
{
    Console.Error.WriteLine("unknown target " + target);
    return 2;
}

var folder = Path.Combine(Path.GetTempPath(), "tn-fuzz-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
Engine.Platform.Debug.WriteToConsole = false;
ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new FuzzConfig(folder));
ServiceProvider.RegisterSingleton<ITarnelJsonInjection>(new EngineJsonInjection());

Console.WriteLine($"seed {seed}, {seconds.ToString(CultureInfo.InvariantCulture)} s, target {target}");
var json = new JsonFuzzer(seed);
var progress = new ProgressFileFuzzer(seed);
var sw = Stopwatch.StartNew();
var until = TimeSpan.FromSeconds(seconds);
var slice = TimeSpan.FromMilliseconds(200);
while (sw.Elapsed < until)
{
    // Alternate in short slices so a run of any length covers both.
    if (target != "progress") json.Run(long.MaxValue, Min(slice, until - sw.Elapsed));
    // The remaining time is read again after the JSON slice: with 0.3 s in all, JSON gets 200 ms
    // and this about 100 ms. A zero or negative remainder runs no case.
    if (target != "json") progress.Run(long.MaxValue, Min(slice, until - sw.Elapsed));
}
// A failed delete leaves the folder behind but must not stop the results from being reported.
try { Directory.Delete(folder, true); } catch (IOException) { }

Console.WriteLine($"json: {json.Cases} cases, {json.Findings.Count} findings");
Console.WriteLine($"progress: {progress.Cases} cases, {progress.Findings.Count} findings, slowest {progress.Slowest.TotalMilliseconds:F1} ms, most allocated {progress.MostAllocated / 1024} KiB");
var distinct = json.Findings.Concat(progress.Findings).GroupBy(f => f.Kind).ToList();
foreach (var group in distinct.Take(40)) Console.WriteLine($"{group.Count()} x {group.First()}");
if (distinct.Count > 40) Console.WriteLine($"... {distinct.Count - 40} more distinct findings");
Console.WriteLine(distinct.Count == 0 ? "no crash" : $"{distinct.Count} distinct findings");
return distinct.Count == 0 ? 0 : 1;

static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
