using System.Globalization;

namespace Tarnel;

/// <summary>
/// A 64-bit float kept in memory only as its bit pattern XORed with a per-instance key, so every value,
/// NaN and infinities included, reads back exactly.
/// </summary>
[Serializable]
public struct SafeDouble : IEquatable<SafeDouble>, IFormattable, ISafeValue
{
    private readonly long currentKey;
    private long value;

    public SafeDouble(double plain)
    {
        long k;
        do k = Random.Shared.NextInt64(long.MinValue, long.MaxValue); while (k == 0);
        currentKey = k;
        value = BitConverter.DoubleToInt64Bits(plain) ^ k;
    }

    public readonly double GetValue() => BitConverter.Int64BitsToDouble(value ^ currentKey);

    readonly object ISafeValue.PlainValue => GetValue();

    public readonly bool Equals(SafeDouble other) => GetValue().Equals(other.GetValue());

    public override readonly bool Equals(object? obj) => obj is SafeDouble other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => GetValue().ToString(format, formatProvider);
}
