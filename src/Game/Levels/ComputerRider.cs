using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// A computer rider on a bike: it writes the same intent the player's keys write. It aims at a
/// point on the racing line a little ahead (further at speed), brakes early enough to meet each
/// bend at the speed the bend allows, moves over to pass a slower bike and keeps off one beside it.
/// <see cref="Pace"/> scales its top speed and how hard it takes the bends (1 is as fast as the
/// bike and the line allow). After a crash the bike is put back the way the player's is.
/// </summary>
public sealed class ComputerRider : Component
{
    public Motorbike? Bike;
    public RaceRider? Rider;
    /// <summary>Share of the bike's top speed and of the cornering pull it rides at.</summary>
    public float Pace = 1f;
    /// <summary>Its own side of the line, metres right, when nobody is in the way.</summary>
    public float Lane;

    /// <summary>Braking the rider counts on, m/s^2: well within what the brakes give.</summary>
    public const float PlannedBraking = 6f;

    float _offset;

    protected override void OnPhysicsStep()
    {
        var director = RaceDirector.Instance;
        if (Bike == null || Rider == null || director?.Line == null) return;
        // On the grid the rider waits hands off (a held brake at a standstill would back the bike away).
        if (director.Holding || Rider.Finished) { Bike.Intent = default; return; }
        Bike.Intent = Decide(director.Line, director, Time.DeltaTime);
    }

    public BikeIntent Decide(RaceLine line, RaceDirector director, float dt)
    {
        var bike = Bike!;
        float speed = bike.Speed;
        float s = Rider!.Progress;

        // Room: pass a slower bike just ahead on the side it leaves, keep off one alongside.
        float want = Lane;
        float half = line.Width * 0.5f - 1.2f;
        foreach (var other in director.Riders)
        {
            if (other == Rider || other.Finished) continue;
            float ahead = other.Progress - s;
            if (ahead < -3f || ahead > 14f) continue;
            float side = other.Offset - _offset;
            if (MathF.Abs(side) > 2.4f) continue;
            float away = side > 0f ? -1f : 1f;
            if (MathF.Abs(other.Offset) > half - 0.5f) away = other.Offset > 0f ? -1f : 1f;
            want = other.Offset + away * 2.6f;
        }
        want = Math.Clamp(want, -half, half);
        _offset += Math.Clamp(want - _offset, -2.5f * dt, 2.5f * dt);

        // Steer at a point ahead on the line, on our side of it.
        float look = 5f + 0.45f * MathF.Abs(speed);
        var target = line.At(s + look) + line.Across(s + look) * _offset;
        var pos = bike.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, bike.Transform.Rotation);
        var to = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float angle = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, fwd.X * to.X + fwd.Z * to.Z);
        float steer = Math.Clamp(angle * 2.2f, -1f, 1f);

        // The speed to ride at now: no faster than any bend ahead can be reached braking from.
        float top = (bike.Tuning?.TopSpeed ?? 28f) * Pace;
        float aim = top;
        float reach = speed * speed / (2f * PlannedBraking) + 12f;
        for (float d = 0f; d <= reach; d += 3f)
        {
            float bend = line.BendSpeed(s + d) * MathF.Sqrt(Math.Clamp(Pace, 0.3f, 1.2f));
            float allowed = MathF.Sqrt(bend * bend + 2f * PlannedBraking * d);
            if (allowed < aim) aim = allowed;
        }
        // Far off the aim (a reset facing the wrong way, a wide line): slow and turn in.
        if (MathF.Abs(angle) > 1.2f) aim = MathF.Min(aim, 6f);

        float throttle = 0f, brake = 0f;
        if (speed < aim - 0.5f) throttle = Math.Clamp((aim - speed) * 0.6f, 0.3f, 1f);
        else if (speed > aim + 1f) brake = Math.Clamp((speed - aim) * 0.25f, 0.1f, 1f);
        else throttle = 0.25f;
        return new BikeIntent { Throttle = throttle, Brake = brake, Steer = steer };
    }
}
