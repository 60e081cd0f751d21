using System.Numerics;
using Dustline.Platform.Physics;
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

    /// <summary>
    /// What a bike does once its ride is over (a panel is up): it brakes to a stand and then stands;
    /// a brake held at a stand would back it away, off the start of a deck it was put back on.
    /// </summary>
    public static BikeIntent RideOver(Motorbike bike) => new() { Brake = bike.Speed > 0.3f ? 1f : 0f };
}

/// <summary>
/// The ridden bike, on the root object of bike and rider. The root's +Z is the bike's forward and its
/// origin sits on the ground between the wheels when the bike stands. The caller tags the root "Player".
/// A crash (the rider's body in the ground, or the bike landing on its back) throws the rider off;
/// after <see cref="ResetDelay"/> the bike is put back at <see cref="Checkpoint"/>.
/// </summary>
public sealed class Motorbike : Component
{
    public BikeIntent Intent;

    /// <summary>Where a crash puts the bike back; the start unless a checkpoint moved it.</summary>
    public Vector3 Checkpoint;
    public Quaternion CheckpointFacing = Quaternion.Identity;

    /// <summary>Seconds between a crash and the bike being put back.</summary>
    public float ResetDelay = 2f;

    /// <summary>The rider's figure (its suit wears the rider material) and the painted bike parts.</summary>
    public SceneObject? Rider;
    public SceneObject[] BikeParts = Array.Empty<SceneObject>();

    /// <summary>The drawn model and its wheels, moved on their springs each step.</summary>
    internal SceneObject? Model;
    internal SceneObject? RearWheel, FrontWheel, RearHub, FrontHub;

    /// <summary>The parts that turn with the bars (fork, bars, plate, front fender), with their resting poses.</summary>
    internal SceneObject[] SteeredParts = Array.Empty<SceneObject>();
    Vector3[] _restPosition = Array.Empty<Vector3>();
    Quaternion[] _restRotation = Array.Empty<Quaternion>();

    // The steering axis in the model's frame: upright through the head of the frame.
    static readonly Vector3 SteeringHead = new(0.62f, 0f, 0f);

    internal BikeRide? Ride;
    internal IChassisBody? Chassis;

    float _sinceCrash, _stranded;
    bool _riderTouched, _throwPending;

    /// <summary>The rider's head and body as colliders of the chassis: touching anything solid is a crash.</summary>
    internal Collider? HeadCollider, TorsoCollider;
    /// <summary>The layer the rider's head and body sit on while riding (a ghost has its own).</summary>
    internal int SeatLayer = MotorbikeBuilder.BikeLayer;
    readonly RiderTumble _tumble = new();

    /// <summary>A free object the thrown rider hangs from while tumbling.</summary>
    internal SceneObject? TumblePivot { get => _tumble.Pivot; set => _tumble.Pivot = value; }

    /// <summary>Forward speed in m/s, negative when reversing.</summary>
    public float Speed => Ride?.Speed ?? 0f;

    /// <summary>Either wheel touches the ground.</summary>
    public bool Grounded => Ride?.Grounded ?? false;

    /// <summary>The rider is down and the bike waits to be put back.</summary>
    public bool Crashed { get; private set; }

    /// <summary>Seconds since both wheels left the ground; 0 on the ground.</summary>
    public float AirTime { get; private set; }

    /// <summary>Pitch rate about the bike's right axis in rad/s; positive noses down (a front flip).</summary>
    public float PitchRate => Ride?.PitchRate ?? 0f;

    /// <summary>Lean into a turn in radians, right positive.</summary>
    public float LeanAngle => Ride?.LeanAngle ?? 0f;

    /// <summary>Either tyre is sliding.</summary>
    /// <summary>The loose ground a wheel rolls on (sand off a race track), or null on firm ground.</summary>
    public GroundSurface? Surface => Ride == null ? null : Ride.Rear.Surface ?? Ride.Front.Surface;
    public bool Sliding => Ride != null && (Ride.Rear.Sliding || Ride.Front.Sliding);

    /// <summary>The front wheel is up while the rear one rolls.</summary>
    public bool Wheelie => Ride != null && Ride.Rear.Contact && !Ride.Front.Contact;

    /// <summary>The ride numbers of this bike (from its stats).</summary>
    public BikeTuning? Tuning => Ride?.Tuning;

    public event Action? OnCrash;
    public event Action? OnReset;

    /// <summary>A flight became a jump: the bike has been off the ground for a quarter second.</summary>
    public event Action? OnTakeOff;

    /// <summary>A jump came down; how, with its air time and the rotation turned in the air. A crashed landing has thrown the rider already.</summary>
    public event Action<Landing>? OnLanded;

    /// <summary>The last jump's landing (default before the first).</summary>
    public Landing LastLanding { get; private set; }

    /// <summary>Pitch turned in the air since the wheels left the ground, degrees, forward positive; 0 on the ground.</summary>
    public float AirRotation { get; private set; }

    /// <summary>In the air for longer than a hop: a jump is on.</summary>
    public bool Jumping => AirTime > LandingAirTime;

    /// <summary>Seconds the bike has been held still while the rider gives throttle (against a wall, pinned by an obstacle).</summary>
    public float StalledFor { get; private set; }

    /// <summary>Seconds of throttle against something that will not give before the bike is put back at its checkpoint.</summary>
    public float StuckDelay = 3f;

    /// <summary>The bike was stuck and has been put back at its checkpoint.</summary>
    public event Action? OnUnstuck;

    /// <summary>A wheel touched down after a jump (more than a quarter second in the air); the argument is the speed into the ground, m/s.</summary>
    public event Action<float>? OnLand;

    const float LandingAirTime = 0.25f;

    /// <summary>Puts the bike at a pose, standing still, rider back on.</summary>
    public void PlaceAt(Vector3 position, Quaternion facing)
    {
        facing = Quaternion.Normalize(facing);
        if (Ride != null) Ride.Place(position, facing);
        else { Transform.Position = position; Transform.Rotation = facing; }
        AirTime = 0f;
        AirRotation = 0f;
        StalledFor = 0f;
        _sinceCrash = _stranded = 0f;
        _throwPending = false;
        if (Rider != null && Model != null) _tumble.Restore(Rider, Model);
        SeatTaken(true);
        if (Crashed) { Crashed = false; OnReset?.Invoke(); }
    }

    protected override void OnPhysicsStep()
    {
        if (Ride == null || Chassis == null) return;
        float dt = Time.DeltaTime;
        if (!Crashed)
        {
            Ride.FramePose(out var pos, out var rot);
            if (_riderTouched || Ride.FrontStruck || RiderHit(pos, rot) || Stranded(pos, rot, dt)) Crash();
        }
        _riderTouched = false;
        if (_throwPending)
        {
            _throwPending = false;
            if (Rider != null) _tumble.Throw(Rider, Chassis);
            // The rider has left the seat: the bike tumbles on as a bike alone.
            SeatTaken(false);
        }

        var velocity = Chassis.Velocity;
        Ride.Step(Intent, riderOn: !Crashed, dt);
        if (Ride.Grounded && AirTime > LandingAirTime && !Crashed) TouchDown(velocity);
        bool wasJumping = Jumping;
        AirTime = Ride.Grounded ? 0f : AirTime + dt;
        AirRotation = Ride.Grounded ? 0f : AirRotation + Ride.PitchRate * dt * (180f / MathF.PI);
        if (!wasJumping && Jumping && !Crashed) OnTakeOff?.Invoke();
        EngineRevs = Revs(dt);
        PoseWheels();
        if (CheckStuck(dt)) return;

        if (Crashed)
        {
            _sinceCrash += dt;
            if (_sinceCrash >= ResetDelay) PlaceAt(Checkpoint, CheckpointFacing);
        }
    }

    /// <summary>
    /// The first touch of the ground after a jump: judged by the bike's angle to that ground and its
    /// speed into it. Clean keeps the speed; rough shakes the bike and costs speed; past that the
    /// rider is thrown.
    /// </summary>
    void TouchDown(Vector3 velocity)
    {
        var ride = Ride!;
        float impact = MathF.Max(-Vector3.Dot(velocity, ride.GroundNormal), 0f);
        OnLand?.Invoke(impact);
        ride.AttitudeToGround(out float noseUp, out float roll, out float tilt);
        var (quality, badness) = Landing.Judge(ride.Tuning, noseUp, roll, tilt, impact);
        LastLanding = new Landing(AirTime, AirRotation, noseUp, roll, impact, badness, quality);
        if (quality == LandingQuality.Crashed) Crash();
        else if (quality == LandingQuality.Wobbly) ride.Wobble(badness);
        OnLanded?.Invoke(LastLanding);
    }

    /// <summary>
    /// Throttle held and the bike going nowhere for <see cref="StuckDelay"/> (nose against a rail,
    /// pinned by a swinging ball): it is put back at its checkpoint, so no rider stays stuck.
    /// </summary>
    bool CheckStuck(float dt)
    {
        bool held = !Crashed && Intent.Throttle > 0.3f && Chassis!.Velocity.LengthSquared() < 0.36f;
        StalledFor = held ? StalledFor + dt : 0f;
        if (StalledFor < StuckDelay) return false;
        ResetToCheckpoint();
        OnUnstuck?.Invoke();
        return true;
    }

    /// <summary>
    /// Throws the rider off now (a die trigger may call it; the bike calls it when the rider's body
    /// hits something). After <see cref="ResetDelay"/> the bike is put back; a scene that wants to hold
    /// it (a fail panel) sets the delay to infinity and calls <see cref="ResetToCheckpoint"/> itself.
    /// </summary>
    public void Crash()
    {
        if (Crashed) return;
        Crashed = true;
        _sinceCrash = 0f;
        _stranded = 0f;
        // The rider leaves on the next step, outside any contact or trigger call that got us here.
        _throwPending = true;
        OnCrash?.Invoke();
    }

    void SeatTaken(bool taken)
    {
        int layer = taken ? SeatLayer : MotorbikeBuilder.EmptySeatLayer;
        if (HeadCollider != null) HeadCollider.Layer = layer;
        if (TorsoCollider != null) TorsoCollider.Layer = layer;
    }

    /// <summary>Puts the bike back on its checkpoint at once.</summary>
    public void ResetToCheckpoint() => PlaceAt(Checkpoint, CheckpointFacing);

    /// <summary>
    /// On its back and going nowhere, or fallen far below where it was put back last: a crash too,
    /// so the bike never lies stuck or falls for ever.
    /// </summary>
    bool Stranded(Vector3 position, Quaternion rot, float dt)
    {
        if (position.Y < Checkpoint.Y - FallLimit) return true;
        bool onItsBack = Vector3.Transform(new Vector3(0, 1, 0), rot).Y < 0f && Chassis!.Velocity.LengthSquared() < 4f;
        _stranded = onItsBack ? _stranded + dt : 0f;
        return _stranded > 1f;
    }

    const float FallLimit = 150f;

    /// <summary>0 at idle .. 1 at the top of a gear, for the engine's sound: rises with speed through the gears, and with throttle when the wheel is free.</summary>
    public float EngineRevs { get; private set; }

    float _revs;

    float Revs(float dt)
    {
        var t = Ride!.Tuning;
        float load = Math.Clamp(MathF.Abs(Speed) / t.TopSpeed, 0f, 1f);
        // Five gears over the speed range; each one climbs from a third of the revs to full.
        float gear = load * 5f;
        float inGear = gear >= 5f ? 1f : gear - MathF.Floor(gear);
        float onRoad = 0.33f + 0.67f * inGear;
        float free = Crashed ? 0f : Math.Clamp(Intent.Throttle, 0f, 1f);
        float aim = Grounded && !Sliding ? MathF.Max(0.15f, onRoad * (0.6f + 0.4f * free)) : 0.15f + 0.85f * free;
        _revs += (aim - _revs) * (1f - MathF.Exp(-8f * dt));
        return _revs;
    }

    protected override void OnContactBegin(Contact contact)
    {
        // Crashing from inside the contact calls would change the body mid-dispatch; the next step does it.
        if (!Crashed && (contact.Self == HeadCollider || contact.Self == TorsoCollider)) _riderTouched = true;
    }

    // Points of the rider's body in the bike's frame: hip (inside the bike), head, chest.
    static readonly Vector3 Hip = new(0f, 1.0f, -0.2f);
    static readonly Vector3 Head = new(0f, 1.95f, -0.02f);
    static readonly Vector3 Chest = new(0f, 1.45f, 0.3f);
    static readonly Vector3 Back = new(0f, 1.3f, -0.55f);

    bool RiderHit(Vector3 position, Quaternion rot)
    {
        var hip = position + Vector3.Transform(Hip, rot);
        return Chassis!.Blocked(hip, position + Vector3.Transform(Head, rot))
            || Chassis.Blocked(hip, position + Vector3.Transform(Chest, rot))
            || Chassis.Blocked(hip, position + Vector3.Transform(Back, rot));
    }

    static readonly Quaternion WheelBase = Euler.FromDegrees(90f, 0f, 0f);

    protected override void OnCreated()
    {
        _restPosition = new Vector3[SteeredParts.Length];
        _restRotation = new Quaternion[SteeredParts.Length];
        for (int i = 0; i < SteeredParts.Length; i++)
        {
            _restPosition[i] = SteeredParts[i].Transform.LocalPosition;
            _restRotation[i] = SteeredParts[i].Transform.LocalRotation;
        }
    }

    void PoseWheels()
    {
        var ride = Ride!;
        var bars = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), ride.SteerAngle);
        for (int i = 0; i < SteeredParts.Length; i++)
        {
            var t = SteeredParts[i].Transform;
            t.LocalPosition = SteeringHead + Vector3.Transform(_restPosition[i] - SteeringHead, bars);
            t.LocalRotation = bars * _restRotation[i];
        }
        // The model faces +X: its x is the bike's z.
        PoseWheel(RearWheel, RearHub, ride.Rear.HubZ, ride.HubY(ride.Rear), ride.Rear.SpinAngle, 0f);
        PoseWheel(FrontWheel, FrontHub, ride.Front.HubZ, ride.HubY(ride.Front), ride.Front.SpinAngle, ride.SteerAngle);
    }

    static void PoseWheel(SceneObject? wheel, SceneObject? hub, float z, float y, float spin, float steer)
    {
        // On its axle (the model's z) first, then about the steering axis: the model's -z is the bike's right.
        var bars = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), steer);
        var turn = bars * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spin) * WheelBase;
        var at = new Vector3(z, y, 0f);
        if (steer != 0f) at = SteeringHead + Vector3.Transform(at - SteeringHead, bars);
        if (wheel != null) { wheel.Transform.LocalPosition = at; wheel.Transform.LocalRotation = turn; }
        if (hub != null) { hub.Transform.LocalPosition = at; hub.Transform.LocalRotation = turn; }
    }
}
