/*
 * Turns the state of the physics world into coloured line segments for an outside drawer. Casts
 * are noted by RecordCast as the query methods finish, into a fixed ring of 64 records. DrawDebug
 * later walks the colliders, the native world's active contacts and that ring, and sends them all
 * to one IPhysicsDebugDrawer. Collider shapes draw themselves through DebugLines, which adapts
 * Jitter2's debug interface to that drawer.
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

/// <summary>The debug view's side of the physics world: lines handed to whoever draws.</summary>
public sealed partial class PhysicsWorld
{
    // ---- debug view ----

    readonly CastRecord[] _casts = new CastRecord[64];
    /// <summary>
    /// _castHead is the slot the next cast goes into; _castCount grows to the ring's length and
    /// stays there, so once the ring is full the head also marks the oldest record.
    /// </summary>
    int _castHead, _castCount;

    /// <summary>While on, casts are remembered (the last 64) for the debug view.</summary>
    public bool RecordCasts { get; set; }

    void RecordCast(Vector3 from, Vector3 dir, float length, float radius, bool hit)
    {
        if (!RecordCasts) return;
        // Expects dir at unit length, so that length is a distance. The cap keeps the end point
        // finite when a cast that missed had an infinite range.
        _casts[_castHead] = new CastRecord(from, from + dir * MathF.Min(length, 1000f), radius, hit);
        // After slot 63 the head wraps to 0, so the 65th cast replaces the first.
        _castHead = (_castHead + 1) % _casts.Length;
        if (_castCount < _casts.Length) _castCount++;
    }

    /// <summary>Hands lines for colliders, contact points and remembered casts to a drawer; the engine itself never draws.</summary>
    public void DrawDebug(IPhysicsDebugDrawer drawer)
    {
        if (_native == null) return;
        var lines = new DebugLines(drawer);
        foreach (var c in _colliders)
        {
            // Order matters: a trigger shows as a trigger whatever body it is on, and the null
            // test on Owner must come before its motion type is read.
            lines.Colour = c.IsTrigger ? DebugColours.Trigger : c.Owner == null ? DebugColours.Static
                : c.Owner.MotionType == MotionType.Kinematic ? DebugColours.Kinematic
                : c.Owner.IsSleeping ? DebugColours.Sleeping : DebugColours.Dynamic;
            foreach (var s in c.Built) s.DebugDraw(lines);
        }
        var contacts = _native.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var d = ref contacts[i];
            // Contact points are stored relative to the first body, so its position has to be
            // added to place them in the world.
            var origin = PhysicsMath.V(d.Body1.Data.Position);
            // Each contact record has four fixed slots, and UsageMask tells which hold a live
            // point; the others must not be drawn.
            DrawPoint(drawer, ref d.Contact0, origin, (d.UsageMask & ContactData.MaskContact0) != 0);
            DrawPoint(drawer, ref d.Contact1, origin, (d.UsageMask & ContactData.MaskContact1) != 0);
            DrawPoint(drawer, ref d.Contact2, origin, (d.UsageMask & ContactData.MaskContact2) != 0);
            DrawPoint(drawer, ref d.Contact3, origin, (d.UsageMask & ContactData.MaskContact3) != 0);
        }
        // Filled slots always start at 0, so counting up to _castCount is right both before and
        // after the ring wraps. Nothing is removed here: a cast is drawn again on each call until
        // a newer one takes its slot.
        for (int i = 0; i < _castCount; i++)
        {
            var r = _casts[i];
            var colour = r.Hit ? DebugColours.CastHit : DebugColours.CastMiss;
            drawer.Line(r.From, r.To, colour);
            // Rays are recorded with radius 0 and get only their line. For a sphere cast, To is
            // where the sphere's centre stopped, so the three axis lines show its size there, not
            // the point it touched.
            if (r.Radius > 0f)
            {
                drawer.Line(r.To - Vector3.UnitX * r.Radius, r.To + Vector3.UnitX * r.Radius, colour);
                drawer.Line(r.To - new Vector3(0, 1, 0) * r.Radius, r.To + new Vector3(0, 1, 0) * r.Radius, colour);
                drawer.Line(r.To - Vector3.UnitZ * r.Radius, r.To + Vector3.UnitZ * r.Radius, colour);
            }
        }
    }

    static void DrawPoint(IPhysicsDebugDrawer drawer, ref ContactData.Contact c, Vector3 origin, bool valid)
    {
        if (!valid) return;
        var p = origin + PhysicsMath.V(c.RelativePosition1);
        var n = PhysicsMath.V(c.Normal);
        drawer.Line(p, p + n * 0.3f, DebugColours.Contact);
        // Half the length of the cross's arms, which lie along X and Z and so span 0.1 each.
        const float s = 0.05f;
        drawer.Line(p - new Vector3(s, 0, 0), p + new Vector3(s, 0, 0), DebugColours.Contact);
        drawer.Line(p - new Vector3(0, 0, s), p + new Vector3(0, 0, s), DebugColours.Contact);
    }

    readonly record struct CastRecord(Vector3 From, Vector3 To, float Radius, bool Hit);

    sealed class DebugLines : Jitter2.IDebugDrawer
    {
        readonly IPhysicsDebugDrawer _to;
        /// <summary>
        /// Set by DrawDebug before each collider's shapes are drawn, since one instance serves them
        /// all; the colour Jitter2 passes in is ignored.
        /// </summary>
        public Colour Colour;
        public DebugLines(IPhysicsDebugDrawer to) { _to = to; }
        public void DrawSegment(in JVector pA, in JVector pB, uint color) => _to.Line(PhysicsMath.V(pA), PhysicsMath.V(pB), Colour);
        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            var a = PhysicsMath.V(pA); var b = PhysicsMath.V(pB); var c = PhysicsMath.V(pC);
            _to.Line(a, b, Colour); _to.Line(b, c, Colour); _to.Line(c, a, Colour);
        }
    }
}

/// <summary>Where the physics debug view goes: the window draws these lines, the engine never draws.</summary>
public interface IPhysicsDebugDrawer
{
    void Line(Vector3 from, Vector3 to, Colour colour);
}

/// <summary>The colours of the physics debug view.</summary>
public static class DebugColours
{
    public static readonly Colour Static = Colour.FromHex(0x8FA3B8);
    public static readonly Colour Dynamic = Colour.FromHex(0x4CE06A);
    public static readonly Colour Sleeping = Colour.FromHex(0x2E7D45);
    public static readonly Colour Kinematic = Colour.FromHex(0x4CB4F0);
    public static readonly Colour Trigger = Colour.FromHex(0xF0C24C);
    public static readonly Colour Contact = Colour.FromHex(0xF04C4C);
    public static readonly Colour CastHit = Colour.FromHex(0xFF7FE0);
    public static readonly Colour CastMiss = Colour.FromHex(0x9A6A90);
}
