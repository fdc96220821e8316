using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// The distribution of real frame times (start to start) a host ran, leaving out the frames that started in
/// the first <see cref="WarmUp"/> seconds (loading, first uploads).
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frames longer than this count as long.</summary>
    public const double LongFrame = 0.025;

    private readonly List<double> _times = new(4096);
    private double _first = double.NaN, _last = double.NaN;

    public FrameTimes(double warmUp = 1.0) => WarmUp = warmUp;

    /// <summary>Seconds after the first frame's start whose frames are left out.</summary>
    public double WarmUp { get; }

    /// <summary>Frames counted (started after the warm-up and followed by another frame).</summary>
    public int Count => _times.Count;

    /// <summary>Notes that a frame starts at <paramref name="seconds"/> on the host's clock.</summary>
    public void FrameStart(double seconds)
    {
        if (double.IsNaN(_first)) _first = seconds;
        if (!double.IsNaN(_last) && _last - _first >= WarmUp) _times.Add(seconds - _last);
        _last = seconds;
    }

    /// <summary>The time below which <paramref name="fraction"/> of the frames lie (nearest rank), in seconds.</summary>
    public double Percentile(double fraction)
    {
        if (_times.Count == 0) return 0;
        var sorted = _times.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => _times.Count == 0 ? 0 : _times.Max();

    public int Over(double seconds) => _times.Count(t => t > seconds);

    /// <summary>One line: "frames 900, median 16.7 ms, p99 18.2 ms, over 25 ms 0".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Count}, median {Percentile(0.5) * 1000:0.0} ms, p99 {Percentile(0.99) * 1000:0.0} ms, over {LongFrame * 1000:0} ms {Over(LongFrame)}");
}
