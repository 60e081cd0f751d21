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

    static float Reach(ReadOnlySpan<Vector3> points, Vector3 d)
    {
        float best = float.MinValue;
        foreach (var p in points) best = MathF.Max(best, Vector3.Dot(p, d));
        return best;
    }
}
