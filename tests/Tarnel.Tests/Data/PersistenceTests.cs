/*
 * Tests how record classes persist to disk and how their object stream is written and read. Most
 * tests follow one path: take the record's Instance, change its fields, call Serializable, call
 * Forget to drop the cached instances, then read Instance again so that the values must come from
 * the file. Damage tests put other bytes at FilePath between the save and the reload, or before
 * the first load. NrbfWriterProbe builds streams with a chosen root member, and CyclicStreamTests
 * feeds the reader damaged, shared and cyclic graphs without touching a file. Record options,
 * loaded versions and cached instances are static, so the order of these calls matters.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine;

namespace Tarnel.Tests.Data;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// the records keep static state.
/// </summary>
[Collection("Engine")]
public sealed class PersistenceTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each case gets its own
    /// context, disposed after it.
    /// </summary>
    private readonly DataTestContext _ctx = new();

    /// <summary>
    /// The start value -1 is one that no test expects, so a later 0 or 3 in LoadedVersion shows
    /// that a load really set it.
    /// </summary>
    public PersistenceTests() => ThreeFieldRecord.LoadedVersion = -1;

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Must come between a save and the reload; without it Instance returns the cached object and
    /// the test would pass without reading the file.
    /// </summary>
    private static void Forget() => CollectionBase.ResetInstances();

    [Fact]
    public void File_name_is_the_lower_case_md5_of_the_class_name()
    {
        Assert.Equal(Path.Combine(_ctx.Folder, StringUtil.CreateMD5("TwoFieldRecord").ToLowerInvariant() + ".tnd"), TwoFieldRecord.FilePath);
        Assert.Equal("dd6086dcd7ecc12f0348764b63abcbbe", StringUtil.CreateMD5("StorageUserInfo").ToLowerInvariant());
        Assert.Equal("4824f925ee1e8383531086f8e701fdba", StringUtil.CreateMD5("AnalyticUserInfo").ToLowerInvariant());
        // FilePath follows a change of Option.FileName at once, and a given name is used as it
        // stands, without hash or .tnd extension.
        TwoFieldRecord.Option.FileName = "custom.bin";
        Assert.Equal(Path.Combine(_ctx.Folder, "custom.bin"), TwoFieldRecord.FilePath);
    }

    [Fact]
    public void First_use_creates_registers_and_writes_nothing_until_saved()
    {
        var a = TwoFieldRecord.Instance;
        Assert.Same(a, TwoFieldRecord.Instance);
        Assert.Equal(5, a.A.Value);
        // Creating the instance leaves the disk alone; only Serializable below brings the file
        // into being.
        Assert.False(File.Exists(TwoFieldRecord.FilePath));
        a.A.Value = 8;
        a.Serializable();
        Assert.True(File.Exists(TwoFieldRecord.FilePath));
        Forget();
        Assert.Equal(8, TwoFieldRecord.Instance.A.Value);
        Assert.Empty(_ctx.Lines(LogType.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stale_temporary_files_of_the_target_go_at_the_next_load_or_save(bool load)
    {
        var target = TwoFieldRecord.FilePath;
        var name = Path.GetFileName(target);
        // Builds the name of a temporary file: a dot, the target's file name, a process id, a GUID
        // without dashes and .tmp. The target name and the process id decide whether the file
        // counts as stale.
        string Tmp(string pid) => Path.Combine(_ctx.Folder, $".{name}.{pid}.{Guid.NewGuid():N}.tmp");
        var dead = Tmp("2147483646"); // no such process
        // A leftover carrying the id of the running process is expected to go as well, not only
        // those of dead processes.
        var ours = Tmp(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var other = Path.Combine(_ctx.Folder, $".other.tnd.2147483646.{Guid.NewGuid():N}.tmp");
        foreach (var f in new[] { dead, ours, other }) File.WriteAllBytes(f, [1, 2, 3]);

        if (load) _ = TwoFieldRecord.Instance;
        else new TwoFieldRecord().Serializable();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(ours));
        Assert.True(File.Exists(other)); // another target's
        // A load writes nothing, so only the other target's file remains (1); a save adds the
        // record's own file (2).
        Assert.Equal(load ? 1 : 2, Directory.GetFiles(_ctx.Folder).Length);
    }

    [Fact]
    public void Load_refuses_a_payload_above_the_class_bound()
    {
        var r = TwoFieldRecord.Instance;
        r.B.Value = new string('x', 5000);
        r.Serializable();
        Forget();
        // The bound is lowered only after the save, so it is the load that meets it: the 5000
        // characters of B alone exceed 4096. The load then falls back to a new record, whose B is
        // "five".
        TwoFieldRecord.Option.MaxDataLength = 4096;
        Assert.Equal("five", TwoFieldRecord.Instance.B.Value);
        Assert.Contains(_ctx.Lines(LogType.Error), l => l.Contains("exceeds the limit of 4096", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(CompressType.SevenZip)]
    [InlineData(CompressType.Gzip)]
    [InlineData(CompressType.None)]
    public void Every_encoding_round_trips_all_member_kinds(CompressType mode)
    {
        // Writing and reading have separate modes; both are set alike so that the reload decodes
        // what the save encoded.
        ThreeFieldRecord.Option.CompressMode = mode;
        ThreeFieldRecord.Option.DeserializeMode = mode;
        ThreeFieldRecord.Option.Version = 3;
        var r = ThreeFieldRecord.Instance;
        r.B.Value = "héllo \"world\"";
        r.Items.AddRange([4, 8, 15, 16, 23, 42, 7]);
        // The extra 1234567 ticks are 0.1234567 seconds, so a format that keeps only milliseconds
        // would fail the comparison below.
        var when = new DateTime(2024, 2, 29, 13, 14, 15, DateTimeKind.Utc).AddTicks(1234567);
        r.When.Value = when;
        r.Flag.Value = false;
        r.A.Value = int.MinValue;
        r.Serializable();
        Forget();

        var back = ThreeFieldRecord.Instance;
        Assert.NotSame(r, back);
        Assert.Equal(int.MinValue, back.A.Value);
        Assert.Equal("héllo \"world\"", back.B.Value);
        Assert.Equal([4, 8, 15, 16, 23, 42, 7], back.Items);
        Assert.Equal(when, back.When.Value);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.When.Value.Kind);
        Assert.False(back.Flag.Value);
        Assert.Equal(3, ThreeFieldRecord.LoadedVersion);
        // A clean round trip may log plain lines only; a warning about a missing member would fail
        // here even if the values matched.
        Assert.DoesNotContain(_ctx.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Stream_is_a_plain_binary_object_stream_with_the_version_member()
    {
        var r = ThreeFieldRecord.Instance;
        r.Items.Add(3);
        // SaveAndPath runs first as the inner argument, so the file exists by the time it is read.
        // The file is unpacked by hand to check the stream with the platform's decoder instead of
        // the project's own reader.
        var bytes = CompressUtil.Decompress7Zip(File.ReadAllBytes(SaveAndPath(r)));
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        // Member order is part of the check: the record's fields come first and the version is
        // appended last.
        Assert.Equal(["A", "B", "C", "Items", "When", "Flag", "TnVersion"], root.MemberNames);
        Assert.Equal(0, root.GetInt32("TnVersion"));
        Assert.Equal(99, root.GetClassRecord("C")!.GetInt32("Value"));
        // The type name must carry the mscorlib identity, not that of the core library the tests
        // run on.
        Assert.Equal("Tarnel.DataBind`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]",
            root.GetClassRecord("A")!.TypeName.FullName);
        var list = root.GetClassRecord("Items")!;
        // The list is stored by its private fields, where _size tells how many slots of _items are
        // in use.
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(1, list.GetInt32("_size"));
    }

    private static string SaveAndPath(ThreeFieldRecord r)
    {
        r.Serializable();
        return ThreeFieldRecord.FilePath;
    }

    [Fact]
    public void Absent_fields_are_written_as_null_and_read_back_as_defaults()
    {
        var r = ThreeFieldRecord.Instance;
        r.Reset();
        // Reset leaves the bindable fields themselves null, so the save has to cope with null
        // members and not just with empty values.
        Assert.Null(r.A);
        r.Serializable();
        Assert.Empty(_ctx.Lines(LogType.Exception));
        Forget();
        var back = ThreeFieldRecord.Instance;
        // A null member comes back as a usable holder with the type's default: 0, not the 1 and 99
        // that a new record has in A and C.
        Assert.Equal(0, back.A.Value);
        Assert.Equal(0, back.C.Value);
        Assert.Null(back.B.Value);
        Assert.NotNull(back.Items);
    }

    [Fact]
    public void Missing_member_gets_its_class_default_with_one_warning()
    {
        var two = TwoFieldRecord.Instance;
        two.A.Value = 77;
        two.B.Value = "kept";
        two.Serializable();
        // Puts the smaller record's stream where the larger one looks for its file. The root's
        // class name differs, yet the load goes by member names: A and B are taken over, while C,
        // Items, When and Flag are missing.
        File.Copy(TwoFieldRecord.FilePath, ThreeFieldRecord.FilePath);

        var three = ThreeFieldRecord.Instance;
        Assert.Equal(77, three.A.Value);
        Assert.Equal("kept", three.B.Value);
        Assert.Equal(0, three.C.Value); // the class default, not the constructor's 99
        Assert.False(three.Flag.Value);
        var warnings = _ctx.Lines(LogType.Warning).ToList();
        Assert.Contains("Deserialize Exception class type:'ThreeFieldRecord' field: 'C'", warnings);
        Assert.Contains("Deserialize Exception class type:'ThreeFieldRecord' field: 'Items'", warnings);
        // One warning per missing member; a second one for C would fail here.
        Assert.Single(warnings, w => w.Contains("field: 'C'"));
    }

    [Fact]
    public void Missing_version_warns_and_reports_zero()
    {
        // A stream whose root has one member and no version.
        var holder = new DataBind<int>(5);
        var bytes = CompressUtil.Compress7Zip(NrbfWriterProbe.Root("A", holder), 10);
        File.WriteAllBytes(ThreeFieldRecord.FilePath, bytes);
        var r = ThreeFieldRecord.Instance;
        Assert.Equal(5, r.A.Value);
        // The constructor set -1, so this 0 was assigned by the load.
        Assert.Equal(0, ThreeFieldRecord.LoadedVersion);
        Assert.Contains("SerializationInfo 'TnVersion' not exits! Set default old version: 0", _ctx.Lines(LogType.Warning));
    }

    [Fact]
    public void Bindable_without_value_member_keeps_its_default()
    {
        // EmptyHolder adds no members, so A is present in the root but its record has no "Value"
        // to read.
        var bytes = NrbfWriterProbe.Root("A", new EmptyHolder());
        File.WriteAllBytes(ThreeFieldRecord.FilePath, CompressUtil.Compress7Zip(bytes, 10));
        Assert.Equal(0, ThreeFieldRecord.Instance.A.Value);
        Assert.Contains("Can't Serialization: Value", _ctx.Lines(LogType.Warning));
    }

    [Theory]
    [InlineData("random")]
    [InlineData("truncated")]
    [InlineData("wrong-root")]
    [InlineData("foreign-class")]
    public void Unreadable_file_is_moved_aside_and_a_fresh_object_is_used(string damage)
    {
        var r = ThreeFieldRecord.Instance;
        r.A.Value = 1234;
        r.Serializable();
        var good = File.ReadAllBytes(ThreeFieldRecord.FilePath);
        // Each case breaks at a different stage: bytes in no known format, a packed file short of
        // its last 10 bytes, a valid stream whose root has only the unknown member "Other", and,
        // for "wrong-root", text that unpacks well but is no object stream.
        byte[] bad = damage switch
        {
            "random" => Enumerable.Range(0, 500).Select(i => (byte)(i * 31 + 7)).ToArray(),
            "truncated" => good[..(good.Length - 10)],
            "foreign-class" => CompressUtil.Compress7Zip(NrbfWriterProbe.Root("Other", new DataBind<int>(3)), 10),
            _ => CompressUtil.Compress7Zip(Encoding.ASCII.GetBytes("not an object stream at all"), 10),
        };
        File.WriteAllBytes(ThreeFieldRecord.FilePath, bad);
        Forget();

        var fresh = ThreeFieldRecord.Instance;
        Assert.NotNull(fresh);
        // The value 1 is that of a new record; 1234 would mean that the load had got hold of saved
        // data.
        Assert.Equal(1, fresh.A.Value);
        Assert.Contains(_ctx.Logs, l => l.Type is LogType.Error or LogType.Exception);
        Assert.False(File.Exists(ThreeFieldRecord.FilePath));
        // The unreadable bytes must survive unchanged under the .corrupt name, and the normal path
        // must be free for the next save.
        Assert.Equal(bad, File.ReadAllBytes(ThreeFieldRecord.FilePath + ".corrupt"));
    }

    [Fact]
    public void Unreadable_file_that_cannot_be_kept_aside_is_never_saved_over()
    {
        var bad = Enumerable.Range(0, 500).Select(i => (byte)(i * 31 + 7)).ToArray();
        File.WriteAllBytes(ThreeFieldRecord.FilePath, bad);
        Directory.CreateDirectory(ThreeFieldRecord.FilePath + ".corrupt"); // neither a move nor a copy can land there
        Forget();

        var fresh = ThreeFieldRecord.Instance;
        fresh.A.Value = 99;
        // The save does not throw: it logs an error with "not saved" and leaves the file alone,
        // because the unreadable bytes have no other copy.
        fresh.Serializable();
        Assert.Equal(bad, File.ReadAllBytes(ThreeFieldRecord.FilePath));
        Assert.Contains(_ctx.Logs, l => l.Type == LogType.Error && l.Message.Contains("not saved"));
    }

    [Fact]
    public void Shorter_save_over_a_longer_file_loads_the_new_values()
    {
        var r = ThreeFieldRecord.Instance;
        // Varied values keep the packed file long; the largest, 4999 * 7919 = 39587081, still fits
        // an int.
        r.Items.AddRange(Enumerable.Range(0, 5000).Select(i => i * 7919));
        r.Serializable();
        var longLength = new FileInfo(ThreeFieldRecord.FilePath).Length;
        r.Items = new List<int>();
        r.A.Value = 2;
        r.Serializable();
        // The file has to shrink with its content; otherwise the end of the long version would
        // remain behind the short one.
        Assert.True(new FileInfo(ThreeFieldRecord.FilePath).Length < longLength);
        Forget();
        Assert.Equal(2, ThreeFieldRecord.Instance.A.Value);
        Assert.Empty(ThreeFieldRecord.Instance.Items);
    }

    [Fact]
    public void Stale_tail_behind_a_stream_is_never_read()
    {
        var r = ThreeFieldRecord.Instance;
        r.A.Value = 31;
        r.Serializable();
        var bytes = File.ReadAllBytes(ThreeFieldRecord.FilePath);
        // Adds 300 foreign bytes behind a complete file. The load must stop where the stream ends
        // instead of failing or reading on.
        File.WriteAllBytes(ThreeFieldRecord.FilePath, bytes.Concat(Enumerable.Repeat((byte)0xAB, 300)).ToArray());
        Forget();
        Assert.Equal(31, ThreeFieldRecord.Instance.A.Value);
    }

    [Fact]
    public void Delete_cache_clears_fields_and_removes_the_file()
    {
        var r = ThreeFieldRecord.Instance;
        r.Serializable();
        r.DeleteCache();
        Assert.False(File.Exists(ThreeFieldRecord.FilePath));
        Assert.All(r.SerializationFields(), f => Assert.Null(f.GetValue(r)));
        // The emptied object stays registered, so later users of Instance get the same object with
        // null fields, not a new record.
        Assert.Same(r, ThreeFieldRecord.Instance);
    }

    [Fact]
    public void Failed_save_is_logged_and_keeps_the_values()
    {
        var r = ThreeFieldRecord.Instance;
        // The instance is taken before this folder is created, so only the save meets the
        // obstacle. The failure is logged and not thrown, and the object in memory keeps its 9.
        Directory.CreateDirectory(ThreeFieldRecord.FilePath); // a folder where the file should be
        r.A.Value = 9;
        r.Serializable();
        Assert.NotEmpty(_ctx.Lines(LogType.Exception));
        Assert.Equal(9, r.A.Value);
    }

    [Fact]
    public void Safe_values_persist_in_their_stored_form()
    {
        // Goes straight through writer and reader without a file. Extremes and a non-ASCII
        // character show that the stored form loses nothing.
        var box = new SafeBox { I = new SafeInt(-5), L = new SafeLong(long.MaxValue), S = new SafeString("é!"), D = new SafeDecimal(decimal.MaxValue) };
        var bytes = NrbfWriter.Serialize(box);
        var back = (SafeBox)NrbfObjectReader.Decode(new MemoryStream(bytes), typeof(SafeBox))!;
        Assert.Equal(-5, back.I.GetValue());
        Assert.Equal(long.MaxValue, back.L.GetValue());
        Assert.Equal("é!", back.S.GetValue());
        Assert.Equal(decimal.MaxValue, back.D.GetValue());
    }
}

[Serializable]
public class SafeBox
{
    public SafeInt I;
    public SafeLong L;
    public SafeString S = new("");
    public SafeDecimal D;
}

/// <summary>
/// Supplies its own member list and leaves it empty, which yields a class record without members.
/// </summary>
[Serializable]
public sealed class EmptyHolder : ISerializedMembers
{
    public void GetObjectData(SerializedMemberList info)
    {
    }
}

/// <summary>Streams with a hand-made root member list.</summary>
internal sealed class NrbfWriterProbe : ISerializedMembers
{
    private readonly string _name;
    private readonly object _value;

    private NrbfWriterProbe(string name, object value)
    {
        _name = name;
        _value = value;
    }

    /// <summary>
    /// The probe itself becomes the root object, so the stream's root has exactly the one member
    /// given here and no version.
    /// </summary>
    public static byte[] Root(string name, object value) => NrbfWriter.Serialize(new NrbfWriterProbe(name, value));

    /// <summary>
    /// Passes the runtime type because the field is declared as object; the member is thus recorded
    /// as, for example, DataBind of int.
    /// </summary>
    public void GetObjectData(SerializedMemberList info) => info.AddValue(_name, _value, _value.GetType());
}

/// <summary>
/// Smallest class that can point to itself, used to build a cycle.
/// </summary>
[Serializable]
public class Chain
{
    public Chain? Next;
}

/// <summary>
/// Two references per node allow both to lead to the same child, so paths double per level while
/// objects grow by one.
/// </summary>
[Serializable]
public class Fan
{
    public Fan? A;
    public Fan? B;
}

public sealed class CyclicStreamTests
{
    /// <summary>
    /// The length is stored in groups of seven bits, lowest first: FF FF FF FF 0F gives 32 set
    /// bits, which is -1 as an int, while a last byte of 07 gives 2147483647. In the third case the
    /// length 2 is right, but 28 cannot follow C3 in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF0F")] // a text length of -1
    [InlineData("FFFFFFFF07")] // a text longer than the stream
    [InlineData("02C328")] // two bytes that are not UTF-8
    public void A_damaged_text_record_is_a_stream_error(string lengthAndText)
    {
        // A stream header and the start of a text record come before the tested part, and 0B ends
        // the stream, so only the length or text is wrong.
        var bytes = Convert.FromHexString("0001000000FFFFFFFF01000000000000000601000000" + lengthAndText + "0B");
        using var ms = new MemoryStream(bytes);
        Assert.Throws<System.Runtime.Serialization.SerializationException>(() => NrbfObjectReader.Decode(ms, typeof(string)));
    }

    [Fact]
    public void Shared_objects_are_mapped_once()
    {
        // Each level refers twice to the next: mapped per reference this would take 2^50 steps.
        var root = new Fan();
        var node = root;
        // The assignment runs from right to left, but node.A and node.B still refer to the old
        // node: both get the same new child, and only then does node move down to it.
        for (var i = 0; i < 50; i++) node = node.A = node.B = new Fan();
        var back = (Fan)NrbfObjectReader.Decode(new MemoryStream(NrbfWriter.Serialize(root)), typeof(Fan))!;
        for (var i = 0; i < 50; i++)
        {
            // Being the same object, not just an equal one, shows that the reader reused what it
            // had already mapped.
            Assert.Same(back.A, back.B);
            back = back.A!;
        }
        Assert.Null(back.A);
    }

    [Fact]
    public void Cyclic_stream_is_refused_not_followed_forever()
    {
        var c = new Chain();
        // The writer copes with the loop, as the stream is built without error; the refusal comes
        // from the reader, as an exception and not an endless walk.
        c.Next = c;
        var bytes = NrbfWriter.Serialize(c);
        Assert.Throws<NrbfMemberException>(() => NrbfObjectReader.Decode(new MemoryStream(bytes), typeof(Chain)));
    }
}
