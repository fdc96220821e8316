/*
 * Turns the outcome of a step into trigger and collision callbacks. FindTriggers and FindContacts
 * each swap the current and last collections, fill the current one afresh and compare the two to
 * queue enter, stay and exit events. FindTriggers also calls FindSweptTriggers, which reads both
 * trigger sets to time what moving bodies met on their way. Dispatch sends the queued events to
 * both sides and empties the queue, so it has to follow the searches for their events to go out.
 * Colliders leaving the world put their exits in the same queue.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Simulation;

// Triggers and contacts found after each step, and their callbacks sent to both objects.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Requires a host as well, since a collider that is registered but not yet attached has no
    /// shapes in the world.
    /// </summary>
    private bool Usable(Collider c) => c._step.InWorld && c._step.Host != null && !c._destroyed;

    private void FindTriggers()
    {
        (_triggers, _lastTriggers) = (_lastTriggers, _triggers);
        // The swap has just made the older set the current one, so it is emptied and reused; last
        // step's pairs remain in _lastTriggers.
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || !Usable(trigger)) continue;
            int layer = trigger.SceneObject.Layer;
            foreach (var ts in trigger._step.Shapes)
            {
                _query.Clear();
                var box = ts.WorldBoundingBox;
                // The tree compares bounding boxes only, so its results are candidates;
                // NarrowPhase.Overlap below tests the real shapes.
                _world.DynamicTree.Query(_query, box);
                ref var td = ref ts.RigidBody.Data;
                for (int k = 0; k < _query.Count; k++)
                {
                    if (_query[k] is not RigidBodyShape os || ReferenceEquals(os.RigidBody, ts.RigidBody)) continue;
                    // Two triggers do not report each other, and shapes without an owning collider
                    // are passed over.
                    if (!_owners.TryGetValue(os.ShapeId, out var other) || other.IsTrigger || ReferenceEquals(other, trigger)) continue;
                    // At least one side must belong to a Rigidbody; a static trigger does not
                    // report static colliders.
                    if (trigger._step.Rigidbody == null && other._step.Rigidbody == null) continue;
                    if (!Physics.LayersCollide(layer, other.SceneObject.Layer)) continue;
                    // The trigger goes first here and in FindSweptTriggers, so pairs from both can
                    // be compared.
                    var pair = new PhysicsPair(trigger, other);
                    // Colliders with several shapes can meet more than once, and one overlap is
                    // enough.
                    if (_triggers.Contains(pair)) continue;
                    ref var od = ref os.RigidBody.Data;
                    if (NarrowPhase.Overlap(ts, os, td.Orientation, od.Orientation, td.Position, od.Position))
                        _triggers.Add(pair);
                }
            }
        }
        FindSweptTriggers();
        // what a body's motion met in this step goes first, in the order met: stacked triggers crossed in one step
        // are entered and left in turn, each in this step
        _ordered.Clear();
        foreach (var (_, pair, kind) in _swept)
        {
            _ordered.Add(pair);
            _events.Add(new PhysicsEvent { Kind = kind, A = pair.A, B = pair.B });
        }
        // Pairs timed by the sweep are already queued and are skipped. Of the rest, one in both
        // sets stays, one only in the current set enters and one only in the last set exits.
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
            if (rb.IsKinematic || !b.IsActive) continue;
            JVector end = b.Position;
            JVector move = end - (JVector)rb._step.StepStart;
            // A move shorter than 1e-4 units (1e-8 squared) is not swept; the overlap test at the
            // end pose still covers it.
            if (move.LengthSquared() < 1e-8f) continue;
            JVector start = rb._step.StepStart;
            JVector back = -move;
            ref var bd = ref b.Data;
            foreach (var bs in b.Shapes)
            {
                if (!_owners.TryGetValue(bs.ShapeId, out var mover) || mover.IsTrigger) continue;
                var box = bs.WorldBoundingBox;
                // The box at the start is the end box shifted back by the move, and the two merged
                // cover the path. A box at X 10 to 11 after a move of 4 started at 6 to 7, so the
                // query spans 6 to 11.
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
                    // Overlapping at both ends is a stay, which FindTriggers queues.
                    if (atEnd && atStart) continue;
                    // Without continuous collision only a pair that overlaps at the end is timed.
                    // A trigger left behind gets its exit from FindTriggers, and one merely
                    // crossed is not reported.
                    if (!atEnd && !rb.ContinuousCollision) continue;
                    // With several shapes, the first one that gives a result settles the pair.
                    if (_sweptPairs.Contains(pair)) continue;
                    ref var td = ref ts.RigidBody.Data;
                    JVector still = JVector.Zero;
                    if (!atStart)
                    {
                        // Time runs from 0 at the start of the move to 1 at its end, and the body
                        // keeps its end orientation throughout. If the sweep finds no touch in
                        // that range, this shape adds nothing, and a pair overlapping at the end
                        // still gets its enter from FindTriggers.
                        if (!NarrowPhase.Sweep(bs, ts, bd.Orientation, td.Orientation, start, td.Position, move, still,
                                out _, out _, out _, out float enter) || enter < 0 || enter > 1)
                            continue;
                        _swept.Add((enter, pair, PhysicsEventKind.TriggerEnter));
                    }
                    if (!atEnd)
                    {
                        // swept back from the end, the first touch is where the body left
                        float leave = 1;
                        // Time t counts from the end, so t = 0.25 means the body left at 1 - 0.25
                        // = 0.75. Without a touch in range the exit stays at 1, the end of the
                        // step.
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
        // For two triggers that meet at a face crossed at time 0.5, the first is left before the
        // second is entered.
        return xExit ? -1 : 1;
    };

    private void FindContacts()
    {
        (_contacts, _lastContacts) = (_lastContacts, _contacts);
        _contacts.Clear();
        // Touching is worked out anew from this step's contacts, so old values must go first.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._step.Touching = false;
        var span = _world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            // A contact record has up to four points, each with its own bit; a record with none of
            // them set is skipped.
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!_owners.TryGetValue(cd.Key.Key1, out var c1) || !_owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            // The probes below keep the deepest of the points in use, and any first point beats
            // negative infinity.
            float best = float.NegativeInfinity;
            Vector3 point = default, normal = default;
            if ((used & ContactData.MaskContact0) != 0) Probe(cd.Contact0, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact1) != 0) Probe(cd.Contact1, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact2) != 0) Probe(cd.Contact2, b1, b2, ref best, ref point, ref normal);
            if ((used & ContactData.MaskContact3) != 0) Probe(cd.Contact3, b1, b2, ref best, ref point, ref normal);
            // The engine also makes contacts for bodies that are near but still apart. Depth is
            // negative for a gap, so a pair whose closest point is further apart than ContactSlop
            // does not count as touching.
            if (best < -ContactSlop) continue;
            Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
            // The collider with the smaller InstanceId becomes A, so a pair has the same key in
            // every step whichever way round the engine reports it. Normal and velocity are turned
            // to match.
            var e = c1.InstanceId < c2.InstanceId
                ? new PhysicsEvent { A = c1, B = c2, Point = point, Normal = normal, RelativeVelocity = v2 - v1 }
                : new PhysicsEvent { A = c2, B = c1, Point = point, Normal = -normal, RelativeVelocity = v1 - v2 };
            // Colliders with several shapes can give several records for one pair; the first is
            // kept, so a pair yields one event per step.
            _contacts.TryAdd(new PhysicsPair(e.A, e.B), e);
            if (c1._step.Rigidbody is { } r1) r1._step.Touching = true;
            if (c2._step.Rigidbody is { } r2) r2._step.Touching = true;
        }
        // The stored events have no chosen kind; it is set on the queued copy, by whether the pair
        // also touched in the last step.
        foreach (var (pair, e) in _contacts)
        {
            var ev = e;
            ev.Kind = _lastContacts.ContainsKey(pair) ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter;
            _events.Add(ev);
        }
        foreach (var (pair, e) in _lastContacts)
        {
            if (_contacts.ContainsKey(pair)) continue;
            // The pair has no contact now, so last step's event gives the exit its point and
            // normal.
            var ev = e;
            ev.Kind = PhysicsEventKind.CollisionExit;
            _events.Add(ev);
        }
    }

    /// <summary>
    /// Measures depth along the normal, which points from body 1 to body 2. With the normal
    /// straight up, a point of body 1 at height 1.02 and one of body 2 at 1.00 give a depth of
    /// 0.02; swapped heights give -0.02, a gap. The reported point lies midway, and on equal depth
    /// the earlier one stays.
    /// </summary>
    private static void Probe(in ContactData.Contact ct, in RigidBodyData b1, in RigidBodyData b2, ref float best, ref Vector3 point, ref Vector3 normal)
    {
        Vector3 p1 = b1.Position + ct.RelativePosition1;
        Vector3 p2 = b2.Position + ct.RelativePosition2;
        Vector3 n = ct.Normal;
        float pen = Vector3.Dot(p1 - p2, n);
        if (pen > best) { best = pen; point = (p1 + p2) * 0.5f; normal = n; }
    }

    // ---- dispatch ----

    private void Dispatch()
    {
        // The count is read again on every turn, so exits queued by a callback that disables a
        // collider still go out in this pass.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // The stored normal runs from A to B and the velocity is B's minus A's. A receiver
            // expects the normal to point toward itself and the velocity to be the other's minus
            // its own, so A gets the normal negated and B the velocity.
            Send(e.Kind, e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
            Send(e.Kind, e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
        }
        _events.Clear();
    }

    private void Send(PhysicsEventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Only the receiving side is checked, so the survivor still gets its exit when the other
        // collider has been destroyed.
        if (self._destroyed) return;
        Collision? collision = null;
        SendTo(self.SceneObject, kind, other, point, normal, relativeVelocity, ref collision);
        var rb = self._step.Rigidbody;
        // A collider on a child object also reports to its body's object; the comparison keeps a
        // shared object from being called twice.
        if (rb != null && !rb._destroyed && !ReferenceEquals(rb.SceneObject, self.SceneObject))
            SendTo(rb.SceneObject, kind, other, point, normal, relativeVelocity, ref collision);
    }

    private void SendTo(SceneObject so, PhysicsEventKind kind, Collider other, Vector3 point, Vector3 normal, Vector3 rel, ref Collision? collision)
    {
        if (!so.ActiveInHierarchy) return;
        // The shared list works as a stack: start marks where this call's entries begin, so a
        // nested call would add and remove only its own. Copying the components also lets
        // callbacks add or remove some during the loop.
        int start = _receivers.Count;
        _receivers.AddRange(so._components);
        for (int i = start; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // Checked just before the call, since an earlier callback may have switched this
            // component off.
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
                        // The Collision is made only when a receiver overrides the callback, and
                        // is then shared by the receivers on this side.
                        if ((PhysicsCallbacks.For(c.GetType()) & flag) == 0) break;
                        collision ??= new Collision(other, point, normal, rel);
                        if (kind == PhysicsEventKind.CollisionEnter) c.OnCollisionEnter(collision);
                        else if (kind == PhysicsEventKind.CollisionStay) c.OnCollisionStay(collision);
                        else c.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A callback that throws is logged, and the remaining components are still called.
                Debug.LogException(ex, c);
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }
}
