using System.Numerics;

namespace Dustline.Platform.Render;

/// <summary>
/// A coarse copy of a mesh for its planar shadow: corners closer than a cell are merged into one
/// (their average), and triangles that fold to a line or repeat another are dropped. A shadow is
/// flat and drawn once per pixel, so only the outline counts, and the outline moves by less than a
/// cell; the driver then transforms far fewer corners for every detailed caster (tyre treads, rims).
/// </summary>
public static class ShadowShape
{
    /// <summary>Cells across the mesh's longest side.</summary>
    public const int Cells = 8;

    /// <summary>Meshes with fewer triangles keep their own shape for the shadow.</summary>
    public const int MinTriangles = 100;

    /// <summary>
    /// How far the shadow drawn from a coarse copy may lie from the true shadow, in pixels on screen: a pixel,
    /// as for a turning tyre's distant copy. The measure is a bound (every axis at its worst, the sun at its
    /// slant, the shadow at its nearest), and the pixels that change lie along shadow edges a pixel wide.
    /// </summary>
    public const float OutlinePixels = 1f;

    /// <summary>
    /// What a caster's shadow is drawn from: the coarsest of its <see cref="Mesh.CoarseShadows"/> whose
    /// outline, stretched by the caster's transform, laid on the ground by the sun and seen from
    /// <paramref name="distance"/> (to the nearest of the shadow), lies at most <paramref name="outlinePixels"/>
    /// from the true shadow's; else the mesh itself. A rod's copy is judged by how thick the rod is, not how long.
    /// </summary>
    public static Mesh ForShadow(Mesh mesh, in Matrix4x4 world, Vector3 sun, float pixelsPerUnit, float distance, float outlinePixels = OutlinePixels)
    {
        var copies = mesh.CoarseShadows;
        var pick = mesh;
        for (int i = 0; i < copies.Count; i++)
        {
            if (ApartOnScreen(copies[i].Apart, world, sun, pixelsPerUnit, distance) > outlinePixels) break;
            pick = copies[i].Mesh;
        }
        return pick;
    }

    /// <summary>
    /// <see cref="ForShadow"/> for a caster whose bounding sphere (in the world) is at <paramref name="centre"/>
    /// with <paramref name="radius"/>, over ground at <paramref name="groundHeight"/>, seen by a camera at
    /// <paramref name="eye"/> looking along <paramref name="forward"/>: judged from the nearest its shadow comes
    /// to the eye (the sun lays it off to the side by the caster's height), and off the middle of the view,
    /// where the view stretches things, by as much more as it stretches them.
    /// </summary>
    public static Mesh ForCaster(Mesh caster, in Matrix4x4 world, Vector3 centre, float radius, Vector3 eye, Vector3 forward, Vector3 sun,
        float groundHeight, float pixelsPerUnit, float outlinePixels = OutlinePixels)
    {
        if (caster.CoarseShadows.Count == 0) return caster;
        float slant = Slant(sun);
        float aside = MathF.Max(centre.Y + radius - groundHeight, 0f) * MathF.Sqrt(MathF.Max(slant * slant - 1f, 0f));
        float distance = Vector3.Distance(eye, centre);
        // A step across the view at an angle off its middle covers 1/cos^2 of the pixels it covers in the middle.
        float depth = MathF.Max(Vector3.Dot(centre - eye, forward), distance * 0.4f);
        float offMiddle = distance * distance / MathF.Max(depth * depth, 1e-6f);
        return ForShadow(caster, world, sun, pixelsPerUnit * offMiddle, distance - radius - aside, outlinePixels);
    }

    /// <summary>
    /// Pixels on screen between two shadows whose casters' outlines lie <paramref name="apart"/> (boxes along the
    /// mesh's axes) from each other: each axis stretched by the transform, then by the sun's slant on the ground.
    /// </summary>
    public static float ApartOnScreen(Vector3[] apart, in Matrix4x4 world, Vector3 sun, float pixelsPerUnit, float distance)
    {
        var axes = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        // Each box holds on its own: the tightest one once stretched.
        float inWorld = float.MaxValue;
        foreach (var box in apart) inWorld = MathF.Min(inWorld, Vector3.Dot(box, axes));
        return inWorld * Slant(sun) * pixelsPerUnit / MathF.Max(distance, 0.25f);
    }

    /// <summary>
    /// How much longer a step of a caster's outline is on the ground, at most: the shadow pass moves each
    /// corner along the sun by its height over the sun's steepness (at least 0.15).
    /// </summary>
    public static float Slant(Vector3 sun)
    {
        if (sun.LengthSquared() < 1e-8f) return 1f;
        sun = Vector3.Normalize(sun);
        float across = MathF.Sqrt(sun.X * sun.X + sun.Z * sun.Z) / MathF.Max(-sun.Y, 0.15f);
        return MathF.Sqrt(1f + across * across);
    }

    /// <summary>
    /// The coarse corners and triangles, or null when the mesh is small or merging would not take at
    /// least a third of its triangles away.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices)? Simplify(Vector3[] vertices, int[] indices, int cells = Cells, float keepAtMost = 2f / 3f)
    {
        int count = indices.Length > 0 ? indices.Length - indices.Length % 3 : vertices.Length - vertices.Length % 3;
        if (count / 3 < MinTriangles || vertices.Length == 0) return null;
        int Index(int i) => indices.Length > 0 ? indices[i] : i;

        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var size = max - min;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(1, cells);
        if (!(cell > 0f)) return null;

        var ids = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var cluster = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var q = (vertices[i] - min) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!ids.TryGetValue(key, out int id))
            {
                id = sums.Count;
                ids[key] = id;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[id] += vertices[i];
            counts[id]++;
            cluster[i] = id;
        }

        var seen = new HashSet<(int, int, int)>();
        var kept = new List<int>();
        for (int t = 0; t < count; t += 3)
        {
            int a = cluster[Index(t)], b = cluster[Index(t + 1)], c = cluster[Index(t + 2)];
            if (a == b || b == c || a == c) continue;
            // The same three corners in any order darken the same pixels.
            int lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c)), mid = a + b + c - lo - hi;
            if (!seen.Add((lo, mid, hi))) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (kept.Count == 0 || kept.Count > count * keepAtMost) return null;

        // Only the corners the kept triangles use, numbered afresh.
        var remap = new int[sums.Count];
        Array.Fill(remap, -1);
        var outVerts = new List<Vector3>();
        var outIdx = new int[kept.Count];
        for (int i = 0; i < kept.Count; i++)
        {
            int id = kept[i];
            if (remap[id] < 0) { remap[id] = outVerts.Count; outVerts.Add(sums[id] / counts[id]); }
            outIdx[i] = remap[id];
        }
        return (outVerts.ToArray(), outIdx);
    }
}
