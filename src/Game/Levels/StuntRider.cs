using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>What a stunt course asks of a rider along a stretch of it (world z, the course runs along +Z).</summary>
public sealed class StuntMoves
{
    public enum Kind { Wheelie, Flip }

    public readonly record struct Move(Kind What, float FromZ, float ToZ, float Lean, float Delay = 0f);

    readonly List<Move> _moves = new();

    public IReadOnlyList<Move> All => _moves;

    /// <summary>Hold a wheelie from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public StuntMoves Wheelie(float fromZ, float toZ) { _moves.Add(new Move(Kind.Wheelie, fromZ, toZ, 0f)); return this; }

    /// <summary>A jump taken off between the two places is flipped, leaning <paramref name="lean"/> (-1 back, +1 forward) from <paramref name="delay"/> seconds after the wheels leave.</summary>
    public StuntMoves Flip(float fromZ, float toZ, float lean, float delay) { _moves.Add(new Move(Kind.Flip, fromZ, toZ, lean, delay)); return this; }

    /// <summary>
    /// A stretch of the course (world z) that a mover crosses: <see cref="ClearIn"/> says whether a
    /// bike at a sideways place (world x) can be on it a number of seconds from now.
    /// </summary>
    public readonly record struct Watch(float FromZ, float ToZ, Func<float, float, bool> ClearIn);

    readonly List<Watch> _watches = new();

    public IReadOnlyList<Watch> Watches => _watches;

    /// <summary>Time the run over <paramref name="fromZ"/> to <paramref name="toZ"/> by the mover there.</summary>
    public StuntMoves Mover(float fromZ, float toZ, Func<float, float, bool> clearIn) { _watches.Add(new Watch(fromZ, toZ, clearIn)); return this; }

    public bool Has(Kind what, float z, out float lean) => Has(what, z, out lean, out _);

    public bool Has(Kind what, float z, out float lean, out float delay)
    {
        foreach (var m in _moves)
            if (m.What == what && z >= m.FromZ && z <= m.ToZ) { lean = m.Lean; delay = m.Delay; return true; }
        lean = delay = 0f;
        return false;
    }
}

/// <summary>
/// The autopilot of a stunt level: the computer rider's line and pace, ridden the way a player's
/// keys ride (throttle, brake and lean full or nothing, decided once a frame before the physics steps), with the course's
/// moves: the wheelies it asks for, the flips, and in the air a lean that brings the bike square to
/// the ground it is about to meet. So what it does can be written down as a recorded ride of keys.
/// </summary>
public sealed class StuntRider : Component
{
    public Motorbike? Bike;
    public ComputerRider? Ai;
    public StuntMoves Moves = new();

    /// <summary>Nose up to the landing it aims for, degrees: rear wheel a touch first.</summary>
    public const float LandingNoseUp = 4f;
    /// <summary>How far off that it lets the bike be before it leans, degrees.</summary>
    public const float Slack = 5f;
    /// <summary>How far round a flip goes under lean before the rider lets go and lines up the landing, degrees.</summary>
    public const float FlipTurn = 290f;

    /// <summary>How far the computer rider's bars must turn before it presses a steering key.</summary>
    public const float SteerKey = 0.3f;

    /// <summary>The intent it gave this frame (for a recording of its ride).</summary>
    public BikeIntent Current;

    float _takeOffZ = float.NaN;
    GameManager? _ride;

    protected override void OnCreated() => _ride = Scene.Get<GameManager>();

    // Where the keys are read, before the frame's physics steps: its ride can be written down as keys.
    protected override void OnBeforePhysics()
    {
        if (Bike == null || Ai == null || !Ai.Enabled || Ai.Line == null) return;
        if (Bike.Crashed) { Current = default; Bike.Intent = default; _takeOffZ = float.NaN; return; }
        if (_ride != null && _ride.RideOver) { Current = BikeIntent.RideOver(Bike); Bike.Intent = Current; return; }
        var line = Ai.Line;
        float z = Bike.Transform.Position.Z;
        Ai.SpeedCap = PaceForMovers(z, Bike.Transform.Position.X);
        var decided = Ai.Decide(line, Ai.Progress, null, Time.DeltaTime);
        var intent = new BikeIntent
        {
            // Held on while the rider only keeps its pace, so the keys do not chatter.
            Throttle = decided.Throttle > (Current.Throttle > 0f ? 0f : 0.3f) ? 1f : 0f,
            Brake = decided.Brake > 0f ? 1f : 0f,
            // The keys steer full or not at all; the bars follow them smoothly.
            Steer = decided.Steer > SteerKey ? 1f : decided.Steer < -SteerKey ? -1f : 0f,
        };
        // Waiting for a mover to pass: hands off the throttle, and no brake held at a stand (it would back the bike away).
        if (Ai.SpeedCap < 1f) { intent.Throttle = 0f; intent.Brake = Bike.Speed > 0.5f ? 1f : 0f; }
        if (Bike.Grounded)
        {
            _takeOffZ = float.NaN;
            intent.Wheelie = Moves.Has(StuntMoves.Kind.Wheelie, z, out _);
            // A wheelie rides on the throttle.
            if (intent.Wheelie) { intent.Throttle = 1f; intent.Brake = 0f; intent.Steer = 0f; }
        }
        else
        {
            if (float.IsNaN(_takeOffZ)) _takeOffZ = z;
            intent.Lean = AirLean();
            // Bars straight in the air: a turn there only twists the landing.
            intent.Steer = 0f;
        }
        Current = intent;
        Bike.Intent = intent;
    }

    /// <summary>Where it waits for a mover it cannot yet get past, metres short of its stretch.</summary>
    public const float Standoff = 6f;
    /// <summary>Braking and the throttle's pull it plans with, m/s^2 (the full brake key gives more).</summary>
    const float PlanBraking = 6f, PlanStep = 0.05f, PlanSeconds = 14f;
    /// <summary>Seconds of room it leaves a mover either side of its own pass.</summary>
    public const float MoverMargin = 0.25f;

    /// <summary>
    /// The fastest it may ride to get past the movers ahead: for each stretch a mover crosses, the
    /// highest pace at which the run over it (accelerating or braking to that pace, as the line
    /// allows) finds it clear the whole time; when none does, a pace that stops it short of the stretch
    /// to wait. Once on a stretch it rides on.
    /// </summary>
    float PaceForMovers(float z, float x)
    {
        var bike = Bike!;
        float cap = float.PositiveInfinity;
        if (Moves.Watches.Count == 0 || bike.Crashed) return cap;
        float u = MathF.Max(0f, bike.Speed);
        float top = (bike.Tuning?.TopSpeed ?? 28f) * Ai!.Pace;
        float look = 30f + u * 4f;
        foreach (var w in Moves.Watches)
        {
            if (z > w.FromZ - 1f || w.FromZ - z > look) continue;
            float pace = -1f;
            for (float v = top; v >= 2f; v -= 1f)
                if (Passes(w, z, x, u, v, top)) { pace = v; break; }
            if (pace < 0f)
            {
                float room = w.FromZ - Standoff - z;
                pace = room > 0.5f ? MathF.Sqrt(2f * PlanBraking * room) : 0f;
            }
            cap = MathF.Min(cap, pace);
        }
        return cap;
    }

    /// <summary>Whether riding towards <paramref name="pace"/> from here finds the stretch clear all the while the bike is on it.</summary>
    bool Passes(StuntMoves.Watch w, float z, float x, float speed, float pace, float top)
    {
        var line = Ai!.Line!;
        float s0 = Ai.Progress, p = z;
        for (float t = 0f; t < PlanSeconds; t += PlanStep)
        {
            float want = MathF.Min(pace, line.SpeedLimit(s0 + p - z));
            float pull = 7f * MathF.Max(0.1f, 1f - speed / top);
            speed += Math.Clamp(want - speed, -PlanBraking * PlanStep, pull * PlanStep);
            p += speed * PlanStep;
            float margin = MoverMargin * speed + 0.3f;
            if (p < w.FromZ - margin) continue;
            if (p > w.ToZ + margin) return true;
            if (!w.ClearIn(t, x)) return false;
        }
        return false;
    }

    float AirLean()
    {
        var bike = Bike!;
        if (Moves.Has(StuntMoves.Kind.Flip, _takeOffZ, out float flip, out float delay) && MathF.Abs(bike.AirRotation) < FlipTurn && bike.AirTime > delay) return flip;
        if (bike.AirTime < 0.15f) return 0f;
        // The ground it is about to meet: along its flight if that finds any, else straight down.
        var body = bike.GetComponent<Body>();
        var at = bike.Transform.Position + bike.Transform.Up * 0.8f;
        var v = body?.Velocity ?? Vector3.Zero;
        var n = new Vector3(0, 1, 0);
        var physics = Scene.Physics;
        if (v.LengthSquared() > 1f && physics.Raycast(at, Vector3.Normalize(v), 40f, out var hit, ignore: body)) n = hit.Normal;
        else if (physics.Raycast(at, new Vector3(0, -1, 0), 60f, out var down, ignore: body)) n = down.Normal;
        var fwd = bike.Transform.Forward;
        float noseUp = MathF.Asin(Math.Clamp(Vector3.Dot(fwd, n), -1f, 1f)) * 180f / MathF.PI;
        // Where the nose will be a moment on, at the rate it turns now (the pitch rate noses down).
        float soon = noseUp - bike.PitchRate * 0.08f * 180f / MathF.PI;
        float error = LandingNoseUp - soon;
        return error > Slack ? -1f : error < -Slack ? 1f : 0f;
    }
}
