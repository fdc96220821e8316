using System.Reflection;
using System.Security.Cryptography;

namespace Tarnel.Tests.Data;

public sealed class NrbfWriterTests
{
    private static object Fixture(string name)
    {
        switch (name)
        {
            case "list":
                // Repeated texts right after themselves, a single null, runs of nulls and a null tail.
                return new DataBind<List<string?>>(new List<string?>(16) { "x", null, "x", "y", "y", null, null, "z" });
            case "safe":
                // A value type in place: its record carries a negated id.
                object safe = new SafeInt();
                typeof(SafeInt).GetField("currentKey", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(safe, 0x1234567);
                typeof(SafeInt).GetField("value", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(safe, 0x1234567 ^ 42);
                return new DataBind<SafeInt>((SafeInt)safe);
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    // Length and SHA-256 of the stream the stock .NET binary serialiser (the runtime's formatters compatibility
    // package, with a surrogate handing it the same member lists) wrote for each fixture; tools/NrbfFixtures makes them.
    [Theory]
    [InlineData("list", 687, "a99c15c5502c9b8a85a6e73e05c1bc5169c2cb88b08a38764f4c117995e07fc0")]
    [InlineData("safe", 280, "8c74feecfe2c7fcb7c1df7364d0371e0fdd846b7fe336fba0b8ed75b0f62d03e")]
    public void Stream_matches_the_stock_serialiser_byte_for_byte(string fixture, int length, string sha256)
    {
        var bytes = NrbfWriter.Serialize(Fixture(fixture));
        Assert.Equal(length, bytes.Length);
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    [Fact]
    public void Null_runs_and_negated_value_ids_read_back()
    {
        using (var ms = new MemoryStream(NrbfWriter.Serialize(Fixture("list"))))
        {
            var list = Assert.IsType<DataBind<List<string?>>>(NrbfObjectReader.Decode(ms, typeof(DataBind<List<string?>>)));
            Assert.Equal(new[] { "x", null, "x", "y", "y", null, null, "z" }, list.Value);
        }
        using (var ms = new MemoryStream(NrbfWriter.Serialize(Fixture("safe"))))
        {
            var safe = Assert.IsType<DataBind<SafeInt>>(NrbfObjectReader.Decode(ms, typeof(DataBind<SafeInt>)));
            Assert.Equal(42, safe.Value.GetValue());
        }
    }
}
