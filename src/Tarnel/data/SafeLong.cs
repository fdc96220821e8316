/*
 * Masks a long by XOR with a random int key widened to 64 bits; the constructor draws the key,
 * SetValue keeps it, and GetValue reverses the XOR for reading, hashing and formatting.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A long kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeLong : IEquatable<SafeLong>, IFormattable, ISafeValue
{
    private readonly int currentKey;
    private long value;

    public SafeLong(long plain)
    {
        currentKey = DrawInt();
        value = Encode(plain, currentKey);
    }

    /// <summary>
    /// The key is sign-extended here and in GetValue alike, which is what makes the two XORs
    /// cancel: plain 5 under key -1 is stored as -6 and reads back as 5.
    /// </summary>
    private static long Encode(long value, int key) => value ^ (long)key;

    public readonly long GetValue() => value ^ (long)currentKey;

    /// <summary>Stores a new plain value under the existing key.</summary>
    public void SetValue(long plain) => value = Encode(plain, currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// With different keys the stored words say nothing about equality, so the plain values are
    /// compared.
    /// </summary>
    public readonly bool Equals(SafeLong other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeLong other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);

    private static int DrawInt()
    {
        int k;
        // The loop rejects zero, the one key that changes no bits.
        do k = Random.Shared.Next(int.MinValue, int.MaxValue); while (k == 0);
        return k;
    }
}
