using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The rider thrown off in a crash: the figure leaves the bike, flies on with the bike's speed,
/// spins, bounces along the ground and lies there until the bike is put back.
/// </summary>
internal sealed class RiderTumble
{
    // The torso in the model's frame (the model faces +X): the figure spins about it.
    static readonly Vector3 TorsoInModel = new(-0.12f, 1.45f, 0f);
    const float BodyRadius = 0.3f;

    public SceneObject? Pivot;
    Vector3 _velocity, _spin;
    bool _thrown;

    public void Throw(SceneObject rider, IChassisBody chassis)
    {
        if (Pivot == null || rider.Transform.Parent == null) return;
        var model = rider.Transform.Parent;
        // World rotation of the model: its own turn first, then the bike's.
        var modelRot = Quaternion.Normalize(chassis.Orientation * model.LocalRotation);
        Pivot.Transform.Position = model.Object.Transform.TransformPoint(TorsoInModel);
        Pivot.Transform.Rotation = modelRot;
        rider.Transform.SetParent(Pivot.Transform);
        rider.Transform.LocalPosition = -TorsoInModel;
        rider.Transform.LocalRotation = Quaternion.Identity;
        var up = Vector3.Transform(Vector3.UnitY, chassis.Orientation);
        var right = Vector3.Transform(Vector3.UnitX, chassis.Orientation);
        _velocity = chassis.Velocity * 0.9f + up * 2.5f + new Vector3(0f, 1.5f, 0f);
        _spin = chassis.AngularVelocity + right * 5f;
        _thrown = true;
    }

    public void Step(IChassisBody chassis, float dt)
    {
        if (!_thrown || Pivot == null) return;
        _velocity += new Vector3(0f, -9.81f, 0f) * dt;
        var t = Pivot.Transform;
        var pos = t.Position;
        float drop = MathF.Max(0f, -_velocity.Y * dt);
        if (_velocity.Y <= 0f && chassis.CastWheel(pos + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, BodyRadius, 0.5f + drop, out var hit))
        {
            // On the ground: bounce a little, scrape and stop spinning.
            pos.Y = hit.Point.Y + BodyRadius;
            _velocity = new Vector3(_velocity.X * 0.8f, -_velocity.Y * 0.3f, _velocity.Z * 0.8f);
            _spin *= 0.8f;
        }
        t.Position = pos + _velocity * dt;
        float angle = _spin.Length() * dt;
        if (angle > 1e-6f)
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_spin / _spin.Length(), angle) * t.Rotation);
    }

    public void Restore(SceneObject rider, SceneObject model)
    {
        _thrown = false;
        if (rider.Transform.Parent == model.Transform) return;
        rider.Transform.SetParent(model.Transform);
        rider.Transform.LocalPosition = Vector3.Zero;
        rider.Transform.LocalRotation = Quaternion.Identity;
    }
}
