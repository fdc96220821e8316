/*
 * Advances the physics world by one fixed step and keeps transforms and bodies in agreement around
 * it. BeforeStep turns transform changes, move requests and forces into body poses and velocities,
 * the world integrates them, and AfterStep copies the results back. Triggers and contacts are
 * gathered only then, and Dispatch comes last. Each body's _step carries the state between the
 * phases: requests are used up before the step, while the written pose lets the next step tell an
 * outside transform change from physics' own.
 */
using System.Numerics;
using Engine.Platform;
using Jitter2.LinearMath;

namespace Engine.Simulation;

// Stepping: transform changes pushed in before a step, the world stepped, dynamic bodies written back after it.
public sealed partial class PhysicsSystem
{
    public override void FixedStep(float dt)
    {
        // Rejects zero, negative and NaN dt; BeforeStep divides by dt to get kinematic velocities.
        if (_shutdown || !(dt > 0)) return;
        Flush(syncPoses: false);
        if (_world.Gravity != (JVector)Physics.Gravity) _world.Gravity = Physics.Gravity;
        BeforeStep(dt);
        _world.Step(dt, false);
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
                // Velocity is measured from the body's current pose, so a body already synced to
                // its transform goes back to where it came from; otherwise the distance would be
                // zero and it would push nothing.
                if (rb._step.Synced)
                {
                    b.Position = rb._step.SyncedFrom;
                    b.Orientation = rb._step.SyncedFromRotation;
                    PoseWrites++;
                }
                var target = rb._step.MovePosition ?? t.Position;
                var turn = rb._step.MoveRotation ?? t.Rotation;
                // A target that is not finite holds the body where it is, with zero velocity.
                if (!IsFinite(target) || !IsFinite(turn)) { target = b.Position; turn = b.Orientation; }
                Vector3 v = (target - (Vector3)b.Position) / dt;
                Vector3 w = AngularVelocity(b.Orientation, turn, dt);
                // With dt 0.02, a move of 3 units gives 150 units per second and is swept; 5 units
                // gives 250, above TeleportSpeed, so the body is placed directly and carries no
                // velocity into contacts.
                if (v.LengthSquared() > TeleportSpeed * TeleportSpeed)
                {
                    b.Position = target;
                    b.Orientation = turn;
                    v = w = Vector3.Zero;
                }
                b.Velocity = v;
                b.AngularVelocity = w;
                // Wakes the body only when it has to move, so a kinematic body at rest can stay
                // asleep.
                if ((v != Vector3.Zero || w != Vector3.Zero) && !b.IsActive) b.SetActivationState(true);
                rb._step.KinematicPosition = target;
                rb._step.KinematicRotation = turn;
                rb._step.KinematicMoved = rb._step.MovePosition.HasValue || rb._step.MoveRotation.HasValue;
            }
            else
            {
                var p = t.Position;
                var q = t.Rotation;
                // The comparison is exact: any difference from the pose last written means the
                // transform was changed elsewhere, and that change overrides the simulated pose.
                if (p != rb._step.WrittenPosition || q != rb._step.WrittenRotation)
                {
                    b.Position = p;
                    b.Orientation = q;
                    rb._step.WrittenPosition = p;
                    rb._step.WrittenRotation = q;
                    if (!b.IsActive) b.SetActivationState(true);
                }
                // Applied after the transform check, so a requested move wins over a transform
                // edit made before the same step.
                if (rb._step.MovePosition is { } mp) { b.Position = mp; if (!b.IsActive) b.SetActivationState(true); }
                if (rb._step.MoveRotation is { } mr) { b.Orientation = mr; if (!b.IsActive) b.SetActivationState(true); }
                if (rb._step.Force != Vector3.Zero)
                {
                    // Force becomes a velocity change of force * dt / mass: 10 on mass 2 over 0.02
                    // s adds 0.1. Clearing it afterwards makes each force last one step.
                    b.Velocity += (JVector)(rb._step.Force * (dt / rb.Mass));
                    rb._step.Force = Vector3.Zero;
                    if (!b.IsActive) b.SetActivationState(true);
                }
                if (b.IsActive)
                {
                    // through the raw data: the velocity setters would keep the body from ever falling asleep
                    ref var d = ref b.Data;
                    // Drag 2 over 0.02 s keeps 0.96 of the velocity; the clamp at zero stops a
                    // large drag from reversing the motion.
                    if (rb.Drag > 0) d.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
                    if (rb.AngularDrag > 0) d.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
                    // a body crawling on what carries it comes to rest (and then sleeps) instead of creeping on
                    if (rb._step.Touching && ((Vector3)d.Velocity).LengthSquared() < RestSpeed * RestSpeed
                        && ((Vector3)d.AngularVelocity).LengthSquared() < RestSpin * RestSpin)
                    {
                        // The exponent makes damping independent of step length: a step of 1/30 s
                        // keeps 0.85 squared, about 0.72, the same as two steps of 1/60 s.
                        float k = MathF.Pow(RestDamping, dt * 60f);
                        d.Velocity *= k;
                        d.AngularVelocity *= k;
                    }
                }
            }
            rb._step.Synced = false;
            rb._step.MovePosition = null;
            rb._step.MoveRotation = null;
            // Taken after all pose changes above, so teleports and requested moves are not counted
            // as motion of the step.
            rb._step.StepStart = b.Position;
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so signs are aligned before the largest
    /// component difference is compared.
    /// </summary>
    private static bool Drifted(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0) b = -b;
        var d = a - b;
        return MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W))) > KinematicDrift;
    }

    /// <summary>
    /// Gives the constant spin that turns from into to within dt. Negating d when W is negative
    /// picks the shorter way round. A quarter turn in 0.5 s has s and W near 0.707, so the angle is
    /// pi/2 and the result is pi radians per second. Below the small threshold there is no usable
    /// axis to divide by.
    /// </summary>
    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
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
                if (Vector3.DistanceSquared((Vector3)b.Position, rb._step.KinematicPosition) > KinematicDrift * KinematicDrift)
                {
                    b.Position = rb._step.KinematicPosition;
                    PoseWrites++;
                }
                if (Drifted((Quaternion)b.Orientation, rb._step.KinematicRotation))
                {
                    b.Orientation = rb._step.KinematicRotation;
                    PoseWrites++;
                }
                // Only a move request needs writing back; without one the target came from the
                // transform itself.
                if (rb._step.KinematicMoved)
                {
                    t.Position = rb._step.KinematicPosition;
                    t.Rotation = rb._step.KinematicRotation;
                }
                continue;
            }
            // A sleeping body has not moved, so its transform and written pose stay as they are.
            if (!b.IsActive) continue;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (!IsFinite(p) || !IsFinite(q) || !IsFinite(b.Velocity))
            {
                Debug.LogWarning($"Rigidbody '{rb.Name}' left the finite world; it is put back at rest.");
                // Returns to the last pose exchanged with the transform, which is left untouched
                // here.
                b.Position = rb._step.WrittenPosition;
                b.Orientation = rb._step.WrittenRotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            t.Position = p;
            t.Rotation = q;
            // Read back from the transform rather than taken from p and q, since a round trip
            // through the transform may round the values and the exact comparison in BeforeStep
            // would take that for an outside change.
            rb._step.WrittenPosition = t.Position;
            rb._step.WrittenRotation = t.Rotation;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
