/*
 * Masks an int by XOR with a random key that stays fixed for the instance: the constructor draws
 * it, SetValue reuses it, and GetValue applies it again to recover the number.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A int kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeInt : IEquatable<SafeInt>, IFormattable, ISafeValue
{
    private readonly int currentKey;
    private int value;

    public SafeInt(int plain)
    {
        currentKey = DrawInt();
        value = Encode(plain, currentKey);
    }

    private static int Encode(int value, int key) => (int)(value ^ key);

    /// <summary>
    /// XOR undoes itself: plain 5 under key 3 is stored as 6, and 6 ^ 3 gives 5.
    /// </summary>
    public readonly int GetValue() => (int)(value ^ currentKey);

    /// <summary>Stores a new plain value under the existing key.</summary>
    public void SetValue(int plain) => value = Encode(plain, currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Stored words are comparable only under the same key; otherwise both sides are decoded.
    /// </summary>
    public readonly bool Equals(SafeInt other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeInt other && Equals(other);

    /// <summary>
    /// Hashes the plain value, so equal numbers under different keys share a hash code.
    /// </summary>
    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);

    private static int DrawInt()
    {
        int k;
        // Draws again on zero, which would mask nothing.
        do k = Random.Shared.Next(int.MinValue, int.MaxValue); while (k == 0);
        return k;
    }
}
