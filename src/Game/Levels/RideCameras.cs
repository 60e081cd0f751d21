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
/// It keeps the bike in the middle of the picture through jumps, never ends up inside a wall or
/// the ground (a sphere is swept from the bike out to where the view wants to be), widens with
/// speed, shakes on a hard landing, and in a crash stands back and watches.
/// </summary>
public sealed class ChaseCamera : Component
{
    public SceneObject? Target;
    public float Distance = 5.8f, Height = 2.3f, LookHeight = 1.0f;
    /// <summary>How fast the view catches up, per second (higher is stiffer).</summary>
    public float Stiffness = 6f, TurnStiffness = 3f;
    /// <summary>Field of view at a standstill and the most it widens at top speed, degrees.</summary>
    public float BaseFieldOfView = 62f, SpeedWidening = 14f;
    /// <summary>Radius of the sphere that keeps the view out of walls and ground.</summary>
    public float Clearance = 0.25f;

    Vector3 _last, _follow;
    float _yaw, _shake, _shakeTime, _distance;
    bool _placed;
    Camera? _camera;
    Motorbike? _bike;

    /// <summary>How hard the view shakes now, 0..1 (a hard landing sets it).</summary>
    public float Shake => _shake;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFirstFrame()
    {
        _bike = Target?.GetComponent<Motorbike>();
        if (_bike != null) _bike.OnLand += Landed;
        if (_camera != null) BaseFieldOfView = _camera.FieldOfView;
    }

    protected override void OnDestroyed()
    {
        if (_bike != null) _bike.OnLand -= Landed;
    }

    /// <summary>A landing faster than a drop from about a metre shakes the view, harder the harder it lands.</summary>
    void Landed(float speedIntoGround) => Kick(Math.Clamp((speedIntoGround - 4f) / 8f, 0f, 1f));

    public void Kick(float strength)
    {
        if (strength <= _shake) return;
        _shake = strength;
    }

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
            _last = _follow = p;
            _distance = Distance;
            _placed = true;
            Place(p, 1f, 0f);
            return;
        }
        if (dt <= 0f) return;
        var v = (p - _last) / dt;
        _last = p;
        // A reset moves the bike far in one frame: jump the view with it.
        if (v.LengthSquared() > 80f * 80f) { _yaw = HeadingOf(t.Rotation); _follow = p; Place(p, 1f, 0f); return; }
        bool crashed = _bike?.Crashed ?? false;
        // In a crash the view stops turning and stands further back; otherwise it swings round behind.
        if (!crashed)
        {
            float goal = v.X * v.X + v.Z * v.Z > 9f ? MathF.Atan2(v.X, v.Z) : HeadingOf(t.Rotation);
            float delta = Wrap(goal - _yaw);
            _yaw += delta * (1f - MathF.Exp(-TurnStiffness * dt));
        }
        float wantDistance = crashed ? Distance * 1.35f : Distance;
        _distance += (wantDistance - _distance) * (1f - MathF.Exp(-2f * dt));
        // The point followed trails the bike a little, but never by more than a few metres, so the
        // view cannot be left behind at a ramp while the bike flies on.
        _follow = Vector3.Lerp(_follow, p, 1f - MathF.Exp(-Stiffness * 1.5f * dt));
        var lag = p - _follow;
        if (lag.Length() > 2.5f) _follow = p - Vector3.Normalize(lag) * 2.5f;
        float speed = _bike != null ? MathF.Abs(_bike.Speed) : new Vector3(v.X, 0, v.Z).Length();
        float top = _bike?.Tuning?.TopSpeed ?? 28f;
        Place(p, 1f - MathF.Exp(-Stiffness * dt), Math.Clamp(speed / top, 0f, 1f));
        if (_shake > 0f)
        {
            _shakeTime += dt;
            _shake = MathF.Max(0f, _shake - dt * 1.8f);
        }
    }

    void Place(Vector3 target, float blend, float speedShare)
    {
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        float dist = _placed ? _distance : Distance;
        // A little lower and closer as the speed builds, so the ground rushes past.
        var anchor = Vector3.Lerp(target, _follow, 0.6f);
        var want = anchor - back * dist * (1f - 0.12f * speedShare) + new Vector3(0, Height * (1f - 0.15f * speedShare), 0);
        var pos = Vector3.Lerp(Transform.Position, want, blend);
        // Never closer than half the distance, never below the bike's wheels.
        var flat = new Vector3(pos.X - target.X, 0, pos.Z - target.Z);
        if (flat.Length() < dist * 0.5f && flat.LengthSquared() > 1e-6f) pos = new Vector3(target.X, pos.Y, target.Z) + Vector3.Normalize(flat) * dist * 0.5f;
        if (pos.Y < target.Y + 0.8f) pos.Y = target.Y + 0.8f;
        pos = Clear(target, pos);
        var look = target + new Vector3(0, LookHeight, 0);
        var rotation = Models.LookRotation(look - pos);
        if (_shake > 0f)
        {
            // Shake: a quick, decaying wobble of aim and place.
            float a = _shake * _shake;
            float tt = _shakeTime * 31f;
            pos += new Vector3(MathF.Sin(tt) * 0.08f, MathF.Sin(tt * 1.3f + 1f) * 0.12f, 0) * a;
            rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromYawPitchRoll(MathF.Sin(tt * 0.9f) * 0.02f * a, MathF.Sin(tt * 1.1f + 2f) * 0.035f * a, MathF.Sin(tt * 0.7f) * 0.02f * a));
        }
        Transform.Position = pos;
        Transform.Rotation = rotation;
        if (_camera != null) _camera.FieldOfView = BaseFieldOfView + SpeedWidening * speedShare * speedShare;
    }

    /// <summary>
    /// Keeps the view out of walls, ramps and the ground (see <see cref="ViewClearance"/>): when the way
    /// back is blocked (a landing slope behind the bike, a ledge overhead) the view rises over it
    /// rather than being pushed into the rider's back.
    /// </summary>
    Vector3 Clear(Vector3 target, Vector3 position)
    {
        float dt = MathF.Max(Time.DeltaTime, 1f / 60f);
        var physics = Scene.Physics;
        var eye = ViewClearance.Eye(physics, Target!.Transform, target + new Vector3(0, LookHeight + 0.3f, 0), SeeThrough);
        var best = ViewClearance.BestTurn(physics, eye, position, Clearance, SeeThrough);
        // Towards a clear view quickly, back behind the bike slowly once it is free; and at once when
        // the view as it is would end up in the rider's lap.
        var now = ViewClearance.Turned(eye, position, _turn);
        float length = (position - eye).Length();
        if (ViewClearance.Free(physics, eye, now - eye, Clearance, SeeThrough) < MathF.Min(2f, length * 0.5f)) _turn = best;
        else
        {
            float rate = best.LengthSquared() > _turn.LengthSquared() ? 10f : 2f;
            _turn += (best - _turn) * (1f - MathF.Exp(-rate * dt));
        }
        return ViewClearance.Sweep(physics, eye, ViewClearance.Turned(eye, position, _turn), Clearance, SeeThrough);
    }

    /// <summary>How far the view is swung round (X, radians about the vertical) and raised (Y, radians) to keep clear.</summary>
    Vector2 _turn;

    /// <summary>The bike (its empty seat too, after a crash), a thrown rider and the ghost never block the view.</summary>
    internal static readonly int SeeThrough = ~(CollisionLayers.Mask(MotorbikeBuilder.BikeLayer) | CollisionLayers.Mask(MotorbikeBuilder.ThrownRiderLayer)
        | CollisionLayers.Mask(MotorbikeBuilder.EmptySeatLayer)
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

/// <summary>
/// The inside view: the rider's eyes, over the bars, turning and tilting with the bike. The rider's
/// own helmet is hidden while it is on, so the bars, the rider's arms and the front of the bike
/// fill the bottom of the picture.
/// </summary>
public sealed class InsideCamera : Component
{
    public SceneObject? Target;
    public Vector3 Eye = new(0f, 1.68f, 0.02f);
    /// <summary>How far the view looks down from the bike's own forward, radians.</summary>
    public float LookDown = 0.3f;
    Camera? _camera;
    RiderFigure? _rider;
    Motorbike? _bike;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFirstFrame()
    {
        _bike = Target?.GetComponent<Motorbike>();
        _rider = _bike?.Rider?.GetComponent<RiderFigure>();
    }

    protected override void OnDisabled()
    {
        if (_rider != null) _rider.HeadHidden = false;
    }

    protected override void OnAfterFrame()
    {
        bool on = Target != null && (_camera == null || _camera.Enabled);
        if (_rider != null) _rider.HeadHidden = on && !(_bike?.Crashed ?? false);
        if (!on) return;
        var t = Target!.Transform;
        Transform.Position = t.TransformPoint(Eye);
        Transform.Rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, LookDown));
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
        // Circling past a wall or a ramp, the view comes in front of it rather than through it.
        var eye = ViewClearance.Eye(Scene.Physics, Target.Transform, p + new Vector3(0, 1.3f, 0), ChaseCamera.SeeThrough);
        pos = ViewClearance.Sweep(Scene.Physics, eye, pos, 0.25f, ChaseCamera.SeeThrough);
        Transform.Position = pos;
        Transform.Rotation = Models.LookRotation(p + new Vector3(0, 0.9f, 0) - pos);
    }
}

/// <summary>
/// Keeps a view out of solid things: a sphere the size of the lens is swept from a point at the
/// bike out to where the view wants to be, and stops short of the first wall, ramp or ground.
/// </summary>
public static class ViewClearance
{
    /// <summary>
    /// Where a blocked view may go instead, in order of preference: (swing about the vertical, rise),
    /// radians. Higher first, then to either side (a crash down between two slopes, under a ledge).
    /// </summary>
    static readonly Vector2[] Turns =
    {
        new(0f, 0f), new(0f, 0.3f), new(0f, 0.6f), new(0.7f, 0.3f), new(-0.7f, 0.3f), new(0f, 0.9f),
        new(1.4f, 0.3f), new(-1.4f, 0.3f), new(0f, 1.2f),
    };

    /// <summary>
    /// The point the view's sweep starts from: the wanted point over the bike when a ray from the
    /// bike's own middle (which the ride keeps out of the ground) reaches it; otherwise a little short
    /// of what is in the way. A bike crashed nose-first into a ramp has that point inside the ramp,
    /// and ramps are hollow meshes: a test for being inside one cannot see them, a ray from outside can.
    /// </summary>
    public static Vector3 Eye(PhysicsWorld physics, Transform bike, Vector3 wanted, int mask)
    {
        var core = bike.TransformPoint(new Vector3(0, 0.6f, 0));
        var reach = wanted - core;
        float length = reach.Length();
        if (length > 0.05f && physics.Raycast(core, reach, length, out var hit, mask))
            return core + reach / length * MathF.Max(0f, hit.Distance - 0.3f);
        return wanted;
    }

    /// <summary>
    /// How far a lens-sized sphere can go from <paramref name="from"/> along <paramref name="reach"/>.
    /// A sphere that starts touching something (the eye pressed against a ramp) is free to move away
    /// from it: then a ray decides, stopping a lens's width short.
    /// </summary>
    public static float Free(PhysicsWorld physics, Vector3 from, Vector3 reach, float radius, int mask)
    {
        float length = reach.Length();
        if (length < 1e-4f) return 0f;
        if (!physics.SphereCast(from, radius, reach, length, out var hit, mask)) return length;
        if (hit.Distance > 0.02f) return MathF.Max(0f, hit.Distance - 0.05f);
        return physics.Raycast(from, reach, length, out var ray, mask) ? MathF.Max(0f, ray.Distance - radius - 0.05f) : length;
    }

    /// <summary>The wanted place swung round the eye by <paramref name="turn"/>.X and raised towards overhead by .Y radians, at the same distance.</summary>
    public static Vector3 Turned(Vector3 eye, Vector3 position, Vector2 turn)
    {
        if (turn == Vector2.Zero) return position;
        var d = position - eye;
        if (turn.X != 0f) d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), turn.X));
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-4f || turn.Y <= 0f) return eye + d;
        float len = d.Length();
        float elevation = MathF.Min(MathF.Atan2(d.Y, flat) + turn.Y, 1.35f);
        float outward = MathF.Cos(elevation) * len / flat;
        return eye + new Vector3(d.X * outward, MathF.Sin(elevation) * len, d.Z * outward);
    }

    /// <summary>
    /// The first way round that sees the bike from its full distance; when none does, the one that
    /// gets furthest (a way further down the list must get clearly further to be chosen).
    /// </summary>
    public static Vector2 BestTurn(PhysicsWorld physics, Vector3 eye, Vector3 position, float radius, int mask)
    {
        float length = (position - eye).Length();
        if (length < 0.3f) return Vector2.Zero;
        var best = Vector2.Zero;
        float bestScore = float.MinValue;
        for (int i = 0; i < Turns.Length; i++)
        {
            var want = Turned(eye, position, Turns[i]);
            float free = Free(physics, eye, want - eye, radius, mask);
            if (free >= length - 0.06f) return Turns[i];
            float score = free / length - 0.06f * i;
            if (score > bestScore) { bestScore = score; best = Turns[i]; }
        }
        return best;
    }

    /// <summary>Sweeps from the eye to the wanted place; stops short of what is in the way, then keeps off the ground below.</summary>
    public static Vector3 Sweep(PhysicsWorld physics, Vector3 eye, Vector3 position, float radius, int mask)
    {
        var reach = position - eye;
        float length = reach.Length();
        if (length > 0.05f)
        {
            float free = Free(physics, eye, reach, radius, mask);
            if (free < length) position = eye + reach / length * free;
        }
        // The ground straight under the view (a dune behind the bike): stay a sphere above it.
        var up = new Vector3(0, 1, 0);
        if (physics.Raycast(position + up * 3f, -up, 3f + radius, out var ground, mask) && ground.Point.Y > position.Y - radius)
        {
            // Only when that does not lift the view into something overhead.
            var lifted = new Vector3(position.X, ground.Point.Y + radius, position.Z);
            if (!physics.SphereCast(position, radius * 0.9f, lifted - position, (lifted - position).Length(), out _, mask)) position = lifted;
        }
        return position;
    }
}
