/*
 * Masks a 16-bit signed number by XOR with a random nonzero key drawn at construction; GetValue
 * applies the key again, and hashing and formatting use what it returns.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A short kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeShort : IEquatable<SafeShort>, IFormattable, ISafeValue
{
    private readonly short currentKey;
    private short value;

    public SafeShort(short plain)
    {
        currentKey = DrawShort();
        value = Encode(plain, currentKey);
    }

    /// <summary>
    /// Both operands are widened to int with their signs, so the cast back loses nothing: 300 ^ -1
    /// is -301.
    /// </summary>
    private static short Encode(short value, short key) => (short)(value ^ key);

    public readonly short GetValue() => (short)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Comparing stored words is valid only when the keys agree.
    /// </summary>
    public readonly bool Equals(SafeShort other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeShort other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);

    private static short DrawShort()
    {
        short k;
        // The exclusive bound is one above short.MaxValue, so 32767 can be drawn too; only zero is
        // redrawn.
        do k = (short)Random.Shared.Next(short.MinValue, short.MaxValue + 1); while (k == 0);
        return k;
    }
}
