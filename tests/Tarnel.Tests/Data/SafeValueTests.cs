/*
 * Checks the holders that keep a number, bool or string in an altered stored form and return the
 * plain value through GetValue. Values at the limits of each type go in and must come back
 * exactly, and equality and hash codes must follow the plain value. Two tests reach private fields
 * by reflection, so they depend on the field names "currentKey" and "value".
 */
namespace Tarnel.Tests.Data;

public sealed class SafeValueTests
{
    [Fact]
    public void Integer_holders_read_back_their_extremes()
    {
        foreach (var v in new[] { int.MinValue, -1, 0, 1, int.MaxValue }) Assert.Equal(v, new SafeInt(v).GetValue());
        foreach (var v in new[] { long.MinValue, -1L, 0L, long.MaxValue }) Assert.Equal(v, new SafeLong(v).GetValue());
        foreach (var v in new[] { 0UL, ulong.MaxValue }) Assert.Equal(v, new SafeULong(v).GetValue());
        foreach (var v in new[] { 0U, uint.MaxValue }) Assert.Equal(v, new SafeUInt(v).GetValue());
        foreach (var v in new short[] { short.MinValue, short.MaxValue }) Assert.Equal(v, new SafeShort(v).GetValue());
        foreach (var v in new ushort[] { 0, ushort.MaxValue }) Assert.Equal(v, new SafeUShort(v).GetValue());
        foreach (var v in new sbyte[] { sbyte.MinValue, sbyte.MaxValue }) Assert.Equal(v, new SafeSByte(v).GetValue());
        foreach (var v in new byte[] { 0, 255 }) Assert.Equal(v, new SafeByte(v).GetValue());
    }

    [Fact]
    public void Float_and_decimal_holders_read_back_exactly()
    {
        // Compares bit patterns because -0f == 0f is true, so a lost sign would otherwise go
        // unseen.
        foreach (var v in new[] { 0.1f, -0f, float.MaxValue, float.Epsilon, float.PositiveInfinity })
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(new SafeFloat(v).GetValue()));
        Assert.True(float.IsNaN(new SafeFloat(float.NaN).GetValue()));
        // NaN == NaN is false, so this passes only if the holder's equality does not rest on that
        // operator.
        Assert.Equal(new SafeFloat(float.NaN), new SafeFloat(float.NaN));
        foreach (var v in new[] { 0.1, double.MaxValue, double.MinValue, double.Epsilon })
            Assert.Equal(v, new SafeDouble(v).GetValue());
        Assert.True(double.IsNaN(new SafeDouble(double.NaN).GetValue()));
        foreach (var v in new[] { decimal.MaxValue, decimal.MinValue, 0.0000001m, -1.5m }) Assert.Equal(v, new SafeDecimal(v).GetValue());
        Assert.Equal("1.50", new SafeDecimal(1.50m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Equality_is_by_plain_value_and_kind()
    {
        Assert.Equal(new SafeInt(5), new SafeInt(5));
        // A plain int is not equal to a holder, nor is a holder of another kind with the same
        // number.
        Assert.False(new SafeInt(5).Equals(5));
        Assert.False(new SafeInt(5).Equals(new SafeLong(5)));
        // The hash is that of the plain value, so equal holders share it however they store their
        // content.
        Assert.Equal(new SafeInt(5).GetHashCode(), 5.GetHashCode());
        Assert.Equal(new SafeString("ab"), new SafeString("ab"));
        Assert.NotEqual(new SafeString("ab"), new SafeString("aB"));
    }

    [Fact]
    public void SetValue_keeps_the_key()
    {
        var s = new SafeInt(3);
        // GetField returns null if the private field is renamed, and the test then fails at the
        // first GetValue.
        var key = typeof(SafeInt).GetField("currentKey", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var before = key.GetValue(s);
        s.SetValue(7);
        Assert.Equal(7, s.GetValue());
        // SetValue encodes the new value under the key the holder already has.
        Assert.Equal(before, key.GetValue(s));
        var l = new SafeLong(0);
        l.SetValue(long.MinValue);
        Assert.Equal(long.MinValue, l.GetValue());
    }

    [Fact]
    public void Altered_bool_word_reads_false()
    {
        // Held as object so that a reflective write changes the same instance that is cast back
        // and read.
        object boxed = new SafeBool(true);
        var field = typeof(SafeBool).GetField("value", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.True(((SafeBool)boxed).GetValue());
        for (var bit = 0; bit < 32; bit++)
        {
            object copy = new SafeBool(true);
            // Flips one of the 32 bits in a fresh copy each time; whichever it is, the word must
            // no longer read as true.
            field.SetValue(copy, (int)field.GetValue(copy)! ^ (1 << bit));
            Assert.False(((SafeBool)copy).GetValue());
        }
        Assert.False(new SafeBool(false).GetValue());
    }

    [Fact]
    public void Safe_string_bytes()
    {
        Assert.Equal("", new SafeString("").GetValue());
        Assert.Equal(0, new SafeString("").StoredLength);
        var s = new SafeString("aé");
        // Two bytes per character: "aé" has 2 characters and so takes 4 bytes.
        Assert.Equal(4, s.StoredLength);
        Assert.Equal("aé", s.GetValue());
        // The low byte comes first, so "é" (00E9) is stored as E9, 0.
        Assert.Equal(new byte[] { 0x61, 0, 0xE9, 0 }, SafeString.GetBytes("aé"));
        // Three bytes cannot be split into two-byte characters, so the call throws instead of
        // dropping the odd one.
        Assert.Throws<ArgumentException>(() => SafeString.GetString([1, 2, 3]));
        Assert.True(SafeString.ArraysEquals(null, null));
        Assert.False(SafeString.ArraysEquals([1], null));
    }
}
