namespace Tarnel;

/// <summary>Marker of network transports.</summary>
public interface INetwork
{
}
