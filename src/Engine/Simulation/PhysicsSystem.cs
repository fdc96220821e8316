using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Simulation;

/// <summary>
/// The physics world. Each fixed step (scaled time) it pushes transform changes into the world, steps it,
/// writes dynamic bodies back to their transforms and sends the trigger and collision callbacks of the step.
/// Cloth nets are simulated once per frame after LateUpdate.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Contacts separated by more than this are not reported as touching.</summary>
    private const float ContactSlop = 0.01f;

    /// <summary>A kinematic body moving faster than this (units per second) is teleported instead of swept.</summary>
    private const float TeleportSpeed = 200f;

    /// <summary>How far a kinematic body's integrated pose may lie from its target before it is put on it.</summary>
    private const float KinematicDrift = 1e-5f;

    /// <summary>Below this speed (units per second) and <see cref="RestSpin"/> a touching body is brought to rest.</summary>
    private const float RestSpeed = 0.1f;
    private const float RestSpin = 1f;

    /// <summary>What a crawling body keeps of its motion per 1/60 s.</summary>
    private const float RestDamping = 0.85f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ClothNet> _cloths = new();
    private readonly Dictionary<ulong, Collider> _owners = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<(float time, PhysicsPair pair, PhysicsEventKind kind)> _swept = new();
    private readonly HashSet<PhysicsPair> _sweptPairs = new();
    private readonly List<PhysicsPair> _closing = new();
    private HashSet<PhysicsPair> _triggers = new(), _lastTriggers = new();
    private readonly HashSet<PhysicsPair> _ordered = new();
    private Dictionary<PhysicsPair, PhysicsEvent> _contacts = new(), _lastContacts = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Component> _receivers = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayTriggers;
    private bool _shutdown;

    static PhysicsSystem()
    {
        Logger.Listener = static (level, message) =>
        {
            if (level == Logger.LogLevel.Error) Debug.LogError("Physics: " + message);
            else if (level == Logger.LogLevel.Warning) Debug.LogWarning("Physics: " + message);
        };
    }

    public PhysicsSystem()
    {
        _world = new World
        {
            Gravity = Physics.Gravity,
            BroadPhaseFilter = new LayerFilter(this),
        };
        _rayFilter = RayFilter;
    }

    /// <summary>After the other systems, so cloth sees the transforms of the frame.</summary>
    public override int Order => 100;

    public int RigidbodyCount => _bodies.Count;

    /// <summary>Times a body's pose was set from outside the step (each moves all its shapes in the broad phase).</summary>
    public int PoseWrites { get; private set; }
    public int ColliderCount => _colliders.Count;
    public int ClothCount => _cloths.Count;

    // ---- frame ----

    public override void LateUpdate()
    {
        if (_shutdown) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;
        for (int i = 0; i < _cloths.Count; i++)
        {
            var cloth = _cloths[i];
            try { cloth.Simulate(dt); }
            catch (Exception e) { Debug.LogException(e, cloth); }
        }
    }

    public override void Shutdown()
    {
        if (_shutdown) return;
        _shutdown = true;
        foreach (var c in _colliders)
        {
            c._step.Shapes.Clear();
            c._step.Host = null;
            c._step.Rigidbody = null;
            c._step.InWorld = false;
        }
        foreach (var rb in _bodies) rb._body = null;
        _colliders.Clear();
        _bodies.Clear();
        _cloths.Clear();
        _owners.Clear();
        _world.Dispose();
    }

    /// <summary>Drops pairs that never collide: triggers (they are found separately) and ignored layer pairs.</summary>
    private sealed class LayerFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (!system._owners.TryGetValue(a.ShapeId, out var ca) || !system._owners.TryGetValue(b.ShapeId, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return Physics.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
