/*
 * Answers ray casts, sphere casts and bounds requests from the library's dynamic tree, translating
 * shapes back to the game's colliders through shapeOwners. Every cast stores its layer mask and
 * excluded body in queryMask and queryExclude, which Accepts reads. The single-hit casts hand
 * Accepts to the tree as a pre-filter, while RayCastAll calls it on each gathered candidate. These
 * fields and the queryHits list are shared by all casts, so one query must finish before another
 * begins. RayCastAll and BoundsOf call Sync first; RayCast and SphereCast read the tree as it
 * stands.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

// Queries: ray and sphere casts against the world's colliders, and a collider's bounds.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Decides whether a cast may hit this proxy. Shapes of the excluded body, staged bodies,
    /// shapes with no known collider and triggers are all refused before the layer is tested.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        Collider collider;
        if (proxy is RigidBodyShape { RigidBody: { } owner } shape)
        {
            // A wheel's ray passes its own car and many triangles of one static map body: neither needs the
            // shape-by-shape table.
            if (ReferenceEquals(owner, queryExclude)) return false;
            if (owner.Tag is PhysicsBody { staged: true }) return false;
            if (owner.Tag is PhysicsBody { IsStatic: true, colliders.Count: 1 } single) collider = single.colliders[0];
            else if (shapeOwners.TryGetValue(shape.ShapeId, out var o)) collider = o.collider;
            else return false;
        }
        else return false;
        if (collider.isTrigger) return false;
        // The mask holds one bit per layer: layer 3 tests bit 8, so a mask of 8 or 12 accepts it
        // and a mask of 4 does not.
        return (queryMask & (1 << collider.gameObject.layer)) != 0;
    }

    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        var dir = (direction / len).ToJ();
        queryMask = layerMask;
        queryExclude = exclude;
        // The direction passed in is unit length, so lambda is a distance in world units whatever
        // the caller's vector measured: (0, 0, 2) and (0, 0, 1) give the same hit.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), dir, rayPre, null, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        // Cleared at once, so that a later query does not inherit this exclusion.
        queryExclude = null;
        if (!found || proxy is not Shape s || !shapeOwners.TryGetValue(s.ShapeId, out var owner)) return false;
        hit = new RaycastHit { point = origin + (direction / len) * lambda, normal = HitNormal(normal, direction / len), distance = lambda, collider = owner.collider };
        return true;
    }

    /// <summary>
    /// The surface normal of a ray hit. A ray that starts inside a body (a wheel's mount pushed into another car in a
    /// ram) hits it at once and has no surface to speak of: it faces back along the ray instead of being no number.
    /// </summary>
    private static Vector3 HitNormal(in JVector normal, Vector3 rayDirection)
    {
        var n = normal.ToN();
        float len = n.Length();
        // A NaN length fails the first comparison and an infinite one fails IsFinite, so both take
        // the fallback, which is unit length because callers pass a normalized direction.
        return len > 1e-6f && float.IsFinite(len) ? n / len : -rayDirection;
    }

    internal RaycastHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var result = new List<RaycastHit>();
        RayCastAll(origin, direction, maxDistance, layerMask, result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with every hit along the ray, nearest first.</summary>
    internal void RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> result)
    {
        Sync();
        result.Clear();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return;
        var d = direction / len;
        var jo = origin.ToJ();
        var jd = d.ToJ();
        queryHits.Clear();
        if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.Query(queryHits, in jo, in jd);
        else
        {
            // Only what lies along the cast: an unbounded ray gathers every triangle of the map in its line.
            var end = origin + d * maxDistance;
            // Min and Max order the corners for rays heading down an axis: from x = 5 going -1 for
            // 3 units, the box spans 2 to 5.
            var box = new JBoundingBox(Vector3.Min(origin, end).ToJ(), Vector3.Max(origin, end).ToJ());
            world.DynamicTree.Query(queryHits, in box);
        }
        queryMask = layerMask;
        queryExclude = null;
        result.Clear();
        foreach (var proxy in queryHits)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape s) continue;
            // The box also gathers shapes beside the ray or reaching past its end, so each one is
            // cast against exactly and its distance checked again.
            if (!s.RayCast(in jo, in jd, out var n, out var lambda) || lambda > maxDistance || lambda < 0f) continue;
            result.Add(new RaycastHit { point = origin + d * lambda, normal = HitNormal(n, d), distance = lambda, collider = shapeOwners[s.ShapeId].collider });
        }
        result.Sort(static (x, y) => x.distance.CompareTo(y.distance));
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, RigidBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || radius <= 0f) return false;
        var d = direction / len;
        var jo = origin.ToJ();
        var jd = d.ToJ();
        queryMask = layerMask;
        queryExclude = exclude;
        // The sweep is given a finite length, so an unlimited cast stops at a million units.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        bool found = world.DynamicTree.SweepCastSphere(radius, in jo, in jd, max, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        queryExclude = null;
        if (!found || proxy is not Shape s || !shapeOwners.TryGetValue(s.ShapeId, out var owner)) return false;
        var n = normal.ToN();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        // The reported normal always faces against the cast: sweeping down, (0, -1, 0) has a dot
        // product of 1 and becomes (0, 1, 0).
        if (Vector3.Dot(n, d) > 0f) n = -n;
        hit = new RaycastHit { point = pointB.ToN(), normal = n, distance = lambda, collider = owner.collider };
        return true;
    }

    internal Bounds BoundsOf(Collider c)
    {
        Sync();
        if (c.body is null) return new Bounds(c.transform.position, Vector3.Zero);
        var has = false;
        var b = new Bounds();
        foreach (var s in c.body.shapes)
        {
            // A rigid body can carry the shapes of several colliders; only this collider's count.
            if (!ReferenceEquals(ColliderOf(s), c)) continue;
            var wb = s.WorldBoundingBox;
            if (s.RigidBody is { } rbody)
            {
                var ori = rbody.Orientation;
                var pos = rbody.Position;
                s.CalculateBoundingBox(in ori, in pos, out wb);
            }
            var bb = new Bounds();
            bb.SetMinMax(wb.Min.ToN(), wb.Max.ToN());
            // The first box replaces the default one, which would otherwise stretch the result to
            // the world origin: a shape from 10 to 12 must not give 0 to 12.
            if (!has) { b = bb; has = true; } else b.Encapsulate(bb);
        }
        return has ? b : new Bounds(c.transform.position, Vector3.Zero);
    }
}
