using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// The main view: behind and above the bike, turning with the way it travels (not the way its nose
/// points, so a flip does not swing the view round), and easing after it rather than snapping.
/// </summary>
public sealed class ChaseCamera : Component
{
    public SceneObject? Target;
    public float Distance = 7.5f, Height = 3.4f, LookHeight = 0.9f;
    /// <summary>How fast the view catches up, per second (higher is stiffer).</summary>
    public float Stiffness = 5f, TurnStiffness = 3f;

    Vector3 _last;
    float _yaw;
    bool _placed;
    Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnAfterFrame()
    {
        if (Target == null) return;
        // Coming back from another view: start again behind the bike.
        if (_camera != null && !_camera.Enabled) { _placed = false; return; }
        var t = Target.Transform;
        var p = t.Position;
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            _yaw = HeadingOf(t.Rotation);
            _last = p;
            _placed = true;
            Place(p, 1f);
            return;
        }
        if (dt <= 0f) return;
        var v = (p - _last) / dt;
        _last = p;
        // A reset moves the bike far in one frame: jump the view with it.
        if (v.LengthSquared() > 80f * 80f) { _yaw = HeadingOf(t.Rotation); Place(p, 1f); return; }
        float goal = v.X * v.X + v.Z * v.Z > 9f ? MathF.Atan2(v.X, v.Z) : HeadingOf(t.Rotation);
        float delta = Wrap(goal - _yaw);
        _yaw += delta * (1f - MathF.Exp(-TurnStiffness * dt));
        Place(p, 1f - MathF.Exp(-Stiffness * dt));
    }

    void Place(Vector3 target, float blend)
    {
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var want = target - back * Distance + new Vector3(0, Height, 0);
        var pos = Vector3.Lerp(Transform.Position, want, blend);
        // Never closer than half the distance, never below the bike's wheels.
        var flat = new Vector3(pos.X - target.X, 0, pos.Z - target.Z);
        if (flat.Length() < Distance * 0.5f && flat.LengthSquared() > 1e-6f) pos = new Vector3(target.X, pos.Y, target.Z) + Vector3.Normalize(flat) * Distance * 0.5f;
        if (pos.Y < target.Y + 0.8f) pos.Y = target.Y + 0.8f;
        // A wall between the bike and the view (a village street, a canyon side) pulls the view in front of it.
        var eye = target + new Vector3(0, LookHeight + 0.4f, 0);
        var reach = pos - eye;
        float length = reach.Length();
        if (length > 0.5f && Scene.Physics.Raycast(eye, reach, length, out var hit, SeeThrough))
            pos = eye + reach / length * MathF.Max(0.5f, hit.Distance - 0.4f);
        Transform.Position = pos;
        Transform.Rotation = Models.LookRotation(target + new Vector3(0, LookHeight, 0) - pos);
    }

    /// <summary>The bike, a thrown rider and the ghost never block the view.</summary>
    static readonly int SeeThrough = ~(CollisionLayers.Mask(MotorbikeBuilder.BikeLayer) | CollisionLayers.Mask(MotorbikeBuilder.ThrownRiderLayer)
        | CollisionLayers.Mask(MotorbikeBuilder.GhostLayer) | CollisionLayers.Mask(MotorbikeBuilder.GhostThrownLayer));

    public static float HeadingOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return f.X * f.X + f.Z * f.Z < 1e-6f ? 0f : MathF.Atan2(f.X, f.Z);
    }

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

/// <summary>The inside view: the rider's eyes, over the bars, turning and tilting with the bike.</summary>
public sealed class InsideCamera : Component
{
    public SceneObject? Target;
    public Vector3 Eye = new(0f, 1.75f, 0.15f);
    Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnAfterFrame()
    {
        if (Target == null || (_camera != null && !_camera.Enabled)) return;
        var t = Target.Transform;
        Transform.Position = t.TransformPoint(Eye);
        // A slight downward look so the bars and the ground ahead share the view.
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f) * t.Rotation);
    }
}

/// <summary>
/// The slow-motion view: circles the bike at a pace of real time, so the swing is smooth while the
/// jump crawls at 0.3 of its speed.
/// </summary>
public sealed class OrbitCamera : Component
{
    public SceneObject? Target;
    public float Radius = 7f, Height = 1.8f, DegreesPerSecond = 40f;
    float _angle;
    bool _on;
    Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnAfterFrame()
    {
        if (Target == null) return;
        if (_camera != null && !_camera.Enabled) { _on = false; return; }
        // Start from the side of the jump: a quarter turn from the bike's heading.
        if (!_on) { _on = true; _angle = ChaseCamera.HeadingOf(Target.Transform.Rotation) + MathF.PI * 0.55f; }
        _angle += DegreesPerSecond * MathF.PI / 180f * Time.RealDeltaTime;
        var p = Target.Transform.Position;
        var pos = p + new Vector3(MathF.Sin(_angle) * Radius, Height, MathF.Cos(_angle) * Radius);
        Transform.Position = pos;
        Transform.Rotation = Models.LookRotation(p + new Vector3(0, 0.9f, 0) - pos);
    }
}
