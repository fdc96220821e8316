namespace SoundGen;

/// <summary>Small building blocks: tones, noise, a band-pass filter, envelopes and normalising.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Adds a tone whose frequency follows <paramref name="freq"/> (of seconds since its start) with the given partials.</summary>
    public static void AddTone(float[] buf, double start, double length, Func<double, double> freq, Func<double, double> env,
        params (double Ratio, double Gain, double Decay)[] partials)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        var phases = new double[partials.Length];
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double f = freq(t), e = env(t), s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, gain, decay) = partials[p];
                phases[p] += 2 * Math.PI * f * ratio / Rate;
                s += gain * Math.Exp(-t * decay) * Math.Sin(phases[p]);
            }
            buf[from + i] += (float)(s * e);
        }
    }

    /// <summary>Attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static Func<double, double> Pluck(double attack, double tau) =>
        t => (t < attack ? t / attack : 1.0) * Math.Exp(-Math.Max(0, t - attack) / tau);

    /// <summary>Rises over <paramref name="attack"/>, holds, and falls to 0 at <paramref name="length"/> (raised-cosine edges).</summary>
    public static Func<double, double> Swell(double attack, double release, double length) => t =>
    {
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t > length - release) return Math.Max(0, 0.5 + 0.5 * Math.Cos(Math.PI * (t - (length - release)) / release));
        return 1.0;
    };

    /// <summary>Adds white noise through a band-pass whose centre follows <paramref name="centre"/>.</summary>
    public static void AddNoise(float[] buf, double start, double length, Func<double, double> centre, double q, Func<double, double> env, int seed)
    {
        var rng = new Random(seed);
        int from = (int)(start * Rate), count = (int)(length * Rate);
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double w = 2 * Math.PI * Math.Min(centre(t), Rate * 0.45) / Rate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
            double x = rng.NextDouble() * 2 - 1;
            double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[from + i] += (float)(y * env(t));
        }
    }

    public static float Peak(float[] buf)
    {
        float m = 0;
        foreach (var v in buf) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    /// <summary>
    /// Scales to the loudness given (RMS over the clip, dBFS) without the peak passing <paramref name="maxPeak"/>,
    /// and fades the last milliseconds out, so the file ends without a click.
    /// </summary>
    public static float[] Finish(float[] buf, double rmsDb = -18, float maxPeak = 0.6f)
    {
        double sum = 0;
        foreach (var v in buf) sum += v * v;
        double rms = Math.Sqrt(sum / Math.Max(1, buf.Length));
        float m = Peak(buf);
        if (m > 0 && rms > 0)
        {
            float gain = (float)Math.Min(Math.Pow(10, rmsDb / 20) / rms, maxPeak / m);
            for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        }
        int fade = Math.Min(buf.Length, Rate / 200);
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        return buf;
    }
}
