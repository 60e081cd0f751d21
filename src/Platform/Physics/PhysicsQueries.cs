/*
 * Finds colliders by ray, swept sphere or overlapping volume, using the native world's dynamic
 * tree and then _byShape to get from a Jitter2 shape back to its Collider. The casts put their
 * settings in fields that Accept reads while the tree is searched. The overlap queries build a
 * probe and a bounding box and share Overlap, which filters for itself. Because settings,
 * candidate list and stamp belong to the world, queries on one world must not run at the same
 * time. With no native world yet, a query finds nothing and does not create one.
 */
using System.Numerics;
using System.Reflection;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dustline.Platform.Physics;

/// <summary>Ray casts, sphere casts and overlap queries against the scene's colliders.</summary>
public sealed partial class PhysicsWorld
{
    // ---- queries ----

    int _queryMask = CollisionLayers.All;
    /// <summary>
    /// Tree filters receive only a proxy, so each cast sets the mask, this flag and the ignored
    /// body just before it searches.
    /// </summary>
    bool _queryTriggers;
    Body? _queryIgnore;
    /// <summary>
    /// Number of the latest overlap query; a collider whose QueryStamp equals it is already in that
    /// query's results.
    /// </summary>
    int _queryStamp;
    readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Kept after the first cast, because turning the instance method Accept into a delegate each
    /// time would allocate.
    /// </summary>
    DynamicTree.RayCastFilterPre? _rayPre;
    DynamicTree.SweepCastFilterPre? _sweepPre;

    /// <summary>
    /// Decides during the search whether a shape counts, so a rejected collider does not hide one
    /// behind it. A collider on layer 3 needs bit 8 in the mask; shapes missing from _byShape are
    /// refused.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) return false;
        if ((_queryMask & (1 << c.Layer)) == 0) return false;
        if (_queryIgnore != null && c.Owner == _queryIgnore) return false;
        return _queryTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// The nearest collider the ray hits within <paramref name="maxDistance"/>, on the layers of the mask;
    /// the colliders of <paramref name="ignore"/> (the body casting, say a bike feeling for the ground) are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = CollisionLayers.All, bool hitTriggers = false, Body? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        bool found = false;
        // The length test guards the division below; a zero direction is reported as a miss with a
        // default hit.
        if (_native != null && len > 1e-9f && maxDistance > 0f)
        {
            // At unit length, lambda and maxDistance are world distances: direction (0, 0, 2) with
            // maxDistance 10 searches 10 units, not 20.
            var dir = direction / len;
            _queryMask = layerMask; _queryTriggers = hitTriggers; _queryIgnore = ignore;
            _rayPre ??= Accept;
            if (_native.DynamicTree.RayCast(PhysicsMath.J(origin), PhysicsMath.J(dir), maxDistance, _rayPre, null, out var proxy, out var n, out float lambda)
                && proxy is RigidBodyShape s && _byShape.TryGetValue(s, out var c))
            {
                var normal = PhysicsMath.V(n);
                if (normal.LengthSquared() < 1e-12f) normal = -dir; // started inside
                hit = new RayHit { Collider = c, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
                found = true;
            }
            // Lets go of the body so the world does not keep it referenced between casts; the
            // other settings are simply overwritten by the next one.
            _queryIgnore = null;
            RecordCast(origin, dir, found ? hit.Distance : maxDistance, 0f, found);
        }
        return found;
    }

    /// <summary>Sweeps a sphere along the direction; the nearest collider it would touch within maxDistance (see <see cref="Raycast"/>).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = CollisionLayers.All, bool hitTriggers = false, Body? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        bool found = false;
        if (_native != null && len > 1e-9f && maxDistance > 0f && radius > 0f)
        {
            var dir = direction / len;
            _queryMask = layerMask; _queryTriggers = hitTriggers; _queryIgnore = ignore;
            _sweepPre ??= Accept;
            var pos = PhysicsMath.J(origin);
            var jdir = PhysicsMath.J(dir);
            if (_native.DynamicTree.SweepCastSphere(radius, pos, jdir, maxDistance, _sweepPre, null, out var proxy, out _, out var pointB, out var n, out float lambda)
                && proxy is RigidBodyShape s && _byShape.TryGetValue(s, out var c))
            {
                var normal = PhysicsMath.V(n);
                // The normal is made to face against the travel: a sphere moving along (0, -1, 0)
                // with a reported normal of (0, -1, 0) has a dot product of 1 and gets (0, 1, 0).
                // A near-zero normal cannot be normalised, so the reversed direction stands in.
                if (normal.LengthSquared() < 1e-12f) normal = -dir;
                else if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
                // Point is taken from the sweep's contact, because origin + dir * lambda is where
                // the sphere's centre stops; Distance is how far that centre travelled.
                hit = new RayHit { Collider = c, Point = PhysicsMath.V(pointB), Normal = Vector3.Normalize(normal), Distance = lambda };
                found = true;
            }
            _queryIgnore = null;
            RecordCast(origin, dir, found ? hit.Distance : maxDistance, radius, found);
        }
        return found;
    }

    /// <summary>Adds the colliders that overlap the sphere to <paramref name="results"/>; returns how many it added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = CollisionLayers.All, bool includeTriggers = true)
    {
        if (_native == null || radius <= 0f) return 0;
        var probe = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(PhysicsMath.J(center - new Vector3(radius)), PhysicsMath.J(center + new Vector3(radius)));
        return Overlap(ref probe, JQuaternion.Identity, PhysicsMath.J(center), box, results, layerMask, includeTriggers);
    }

    /// <summary>Adds the colliders that overlap the box (half extents, turned by rotation) to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = CollisionLayers.All, bool includeTriggers = true)
    {
        if (_native == null || halfExtents.X <= 0f || halfExtents.Y <= 0f || halfExtents.Z <= 0f) return 0;
        var probe = SupportPrimitives.CreateBox(PhysicsMath.J(halfExtents));
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the upright box that encloses the turned one: each world axis sums the
        // absolute share of all three half extents. Half extents (2, 1, 1) turned 45 degrees about
        // Y give about (2.12, 1, 2.12). Using halfExtents unturned would lose candidates near the
        // corners.
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(PhysicsMath.J(center - e), PhysicsMath.J(center + e));
        return Overlap(ref probe, PhysicsMath.J(rotation), PhysicsMath.J(center), box, results, layerMask, includeTriggers);
    }

    /// <summary>
    /// Collects candidates by bounding box, then tests each shape exactly. Callers have already
    /// checked that the native world exists; results is appended to, never cleared.
    /// </summary>
    int Overlap<T>(ref T probe, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> results, int layerMask, bool includeTriggers)
        where T : struct, ISupportMappable
    {
        _candidates.Clear();
        _native!.DynamicTree.Query(_candidates, box);
        int stamp = ++_queryStamp;
        int added = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) continue;
            // Cheap tests go before the exact one. The stamp lists a collider with many shapes
            // once: when three triangles of a mesh overlap the probe, the first adds the collider
            // and the other two are skipped here.
            if (c.QueryStamp == stamp || (layerMask & (1 << c.Layer)) == 0 || (!includeTriggers && c.IsTrigger)) continue;
            var rigid = s.RigidBody;
            // Tests against the rigid body's own pose, not the transform, which Interpolate may
            // have left between two steps.
            var ro = rigid.Orientation; var rp = rigid.Position;
            if (!NarrowPhase.Overlap(probe, s, orientation, ro, position, rp)) continue;
            // Stamped only after a real overlap, so one shape that misses does not rule out the
            // collider's other shapes.
            c.QueryStamp = stamp;
            results.Add(c);
            added++;
        }
        // Keeps the list's capacity but drops its references to shapes that may be removed before
        // the next query.
        _candidates.Clear();
        return added;
    }
}
