using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The game's effects, one per sound name, each a few tenths of a second, about −18 dB RMS with peaks below −4 dB.</summary>
public static class Effects
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("dribble", Dribble());
        yield return ("failed", Failed());
        yield return ("jump", Jump());
        yield return ("item_get", ItemGet());
        yield return ("clear", Clear());
        yield return ("trampoline", Trampoline());
        yield return ("miss", Miss());
    }

    /// <summary>A pick-up: two bell tones a fourth apart, the second higher and ringing longer.</summary>
    public static float[] ItemGet()
    {
        var buf = Buffer(0.5);
        (double, double, double)[] bell = { (1, 1.0, 0), (2, 0.35, 6), (3, 0.12, 14), (4.2, 0.05, 25) };
        AddTone(buf, 0.00, 0.20, _ => 987.77, Pluck(0.004, 0.07), bell);   // B5
        AddTone(buf, 0.085, 0.415, _ => 1318.51, Pluck(0.004, 0.14), bell); // E6
        return Finish(buf);
    }

    /// <summary>A clean basket: a swish of noise sweeping up, with a faint shimmer at its end.</summary>
    public static float[] Clear()
    {
        var buf = Buffer(0.45);
        AddNoise(buf, 0, 0.38, t => 700 + 5200 * Math.Pow(t / 0.38, 1.5), 1.4, Swell(0.12, 0.2, 0.38), seed: 4);
        AddTone(buf, 0.22, 0.23, _ => 2093.0, Pluck(0.01, 0.08), (1, 0.06, 0), (1.5, 0.03, 8)); // C7
        return Finish(buf);
    }

    /// <summary>A ball bounce: a low thump that drops in pitch, with a short slap on top.</summary>
    public static float[] Dribble()
    {
        var buf = Buffer(0.2);
        AddTone(buf, 0, 0.2, t => 70 + 110 * Math.Exp(-t / 0.025), Pluck(0.002, 0.045), (1, 1.0, 0), (2, 0.25, 30));
        AddNoise(buf, 0, 0.03, _ => 1800, 0.9, Pluck(0.001, 0.006), seed: 7);
        return Finish(buf);
    }

    /// <summary>A soft fail: two mellow tones stepping down, the second bending lower as it fades.</summary>
    public static float[] Failed()
    {
        var buf = Buffer(0.6);
        (double, double, double)[] soft = { (1, 1.0, 0), (3, 0.12, 4), (5, 0.04, 8) };
        AddTone(buf, 0.0, 0.22, _ => 392.0, Swell(0.02, 0.06, 0.22), soft);                      // G4
        AddTone(buf, 0.2, 0.4, t => 311.13 * (1 - 0.06 * t / 0.4), Swell(0.02, 0.25, 0.4), soft); // E♭4, sagging
        return Finish(buf, -20);
    }

    /// <summary>A jump: a quick upward sweep.</summary>
    public static float[] Jump()
    {
        var buf = Buffer(0.2);
        AddTone(buf, 0, 0.2, t => 280 + 520 * Math.Pow(t / 0.2, 0.7), Swell(0.01, 0.08, 0.2), (1, 1.0, 0), (2, 0.2, 4));
        return Finish(buf);
    }

    /// <summary>A trampoline: a springy boing, a tone that bends up with a decaying wobble.</summary>
    public static float[] Trampoline()
    {
        var buf = Buffer(0.45);
        AddTone(buf, 0, 0.45, t => (180 + 220 * (1 - Math.Exp(-t / 0.06))) * (1 + 0.06 * Math.Exp(-t / 0.15) * Math.Sin(2 * Math.PI * 14 * t)),
            Pluck(0.004, 0.16), (1, 1.0, 0), (2, 0.3, 6), (3, 0.1, 12));
        return Finish(buf);
    }

    /// <summary>A miss: a dull knock on the rim.</summary>
    public static float[] Miss()
    {
        var buf = Buffer(0.3);
        AddTone(buf, 0, 0.3, _ => 410, Pluck(0.002, 0.07), (1, 1.0, 0), (2.46, 0.35, 12), (4.1, 0.12, 25));
        AddNoise(buf, 0, 0.04, _ => 900, 1.2, Pluck(0.001, 0.01), seed: 11);
        return Finish(buf);
    }
}
