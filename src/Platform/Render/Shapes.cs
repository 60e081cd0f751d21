using System.Numerics;

namespace Dustline.Platform.Render;

/// <summary>
/// Triangles of the built-in shapes, unit size and centred: the box spans -0.5..0.5 on each axis,
/// the cylinder stands on Y (height 1, radius 0.5), the sphere has radius 0.5, the plane is 1x1 in XZ
/// facing +Y. Front faces wind clockwise seen from outside (the handedness of the game's transforms:
/// X right, Y up, Z forward).
/// </summary>
public static class Shapes
{
    /// <summary>Radius of a sphere around the origin that holds the built-in shape.</summary>
    public static float BoundingRadius(MeshShape shape) => shape switch
    {
        MeshShape.Box => 0.8661f,
        MeshShape.Cylinder => 0.7072f,
        MeshShape.Sphere => 0.5001f,
        MeshShape.Plane => 0.7072f,
        _ => 0f,
    };

    public static Mesh Build(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Cylinder => Cylinder(24),
        MeshShape.Sphere => Sphere(24, 16),
        MeshShape.Plane => Plane(),
        _ => throw new ArgumentException("not a built-in shape: " + shape),
    };

    /// <summary>
    /// The built-in sphere or cylinder as generated triangles, carrying copies with fewer sides for its
    /// shadow (see <see cref="Mesh.CoarseShadows"/>); null for the box and the plane, which have no sides to spare.
    /// </summary>
    public static Mesh? WithCoarseShadows(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => Sphere(24, 16).WithCoarseShadow(Sphere(16, 10)).WithCoarseShadow(Sphere(12, 8)).WithCoarseShadow(Sphere(8, 6)),
        MeshShape.Cylinder => Cylinder(24).WithCoarseShadow(Cylinder(16)).WithCoarseShadow(Cylinder(12)).WithCoarseShadow(Cylinder(8)),
        _ => null,
    };

    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); T.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle wound clockwise about <paramref name="outward"/>, whatever order it came in.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public Mesh ToMesh() => Mesh.Custom(V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    static Mesh Box()
    {
        var b = new Builder();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, new Vector3(0, 1, 0), new Vector3(0, -1, 0), Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face; u x v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX * MathF.Sign(n.Y) : Vector3.Cross(new Vector3(0, 1, 0), n);
            var v = Vector3.Cross(n, u);
            int i0 = b.Add(n * 0.5f - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Add(n * 0.5f + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Add(n * 0.5f + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Add(n * 0.5f - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.ToMesh();
    }

    static Mesh Cylinder(int sides)
    {
        var b = new Builder();
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2(i / (float)sides, 1));
            b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(i / (float)sides, 0));
        }
        for (int i = 0; i < sides; i++)
        {
            int b0 = i * 2, t0 = i * 2 + 1, b1 = i * 2 + 2, t1 = i * 2 + 3;
            float a = (i + 0.5f) * MathF.Tau / sides;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Tri(b0, b1, t1, outward);
            b.Tri(b0, t1, t0, outward);
        }
        foreach (float y in stackalloc float[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int i = 0; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                b.Add(new Vector3(c * 0.5f, y, s * 0.5f), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (int i = 0; i < sides; i++) b.Tri(centre, first + i, first + i + 1, n);
        }
        return b.ToMesh();
    }

    static Mesh Sphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = j * MathF.PI / stacks; // 0 at the top
            for (int i = 0; i <= slices; i++)
            {
                float theta = i * MathF.Tau / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2(i / (float)slices, j / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, c = a + row;
                var outward = Vector3.Normalize(b.V[a] + b.V[a + 1] + b.V[c] + b.V[c + 1]);
                if (j != 0) b.Tri(a, a + 1, c + 1, outward);
                if (j != stacks - 1) b.Tri(a, c + 1, c, outward);
            }
        return b.ToMesh();
    }

    static Mesh Plane()
    {
        var b = new Builder();
        var n = new Vector3(0, 1, 0);
        int i0 = b.Add(new(-0.5f, 0, -0.5f), n, new(0, 1));
        int i1 = b.Add(new(0.5f, 0, -0.5f), n, new(1, 1));
        int i2 = b.Add(new(0.5f, 0, 0.5f), n, new(1, 0));
        int i3 = b.Add(new(-0.5f, 0, 0.5f), n, new(0, 0));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.ToMesh();
    }
}
