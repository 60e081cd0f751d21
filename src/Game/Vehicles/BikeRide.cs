using System.Numerics;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The riding physics of one bike, run once per physics step before the world moves the chassis.
/// The chassis is one simulated body (bike and rider); each wheel is a sphere swept down its
/// suspension from the top of its travel. Springs, tyres and the rider act on the chassis as
/// impulses at the contact points, solved a few rounds so the two wheels agree, which keeps the
/// bike steady at the 50 Hz physics rate where a wheel body on a joint would chatter.
/// </summary>
internal sealed class BikeRide
{
    const float Gravity = 9.81f;
    const float CastMargin = 0.3f;      // the sweep starts this far above the top of the travel
    const int SolverRounds = 4;
    const float BumpStopRange = 0.05f;
    const float CrownRadius = 0.1f;

    public struct Wheel
    {
        public float HubZ;
        public bool Contact;
        public Vector3 Point, Normal, GroundVelocity;
        public float Compression;       // 0 fully out .. Travel bottomed
        public float Load;              // N pressing the tyre on the ground
        public bool Sliding;
        public float SpinAngle;         // drawn rotation, radians
        public GroundSurface? Surface;  // the ground's own feel, null for firm ground
    }

    readonly BikeTuning _t;
    readonly IChassisBody _body;
    readonly Vector3 _invInertia;
    readonly float _invMass;
    readonly float _hubTopY;
    public Wheel Rear, Front;

    float _steer, _backing = -1f;
    bool _braking;
    bool _lettingDown;
    float _wobble, _wobbleSize, _wobblePhase;
    const float WobbleSeconds = 0.9f;
    const float ReverseAfter = 0.25f;

    public BikeRide(BikeTuning tuning, IChassisBody body)
    {
        _t = tuning;
        _body = body;
        _invMass = 1f / tuning.Mass;
        _invInertia = new Vector3(1f / tuning.PitchInertia, 1f / tuning.YawInertia, 1f / tuning.RollInertia);
        _hubTopY = tuning.WheelRadius - tuning.Sag + tuning.Travel;
        Rear.HubZ = tuning.RearHubZ;
        Front.HubZ = tuning.FrontHubZ;
    }

    public BikeTuning Tuning => _t;

    /// <summary>The centre of mass in the bike's own frame, whose origin is on the ground between the wheels at rest.</summary>
    public Vector3 CentreOfMassLocal => new(0f, _t.CentreOfMassY, _t.CentreOfMassZ);

    public float Speed { get; private set; }

    /// <summary>This step the rolling front wheel ran into a step it cannot roll over.</summary>
    public bool FrontStruck { get; private set; }

    /// <summary>Metres of sudden rise under a rolling front wheel that it cannot take.</summary>
    public const float StrikeStep = 0.2f;
    public bool Grounded => Rear.Contact || Front.Contact;
    public Vector3 GroundNormal { get; private set; } = new Vector3(0, 1, 0);
    /// <summary>Smoothed steer, -1..1.</summary>
    public float Steer => _steer;
    /// <summary>Steer angle of the front wheel, radians, right positive.</summary>
    public float SteerAngle { get; private set; }
    /// <summary>Pitch rate about the bike's right axis, rad/s; positive noses down.</summary>
    public float PitchRate { get; private set; }
    /// <summary>Lean from the ground's normal, radians; positive leans right.</summary>
    public float LeanAngle { get; private set; }

    /// <summary>Hub height in the bike's frame for drawing the wheel on its suspension.</summary>
    public float HubY(in Wheel w) => _hubTopY - _t.Travel + w.Compression;

    /// <summary>Pose of the bike's frame (ground origin) from the chassis.</summary>
    public void FramePose(out Vector3 position, out Quaternion rotation)
    {
        rotation = _body.Orientation;
        position = _body.Position - Vector3.Transform(CentreOfMassLocal, rotation);
    }

    public void Place(Vector3 framePosition, Quaternion facing)
    {
        // A little lift so the tyres settle onto the ground rather than start inside it.
        var centre = framePosition + Vector3.Transform(CentreOfMassLocal, facing) + new Vector3(0f, 0.03f, 0f);
        _body.Place(centre, facing);
        Rear.Contact = Front.Contact = false;
        Rear.Compression = Front.Compression = 0f;
        _steer = 0f;
        _backing = -1f;
        _braking = false;
        _lettingDown = false;
        SteerAngle = 0f;
        Speed = 0f;
        _wobble = 0f;
    }

    /// <summary>
    /// A rough landing: it costs a share of the speed along the ground (up to
    /// <see cref="BikeTuning.WobbleSpeedLoss"/> at <paramref name="badness"/> 1) and shakes the bike.
    /// </summary>
    public void Wobble(float badness)
    {
        badness = Math.Clamp(badness, 0f, 1f);
        var v = _body.Velocity;
        var n = GroundNormal;
        var along = v - n * Vector3.Dot(v, n);
        _body.Velocity = v - along * (_t.WobbleSpeedLoss * badness);
        _wobble = WobbleSeconds;
        _wobbleSize = 0.1f + 0.25f * badness;
        _wobblePhase = 0f;
    }

    /// <summary>The bike's attitude to the ground under it: nose up and roll, degrees, and how far its up is from the ground's.</summary>
    public void AttitudeToGround(out float noseUp, out float roll, out float tilt)
    {
        var q = _body.Orientation;
        var n = GroundNormal;
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(new Vector3(0, 1, 0), q);
        const float deg = 180f / MathF.PI;
        noseUp = MathF.Asin(Math.Clamp(Vector3.Dot(fwd, n), -1f, 1f)) * deg;
        roll = MathF.Asin(Math.Clamp(Vector3.Dot(right, n), -1f, 1f)) * deg;
        tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up, n), -1f, 1f)) * deg;
    }

    /// <summary>One physics step. With <paramref name="riderOn"/> false the bike is left to roll and fall.</summary>
    public void Step(in BikeIntent intent, bool riderOn, float dt)
    {
        var q = _body.Orientation;
        var com = _body.Position;
        var v = _body.Velocity;
        var w = _body.AngularVelocity;
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(new Vector3(0, 1, 0), q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var frame = com - Vector3.Transform(CentreOfMassLocal, q);

        float throttle = riderOn ? Math.Clamp(intent.Throttle, 0f, 1f) : 0f;
        float brake = riderOn ? Math.Clamp(intent.Brake, 0f, 1f) : 0.3f;
        float steerIn = riderOn ? Math.Clamp(intent.Steer, -1f, 1f) : 0f;
        float lean = riderOn ? Math.Clamp(intent.Lean, -1f, 1f) : 0f;

        // Steering follows the input quickly but not in one step, so keys feel like a hand on the bars.
        float steerRate = 5f * dt;
        _steer += Math.Clamp(steerIn - _steer, -steerRate, steerRate);

        Speed = Vector3.Dot(v, fwd);
        bool frontWasDown = Front.Contact;
        float frontWas = Front.Compression;
        Sense(ref Rear, frame, q, up, right);
        Sense(ref Front, frame, q, up, right);
        // A rolling front wheel that meets a step taller than it rolls over (a log, a kerb) in one
        // step stops dead and pitches the rider over the bars; lifted over it, it lands on top.
        FrontStruck = frontWasDown && Front.Contact && Rear.Contact && Speed > 2f && Front.Compression - frontWas > StrikeStep;
        // Up on the rear wheel over a log laid to be ridden over, the rider stands and soaks up the
        // climb: the wheel feels the log as ground rising under it, not as a wall that throws the bike.
        if (riderOn && intent.Wheelie && !Front.Contact && Rear.Contact && Rear.Surface is { RollOver: true })
            Rear.Normal = new Vector3(0, 1, 0);

        // Front wheel heading: the steer angle that asks for the turn the handling allows at this speed.
        float absSpeed = MathF.Abs(Speed);
        float yawTarget = TargetYawRate(_steer, absSpeed);
        float steerAngle = absSpeed > 0.5f
            ? MathF.Atan(MathF.Abs(yawTarget) * _t.Wheelbase / absSpeed) * MathF.Sign(_steer)
            : _steer * _t.LowSpeedLock;
        steerAngle = Math.Clamp(steerAngle, -_t.LowSpeedLock, _t.LowSpeedLock);
        SteerAngle = steerAngle;

        // Engine, brakes, reverse.
        // The brake stops the bike and, held on, keeps it stopped (on a slope too). Pressed afresh at a
        // standstill, it backs the bike away.
        if (brake <= 0f || throttle > 0f) _backing = -1f;
        else if (_backing < 0f && !_braking && MathF.Abs(Speed) < 0.5f) _backing = 0f;
        else if (_backing >= 0f) _backing += dt;
        _braking = brake > 0f;
        bool reversing = _backing > ReverseAfter && Speed < 0.5f;
        float drive = 0f;
        if (reversing)
        {
            float room = Math.Clamp((_t.ReverseSpeed + Speed) / 1f, 0f, 1f);
            drive = -_t.ReverseForce * brake * room;
        }
        else if (throttle > 0f)
        {
            float taper = Math.Clamp((_t.TopSpeed - Speed) / (0.06f * _t.TopSpeed), 0f, 1f);
            drive = throttle * MathF.Min(_t.DriveForce, _t.Power / MathF.Max(MathF.Abs(Speed), 1f)) * taper;
        }
        // Backing away never runs faster than walking pace, downhill too: the brake keeps it there.
        float brakeForce = reversing ? brake * _t.BrakeForce * Math.Clamp(-Speed - _t.ReverseSpeed, 0f, 1f) : brake * _t.BrakeForce;
        float engineBrake = throttle <= 0f && !reversing ? _t.EngineBraking : 0f;

        // Air drag on the whole chassis.
        v -= v * (MathF.Min(_t.AirDrag * v.Length() * _invMass * dt, 0.5f));

        var rear = new Contact(); var front = new Contact();
        if (Rear.Contact) Prepare(ref rear, ref Rear, com, ref v, ref w, q, up, fwd, 0f, dt,
            drive * dt, (brakeForce * (1f - _t.FrontBrakeShare) + 0.5f * _t.RollingDrag + SurfaceDrag(Rear, absSpeed) + engineBrake) * dt);
        if (Front.Contact) Prepare(ref front, ref Front, com, ref v, ref w, q, up, fwd, steerAngle, dt,
            0f, (brakeForce * _t.FrontBrakeShare + 0.5f * _t.RollingDrag + SurfaceDrag(Front, absSpeed)) * dt);

        for (int round = 0; round < SolverRounds; round++)
        {
            if (Rear.Contact) Solve(ref rear, ref Rear, com, ref v, ref w, q);
            if (Front.Contact) Solve(ref front, ref Front, com, ref v, ref w, q);
        }

        // The rider.
        if (Grounded)
        {
            var n = Vector3.Zero;
            if (Rear.Contact) n += Rear.Normal;
            if (Front.Contact) n += Front.Normal;
            n = Vector3.Normalize(n);
            GroundNormal = n;
            var pivot = Rear.Contact && Front.Contact ? (Rear.Point + Front.Point) * 0.5f : Rear.Contact ? Rear.Point : Front.Point;
            if (riderOn) RideOnGround(ref v, ref w, com, pivot, n, up, fwd, right, lean, intent.Wheelie, yawTarget, dt);
            else LeanAngle = LeanFrom(n, up, fwd);
        }
        else if (riderOn) RideInAir(ref w, v, up, fwd, right, lean, dt);

        _body.Velocity = v;
        _body.AngularVelocity = w;
        PitchRate = Vector3.Dot(w, right);

        Rear.SpinAngle += Vector3.Dot(v, fwd) / _t.WheelRadius * dt;
        Front.SpinAngle += Vector3.Dot(v, fwd) / _t.WheelRadius * dt;
    }

    /// <summary>What loose ground under one wheel holds the bike back, N: half the bike's share on each wheel.</summary>
    float SurfaceDrag(in Wheel wheel, float absSpeed) =>
        wheel.Surface is { } g ? 0.5f * _t.Mass * (g.RollingResistance * Gravity + g.Bog * absSpeed) : 0f;

    /// <summary>Yaw rate asked for by the steer: tight at walking pace, limited by the sideways pull at speed.</summary>
    float TargetYawRate(float steer, float absSpeed)
    {
        if (absSpeed < 0.01f) return 0f;
        float kinematic = absSpeed * MathF.Tan(_t.LowSpeedLock) / _t.Wheelbase;
        float pull = _t.TurnAcceleration / absSpeed;
        return steer * MathF.Min(kinematic, pull);
    }

    /// <summary>
    /// Feels for the ground under a wheel. The tyre is a ring: a crown of <see cref="CrownRadius"/> round
    /// the rim, so a leaned wheel touches on its shoulder and keeps its spring length, as a real one does.
    /// The crown's lowest circle point is swept down the suspension from the top of the travel.
    /// </summary>
    void Sense(ref Wheel wheel, Vector3 frame, Quaternion q, Vector3 up, Vector3 right)
    {
        var n = wheel.Contact ? wheel.Normal : GroundNormal;
        var toGround = -(n - right * Vector3.Dot(n, right));
        toGround = toGround.LengthSquared() > 1e-6f ? Vector3.Normalize(toGround) : -up;
        var hubTop = frame + Vector3.Transform(new Vector3(0f, _hubTopY, wheel.HubZ), q);
        var start = hubTop + toGround * (_t.WheelRadius - CrownRadius) + up * CastMargin;
        // A sweep that starts inside something has met a wall face, not ground under the tyre: the
        // chassis meets the wall, and the wheel does not climb it.
        if (_body.CastWheel(start, -up, CrownRadius, CastMargin + _t.Travel, out var hit) && Vector3.Dot(hit.Normal, up) > 0.2f && hit.Distance > 1e-4f)
        {
            wheel.Contact = true;
            wheel.Point = hit.Point;
            wheel.Normal = hit.Normal;
            wheel.GroundVelocity = hit.GroundVelocity;
            wheel.Surface = hit.Surface;
            wheel.Compression = _t.Travel - (hit.Distance - CastMargin);
        }
        else
        {
            wheel.Contact = false;
            wheel.GroundVelocity = Vector3.Zero;
            wheel.Surface = null;
            wheel.Compression = 0f;
            wheel.Load = 0f;
            wheel.Sliding = false;
        }
    }

    struct Contact
    {
        public Vector3 Arm, Along, Across;
        public float MassNormal, MassAlong, MassAcross;
        public float NormalImpulse, StopImpulse;
        public float Drive, BrakeLimit, Grip;
        public float BrakeAcc, AcrossAcc, AppliedAlong, AppliedAcross;
        public bool Bottomed;
        public float PushOut;           // m/s that lifts a bottomed wheel back out of the ground
        public float HoldAlong;         // m/s along the tyre that this step's gravity will take back
    }

    void Prepare(ref Contact c, ref Wheel wheel, Vector3 com, ref Vector3 v, ref Vector3 w, Quaternion q, Vector3 up, Vector3 heading, float steer, float dt, float driveImpulse, float brakeImpulse)
    {
        var n = wheel.Normal;
        c.Arm = wheel.Point - com;
        var along = heading - n * Vector3.Dot(heading, n);
        c.Along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n));
        c.Across = Vector3.Cross(n, c.Along);
        if (steer != 0f)
        {
            // The front wheel turns about the ground's normal, so the turn it asks for holds at any lean.
            var turned = c.Along * MathF.Cos(steer) + c.Across * MathF.Sin(steer);
            c.Along = turned;
            c.Across = Vector3.Cross(n, turned);
        }
        c.MassNormal = EffectiveMass(c.Arm, n, q);
        c.MassAlong = EffectiveMass(c.Arm, c.Along, q);
        c.MassAcross = EffectiveMass(c.Arm, c.Across, q);

        var vp = v + Vector3.Cross(w, c.Arm) - wheel.GroundVelocity;
        // How fast the spring closes: the contact's speed into the ground, not along it.
        float closing = -Vector3.Dot(vp, n) / MathF.Max(Vector3.Dot(up, n), 0.3f);
        // Past the end of the travel the rigid stop below takes over; the spring stays at its end.
        float s = MathF.Min(wheel.Compression, _t.Travel);
        float force = _t.SpringRate * s + _t.SpringDamping * closing;
        float stopStart = _t.Travel - BumpStopRange;
        if (s > stopStart) force += _t.BumpStopStiffness * (s - stopStart);
        force = Math.Clamp(force, 0f, 12f * _t.Mass * Gravity);
        c.NormalImpulse = force * dt;
        c.Bottomed = wheel.Compression >= _t.Travel;
        c.StopImpulse = 0f;
        c.PushOut = MathF.Min(MathF.Max(wheel.Compression - _t.Travel, 0f) * 8f, 1.5f);
        wheel.Load = force;

        // Grip: the peak while the tyre tracks, less once it slides; a heavily loaded tyre grips a little less per newton.
        float vAlong = Vector3.Dot(vp, c.Along), vAcross = Vector3.Dot(vp, c.Across);
        float slip = MathF.Atan2(MathF.Abs(vAcross), MathF.Abs(vAlong) + 0.5f);
        float slideBlend = Math.Clamp((slip - 0.12f) / 0.4f, 0f, 1f);
        float staticLoad = _t.Mass * Gravity * 0.5f;
        float loadFactor = Math.Clamp(1f - _t.LoadSensitivity * (force / staticLoad - 1f), 0.7f, 1.1f);
        c.Grip = _t.PeakGrip * (1f + (_t.SlideGrip - 1f) * slideBlend) * loadFactor * (wheel.Surface?.Grip ?? 1f);
        // A held brake aims past this step's pull of gravity, so a bike standing on a slope does not creep.
        c.HoldAlong = Gravity * dt * c.Along.Y;
        c.Drive = driveImpulse;
        c.BrakeLimit = brakeImpulse;
        c.BrakeAcc = c.AcrossAcc = c.AppliedAlong = c.AppliedAcross = 0f;
        wheel.Sliding = slideBlend > 0.5f;

        // The spring pushes once per step; the rounds after share out the tyre's grip.
        Apply(n * c.NormalImpulse, c.Arm, ref v, ref w, q);
    }

    void Solve(ref Contact c, ref Wheel wheel, Vector3 com, ref Vector3 v, ref Vector3 w, Quaternion q)
    {
        var n = wheel.Normal;
        if (c.Bottomed || c.StopImpulse > 0f)
        {
            // Out of travel: the ground holds the chassis like a rigid stop.
            float vn = Vector3.Dot(v + Vector3.Cross(w, c.Arm) - wheel.GroundVelocity, n);
            float next = MathF.Max(c.StopImpulse + (c.PushOut - vn) * c.MassNormal, 0f);
            Apply(n * (next - c.StopImpulse), c.Arm, ref v, ref w, q);
            c.StopImpulse = next;
        }

        var vp = v + Vector3.Cross(w, c.Arm) - wheel.GroundVelocity;
        float brake = Math.Clamp(c.BrakeAcc + (c.HoldAlong - Vector3.Dot(vp, c.Along)) * c.MassAlong, -c.BrakeLimit, c.BrakeLimit);
        float across = c.AcrossAcc - Vector3.Dot(vp, c.Across) * c.MassAcross * _t.LateralStiffness;
        float along = c.Drive + brake;
        float limit = c.Grip * (c.NormalImpulse + c.StopImpulse);
        float mag = MathF.Sqrt(along * along + across * across);
        if (mag > limit && mag > 1e-9f)
        {
            float k = limit / mag;
            along *= k; across *= k;
            wheel.Sliding = true;
        }
        Apply(c.Along * (along - c.AppliedAlong) + c.Across * (across - c.AppliedAcross), c.Arm, ref v, ref w, q);
        c.AppliedAlong = along; c.AppliedAcross = across;
        c.BrakeAcc = along - c.Drive;
        c.AcrossAcc = across;
    }

    void RideOnGround(ref Vector3 v, ref Vector3 w, Vector3 com, Vector3 pivot, Vector3 n, Vector3 up, Vector3 fwd, Vector3 right, float lean, bool wheelie, float yawTarget, float dt)
    {
        float phi = LeanFrom(n, up, fwd);
        LeanAngle = phi;
        float absSpeed = MathF.Abs(Speed);

        // Lean into the turn as far as the turn asks; at walking pace the rider keeps it upright.
        float yawNow = Vector3.Dot(w, n);
        float pull = Speed * (0.7f * yawTarget * MathF.Sign(Speed == 0f ? 1f : Speed) + 0.3f * yawNow);
        float target = MathF.Atan(pull / Gravity) * Math.Clamp(absSpeed / 3f, 0f, 1f);
        target = Math.Clamp(target, -_t.MaxLean, _t.MaxLean);
        float leanRate = -Vector3.Dot(w, fwd);
        float accel = _t.LeanStiffness * (target - phi) - _t.LeanDamping * leanRate;
        // The rider rolls the bike about its tyres' contact line, not about the centre of mass, so the
        // tyres need not fight the lean.
        var roll = -fwd * (accel * dt);
        w += roll;
        v += Vector3.Cross(roll, com - pivot);

        // A slide that turns the bike faster than the bars ask is caught, as a rider's counter-steer would.
        float runaway = yawNow - yawTarget * MathF.Sign(Speed == 0f ? 1f : Speed);
        float spare = 0.25f + 0.1f * absSpeed * MathF.Abs(yawTarget);
        if (MathF.Abs(runaway) > spare && absSpeed > 2f)
            w -= n * ((runaway - MathF.CopySign(spare, runaway)) * (1f - MathF.Exp(-_t.SlideCatch * dt)));

        // Standing, weight fore and aft pitches the bike on its springs. Rolling, it lifts a wheel
        // to an angle the rider holds (the front leaning back, the rear leaning forward), and no
        // further: a lean never throws a moving bike over.
        float rolling = Math.Clamp((absSpeed - 1.5f) / 3f, 0f, 1f);
        w += right * (_t.GroundLeanTorque * lean * (1f - rolling) * _invInertia.X * dt);
        float pitchUpRate = -Vector3.Dot(w, right);

        // Letting an unasked wheelie down ends once the front is back on the ground, or once the rider takes it on.
        if (Front.Contact || !Rear.Contact || (wheelie && absSpeed > 1.5f) || lean < -0.05f) _lettingDown = false;
        if (Rear.Contact)
        {
            float pitchUp = MathF.Asin(Math.Clamp(Vector3.Dot(fwd, Rear.Normal), -1f, 1f));
            float aim = float.NaN, stiff = _t.WheelieStiffness, damp = _t.WheelieDamping;
            // The held wheelie balances the bike on its rear wheel; the rider's lean sets how high.
            if (wheelie && absSpeed > 1.5f) aim = _t.WheelieAngle - 0.25f * lean;
            // Leaning back while rolling: the front comes up to the manual's angle.
            else if (lean < -0.05f && rolling > 0f) { aim = -lean * _t.ManualAngle * rolling; stiff = _t.LiftStiffness; damp = _t.LiftDamping; }
            // Otherwise a power wheelie that climbs too far is caught before it loops over, and the
            // rider, who never asked for it, brings the front back down rather than riding on balanced.
            else
            {
                if (!Front.Contact && pitchUp > _t.LoopOutAngle && pitchUpRate > -0.5f) _lettingDown = true;
                if (_lettingDown) aim = 0f;
            }
            if (!float.IsNaN(aim))
            {
                float up2 = stiff * (aim - pitchUp) - damp * pitchUpRate;
                w -= right * (up2 * dt);
            }
        }
        if (Front.Contact && lean > 0.05f && rolling > 0f && !wheelie)
        {
            // Leaning forward while rolling: the rear comes up, as far as a stoppie's angle.
            float pitchUp = MathF.Asin(Math.Clamp(Vector3.Dot(fwd, Front.Normal), -1f, 1f));
            float aim = -lean * _t.StoppieAngle * rolling;
            // The rear carries more of the weight: the rider throws it up harder than the front.
            float up2 = 2.5f * _t.LiftStiffness * (aim - pitchUp) - _t.LiftDamping * pitchUpRate;
            w -= right * (up2 * dt);
        }
        if (_wobble > 0f)
        {
            // A rough landing shakes the bars: the bike weaves for a moment as the rider gathers it.
            _wobble = MathF.Max(0f, _wobble - dt);
            _wobblePhase += dt * 13f;
            float sway = 40f * _wobbleSize * MathF.Sin(_wobblePhase) * (_wobble / WobbleSeconds);
            w += (n - fwd * 0.6f) * (sway * dt);
        }
    }

    void RideInAir(ref Vector3 w, Vector3 v, Vector3 up, Vector3 fwd, Vector3 right, float lean, float dt)
    {
        LeanAngle = 0f;
        float pitch = Vector3.Dot(w, right);

        // The arc: how fast the flight path turns over, and how far the nose is off it (nose-down positive).
        float speed2 = v.LengthSquared();
        float arcRate = speed2 > 1f ? Vector3.Dot(Vector3.Cross(v, new Vector3(0f, -Gravity, 0f)), right) / speed2 : 0f;
        var path = v - right * Vector3.Dot(v, right);
        float offPath = path.LengthSquared() > 1f ? MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, path), right), Vector3.Dot(fwd, path)) : 0f;

        if (MathF.Abs(lean) > 0.05f)
        {
            // The rider's lean spins the bike about its axle: the flip.
            float aim = arcRate + lean * _t.AirPitchRate;
            w += right * ((aim - pitch) * (1f - MathF.Exp(-_t.AirPitchResponse * dt)));
        }
        else
        {
            // Let go, the rider stops the spin and holds the bike at the angle it has. Near the flight
            // path it turns onto it, so a plain jump lands on both wheels on a landing that follows
            // the arc, and a flip that comes round settles; anything else (a flat landing, a flip
            // stopped short) the rider has to lean for.
            float near = Math.Clamp((_t.AirAssistRange - MathF.Abs(offPath)) / 0.15f, 0f, 1f);
            float aim = near * (arcRate + _t.AirSettle * offPath);
            w += right * ((aim - pitch) * (1f - MathF.Exp(-_t.AirHold * dt)));
        }

        // Steer in the air turns the bike a little, and the rider keeps it level sideways.
        float yaw = Vector3.Dot(w, up);
        float yawAim = _steer * _t.AirSteerRate;
        w += up * ((yawAim - yaw) * (1f - MathF.Exp(-3f * dt)));

        // The pull to level sideways keeps the axle flat, which holds through a flip too: upside
        // down at the top of a loop the bike is level, not rolled over.
        var tiltAxis = Vector3.Cross(right, new Vector3(0, 1, 0));
        if (tiltAxis.LengthSquared() > 1e-4f)
        {
            tiltAxis = Vector3.Normalize(tiltAxis);
            float tilt = right.Y;
            float tiltRate = Vector3.Cross(w, right).Y;
            w -= tiltAxis * ((_t.AirUpright * tilt + 2f * tiltRate) * dt);
        }
    }

    static float LeanFrom(Vector3 n, Vector3 up, Vector3 fwd)
    {
        var f = fwd - n * Vector3.Dot(fwd, n);
        if (f.LengthSquared() < 1e-6f) return 0f;
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(n, f);
        return MathF.Atan2(Vector3.Dot(up, side), Vector3.Dot(up, n));
    }

    Vector3 InvInertiaWorld(Vector3 x, Quaternion q)
    {
        var local = Vector3.Transform(x, Quaternion.Conjugate(q));
        return Vector3.Transform(local * _invInertia, q);
    }

    float EffectiveMass(Vector3 arm, Vector3 dir, Quaternion q)
    {
        var rn = Vector3.Cross(arm, dir);
        float k = _invMass + Vector3.Dot(rn, InvInertiaWorld(rn, q));
        return k > 1e-9f ? 1f / k : 0f;
    }

    void Apply(Vector3 impulse, Vector3 arm, ref Vector3 v, ref Vector3 w, Quaternion q)
    {
        v += impulse * _invMass;
        w += InvInertiaWorld(Vector3.Cross(arm, impulse), q);
    }
}
