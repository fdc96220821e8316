using System.Globalization;

namespace Tarnel;

/// <summary>
/// A 32-bit float kept in memory only as its bit pattern XORed with a per-instance key, so every value,
/// NaN and infinities included, reads back exactly.
/// </summary>
[Serializable]
public struct SafeFloat : IEquatable<SafeFloat>, IFormattable, ISafeValue
{
    private readonly int currentKey;
    private int value;

    public SafeFloat(float plain)
    {
        int k;
        do k = Random.Shared.Next(int.MinValue, int.MaxValue); while (k == 0);
        currentKey = k;
        value = BitConverter.SingleToInt32Bits(plain) ^ k;
    }

    public readonly float GetValue() => BitConverter.Int32BitsToSingle(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    public readonly bool Equals(SafeFloat other) => GetValue().Equals(other.GetValue());

    public override readonly bool Equals(object? obj) => obj is SafeFloat other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
