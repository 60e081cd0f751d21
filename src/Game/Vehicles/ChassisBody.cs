using System.Numerics;
using Dustline.Platform.Physics;

namespace Dustline.Game.Vehicles;

/// <summary>Where a wheel found the ground.</summary>
internal struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>How far the swept tyre travelled before it touched.</summary>
    public float Distance;
    /// <summary>Velocity of the ground under the tyre (a moving platform), zero for static ground.</summary>
    public Vector3 GroundVelocity;
    /// <summary>The ground's own feel (sand), or null for firm ground.</summary>
    public GroundSurface? Surface;
}

/// <summary>
/// What the ride needs of the simulated chassis: its pose and velocities about the centre of mass,
/// and a way to feel for the ground under each wheel.
/// </summary>
internal interface IChassisBody
{
    Vector3 Position { get; }
    Quaternion Orientation { get; }
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }

    /// <summary>Moves the centre of mass to a pose, standing still.</summary>
    void Place(Vector3 centre, Quaternion orientation);

    /// <summary>
    /// Sweeps a tyre of <paramref name="radius"/> from <paramref name="from"/> along <paramref name="direction"/>
    /// up to <paramref name="maxDistance"/>; the bike's own colliders are not ground.
    /// </summary>
    bool CastWheel(Vector3 from, Vector3 direction, float radius, float maxDistance, out WheelHit hit);

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through solid ground.</summary>
    bool Blocked(Vector3 from, Vector3 to);
}

/// <summary>The chassis as a simulated body of the scene's physics world.</summary>
internal sealed class PhysicsChassis : IChassisBody
{
    readonly Body _body;
    readonly Vector3 _centreOfMass;
    readonly int _groundMask;

    public PhysicsChassis(Body body, Vector3 centreOfMass, int groundMask)
    {
        _body = body;
        _centreOfMass = centreOfMass;
        _groundMask = groundMask;
    }

    PhysicsWorld World => _body.Scene.Physics;

    public Vector3 Position => _body.WorldCenterOfMass;
    public Quaternion Orientation => _body.Rotation;
    public Vector3 Velocity { get => _body.Velocity; set => _body.Velocity = value; }
    public Vector3 AngularVelocity { get => _body.AngularVelocity; set => _body.AngularVelocity = value; }

    public void Place(Vector3 centre, Quaternion orientation) =>
        _body.Teleport(centre - Vector3.Transform(_centreOfMass, orientation), orientation);

    public bool CastWheel(Vector3 from, Vector3 direction, float radius, float maxDistance, out WheelHit hit)
    {
        hit = default;
        if (!World.SphereCast(from, radius, direction, maxDistance, out var ray, _groundMask, ignore: _body)) return false;
        hit = new WheelHit
        {
            Point = ray.Point,
            Normal = ray.Normal,
            Distance = ray.Distance,
            GroundVelocity = ray.Body is { } moving ? moving.GetPointVelocity(ray.Point) : Vector3.Zero,
            Surface = SurfaceOf(ray.Collider, ray.Point),
        };
        return true;
    }

    Collider? _lastGround;
    GroundSurface? _lastSurface;

    /// <summary>The surface of the collider under a tyre; the last one is kept, as a tyre stays on the same ground most steps.</summary>
    GroundSurface? SurfaceOf(Collider? c, Vector3 point)
    {
        if (c == null) return null;
        if (c != _lastGround)
        {
            _lastGround = c;
            _lastSurface = c.GetComponent<GroundSurface>();
        }
        return _lastSurface is { Enabled: true } s && s.LooseAt(point) ? s : null;
    }

    public bool Blocked(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f && World.Raycast(from, d, len, out _, _groundMask, ignore: _body);
    }
}
