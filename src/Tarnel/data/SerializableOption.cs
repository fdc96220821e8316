namespace Tarnel;

/// <summary>How one persisted class is versioned, encoded and named on disk.</summary>
public sealed class SerializableOption
{
    public int Version = 0;
    public CompressType DeserializeMode = CompressType.SevenZip;
    public CompressType CompressMode = CompressType.SevenZip;
    public int CompressLevel = 10;
    public string FileName = "";

    /// <summary>Largest file and decoded payload a load accepts; anything larger is treated as damaged.</summary>
    public long MaxDataLength = UI.DefaultMaxPayloadLength;
}
