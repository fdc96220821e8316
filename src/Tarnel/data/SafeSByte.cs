/*
 * Masks a signed byte by XOR with a random nonzero key drawn at construction; GetValue reverses
 * it, and hashing and formatting use the recovered number.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A sbyte kept in memory only XORed with a per-instance key.</summary>
[Serializable]
public struct SafeSByte : IEquatable<SafeSByte>, IFormattable, ISafeValue
{
    private readonly sbyte currentKey;
    private sbyte value;

    public SafeSByte(sbyte plain)
    {
        currentKey = DrawSByte();
        value = Encode(plain, currentKey);
    }

    /// <summary>
    /// XOR is computed on sign-extended ints, and the result still fits an sbyte: 5 ^ -1 is -6.
    /// </summary>
    private static sbyte Encode(sbyte value, sbyte key) => (sbyte)(value ^ key);

    public readonly sbyte GetValue() => (sbyte)(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    /// <summary>
    /// The decoded comparison lets equal numbers with different keys match.
    /// </summary>
    public readonly bool Equals(SafeSByte other) => currentKey == other.currentKey ? value == other.value : GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeSByte other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);

    private static sbyte DrawSByte()
    {
        sbyte k;
        // The exclusive bound of 128 lets the draw cover -128 to 127; zero is rejected because it
        // would leave the value unmasked.
        do k = (sbyte)Random.Shared.Next(sbyte.MinValue, sbyte.MaxValue + 1); while (k == 0);
        return k;
    }
}
