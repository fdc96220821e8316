/*
 * Masks a 16-bit unsigned number by XOR with a random key drawn at construction; GetValue reverses
 * the XOR, and hashing and formatting use its result.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A ushort kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeUShort : IEquatable<SafeUShort>, IFormattable, ISafeValue
{
    private readonly ushort currentKey;
    private ushort value;

    public SafeUShort(ushort plain)
    {
        // The upper bound is exclusive, so keys span 1 to 65535 and fit a ushort; zero would mask
        // nothing.
        currentKey = (ushort)Random.Shared.Next(1, 65536);
        value = Encode(plain, currentKey);
    }

    private static ushort Encode(ushort value, ushort key) => (ushort)(value ^ key);

    public readonly ushort GetValue() => (ushort)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// A key mismatch forces decoding, because the same number is then stored differently.
    /// </summary>
    public readonly bool Equals(SafeUShort other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeUShort other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
