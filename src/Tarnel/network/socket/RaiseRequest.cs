namespace Tarnel;

/// <summary>A custom event for the room; the parameter map is the data itself.</summary>
[Serializable]
public sealed class RaiseRequest : RequestBase
{
    public Dictionary<byte, object?> data;

    public RaiseRequest(Dictionary<byte, object?>? data) => this.data = data ?? new Dictionary<byte, object?>();

    public override byte Code => (byte)EventCode.Raise;

    public override Dictionary<byte, object?> ToParameters() => data;
}
