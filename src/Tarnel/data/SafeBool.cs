namespace Tarnel;

/// <summary>A flag kept in memory only as a key XORed with one of two marker words; any other word reads false.</summary>
[Serializable]
public struct SafeBool : IEquatable<SafeBool>, ISafeValue
{
    private const int TrueMarker = 0xA5;
    private const int FalseMarker = 0x3C95A;

    private readonly byte currentKey;
    private int value;

    public SafeBool(bool plain)
    {
        currentKey = (byte)Random.Shared.Next(1, 256);
        value = currentKey ^ (plain ? TrueMarker : FalseMarker);
    }

    public readonly bool GetValue() => (value ^ currentKey) == TrueMarker;

    readonly object ISafeValue.PlainValue => GetValue();

    public readonly bool Equals(SafeBool other) => GetValue() == other.GetValue();

    public override readonly bool Equals(object? obj) => obj is SafeBool other && Equals(other);

    public override readonly int GetHashCode() => GetValue().GetHashCode();

    public override readonly string ToString() => GetValue().ToString();
}
