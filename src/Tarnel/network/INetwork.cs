namespace Tarnel;

/// <summary>Marker of a network transport (HTTP or socket).</summary>
public interface INetwork
{
}
