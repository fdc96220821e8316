using System.Diagnostics;
using System.Runtime.Serialization;
using Game;

namespace Tarnel.Fuzz;

/// <summary>
/// Seeded fuzzing of the progress-file loader: mutated containers, mutated object streams in valid containers,
/// gzip blobs and random bytes. Decoding may only fail with the decoders' own errors (damaged data, a stream or
/// member that cannot be read), a load never throws, never takes more than a second and never allocates more
/// than a bound; a loaded object runs its start-up. The progress store's data folder must be configured.
/// </summary>
public sealed class ProgressFileFuzzer
{
    private readonly FuzzMutator _m;
    private readonly List<FuzzFinding> _findings = new();
    private readonly byte[][] _streams;
    private readonly byte[][] _containers;
    public long Cases { get; private set; }
    public TimeSpan Slowest { get; private set; }
    public long MostAllocated { get; private set; }

    /// <summary>A case slower than this or allocating more than <see cref="AllocationLimit"/> is a finding.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(1);
    public const long AllocationLimit = 96L * 1024 * 1024;

    public ProgressFileFuzzer(int seed)
    {
        _m = new FuzzMutator(seed);
        var fresh = new StorageUserInfo();
        fresh.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        for (var n = 48; n <= 1000; n += 7) fresh.ListSupriseBoxLevel.Add(n - 7 + n % 5);
        var played = new StorageUserInfo();
        played.Level.SetValueOnly(57);
        played.Coin.SetValueOnly(1250);
        played.AvatarSelect.SetValueOnly("hero");
        played.LevelJson.SetValueOnly("{\"a\":1}");
        for (var n = 48; n <= 1000; n += 7) played.ListSupriseBoxLevel.Add(n - 3);
        _streams = [NrbfWriter.Serialize(fresh), NrbfWriter.Serialize(played)];
        _containers = _streams.Select(s => CompressUtil.Compress7Zip(s, 10)).ToArray();
    }

    public IReadOnlyList<FuzzFinding> Findings => _findings;

    public void Run(long count, TimeSpan? until = null)
    {
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < count && (until == null || sw.Elapsed < until); i++) RunCase();
    }

    public void RunCase()
    {
        Cases++;
        var (mode, blob, what) = Input();
        var sw = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var loaded = CompressUtil.DecompressObject<StorageUserInfo>(blob, mode, UI.DefaultMaxPayloadLength);
            loaded?.Init();
        }
        catch (Exception e) when (IsDecodingError(e))
        {
        }
        catch (Exception e)
        {
            Add(what, blob, e);
        }
        if (Cases % 16 == 0) FullLoad(blob, mode, what);
        var took = sw.Elapsed;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (took > Slowest) Slowest = took;
        if (allocated > MostAllocated) MostAllocated = allocated;
        if (took > TimeLimit) _findings.Add(new FuzzFinding(what, FuzzMutator.Hex(blob), $"took {took.TotalMilliseconds:F0} ms"));
        if (allocated > AllocationLimit) _findings.Add(new FuzzFinding(what, FuzzMutator.Hex(blob), $"allocated {allocated / (1024 * 1024)} MiB"));
    }

    /// <summary>The whole first-use path through the file: it must never throw.</summary>
    private void FullLoad(byte[] blob, CompressType mode, string what)
    {
        var option = StorageUserInfo.Option;
        var old = option.DeserializeMode;
        try
        {
            option.DeserializeMode = mode;
            File.WriteAllBytes(StorageUserInfo.FilePath, blob);
            CollectionBase.ResetInstances();
            var info = StorageUserInfo.Instance;
            if (info.Level == null || info.ListSupriseBoxLevel == null) _findings.Add(new FuzzFinding(what + " (file)", FuzzMutator.Hex(blob), "loaded with absent fields"));
        }
        catch (Exception e)
        {
            Add(what + " (file)", blob, e);
        }
        finally
        {
            option.DeserializeMode = old;
            CollectionBase.ResetInstances();
            DataSerializableRegistry.Reset();
        }
    }

    /// <summary>The decoders' errors for damaged data: a stream that cannot be read, a member of the wrong kind, damaged compressed data.</summary>
    public static bool IsDecodingError(Exception e) => e is SerializationException or NrbfMemberException or InvalidDataException;

    private void Add(string what, byte[] blob, Exception e) =>
        _findings.Add(new FuzzFinding(what, FuzzMutator.Hex(blob), e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace?.Split('\n').FirstOrDefault()));

    private (CompressType Mode, byte[] Blob, string What) Input()
    {
        var which = _m.Pick(_streams.Length);
        switch (_m.Pick(10))
        {
            case 0:
            case 1:
            case 2:
                return (CompressType.SevenZip, _m.Mutate(_containers[which]), "container");
            case 3:
                var header = _containers[which][..13];
                var rest = _m.Mutate(_containers[which][13..]);
                return (CompressType.SevenZip, [.. header, .. rest], "lzma data");
            case 4:
            case 5:
            case 6:
            case 7:
                var stream = _m.Mutate(_streams[which]);
                return (_m.Chance(80) ? CompressType.SevenZip : CompressType.None,
                    _m.Chance(80) ? CompressUtil.Compress7Zip(stream, 10) : stream, "object stream");
            case 8:
                return (CompressType.Gzip, _m.Chance(50) ? _m.Mutate(CompressUtil.CompressGzip(_streams[which], 0)) : CompressUtil.CompressGzip(_m.Mutate(_streams[which]), 0), "gzip");
            default:
                var random = new byte[_m.Pick(64)];
                _m.Random.NextBytes(random);
                if (random.Length > 0 && _m.Chance(50)) random[0] = 0x5D;
                return (CompressType.SevenZip, random, "random");
        }
    }
}
