namespace Tarnel;

/// <summary>A component of a networked object that receives the object's streamed data maps.</summary>
public interface INetworkDataReceiver
{
    void OnDeserializeData(Dictionary<byte, object?> data);
}
