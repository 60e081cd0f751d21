using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>
/// What the rider asks of the bike this step. Throttle and Brake 0..1; Steer -1 (left) .. +1 (right);
/// Lean -1 (back) .. +1 (forward); Wheelie held. Written by the keys, the buttons, a computer rider or a
/// replay; read only in the physics step.
/// </summary>
public struct BikeIntent
{
    public float Throttle, Brake, Steer, Lean;
    public bool Wheelie;
}

/// <summary>
/// The ridden bike, on the root object of bike and rider (forward is the root's +Z). The caller tags
/// the root "Player".
/// </summary>
public sealed class Motorbike : Component
{
    public BikeIntent Intent;

    /// <summary>The rider's figure (its suit wears the rider material) and the painted bike parts.</summary>
    public SceneObject? Rider;
    public SceneObject[] BikeParts = Array.Empty<SceneObject>();

    /// <summary>Where a crash puts the bike back; the start unless a checkpoint moved it.</summary>
    public Vector3 Checkpoint;
    public Quaternion CheckpointFacing = Quaternion.Identity;

    /// <summary>Seconds between a crash and the bike being put back.</summary>
    public float ResetDelay = 2f;

    /// <summary>Forward speed in m/s, negative when reversing.</summary>
    public float Speed { get; private set; }

    /// <summary>Either wheel touches the ground.</summary>
    public bool Grounded { get; private set; } = true;

    /// <summary>The rider is down and the bike waits to be put back.</summary>
    public bool Crashed { get; private set; }

    /// <summary>Seconds since both wheels left the ground; 0 on the ground.</summary>
    public float AirTime { get; private set; }

    public event Action? OnCrash;
    public event Action? OnReset;

    /// <summary>Puts the bike at a pose, standing still, rider back on.</summary>
    public void PlaceAt(Vector3 position, Quaternion facing)
    {
        Transform.Position = position;
        Transform.Rotation = facing;
        Speed = 0f;
        AirTime = 0f;
        Grounded = true;
        if (Crashed) { Crashed = false; OnReset?.Invoke(); }
    }

    /// <summary>Arcade stand-in until the chassis rides on the physics world.</summary>
    protected override void OnPhysicsStep()
    {
        if (Crashed) return;
        float dt = Time.DeltaTime;
        float accel = Intent.Throttle * 8f - Intent.Brake * 12f * MathF.Sign(Speed);
        Speed = Math.Clamp(Speed + accel * dt, -4f, 30f);
        var rot = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Intent.Steer * 1.2f * dt);
        Transform.Rotation = Quaternion.Normalize(rot);
        Transform.Position += Transform.Forward * Speed * dt;
    }

    internal void RaiseCrash() { Crashed = true; OnCrash?.Invoke(); }
}
