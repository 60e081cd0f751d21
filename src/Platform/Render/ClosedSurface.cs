using System.Numerics;

namespace Dustline.Platform.Render;

/// <summary>
/// Tells a generated mesh whose every part is a closed surface with its front faces outwards (a
/// tyre, a helmet, a tube with caps): nothing of it is seen from behind, so the renderer may skip
/// its back faces. An open sheet, a part wound the other way round (a mirrored copy) or edges that
/// do not meet are not closed: such a mesh stays drawn from both sides.
/// </summary>
public static class ClosedSurface
{
    static int _builtInSign;

    /// <summary>True when every connected part of the triangles is closed and wound like the built-in shapes.</summary>
    public static bool IsClosedOutward(Vector3[] vertices, int[] indices)
    {
        int count = indices.Length > 0 ? indices.Length - indices.Length % 3 : vertices.Length - vertices.Length % 3;
        if (count == 0) return false;
        int Index(int i) => indices.Length > 0 ? indices[i] : i;

        // Vertices that share a place are one corner: flat-shaded meshes repeat them per face.
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        float cell = MathF.Max((max - min).Length() * 1e-5f, 1e-7f);
        var corners = new Dictionary<(long, long, long), int>();
        var corner = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((long)MathF.Round(v.X / cell), (long)MathF.Round(v.Y / cell), (long)MathF.Round(v.Z / cell));
            if (!corners.TryGetValue(key, out int c)) { c = corners.Count; corners[key] = c; }
            corner[i] = c;
        }

        // Closed and consistently wound: each edge is crossed as often one way as the other.
        var edges = new Dictionary<(int, int), int>();
        var parent = new int[corners.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        for (int t = 0; t < count; t += 3)
        {
            int a = corner[Index(t)], b = corner[Index(t + 1)], c = corner[Index(t + 2)];
            Edge(edges, a, b); Edge(edges, b, c); Edge(edges, c, a);
            Join(parent, a, b); Join(parent, b, c);
        }
        foreach (var n in edges.Values) if (n != 0) return false;

        // Each part must enclose its volume with the front faces outwards.
        var volume = new Dictionary<int, double>();
        for (int t = 0; t < count; t += 3)
        {
            Vector3 p0 = vertices[Index(t)] - min, p1 = vertices[Index(t + 1)] - min, p2 = vertices[Index(t + 2)] - min;
            int root = Find(parent, corner[Index(t)]);
            volume[root] = volume.GetValueOrDefault(root) + Vector3.Dot(p0, Vector3.Cross(p1, p2));
        }
        int sign = BuiltInSign();
        double size = (max - min).Length();
        foreach (var v in volume.Values)
            if (Math.Sign(v) != sign || Math.Abs(v) < 1e-9 * size * size * size) return false;
        return true;
    }

    static void Edge(Dictionary<(int, int), int> edges, int a, int b)
    {
        if (a == b) return;
        // The count of the edge a-b: +1 each time it runs from the lower corner, -1 back.
        var key = a < b ? (a, b) : (b, a);
        edges[key] = edges.GetValueOrDefault(key) + (a < b ? 1 : -1);
    }

    static int Find(int[] parent, int i)
    {
        while (parent[i] != i) { parent[i] = parent[parent[i]]; i = parent[i]; }
        return i;
    }

    static void Join(int[] parent, int a, int b)
    {
        int ra = Find(parent, a), rb = Find(parent, b);
        if (ra != rb) parent[ra] = rb;
    }

    /// <summary>Which way round the built-in box winds its faces, as the sign of the volume the faces enclose.</summary>
    static int BuiltInSign()
    {
        if (_builtInSign != 0) return _builtInSign;
        var box = Shapes.Build(MeshShape.Box);
        double v = 0;
        for (int t = 0; t + 2 < box.Indices.Length; t += 3)
            v += Vector3.Dot(box.Vertices[box.Indices[t]], Vector3.Cross(box.Vertices[box.Indices[t + 1]], box.Vertices[box.Indices[t + 2]]));
        _builtInSign = Math.Sign(v);
        return _builtInSign;
    }
}
