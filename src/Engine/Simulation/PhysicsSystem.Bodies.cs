/*
 * Keeps the simulated world in line with the components: it creates and removes bodies, and
 * attaches a collider either to the body of the nearest Rigidbody at or above it or to a static
 * body of its own. Registration only marks a collider dirty. Flush later attaches it, describes
 * its size and place in a ShapeKey and rebuilds the shapes when that key has changed. Shape
 * changes set MassDirty, and Flush works out the mass after it has gone through the colliders.
 * Detach and Rebuild keep the _owners map, from shape id to collider, in step with the shapes.
 */
using System.Numerics;
using Engine.Platform;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Simulation;

// Bodies and shapes: registration of rigidbodies, colliders and cloth nets, body settings and mass, and attaching colliders to their simulated bodies.
public sealed partial class PhysicsSystem
{
    internal void AddCollider(Collider c)
    {
        if (_shutdown || c._step.InWorld) return;
        c._system = this;
        c._step.InWorld = true;
        c._step.Dirty = true;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._step.InWorld) return;
        // The flag is cleared even during shutdown, when the world itself is left alone.
        c._step.InWorld = false;
        if (_shutdown) return;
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
        // Matches are gathered in _closing first, so that neither collection is changed while it
        // is being enumerated.
        foreach (var pair in _triggers)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _closing.Add(pair);
        foreach (var pair in _closing)
        {
            _triggers.Remove(pair);
            _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, A = pair.A, B = pair.B });
        }
        _closing.Clear();
        foreach (var (pair, _) in _contacts)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _closing.Add(pair);
        foreach (var pair in _closing)
        {
            // The stored event of the last contact supplies the exit's point, normal and velocity.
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
        b.Damping = (0, 0);
        var t = rb.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        // Must be set before the two calls below, since ApplySettings and UpdateMass return at
        // once while _body is null.
        rb._body = b;
        _bodies.Add(rb);
        ApplySettings(rb, teleport: true);
        UpdateMass(rb);
        // Colliders below may hang on static bodies or on a body further up. Marking them dirty
        // makes the next Flush look for their nearest Rigidbody again.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (c._step.InWorld) c._step.Dirty = true;
        // Done last, because ApplySettings would wake the body again.
        if (rb._step.SleepRequested) { rb._step.SleepRequested = false; b.SetActivationState(false); }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb._body;
        if (b == null) return;
        if (_shutdown) { rb._body = null; return; }
        // Saved so that a later AddBody, which teleports through ApplySettings, gives the new body
        // the same velocities.
        rb._step.Velocity = b.Velocity;
        rb._step.AngularVelocity = b.AngularVelocity;
        // Detach takes shapes off the body, so it has to run before the body leaves the world. The
        // dirty mark has the next Flush find another Rigidbody or make a static body.
        foreach (var c in _colliders)
            if (ReferenceEquals(c._step.Rigidbody, rb)) { Detach(c); c._step.Dirty = true; }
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
            b.Velocity = rb._step.Velocity;
            b.AngularVelocity = rb._step.AngularVelocity;
            // The remembered poses are set to the new one, so the next SyncPose sees no change and
            // does not move the body again. Clearing Synced drops a sweep start saved before the
            // teleport.
            rb._step.WrittenPosition = t.Position;
            rb._step.WrittenRotation = t.Rotation;
            rb._step.KinematicPosition = t.Position;
            rb._step.KinematicRotation = t.Rotation;
            rb._step.MassDirty = true;
            rb._step.Synced = false;
        }
        if (!b.IsActive) b.SetActivationState(true);
    }

    /// <summary>
    /// Starts with every axis free and takes one away per flag: FreezePositionY alone leaves X and
    /// Z movement and all rotation.
    /// </summary>
    private static MotionAxes Axes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>
    /// Takes the inertia from the body's shapes if it can. A body with any triangle shape, or one
    /// whose shapes make the calculation throw, gets a sphere's inertia instead. Kinematic bodies
    /// are left as they are.
    /// </summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb._step.MassDirty = false;
        var b = rb._body;
        if (b == null || rb.IsKinematic) return;
        bool triangles = false;
        foreach (var s in b.Shapes)
            if (s is TriangleShape) { triangles = true; break; }
        if (!triangles)
        {
            try { b.SetMassInertia(rb.Mass); return; }
            catch (Exception e) { Debug.LogWarning($"Rigidbody '{rb.Name}': inertia of its shapes failed ({e.Message}); using a sphere's."); }
        }
        // A solid sphere's inertia is 2/5 of mass times radius squared, here with a radius of 0.5:
        // a mass of 10 gives 0.4 * 10 * 0.25 = 1.
        float i = 0.4f * rb.Mass * 0.25f;
        var inertia = JSymmetricMatrix.CreateScale(i, i, i);
        b.SetMassInertia(inertia, rb.Mass, false);
    }

    // ---- collider attachment ----

    private static Rigidbody? FindRigidbody(Collider c)
    {
        // Climbs from the collider's own object to the root, so the nearest Rigidbody wins. One
        // without a simulated body is passed over, and null means the collider stands alone.
        for (var t = c.Transform; t is not null; t = t._parent)
            foreach (var comp in t._owner._components)
                if (comp is Rigidbody rb && rb._body != null && !rb._destroyed) return rb;
        return null;
    }

    /// <summary>
    /// Undoes Attach and Rebuild. A static body owned by the collider is removed whole, so its
    /// shapes need no separate removal; a Rigidbody's body stays and is only marked for a new mass.
    /// Clearing Built forces a rebuild after the next attachment.
    /// </summary>
    private void Detach(Collider c)
    {
        var host = c._step.Host;
        if (host != null)
        {
            foreach (var s in c._step.Shapes)
            {
                _owners.Remove(s.ShapeId);
                if (!c._step.OwnsHost) host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (c._step.OwnsHost) _world.Remove(host);
            else if (c._step.Rigidbody != null) c._step.Rigidbody._step.MassDirty = true;
        }
        c._step.Shapes.Clear();
        c._step.Host = null;
        c._step.Rigidbody = null;
        c._step.OwnsHost = false;
        c._step.Built = false;
    }

    private void Attach(Collider c)
    {
        c._step.Dirty = false;
        var rb = FindRigidbody(c);
        // The host still fits if the search gives the same answer as before, which includes null
        // both times for a collider on its own static body. The shapes are then kept.
        if (c._step.Host != null && ReferenceEquals(rb, c._step.Rigidbody)) return;
        Detach(c);
        if (rb != null)
        {
            // No shapes are added here. Detach has cleared Built, so Flush goes on to Rebuild.
            c._step.Host = rb._body;
            c._step.Rigidbody = rb;
            rb._step.MassDirty = true;
        }
        else
        {
            var host = _world.CreateRigidBody();
            host.Tag = c;
            host.MotionType = MotionType.Static;
            var t = c.Transform;
            c._step.HostPosition = t.Position;
            c._step.HostRotation = t.Rotation;
            host.Position = c._step.HostPosition;
            host.Orientation = c._step.HostRotation;
            c._step.Host = host;
            c._step.OwnsHost = true;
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
            if (c._step.Dirty) Attach(c);
            var host = c._step.Host;
            if (host == null) continue;
            var t = c.Transform;
            // The key holds what the shapes are built from. For a collider on its own static body,
            // position and rotation stay zero and identity, because the body carries the pose;
            // moving it needs no rebuild.
            ShapeKey key = default;
            key.Rotation = Quaternion.Identity;
            if (c._step.OwnsHost)
            {
                var p = t.Position;
                var q = t.Rotation;
                if (p != c._step.HostPosition || q != c._step.HostRotation)
                {
                    // A pose that is not finite is kept out of the world, and the body stays where
                    // it was.
                    if (IsFinite(p) && IsFinite(q))
                    {
                        host.Position = p;
                        host.Orientation = q;
                    }
                    c._step.HostPosition = p;
                    c._step.HostRotation = q;
                }
            }
            else if (!ReferenceEquals(c._step.Rigidbody!.SceneObject, c.SceneObject))
            {
                // composed from the local values, so the pose stays bit-identical while nothing moves locally
                var bt = c._step.Rigidbody.Transform;
                // Carries the collider's origin up level by level: scale, turn, then shift. With a
                // collider at local (1,0,0) under an unturned object of scale 2 at (0,1,0), pos
                // goes from zero to (1,0,0) and then to (2,1,0).
                Vector3 pos = Vector3.Zero;
                Quaternion rot = Quaternion.Identity;
                var x = t;
                for (; x is not null && !ReferenceEquals(x, bt); x = x._parent)
                {
                    pos = Vector3.Transform(pos * x.LocalScale, x.LocalRotation) + x.LocalPosition;
                    rot = x.LocalRotation * rot;
                }
                if (x is null)
                {
                    // moved out of the body's hierarchy: attach anew
                    Attach(c);
                    // Steps back so that the same collider passes through the loop again with its
                    // new host.
                    i--;
                    continue;
                }
                // The simulated body has a pose but no scale, so its transform's scale is worked
                // into the offset.
                key.Position = pos * bt.LossyScale;
                key.Rotation = rot;
            }
            c.Describe(Collider.Abs(t.LossyScale), ref key);
            if (!c._step.Built || !key.Equals(c._step.Key)) Rebuild(c, key);
            if (c._step.OwnsHost)
            {
                host.Friction = c.Friction;
                host.Restitution = c.Bounciness;
            }
        }
        // Bodies come after the colliders, so mass is worked out once from the finished set of
        // shapes.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._step.MassDirty) UpdateMass(rb);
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
            // A requested move or a pose that is not finite leaves the body alone.
            if (rb._step.MovePosition.HasValue || rb._step.MoveRotation.HasValue || !IsFinite(p) || !IsFinite(q)) return;
            if (p == rb._step.KinematicPosition && q == rb._step.KinematicRotation) return; // where the last step took it
            if (p == (Vector3)b.Position && q == (Quaternion)b.Orientation) return;
            // Only the first write while Synced is clear saves the start. If the transform goes
            // from 0 to 1 and then to 3, with a sync after both moves, SyncedFrom stays 0.
            if (!rb._step.Synced) { rb._step.SyncedFrom = b.Position; rb._step.SyncedFromRotation = b.Orientation; rb._step.Synced = true; }
            b.Position = p;
            b.Orientation = q;
            PoseWrites++;
        }
        else if (p != rb._step.WrittenPosition || q != rb._step.WrittenRotation)
        {
            // The transform differs from the recorded pose, so it overrides the simulated one.
            // Velocity is left as it is, and recording the pose stops the next sync from writing
            // it again.
            b.Position = p;
            b.Orientation = q;
            rb._step.WrittenPosition = p;
            rb._step.WrittenRotation = q;
            if (!b.IsActive) b.SetActivationState(true);
        }
    }

    private void Rebuild(Collider c, ShapeKey key)
    {
        var host = c._step.Host!;
        foreach (var s in c._step.Shapes)
        {
            _owners.Remove(s.ShapeId);
            // Preserve leaves the mass alone on each single change; MassDirty below has UpdateMass
            // do that work once per body.
            host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._step.Shapes.Clear();
        try
        {
            c.BuildShapes(c._step.Shapes, Collider.Abs(c.Transform.LossyScale), key.Position, key.Rotation);
        }
        catch (Exception e)
        {
            Debug.LogException(e, c);
            // Drops a half-filled list, so the collider has no shapes rather than some of them.
            c._step.Shapes.Clear();
        }
        foreach (var s in c._step.Shapes)
        {
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
            _owners[s.ShapeId] = c;
        }
        // Stored even after a failed build, so the same failure is not repeated and logged on
        // every Flush; a changed key tries again.
        c._step.Key = key;
        c._step.Built = true;
        if (c._step.Rigidbody is { } rb)
        {
            rb._step.MassDirty = true;
            // Friction and bounce are set on the body as a whole, so among several colliders on
            // one body the last rebuilt decides.
            host.Friction = c.Friction;
            host.Restitution = c.Bounciness;
            if (!host.IsActive) host.SetActivationState(true);
        }
    }
}
