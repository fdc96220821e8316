using Engine;

namespace Tarnel;

/// <summary>
/// Gives a networked object its id (above 0 once the server assigned it; −1 while a locally spawned object waits)
/// and its authority.
/// </summary>
public sealed class TarnelNetworkIdentity : TarnelComponent
{
    public int networkId;
    /// <summary>Set on the template: the spawning client streams the object.</summary>
    public bool isLocalAuthority;
    private bool _isForceFullControl;
    private bool _isOwnerSpawn;

    public int NetworkId { get => networkId; set => networkId = value; }

    public bool IsForceFullControl { get => _isForceFullControl; set => _isForceFullControl = value; }

    public bool IsOwnerSpawn { get => _isOwnerSpawn; set => _isOwnerSpawn = value; }

    public bool HasAuthority => (isLocalAuthority && IsOwnerSpawn) || IsForceFullControl;

    public bool IsRegistered => networkId > 0;

    /// <summary>Sets the id; −1 (spawned here, waiting for the server) also marks the object as spawned here.</summary>
    public void RegisterId(int id)
    {
        networkId = id;
        if (id == -1) IsOwnerSpawn = true;
    }

    public static TarnelNetworkIdentity? Get(Component? component) =>
        component ? component!.GetComponent<TarnelNetworkIdentity>() : null;

    public static TarnelNetworkIdentity? Get(SceneObject? obj) => obj ? obj!.GetComponent<TarnelNetworkIdentity>() : null;

    public static TarnelNetworkIdentity? Get(int networkId) => TarnelNetwork.networkingPeer.Find(networkId);
}
