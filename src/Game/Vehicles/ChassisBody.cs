using System.Numerics;

namespace Dustline.Game.Vehicles;

/// <summary>Where a wheel found the ground.</summary>
internal struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>How far the wheel's centre travelled from the top of its travel before it touched.</summary>
    public float Distance;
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
    /// Sweeps a wheel of <paramref name="radius"/> from <paramref name="from"/> along <paramref name="direction"/>
    /// up to <paramref name="maxDistance"/>; the bike's own colliders are not ground.
    /// </summary>
    bool CastWheel(Vector3 from, Vector3 direction, float radius, float maxDistance, out WheelHit hit);

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through solid ground.</summary>
    bool Blocked(Vector3 from, Vector3 to);
}
