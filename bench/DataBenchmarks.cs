using BenchmarkDotNet.Attributes;
using Game;
using Tarnel;

namespace Bench;

/// <summary>Saving and loading the progress store: encoding, LZMA level 10, atomic write, and the way back.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataBenchmarks
{
    private sealed class Config(string path) : ITarnelConfigInjection
    {
        public string CachePath => path;
        public bool EnableVerboseLog => false;
    }

    private string _folder = "";
    private StorageUserInfo _info = null!;
    private byte[] _stream = [];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Platform.Debug.WriteToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tn-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new Config(_folder));
        _info = StorageUserInfo.Instance;
        _info.Level.Value = 123;
        _stream = NrbfWriter.Serialize(_info);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    [Benchmark]
    public byte[] Encode() => NrbfWriter.Serialize(_info);

    [Benchmark]
    public byte[] EncodeAndCompress() => CompressUtil.Compress7Zip(NrbfWriter.Serialize(_info), 10);

    [Benchmark]
    public void Save() => _info.Serializable();

    [Benchmark]
    public StorageUserInfo Load() => StorageUserInfo.Deserialize();

    /// <summary>
    /// A new stream per call starts at position zero; a shared one would be at its end after the
    /// first run.
    /// </summary>
    [Benchmark]
    public object? Decode() => NrbfObjectReader.Decode(new MemoryStream(_stream), typeof(StorageUserInfo));
}
