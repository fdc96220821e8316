/*
 * Checks how player progress is created, saved, loaded, repaired and reset, and that its file
 * format stays readable by other tools. Each test gets its own cache folder, and the progress
 * object is built on first access to its instance, so a test can place a file there beforehand.
 * Dropping the cached instance stands for a program restart: the next access reads the file again.
 * Further tests pass the compressed file through xz and compare the uncompressed object stream
 * with known hashes.
 */
using System.Text;
using Engine;
using Tarnel;

namespace Game.Tests;

/// <summary>
/// The collection keeps these tests from running in parallel with the other engine tests, which
/// matters because the registries and instances they reset are static.
/// </summary>
[Collection("Engine")]
public sealed class StorageUserInfoTests : IDisposable
{
    /// <summary>
    /// Points the storage at the test's own folder through the service provider.
    /// </summary>
    private sealed class Config(string path) : ITarnelConfigInjection
    {
        public string CachePath => path;
        public bool EnableVerboseLog => false;
    }

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tn-progress-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> _logs = new();

    public StorageUserInfoTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        // Must come before the registration below, as it resets the service provider.
        ResetData();
        Directory.CreateDirectory(_folder);
        ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new Config(_folder));
        Application.LogMessageReceived += OnLog;
    }

    private void OnLog(string message, string stack, LogType type) => _logs.Add((type, message));

    /// <summary>
    /// Clears the static state that would otherwise carry one test's instance, services or save
    /// count into the next.
    /// </summary>
    private static void ResetData()
    {
        ServiceProvider.Reset();
        TarnelInjection.Reset();
        CollectionBase.ResetInstances();
        DataSerializableRegistry.Reset();
        JsonObject.Reset();
    }

    public void Dispose()
    {
        Application.LogMessageReceived -= OnLog;
        ResetData();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static string FilePath => StorageUserInfo.FilePath;

    /// <summary>
    /// Only the cached instances go; the file and the registered folder stay, so the next access
    /// loads from disk.
    /// </summary>
    private static void Restart() => CollectionBase.ResetInstances();

    /// <summary>
    /// Expects one entry in each of 137 consecutive windows of seven levels. With a start of 41,
    /// entry 0 lies in 41 to 47 and entry 136 in 993 to 999. Ranges are checked because the place
    /// inside a window is not fixed.
    /// </summary>
    private static void AssertWindows(IReadOnlyList<int> list, int firstWindowStart)
    {
        Assert.Equal(137, list.Count);
        for (var k = 0; k < list.Count; k++)
            Assert.InRange(list[k], firstWindowStart + 7 * k, firstWindowStart + 7 * k + 6);
    }

    [Fact]
    public void First_start_has_the_initial_values_and_writes_the_file()
    {
        // The name is fixed because progress is found by it; under another name an existing file
        // would not be loaded.
        Assert.EndsWith("dd6086dcd7ecc12f0348764b63abcbbe.tnd", FilePath);
        var info = StorageUserInfo.Instance;
        Assert.Equal(1, info.Level.Value);
        Assert.True(info.Vibrate.Value);
        Assert.False(info.IsMute.Value);
        Assert.Equal("", info.LevelJson.Value);
        Assert.Equal(DateTimeKind.Utc, info.LoginBonusLastReceiveDate.Value.Kind);
        AssertWindows(info.ListSupriseBoxLevel, 41);
        Assert.True(File.Exists(FilePath));
        // Creating the object for the first time saves it exactly once.
        Assert.Equal(1, DataSerializableRegistry.SaveCount);
    }

    [Fact]
    public void A_change_writes_once_and_an_equal_value_writes_nothing()
    {
        var info = StorageUserInfo.Instance;
        var saves = DataSerializableRegistry.SaveCount;
        // Coin is already 0, so this assignment must not reach the disk.
        info.Coin.Value = 0;
        Assert.Equal(saves, DataSerializableRegistry.SaveCount);
        info.Coin.Value = 25;
        Assert.Equal(saves + 1, DataSerializableRegistry.SaveCount);
        info.LevelJson.Value = "{}";
        info.LoginBonusLastReceiveDate.Value = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // One save for the coins, one for the text and one for the date make three.
        Assert.Equal(saves + 3, DataSerializableRegistry.SaveCount);

        Restart();
        var back = StorageUserInfo.Instance;
        Assert.Equal(25, back.Coin.Value);
        Assert.Equal("{}", back.LevelJson.Value);
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), back.LoginBonusLastReceiveDate.Value);
        Assert.Equal(info.ListSupriseBoxLevel, back.ListSupriseBoxLevel);
        Assert.DoesNotContain(_logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Surprise_list_is_kept_below_level_42_and_advanced_above_it()
    {
        var info = StorageUserInfo.Instance;
        // 44 and 52 are followed by 58, 65 and so on up to 996, which makes 137 entries with known
        // values.
        info.ListSupriseBoxLevel = [44, 52, .. Enumerable.Range(2, 135).Select(k => 41 + 7 * k + 3)];
        info.Level.SetValueOnly(41);
        // At level 41 the first entry, 44, still lies ahead, so the list must stay as it is.
        info.RandomSupriseBox();
        Assert.Equal(44, info.ListSupriseBoxLevel[0]);

        info.Level.SetValueOnly(50);
        var last = info.ListSupriseBoxLevel[^1];
        var saves = DataSerializableRegistry.SaveCount;
        // Level 50 has passed 44, so that entry is dropped and 52 moves to the front, while a new
        // last entry keeps the count at 137.
        info.RandomSupriseBox();
        Assert.Equal(137, info.ListSupriseBoxLevel.Count);
        Assert.Equal(52, info.ListSupriseBoxLevel[0]);
        // Integer division rounds down to a multiple of 7: 996 gives 994, so the new entry must
        // lie in 994 to 1000.
        var b = last / 7 * 7;
        Assert.InRange(info.ListSupriseBoxLevel[^1], b, b + 6);
        Assert.Equal(saves + 1, DataSerializableRegistry.SaveCount);
    }

    [Fact]
    public void Past_the_last_entry_the_windows_restart_at_the_current_level()
    {
        var info = StorageUserInfo.Instance;
        // The initial entries end at 999 at the latest, so level 1005 has passed them all and the
        // list is rebuilt.
        info.Level.SetValueOnly(1005);
        info.RandomSupriseBox();
        var list = info.ListSupriseBoxLevel;
        Assert.Equal(137, list.Count);
        // The window 1001 to 1007 is cut at the current level, so that the first entry is not
        // already behind the player; the next window is 1008 to 1014.
        Assert.InRange(list[0], 1005, 1007);
        for (var k = 1; k < list.Count; k++) Assert.InRange(list[k], 1001 + 7 * k, 1007 + 7 * k);
    }

    [Fact]
    public void A_file_claiming_a_huge_surprise_list_loads_as_one_entry_per_window()
    {
        var big = new StorageUserInfo();
        big.Level.SetValueOnly(2000);
        big.ListSupriseBoxLevel = new List<int>(Enumerable.Range(0, 500_000).Select(i => 41 + 7 * i + i % 7));
        // Written before the instance is first accessed, so that access loads this file instead of
        // creating new progress.
        File.WriteAllBytes(FilePath, CompressUtil.Compress7Zip(NrbfWriter.Serialize(big), 10));

        var list = StorageUserInfo.Instance.ListSupriseBoxLevel;
        Assert.Equal(137, list.Count);
        Assert.InRange(list[0], 2000, 2001); // the window [1995, 2001] from the current level on
        for (var k = 1; k < list.Count; k++) Assert.InRange(list[k], 1995 + 7 * k, 2001 + 7 * k);
        // The oversized list is replaced, not refused: loading continues and a warning reports the
        // count found.
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Message.Contains("500000 entries", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_members_read_as_their_class_defaults()
    {
        // A file of an older release: only Coin and Level, no version.
        File.WriteAllBytes(FilePath, CompressUtil.Compress7Zip(OldFile.Bytes(), 10));
        var info = StorageUserInfo.Instance;
        Assert.Equal(12, info.Coin.Value);
        Assert.Equal(7, info.Level.Value);
        // Members absent from the file get their type's default, not the first-start value: false
        // instead of true here, and null instead of the empty text below. The surprise list is the
        // exception and is built anew.
        Assert.False(info.Vibrate.Value);
        Assert.Null(info.LevelJson.Value);
        AssertWindows(info.ListSupriseBoxLevel, 41);
        var warnings = _logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
        Assert.Contains("Deserialize Exception class type:'StorageUserInfo' field: 'Vibrate'", warnings);
        Assert.Contains("SerializationInfo 'TnVersion' not exits! Set default old version: 0", warnings);
    }

    [Fact]
    public void Reset_all_data_gives_a_fresh_object_next_time()
    {
        var info = StorageUserInfo.Instance;
        info.Level.Value = 30;
        // Kept from before the reset to prove that the fresh object does not reuse the old list.
        var list = info.ListSupriseBoxLevel;
        info.ResetAllData();
        Assert.False(File.Exists(FilePath));
        // The old object is unusable after a reset, its Level being null, so callers must fetch
        // the instance again.
        Assert.Null(info.Level);

        var fresh = StorageUserInfo.Instance;
        Assert.NotSame(info, fresh);
        Assert.Equal(1, fresh.Level.Value);
        Assert.NotSame(list, fresh.ListSupriseBoxLevel);
        AssertWindows(fresh.ListSupriseBoxLevel, 41);
    }

    [Fact]
    public void Progress_file_is_an_lzma_binary_object_stream_that_xz_can_read()
    {
        StorageUserInfo.Instance.Level.Value = 17;
        Restart();
        Assert.Equal(17, StorageUserInfo.Instance.Level.Value);

        // The first half of the test needs no tool; where xz is missing, the test ends here and
        // still passes.
        var result = RunTool("xz", "--format=lzma -dc", File.ReadAllBytes(FilePath));
        if (result == null) return; // xz is not installed here
        Assert.Equal(0, result.Value.Code);
        var text = Encoding.UTF8.GetString(result.Value.Output);
        Assert.Contains("TnVersion", text);
        // Member names stand as plain text in the stream, so a text search finds them. _items,
        // _size and _version are the private fields of List<int>.
        foreach (var name in new[] { "Coin", "Star", "ExtraStar", "Level", "RoadMeter", "Vibrate", "IsMute", "LevelJson", "Daiamond",
                     "Key", "ExtraKey", "MainPlayerIndex", "AvatarSelect", "AvatarSave", "LoginBonusIndex", "LoginBonusLastReceiveDate",
                     "ListSupriseBoxLevel", "WatchVideoCount", "LastWatchVideoCount", "AdsBonusWatchVideoCount", "AdsBonusCycle",
                     "CurrentPercentage", "LevelRewardClear", "_items", "_size", "_version", "Value" })
            Assert.Contains(name, text);
        // A library decoder reads the root class and a nested value, so the check does not rest on
        // the project's own reader.
        var root = System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(new MemoryStream(result.Value.Output));
        Assert.Equal("Game.StorageUserInfo", root.TypeName.FullName);
        Assert.Equal(17, root.GetClassRecord("Level")!.GetInt32("Value"));
    }

    /// <summary>
    /// Runs a tool with the input on its standard input and returns its exit code and output, or
    /// null when no PATH folder holds it. PATH is split at ':'.
    /// </summary>
    private static (int Code, byte[] Output)? RunTool(string tool, string args, byte[] input)
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)))) return null;
        var psi = new System.Diagnostics.ProcessStartInfo(tool, args)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stdout = new MemoryStream();
        // Both output pipes are read while the input is being written. Otherwise the tool could
        // block on a full output pipe while this side blocks on writing.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        _ = p.StandardError.ReadToEndAsync();
        p.StandardInput.BaseStream.Write(input);
        // Closing the pipe marks the end of the input; without it the tool would keep waiting for
        // more.
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(60_000));
        // The process can exit before its last output has been copied, so the copy must finish
        // before the buffer is read.
        copy.Wait();
        return (p.ExitCode, stdout.ToArray());
    }

    [Fact]
    public void Progress_file_written_by_xz_loads()
    {
        StorageUserInfo.Instance.Level.Value = 23;
        // The object stream is unpacked and packed again by xz, so loading must cope with another
        // encoder's output, not just with its own.
        var stream = CompressUtil.Decompress7Zip(File.ReadAllBytes(FilePath));
        var result = RunTool("xz", "--format=lzma -c", stream);
        if (result == null) return; // xz is not installed here
        Assert.Equal(0, result.Value.Code);
        File.WriteAllBytes(FilePath, result.Value.Output);
        Restart();
        Assert.Equal(23, StorageUserInfo.Instance.Level.Value);
        Assert.DoesNotContain(_logs, l => l.Type != LogType.Log);
    }

    /// <summary>Progress objects whose streams were written once by the stock .NET binary serialiser.</summary>
    private static StorageUserInfo Fixture(string name)
    {
        // Dates and list entries are set to fixed numbers, because the streams are compared by
        // hash and a time or random value would change it. Calling this twice gives equal content.
        var s = new StorageUserInfo();
        switch (name)
        {
            case "played":
                s.Level.SetValueOnly(17);
                s.Coin.SetValueOnly(250);
                s.AvatarSelect.SetValueOnly("hero");
                s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
                s.ListSupriseBoxLevel = new List<int>();
                // Entries walk through their windows: 41, 49, 57 and so on to 89, then 90 as i % 7
                // starts again.
                for (var i = 0; i < 137; i++) s.ListSupriseBoxLevel.Add(41 + 7 * i + i % 7);
                break;
            case "first-start":
                // Three empty texts in a row: the stock writer spends no id on a reference to the text just met.
                s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
                // Adds 137 entries, from 41 + 3 = 44 for n = 48 to 993 for n = 1000.
                for (var n = 48; n <= 1000; n += 7) s.ListSupriseBoxLevel.Add(n - 7 + n % 5);
                break;
            case "shared":
                // One bound value under two fields and one text under two others: every repeated reference to an
                // object other than the previous one spends an id.
                s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
                // Reflection puts the very same object into both fields; two objects of equal
                // value would not produce a repeated reference.
                typeof(StorageUserInfo).GetField(nameof(StorageUserInfo.Level))!.SetValue(s, s.Coin);
                s.AvatarSave.SetValueOnly("hero");
                s.LevelJson.SetValueOnly("hero");
                break;
        }
        return s;
    }

    // Length and SHA-256 of the stock serialiser's stream for each fixture (made by tools/NrbfFixtures): the runtime's formatters compatibility
    // package (10.0.15, unsafe formatter switch on) with a surrogate that hands it the same member lists
    // (ISerializedMembers.GetObjectData into SerializationInfo.AddValue(name, value, type)), against these builds'
    // assembly names and versions.
    [Theory]
    [InlineData("played", 5300, "11bfd4c3426b3ac05afa875c7f468a3a32b67e982bd94ac520161fc01de48a73")]
    [InlineData("first-start", 5295, "b602f2ec77c22775445b84ddc4a3578f4fa28f1c45dad6dd945b170619c72066")]
    [InlineData("shared", 4263, "666207d179b4aa547db9e06e4c4da4c8b590081bf319569e0fcb4a14cbd42998")]
    public void Stream_matches_the_stock_serialiser_byte_for_byte(string fixture, int length, string sha256)
    {
        var bytes = NrbfWriter.Serialize(Fixture(fixture));
        Assert.Equal(length, bytes.Length);
        // Member names and their order are part of the hashed bytes, so adding, renaming or
        // reordering a stored member breaks these values.
        Assert.Equal(sha256, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

        using var ms = new MemoryStream(bytes);
        // The bytes are also read back, which shows that the reader and the writer agree with each
        // other.
        var back = Assert.IsType<StorageUserInfo>(NrbfObjectReader.Decode(ms, typeof(StorageUserInfo)));
        Assert.Equal(Fixture(fixture).Coin.Value, back.Coin.Value);
        Assert.Equal(Fixture(fixture).ListSupriseBoxLevel, back.ListSupriseBoxLevel);
    }

    /// <summary>A root with the members Coin and Level only.</summary>
    private sealed class OldFile : ISerializedMembers
    {
        public static byte[] Bytes() => NrbfWriter.Serialize(new OldFile());

        public void GetObjectData(SerializedMemberList info)
        {
            // The root's class name differs from StorageUserInfo, so loading has to match members
            // by name. No version is added, which leads to the warning about version 0.
            info.AddValue("Coin", new DataBind<int>(12), typeof(DataBind<int>));
            info.AddValue("Level", new DataBind<int>(7), typeof(DataBind<int>));
        }
    }
}
