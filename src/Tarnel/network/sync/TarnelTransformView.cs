/*
 * Gathers the changes of one networked object into a single message and spreads received data over
 * its parts. In Update each part either steps toward a received value or, with authority and when
 * its own rate allows, puts a change into dict through MergeData. LateUpdate adds what the
 * children collected and sends the lot through the peer. Received data comes back through
 * OnDeserializeData, which only sets targets; the next Update moves the object.
 */
using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>
/// Streams its object's local position, rotation and scale, and those of its child views, once the object's
/// identity has a network id. Parts advance in <c>Update</c>; the changes of the frame, children's under key 14,
/// leave in one message in <c>LateUpdate</c>.
/// </summary>
public sealed class TarnelTransformView : TarnelComponent, INetworkDataReceiver
{
    /// <summary>Key of the children's data in a view's map: child index → child data map.</summary>
    public const byte ChildDataKey = 14;

    public TarnelTransformPosition posistion = new();
    public TarnelTransformRotation rotation = new();
    public TarnelTransformScale scale = new();

    /// <summary>
    /// The index of a child is its key in messages, so removing or reordering entries would send
    /// data to the wrong child.
    /// </summary>
    [NonSerialized] internal readonly List<TarnelTransformChildView> listChild = new();
    [NonSerialized] private TarnelNetworkIdentity? _networkView;
    /// <summary>
    /// Changes waiting for LateUpdate; null means there is nothing to send.
    /// </summary>
    [NonSerialized] private Dictionary<byte, object?>? dict;

    public IReadOnlyList<TarnelTransformChildView> Children => listChild;

    public TarnelNetworkIdentity? NetworkView => _networkView;

    protected override void Awake()
    {
        _networkView = GetComponent<TarnelNetworkIdentity>();
        posistion ??= new TarnelTransformPosition();
        rotation ??= new TarnelTransformRotation();
        scale ??= new TarnelTransformScale();
        posistion.Init(_networkView, this);
        rotation.Init(_networkView, this);
        scale.Init(_networkView, this);
    }

    internal bool IsStreaming => _networkView && _networkView!.NetworkId > 0;

    internal void Register(TarnelTransformChildView child)
    {
        // Registering twice must not give a child a second index.
        if (!listChild.Contains(child)) listChild.Add(child);
    }

    protected override void Update()
    {
        if (!IsStreaming) return;
        var t = Transform;
        if (posistion.SynchronizeEnabled) t.LocalPosition = posistion.Advance(t.LocalPosition);
        if (rotation.SynchronizeEnabled) t.LocalRotation = rotation.Advance(t.LocalRotation);
        if (scale.SynchronizeEnabled) t.LocalScale = scale.Advance(t.LocalScale);
    }

    protected override void LateUpdate()
    {
        if (!IsStreaming) return;
        // Must run before the null test, since a frame in which only children changed creates dict
        // here.
        CheckChildChange();
        if (dict == null) return;
        var data = dict;
        // Cleared before sending, so later changes go into a new map and not into the one handed
        // to the peer.
        dict = null;
        TarnelNetwork.networkingPeer.SendSerializeData(_networkView!.NetworkId, data);
    }

    internal void MergeData(byte key, object value) => (dict ??= new Dictionary<byte, object?>())[key] = value;

    private void CheckChildChange()
    {
        Dictionary<int, Dictionary<byte, object?>>? children = null;
        for (int i = 0; i < listChild.Count; i++)
        {
            var pending = listChild[i].TakeChildData();
            // Unchanged children are left out but the indices stay: if only children 0 and 2
            // changed, the map has the keys 0 and 2.
            if (pending != null) (children ??= new())[i] = pending;
        }
        if (children != null) MergeData(ChildDataKey, children);
    }

    public void OnDeserializeData(Dictionary<byte, object?> data)
    {
        // A key that is missing leaves that part's target and any running approach as they are.
        if (data.TryGetValue((byte)SerializeDataType.Postion, out var p)) posistion.OnNetworkDeserializeData(p);
        if (data.TryGetValue((byte)SerializeDataType.Rotation, out var r)) rotation.OnNetworkDeserializeData(r);
        if (data.TryGetValue((byte)SerializeDataType.Scale, out var s)) scale.OnNetworkDeserializeData(s);
        if (!data.TryGetValue(ChildDataKey, out var c) || c is not IDictionary children) return;
        foreach (DictionaryEntry entry in children)
        {
            // An index with no child here is skipped, and the remaining entries are still applied.
            if (entry.Key is not int index || index < 0 || index >= listChild.Count) continue;
            if (entry.Value is Dictionary<byte, object?> childMap && listChild[index]) listChild[index].OnDeserializeChildData(childMap);
        }
    }
}
