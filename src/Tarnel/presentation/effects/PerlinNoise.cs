/*
 * Computes repeatable noise by hashing the four corners of the unit cell around a point and
 * blending their gradients; EffectShake derives its amplitude from it. The pattern repeats every
 * 256 units along both axes.
 */
namespace Tarnel;

/// <summary>Two-dimensional gradient noise with values in 0..1 (0.5 at integer points).</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        // The largest index is 255 + 255 + 1 = 511, so the 512-entry table needs no further
        // masking.
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -1..1
        // At integer points the offsets and both weights are 0, so n is 0 and the result 0.5.
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static byte[] BuildPermutation()
    {
        // a fixed shuffle, so the noise is the same on every run
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint s = 0x9E3779B9;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var twice = new byte[512];
        // The second half repeats the first, so Perm[256] equals Perm[0] and cell 255 joins up
        // with cell 0.
        for (int i = 0; i < 512; i++) twice[i] = p[i & 255];
        return twice;
    }
}
