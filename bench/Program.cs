/*
 * Starts the benchmarks, or one of two quick looks at the grid scene chosen by the first argument.
 * Both drive GridBenchmarks by hand, calling Setup before any measured Frame; other arguments go
 * to BenchmarkDotNet.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "grid-probe [Compound|Mesh]": a quick look at the grid frame without the benchmark harness;
        // "grid-alloc [Compound|Mesh]": which types the grid frame allocates, over 60,000 frames
        if (args.Length > 0 && args[0] == "grid-alloc")
        {
            var b = new GridBenchmarks { Rims = args.Length > 1 ? args[1] : "Compound" };
            b.Setup();
            // Created after Setup, so building and warming up the scene are not sampled.
            using var l = new AllocListener();
            // Counts this thread's allocations only, whereas the listener samples the whole
            // process.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60000; i++) b.Frame();
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(GC.GetAllocatedBytesForCurrentThread() - a0) / 60000.0:0.##} B per frame"));
            // Runtime events are delivered with a delay; this gives late ones time to arrive
            // before the tally is read.
            Thread.Sleep(2000);
            foreach (var (k, v) in l.Types) Console.WriteLine($"{k}: {v}");
            return;
        }
        if (args.Length > 0 && args[0] == "grid-probe")
        {
            Probe(args.Length > 1 ? args[1] : "Compound");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Probe(string rims)
    {
        var bench = new GridBenchmarks { Rims = rims };
        bench.Setup();
        // Allocated before the counter is read, so the array is not charged to the frames.
        var times = new double[3000];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Sorted so that percentiles are plain indices: 1500 for the median, 2970 for p99.
        Array.Sort(times);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{rims}: median {times[times.Length / 2]:0.000} ms, p99 {times[times.Length * 99 / 100]:0.000} ms, {allocated / (double)times.Length:0.#} B per frame, {bench.Entered} net entries"));
        bench.Cleanup();
    }
}
