/*
 * Bridges scene components and a Jitter2 world. Colliders, bodies and cloths register here; Flush
 * then attaches each dirty collider to the nearest Rigidbody above it, or to a static host body of
 * its own, and rebuilds its shapes when their key changes. FixedStep runs in a fixed order: Flush,
 * BeforeStep, the world's step, AfterStep, FindTriggers, FindContacts, Dispatch. Queries call
 * Flush first so they see transforms moved since the last step. _owners maps shape ids back to
 * colliders and is used by filters, queries and event search. After Shutdown, registration,
 * stepping and queries do nothing.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// The physics world. Each fixed step (scaled time) it pushes transform changes into the world, steps it,
/// writes dynamic bodies back to their transforms and sends the trigger and collision callbacks of the step.
/// Cloth nets are simulated once per frame after LateUpdate.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>Contacts separated by more than this are not reported as touching.</summary>
    private const float ContactSlop = 0.01f;

    /// <summary>A kinematic body moving faster than this (units per second) is teleported instead of swept.</summary>
    private const float TeleportSpeed = 200f;

    /// <summary>How far a kinematic body's integrated pose may lie from its target before it is put on it.</summary>
    private const float KinematicDrift = 1e-5f;

    /// <summary>Below this speed (units per second) and <see cref="RestSpin"/> a touching body is brought to rest.</summary>
    private const float RestSpeed = 0.1f;
    /// <summary>
    /// In radians per second; speed and spin must both be under their limits before the extra
    /// damping applies.
    /// </summary>
    private const float RestSpin = 1f;

    /// <summary>What a crawling body keeps of its motion per 1/60 s.</summary>
    private const float RestDamping = 0.85f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ClothNet> _cloths = new();
    /// <summary>
    /// Keyed by ShapeId. Rebuild adds the entries and Detach and Rebuild remove them, so they must
    /// change together with a collider's _shapes.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _owners = new();
    /// <summary>
    /// Scratch list shared by the trigger search, the sweeps and the queries; each use clears it
    /// first, so its content must not be kept across calls.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<(float time, PhysicsPair pair, PhysicsEventKind kind)> _swept = new();
    private readonly HashSet<PhysicsPair> _sweptPairs = new();
    /// <summary>
    /// Holds the pairs CloseOpenPairs is about to remove, because a set or dictionary can't be
    /// changed freely while it is enumerated.
    /// </summary>
    private readonly List<PhysicsPair> _closing = new();
    /// <summary>
    /// The overlaps of this step and the step before; comparing the two sets tells enter, stay and
    /// exit apart.
    /// </summary>
    private HashSet<PhysicsPair> _triggers = new(), _lastTriggers = new();
    /// <summary>
    /// Pairs already reported by the sweep in this step, so that the set comparison doesn't report
    /// them again.
    /// </summary>
    private readonly HashSet<PhysicsPair> _ordered = new();
    /// <summary>
    /// Keyed by pair, with the event data kept so that an exit can still give the last known point,
    /// normal and velocity.
    /// </summary>
    private Dictionary<PhysicsPair, PhysicsEvent> _contacts = new(), _lastContacts = new();
    /// <summary>
    /// Filled by the find methods and by CloseOpenPairs, emptied by Dispatch; exits queued between
    /// steps wait here for the next one.
    /// </summary>
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Component> _receivers = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// This and _rayTriggers carry a query's mask and trigger choice to Accepts, because the tree's
    /// filter callback is handed just the proxy. Set both before each query.
    /// </summary>
    private int _rayMask;
    private bool _rayTriggers;
    private bool _shutdown;

    /// <summary>
    /// The logger's listener is static, so it is installed once for the type and not per system;
    /// levels other than error and warning are dropped.
    /// </summary>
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
        // The delegate is made once and kept, so a raycast doesn't allocate a new one.
        _rayFilter = RayFilter;
    }

    /// <summary>After the other systems, so cloth sees the transforms of the frame.</summary>
    public override int Order => 100;

    public int RigidbodyCount => _bodies.Count;

    /// <summary>Times a body's pose was set from outside the step (each moves all its shapes in the broad phase).</summary>
    internal int PoseWrites { get; private set; }
    public int ColliderCount => _colliders.Count;
    public int ClothCount => _cloths.Count;

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        // Registration just marks the collider dirty; its host body and shapes are made by the
        // next Flush, when its hierarchy and size are read.
        if (_shutdown || c._inWorld) return;
        c._system = this;
        c._inWorld = true;
        c._dirty = true;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        // _inWorld makes a second call harmless, and it is cleared even after shutdown.
        if (!c._inWorld) return;
        c._inWorld = false;
        if (_shutdown) return;
        // Open pairs are closed before the collider is detached, while its _rigidbody and shapes
        // are still in place.
        CloseOpenPairs(c);
        Detach(c);
        _colliders.Remove(c);
    }

    /// <summary>
    /// A collider leaving the world (disabled, deactivated, destroyed) ends its open trigger and collision pairs:
    /// their exits go out with the next dispatch, and a later overlap is a new enter.
    /// </summary>
    private void CloseOpenPairs(Collider c)
    {
        foreach (var pair in _triggers)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _closing.Add(pair);
        foreach (var pair in _closing)
        {
            // Taking the pair out of _triggers keeps the next FindTriggers from seeing it as a
            // lost overlap and sending a second exit.
            _triggers.Remove(pair);
            _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, A = pair.A, B = pair.B });
        }
        _closing.Clear();
        foreach (var (pair, _) in _contacts)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _closing.Add(pair);
        foreach (var pair in _closing)
        {
            // Reuses the stored contact, so the exit carries the point, normal and velocity of the
            // last step that touched.
            var ev = _contacts[pair];
            ev.Kind = PhysicsEventKind.CollisionExit;
            _events.Add(ev);
            _contacts.Remove(pair);
        }
        _closing.Clear();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_shutdown || rb._body != null) return;
        rb._system = this;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        // The library's own damping is turned off because BeforeStep applies Drag and AngularDrag
        // itself.
        b.Damping = (0, 0);
        var t = rb.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb._body = b;
        _bodies.Add(rb);
        ApplySettings(rb, teleport: true);
        UpdateMass(rb);
        // Colliders on this object and below may now belong to this body and not to a static host
        // or a body higher up; marking them dirty makes Flush decide again.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (c._inWorld) c._dirty = true;
        // Comes last, because ApplySettings wakes the body and would undo an earlier request to
        // sleep.
        if (rb._sleepRequested) { rb._sleepRequested = false; b.SetActivationState(false); }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb._body;
        if (b == null) return;
        // The world has been disposed by then, so the reference is dropped without touching the
        // body.
        if (_shutdown) { rb._body = null; return; }
        // Saved on the component, so that adding the body again through ApplySettings restores its
        // motion.
        rb._velocity = b.Velocity;
        rb._angularVelocity = b.AngularVelocity;
        // Shapes must leave the body before it is removed. Marked dirty, the colliders find
        // another body or get a static host at the next Flush.
        foreach (var c in _colliders)
            if (ReferenceEquals(c._rigidbody, rb)) { Detach(c); c._dirty = true; }
        _world.Remove(b);
        rb._body = null;
        _bodies.Remove(rb);
    }

    internal void AddCloth(ClothNet cloth)
    {
        if (!_shutdown && !_cloths.Contains(cloth)) _cloths.Add(cloth);
    }

    internal void RemoveCloth(ClothNet cloth) => _cloths.Remove(cloth);

    /// <summary>Motion type, gravity, axes and sweeping from the component; a teleport also takes the transform's pose.</summary>
    internal void ApplySettings(Rigidbody rb, bool teleport)
    {
        var b = rb._body;
        if (b == null || _shutdown) return;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        // speculative contacts for every dynamic body: without them a resting body sinks by the solver's slop (1 cm)
        b.EnableCcd = rb.ContinuousCollision || !rb.IsKinematic;
        b.AllowedMotion = Axes(rb.Constraints);
        if (teleport)
        {
            var t = rb.Transform;
            b.Position = t.Position;
            b.Orientation = t.Rotation;
            // The velocities come from the component's stored fields, not from what the body has
            // at this moment.
            b.Velocity = rb._velocity;
            b.AngularVelocity = rb._angularVelocity;
            // Both records of the last known pose are set to the transform, so the next step sees
            // no outside change and doesn't move the body a second time.
            rb._writtenPosition = t.Position;
            rb._writtenRotation = t.Rotation;
            rb._kinematicPosition = t.Position;
            rb._kinematicRotation = t.Rotation;
            rb._massDirty = true;
            // Drops a start pose remembered by SyncPose; otherwise the next step would put a
            // kinematic body back to where it was before the teleport.
            rb._synced = false;
        }
        // A sleeping body would not react to new settings such as gravity, so it is woken.
        if (!b.IsActive) b.SetActivationState(true);
    }

    private static MotionAxes Axes(RigidbodyConstraints c)
    {
        // Starts with all six axes free and clears one bit for each frozen axis.
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    private void UpdateMass(Rigidbody rb)
    {
        rb._massDirty = false;
        var b = rb._body;
        // A kinematic body is moved by set velocities and not by forces, so its mass isn't
        // computed.
        if (b == null || rb.IsKinematic) return;
        // Triangle shapes are surfaces without volume, so one of them sends the whole body to the
        // fallback inertia below.
        bool triangles = false;
        foreach (var s in b.Shapes)
            if (s is TriangleShape) { triangles = true; break; }
        if (!triangles)
        {
            try { b.SetMassInertia(rb.Mass); return; }
            catch (Exception e) { Debug.LogWarning($"Rigidbody '{rb.Name}': inertia of its shapes failed ({e.Message}); using a sphere's."); }
        }
        // The inertia of a solid sphere, 2/5 * m * r * r, with radius 0.5: a mass of 10 gives 0.4
        // * 10 * 0.25 = 1 on each axis.
        float i = 0.4f * rb.Mass * 0.25f;
        var inertia = JSymmetricMatrix.CreateScale(i, i, i);
        b.SetMassInertia(inertia, rb.Mass, false);
    }

    // ---- collider attachment ----

    private static Rigidbody? FindRigidbody(Collider c)
    {
        // Starts at the collider's own object, so the nearest body wins; a Rigidbody without a
        // body in the world is passed over and the search goes on upwards.
        for (var t = c.Transform; t is not null; t = t._parent)
            foreach (var comp in t._owner._components)
                if (comp is Rigidbody rb && rb._body != null && !rb._destroyed) return rb;
        return null;
    }

    private void Detach(Collider c)
    {
        var host = c._host;
        if (host != null)
        {
            foreach (var s in c._shapes)
            {
                _owners.Remove(s.ShapeId);
                // Shapes on a shared body are taken off one by one with the mass left alone; a
                // host of the collider's own is removed whole just below.
                if (!c._ownsHost) host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            // Losing shapes changes a Rigidbody's inertia, so it is marked for UpdateMass; a
            // static host needs no such step.
            if (c._ownsHost) _world.Remove(host);
            else if (c._rigidbody != null) c._rigidbody._massDirty = true;
        }
        c._shapes.Clear();
        c._host = null;
        c._rigidbody = null;
        c._ownsHost = false;
        // Forces a rebuild at the next Flush even if the shape key has stayed the same.
        c._built = false;
    }

    private void Attach(Collider c)
    {
        c._dirty = false;
        var rb = FindRigidbody(c);
        // The dirty flag may be set although the owner is unchanged; the host and its shapes then
        // stay as they are.
        if (c._host != null && ReferenceEquals(rb, c._rigidbody)) return;
        Detach(c);
        if (rb != null)
        {
            // Shapes aren't added here: Detach has cleared _built, so Flush goes on to Rebuild
            // with the new host.
            c._host = rb._body;
            c._rigidbody = rb;
            rb._massDirty = true;
        }
        else
        {
            var host = _world.CreateRigidBody();
            // Without a Rigidbody the collider gets a static body at its own world pose, so its
            // shapes need no offset.
            host.Tag = c;
            host.MotionType = MotionType.Static;
            var t = c.Transform;
            c._hostPosition = t.Position;
            c._hostRotation = t.Rotation;
            host.Position = c._hostPosition;
            host.Orientation = c._hostRotation;
            c._host = host;
            c._ownsHost = true;
        }
    }

    /// <summary>Brings every collider up to date with its component and transform (attachment, size, static pose).</summary>
    public void Flush() => Flush(syncPoses: true);

    /// <summary>
    /// Without <paramref name="syncPoses"/> bodies are left where the last step put them: the step about to run
    /// takes their transforms itself (<see cref="BeforeStep"/>), so each body moves once per step.
    /// </summary>
    private void Flush(bool syncPoses)
    {
        if (_shutdown) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._dirty) Attach(c);
            var host = c._host;
            if (host == null) continue;
            var t = c.Transform;
            ShapeKey key = default;
            key.Rotation = Quaternion.Identity;
            if (c._ownsHost)
            {
                var p = t.Position;
                var q = t.Rotation;
                // Written just on a change, since moving a body updates its shapes in the broad
                // phase.
                if (p != c._hostPosition || q != c._hostRotation)
                {
                    // A pose that isn't finite is kept out of the world, but is still recorded
                    // below so it isn't tried again on each flush.
                    if (IsFinite(p) && IsFinite(q))
                    {
                        host.Position = p;
                        host.Orientation = q;
                    }
                    c._hostPosition = p;
                    c._hostRotation = q;
                }
            }
            else if (!ReferenceEquals(c._rigidbody!.SceneObject, c.SceneObject))
            {
                // composed from the local values, so the pose stays bit-identical while nothing moves locally
                var bt = c._rigidbody.Transform;
                Vector3 pos = Vector3.Zero;
                Quaternion rot = Quaternion.Identity;
                var x = t;
                // Climbs from the collider to the body's transform and gathers the offset between
                // them, without going through world values that change as the body moves.
                for (; x is not null && !ReferenceEquals(x, bt); x = x._parent)
                {
                    // Scale, then rotate, then translate, the same order as Transform.LocalMatrix.
                    pos = Vector3.Transform(pos * x.LocalScale, x.LocalRotation) + x.LocalPosition;
                    rot = x.LocalRotation * rot;
                }
                if (x is null)
                {
                    // moved out of the body's hierarchy: attach anew
                    Attach(c);
                    // Handles the same collider again, now with the host that Attach has just
                    // found.
                    i--;
                    continue;
                }
                // Bodies carry no scale, so the body's world scale goes into the offset: a child
                // at local (1, 0, 0) under scale 2 sits at (2, 0, 0).
                key.Position = pos * bt.LossyScale;
                key.Rotation = rot;
            }
            // Adds the collider's own part to the key, so that one comparison covers both offset
            // and size.
            c.Describe(Collider.Abs(t.LossyScale), ref key);
            if (!c._built || !key.Equals(c._key)) Rebuild(c, key);
            // A host of its own can take the collider's friction and bounciness on each flush; a
            // shared body gets them in Rebuild.
            if (c._ownsHost)
            {
                host.Friction = c.Friction;
                host.Restitution = c.Bounciness;
            }
        }
        // Runs after all colliders are done, so a body that gained or lost several shapes has its
        // mass computed once.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._massDirty) UpdateMass(rb);
            if (syncPoses) SyncPose(rb);
        }
    }

    /// <summary>
    /// Puts a body at its transform's pose between steps, so queries see it there. A kinematic body keeps the pose
    /// it had so that the next step still sweeps it from there (<see cref="BeforeStep"/>).
    /// </summary>
    private void SyncPose(Rigidbody rb)
    {
        var b = rb._body!;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (rb.IsKinematic)
        {
            // A pending move request decides the next step's target, so the transform must not
            // move the body before then.
            if (rb._movePosition.HasValue || rb._moveRotation.HasValue || !IsFinite(p) || !IsFinite(q)) return;
            if (p == rb._kinematicPosition && q == rb._kinematicRotation) return; // where the last step took it
            if (p == (Vector3)b.Position && q == (Quaternion)b.Orientation) return;
            // Just the first sync after a step stores the start pose; with several queries between
            // steps, later ones would otherwise record a pose that was itself synced.
            if (!rb._synced) { rb._syncedFrom = b.Position; rb._syncedFromRotation = b.Orientation; rb._synced = true; }
            b.Position = p;
            b.Orientation = q;
            PoseWrites++;
        }
        else if (p != rb._writtenPosition || q != rb._writtenRotation)
        {
            b.Position = p;
            b.Orientation = q;
            rb._writtenPosition = p;
            rb._writtenRotation = q;
            if (!b.IsActive) b.SetActivationState(true);
        }
    }

    private void Rebuild(Collider c, ShapeKey key)
    {
        // Precondition: Attach has given the collider a host.
        var host = c._host!;
        foreach (var s in c._shapes)
        {
            // The ids go with the old shapes; new shapes get new entries below.
            _owners.Remove(s.ShapeId);
            host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
        try
        {
            c.BuildShapes(c._shapes, Collider.Abs(c.Transform.LossyScale), key.Position, key.Rotation);
        }
        catch (Exception e)
        {
            Debug.LogException(e, c);
            // Drops shapes made before the failure, so a half-built collider never reaches the
            // world.
            c._shapes.Clear();
        }
        foreach (var s in c._shapes)
        {
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
            _owners[s.ShapeId] = c;
        }
        // Also stored after a failed build, so the error is logged once for this key and not on
        // each flush; a changed key tries again.
        c._key = key;
        c._built = true;
        if (c._rigidbody is { } rb)
        {
            rb._massDirty = true;
            // A body has one friction and one bounciness for all its shapes, so the collider
            // rebuilt last sets them.
            host.Friction = c.Friction;
            host.Restitution = c.Bounciness;
            // The new shape may leave the body without support or in contact, so it must be
            // simulated again.
            if (!host.IsActive) host.SetActivationState(true);
        }
    }

    // ---- stepping ----

    public override void FixedStep(float dt)
    {
        // Written as !(dt > 0) so that NaN is refused along with zero and negative steps.
        if (_shutdown || !(dt > 0)) return;
        Flush(syncPoses: false);
        if (_world.Gravity != (JVector)Physics.Gravity) _world.Gravity = Physics.Gravity;
        // Turns transform changes, move requests and forces into body state; it has to run right
        // before the step, which then integrates them.
        BeforeStep(dt);
        _world.Step(dt, false);
        // Triggers and contacts are searched after the transforms are written, and callbacks go
        // out last, so they see the finished state of the step.
        AfterStep();
        FindTriggers();
        FindContacts();
        Dispatch();
    }

    private void BeforeStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // A query moved the body to its transform between steps; going back to the start
                // pose lets the velocity below cover the whole way, so bodies in its path are
                // pushed.
                if (rb._synced)
                {
                    b.Position = rb._syncedFrom;
                    b.Orientation = rb._syncedFromRotation;
                    PoseWrites++;
                }
                // A move request takes priority over the transform, separately for position and
                // rotation.
                var target = rb._movePosition ?? t.Position;
                var turn = rb._moveRotation ?? t.Rotation;
                // A target that isn't finite is replaced by the body's current pose, so it stands
                // still for this step.
                if (!IsFinite(target) || !IsFinite(turn)) { target = b.Position; turn = b.Orientation; }
                // The velocity that covers the distance in one step: 0.2 units in 0.02 s is 10
                // units per second.
                Vector3 v = (target - (Vector3)b.Position) / dt;
                Vector3 w = AngularVelocity(b.Orientation, turn, dt);
                // With dt 0.02 this means more than 4 units in one step; the body is put there
                // directly and gets no velocity, so it doesn't fling what it passes.
                if (v.LengthSquared() > TeleportSpeed * TeleportSpeed)
                {
                    b.Position = target;
                    b.Orientation = turn;
                    v = w = Vector3.Zero;
                }
                b.Velocity = v;
                b.AngularVelocity = w;
                if ((v != Vector3.Zero || w != Vector3.Zero) && !b.IsActive) b.SetActivationState(true);
                rb._kinematicPosition = target;
                rb._kinematicRotation = turn;
                // Just a body moved by request is written back to its transform in AfterStep;
                // otherwise the transform was the source of the target.
                rb._kinematicMoved = rb._movePosition.HasValue || rb._moveRotation.HasValue;
            }
            else
            {
                var p = t.Position;
                var q = t.Rotation;
                // _writtenPosition and _writtenRotation hold what the last step wrote, so a
                // difference means the transform was set by other code since.
                if (p != rb._writtenPosition || q != rb._writtenRotation)
                {
                    b.Position = p;
                    b.Orientation = q;
                    rb._writtenPosition = p;
                    rb._writtenRotation = q;
                    if (!b.IsActive) b.SetActivationState(true);
                }
                // Applied after the transform check, so a request wins when both were changed.
                if (rb._movePosition is { } mp) { b.Position = mp; if (!b.IsActive) b.SetActivationState(true); }
                if (rb._moveRotation is { } mr) { b.Orientation = mr; if (!b.IsActive) b.SetActivationState(true); }
                if (rb._force != Vector3.Zero)
                {
                    // Force 10 on mass 2 over 0.02 s adds 0.1 units per second. The sum is then
                    // cleared, so a lasting force must be added again for each step.
                    b.Velocity += (JVector)(rb._force * (dt / rb.Mass));
                    rb._force = Vector3.Zero;
                    if (!b.IsActive) b.SetActivationState(true);
                }
                if (b.IsActive)
                {
                    // through the raw data: the velocity setters would keep the body from ever falling asleep
                    ref var d = ref b.Data;
                    // Drag 2 with dt 0.02 keeps 0.96 of the velocity; the floor at 0 stops a large
                    // drag from turning the motion round.
                    if (rb.Drag > 0) d.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
                    if (rb.AngularDrag > 0) d.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
                    // a body crawling on what carries it comes to rest (and then sleeps) instead of creeping on
                    if (rb._touching && ((Vector3)d.Velocity).LengthSquared() < RestSpeed * RestSpeed
                        && ((Vector3)d.AngularVelocity).LengthSquared() < RestSpin * RestSpin)
                    {
                        // Raising to dt * 60 makes the loss depend on time and not on the step
                        // count: 0.85 for 1/60 s, about 0.82 for 0.02 s.
                        float k = MathF.Pow(RestDamping, dt * 60f);
                        d.Velocity *= k;
                        d.AngularVelocity *= k;
                    }
                }
            }
            // Requests last for one step, so they are cleared for both kinds of body.
            rb._synced = false;
            rb._movePosition = null;
            rb._moveRotation = null;
            // Taken after all pose writes, so FindSweptTriggers later measures just the motion of
            // the step and not a jump set from outside.
            rb._stepStart = b.Position;
        }
    }

    private static bool Drifted(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation; without the flip, equal poses with opposite signs would
        // count as drifted.
        if (Quaternion.Dot(a, b) < 0) b = -b;
        var d = a - b;
        return MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W))) > KinematicDrift;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // The turn that leads from one orientation to the other, expressed about world axes.
        var d = to * Quaternion.Conjugate(from);
        // A negative W stands for the long way round; the negated quaternion is the same turn
        // taken the short way, at most 180 degrees.
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // Too small a turn has no reliable axis, and the division below would magnify rounding.
        if (s < 1e-7f) return Vector3.Zero;
        // The vector part has length sin(angle / 2) and W is its cosine. A quarter turn gives 2 *
        // atan2(0.707, 0.707) = 1.571, or about 78.5 radians per second with dt 0.02.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // the step moved it by its velocity; put it on the target only when rounding has carried it off
                if (Vector3.DistanceSquared((Vector3)b.Position, rb._kinematicPosition) > KinematicDrift * KinematicDrift)
                {
                    b.Position = rb._kinematicPosition;
                    PoseWrites++;
                }
                if (Drifted((Quaternion)b.Orientation, rb._kinematicRotation))
                {
                    b.Orientation = rb._kinematicRotation;
                    PoseWrites++;
                }
                // The transform gets the exact target and not the body's integrated pose, so
                // rounding doesn't build up over many moves.
                if (rb._kinematicMoved)
                {
                    t.Position = rb._kinematicPosition;
                    t.Rotation = rb._kinematicRotation;
                }
                continue;
            }
            // A sleeping body hasn't moved, so its transform is left untouched.
            if (!b.IsActive) continue;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (!IsFinite(p) || !IsFinite(q) || !IsFinite(b.Velocity))
            {
                Debug.LogWarning($"Rigidbody '{rb.Name}' left the finite world; it is put back at rest.");
                // Goes back to the last pose recorded before this step, with no motion; the
                // transform isn't written and keeps its value.
                b.Position = rb._writtenPosition;
                b.Orientation = rb._writtenRotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            t.Position = p;
            t.Rotation = q;
            // Read back from the transform and not taken from p and q: under a parent the value
            // passes through local space and may come back slightly rounded, which the exact
            // comparison in the next step would take for an outside move.
            rb._writtenPosition = t.Position;
            rb._writtenRotation = t.Rotation;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // ---- triggers and contacts ----

    private bool Usable(Collider c) => c._inWorld && c._host != null && !c._destroyed;

    private void FindTriggers()
    {
        (_triggers, _lastTriggers) = (_lastTriggers, _triggers);
        // After the swap this is the set from two steps ago, reused to save an allocation.
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || !Usable(trigger)) continue;
            int layer = trigger.SceneObject.Layer;
            foreach (var ts in trigger._shapes)
            {
                _query.Clear();
                var box = ts.WorldBoundingBox;
                // The tree compares bounding boxes, so its results are candidates; Overlap below
                // decides on the real shapes.
                _world.DynamicTree.Query(_query, box);
                ref var td = ref ts.RigidBody.Data;
                for (int k = 0; k < _query.Count; k++)
                {
                    if (_query[k] is not RigidBodyShape os || ReferenceEquals(os.RigidBody, ts.RigidBody)) continue;
                    // Two triggers never form a pair here, and shapes without a known collider are
                    // skipped.
                    if (!_owners.TryGetValue(os.ShapeId, out var other) || other.IsTrigger || ReferenceEquals(other, trigger)) continue;
                    // At least one side needs a Rigidbody, so two static objects placed inside
                    // each other send nothing.
                    if (trigger._rigidbody == null && other._rigidbody == null) continue;
                    if (!Physics.LayersCollide(layer, other.SceneObject.Layer)) continue;
                    var pair = new PhysicsPair(trigger, other);
                    // Several shapes of one collider can meet the same trigger; one overlap is
                    // enough.
                    if (_triggers.Contains(pair)) continue;
                    ref var od = ref os.RigidBody.Data;
                    if (NarrowPhase.Overlap(ts, os, td.Orientation, od.Orientation, td.Position, od.Position))
                        _triggers.Add(pair);
                }
            }
        }
        // Needs both sets complete, since it uses them as the overlaps at the end and at the start
        // of the motion.
        FindSweptTriggers();
        // what a body's motion met in this step goes first, in the order met: stacked triggers crossed in one step
        // are entered and left in turn, each in this step
        _ordered.Clear();
        foreach (var (_, pair, kind) in _swept)
        {
            _ordered.Add(pair);
            _events.Add(new PhysicsEvent { Kind = kind, A = pair.A, B = pair.B });
        }
        // What the sweep hasn't reported is judged by membership: in both sets is a stay, just in
        // the new one an enter, just in the old one an exit.
        foreach (var pair in _triggers)
            if (!_ordered.Contains(pair))
                _events.Add(new PhysicsEvent { Kind = _lastTriggers.Contains(pair) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, A = pair.A, B = pair.B });
        foreach (var pair in _lastTriggers)
            if (!_triggers.Contains(pair) && !_ordered.Contains(pair)) // a side destroyed this frame is left too
                _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, A = pair.A, B = pair.B });
    }

    /// <summary>
    /// Times along each moving body's motion in this step what it met: triggers it newly overlaps (entered),
    /// and for continuous bodies also triggers it left (exited) and triggers it crossed without overlapping them
    /// at either end (entered and exited). <see cref="_swept"/> holds these in the order met; crossed pairs do
    /// not stay open.
    /// </summary>
    private void FindSweptTriggers()
    {
        _swept.Clear();
        _sweptPairs.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._body!;
            // Kinematic and sleeping bodies are left out; their trigger changes come from the set
            // comparison alone.
            if (rb.IsKinematic || !b.IsActive) continue;
            JVector end = b.Position;
            JVector move = end - (JVector)rb._stepStart;
            // Motion below 1e-4 units has no order worth timing.
            if (move.LengthSquared() < 1e-8f) continue;
            JVector start = rb._stepStart;
            JVector back = -move;
            ref var bd = ref b.Data;
            foreach (var bs in b.Shapes)
            {
                if (!_owners.TryGetValue(bs.ShapeId, out var mover) || mover.IsTrigger) continue;
                var box = bs.WorldBoundingBox;
                // The shape's box is at the end of the step; shifted back by the motion it gives
                // the start box, and the merged box encloses the straight path between them.
                var from = new JBoundingBox(box.Min - move, box.Max - move);
                JBoundingBox.CreateMerged(box, from, out var swept);
                _query.Clear();
                _world.DynamicTree.Query(_query, swept);
                for (int k = 0; k < _query.Count; k++)
                {
                    if (_query[k] is not RigidBodyShape ts || ReferenceEquals(ts.RigidBody, b)) continue;
                    if (!_owners.TryGetValue(ts.ShapeId, out var trigger) || !trigger.IsTrigger || !Usable(trigger)) continue;
                    if (!Physics.LayersCollide(trigger.SceneObject.Layer, mover.SceneObject.Layer)) continue;
                    var pair = new PhysicsPair(trigger, mover);
                    bool atEnd = _triggers.Contains(pair), atStart = _lastTriggers.Contains(pair);
                    // Overlapping at both ends is a plain stay, which FindTriggers reports.
                    if (atEnd && atStart) continue;
                    // A body without continuous collision gets timed enters here, but its exits
                    // are left to the set comparison.
                    if (!atEnd && !rb.ContinuousCollision) continue;
                    // With several shapes on a collider, the first one that yields a result
                    // settles the pair.
                    if (_sweptPairs.Contains(pair)) continue;
                    ref var td = ref ts.RigidBody.Data;
                    JVector still = JVector.Zero;
                    if (!atStart)
                    {
                        // Sweeps from the start in the end orientation, with time 0 to 1 over the
                        // step. If no touch is found, a pair that overlaps at the end still gets
                        // its enter in FindTriggers.
                        if (!NarrowPhase.Sweep(bs, ts, bd.Orientation, td.Orientation, start, td.Position, move, still,
                                out _, out _, out _, out float enter) || enter < 0 || enter > 1)
                            continue;
                        _swept.Add((enter, pair, PhysicsEventKind.TriggerEnter));
                    }
                    // An exit is added on top of the enter for a trigger that was crossed, so both
                    // go out in the same step.
                    if (!atEnd)
                    {
                        // swept back from the end, the first touch is where the body left
                        float leave = 1;
                        if (NarrowPhase.Sweep(bs, ts, bd.Orientation, td.Orientation, end, td.Position, back, still,
                                out _, out _, out _, out float t) && t >= 0 && t <= 1)
                            leave = 1 - t;
                        _swept.Add((leave, pair, PhysicsEventKind.TriggerExit));
                    }
                    _sweptPairs.Add(pair);
                }
            }
        }
        if (_swept.Count > 1) _swept.Sort(SweptOrder);
    }

    /// <summary>By time; at one time a pair's enter goes before its exit, and another pair's exit before an enter.</summary>
    private static readonly Comparison<(float time, PhysicsPair pair, PhysicsEventKind kind)> SweptOrder = static (x, y) =>
    {
        int c = x.time.CompareTo(y.time);
        if (c != 0 || x.kind == y.kind) return c;
        bool xExit = x.kind == PhysicsEventKind.TriggerExit;
        if (x.pair.Equals(y.pair)) return xExit ? 1 : -1;
        return xExit ? -1 : 1;
    };

    private void FindContacts()
    {
        (_contacts, _lastContacts) = (_lastContacts, _contacts);
        _contacts.Clear();
        // Reset before the contacts are read; BeforeStep of the next step uses the flag to decide
        // on the resting damping.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._touching = false;
        var span = _world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            // No contact point of this entry is in use, so the shapes aren't touching.
            if (used == 0) continue;
            if (!_owners.TryGetValue(cd.Key.Key1, out var c1) || !_owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            // Probe keeps the deepest of up to four points, and that one stands for the whole
            // contact; any first point beats negative infinity.
            float best = float.NegativeInfinity;
            Vector3 point = default, normal = default;
            if ((used & ContactData.MaskContact0) != 0) Probe(cd.Contact0, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact1) != 0) Probe(cd.Contact1, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact2) != 0) Probe(cd.Contact2, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact3) != 0) Probe(cd.Contact3, b1, b2, ref best, ref point, ref normal);
            // Speculative contacts exist before the shapes meet; a gap of 0.02 gives best = -0.02
            // and is dropped, while 0.005 still counts as touching.
            if (best < -ContactSlop) continue;
            Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
            // The lower InstanceId becomes A, so a pair has the same key in each step whichever
            // way the engine lists it. Swapping sides also flips the normal and the velocity.
            var e = c1.InstanceId < c2.InstanceId
                ? new PhysicsEvent { A = c1, B = c2, Point = point, Normal = normal, RelativeVelocity = v2 - v1 }
                : new PhysicsEvent { A = c2, B = c1, Point = point, Normal = -normal, RelativeVelocity = v1 - v2 };
            // Several shapes of the same two colliders can touch; the first entry found is kept
            // for the pair.
            _contacts.TryAdd(new PhysicsPair(e.A, e.B), e);
            if (c1._rigidbody is { } r1) r1._touching = true;
            if (c2._rigidbody is { } r2) r2._touching = true;
        }
        foreach (var (pair, e) in _contacts)
        {
            var ev = e;
            ev.Kind = _lastContacts.ContainsKey(pair) ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter;
            _events.Add(ev);
        }
        foreach (var (pair, e) in _lastContacts)
        {
            // Still touching, so it was already reported as a stay above.
            if (_contacts.ContainsKey(pair)) continue;
            var ev = e;
            ev.Kind = PhysicsEventKind.CollisionExit;
            _events.Add(ev);
        }
    }

    private static void Probe(in ContactData.Contact ct, in RigidBodyData b1, in RigidBodyData b2, ref float best, ref Vector3 point, ref Vector3 normal)
    {
        Vector3 p1 = b1.Position + ct.RelativePosition1;
        Vector3 p2 = b2.Position + ct.RelativePosition2;
        Vector3 n = ct.Normal;
        // Positive when body 1's point lies beyond body 2's along the normal, which is
        // penetration; negative is a gap.
        float pen = Vector3.Dot(p1 - p2, n);
        if (pen > best) { best = pen; point = (p1 + p2) * 0.5f; normal = n; }
    }

    // ---- dispatch ----

    private void Dispatch()
    {
        // Indexed with a live Count, because a callback can disable a collider and CloseOpenPairs
        // then adds exits, which go out in this same pass.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // The stored normal points from A to B and the velocity is B's minus A's, so each side
            // gets a normal pointing towards itself and the other's velocity relative to its own.
            Send(e.Kind, e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
            Send(e.Kind, e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
        }
        _events.Clear();
    }

    private void Send(PhysicsEventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Just the receiver is checked; the other side may be destroyed, so that the survivor
        // still gets its exit.
        if (self._destroyed) return;
        Collision? collision = null;
        SendTo(self.SceneObject, kind, other, point, normal, relativeVelocity, ref collision);
        var rb = self._rigidbody;
        // A collider on a child object also reports to the object of its body, and the test for
        // the same object prevents sending twice.
        if (rb != null && !rb._destroyed && !ReferenceEquals(rb.SceneObject, self.SceneObject))
            SendTo(rb.SceneObject, kind, other, point, normal, relativeVelocity, ref collision);
    }

    private void SendTo(SceneObject so, PhysicsEventKind kind, Collider other, Vector3 point, Vector3 normal, Vector3 rel, ref Collision? collision)
    {
        if (!so.ActiveInHierarchy) return;
        // Components are copied to the end of the shared list, so callbacks may add or remove
        // components; the start index keeps a nested call from disturbing the outer one's range.
        int start = _receivers.Count;
        _receivers.AddRange(so._components);
        for (int i = start; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // Checked for each component at its turn, since an earlier callback may have disabled
            // it.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit(other); break;
                    default:
                        int flag = kind switch
                        {
                            PhysicsEventKind.CollisionEnter => PhysicsCallbacks.CollisionEnter,
                            PhysicsEventKind.CollisionStay => PhysicsCallbacks.CollisionStay,
                            _ => PhysicsCallbacks.CollisionExit,
                        };
                        // Types that aren't marked for this callback are skipped before a
                        // Collision is created.
                        if ((PhysicsCallbacks.For(c.GetType()) & flag) == 0) break;
                        // Made for the first component that needs it and then shared by the other
                        // receivers on this side.
                        collision ??= new Collision(other, point, normal, rel);
                        if (kind == PhysicsEventKind.CollisionEnter) c.OnCollisionEnter(collision);
                        else if (kind == PhysicsEventKind.CollisionStay) c.OnCollisionStay(collision);
                        else c.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                // One failing callback is logged and the remaining components still get theirs.
                Debug.LogException(ex, c);
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    // ---- queries ----

    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);

    private bool Accepts(IDynamicTreeProxy proxy, out Collider collider)
    {
        collider = null!;
        // Shapes that no collider owns are never hit.
        if (proxy is not RigidBodyShape s || !_owners.TryGetValue(s.ShapeId, out var c)) return false;
        // Bit n of the mask admits layer n, so layer 3 needs 1 << 3 = 8.
        if ((_rayMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        collider = c;
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    private bool PrepareRay(Ray ray, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (_shutdown) return false;
        // Brings shapes and poses up to date, so a ray cast right after moving a transform sees
        // the new place.
        Flush();
        // A zero direction, an origin that isn't finite, or a distance that is zero, negative or
        // NaN counts as no hit.
        if (ray.Direction == Vector3.Zero || !IsFinite(ray.Origin) || !(maxDistance > 0)) return false;
        _rayMask = mask;
        _rayTriggers = HitsTriggers(q);
        return true;
    }

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, mask, q)) return false;
        // An infinite distance is passed on as the largest finite float.
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(ray.Origin, ray.Direction, max, _rayFilter, null, out var proxy, out var n, out var lambda)) return false;
        // The filter has already accepted this proxy; the second call fetches its collider.
        if (proxy is null || !Accepts(proxy, out var c) || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = Collider.SafeNormal(n), Distance = lambda, Collider = c };
        return true;
    }

    internal void RaycastAll(Ray ray, List<RaycastHit> hits, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!PrepareRay(ray, maxDistance, mask, q)) return;
        JVector origin = ray.Origin, dir = ray.Direction;
        _query.Clear();
        // This query takes no length limit, so the distance is checked against each shape's exact
        // hit below.
        _world.DynamicTree.Query(_query, origin, dir);
        foreach (var proxy in _query)
        {
            if (!Accepts(proxy, out var c)) continue;
            var s = (RigidBodyShape)proxy;
            if (!s.RayCast(origin, dir, out var n, out var lambda) || lambda > maxDistance) continue;
            var hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = Collider.SafeNormal(n), Distance = lambda, Collider = c };
            // One hit per collider: if several of its shapes are struck, the nearest replaces the
            // others.
            int at = hits.FindIndex(h => ReferenceEquals(h.Collider, c));
            if (at < 0) hits.Add(hit);
            else if (lambda < hits[at].Distance) hits[at] = hit;
        }
        // Sorts the caller's whole list, nearest first.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    internal int RaycastInto(Ray ray, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, mask, q);
        // The list is sorted, so when the array is too short the nearest hits are kept and the
        // rest dropped; the return value counts those written.
        int n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    internal void OverlapSphere(Vector3 center, float radius, List<Collider> result, int mask, QueryTriggerInteraction q)
    {
        // Radius 0 is allowed and tests a point; a negative or NaN radius fails the >= comparison.
        if (_shutdown || !IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius)) return;
        Flush();
        _rayMask = mask;
        _rayTriggers = HitsTriggers(q);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _query.Clear();
        _world.DynamicTree.Query(_query, box);
        JVector pos = center;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in _query)
        {
            // A collider already in the list is skipped, so several shapes of one collider add it
            // once.
            if (!Accepts(proxy, out var c) || result.Contains(c)) continue;
            var s = (RigidBodyShape)proxy;
            ref var d = ref s.RigidBody.Data;
            // The box query also finds shapes near the cube's corners, outside the sphere; this
            // exact test leaves them out.
            if (NarrowPhase.Overlap(sphere, s, identity, d.Orientation, pos, d.Position)) result.Add(c);
        }
    }

    // ---- frame ----

    public override void LateUpdate()
    {
        if (_shutdown) return;
        float dt = Time.DeltaTime;
        // No time passes in a paused frame, so the nets keep their shape.
        if (!(dt > 0)) return;
        for (int i = 0; i < _cloths.Count; i++)
        {
            var cloth = _cloths[i];
            // Caught per net, so one that fails doesn't stop the rest.
            try { cloth.Simulate(dt); }
            catch (Exception e) { Debug.LogException(e, cloth); }
        }
    }

    public override void Shutdown()
    {
        if (_shutdown) return;
        // Set first, so calls that arrive while objects are torn down find the system closed.
        _shutdown = true;
        foreach (var c in _colliders)
        {
            // References on the components are cleared before the world is disposed, so none of
            // them keeps a body of a dead world.
            c._shapes.Clear();
            c._host = null;
            c._rigidbody = null;
            c._inWorld = false;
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
            // Just pairs of rigid body shapes are let through.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            // A shape without a registered collider has no layer to test, so the pair is allowed.
            if (!system._owners.TryGetValue(a.ShapeId, out var ca) || !system._owners.TryGetValue(b.ShapeId, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return Physics.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
