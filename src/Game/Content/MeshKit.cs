using System.Numerics;
using Dustline.Platform.Render;

namespace Dustline.Game.Content;

/// <summary>
/// Generated low-poly meshes: lathes (tyres, hubs, helmets, lamps), extruded side profiles
/// (tanks, seats, side panels, car bodies), spoke rings and thin tubes. Faces are flat-shaded, so
/// the models read as cut facets rather than soft blobs. Each shape is built once and shared:
/// every instance of a mesh is one instanced draw, however many bikes and cars use it.
/// </summary>
public static class MeshKit
{
    /// <summary>Collects triangles with one face normal each.</summary>
    public sealed class Builder
    {
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _t = new();

        /// <summary>A triangle facing <paramref name="outward"/> (its winding is put right whatever order it came in).</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ta = default, Vector2 tb = default, Vector2 tc = default)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            // Front faces wind clockwise from outside: the reversed cross product points out.
            if (Vector3.Dot(n, outward) > 0) { (b, c) = (c, b); (tb, tc) = (tc, tb); n = -n; }
            var face = Vector3.Normalize(-n);
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(face); _n.Add(face); _n.Add(face);
            _t.Add(ta); _t.Add(tb); _t.Add(tc);
        }

        /// <summary>A triangle with a normal at each corner (rounded surfaces), wound to face along them.</summary>
        public void Smooth(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(n, na + nb + nc) > 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(Vector3.Normalize(na)); _n.Add(Vector3.Normalize(nb)); _n.Add(Vector3.Normalize(nc));
            _t.Add(default); _t.Add(default); _t.Add(default);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Tri(a, b, c, outward, new(0, 0), new(1, 0), new(1, 1));
            Tri(a, c, d, outward, new(0, 0), new(1, 1), new(0, 1));
        }

        public Mesh ToMesh()
        {
            var idx = new int[_v.Count];
            for (int i = 0; i < idx.Length; i++) idx[i] = i;
            return Mesh.Custom(_v.ToArray(), _n.ToArray(), _t.ToArray(), idx);
        }
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the Y axis. Open ends are capped when the
    /// profile does not start or end on the axis.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int sides, bool cap = true)
    {
        var b = new Builder();
        Lathe(b, profile, sides, cap, Matrix4x4.Identity);
        return b.ToMesh();
    }

    /// <summary>A lathe shaded round (a helmet, a limb): normals follow the surface, not the facets.</summary>
    public static Mesh SmoothLathe(ReadOnlySpan<Vector2> profile, int sides)
    {
        var b = new Builder();
        int n = profile.Length;
        // The profile's normal at each point: the average of its two edges' outward normals.
        Span<Vector2> pn = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var acc = Vector2.Zero;
            if (i > 0) { var e = profile[i] - profile[i - 1]; acc += Vector2.Normalize(new Vector2(e.Y, -e.X)); }
            if (i + 1 < n) { var e = profile[i + 1] - profile[i]; acc += Vector2.Normalize(new Vector2(e.Y, -e.X)); }
            pn[i] = acc.LengthSquared() > 1e-10f ? Vector2.Normalize(acc) : new Vector2(1, 0);
        }
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            for (int i = 0; i + 1 < n; i++)
            {
                var p = profile[i]; var q = profile[i + 1];
                Vector3 P(Vector3 d, Vector2 v) => d * v.X + new Vector3(0, v.Y, 0);
                Vector3 N(Vector3 d, Vector2 v) => d * v.X + new Vector3(0, v.Y, 0);
                b.Smooth(P(d0, p), P(d1, p), P(d1, q), N(d0, pn[i]), N(d1, pn[i]), N(d1, pn[i + 1]));
                b.Smooth(P(d0, p), P(d1, q), P(d0, q), N(d0, pn[i]), N(d1, pn[i + 1]), N(d0, pn[i + 1]));
            }
        }
        return b.ToMesh();
    }

    public static void Lathe(Builder b, ReadOnlySpan<Vector2> profile, int sides, bool cap, Matrix4x4 m)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                var p = profile[i]; var q = profile[i + 1];
                var a = d0 * p.X + new Vector3(0, p.Y, 0);
                var bb = d1 * p.X + new Vector3(0, p.Y, 0);
                var c = d1 * q.X + new Vector3(0, q.Y, 0);
                var d = d0 * q.X + new Vector3(0, q.Y, 0);
                // Outward: across the profile edge, away from the axis.
                var edge = q - p;
                var outward = mid * edge.Y - new Vector3(0, edge.X, 0);
                if (outward.LengthSquared() < 1e-10f) outward = mid;
                Quad(b, m, a, bb, c, d, outward);
            }
        }
        if (!cap || sides < 3) return;
        // Each open end is closed by a flat polygon: a fan from one corner, two triangles fewer than from the middle.
        var first = profile[0]; var last = profile[^1];
        for (int end = 0; end < 2; end++)
        {
            var p = end == 0 ? first : last;
            if (p.X <= 1e-4f) continue;
            var outward = new Vector3(0, (first.Y <= last.Y) == (end == 0) ? -1 : 1, 0);
            Vector3 At(int s) => new(MathF.Cos(s * MathF.Tau / sides) * p.X, p.Y, MathF.Sin(s * MathF.Tau / sides) * p.X);
            for (int s = 1; s + 1 < sides; s++) Tri(b, m, At(0), At(s), At(s + 1), outward);
        }
    }

    static void Tri(Builder b, Matrix4x4 m, Vector3 a, Vector3 c, Vector3 d, Vector3 outward) =>
        b.Tri(Vector3.Transform(a, m), Vector3.Transform(c, m), Vector3.Transform(d, m), Vector3.TransformNormal(outward, m));

    static void Quad(Builder b, Matrix4x4 m, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 outward) =>
        b.Quad(Vector3.Transform(a, m), Vector3.Transform(c, m), Vector3.Transform(d, m), Vector3.Transform(e, m), Vector3.TransformNormal(outward, m));

    /// <summary>
    /// A side profile in XY (a closed outline, either winding) pushed out along Z to
    /// <paramref name="width"/>. <paramref name="topTaper"/> narrows it towards the top (a car's
    /// cabin, a tank's ridge) and <paramref name="bevel"/> cuts the long edges.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float width, float topTaper = 1f, float bevel = 0f)
    {
        var b = new Builder();
        Extrude(b, outline, width, topTaper, bevel, Matrix4x4.Identity);
        return b.ToMesh();
    }

    public static void Extrude(Builder b, ReadOnlySpan<Vector2> outline, float width, float topTaper, float bevel, Matrix4x4 m)
    {
        int n = outline.Length;
        float minY = float.MaxValue, maxY = float.MinValue;
        var centre = Vector2.Zero;
        foreach (var p in outline) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); centre += p; }
        centre /= n;
        float h = MathF.Max(maxY - minY, 1e-4f);
        float HalfAt(float y) => width * 0.5f * (1f + (topTaper - 1f) * (y - minY) / h);
        float inset = bevel;
        // Three rings: the back face outline, the bevelled edge band, the front face outline.
        Span<Vector3> front = stackalloc Vector3[n], back = stackalloc Vector3[n];
        Span<Vector3> frontIn = stackalloc Vector3[n], backIn = stackalloc Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            float z = HalfAt(p.Y);
            front[i] = new Vector3(p.X, p.Y, z);
            back[i] = new Vector3(p.X, p.Y, -z);
            var toward = centre - p;
            var inner = toward.LengthSquared() > 1e-8f ? p + Vector2.Normalize(toward) * inset : p;
            frontIn[i] = new Vector3(inner.X, inner.Y, z + inset);
            backIn[i] = new Vector3(inner.X, inner.Y, -z - inset);
        }
        var c3 = new Vector3(centre.X, centre.Y, 0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var mid = (front[i] + front[j] + back[i] + back[j]) * 0.25f;
            var outward = new Vector3(mid.X - c3.X, mid.Y - c3.Y, 0);
            // The band's own normal: perpendicular to the edge in XY, pointing away from the centre.
            var e = outline[j] - outline[i];
            var perp = new Vector3(e.Y, -e.X, 0);
            if (Vector3.Dot(perp, outward) < 0) perp = -perp;
            Quad(b, m, back[i], back[j], front[j], front[i], perp);
            if (inset > 0)
            {
                Quad(b, m, front[i], front[j], frontIn[j], frontIn[i], perp + new Vector3(0, 0, 1));
                Quad(b, m, back[i], back[j], backIn[j], backIn[i], perp - new Vector3(0, 0, 1));
            }
        }
        // Caps by ear clipping, so concave outlines (a seat's dip, a car's cabin) fill properly.
        var ring = inset > 0 ? frontIn : front;
        var ringBack = inset > 0 ? backIn : back;
        var tris = EarClip(outline, inset, centre);
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            Tri(b, m, ring[tris[t]], ring[tris[t + 1]], ring[tris[t + 2]], new Vector3(0, 0, 1));
            Tri(b, m, ringBack[tris[t]], ringBack[tris[t + 1]], ringBack[tris[t + 2]], new Vector3(0, 0, -1));
        }
    }

    static List<int> EarClip(ReadOnlySpan<Vector2> outline, float inset, Vector2 centre)
    {
        int n = outline.Length;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var toward = centre - outline[i];
            pts[i] = inset > 0 && toward.LengthSquared() > 1e-8f ? outline[i] + Vector2.Normalize(toward) * inset : outline[i];
        }
        float area = 0;
        for (int i = 0; i < n; i++) { var a = pts[i]; var c = pts[(i + 1) % n]; area += a.X * c.Y - c.X * a.Y; }
        float sign = area >= 0 ? 1f : -1f;
        var left = new List<int>(n);
        for (int i = 0; i < n; i++) left.Add(i);
        var result = new List<int>(3 * n);
        int guard = 0;
        while (left.Count > 3 && guard++ < 4 * n * n)
        {
            bool clipped = false;
            for (int k = 0; k < left.Count; k++)
            {
                int ia = left[(k + left.Count - 1) % left.Count], ib = left[k], ic = left[(k + 1) % left.Count];
                var a = pts[ia]; var bb = pts[ib]; var c = pts[ic];
                float cross = (bb.X - a.X) * (c.Y - a.Y) - (bb.Y - a.Y) * (c.X - a.X);
                if (cross * sign <= 1e-9f) continue;
                bool inside = false;
                foreach (int o in left)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(pts[o], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                left.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (left.Count >= 3)
            for (int k = 1; k + 1 < left.Count; k++) { result.Add(left[0]); result.Add(left[k]); result.Add(left[k + 1]); }
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> added to a builder.</summary>
    public static void Box(Builder b, Vector3 min, Vector3 max, Matrix4x4 m)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        void Face(int a, int bb, int cc, int d, Vector3 o, Builder bl, Span<Vector3> q) => Quad(bl, m, q[a], q[bb], q[cc], q[d], o);
        Face(0, 2, 6, 4, -Vector3.UnitX, b, p); Face(1, 3, 7, 5, Vector3.UnitX, b, p);
        Face(0, 1, 5, 4, new Vector3(0, -1, 0), b, p); Face(2, 3, 7, 6, new Vector3(0, 1, 0), b, p);
        Face(0, 1, 3, 2, -Vector3.UnitZ, b, p); Face(4, 5, 7, 6, Vector3.UnitZ, b, p);
    }

    // ---- the shared shapes ----

    static Mesh? _tube, _tyre, _roadTyre, _spokes, _castRim, _hub, _disc, _helmet, _lamp, _limb, _sprocket, _bead;

    /// <summary>An eight-sided tube, radius 0.5 and height 1 on Y like the built-in cylinder, at a third of its triangles.</summary>
    // Its shadow, thin as a rod is, may be cast from six or four sides (where that lies under a pixel off).
    public static Mesh Tube => _tube ??= Lathe(TubeSection, 8).WithCoarseShadow(Lathe(TubeSection, 6)).WithCoarseShadow(Lathe(TubeSection, 4));

    static ReadOnlySpan<Vector2> TubeSection => new Vector2[] { new(0.5f, -0.5f), new(0.5f, 0.5f) };

    /// <summary>A tapered limb on Y from 0 to 1: full width at the root, rounded ends.</summary>
    // Its shadow may be cast from five or four sides, where that lies under a pixel off.
    public static Mesh Limb => _limb ??= SmoothLathe(LimbSection, 8).WithCoarseShadow(SmoothLathe(LimbSection, 5))
        .WithCoarseShadow(SmoothLathe(LimbSection, 4));

    static ReadOnlySpan<Vector2> LimbSection => new Vector2[]
    {
        new(0f, -0.06f), new(0.36f, -0.02f), new(0.5f, 0.08f), new(0.46f, 0.55f), new(0.38f, 0.92f), new(0.22f, 1.02f), new(0f, 1.05f),
    };

    /// <summary>A knobbly tyre about Y: outer radius 0.5, width 0.3 (scale it to the wheel).</summary>
    // A turning tyre's outline already changes by a knob's height from frame to frame as the knobs go
    // round: the distant copy may lie a pixel from it (the knobs are a pixel tall where it switches).
    public static Mesh Tyre => _tyre ??= BuildTyre().WithDistant(BuildTyre(16, knobs: false), outlinePixels: 1f);

    /// <summary>The same tyre without the knobs of a dirt tyre: a road car's.</summary>
    public static Mesh RoadTyre => _roadTyre ??= BuildTyre(knobs: false);

    static Mesh BuildTyre(int sides = 28, bool knobs = true)
    {
        var b = new Builder();
        // Section of the tyre: bead, sidewall, shoulder, tread, and back.
        Span<Vector2> section = stackalloc Vector2[]
        {
            new(0.34f, -0.13f), new(0.43f, -0.15f), new(0.485f, -0.11f), new(0.5f, -0.04f), new(0.5f, 0.04f), new(0.485f, 0.11f), new(0.43f, 0.15f), new(0.34f, 0.13f),
        };
        Lathe(b, section, sides, false, Matrix4x4.Identity);
        // A road tyre has none; far off a dirt tyre's are under a pixel (its distant copy is the section turned fewer ways round).
        if (!knobs) return b.ToMesh();
        // Knobs: small blocks round the tread, staggered left and right.
        for (int k = 0; k < 28; k++)
        {
            float a = (k + 0.5f) * MathF.Tau / 28;
            float side = (k & 1) == 0 ? -0.06f : 0.06f;
            var m = Matrix4x4.CreateRotationY(-a);
            Box(b, new Vector3(0.49f, side - 0.045f, -0.03f), new Vector3(0.53f, side + 0.045f, 0.03f), m);
        }
        return b.ToMesh();
    }

    /// <summary>A wire-spoked rim about Y: rim ring at radius 0.34, hub and 16 crossed spokes.</summary>
    // The ring's facets are twice as long in the copy: it switches where they are a few pixels long.
    public static Mesh SpokedRim => _spokes ??= BuildSpokes().WithDistant(BuildSpokes(14), outlinePixels: 0.25f);

    static Mesh BuildSpokes(int sides = 28)
    {
        var b = new Builder();
        Lathe(b, stackalloc Vector2[] { new(0.30f, -0.06f), new(0.345f, -0.075f), new(0.345f, 0.075f), new(0.30f, 0.06f), new(0.30f, -0.06f) }, sides, false, Matrix4x4.Identity);
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16;
            float hubSide = (k & 1) == 0 ? -0.07f : 0.07f;
            // Each spoke leaves the hub flange tangentially, crossing its neighbours, and meets the rim in the middle.
            float tangent = (k & 2) == 0 ? 0.35f : -0.35f;
            var inner = new Vector3(MathF.Cos(a + tangent) * 0.07f, hubSide, MathF.Sin(a + tangent) * 0.07f);
            var outer = new Vector3(MathF.Cos(a) * 0.30f, 0f, MathF.Sin(a) * 0.30f);
            Strip(b, inner, outer, 0.008f);
        }
        return b.ToMesh();
    }

    /// <summary>A five-spoke cast wheel about Y, for road-going bikes.</summary>
    public static Mesh CastRim => _castRim ??= BuildCast().WithDistant(BuildCast(14), outlinePixels: 0.25f);

    static Mesh BuildCast(int sides = 28)
    {
        var b = new Builder();
        Lathe(b, stackalloc Vector2[] { new(0.29f, -0.06f), new(0.345f, -0.08f), new(0.345f, 0.08f), new(0.29f, 0.06f), new(0.29f, -0.06f) }, sides, false, Matrix4x4.Identity);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            var m = Matrix4x4.CreateRotationY(-a);
            var min = new Vector3(0.05f, -0.018f, -0.035f); var max = new Vector3(0.30f, 0.018f, 0.035f);
            Box(b, min, max, m);
        }
        return b.ToMesh();
    }

    /// <summary>A hub with its brake drum face, about Y: radius 0.5, height 1 (scale to fit).</summary>
    // Its shadow may be cast from six sides, then four, where that lies under a pixel off.
    public static Mesh Hub => _hub ??= Lathe(HubSection, 10).WithCoarseShadow(Lathe(HubSection, 6)).WithCoarseShadow(Lathe(HubSection, 4));

    static ReadOnlySpan<Vector2> HubSection => new Vector2[]
    {
        new(0f, -0.5f), new(0.3f, -0.5f), new(0.42f, -0.35f), new(0.5f, -0.3f), new(0.5f, 0.3f), new(0.42f, 0.35f), new(0.3f, 0.5f), new(0f, 0.5f),
    };

    /// <summary>A drilled brake disc about Y, radius 0.5, thin.</summary>
    public static Mesh Disc => _disc ??= BuildDisc();

    static Mesh BuildDisc()
    {
        var b = new Builder();
        Lathe(b, stackalloc Vector2[] { new(0.22f, -0.04f), new(0.5f, -0.04f), new(0.5f, 0.04f), new(0.22f, 0.04f), new(0.22f, -0.04f) }, 18, false, Matrix4x4.Identity);
        // The carrier's petals inside the ring.
        for (int k = 0; k < 6; k++) Box(b, new Vector3(0.05f, -0.03f, -0.04f), new Vector3(0.24f, 0.03f, 0.04f), Matrix4x4.CreateRotationY(-k * MathF.Tau / 6));
        return b.ToMesh();
    }

    /// <summary>A rear sprocket with teeth, about Y, radius 0.5.</summary>
    public static Mesh Sprocket => _sprocket ??= BuildSprocket().WithDistant(BuildSprocket(teeth: false), outlinePixels: 0.25f);

    static Mesh BuildSprocket(bool teeth = true)
    {
        var b = new Builder();
        if (!teeth)
        {
            // Far off the teeth blur into a ring as far out as their middle.
            Lathe(b, stackalloc Vector2[] { new(0.15f, -0.05f), new(0.47f, -0.045f), new(0.47f, 0.045f), new(0.15f, 0.05f), new(0.15f, -0.05f) }, 16, false, Matrix4x4.Identity);
            return b.ToMesh();
        }
        Lathe(b, stackalloc Vector2[] { new(0.15f, -0.05f), new(0.44f, -0.05f), new(0.44f, 0.05f), new(0.15f, 0.05f), new(0.15f, -0.05f) }, 16, false, Matrix4x4.Identity);
        for (int k = 0; k < 16; k++) Box(b, new Vector3(0.43f, -0.04f, -0.035f), new Vector3(0.5f, 0.04f, 0.035f), Matrix4x4.CreateRotationY(-(k + 0.5f) * MathF.Tau / 16));
        return b.ToMesh();
    }

    /// <summary>
    /// A full-face helmet about Y, radius 0.5 at the brow, base at -0.45: a dome over a cheek band,
    /// cut square at the neck. The visor, chin bar and peak are laid over it.
    /// </summary>
    public static Mesh Helmet => _helmet ??= SmoothLathe(stackalloc Vector2[]
    {
        new(0.36f, -0.45f), new(0.46f, -0.3f), new(0.5f, -0.05f), new(0.49f, 0.12f), new(0.43f, 0.3f), new(0.31f, 0.43f), new(0.15f, 0.5f), new(0f, 0.52f),
    }, 14);

    /// <summary>A round lamp about Y, lens at +Y: radius 0.5, depth 1.</summary>
    public static Mesh Lamp => _lamp ??= Lathe(stackalloc Vector2[]
    {
        new(0f, -0.5f), new(0.3f, -0.42f), new(0.46f, -0.1f), new(0.5f, 0.35f), new(0.46f, 0.45f), new(0f, 0.5f),
    }, 12);

    /// <summary>A low-poly ball (a rock, a knuckle, a puff): 8 sides, 5 rows.</summary>
    public static Mesh Bead => _bead ??= Lathe(stackalloc Vector2[]
    {
        new(0f, -0.5f), new(0.3f, -0.4f), new(0.48f, -0.15f), new(0.48f, 0.15f), new(0.3f, 0.4f), new(0f, 0.5f),
    }, 8);

    /// <summary>A thin flat strip (a spoke) between two points, two faces crossed so it shows from any side.</summary>
    static void Strip(Builder b, Vector3 from, Vector3 to, float half)
    {
        var d = to - from;
        var helper = MathF.Abs(Vector3.Dot(Vector3.Normalize(d), new Vector3(0, 1, 0))) < 0.9f ? new Vector3(0, 1, 0) : Vector3.UnitX;
        var side1 = Vector3.Normalize(Vector3.Cross(d, helper)) * half;
        var side2 = Vector3.Normalize(Vector3.Cross(d, side1)) * half;
        b.Quad(from - side1, from + side1, to + side1, to - side1, side2);
        b.Quad(from - side2, from + side2, to + side2, to - side2, side1);
    }

    static Mesh? _groundFan;

    /// <summary>
    /// A flat fan on the ground plane facing up: from z 0 (a quarter as wide) to z 1 (x -0.5..0.5),
    /// v running along z, u across. Cut into short slices so the texture does not shear along a diagonal.
    /// </summary>
    public static Mesh GroundFan => _groundFan ??= BuildFan(0.25f, 10);

    static Mesh BuildFan(float near, int slices)
    {
        int rows = slices + 1;
        var v = new Vector3[rows * 2];
        var n = new Vector3[rows * 2];
        var t = new Vector2[rows * 2];
        for (int i = 0; i < rows; i++)
        {
            float z = i / (float)slices, half = 0.5f * (near + (1f - near) * z);
            v[2 * i] = new Vector3(-half, 0, z); v[2 * i + 1] = new Vector3(half, 0, z);
            n[2 * i] = n[2 * i + 1] = Up;
            t[2 * i] = new Vector2(0, z); t[2 * i + 1] = new Vector2(1, z);
        }
        var idx = new int[slices * 6];
        for (int i = 0; i < slices; i++)
        {
            int a = 2 * i, k = 6 * i;
            idx[k] = a; idx[k + 1] = a + 2; idx[k + 2] = a + 1;
            idx[k + 3] = a + 1; idx[k + 4] = a + 2; idx[k + 5] = a + 3;
        }
        return Mesh.Custom(v, n, t, idx);
    }

    static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>A copy of a mesh stretched by <paramref name="scale"/>, its normals bent to match.</summary>
    public static Mesh Scaled(Mesh source, Vector3 scale)
    {
        var v = new Vector3[source.Vertices.Length];
        var n = new Vector3[source.Normals.Length];
        for (int i = 0; i < v.Length; i++) v[i] = source.Vertices[i] * scale;
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(source.Normals[i] / scale);
        return Mesh.Custom(v, n, (Vector2[])source.UVs.Clone(), (int[])source.Indices.Clone());
    }

    static readonly Dictionary<string, Mesh> Named = new();

    /// <summary>A mesh made once under a name and shared after that.</summary>
    public static Mesh Shared(string name, Func<Mesh> make)
    {
        lock (Named)
        {
            if (!Named.TryGetValue(name, out var m)) Named[name] = m = make();
            return m;
        }
    }
}
