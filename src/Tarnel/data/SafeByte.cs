/*
 * Masks a byte by XOR with a random key drawn once in the constructor; GetValue repeats the XOR to
 * undo it, and hashing and formatting work on that plain result.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A byte kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeByte : IEquatable<SafeByte>, IFormattable, ISafeValue
{
    private readonly byte currentKey;
    private byte value;

    public SafeByte(byte plain)
    {
        // The upper bound is exclusive, so keys run from 1 to 255; key 0 would store the plain
        // byte unchanged.
        currentKey = (byte)Random.Shared.Next(1, 256);
        value = Encode(plain, currentKey);
    }

    private static byte Encode(byte value, byte key) => (byte)(value ^ key);

    public readonly byte GetValue() => (byte)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Under one shared key, stored bytes match exactly when plain ones do.
    /// </summary>
    public readonly bool Equals(SafeByte other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeByte other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
