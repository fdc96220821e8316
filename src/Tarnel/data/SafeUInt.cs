/*
 * Masks a uint by XOR with a random key drawn at construction; GetValue repeats the XOR, and
 * hashing and formatting work on the number it recovers.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A uint kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeUInt : IEquatable<SafeUInt>, IFormattable, ISafeValue
{
    private readonly uint currentKey;
    private uint value;

    public SafeUInt(uint plain)
    {
        // Starting at 1 excludes the zero key, and a positive int converts to uint unchanged.
        currentKey = (uint)Random.Shared.Next(1, int.MaxValue);
        value = Encode(plain, currentKey);
    }

    private static uint Encode(uint value, uint key) => (uint)(value ^ key);

    public readonly uint GetValue() => (uint)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// Decodes both sides only when the keys differ, since the stored words are then not
    /// comparable.
    /// </summary>
    public readonly bool Equals(SafeUInt other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeUInt other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
