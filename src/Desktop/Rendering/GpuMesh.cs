using System.Numerics;
using Dustline.Platform.Render;
using Raylib_cs;
using PMesh = Dustline.Platform.Render.Mesh;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// A mesh on the graphics card: vertex buffers, an index buffer (16-bit, so large meshes are
/// expanded instead) and a per-instance buffer of transform, colour and emission.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Floats per instance: transform (16), colour (4), emission and lit flag (4).</summary>
    public const int InstanceFloats = 24;
    const int GL_FLOAT = 0x1406;

    // Instance data rotates through a few buffers, so writing this frame's never waits on the
    // card still drawing from last frame's.
    const int Ring = 3;
    uint _vao, _vboPos, _vboNormal, _vboUv, _ebo;
    readonly uint[] _instanceVbos = new uint[Ring];
    readonly int[] _instanceCaps = new int[Ring];
    int _ring;
    bool _indexed;

    public int DrawCount { get; private set; }
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }
    public int Version { get; private set; }

    /// <summary>A generated mesh whose every part is closed with its front faces outwards: its back faces can be skipped.</summary>
    public bool Closed { get; private set; }

    public GpuMesh(PMesh source) { Upload(source); }

    Vector3[] _sourceVertices = Array.Empty<Vector3>();
    int[] _sourceIndices = Array.Empty<int>();
    GpuMesh? _shadow;
    bool _shadowMade;

    /// <summary>What the mesh's shadow is drawn with: a coarse copy for a detailed mesh (see <see cref="ShadowShape"/>), else the mesh itself.</summary>
    public GpuMesh ShadowMesh
    {
        get
        {
            if (!_shadowMade)
            {
                _shadowMade = true;
                if (ShadowShape.Simplify(_sourceVertices, _sourceIndices) is { } coarse)
                    _shadow = new GpuMesh(PMesh.Custom(coarse.Vertices, Array.Empty<Vector3>(), Array.Empty<Vector2>(), coarse.Indices));
            }
            return _shadow ?? this;
        }
    }

    /// <summary>The coarse shadow copy if one was made, without making it.</summary>
    public GpuMesh? ShadowCopy => _shadow;

    public void Upload(PMesh source)
    {
        Release();
        Version = source.Version;
        _sourceVertices = source.Vertices;
        _sourceIndices = source.Indices;
        _shadowMade = false;
        var verts = source.Vertices;
        int n = verts.Length;
        var normals = source.Normals.Length == n ? source.Normals : FlatNormals(verts, source.Indices);
        var uvs = source.UVs.Length == n ? source.UVs : new Vector2[n];
        var indices = source.Indices.Length > 0 ? source.Indices : Sequence(n);
        foreach (int i in indices) if ((uint)i >= (uint)n) throw new ArgumentException("mesh index out of range");

        Bounds(verts);
        Closed = source.Shape == MeshShape.Custom && ClosedSurface.IsClosedOutward(verts, source.Indices);
        _indexed = n <= ushort.MaxValue;
        if (!_indexed)
        {
            // Too many vertices for 16-bit indices: draw the triangles as a plain list.
            var ev = new Vector3[indices.Length]; var en = new Vector3[indices.Length]; var eu = new Vector2[indices.Length];
            for (int i = 0; i < indices.Length; i++) { ev[i] = verts[indices[i]]; en[i] = normals[indices[i]]; eu[i] = uvs[indices[i]]; }
            verts = ev; normals = en; uvs = eu;
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = verts) _vboPos = Rlgl.LoadVertexBuffer(p, verts.Length * 12, false);
        Rlgl.SetVertexAttribute(Shaders.LocPosition, 3, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.LocPosition);
        fixed (Vector3* p = normals) _vboNormal = Rlgl.LoadVertexBuffer(p, normals.Length * 12, false);
        Rlgl.SetVertexAttribute(Shaders.LocNormal, 3, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.LocNormal);
        fixed (Vector2* p = uvs) _vboUv = Rlgl.LoadVertexBuffer(p, uvs.Length * 8, false);
        Rlgl.SetVertexAttribute(Shaders.LocTexCoord, 2, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.LocTexCoord);
        if (_indexed)
        {
            var shorts = new ushort[indices.Length];
            for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* p = shorts) _ebo = Rlgl.LoadVertexBufferElement(p, shorts.Length * 2, false);
            DrawCount = shorts.Length;
        }
        else DrawCount = verts.Length;
        Rlgl.DisableVertexArray();
    }

    void Bounds(Vector3[] verts) => (BoundsCentre, BoundsRadius) = MeshOutline.Bounds(verts);

    /// <summary>Makes the next buffer of the ring hold <paramref name="count"/> instances and points the mesh at it.</summary>
    void UseInstanceBuffer(int count)
    {
        _ring = (_ring + 1) % Ring;
        ref uint vbo = ref _instanceVbos[_ring];
        ref int cap = ref _instanceCaps[_ring];
        if (count > cap || vbo == 0)
        {
            int n = Math.Max(16, cap);
            while (n < count) n *= 2;
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            vbo = Rlgl.LoadVertexBuffer(null, n * InstanceFloats * 4, true);
            cap = n;
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(vbo);
        const int stride = InstanceFloats * 4;
        for (int c = 0; c < 4; c++)
        {
            uint loc = (uint)(Shaders.LocTransform + c);
            Rlgl.SetVertexAttribute(loc, 4, GL_FLOAT, false, stride, c * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.SetVertexAttribute(Shaders.LocColour, 4, GL_FLOAT, false, stride, 64);
        Rlgl.EnableVertexAttribute(Shaders.LocColour);
        Rlgl.SetVertexAttributeDivisor(Shaders.LocColour, 1);
        Rlgl.SetVertexAttribute(Shaders.LocEmission, 4, GL_FLOAT, false, stride, 80);
        Rlgl.EnableVertexAttribute(Shaders.LocEmission);
        Rlgl.SetVertexAttributeDivisor(Shaders.LocEmission, 1);
    }

    /// <summary>Draws <paramref name="count"/> instances from the packed buffer with the bound shader.</summary>
    public void DrawInstances(float[] instances, int count)
    {
        if (count <= 0 || DrawCount == 0) return;
        UseInstanceBuffer(count);
        fixed (float* p = instances) Rlgl.UpdateVertexBuffer(_instanceVbos[_ring], p, count * InstanceFloats * 4, 0);
        if (_indexed) Rlgl.DrawVertexArrayElementsInstanced(0, DrawCount, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, DrawCount, count);
        Rlgl.DisableVertexArray();
    }

    static int[] Sequence(int n) { var a = new int[n - n % 3]; for (int i = 0; i < a.Length; i++) a[i] = i; return a; }

    static Vector3[] FlatNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Front faces wind clockwise from outside, so the outward normal is the reversed cross product.
            var f = Vector3.Cross(v[idx[i + 2]] - v[idx[i]], v[idx[i + 1]] - v[idx[i]]);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : new Vector3(0, 1, 0);
        return n;
    }

    void Release()
    {
        _shadow?.Dispose();
        _shadow = null;
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        foreach (var b in stackalloc uint[] { _vboPos, _vboNormal, _vboUv, _ebo })
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        for (int i = 0; i < Ring; i++)
        {
            if (_instanceVbos[i] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[i]);
            _instanceVbos[i] = 0; _instanceCaps[i] = 0;
        }
        _vao = _vboPos = _vboNormal = _vboUv = _ebo = 0;
    }

    public void Dispose() => Release();
}
