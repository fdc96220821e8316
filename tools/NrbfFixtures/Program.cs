/*
 * Serializes each fixture with BinaryFormatter and with NrbfWriter, then compares the bytes. On
 * the stock side, Selector hands types that implement ISerializedMembers to Members, which copies
 * their listed members into SerializationInfo. The first argument names the output folder, which
 * must already exist because WriteAllBytes does not create it.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Runtime.CompilerServices;
using System.Reflection;
using Tarnel;
using Game;
#pragma warning disable SYSLIB0011, SYSLIB0050

// Prints, per fixture, the stock stream's length and SHA-256 and whether ours is the same; keeps both streams in OUTDIR.
static byte[] Stock(object root)
{
    var f = new BinaryFormatter { SurrogateSelector = new Selector() };
    var ms = new MemoryStream();
    f.Serialize(ms, root);
    return ms.ToArray();
}
var outDir = args[0];
foreach (var (name, obj) in Fixtures.All())
{
    // The factory runs once per serializer, so each gets a newly built graph; both must hold equal
    // data for the comparison to mean anything.
    var stock = Stock(obj());
    var ours = NrbfWriter.Serialize(obj());
    File.WriteAllBytes(Path.Combine(outDir, name + ".stock.nrbf"), stock);
    File.WriteAllBytes(Path.Combine(outDir, name + ".ours.nrbf"), ours);
    Console.WriteLine($"{name}: stock {stock.Length} {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stock))} ours {ours.Length} same={stock.AsSpan().SequenceEqual(ours)}");
}

sealed class Selector : ISurrogateSelector
{
    public void ChainSelector(ISurrogateSelector selector) { }
    public ISurrogateSelector? GetNextSelector() => null;
    public ISerializationSurrogate? GetSurrogate(Type type, StreamingContext context, out ISurrogateSelector selector)
    {
        selector = this;
        // Null makes the formatter fall back to its default handling of the type.
        return typeof(ISerializedMembers).IsAssignableFrom(type) ? new Members() : null;
    }
}
sealed class Members : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        var list = new SerializedMemberList();
        ((ISerializedMembers)obj).GetObjectData(list);
        // Passing t explicitly records the listed type even when v is null or of a derived type. A
        // repeated name makes AddValue throw.
        foreach (var (n, t, v) in list.Members) info.AddValue(n, v, t);
    }
    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) => obj;
}
