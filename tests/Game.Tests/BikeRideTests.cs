using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The ridden bike on the headless host: rest, pull, brakes, turns, the air, crashes.</summary>
public sealed class BikeRideTests
{
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(d, 0f, 1f));
    }

    static float Heading(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    [Fact]
    public void Rests_on_flat_ground_without_drifting()
    {
        var rig = new BikeRig();
        rig.Ride(1f, default);
        var pos = rig.Position;
        var rot = rig.Rotation;
        rig.Ride(10f, default);

        Assert.True(Vector3.Distance(pos, rig.Position) < 0.01f, "drifted to " + rig.Position);
        Assert.True(AngleBetween(rot, rig.Rotation) < 0.01f, "turned while standing");
        Assert.True(rig.Bike.Grounded);
        Assert.False(rig.Bike.Crashed);
        Assert.InRange(rig.Bike.Speed, -0.01f, 0.01f);
        // Standing on its springs: both wheels carry the bike, neither bottomed nor hanging.
        var t = rig.Bike.Tuning!;
        Assert.InRange(rig.Bike.Ride!.Rear.Compression, 0.5f * t.Sag, 1.5f * t.Sag);
        Assert.InRange(rig.Bike.Ride.Front.Compression, 0.5f * t.Sag, 1.5f * t.Sag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Accelerates_to_its_top_speed_and_no_further(int bikeIndex)
    {
        var rig = new BikeRig(bikeIndex);
        float top = rig.Bike.Tuning!.TopSpeed;
        float fastest = 0f;
        for (int i = 0; i < 15f / GameTime.PhysicsStep; i++)
        {
            rig.Ride(1, BikeRig.Throttle());
            fastest = MathF.Max(fastest, rig.Bike.Speed);
        }
        Assert.InRange(rig.Bike.Speed, 0.95f * top, top);
        Assert.True(fastest <= top * 1.005f, "overshot to " + fastest);
        Assert.False(rig.Bike.Crashed);
        // Straight on: full throttle neither steers nor leans it.
        Assert.True(MathF.Abs(rig.Position.X) < 0.2f, "wandered sideways to x " + rig.Position.X);
    }

    [Fact]
    public void Brakes_to_a_stop_then_reverses_at_walking_pace()
    {
        var rig = new BikeRig();
        rig.RideUntil(b => b.Speed >= 20f, BikeRig.Throttle(), 12f);
        float startZ = rig.Position.Z;
        float seconds = rig.RideUntil(b => b.Speed <= 0.05f, new BikeIntent { Brake = 1f }, 10f);
        Assert.True(seconds > 0f, "did not stop");
        float distance = rig.Position.Z - startZ;
        // From 72 km/h: a real trail bike needs about 25-35 m; ours stops inside that, without a crash.
        Assert.InRange(distance, 10f, 35f);
        Assert.False(rig.Bike.Crashed);

        // Let go: it stays put.
        rig.Ride(1f, default);
        Assert.InRange(rig.Bike.Speed, -0.05f, 0.05f);

        // Hold the brake at a standstill: it backs away, no faster than walking pace.
        rig.Ride(3f, new BikeIntent { Brake = 1f });
        Assert.InRange(rig.Bike.Speed, -rig.Bike.Tuning!.ReverseSpeed - 0.05f, -0.5f * rig.Bike.Tuning.ReverseSpeed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Lean_in_the_air_spins_the_bike(float lean)
    {
        var rig = new BikeRig();
        rig.Bike.PlaceAt(new Vector3(0f, 40f, 0f), Quaternion.Identity);
        rig.Ride(0.3f, default);
        Assert.False(rig.Bike.Grounded);
        Assert.True(rig.Bike.AirTime > 0.25f);
        float before = rig.Bike.PitchRate;
        Assert.InRange(before, -0.2f, 0.2f);

        rig.Ride(0.6f, new BikeIntent { Lean = lean });
        float during = rig.Bike.PitchRate;
        Assert.True(during * lean > 3f, "pitch rate " + during + " for lean " + lean);

        // Let go: the spin carries on (the rider only steers it), no snapping back.
        rig.Ride(0.1f, default);
        Assert.True(rig.Bike.PitchRate * lean > 2f);
    }

    [Fact]
    public void A_crash_puts_the_bike_back_on_its_checkpoint()
    {
        var rig = new BikeRig();
        int crashes = 0, resets = 0;
        rig.Bike.OnCrash += () => crashes++;
        rig.Bike.OnReset += () => resets++;
        var checkpoint = new Vector3(6f, 0f, 12f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Bike.Checkpoint = checkpoint;
        rig.Bike.CheckpointFacing = facing;

        // Dropped on its back from two metres.
        rig.Bike.PlaceAt(new Vector3(0f, 2.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        float toCrash = rig.RideUntil(b => b.Crashed, BikeRig.Throttle(), 3f);
        Assert.True(toCrash >= 0, "landing on its back was no crash");
        Assert.Equal(1, crashes);
        Assert.NotEqual("Model", rig.Bike.Rider!.Transform.Parent?.Object.Name);

        // Down for the reset delay, the rider tumbling, nothing paid twice.
        rig.Ride(rig.Bike.ResetDelay - 0.1f, BikeRig.Throttle());
        Assert.True(rig.Bike.Crashed);
        Assert.Equal(1, crashes);
        Assert.Equal(0, resets);
        rig.Ride(0.2f, default);
        Assert.False(rig.Bike.Crashed);
        Assert.Equal(1, resets);
        Assert.Equal("Model", rig.Bike.Rider!.Transform.Parent?.Object.Name);

        rig.Ride(1f, default);
        Assert.True(Vector3.Distance(new Vector3(checkpoint.X, 0f, checkpoint.Z), new Vector3(rig.Position.X, 0f, rig.Position.Z)) < 0.05f);
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
        Assert.True(AngleBetween(facing, rig.Rotation) < 0.02f, "not facing the course");
        Assert.False(rig.Bike.Crashed);
        Assert.Equal(1, crashes);
    }

    [Fact]
    public void Steering_at_speed_leans_into_the_turn_and_keeps_it_upright()
    {
        var rig = new BikeRig();
        rig.RideUntil(b => b.Speed >= 15f, BikeRig.Throttle(), 10f);
        float heading = Heading(rig.Rotation);
        rig.Ride(1.5f, new BikeIntent { Throttle = 0.4f, Steer = 1f });
        Assert.True(rig.Bike.LeanAngle > 0.35f, "lean " + rig.Bike.LeanAngle);
        Assert.True(Heading(rig.Rotation) - heading > 0.5f, "did not turn right");
        Assert.False(rig.Bike.Crashed);
        Assert.True(rig.Bike.Grounded);

        // Straighten up: back to upright.
        rig.Ride(2f, new BikeIntent { Throttle = 0.4f });
        Assert.InRange(rig.Bike.LeanAngle, -0.05f, 0.05f);
        Assert.False(rig.Bike.Crashed);
    }

    [Fact]
    public void The_wheelie_lifts_the_front_and_the_bike_rides_on()
    {
        var rig = new BikeRig();
        rig.RideUntil(b => b.Speed >= 8f, BikeRig.Throttle(), 6f);
        int up = 0, steps = (int)(3f / GameTime.PhysicsStep);
        for (int i = 0; i < steps; i++)
        {
            rig.Ride(1, new BikeIntent { Throttle = 0.5f, Wheelie = true });
            if (rig.Bike.Wheelie) up++;
        }
        Assert.True(up > steps * 2 / 3, "front up for " + up + " of " + steps + " steps");
        Assert.False(rig.Bike.Crashed);
        rig.Ride(2f, BikeRig.Throttle(0.3f));
        Assert.True(rig.Bike.Ride!.Front.Contact, "front did not come down");
    }

    /// <summary>The same intents on the same steps give the same ride, bit for bit.</summary>
    [Fact]
    public void A_replay_of_intents_rides_the_same_every_time()
    {
        static (Vector3 Pos, Quaternion Rot, float Speed) Replay()
        {
            var rig = new BikeRig(3);
            for (int i = 0; i < 18f / GameTime.PhysicsStep; i++)
            {
                float t = i * GameTime.PhysicsStep;
                var intent = new BikeIntent
                {
                    Throttle = t < 8f ? 1f : 0f,
                    Brake = t > 14f ? 1f : 0f,
                    Steer = MathF.Sin(t * 0.9f),
                    Lean = t is > 4f and < 5f ? -0.7f : 0f,
                    Wheelie = t is > 5.5f and < 6.5f,
                };
                rig.Ride(1, intent);
            }
            return (rig.Position, rig.Rotation, rig.Bike.Speed);
        }

        var first = Replay();
        var second = Replay();
        Assert.Equal(first.Pos, second.Pos);
        Assert.Equal(first.Rot, second.Rot);
        Assert.Equal(first.Speed, second.Speed);
        Assert.True(first.Pos.Length() > 50f, "the replay hardly moved");
    }
}
