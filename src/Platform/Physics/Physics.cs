/*
 * Tracks the enabled colliders of a scene, reports pairs whose world-aligned boxes begin to
 * overlap, and answers ray and sphere queries against those same boxes. Colliders join and leave
 * the world's list as they are switched on and off, and their bounds are worked out from the
 * transform on each read. A step tests the pairs, compares them with those of the step before, and
 * only then tells the components on both objects. Bodies move their own transforms by velocity; a
 * contact only informs, and nothing here pushes overlapping objects apart.
 */
using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Physics;

/// <summary>A touch between two solid colliders, reported once when it begins.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal)
    { Self = self; Other = other; Point = point; Normal = normal; }
    public Collider Self { get; }
    public Collider Other { get; }
    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}

public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>Base of every collider: an axis-aligned world box is enough for overlap answers.</summary>
public abstract class Collider : Component
{
    public Vector3 Center = Vector3.Zero;
    public bool IsTrigger;

    /// <summary>World-space bounds.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>
    /// Looked up on every read and not cached, so a change of parent counts from the next read on.
    /// </summary>
    public Body? AttachedBody => Object.GetComponentInParent<Body>();

    protected override void OnEnabled() => Scene.Physics.Add(this);
    protected override void OnDisabled() => Scene.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var h = Size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the signs, so i = 5 gives +X, -Y, +Z. All eight
                // corners are needed because rotation can make any of them the outermost: a unit
                // cube turned 45 degrees about Y spans about 1.41 in X and Z.
                var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var s = Transform.LossyScale;
            // The largest axis scale wins, so the sphere stays round: radius 0.5 under scale (1,
            // -3, 2) gives 1.5. The absolute values keep a mirroring scale from turning the radius
            // negative.
            float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (c - new Vector3(r), c + new Vector3(r));
        }
    }
}

/// <summary>
/// A body: kinematic bodies follow their transform; simulated ones move by velocity and gravity.
/// Contacts and trigger entries are reported only for pairs in which one side has a body.
/// </summary>
public sealed class Body : Component
{
    public bool IsKinematic = true;
    public bool UseGravity;
    public Vector3 Velocity;
    public float Mass = 1f;

    protected override void OnPhysicsStep()
    {
        if (IsKinematic) return;
        // Velocity changes before the position does, so a step's gravity already counts in that
        // step's move.
        if (UseGravity) Velocity += Scene.Physics.Gravity * GameTime.PhysicsStep;
        Transform.Position += Velocity * GameTime.PhysicsStep;
    }
}

/// <summary>The colliders of one scene, their overlaps and ray casts.</summary>
public sealed class PhysicsWorld
{
    readonly Scene _scene;
    readonly List<Collider> _colliders = new();
    /// <summary>
    /// Pairs that overlapped in the last step, with the collider earlier in the list first. Removal
    /// must keep the list's order: if two colliders swapped places, their key would reverse and a
    /// lasting overlap would be reported as new.
    /// </summary>
    readonly HashSet<(Collider, Collider)> _touching = new();
    readonly HashSet<(Collider, Collider)> _nowTouching = new();
    readonly List<(Collider, Collider)> _entered = new();

    internal PhysicsWorld(Scene scene) { _scene = scene; }

    public Vector3 Gravity = new(0, -9.81f, 0);

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// The check keeps entries unique; a second one would make a sphere query return the same
    /// collider twice.
    /// </summary>
    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>Finds pairs that began to overlap and tells both sides.</summary>
    internal void Step(float dt)
    {
        // Even with no pairs left to test, a step must run while old pairs remain, so they are
        // forgotten and a later overlap counts as new.
        if (_colliders.Count < 2 && _touching.Count == 0) return;
        _nowTouching.Clear();
        _entered.Clear();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            var ba = a.AttachedBody;
            var (amin, amax) = a.Bounds;
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                var bb = b.AttachedBody;
                if (ba == null && bb == null) continue;
                if (ba != null && ba == bb) continue;
                var (bmin, bmax) = b.Bounds;
                // The comparisons are strict, so boxes that merely share a face count as touching.
                if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y || amax.Z < bmin.Z || bmax.Z < amin.Z) continue;
                var key = (a, b);
                _nowTouching.Add(key);
                if (!_touching.Contains(key)) _entered.Add(key);
            }
        }
        // The pairs are stored and the list walk is over before anyone is told, so a handler may
        // switch colliders on or off without upsetting the loops above.
        _touching.Clear();
        foreach (var k in _nowTouching) _touching.Add(k);
        foreach (var (a, b) in _entered) Report(a, b);
    }

    static void Report(Collider a, Collider b)
    {
        // One trigger is enough to make the whole pair a trigger entry for both sides, with no
        // contact data.
        if (a.IsTrigger || b.IsTrigger)
        {
            Tell(a.Object, b, trigger: true, default);
            Tell(b.Object, a, trigger: true, default);
            return;
        }
        var (amin, amax) = a.Bounds; var (bmin, bmax) = b.Bounds;
        // The middle of the shared box: on one axis, 0 to 2 against 1 to 4 shares 1 to 2 and gives
        // 1.5.
        var point = (Vector3.Max(amin, bmin) + Vector3.Min(amax, bmax)) * 0.5f;
        var dir = (amin + amax) * 0.5f - (bmin + bmax) * 0.5f;
        // Coinciding centres give no direction to normalise, so up is used.
        var normal = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : new Vector3(0, 1, 0);
        Tell(a.Object, b, trigger: false, new Contact(a, b, point, normal));
        Tell(b.Object, a, trigger: false, new Contact(b, a, point, -normal));
    }

    static void Tell(SceneObject target, Collider other, bool trigger, Contact contact)
    {
        if (!target.ActiveInHierarchy) return;
        // Walks a copy, since a handler may add or remove components; the enabled check runs per
        // component because an earlier handler may have switched a later one off.
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (trigger) c.CallTriggerEntered(other);
                else c.CallContact(contact);
            }
            catch (Exception e) { target.World.Log.Error(c.GetType().Name + " on " + target.Name + " failed in contact: " + e.Message); }
        }
    }

    /// <summary>The nearest solid collider hit by the ray within maxDistance (triggers are skipped).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) continue;
            var (min, max) = c.Bounds;
            // Using <= lets a hit exactly at maxDistance count, and of two equal distances the
            // later collider wins.
            if (RayBox(origin, direction, min, max, out float t, out var nrm) && t <= best)
            {
                best = t; found = true;
                hit = new RayHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = nrm };
            }
        }
        return found;
    }

    /// <summary>
    /// Narrows the ray to the stretch inside all three pairs of faces. From x = -5 along +X, a box
    /// from -1 to 1 gives 4 and 6, so t is 4 and the normal -X. Starting inside gives t = 0 and a
    /// zero normal; a box behind the ray drives tmax below zero and misses.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        float tmin = 0f, tmax = float.MaxValue;
        normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                // A ray parallel to these faces never crosses them, so it can hit only if it
                // starts between them; this also avoids dividing by almost zero.
                if (oa < lo || oa > hi) { t = 0; return false; }
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }

    /// <summary>Colliders whose bounds overlap the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> into)
    {
        // Triggers are included, and results are added to whatever the list already holds. A
        // centre inside a box clamps to itself, giving distance zero.
        foreach (var c in _colliders)
        {
            var (min, max) = c.Bounds;
            var closest = Vector3.Clamp(center, min, max);
            if (Vector3.DistanceSquared(closest, center) <= radius * radius) into.Add(c);
        }
    }

    internal Scene Scene => _scene;
}
