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
}
