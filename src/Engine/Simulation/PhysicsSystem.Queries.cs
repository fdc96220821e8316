/*
 * Finds the colliders a ray or sphere meets by asking the world's dynamic tree for candidates and
 * passing each through Accepts, which maps a shape back to its collider. The mask and trigger
 * choice travel in _rayMask and _rayTriggers, because the tree's filter callback receives only a
 * proxy. Each query therefore sets them, after Flush, before it touches the tree. The list queries
 * also share _query as scratch space, so they cannot be nested.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Simulation;

// Ray casts and overlap tests against layer masks.
public sealed partial class PhysicsSystem
{
    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);

    /// <summary>
    /// Fails for a proxy without a registered collider. The mask holds one bit per layer: layer 3
    /// tests 1 &lt;&lt; 3 = 8, so mask 8 accepts it and mask 4 does not.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy, out Collider collider)
    {
        collider = null!;
        if (proxy is not RigidBodyShape s || !_owners.TryGetValue(s.ShapeId, out var c)) return false;
        if ((_rayMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        collider = c;
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    private bool PrepareRay(Ray ray, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (_shutdown) return false;
        Flush();
        // The negated comparison also rejects NaN; positive infinity passes as an unlimited ray.
        if (ray.Direction == Vector3.Zero || !IsFinite(ray.Origin) || !(maxDistance > 0)) return false;
        _rayMask = mask;
        _rayTriggers = HitsTriggers(q);
        return true;
    }

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, mask, q)) return false;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(ray.Origin, ray.Direction, max, _rayFilter, null, out var proxy, out var n, out var lambda)) return false;
        // The filter discards the collider it found, so Accepts runs again on the winning proxy to
        // get it.
        if (proxy is null || !Accepts(proxy, out var c) || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = Collider.SafeNormal(n), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>
    /// Adds to hits without clearing it, then sorts the whole list nearest first.
    /// </summary>
    internal void RaycastAll(Ray ray, List<RaycastHit> hits, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!PrepareRay(ray, maxDistance, mask, q)) return;
        JVector origin = ray.Origin, dir = ray.Direction;
        _query.Clear();
        _world.DynamicTree.Query(_query, origin, dir);
        foreach (var proxy in _query)
        {
            if (!Accepts(proxy, out var c)) continue;
            var s = (RigidBodyShape)proxy;
            if (!s.RayCast(origin, dir, out var n, out var lambda) || lambda > maxDistance) continue;
            var hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = Collider.SafeNormal(n), Distance = lambda, Collider = c };
            // A collider may own several shapes but gets one entry: shapes met at 4 and then 2.5
            // leave the hit at 2.5.
            int at = hits.FindIndex(h => ReferenceEquals(h.Collider, c));
            if (at < 0) hits.Add(hit);
            else if (lambda < hits[at].Distance) hits[at] = hit;
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>
    /// The list is already sorted, so a short array receives the nearest hits; slots past the
    /// returned count keep their old contents.
    /// </summary>
    internal int RaycastInto(Ray ray, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, mask, q);
        int n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Appends colliders not yet in result. Invalid input leaves the list untouched, while a zero
    /// radius is allowed.
    /// </summary>
    internal void OverlapSphere(Vector3 center, float radius, List<Collider> result, int mask, QueryTriggerInteraction q)
    {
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
            if (!Accepts(proxy, out var c) || result.Contains(c)) continue;
            var s = (RigidBodyShape)proxy;
            ref var d = ref s.RigidBody.Data;
            // The box query also returns shapes near the cube's corners, outside the sphere; this
            // exact test drops them.
            if (NarrowPhase.Overlap(sphere, s, identity, d.Orientation, pos, d.Position)) result.Add(c);
        }
    }
}
