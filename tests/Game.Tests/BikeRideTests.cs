using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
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
    public void Brakes_to_a_stop_holds_it_and_a_fresh_press_reverses_at_walking_pace()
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

        // Held on, the brake keeps it where it stopped.
        var stopped = rig.Position;
        rig.Ride(2f, new BikeIntent { Brake = 1f });
        Assert.True(Vector3.Distance(stopped, rig.Position) < 0.05f, "crept from " + stopped + " to " + rig.Position);

        // Let go: it stays put. Press again at the standstill: it backs away, no faster than walking pace.
        rig.Ride(1f, default);
        Assert.InRange(rig.Bike.Speed, -0.05f, 0.05f);
        rig.Ride(3f, new BikeIntent { Brake = 1f });
        Assert.InRange(rig.Bike.Speed, -rig.Bike.Tuning!.ReverseSpeed - 0.05f, -0.5f * rig.Bike.Tuning.ReverseSpeed);
    }

    [Fact]
    public void On_a_steep_ramp_the_brake_holds_it_and_backs_it_down_at_walking_pace()
    {
        var rig = new BikeRig();
        // Uphill on the flip lane's kicker face, where it is about 20 degrees steep.
        float z = BikeSandbox.KickerStartZ + 4.6f;
        var physics = rig.World.ActiveScene.Physics;
        Assert.True(physics.Raycast(new Vector3(BikeSandbox.FlipLaneX, 20f, z), new Vector3(0, -1, 0), 40f, out var hit));
        float slope = MathF.Acos(hit.Normal.Y);
        Assert.InRange(slope * 180f / MathF.PI, 15f, 30f);
        var uphill = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);

        // Rolling up at a walking pace, then the brake: it stops on the slope and stays there.
        rig.Bike.PlaceAt(hit.Point, uphill);
        rig.Ride(0.3f, BikeRig.Throttle());
        rig.RideUntil(b => MathF.Abs(b.Speed) < 0.05f, new BikeIntent { Brake = 1f }, 3f);
        var held = rig.Position;
        rig.Ride(3f, new BikeIntent { Brake = 1f });
        Assert.True(Vector3.Distance(held, rig.Position) < 0.05f, "slid from " + held + " to " + rig.Position);

        // Let go a moment and press again: it backs down, never faster than walking pace.
        rig.Ride(1, default);
        float lowest = float.MaxValue;
        for (int i = 0; i < 3f / GameTime.PhysicsStep; i++)
        {
            rig.Ride(1, new BikeIntent { Brake = 1f });
            lowest = MathF.Min(lowest, rig.Bike.Speed);
            Assert.True(rig.Bike.Speed > -rig.Bike.Tuning!.ReverseSpeed - 0.5f, "ran away backwards at " + rig.Bike.Speed);
        }
        Assert.True(lowest < -1f, "never backed away");
        Assert.False(rig.Bike.Crashed);

        // Hands off on the slope: it rolls back down by itself.
        rig.Bike.PlaceAt(hit.Point, uphill);
        rig.Ride(1f, default);
        Assert.True(rig.Bike.Speed < -1f, "did not roll back: " + rig.Bike.Speed);
        Assert.True(rig.Position.Z < hit.Point.Z - 0.5f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Weight_shift_on_the_ground_pitches_the_bike_on_its_springs(float lean)
    {
        var rig = new BikeRig(ramps: false);
        rig.Ride(1f, default);
        float level = MathF.Asin(rig.Bike.Transform.Forward.Y);
        rig.Ride(1f, new BikeIntent { Lean = lean });
        float noseDown = level - MathF.Asin(rig.Bike.Transform.Forward.Y);
        // Forward squats the fork, back squats the shock: a few degrees, both wheels still down.
        Assert.InRange(noseDown * lean * 180f / MathF.PI, 2f, 8f);
        Assert.True(rig.Bike.Ride!.Rear.Contact && rig.Bike.Ride.Front.Contact);
        rig.Ride(1f, default);
        Assert.InRange(MathF.Asin(rig.Bike.Transform.Forward.Y) - level, -0.005f, 0.005f);
    }

    /// <summary>Rolling, a full lean lifts one wheel to an angle the rider holds, and no further: the bike rides on.</summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Lean_while_rolling_lifts_a_wheel_and_never_throws_the_bike_over(float lean)
    {
        var rig = new BikeRig(ramps: false);
        rig.RideUntil(b => b.Speed > 12f, BikeRig.Throttle(), 10f);
        bool lifted = false, otherDown = true;
        float most = 0f;
        for (int i = 0; i < 3f / GameTime.PhysicsStep; i++)
        {
            rig.Ride(1, new BikeIntent { Throttle = lean < 0 ? 0.4f : 0f, Lean = lean });
            var ride = rig.Bike.Ride!;
            lifted |= lean < 0 ? !ride.Front.Contact : !ride.Rear.Contact;
            otherDown &= lean < 0 ? ride.Rear.Contact : ride.Front.Contact;
            most = MathF.Max(most, -lean * MathF.Asin(rig.Bike.Transform.Forward.Y) * 180f / MathF.PI);
        }
        Assert.True(lifted, "the wheel never came up");
        Assert.True(otherDown, "the other wheel left the ground too");
        Assert.InRange(most, 5f, 30f);
        Assert.False(rig.Bike.Crashed);
        // Let go: both wheels come back down and it rides on.
        rig.Ride(1.5f, BikeRig.Throttle(0.4f));
        Assert.True(rig.Bike.Ride!.Rear.Contact && rig.Bike.Ride.Front.Contact);
        Assert.True(rig.Bike.Speed > 8f);
        Assert.True(rig.Bike.Transform.Up.Y > 0.97f);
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

        // Let go: the rider stops the spin within a moment, with no snapping back, and the bike then
        // holds the angle it has (falling straight down, there is no flight path to settle onto).
        rig.Ride(0.15f, default);
        Assert.InRange(rig.Bike.PitchRate, -0.3f, 0.3f);
        var held = rig.Bike.Transform.Forward;
        rig.Ride(0.5f, default);
        float drift = MathF.Acos(Math.Clamp(Vector3.Dot(held, rig.Bike.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(drift, 0f, 3f);
    }

    /// <summary>A full flip at full lean takes about a second, on the stiffest bike and the nimblest alike.</summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(7, 1f)]
    [InlineData(7, -1f)]
    public void Full_lean_turns_a_full_flip_in_about_a_second(int bike, float lean)
    {
        var rig = new BikeRig(bike);
        rig.Bike.PlaceAt(new Vector3(0f, 60f, 0f), Quaternion.Identity);
        rig.Ride(0.3f, default);
        float seconds = rig.RideUntil(b => MathF.Abs(b.AirRotation) >= 360f, new BikeIntent { Lean = lean }, 3f);
        Assert.InRange(seconds, 0.85f, 1.2f);
        Assert.Equal(MathF.Sign(lean), MathF.Sign(rig.Bike.AirRotation));
    }

    [Fact]
    public void A_crash_puts_the_bike_back_on_its_checkpoint()
    {
        var rig = new BikeRig();
        int crashes = 0, resets = 0;
        rig.Bike.OnCrash += () => crashes++;
        rig.Bike.OnReset += () => resets++;
        var checkpoint = new Vector3(6f, 0f, 12f);
        var facing = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2f);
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
    public void Falling_off_the_world_counts_as_a_crash_and_comes_back()
    {
        var rig = new BikeRig();
        int resets = 0;
        rig.Bike.OnReset += () => resets++;
        rig.Bike.PlaceAt(new Vector3(BikeSandbox.GroundSize, 2f, 0f), Quaternion.Identity);
        Assert.True(rig.RideUntil(b => b.Crashed, BikeRig.Throttle(), 10f) > 0f, "fell for ever");
        rig.Ride(rig.Bike.ResetDelay + 0.5f, default);
        Assert.Equal(1, resets);
        Assert.True(Vector3.Distance(rig.Position, BikeSandbox.Start) < 0.1f, "not back at the start: " + rig.Position);
    }

    [Fact]
    public void A_crash_called_from_outside_can_hold_the_bike_until_the_scene_puts_it_back()
    {
        // As a die trigger with a fail panel would: crash now, no reset of its own.
        var rig = new BikeRig();
        int crashes = 0, resets = 0;
        rig.Bike.OnCrash += () => crashes++;
        rig.Bike.OnReset += () => resets++;
        rig.RideUntil(b => b.Speed > 8f, BikeRig.Throttle(), 5f);
        rig.Bike.ResetDelay = float.PositiveInfinity;
        rig.Bike.Crash();
        rig.Bike.Crash();
        Assert.Equal(1, crashes);
        rig.Ride(5f, BikeRig.Throttle());
        Assert.True(rig.Bike.Crashed);
        Assert.Equal(0, resets);
        rig.Bike.ResetToCheckpoint();
        Assert.False(rig.Bike.Crashed);
        Assert.Equal(1, resets);
        rig.Ride(1f, default);
        Assert.True(Vector3.Distance(rig.Position, BikeSandbox.Start) < 0.05f);
    }

    sealed class Slider : Component
    {
        public Vector3 Velocity;
        protected override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void A_bike_standing_on_a_moving_platform_rides_along_with_it()
    {
        var rig = new BikeRig(ramps: false, extra: scene =>
        {
            // Clear of the start, so nothing of the bike ever overlapped it.
            var deck = scene.CreateObject("Deck");
            deck.Transform.Position = new Vector3(10f, 1f, 0f);
            deck.AddComponent<Body>(b => b.IsKinematic = true);
            deck.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.4f, 4f));
            deck.AddComponent<Slider>(m => m.Velocity = new Vector3(2f, 0f, 0f));
        });
        rig.Bike.PlaceAt(new Vector3(10f, 1.2f, 0f), Quaternion.Identity);
        rig.Ride(1f, default);
        float x0 = rig.Position.X;
        rig.Ride(3f, default);
        var deck = rig.World.Find("Deck")!.Transform.Position;
        Assert.InRange(rig.Position.X - x0, 5.5f, 6.5f);
        Assert.True(MathF.Abs(rig.Position.X - deck.X) < 0.3f, "slid off the deck's middle: bike " + rig.Position + ", deck " + deck);
        Assert.False(rig.Bike.Crashed);
        Assert.True(rig.Bike.Grounded);
    }

    /// <summary>A long ride on random intents over the yard: the chassis never blows up or runs off.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_riding_over_the_yard_stays_sane(int seed)
    {
        var rig = new BikeRig(seed % BikeCatalogue.Count);
        rig.Bike.PlaceAt(BikeSandbox.JumpStart, Quaternion.Identity);
        var random = new Random(seed);
        var intent = default(BikeIntent);
        var body = rig.Bike.GetComponent<Body>()!;
        for (int i = 0; i < 60f / GameTime.PhysicsStep; i++)
        {
            if (i % 30 == 0)
                intent = new BikeIntent
                {
                    Throttle = random.NextSingle() < 0.7f ? 1f : 0f,
                    Brake = random.NextSingle() < 0.15f ? 1f : 0f,
                    Steer = random.NextSingle() * 2f - 1f,
                    Lean = random.Next(3) - 1,
                    Wheelie = random.NextSingle() < 0.1f,
                };
            rig.Ride(1, intent);
            var p = rig.Position;
            Assert.False(float.IsNaN(p.X + p.Y + p.Z), "the pose went bad at step " + i);
            Assert.True(body.Velocity.Length() < 60f, "ran off at " + body.Velocity.Length() + " m/s, step " + i);
            Assert.True(body.AngularVelocity.Length() < 40f, "spun up to " + body.AngularVelocity.Length() + " rad/s, step " + i);
            Assert.True(p.Y > -5f, "fell through the ground at step " + i);
        }
    }

    [Fact]
    public void Riding_into_a_beam_at_head_height_throws_the_rider()
    {
        // A beam across the lane: the wheels pass under, the rider's chest and head do not.
        var rig = new BikeRig(extra: scene =>
        {
            var beam = scene.CreateObject("Beam");
            beam.Transform.Position = new Vector3(0f, 1.75f, 15f);
            beam.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 0.6f, 0.4f));
        });
        int crashes = 0;
        rig.Bike.OnCrash += () => crashes++;
        float t = rig.RideUntil(b => b.Crashed, BikeRig.Throttle(), 6f);
        Assert.True(t > 0f, "rode under the beam");
        Assert.Equal(1, crashes);
        Assert.InRange(rig.Position.Z, 13f, 15.5f);
        // The rider stays at the beam; the bike coasts on under it with no one on the throttle.
        float speed = rig.Bike.Speed;
        rig.Ride(1f, BikeRig.Throttle());
        Assert.True(rig.Bike.Crashed);
        Assert.True(rig.Bike.Speed < speed - 1f, "still pulling: " + speed + " -> " + rig.Bike.Speed);
        var rider = rig.Bike.Rider!.Transform.Position;
        Assert.True(rider.Z < 16f, "the rider went through the beam to z " + rider.Z);
    }

    /// <summary>Each stat bar orders the bikes by what it promises: pull, tightness of turn, stopping.</summary>
    [Fact]
    public void The_bikes_ride_as_their_stat_bars_promise()
    {
        int n = BikeCatalogue.Count;
        var zeroToSixty = new float[n];
        var turnRadius = new float[n];
        var stopping = new float[n];
        for (int b = 0; b < n; b++)
        {
            var rig = new BikeRig(b);
            zeroToSixty[b] = rig.RideUntil(x => x.Speed >= 60f / 3.6f, BikeRig.Throttle(), 10f);

            rig.RideUntil(x => x.Speed >= 20f, BikeRig.Throttle(), 10f);
            float z0 = rig.Position.Z;
            rig.RideUntil(x => x.Speed <= 0.05f, new BikeIntent { Brake = 1f }, 10f);
            stopping[b] = rig.Position.Z - z0;

            // Full right at 15 m/s, speed held: the radius of the circle it settles on (the yard's ramps out of the way).
            rig = new BikeRig(b, ramps: false);
            rig.RideUntil(x => x.Speed >= 15f, BikeRig.Throttle(), 10f);
            float turned = 0f; int steps = 0;
            for (int i = 0; i < 4f / GameTime.PhysicsStep; i++)
            {
                var before = Heading(rig.Rotation);
                rig.Ride(1, new BikeIntent { Throttle = Math.Clamp((15f - rig.Bike.Speed) * 0.5f, 0f, 1f), Steer = 1f });
                float d = Heading(rig.Rotation) - before;
                if (d > MathF.PI) d -= 2f * MathF.PI;
                if (d < -MathF.PI) d += 2f * MathF.PI;
                if (i >= 2f / GameTime.PhysicsStep) { turned += d; steps++; }
            }
            turnRadius[b] = 15f * steps * GameTime.PhysicsStep / turned;
            Assert.False(rig.Bike.Crashed);
        }

        var bikes = BikeCatalogue.All;
        string figures = " (0-60 " + string.Join(", ", zeroToSixty) + "; radius " + string.Join(", ", turnRadius) + "; stop " + string.Join(", ", stopping) + ")";
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                if (bikes[a].Acceleration > bikes[b].Acceleration) Assert.True(zeroToSixty[a] < zeroToSixty[b], bikes[a].Name + " pulls no harder than " + bikes[b].Name + figures);
                if (bikes[a].Handle > bikes[b].Handle) Assert.True(turnRadius[a] < turnRadius[b], bikes[a].Name + " turns no tighter than " + bikes[b].Name + figures);
                if (bikes[a].Grip > bikes[b].Grip) Assert.True(stopping[a] < stopping[b], bikes[a].Name + " stops no shorter than " + bikes[b].Name + figures);
            }
        // The figures of a trail bike: 0-60 km/h in about 3 s for the first, a good deal quicker for the last.
        Assert.InRange(zeroToSixty[0], 2.8f, 3.8f);
        Assert.InRange(zeroToSixty[n - 1], 1.8f, 2.8f);
    }

    [Fact]
    public void Steering_at_speed_leans_into_the_turn_and_keeps_it_upright()
    {
        var rig = new BikeRig(ramps: false);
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

    /// <summary>
    /// A bike thrown up onto its rear wheel past the loop-out angle (as full throttle over a crest does), rolling on
    /// full throttle: with the wheelie key or a lean back the rider holds it up; asking for neither, the front comes
    /// back down and stays down, and the bike rides on.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, -1f)]
    public void A_wheelie_thrown_past_the_loop_out_comes_down_unless_the_rider_holds_it(bool wheelie, float lean)
    {
        var rig = new BikeRig(ramps: false);
        rig.Ride(0.5f, default);
        var ground = rig.Position with { Z = rig.Position.Z + 5f };
        var noseUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -65f * MathF.PI / 180f);
        // The rear tyre on the ground, the nose 65 degrees up, rolling at 8 m/s.
        rig.Bike.PlaceAt(ground - Vector3.Transform(new Vector3(0f, 0f, rig.Bike.Ride!.Tuning.RearHubZ), noseUp), noseUp);
        rig.Bike.Chassis!.Velocity = new Vector3(0f, 0f, 8f);
        var intent = new BikeIntent { Throttle = 1f, Wheelie = wheelie, Lean = lean };
        int frontDown = 0, steps = (int)(2.5f / GameTime.PhysicsStep);
        for (int i = 0; i < steps; i++)
        {
            rig.Ride(1, intent);
            if (i >= steps / 2 && rig.Bike.Ride.Front.Contact) frontDown++;
        }
        Assert.False(rig.Bike.Crashed);
        Assert.True(rig.Bike.Ride.Rear.Contact, "the rear wheel left the ground");
        if (wheelie || lean < 0f) Assert.True(frontDown < steps / 6, "the held wheelie came down: front on the ground " + frontDown + " of the last " + steps / 2 + " steps");
        else Assert.True(frontDown == steps - steps / 2, "the front stayed up: on the ground only " + frontDown + " of the last " + (steps - steps / 2) + " steps, nose " + (MathF.Asin(rig.Bike.Transform.Forward.Y) * 180f / MathF.PI).ToString("F0"));
        Assert.True(rig.Bike.Speed > 8f, "speed " + rig.Bike.Speed);
    }

    /// <summary>The same intents on the same steps give the same ride, bit for bit.</summary>
    [Fact]
    public void A_replay_of_intents_rides_the_same_every_time()
    {
        static (Vector3 Pos, Quaternion Rot, float Speed, float Air) Replay()
        {
            // Over the yard's kicker and landing, so tyre casts and body contacts on the ramp meshes count too.
            var rig = new BikeRig(3);
            rig.Bike.PlaceAt(BikeSandbox.JumpStart, Quaternion.Identity);
            float air = 0f;
            for (int i = 0; i < 18f / GameTime.PhysicsStep; i++)
            {
                float t = i * GameTime.PhysicsStep;
                var intent = new BikeIntent
                {
                    Throttle = t < 8f ? 1f : 0f,
                    Brake = t > 14f ? 1f : 0f,
                    Steer = t < 5f ? 0.1f * MathF.Sin(t * 2f) : MathF.Sin(t * 0.9f),
                    Lean = t is > 3.45f and < 3.55f ? -0.7f : 0f,
                    Wheelie = t is > 6.5f and < 7.5f,
                };
                rig.Ride(1, intent);
                air = MathF.Max(air, rig.Bike.AirTime);
            }
            return (rig.Position, rig.Rotation, rig.Bike.Speed, air);
        }

        var first = Replay();
        var second = Replay();
        Assert.Equal(first.Pos, second.Pos);
        Assert.Equal(first.Rot, second.Rot);
        Assert.Equal(first.Speed, second.Speed);
        Assert.True(Vector3.Distance(first.Pos, BikeSandbox.JumpStart) > 50f, "the replay hardly moved");
        Assert.True(first.Air > 0.5f, "the replay never left the ground");
    }
}
