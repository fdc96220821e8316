/*
 * Splits a decimal into its four raw words, masks each with one random key, and rebuilds the
 * number from them whenever GetValue, equality, hashing or formatting needs it.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A decimal kept in memory only as its four 32-bit words XORed with a per-instance key; every value reads back exactly.</summary>
[Serializable]
public struct SafeDecimal : IEquatable<SafeDecimal>, IFormattable, ISafeValue
{
    private readonly int currentKey;
    private int lo, mid, hi, flags;

    public SafeDecimal(decimal plain)
    {
        int k;
        // Zero is redrawn because XOR with it would leave the words readable.
        do k = Random.Shared.Next(int.MinValue, int.MaxValue); while (k == 0);
        currentKey = k;
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(plain, bits);
        lo = bits[0] ^ k;
        mid = bits[1] ^ k;
        hi = bits[2] ^ k;
        flags = bits[3] ^ k;
    }

    /// <summary>
    /// The unmasked flags word carries the sign in its top bit and the scale in bits 16 to 23: -1.5
    /// has lo 15 and flags 0x80010000, giving negative, scale 1.
    /// </summary>
    public readonly decimal GetValue() =>
        new(lo ^ currentKey, mid ^ currentKey, hi ^ currentKey, (flags ^ currentKey) < 0, (byte)(((flags ^ currentKey) >> 16) & 0xFF));

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Compares numerically, so 1.0 equals 1.00 although their words differ.
    /// </summary>
    public readonly bool Equals(SafeDecimal other) => GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeDecimal other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
