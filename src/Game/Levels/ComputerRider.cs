using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// A computer rider on a bike: it writes the same intent the player's keys write. It aims at a
/// point on the line a little ahead (further at speed) and brakes early enough to meet each bend
/// at the speed the bend allows. In a race it looks ahead for bikes on the line: it picks a side
/// of the track that is clear of them, passes a slower bike on the side it leaves open, keeps off
/// one alongside, and when no side is clear it slows to follow at a safe gap.
/// <see cref="Pace"/> scales its top speed and how hard it takes the bends (1 is as fast as the
/// bike and the line allow). After a crash the bike is put back the way the player's is.
/// Outside a race (a stunt course) it rides <see cref="Line"/> on its own.
/// </summary>
public sealed class ComputerRider : Component
{
    public Motorbike? Bike;
    public RaceRider? Rider;
    /// <summary>Share of the bike's top speed and of the cornering pull it rides at.</summary>
    public float Pace = 1f;
    /// <summary>Its own side of the line, metres right, when nobody is in the way.</summary>
    public float Lane;
    /// <summary>The line to ride when there is no race: a course from its start to its finish.</summary>
    public RaceLine? Line;
    /// <summary>Another component writes the intent once a frame from <see cref="Decide"/>; the physics step only keeps the place on the line.</summary>
    public bool FrameDriven;
    /// <summary>The most it rides at for now, m/s, whatever the line allows (a stunt rider timing a mover sets it).</summary>
    public float SpeedCap = float.PositiveInfinity;

    /// <summary>Braking the rider counts on, m/s^2: well within what the brakes give.</summary>
    public const float PlannedBraking = 6f;
    /// <summary>Centre to centre, sideways, for two bikes to pass without touching, metres.</summary>
    public const float Clearance = 2.1f;
    /// <summary>The room it looks for when it picks a side: more than it needs, so it never ends up on the edge of a bike it is passing.</summary>
    public const float PassingRoom = 2.5f;
    /// <summary>The gap it keeps behind a bike it cannot pass, metres.</summary>
    public const float FollowGap = 5f;
    /// <summary>How fast it moves across the track, m/s.</summary>
    public const float SideSpeed = 3f;
    /// <summary>How far it keeps from the track's edges, metres (the bike's half width and some).</summary>
    public const float EdgeMargin = 0.9f;
    /// <summary>Centre to centre, sideways, that two bikes still slip past each other at a crawl, metres.</summary>
    public const float SqueezeBy = 1.2f;
    /// <summary>A bike less than this far ahead (centre to centre along the line, about a bike's length) overlaps us from the side rather than blocks us, metres.</summary>
    const float AlongsideAhead = 2.5f;
    /// <summary>The crawl it edges round a standing bike at, m/s.</summary>
    public const float CreepSpeed = 3f;
    /// <summary>How far ahead in time it plans its side: a slower bike it would catch within this is worth going round now.</summary>
    public const float PlanSeconds = 4f;
    /// <summary>How far past its side it aims, per metre it is off it.</summary>
    public const float Overaim = 0.6f;
    /// <summary>What moving to another side must gain before it is worth it (in m/s of pace kept).</summary>
    const float SwitchCost = 0.3f;
    /// <summary>The hardest it pulls the brake going straight (full brake slides the tyres).</summary>
    public const float MostBrake = 0.65f;
    const int Sides = 11;

    /// <summary>Seconds of the race it rode slower than it wished because of bikes in its way.</summary>
    public float HeldUp { get; private set; }

    // The side it rides towards now, the side it chose, and where it is, metres right of the line.
    float _offset, _side, _at;
    bool _placed;
    int _hint;
    float _s;

    /// <summary>How far along its line it is (a course ride).</summary>
    public float Progress => Rider?.Progress ?? _s;

    protected override void OnEnabled() => _placed = false;

    // The scene's race, or its stunt or free-ride controller: whichever this bike rides in.
    RaceSession? _race;
    GameManager? _ride;

    protected override void OnCreated()
    {
        _race = RaceSession.Of(Scene);
        _ride = Scene.Get<GameManager>();
    }

    protected override void OnPhysicsStep()
    {
        if (Bike == null) return;
        var director = _race?.Director;
        if (Rider != null && director?.Line != null)
        {
            // On the grid the rider waits hands off (a held brake at a standstill would back the bike away).
            if (director.Holding || Rider.Finished) { Bike.Intent = default; return; }
            if (!_placed) { _offset = _side = Rider.Offset; _placed = true; }
            _at = Rider.Offset;
            Bike.Intent = Decide(director.Line, Rider.Progress, director, Time.DeltaTime);
            return;
        }
        if (Line == null) return;
        if (_ride != null && _ride.RideOver) { Bike.Intent = BikeIntent.RideOver(Bike); return; }
        var pos = Bike.Transform.Position;
        bool fresh = !_placed;
        if (fresh) { _hint = Line.Nearest(pos); _placed = true; }
        _s = Line.Locate(pos, ref _hint, out float off);
        if (fresh) _offset = _side = off;
        _at = off;
        // Down: it waits hands off, and finds its place on the line afresh wherever the bike is put back.
        if (Bike.Crashed) { _placed = false; Bike.Intent = default; return; }
        // A stunt rider takes its decisions once a frame, as the keys do (see StuntRider).
        if (FrameDriven) return;
        Bike.Intent = Decide(Line, _s, null, Time.DeltaTime);
    }

    /// <summary>The intent for this step at distance <paramref name="s"/> along the line, among the riders of <paramref name="field"/> if any.</summary>
    public BikeIntent Decide(RaceLine line, float s, RaceDirector? field, float dt)
    {
        var bike = Bike!;
        float speed = bike.Speed;
        float top = (bike.Tuning?.TopSpeed ?? 28f) * Pace;
        float half = MathF.Max(0f, line.Width * 0.5f - EdgeMargin);

        // The speed to ride at unhindered: no faster than any bend or limit ahead can be reached braking from.
        float free = MathF.Min(top, SpeedCap);
        float reach = speed * speed / (2f * PlannedBraking) + 12f;
        for (float d = 0f; d <= reach; d += 3f)
        {
            float bend = MathF.Min(line.BendSpeed(s + d) * MathF.Sqrt(Math.Clamp(Pace, 0.3f, 1.2f)), line.SpeedLimit(s + d));
            float allowed = MathF.Sqrt(bend * bend + 2f * PlannedBraking * d);
            if (allowed < free) free = allowed;
        }

        // Room: the side of the track to ride on and the speed the bikes ahead leave us.
        float want = Math.Clamp(Lane, -half, half), room = float.MaxValue;
        if (field != null) want = PickSide(field, s, speed, MathF.Max(free, speed), half, out room);
        _offset += Math.Clamp(want - _offset, -SideSpeed * dt, SideSpeed * dt);
        float aim = MathF.Min(free, room);
        if (field != null && room < free - 0.5f) HeldUp += dt;

        // Steer at a point ahead on the line, on our side of it; a bike well off its side aims past it to get there sooner.
        float look = 5f + 0.45f * MathF.Abs(speed);
        float aimSide = Math.Clamp(_offset + Overaim * (_offset - _at), -half - EdgeMargin * 0.5f, half + EdgeMargin * 0.5f);
        var target = line.At(s + look) + line.Across(s + look) * aimSide;
        var pos = bike.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, bike.Transform.Rotation);
        var to = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float angle = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, fwd.X * to.X + fwd.Z * to.Z);
        float steer = Math.Clamp(Steering(bike, angle, to.Length(), speed), -1f, 1f);

        // Far off the aim (a reset facing the wrong way, a wide line): slow and turn in.
        if (MathF.Abs(angle) > 1.2f) aim = MathF.Min(aim, 6f);

        float throttle = 0f, brake = 0f;
        if (speed < aim - 0.5f) throttle = Math.Clamp((aim - speed) * 0.6f, 0.3f, 1f);
        // Never a locked wheel: the brakes bite only as hard as the tyres hold, less while the bars are turned.
        else if (speed > aim + 1f) brake = Math.Clamp((speed - aim) * 0.25f, 0.1f, MostBrake - 0.35f * MathF.Abs(steer));
        else throttle = 0.25f;
        return new BikeIntent { Throttle = throttle, Brake = brake, Steer = steer };
    }

    /// <summary>
    /// The bars that carry the bike on an arc through the point ahead (<paramref name="angle"/> off
    /// its nose, <paramref name="distance"/> away): the turn rate that arc needs over the most the bike
    /// turns at this speed, so a fast bike holds its line through a bend instead of running wide.
    /// </summary>
    static float Steering(Motorbike bike, float angle, float distance, float speed)
    {
        float v = MathF.Abs(speed);
        // The aim behind its shoulder (run wide off a bend, put back facing away): turn hard towards it.
        if (MathF.Abs(angle) > MathF.PI * 0.5f) return MathF.Sign(angle);
        if (bike.Tuning is not { } t || v < 2f || distance < 0.5f) return angle * 2.2f;
        float need = 2f * v * MathF.Sin(angle) / distance;
        float most = MathF.Min(v * MathF.Tan(t.LowSpeedLock) / t.Wheelbase, t.TurnAcceleration / v);
        return need / most;
    }

    /// <summary>
    /// Weighs a handful of sides across the track against the bikes ahead and alongside: a side with
    /// a bike alongside, or one to cross on the way, is out; a side behind a slower bike costs what
    /// it would slow us by. Returns the best side and, in <paramref name="room"/>, the speed that
    /// keeps a safe gap to whoever we would still run up behind.
    /// </summary>
    float PickSide(RaceDirector field, float s, float speed, float free, float half, out float room)
    {
        float look = 8f + 2.2f * MathF.Max(0f, speed);
        float best = _offset, bestCost = float.MaxValue, bestRoom = float.MaxValue;
        for (int k = 0; k < Sides; k++)
        {
            float side = half <= 0f ? 0f : -half + 2f * half * k / (Sides - 1);
            // Back to our own side once nobody is in the way, and no wandering for nothing.
            float cost = 0.3f * MathF.Abs(side - Lane) + 0.1f * MathF.Abs(side - _side);
            if (MathF.Abs(side - _side) > 0.5f) cost += SwitchCost;
            float lane = Room(field, s, speed, free, side, look, float.NaN, out bool shut, out float keep, out float overlap);
            if (shut) cost += 1000f;
            if (keep < free) cost += (free - keep) * 1.5f;
            // Boxed in, the side that overlaps the bike ahead least is the one to squeeze by on.
            cost += overlap;
            if (cost < bestCost) { bestCost = cost; best = side; bestRoom = lane; }
        }
        // Until we are over, whoever we would still run into on the way sets the pace.
        float now = Room(field, s, speed, free, _at, look, best, out _, out _, out _);
        room = MathF.Min(bestRoom, now);
        _side = best;
        return best;
    }

    /// <summary>
    /// The speed a side of the track leaves us: a bike ahead on it lets us close only as fast as we
    /// can still brake to its speed a safe gap behind. <paramref name="shut"/> when a bike is
    /// alongside on that side, or between us and it. With a side we are <paramref name="leaving"/>
    /// for, a bike ahead that we will be clear of before we reach it does not hold us up.
    /// </summary>
    float Room(RaceDirector field, float s, float speed, float free, float side, float look, float leaving, out bool shut, out float keep, out float overlap)
    {
        bool crossing = float.IsNaN(leaving);
        shut = false;
        float room = float.MaxValue;
        keep = float.MaxValue;
        overlap = 0f;
        // Where the bike is, not where it is heading: a bend throws it wide of its aim.
        float at = _at;
        foreach (var other in field.Riders)
        {
            if (other == Rider || other.Finished || other.Bike == null) continue;
            // Where they are on the track, whatever lap they are on (a bike still on the grid stands just before the line).
            float ahead = other.Progress - s;
            if (field.Line is { Closed: true } line) ahead -= line.Length * MathF.Round(ahead / line.Length);
            float theirs = other.Bike.Crashed ? 0f : MathF.Max(0f, other.Bike.Speed);
            // A bike coming up fast from behind is alongside sooner.
            float behind = 3f + MathF.Max(0f, theirs - speed) * 0.6f;
            if (ahead < -behind || ahead > look) continue;
            bool onSide = MathF.Abs(other.Offset - side) < (crossing ? PassingRoom : Clearance);
            if (ahead < 3f)
            {
                // Alongside: its side is shut, and so is any side past it.
                float toIt = other.Offset - at, toSide = side - at;
                if (onSide || (crossing && toIt * toSide > 0f && MathF.Abs(toSide) >= MathF.Abs(toIt) - PassingRoom)) shut = true;
            }
            if (ahead <= 0f || !onSide) continue;
            bool leavingIt = !crossing && MathF.Abs(other.Offset - leaving) >= PassingRoom;
            if (leavingIt)
            {
                float across = (Clearance - MathF.Abs(other.Offset - at)) / SideSpeed;
                if (ahead - MathF.Max(0f, speed - theirs) * across > FollowGap * 0.6f) continue;
            }
            float gap = ahead - FollowGap;
            float v = gap > 0f ? MathF.Sqrt(theirs * theirs + 2f * PlannedBraking * gap) : theirs - 1f;
            // Edging past a bike that stands (on the grid, or down): a bike only moves over while it rolls.
            // Already beside it (not behind it), rolling on does not push it: it is the way out.
            if (leavingIt && (MathF.Abs(other.Offset - at) > SqueezeBy || ahead < AlongsideAhead)) v = MathF.Max(v, CreepSpeed);
            if (v < room) room = v;
            // The pace this side keeps over the next few seconds: a slower bike we would be up behind soon holds us to its own.
            float closing = free - theirs;
            if (closing <= 0f) continue;
            float soon = Math.Clamp(MathF.Max(gap, 0f) / closing / PlanSeconds, 0f, 1f);
            float kept = theirs + closing * soon;
            if (kept < keep) keep = kept;
            if (soon < 1f) overlap = MathF.Max(overlap, PassingRoom - MathF.Abs(other.Offset - side));
        }
        return room;
    }
}
