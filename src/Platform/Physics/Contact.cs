using System.Numerics;

namespace Dustline.Platform.Physics;

/// <summary>
/// A touch between two solid colliders, told to both sides when it begins and when it ends.
/// Points, normal and impulse are those of the step just run; an end carries the last ones seen.
/// </summary>
public readonly struct Contact
{
    readonly Vector3 _p0, _p1, _p2, _p3;

    internal Contact(Collider self, Collider other, Vector3 normal, float impulse, int count, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Self = self; Other = other; Normal = normal; Impulse = impulse;
        PointCount = count; _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3;
    }

    /// <summary>The collider of the object being told.</summary>
    public Collider Self { get; }

    /// <summary>The collider it touches.</summary>
    public Collider Other { get; }

    public Body? SelfBody => Self.AttachedBody;
    public Body? OtherBody => Other.AttachedBody;

    /// <summary>Points from the other collider towards this one: the way this side is pushed.</summary>
    public Vector3 Normal { get; }

    /// <summary>Total normal impulse of the last step over all points, in newton seconds.</summary>
    public float Impulse { get; }

    /// <summary>Between one and four points of the touch, in world space.</summary>
    public int PointCount { get; }

    public Vector3 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _p0,
        1 when PointCount > 1 => _p1,
        2 when PointCount > 2 => _p2,
        3 when PointCount > 3 => _p3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The middle of the touch points.</summary>
    public Vector3 Point => PointCount switch
    {
        0 => Vector3.Zero,
        1 => _p0,
        2 => (_p0 + _p1) * 0.5f,
        3 => (_p0 + _p1 + _p2) / 3f,
        _ => (_p0 + _p1 + _p2 + _p3) * 0.25f,
    };

    internal Contact Mirrored() => new(Other, Self, -Normal, Impulse, PointCount, _p0, _p1, _p2, _p3);
}

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RayHit
{
    public Collider Collider;
    public Body? Body => Collider?.AttachedBody;
    /// <summary>Where the ray, or the swept sphere's surface, touched the collider.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast direction.</summary>
    public float Distance;
}

/// <summary>How a body takes part in the simulation.</summary>
public enum MotionType
{
    /// <summary>Never moves; colliders without a body are static.</summary>
    Static,
    /// <summary>Follows its transform and pushes simulated bodies; nothing pushes it.</summary>
    Kinematic,
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
}

/// <summary>Which pairs of the 32 collision layers touch; every pair touches until told otherwise.</summary>
public sealed class CollisionLayers
{
    public const int Count = 32;
    public const int All = -1;

    readonly uint[] _rows = new uint[Count];

    public CollisionLayers() { for (int i = 0; i < Count; i++) _rows[i] = uint.MaxValue; }

    /// <summary>Bumped on every change, so worlds know when to look again.</summary>
    internal int Version { get; private set; }

    public bool Collide(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        Check(a); Check(b);
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>The layers that layer <paramref name="a"/> touches, as a mask.</summary>
    public int MaskFor(int a) => (int)_rows[a & 31];

    public static int Mask(int layer) { Check(layer); return 1 << layer; }

    static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "layers run from 0 to 31");
    }
}
