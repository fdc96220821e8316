/*
 * Lets a part below a networked object stream its own transform without an identity of its own.
 * Awake finds the parent view and registers with it; Update then advances the three values, which
 * leave their changes in childData. The parent collects these in its LateUpdate and passes
 * received data back through OnDeserializeChildData.
 */
using Engine;

namespace Tarnel;

/// <summary>
/// Streams the local transform of <see cref="syncObject"/> (its own object when not set) through the first
/// <see cref="TarnelTransformView"/> at or above its object; without one it stays inert.
/// </summary>
public sealed class TarnelTransformChildView : TarnelComponent
{
    public SceneObject? syncObject;
    public TarnelTransformPosition posistion = new();
    public TarnelTransformRotation rotation = new();
    public TarnelTransformScale scale = new();

    [NonSerialized] private TarnelNetworkIdentity? _networkView;
    [NonSerialized] private TarnelTransformView? _parentView;
    /// <summary>
    /// Changes not yet collected by the parent; null when there are none.
    /// </summary>
    [NonSerialized] private Dictionary<byte, object?>? childData;

    public TarnelTransformView? ParentView => _parentView;

    protected override void Awake()
    {
        // The search starts at this object itself, so a view on the same object is found first.
        for (var t = Transform; t != null; t = t.Parent)
        {
            _parentView = t.SceneObject.GetComponent<TarnelTransformView>();
            if (_parentView != null) break;
        }
        if (_parentView == null)
        {
            Log.Warning("Can't find TarnelTransformView");
            return;
        }
        _networkView = _parentView.GetComponent<TarnelNetworkIdentity>();
        posistion ??= new TarnelTransformPosition();
        rotation ??= new TarnelTransformRotation();
        scale ??= new TarnelTransformScale();
        posistion.Init(_networkView, this);
        rotation.Init(_networkView, this);
        scale.Init(_networkView, this);
        // The place in the parent's list is this child's key in messages, so children must
        // register in the same order on every client.
        _parentView.Register(this);
    }

    private Transform Target => syncObject ? syncObject!.Transform : Transform;

    protected override void Update()
    {
        if (_parentView == null || !_networkView || _networkView!.NetworkId <= 0) return;
        var t = Target;
        if (posistion.SynchronizeEnabled) t.LocalPosition = posistion.Advance(t.LocalPosition);
        if (rotation.SynchronizeEnabled) t.LocalRotation = rotation.Advance(t.LocalRotation);
        if (scale.SynchronizeEnabled) t.LocalScale = scale.Advance(t.LocalScale);
    }

    internal void MergeData(byte key, object value) => (childData ??= new Dictionary<byte, object?>())[key] = value;

    /// <summary>
    /// Hands the map over and forgets it, so the next change starts a new one and the map in the
    /// message is no longer written to.
    /// </summary>
    internal Dictionary<byte, object?>? TakeChildData()
    {
        var data = childData;
        childData = null;
        return data;
    }

    public void OnDeserializeChildData(Dictionary<byte, object?> data)
    {
        // Without a parent the three parts were never initialized.
        if (_parentView == null) return;
        if (data.TryGetValue((byte)SerializeDataType.Postion, out var p)) posistion.OnNetworkDeserializeData(p);
        if (data.TryGetValue((byte)SerializeDataType.Rotation, out var r)) rotation.OnNetworkDeserializeData(r);
        if (data.TryGetValue((byte)SerializeDataType.Scale, out var s)) scale.OnNetworkDeserializeData(s);
    }
}
