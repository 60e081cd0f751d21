using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>What the trick counter needs of the bike at one physics step.</summary>
public struct TrickSample
{
    /// <summary>Either wheel on the ground.</summary>
    public bool Grounded;
    /// <summary>The rear wheel rolls with the front one up.</summary>
    public bool Wheelie;
    public bool Crashed;
    /// <summary>The bike's own axes in the world.</summary>
    public Vector3 Forward, Right, Up;
    /// <summary>The ground under the wheels (the last one touched while in the air).</summary>
    public Vector3 GroundNormal;
    /// <summary>Forward speed, m/s.</summary>
    public float Speed;
}

/// <summary>
/// Reads the bike for the trick counter each step: its body's pose and what the ride knows of the
/// ground. The one place the scoring looks at the bike, so the riding physics may change beneath it.
/// </summary>
public sealed class TrickSensor : Component
{
    public Motorbike? Bike;
    Body? _body;

    protected override void OnCreated()
    {
        Bike ??= GetComponent<Motorbike>();
        _body = GetComponent<Body>();
    }

    public TrickSample Read()
    {
        var q = _body?.Rotation ?? Transform.Rotation;
        var bike = Bike;
        return new TrickSample
        {
            Grounded = bike?.Grounded ?? true,
            Wheelie = bike?.Wheelie ?? false,
            Crashed = bike?.Crashed ?? false,
            Forward = Vector3.Transform(Vector3.UnitZ, q),
            Right = Vector3.Transform(Vector3.UnitX, q),
            Up = Vector3.Transform(new Vector3(0, 1, 0), q),
            GroundNormal = bike?.Ride?.GroundNormal ?? new Vector3(0, 1, 0),
            Speed = bike?.Speed ?? 0f,
        };
    }
}

public enum TrickKind : byte { FrontFlip, BackFlip, Air, CleanLanding, Wheelie, Lost }

/// <summary>One trick as it happens: its kind, its points, and how much (turns, seconds, metres).</summary>
public readonly record struct TrickEvent(TrickKind Kind, int Points, float Amount);

/// <summary>
/// Counts the tricks of one ride from the bike's motion, one physics step at a time. Flips (front and
/// back, by full turns about the bike's axle) and airtime wait in the air and count once the bike has
/// landed and stayed up for <see cref="JudgeSeconds"/>; a clean landing (the bike square to the ground
/// when it touches) pays a bonus; a crash before then loses what was waiting. A wheelie pays by the
/// metre once it ends.
/// </summary>
public sealed class TrickCounter
{
    public const int FlipPoints = 500, CleanLandingPoints = 150;
    public const float AirPointsPerSecond = 100f, WheeliePointsPerMetre = 10f;
    /// <summary>Shorter hops are not tricks.</summary>
    public const float MinAirSeconds = 0.6f, MinWheelieMetres = 4f;
    /// <summary>A turn counts as a flip this short of 360 degrees: a landing meets a sloped ramp.</summary>
    public const float FlipSlackDegrees = 40f;
    /// <summary>The most the bike may be off square to the ground at touch-down for a clean landing.</summary>
    public const float CleanLandingDegrees = 30f;
    public const float JudgeSeconds = 0.5f;

    /// <summary>Points banked this ride.</summary>
    public int Score { get; private set; }
    /// <summary>Points waiting for the landing.</summary>
    public int Pending { get; private set; }
    /// <summary>Full turns of the jump in progress (or the last one), signed: positive front flips.</summary>
    public int Turns { get; private set; }
    public bool InAir => _inAir;
    /// <summary>Turn of the bike about its axle since take-off, radians; positive noses down (a front flip).</summary>
    public float Rotation => _rotation;

    /// <summary>Tricks that happened since the last <see cref="Drain"/>; pre-sized so counting allocates nothing.</summary>
    public readonly List<TrickEvent> Events = new(16);

    bool _inAir, _judging, _haveLast, _lastCrashed;
    float _air, _rotation, _landingAngle, _judge, _wheelie, _judgedAir;
    Vector3 _lastForward;

    public void Reset()
    {
        Score = Pending = Turns = 0;
        Events.Clear();
        _inAir = _judging = _haveLast = _lastCrashed = false;
        _air = _rotation = _landingAngle = _judge = _wheelie = _judgedAir = 0f;
    }

    public void Step(in TrickSample s, float dt)
    {
        if (s.Crashed)
        {
            if (!_lastCrashed) LoseWaiting();
            _lastCrashed = true;
            _inAir = _judging = false;
            _wheelie = 0f;
            _haveLast = false;
            return;
        }
        _lastCrashed = false;

        if (!s.Grounded)
        {
            if (_judging) Judge();            // bounced off again: what was landed counts
            if (_wheelie > 0f) EndWheelie();
            if (!_inAir) { _inAir = true; _air = 0f; _rotation = 0f; Turns = 0; }
            _air += dt;
            if (_haveLast)
            {
                var cross = Vector3.Cross(_lastForward, s.Forward);
                _rotation += MathF.Atan2(Vector3.Dot(cross, s.Right), Vector3.Dot(_lastForward, s.Forward));
            }
            int turns = (int)((MathF.Abs(_rotation) + FlipSlackDegrees * MathF.PI / 180f) / MathF.Tau);
            while (turns > MathF.Abs(Turns))
            {
                Turns += _rotation > 0f ? 1 : -1;
                Pending += FlipPoints;
                Events.Add(new TrickEvent(_rotation > 0f ? TrickKind.FrontFlip : TrickKind.BackFlip, FlipPoints, MathF.Abs(Turns)));
            }
        }
        else
        {
            if (_inAir)
            {
                _inAir = false;
                if (_air >= MinAirSeconds || Turns != 0)
                {
                    _judging = true;
                    _judge = 0f;
                    _judgedAir = _air;
                    float c = Math.Clamp(Vector3.Dot(Vector3.Normalize(s.Up), Vector3.Normalize(s.GroundNormal)), -1f, 1f);
                    _landingAngle = MathF.Acos(c) * 180f / MathF.PI;
                }
                else Pending = 0;
            }
            if (_judging)
            {
                _judge += dt;
                if (_judge >= JudgeSeconds) Judge();
            }
            if (s.Wheelie && MathF.Abs(s.Speed) > 1f) _wheelie += MathF.Abs(s.Speed) * dt;
            else if (_wheelie > 0f) EndWheelie();
        }
        _lastForward = s.Forward;
        _haveLast = true;
    }

    /// <summary>The ride ends (the finish): what waits for a landing counts as landed.</summary>
    public void Finish()
    {
        if (_judging || _inAir) Judge();
        if (_wheelie > 0f) EndWheelie();
    }

    void Judge()
    {
        _judging = false;
        _inAir = false;
        if (_judgedAir >= MinAirSeconds)
        {
            int air = (int)MathF.Round(_judgedAir * AirPointsPerSecond);
            Pending += air;
            Events.Add(new TrickEvent(TrickKind.Air, air, _judgedAir));
            if (_landingAngle <= CleanLandingDegrees)
            {
                Pending += CleanLandingPoints;
                Events.Add(new TrickEvent(TrickKind.CleanLanding, CleanLandingPoints, _landingAngle));
            }
        }
        Score += Pending;
        Pending = 0;
        _judgedAir = 0f;
    }

    void EndWheelie()
    {
        if (_wheelie >= MinWheelieMetres)
        {
            int points = (int)MathF.Round(_wheelie * WheeliePointsPerMetre);
            Score += points;
            Events.Add(new TrickEvent(TrickKind.Wheelie, points, _wheelie));
        }
        _wheelie = 0f;
    }

    void LoseWaiting()
    {
        if (Pending > 0) Events.Add(new TrickEvent(TrickKind.Lost, Pending, 0f));
        Pending = 0;
        _judgedAir = 0f;
    }
}
