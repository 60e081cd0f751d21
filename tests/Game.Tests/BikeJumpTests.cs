using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The yard's ramps: a jump that throttle alone clears, and flips with the rider's lean.</summary>
public sealed class BikeJumpTests
{
    const float Dt = GameTime.PhysicsStep;

    /// <summary>Rides a lane at full throttle; <paramref name="lean"/> is held in the air until the bike has come round.</summary>
    static (float AirTime, float Rotation, float LandedZ, BikeRig Rig) RideLane(int bike, Vector3 start, float lean)
    {
        var rig = new BikeRig(bike);
        rig.Bike.PlaceAt(start, Quaternion.Identity);
        float longestAir = 0f, rotation = 0f, landedZ = float.NaN;
        bool flying = false, cameRound = false;
        for (int i = 0; i < 8f / Dt; i++)
        {
            var intent = BikeRig.Throttle();
            // As a player does: lean until the bike has come round to its flight path, then let go.
            cameRound |= MathF.Abs(rotation) > 5f && MathF.Abs(OffPath(rig)) < 0.5f;
            if (lean != 0f && !rig.Bike.Grounded && rig.Bike.AirTime > 0.1f && !cameRound) intent.Lean = lean;
            rig.Ride(1, intent);
            // Turn relative to the flight path, which itself turns over as the bike rises and falls.
            if (!rig.Bike.Grounded) rotation += (rig.Bike.PitchRate - PathTurnRate(rig)) * Dt;
            longestAir = MathF.Max(longestAir, rig.Bike.AirTime);
            if (flying && rig.Bike.Grounded && float.IsNaN(landedZ)) landedZ = rig.Position.Z;
            flying = rig.Bike.AirTime > 0.3f;
        }
        return (longestAir, rotation, landedZ, rig);
    }

    /// <summary>How fast the flight path turns over about the bike's axle (nose-down positive), rad/s.</summary>
    static float PathTurnRate(BikeRig rig)
    {
        var v = rig.Bike.GetComponent<Body>()!.Velocity;
        float v2 = v.LengthSquared();
        return v2 < 1f ? 0f : Vector3.Dot(Vector3.Cross(v, new Vector3(0f, -9.81f, 0f)), rig.Bike.Transform.Right) / v2;
    }

    /// <summary>How far the nose points off the flight path, radians.</summary>
    static float OffPath(BikeRig rig)
    {
        var v = rig.Bike.GetComponent<Body>()!.Velocity;
        var fwd = rig.Bike.Transform.Forward;
        var right = rig.Bike.Transform.Right;
        var path = v - right * Vector3.Dot(v, right);
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, path), right), Vector3.Dot(fwd, path));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Throttle_alone_takes_off_clears_the_gap_and_lands_on_both_wheels(int bike)
    {
        var (air, rotation, landedZ, rig) = RideLane(bike, BikeSandbox.JumpStart, lean: 0f);
        Assert.True(air > 0.6f, "air time " + air);
        Assert.Single(rig.Landings);
        Assert.InRange(rig.Landings[0], 0.5f, 8f);
        Assert.True(landedZ > BikeSandbox.JumpLandingZ + 1.5f, "came down at z " + landedZ + ", in the gap");
        // No lean: the bike follows its arc and lands as it left, not flipped.
        Assert.InRange(rotation, -0.4f, 0.4f);
        Assert.False(rig.Bike.Crashed);
        Assert.True(rig.Bike.Grounded);
        Assert.True(rig.Bike.Transform.Up.Y > 0.95f, "not upright after the landing");
    }

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(0, 1f)]
    [InlineData(7, -1f)]
    [InlineData(7, 1f)]
    public void Lean_held_in_the_air_flips_the_bike_and_it_lands(int bike, float lean)
    {
        var (air, rotation, _, rig) = RideLane(bike, BikeSandbox.FlipStart, lean);
        Assert.True(air > 1.2f, "air time " + air);
        // Once round, relative to the flight path.
        Assert.InRange(rotation * lean, 2f * MathF.PI - 0.8f, 2f * MathF.PI + 0.8f);
        Assert.False(rig.Bike.Crashed);
        Assert.True(rig.Bike.Transform.Up.Y > 0.95f, "not upright after the landing");
    }

    /// <summary>The landing rule by itself: the bike's angle to the ground it meets, and its speed into it.</summary>
    [Theory]
    [InlineData(0f, 0f, 5f, LandingQuality.Clean)]
    [InlineData(-8f, 0f, 5f, LandingQuality.Clean)]      // a little nose first
    [InlineData(16f, 0f, 5f, LandingQuality.Clean)]      // rear wheel first, as riders aim to
    [InlineData(-20f, 0f, 5f, LandingQuality.Wobbly)]
    [InlineData(35f, 0f, 5f, LandingQuality.Wobbly)]
    [InlineData(0f, 25f, 5f, LandingQuality.Wobbly)]     // tilted over sideways
    [InlineData(-40f, 0f, 5f, LandingQuality.Crashed)]   // nose dive
    [InlineData(60f, 0f, 5f, LandingQuality.Crashed)]    // looped out onto the rear
    [InlineData(0f, 45f, 5f, LandingQuality.Crashed)]
    [InlineData(0f, 0f, 19f, LandingQuality.Crashed)]    // flat and level, but far too hard
    public void A_landing_is_judged_by_its_angle_to_the_ground(float noseUp, float roll, float impact, LandingQuality expected)
    {
        var t = BikeTuning.For(0);
        float tilt = MathF.Sqrt(noseUp * noseUp + roll * roll);
        Assert.Equal(expected, Landing.Judge(t, noseUp, roll, tilt, impact).Quality);
        // Upside down is never a landing.
        Assert.Equal(LandingQuality.Crashed, Landing.Judge(t, 0f, 0f, 170f, impact).Quality);
        // The further off, the rougher, up to the crash.
        Assert.True(Landing.Judge(t, -30f, 0f, 30f, 5f).Badness > Landing.Judge(t, -18f, 0f, 18f, 5f).Badness);
    }

    /// <summary>Dropped flat onto the ground at a set pitch: what the bike does after the judgement.</summary>
    [Theory]
    [InlineData(-4f, LandingQuality.Clean)]
    [InlineData(-24f, LandingQuality.Wobbly)]
    [InlineData(-48f, LandingQuality.Crashed)]
    [InlineData(30f, LandingQuality.Wobbly)]
    public void A_bike_dropped_at_an_angle_lands_as_its_angle_deserves(float noseUp, LandingQuality expected)
    {
        var rig = new BikeRig(ramps: false);
        var landings = new List<Landing>();
        rig.Bike.OnLanded += l => landings.Add(l);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -noseUp * MathF.PI / 180f);
        rig.Bike.PlaceAt(new Vector3(0f, 2.5f, 0f), pitch);
        rig.Ride(2f, default);
        var first = Assert.Single(landings);
        Assert.Equal(expected, first.Quality);
        Assert.InRange(first.NoseUp, noseUp - 4f, noseUp + 4f);
        Assert.InRange(first.Impact, 5f, 9f);
        Assert.Equal(expected == LandingQuality.Crashed, rig.Bike.Crashed);
    }

    /// <summary>The same jump, landed clean and landed nose first: the clean one keeps its speed, the rough one pays.</summary>
    [Fact]
    public void A_clean_landing_keeps_its_speed_and_a_rough_one_costs_some()
    {
        var (clean, cleanAfter) = JumpLane(noseDownSeconds: 0f);
        Assert.Equal(LandingQuality.Clean, clean.Quality);
        Assert.True(cleanAfter >= 0.97f, "kept " + cleanAfter + " of its speed");

        var (rough, roughAfter) = JumpLane(noseDownSeconds: 0.14f);
        Assert.Equal(LandingQuality.Wobbly, rough.Quality);
        Assert.True(roughAfter < cleanAfter - 0.05f, "kept " + roughAfter + " of its speed, clean kept " + cleanAfter);
    }

    /// <summary>Rides the jump lane flat out, leaning forward for a moment at the top; the landing and the share of speed kept a third of a second on.</summary>
    static (Landing Landing, float Kept) JumpLane(float noseDownSeconds)
    {
        var rig = new BikeRig(0);
        rig.Bike.PlaceAt(BikeSandbox.JumpStart, Quaternion.Identity);
        Landing? landed = null;
        float before = 0f;
        var body = rig.Bike.GetComponent<Body>()!;
        rig.Bike.OnLanded += l => landed ??= l;
        float leanFrom = float.NaN;
        for (int i = 0; i < 8f / Dt && landed == null; i++)
        {
            var intent = BikeRig.Throttle();
            if (!rig.Bike.Grounded && rig.Bike.AirTime > 0.3f && float.IsNaN(leanFrom)) leanFrom = rig.Bike.AirTime;
            if (!float.IsNaN(leanFrom) && rig.Bike.AirTime < leanFrom + noseDownSeconds) intent.Lean = 1f;
            before = body.Velocity.Length();
            rig.Ride(1, intent);
        }
        Assert.NotNull(landed);
        rig.Ride(0.33f, BikeRig.Throttle());
        return (landed!.Value, rig.Bike.Speed / before);
    }
}
