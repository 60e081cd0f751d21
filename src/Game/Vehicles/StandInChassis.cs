/*
 * Moves a chassis by its own velocities under the world's gravity and answers wheel and
 * obstruction queries by raycast; the queries leave its pose alone, so any response to a hit must
 * come through the settable velocities or Place.
 */
using System.Numerics;
using Dustline.Platform.Physics;

namespace Dustline.Game.Vehicles;

/// <summary>A chassis that moves itself, for until the physics world simulates bodies.</summary>
internal sealed class StandInChassis : IChassisBody
{
    readonly PhysicsWorld _world;
    public StandInChassis(PhysicsWorld world) { _world = world; }

    public Vector3 Position { get; private set; }
    public Quaternion Orientation { get; private set; } = Quaternion.Identity;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public void Place(Vector3 centre, Quaternion orientation)
    {
        Position = centre; Orientation = orientation; Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero;
    }

    public void Integrate(float dt)
    {
        // Velocity changes before position, so a fall from rest already moves in its first step.
        Velocity += _world.Gravity * dt;
        Position += Velocity * dt;
        float angle = AngularVelocity.Length() * dt;
        // At zero spin the division would give a NaN axis; multiplying on the left turns about
        // world axes.
        if (angle > 1e-7f)
            Orientation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / AngularVelocity.Length(), angle) * Orientation);
    }

    public bool CastWheel(Vector3 from, Vector3 direction, float radius, float maxDistance, out WheelHit hit)
    {
        hit = default;
        // The ray is longer by the radius, later subtracted: radius 0.3 and a hit at 0.7 give
        // Distance 0.4.
        if (!_world.Raycast(from, direction, maxDistance + radius, out var ray) || ray.Collider.AttachedBody != null) return false;
        hit = new WheelHit { Point = ray.Point, Normal = ray.Normal, Distance = ray.Distance - radius };
        return true;
    }

    public bool Blocked(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f && _world.Raycast(from, d, len, out var ray) && ray.Collider.AttachedBody == null;
    }
}
