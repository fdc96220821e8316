/*
 * Holds text as masked bytes and rebuilds a new string on each GetValue call. The constructor
 * turns the characters into bytes and XORs them in place with one random key; reading reverses
 * this on a copy. Key and array reference are set once, so changing the text means creating a new
 * instance.
 */
namespace Tarnel;

/// <summary>A text kept in memory only as its UTF-16 bytes XORed with a per-instance key.</summary>
[Serializable]
public sealed class SafeString : IEquatable<SafeString>, ISafeValue
{
    private readonly byte currentKey;
    private readonly byte[] value;

    public SafeString(string plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        currentKey = (byte)Random.Shared.Next(1, 256);
        value = GetBytes(plain);
        // Masking in place works because GetBytes has just allocated this array.
        for (var i = 0; i < value.Length; i++) value[i] ^= currentKey;
    }

    public string GetValue()
    {
        // Decoding goes into a copy so that the stored array stays masked.
        var copy = new byte[value.Length];
        for (var i = 0; i < copy.Length; i++) copy[i] = (byte)(value[i] ^ currentKey);
        return GetString(copy);
    }

    /// <summary>
    /// Counts bytes, twice the number of UTF-16 code units.
    /// </summary>
    internal int StoredLength => value.Length;

    object ISafeValue.PlainValue => GetValue();

    /// <summary>The text's UTF-16 code units, two bytes each, low byte first.</summary>
    public static byte[] GetBytes(string str)
    {
        var bytes = new byte[str.Length * 2];
        for (var i = 0; i < str.Length; i++)
        {
            // Code units are split without an encoder, so even unpaired surrogates survive; U+20AC
            // becomes AC 20.
            bytes[2 * i] = (byte)str[i];
            bytes[2 * i + 1] = (byte)(str[i] >> 8);
        }
        return bytes;
    }

    public static string GetString(byte[] bytes)
    {
        // An odd length would leave half a code unit at the end.
        if (bytes.Length % 2 != 0) throw new ArgumentException("A UTF-16 byte array has an even length.", nameof(bytes));
        var chars = new char[bytes.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | (bytes[2 * i + 1] << 8));
        return new string(chars);
    }

    public static bool ArraysEquals(byte[]? a1, byte[]? a2)
    {
        // Also makes two nulls equal.
        if (ReferenceEquals(a1, a2)) return true;
        if (a1 == null || a2 == null) return false;
        return a1.AsSpan().SequenceEqual(a2);
    }

    public bool Equals(SafeString? other)
    {
        if (other is null) return false;
        // One shared key makes masked bytes directly comparable, with no decoding.
        if (currentKey == other.currentKey) return ArraysEquals(value, other.value);
        return string.Equals(GetValue(), other.GetValue(), StringComparison.Ordinal);
    }

    public override bool Equals(object? obj) => obj is SafeString other && Equals(other);

    public override int GetHashCode() => GetValue().GetHashCode();

    public override string ToString() => GetValue();
}
