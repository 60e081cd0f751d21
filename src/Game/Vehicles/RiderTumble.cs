using System.Numerics;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The rider thrown off in a crash: the figure leaves the bike for a body of its own that flies on
/// with the bike's speed, spins and bounces along the ground until the bike is put back.
/// </summary>
internal sealed class RiderTumble
{
    // The torso in the model's frame (the model faces +X): the figure tumbles about it.
    internal static readonly Vector3 TorsoInModel = new(-0.12f, 1.45f, 0f);

    /// <summary>An inactive object with a body and a capsule; switched on while the rider is off.</summary>
    public SceneObject? Pivot;

    public void Throw(SceneObject rider, IChassisBody chassis)
    {
        if (Pivot == null || rider.Transform.Parent == null) return;
        var model = rider.Transform.Parent;
        // World rotation of the model: its own turn first, then the bike's.
        var modelRot = Quaternion.Normalize(chassis.Orientation * model.LocalRotation);
        var up = Vector3.Transform(new Vector3(0, 1, 0), chassis.Orientation);
        var right = Vector3.Transform(Vector3.UnitX, chassis.Orientation);
        Pivot.Transform.Position = model.Object.Transform.TransformPoint(TorsoInModel) + up * 0.15f;
        Pivot.Transform.Rotation = modelRot;
        if (Pivot.GetComponent<Body>() is { } body)
        {
            body.Velocity = chassis.Velocity * 0.9f + up * 2f + new Vector3(0f, 1.5f, 0f);
            body.AngularVelocity = chassis.AngularVelocity + right * 4f;
        }
        Pivot.SetActive(true);
        rider.Transform.SetParent(Pivot.Transform);
        rider.Transform.LocalPosition = -TorsoInModel;
        rider.Transform.LocalRotation = Quaternion.Identity;
    }

    public void Restore(SceneObject rider, SceneObject model)
    {
        if (rider.Transform.Parent != model.Transform)
        {
            rider.Transform.SetParent(model.Transform);
            rider.Transform.LocalPosition = Vector3.Zero;
            rider.Transform.LocalRotation = Quaternion.Identity;
        }
        Pivot?.SetActive(false);
    }
}
