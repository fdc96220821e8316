namespace Tarnel;

/// <summary>A call of a server plug-in: {1: {"type": type, "data": data}}.</summary>
[Serializable]
public sealed class PluginRequest : RequestBase
{
    public string type;
    public Dictionary<string, object?> data;

    public PluginRequest(string type, Dictionary<string, object?>? data)
    {
        this.type = type ?? string.Empty;
        this.data = data ?? new Dictionary<string, object?>();
    }

    public override byte Code => (byte)EventCode.Plugin;
}
