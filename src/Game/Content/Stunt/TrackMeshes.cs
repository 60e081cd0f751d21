using System.Numerics;
using Dustline.Platform.Render;

namespace Dustline.Game.Content.Stunt;

/// <summary>
/// Procedural meshes of the courses: a riding surface swept along a path of points, across the
/// path's sideways axis. The same mesh is drawn and collided, so what a rider sees is what the
/// wheels touch. Front faces wind clockwise seen from outside (the game's handedness).
/// </summary>
public static class TrackMeshes
{
    /// <summary>
    /// A deck of <paramref name="width"/> along <paramref name="path"/>, its surface facing the side
    /// the path turns towards (up for a ramp, inwards for a loop). The underside lies
    /// <paramref name="thickness"/> below the surface, or on y = <paramref name="floor"/> when given
    /// (a ramp that stands on the ground).
    /// </summary>
    public static Mesh Sweep(IReadOnlyList<Vector3> path, float width, float thickness, float? floor = null, Vector3? side = null)
    {
        int n = path.Count;
        if (n < 2) throw new ArgumentException("a track needs at least two points");
        var across = Vector3.Normalize(side ?? Vector3.UnitX);
        var normals = new Vector3[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = path[Math.Max(0, i - 1)];
            var b = path[Math.Min(n - 1, i + 1)];
            var tangent = Vector3.Normalize(b - a);
            // Up out of the surface: sideways cross along, which is +Y for a path running along +Z.
            normals[i] = Vector3.Normalize(Vector3.Cross(tangent, across));
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }
        var v = new List<Vector3>(n * 8);
        var nr = new List<Vector3>(n * 8);
        var uv = new List<Vector2>(n * 8);
        var idx = new List<int>(n * 36);
        float half = width / 2f;

        Vector3 Under(int i, Vector3 top) => floor is { } f ? new Vector3(top.X, f, top.Z) : top - normals[i] * thickness;

        // Surface, underside, then the two side walls, each as its own strip so edges stay sharp.
        int Strip(Func<int, (Vector3 A, Vector3 B, Vector3 N)> at, bool flip)
        {
            int start = v.Count;
            for (int i = 0; i < n; i++)
            {
                var (a, b, nn) = at(i);
                v.Add(a); nr.Add(nn); uv.Add(new Vector2(0, along[i] / width));
                v.Add(b); nr.Add(nn); uv.Add(new Vector2(1, along[i] / width));
            }
            for (int i = 0; i < n - 1; i++)
            {
                int a0 = start + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                if (!flip) { idx.Add(a0); idx.Add(a1); idx.Add(b1); idx.Add(a0); idx.Add(b1); idx.Add(b0); }
                else { idx.Add(a0); idx.Add(b1); idx.Add(a1); idx.Add(a0); idx.Add(b0); idx.Add(b1); }
            }
            return start;
        }

        Strip(i => (path[i] - across * half, path[i] + across * half, normals[i]), false);
        Strip(i => (Under(i, path[i] - across * half), Under(i, path[i] + across * half), -normals[i]), true);
        Strip(i => (Under(i, path[i] - across * half), path[i] - across * half, -across), false);
        Strip(i => (Under(i, path[i] + across * half), path[i] + across * half, across), true);
        // End caps close the deck.
        Cap(v, nr, uv, idx, path[0] - across * half, path[0] + across * half, Under(0, path[0] + across * half), Under(0, path[0] - across * half), -Vector3.Normalize(path[1] - path[0]));
        Cap(v, nr, uv, idx, path[n - 1] - across * half, path[n - 1] + across * half, Under(n - 1, path[n - 1] + across * half), Under(n - 1, path[n - 1] - across * half), Vector3.Normalize(path[n - 1] - path[n - 2]));
        FixWinding(v, idx, nr);
        return Mesh.Custom(v.ToArray(), nr.ToArray(), uv.ToArray(), idx.ToArray());
    }

    static void Cap(List<Vector3> v, List<Vector3> nr, List<Vector2> uv, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int s = v.Count;
        foreach (var p in new[] { a, b, c, d }) { v.Add(p); nr.Add(normal); uv.Add(Vector2.Zero); }
        idx.Add(s); idx.Add(s + 1); idx.Add(s + 2); idx.Add(s); idx.Add(s + 2); idx.Add(s + 3);
    }

    /// <summary>Turns every triangle clockwise about its vertices' normal, whatever order it was built in.</summary>
    static void FixWinding(List<Vector3> v, List<int> idx, List<Vector3> nr)
    {
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(cross, nr[a]) > 0) { idx[t + 1] = c; idx[t + 2] = b; }
        }
    }

    /// <summary>Points of a straight run from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static List<Vector3> Line(Vector3 from, Vector3 to, int segments = 1)
    {
        var list = new List<Vector3>(segments + 1);
        for (int i = 0; i <= segments; i++) list.Add(Vector3.Lerp(from, to, i / (float)segments));
        return list;
    }

    /// <summary>
    /// A curve in the course's upright plane: starts at <paramref name="start"/> heading along +Z at
    /// <paramref name="fromDeg"/> above level and bends to <paramref name="toDeg"/> with radius
    /// <paramref name="radius"/> (up for a rising angle, down for a falling one).
    /// </summary>
    public static List<Vector3> Arc(Vector3 start, float fromDeg, float toDeg, float radius, int segments = 12, float drift = 0f)
    {
        var list = new List<Vector3>(segments + 1);
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        // Centre sits above the start for a rising bend, below for a falling one.
        float sign = a1 >= a0 ? 1f : -1f;
        var centre = start + new Vector3(0, MathF.Cos(a0), -MathF.Sin(a0)) * radius * sign;
        for (int i = 0; i <= segments; i++)
        {
            float k = i / (float)segments;
            float a = a0 + (a1 - a0) * k;
            var p = centre + new Vector3(0, -MathF.Cos(a), MathF.Sin(a)) * radius * sign;
            p.X += drift * k;
            list.Add(p);
        }
        return list;
    }

    /// <summary>Appends <paramref name="more"/> without repeating the shared first point.</summary>
    public static List<Vector3> Join(List<Vector3> path, List<Vector3> more)
    {
        for (int i = path.Count > 0 ? 1 : 0; i < more.Count; i++) path.Add(more[i]);
        return path;
    }
}
