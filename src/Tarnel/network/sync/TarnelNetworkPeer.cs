/*
 * Keeps two tables that tie network ids and pending identifiers to live objects, and moves objects
 * between them as messages arrive. A local spawn goes through SendInstantiate, which sends the
 * request and at once builds a copy with id −1; when the answer carrying the same identifier
 * arrives, DoRegister gives the copy its real id. Socket events enter through OnSocketResponse,
 * which hands each one to DoRegister, DoInstantiate, DoDestroyGO or DoDeserializeData. Outgoing
 * requests leave through OpSyncEvent. The tables are changed without locks, so calls must stay on
 * one thread.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>
/// Sends the networked-object requests and applies the sync events the socket delivers: objects created by other
/// clients, ids assigned to objects spawned here, destroys and streamed values. Main thread.
/// </summary>
public sealed class TarnelNetworkPeer : INetworkPeer
{
    public const string SyncEventType = "Sync";
    public const string LeaveRoomEventType = "LeaveRoom";
    /// <summary>
    /// Per-component limit below which a spawn value counts as the default and is left out of the
    /// message: an X of 0.000005 is not sent and is read back as exactly 0.
    /// </summary>
    private const float Epsilon = 1e-5f;

    private readonly HashSet<byte> _allowedReceivingGroups = new();
    /// <summary>
    /// Received ids are checked to be above 0 before they become keys here, so the −1 of a waiting
    /// object never collides with an entry.
    /// </summary>
    private readonly Dictionary<int, TarnelNetworkIdentity> _networkViews = new();
    /// <summary>
    /// A null value reserves the identifier between the sending of the request and the creation of
    /// the local copy.
    /// </summary>
    private readonly Dictionary<string, TarnelNetworkIdentity?> _registingViews = new(StringComparer.Ordinal);
    // Objects destroyed while waiting for their id: when the id comes, the other clients' copies are removed.
    private readonly HashSet<string> _cancelledViews = new(StringComparer.Ordinal);

    private readonly Action<ISocketRequest> _send;

    /// <summary>
    /// Events reach this peer only from here on, since the constructor is what adds the listener.
    /// The sender looks up the socket again on each request.
    /// </summary>
    public TarnelNetworkPeer()
    {
        _send = static r => ModuleHandler.Socket.Request(r);
        ModuleHandler.Socket.AddListener(OnSocketResponse);
    }

    /// <summary>A peer on its own socket, beside the run's peer (a second client in one process).</summary>
    internal TarnelNetworkPeer(ISocket socket)
    {
        _send = socket.Request;
        socket.AddListener(OnSocketResponse);
    }

    /// <summary>Objects known by network id.</summary>
    public IReadOnlyDictionary<int, TarnelNetworkIdentity> NetworkViews => _networkViews;

    /// <summary>Objects spawned here that wait for their id, by identifier.</summary>
    public IReadOnlyDictionary<string, TarnelNetworkIdentity?> RegistingViews => _registingViews;

    public TarnelNetworkIdentity? Find(int networkId) => _networkViews.TryGetValue(networkId, out var v) ? v : null;

    /// <summary>
    /// True means the request was handed to the socket, not that the server accepted it. An unknown
    /// code sends nothing and gives false. The id is not used for an instantiation, which is
    /// matched by the identifier in othersData instead.
    /// </summary>
    public bool OpSyncEvent(byte eventCode, int networkId, Dictionary<byte, object?> data, object? othersData = null)
    {
        IRequestBase request;
        switch ((TarnelPeerEvent)eventCode)
        {
            case TarnelPeerEvent.Instantiation: request = new SyncInsertRequest(othersData?.ToString() ?? string.Empty, data); break;
            case TarnelPeerEvent.DestroyObject: request = new SyncRemoveRequest(networkId, data); break;
            case TarnelPeerEvent.SerializeData: request = new SyncValueRequest(networkId, data); break;
            default: return false;
        }
        _send(new TNSocketRequest(request));
        return true;
    }

    /// <summary>
    /// The empty identifier and null template mark an instantiation as coming from another client,
    /// which turns on the checks for received data in DoInstantiate. Unknown codes are ignored.
    /// </summary>
    public void OnProcessSyncEvent(byte eventCode, int networkId, Dictionary<byte, object?>? data)
    {
        switch ((TarnelPeerEvent)eventCode)
        {
            case TarnelPeerEvent.Instantiation: DoInstantiate(string.Empty, networkId, data, null); break;
            case TarnelPeerEvent.DestroyObject: DoDestroyGO(networkId); break;
            case TarnelPeerEvent.SerializeData: DoDeserializeData(networkId, data); break;
        }
    }

    public SceneObject? SendInstantiate(string templateName, Vector3 position, Vector3 scale, Quaternion rotation, byte group, SceneObject template)
    {
        var data = new Dictionary<byte, object?> { [(byte)SerializeDataType.TemplateName] = templateName };
        // Values near their defaults are left out, and the readers put the same defaults back:
        // position zero, identity rotation, scale one. Both sides must agree on them, or a missing
        // key would place the object differently.
        if (!Near(position, Vector3.Zero)) data[(byte)SerializeDataType.Postion] = position;
        if (!Near(rotation, Quaternion.Identity)) data[(byte)SerializeDataType.Rotation] = rotation;
        if (!Near(scale, Vector3.One)) data[(byte)SerializeDataType.Scale] = scale;
        if (group != 0) data[(byte)SerializeDataType.Group] = group;
        var identifier = Guid.NewGuid().ToString("D");
        // The identifier is entered before the request leaves, so it is already known by the time
        // an answer can come.
        _registingViews[identifier] = null;
        OpSyncEvent((byte)TarnelPeerEvent.Instantiation, -1, data, identifier);
        // The local copy does not wait for the server: it exists at once with id −1, and its
        // transform views neither send nor apply anything until DoRegister gives it an id above 0.
        var copy = DoInstantiate(identifier, -1, data, template);
        if (copy == null) _registingViews.Remove(identifier);
        return copy;
    }

    public void SendDestroyGO(int networkId) =>
        OpSyncEvent((byte)TarnelPeerEvent.DestroyObject, networkId, new Dictionary<byte, object?>());

    public void SendSerializeData(int networkId, Dictionary<byte, object?> data) =>
        OpSyncEvent((byte)TarnelPeerEvent.SerializeData, networkId, data);

    /// <summary>
    /// Creates a copy from <paramref name="data"/>. Without <paramref name="template"/> the data came from another
    /// client: the group filter applies and the name is looked up among the stored templates only.
    /// </summary>
    public SceneObject? DoInstantiate(string identifier, int networkId, Dictionary<byte, object?>? data, SceneObject? template)
    {
        // Null data becomes an empty map, which then ends at the empty-name error below instead of
        // throwing.
        data ??= new Dictionary<byte, object?>();
        bool received = template == null;
        var name = data.TryGetValue((byte)SerializeDataType.TemplateName, out var n) && n is string s ? s : string.Empty;
        var position = ReadVector(data, (byte)SerializeDataType.Postion, Vector3.Zero);
        var rotation = ReadRotation(data, Quaternion.Identity);
        var scale = ReadVector(data, (byte)SerializeDataType.Scale, Vector3.One);
        // A missing group, or group 0, passes. This test comes before the error checks so that a
        // message for a group not received here is dropped without a log entry.
        if (received && data.TryGetValue((byte)SerializeDataType.Group, out var g) && g is byte group && group != 0
            && !_allowedReceivingGroups.Contains(group))
            return null;
        if (name.Length == 0)
        {
            Debug.LogError("TarnelNetwork.Instantiate failed: an empty template cannot be instantiated.");
            return null;
        }
        // Overwriting an entry would leave the earlier object without a way to be found by its id,
        // so a second object with the same id is refused.
        if (_networkViews.ContainsKey(networkId))
        {
            Debug.LogError("TarnelNetwork.Instantiate failed: [" + name + "]. NetworkId already exist.");
            return null;
        }
        if (received)
        {
            // Streaming and IsRegistered need an id above 0, and −1 would put the copy into the
            // waiting table under an empty identifier.
            if (networkId <= 0)
            {
                Debug.LogError("TarnelNetwork.Instantiate failed: [" + name + "] came with network id " + networkId + ".");
                return null;
            }
            if (!IsTemplateName(name))
            {
                Debug.LogError("TarnelNetwork.Instantiate failed: template name '" + name + "' is refused (no paths over the network).");
                return null;
            }
            // Misses are not cached for received names, so names sent by other clients add no
            // empty entries to the cache.
            template = TarnelNetwork.LoadTemplate(name, cacheMiss: false);
            if (template == null)
            {
                Debug.LogError("TarnelNetwork.Instantiate failed: template '" + name + "' is missing from the stored templates.");
                return null;
            }
        }
        if (template!.GetComponent<TarnelNetworkIdentity>() == null)
        {
            Debug.LogError(TarnelNetwork.NeedsIdentity(name));
            return null;
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.Transform.LocalScale = scale;
        var identity = copy.GetComponent<TarnelNetworkIdentity>()!;
        // With −1 this also marks the copy as spawned here, which gives it authority when the
        // template has isLocalAuthority. A received id leaves that mark alone.
        identity.RegisterId(networkId);
        if (networkId == -1) _registingViews[identifier] = identity;
        else _networkViews[networkId] = identity;
        return copy;
    }

    /// <summary>The server's id for an object spawned here: it leaves the waiting table and starts streaming.</summary>
    public void DoRegister(string identifier, int networkId, Dictionary<byte, object?>? data)
    {
        if (!_registingViews.TryGetValue(identifier, out var identity))
        {
            // The object was destroyed here before its id came. The id is now known, so the
            // destroy request can finally be sent; removing the identifier makes this happen once.
            if (_cancelledViews.Remove(identifier) && networkId > 0) SendDestroyGO(networkId);
            return;
        }
        if (identity == null) return;
        _registingViews.Remove(identifier);
        // The id must be above 0 and unused, because it becomes a key of the id table.
        if (networkId <= 0 || _networkViews.ContainsKey(networkId))
        {
            Debug.LogError("TarnelNetwork.Register failed: network id " + networkId + " cannot be given to a new object.");
            return;
        }
        identity.RegisterId(networkId);
        // The transform is set from the answer's data, so a move made here while waiting is
        // overwritten; a missing key puts the default back. An object that no longer exists is
        // skipped.
        if (data != null && identity)
        {
            var t = identity.Transform;
            t.LocalPosition = ReadVector(data, (byte)SerializeDataType.Postion, Vector3.Zero);
            t.LocalRotation = ReadRotation(data, Quaternion.Identity);
            t.LocalScale = ReadVector(data, (byte)SerializeDataType.Scale, Vector3.One);
        }
        _networkViews[networkId] = identity;
    }

    /// <summary>Forgets an object that waits for its id and destroys it here; false when it is not waiting.</summary>
    internal bool CancelWaiting(TarnelNetworkIdentity identity)
    {
        // The waiting table is keyed by identifier, which the identity does not hold, so the entry
        // is found by comparing references.
        string? key = null;
        foreach (var (id, view) in _registingViews)
            if (ReferenceEquals(view, identity)) { key = id; break; }
        if (key == null) return false;
        _registingViews.Remove(key);
        // The spawn request is already on its way, so the identifier is kept for DoRegister, which
        // needs it to have the copies on other clients removed.
        _cancelledViews.Add(key);
        if (identity) EngineObject.Destroy(identity.SceneObject);
        return true;
    }

    /// <summary>
    /// Serves both local destroys and those from the server. The entry goes first, so the id is
    /// forgotten even when its object is already gone, and a second call for the same id only logs
    /// an error.
    /// </summary>
    public void DoDestroyGO(int networkId)
    {
        if (!_networkViews.Remove(networkId, out var identity))
        {
            Debug.LogError("TarnelNetwork.Destroy error: Could not found networkId.");
            return;
        }
        if (!identity)
        {
            Debug.LogError("TarnelNetwork.Destroy error: networkId " + networkId + " cannot be network-removed because its object no longer exists.");
            return;
        }
        EngineObject.Destroy(identity.SceneObject);
    }

    /// <summary>Hands the data to every component of the object that receives streamed data; unknown ids are ignored.</summary>
    public void DoDeserializeData(int networkId, Dictionary<byte, object?>? data)
    {
        if (data == null || !_networkViews.TryGetValue(networkId, out var identity) || !identity) return;
        foreach (var receiver in identity.SceneObject.GetComponents<INetworkDataReceiver>())
        {
            // Caught per receiver, so one that throws does not keep the data from the others.
            try { receiver.OnDeserializeData(data); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void OnSocketResponse(string eventType, ISocketResponse response)
    {
        try
        {
            if (eventType == LeaveRoomEventType)
            {
                // Only the tables are emptied; the objects themselves are not destroyed here.
                _networkViews.Clear();
                _registingViews.Clear();
                _cancelledViews.Clear();
                return;
            }
            if (eventType != SyncEventType) return;
            switch (response.Base)
            {
                // This guarded case must stay above the plain insert case: an answer to our own
                // request names a copy that already exists, and treating it as a foreign spawn
                // would create a second one.
                case SyncInsertEvent insert when insert.IsResponse && insert.identifier.Length > 0:
                    DoRegister(insert.identifier, insert.networkId, insert.networkData);
                    break;
                case SyncInsertEvent insert:
                    OnProcessSyncEvent((byte)TarnelPeerEvent.Instantiation, insert.networkId, insert.networkData);
                    break;
                case SyncRemoveEvent remove:
                    DoDestroyGO(remove.networkId);
                    break;
                case SyncValueEvent value:
                    DoDeserializeData(value.networkId, value.networkData);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static readonly char[] PathCharacters = { '/', '\\', ':', '\0' };

    /// <summary>A plain template name: no path or drive separators, no "..".</summary>
    public static bool IsTemplateName(string name) =>
        name.Length > 0 && name.IndexOfAny(PathCharacters) < 0 && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// A missing key, a wrong type, NaN or infinity gives the fallback without a log entry.
    /// </summary>
    private static Vector3 ReadVector(Dictionary<byte, object?> data, byte key, Vector3 fallback) =>
        data.TryGetValue(key, out var v) && v is Vector3 vector && IsFinite(vector) ? vector : fallback;

    /// <summary>
    /// A quaternion of almost no length, such as all zeros, describes no rotation and cannot be
    /// normalized, so it gives the fallback too. Other lengths pass unchanged.
    /// </summary>
    private static Quaternion ReadRotation(Dictionary<byte, object?> data, Quaternion fallback) =>
        data.TryGetValue((byte)SerializeDataType.Rotation, out var v) && v is Quaternion q
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f
            ? q : fallback;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) < Epsilon && MathF.Abs(a.Y - b.Y) < Epsilon && MathF.Abs(a.Z - b.Z) < Epsilon;

    internal static bool Near(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < Epsilon && MathF.Abs(a.Y - b.Y) < Epsilon && MathF.Abs(a.Z - b.Z) < Epsilon && MathF.Abs(a.W - b.W) < Epsilon;
}
