using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dustline.Platform.Physics;

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="Body"/>, or below one, is part
/// of that body (several colliders make one compound body); any other collider is static.
/// Sizes follow the object's scale when the collider is switched on; after changing a size, offset
/// or the scale of a live collider, call <see cref="Rebuild"/>. Layer, trigger and material changes act at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape in the object's own frame (before scale).</summary>
    public Vector3 Center = Vector3.Zero;

    bool _isTrigger;
    int _layer;

    /// <summary>Reports overlaps (entered, exited) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Holder?.Changed(); }
    }

    /// <summary>Collision layer, 0 to 31; the scene's layer matrix says which layers touch.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= CollisionLayers.Count) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value; Holder?.Changed();
        }
    }

    /// <summary>Sliding resistance; a touch uses the geometric mean of both sides.</summary>
    public float Friction = 0.5f;

    /// <summary>Bounciness from 0 to 1; a touch uses the larger of both sides.</summary>
    public float Restitution;

    internal Body? Owner;
    internal PhysicsBody? Holder;
    internal readonly List<RigidBodyShape> Built = new(1);
    internal int Id;
    internal int QueryStamp;

    /// <summary>The live body this collider belongs to, or null for a static collider.</summary>
    public Body? AttachedBody => Owner;

    /// <summary>World-space bounds of the collider as the physics world last saw it.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Built.Count == 0) return (Transform.Position, Transform.Position);
            var box = Built[0].WorldBoundingBox;
            for (int i = 1; i < Built.Count; i++) JBoundingBox.CreateMerged(box, Built[i].WorldBoundingBox, out box);
            return (PhysicsMath.V(box.Min), PhysicsMath.V(box.Max));
        }
    }

    protected override void OnEnabled() => Scene.Physics.AddCollider(this);
    protected override void OnDisabled() => (Holder?.World ?? Scene.Physics).RemoveCollider(this);

    /// <summary>Takes new sizes, scale or offset into account.</summary>
    public void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        (Holder?.World ?? Scene.Physics).RemoveCollider(this);
        Scene.Physics.AddCollider(this);
    }

    /// <summary>True for triangle meshes, which only static colliders may use.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>The convex shape in the collider's own frame, with the object's scale applied.</summary>
    internal abstract RigidBodyShape BuildConvex(Vector3 scale);

    /// <summary>
    /// What the convex shape is made from, besides the scale (sizes); false when it cannot be told
    /// cheaply, and the shape is then built afresh every time.
    /// </summary>
    internal virtual bool ShapeKey(out Vector4 key) { key = default; return false; }

    // The shapes last built, kept so that a collider switched off and on again (a pooled car, a
    // coin) hands Jitter2 the same shapes instead of new ones, as long as its sizes and scale hold.
    RigidBodyShape? _keptConvex;
    Vector4 _keptKey;
    Vector3 _keptScale;
    TransformedShape? _keptPlaced;
    RigidBodyShape? _keptPlacedInner;
    Vector3 _keptShift;
    Quaternion _keptRot;

    /// <summary>The convex shape for this scale: the one built last time when nothing it depends on changed.</summary>
    internal RigidBodyShape ConvexShape(Vector3 scale)
    {
        if (!ShapeKey(out var key)) return BuildConvex(scale);
        if (_keptConvex is { RigidBody: null } kept && key == _keptKey && scale == _keptScale) return kept;
        _keptConvex = BuildConvex(scale);
        _keptKey = key;
        _keptScale = scale;
        return _keptConvex;
    }

    /// <summary>The convex shape moved and turned within its body: the one built last time when it sits the same.</summary>
    internal RigidBodyShape PlacedShape(RigidBodyShape inner, Vector3 shift, Quaternion rotation)
    {
        if (_keptPlaced is { RigidBody: null } kept && ReferenceEquals(inner, _keptPlacedInner) && shift == _keptShift && rotation == _keptRot)
            return kept;
        var m = JMatrix.CreateFromQuaternion(PhysicsMath.J(rotation));
        _keptPlaced = new TransformedShape(inner, PhysicsMath.J(shift), m);
        _keptPlacedInner = inner;
        _keptShift = shift;
        _keptRot = rotation;
        return _keptPlaced;
    }

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}

/// <summary>A box, <see cref="Size"/> across, centred on the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override bool ShapeKey(out Vector4 key) { key = new Vector4(Size, 0f); return true; }

    internal override RigidBodyShape BuildConvex(Vector3 scale)
    {
        var s = Size * AbsScale(scale);
        return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override bool ShapeKey(out Vector4 key) { key = new Vector4(Radius, 0f, 0f, 0f); return true; }

    internal override RigidBodyShape BuildConvex(Vector3 scale)
    {
        var s = AbsScale(scale);
        return new SphereShape(MathF.Max(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f));
    }
}

/// <summary>A capsule standing on the object's Y axis; <see cref="Height"/> runs from cap end to cap end.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override bool ShapeKey(out Vector4 key) { key = new Vector4(Radius, Height, 0f, 0f); return true; }

    internal override RigidBodyShape BuildConvex(Vector3 scale)
    {
        var s = AbsScale(scale);
        float r = MathF.Max(Radius * MathF.Max(s.X, s.Z), 1e-3f);
        float h = Height * s.Y;
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }
}

/// <summary>A cylinder standing on the object's Y axis (the shape of a wheel once rotated onto its axle).</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 1f;

    internal override bool ShapeKey(out Vector4 key) { key = new Vector4(Radius, Height, 0f, 0f); return true; }

    internal override RigidBodyShape BuildConvex(Vector3 scale)
    {
        var s = AbsScale(scale);
        return new CylinderShape(MathF.Max(Height * s.Y, 1e-3f), MathF.Max(Radius * MathF.Max(s.X, s.Z), 1e-3f));
    }
}

/// <summary>The convex hull of a mesh's vertices (or of a list of points), for ramps, wedges and bodywork.</summary>
public sealed class ConvexHullCollider : Collider
{
    public Mesh? Mesh;
    public Vector3[]? Points;

    internal override RigidBodyShape BuildConvex(Vector3 scale)
    {
        var src = Points ?? MeshData.Of(Mesh ?? throw new InvalidOperationException("convex hull collider on " + Object.Name + " has no mesh or points")).Vertices;
        if (src.Length == 0) throw new InvalidOperationException("convex hull collider on " + Object.Name + " has no points");
        var pts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) pts[i] = PhysicsMath.J(src[i] * scale);
        // The support of a point cloud is exact for any vertex set, convex or not, and the
        // procedural meshes are small, so the brute-force support costs little.
        var shape = new PointCloudShape(pts);
        // Keep the points where the mesh has them: the hull is centred by the body, not by itself.
        shape.Shift = JVector.Zero;
        return shape;
    }
}

/// <summary>
/// A static triangle mesh (terrain, ramps, tracks) built from the same mesh the renderer draws.
/// Only static: on an object with a simulated or kinematic body it is skipped with an error.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    internal override bool IsMesh => true;

    internal override RigidBodyShape BuildConvex(Vector3 scale) => throw new InvalidOperationException("a mesh collider is not convex");

    /// <summary>Every triangle in world space, wound so that Jitter's normals face outwards.</summary>
    internal TriangleMesh BuildTriangles()
    {
        var data = MeshData.Of(Mesh ?? throw new InvalidOperationException("mesh collider on " + Object.Name + " has no mesh"));
        var m = Transform.WorldMatrix;
        var verts = new JVector[data.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = PhysicsMath.J(Vector3.Transform(data.Vertices[i], m));
        var idx = new int[data.Indices.Length];
        // The game's meshes wind clockwise seen from outside; Jitter takes counter-clockwise.
        // A mirroring scale flips the winding once more.
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            idx[i] = data.Indices[i];
            idx[i + 1] = mirrored ? data.Indices[i + 1] : data.Indices[i + 2];
            idx[i + 2] = mirrored ? data.Indices[i + 2] : data.Indices[i + 1];
        }
        return new TriangleMesh(verts, idx, ignoreDegenerated: true);
    }
}

/// <summary>Vertices and triangles of a mesh, the built-in shapes included.</summary>
static class MeshData
{
    static readonly Dictionary<MeshShape, Mesh> BuiltIn = new();

    public static Mesh Of(Mesh mesh)
    {
        if (mesh.Shape == MeshShape.Custom) return mesh;
        lock (BuiltIn)
        {
            if (!BuiltIn.TryGetValue(mesh.Shape, out var built)) BuiltIn[mesh.Shape] = built = Shapes.Build(mesh.Shape);
            return built;
        }
    }
}

static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
