using System.Numerics;

namespace Dustline.Platform.Render;

/// <summary>Sizes of a mesh's outline: its bounding sphere, and how far two meshes' outlines lie apart.</summary>
public static class MeshOutline
{
    /// <summary>The sphere the renderer culls a mesh by: centred on its box, through its farthest corner.</summary>
    public static (Vector3 Centre, float Radius) Bounds(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var v in vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
        return (c, MathF.Sqrt(r2));
    }

    /// <summary>Directions spread evenly over the sphere (a golden-angle spiral).</summary>
    static readonly Vector3[] Directions = Spiral(512);

    static Vector3[] Spiral(int n)
    {
        var d = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n, r = MathF.Sqrt(1f - y * y), a = i * 2.39996323f;
            d[i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
        return d;
    }

    /// <summary>
    /// How far apart the outlines of two meshes lie (in their own units), seen from any side: the
    /// largest difference of how far each reaches in a direction, over directions all round.
    /// </summary>
    public static float Apart(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        if (a.Length == 0 || b.Length == 0) return a.Length == b.Length ? 0f : float.MaxValue;
        float worst = 0;
        foreach (var d in Directions) worst = MathF.Max(worst, MathF.Abs(Reach(a, d) - Reach(b, d)));
        return worst;
    }

    /// <summary>
    /// How far apart two outlines lie along each of the meshes' own axes, as boxes: a box of such half sizes,
    /// moved over one outline, covers the other in every direction (the difference of reach in a direction
    /// is at most the box's reach there). Several boxes, each true on its own, shaped differently (flat, long,
    /// round): a rod's copy that differs only across the rod has a box with no length, so once the rod is
    /// stretched its outline still lies as far off as the rod is thick.
    /// </summary>
    public static Vector3[] ApartBoxes(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        if (a.Length == 0 || b.Length == 0) return new[] { a.Length == b.Length ? Vector3.Zero : new Vector3(float.MaxValue) };
        Span<float> gaps = stackalloc float[Directions.Length];
        for (int i = 0; i < Directions.Length; i++) gaps[i] = MathF.Abs(Reach(a, Directions[i]) - Reach(b, Directions[i]));
        var boxes = new List<Vector3>();
        // Each shape of box (which axes it spans) scaled until it covers the gap in every direction.
        for (int shape = 1; shape < 8; shape++)
        {
            var w = new Vector3(shape & 1, (shape >> 1) & 1, (shape >> 2) & 1);
            float scale = 0f;
            for (int i = 0; i < Directions.Length; i++)
            {
                if (gaps[i] <= 1e-7f) continue;
                var d = Directions[i];
                float box = w.X * MathF.Abs(d.X) + w.Y * MathF.Abs(d.Y) + w.Z * MathF.Abs(d.Z);
                // A gap in a direction the box does not reach (past the axis rounding): this shape cannot cover it.
                if (box < 0.02f) { scale = float.PositiveInfinity; break; }
                scale = MathF.Max(scale, gaps[i] / box);
            }
            if (float.IsFinite(scale)) boxes.Add(w * scale);
        }
        return boxes.ToArray();
    }

    static float Reach(ReadOnlySpan<Vector3> points, Vector3 d)
    {
        float best = float.MinValue;
        foreach (var p in points) best = MathF.Max(best, Vector3.Dot(p, d));
        return best;
    }
}
