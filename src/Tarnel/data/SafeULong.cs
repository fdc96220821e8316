/*
 * Masks a ulong by XOR with a random key drawn at construction; GetValue applies the same key to
 * restore the number, which hashing and formatting then use.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A ulong kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeULong : IEquatable<SafeULong>, IFormattable, ISafeValue
{
    private readonly ulong currentKey;
    private ulong value;

    public SafeULong(ulong plain)
    {
        // The lower bound of 1 keeps out a zero key, under which the stored and plain values would
        // be identical.
        currentKey = (ulong)Random.Shared.Next(1, int.MaxValue);
        value = Encode(plain, currentKey);
    }

    private static ulong Encode(ulong value, ulong key) => (ulong)(value ^ key);

    public readonly ulong GetValue() => (ulong)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Equal keys allow a direct comparison; otherwise both numbers are decoded first.
    /// </summary>
    public readonly bool Equals(SafeULong other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeULong other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
