using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Dustline.Game.Tests;

/// <summary>
/// Three stars ask for a committed ride: on Log Hop, Crossing and Canyon Gaps a careful first try
/// (held back to a safe speed, braking early for the car, or with a crash) earns one or two stars,
/// a clean ride that keeps its speed up earns three.
/// </summary>
public class StarRideTests(ITestOutputHelper output)
{
    const int LogHop = 3, Crossing = 6, CanyonGaps = 7;

    /// <summary>
    /// How a rider rides: throttle up to <see cref="MaxSpeed"/>; the wheelie up from
    /// <see cref="WheelieBefore"/> s before each log to 0.3 s past it (or all the way);
    /// for the car, brake while it comes within <see cref="CarWatch"/> m, or ease off to
    /// <see cref="CarEase"/> m/s over the 40 m before the road; in the air, once the nose has dropped
    /// more than <see cref="NoseLimit"/> degrees, a 0.1 s tap of lean back 0.15 s later; bars to keep to the middle.
    /// </summary>
    sealed record Style(float MaxSpeed = 99f, bool HoldWheelie = false, float WheelieBefore = 0.7f,
        float CarWatch = 0f, float CarEase = 0f, float NoseLimit = float.NaN);

    static readonly Dictionary<string, Style> Styles = new()
    {
        ["wheelie held, flat out"] = new(HoldWheelie: true),
        ["wheelie at each log, flat out"] = new(),
        ["wheelie at each log, 18 m/s"] = new(MaxSpeed: 18f),
        ["wheelie at each log, 12 m/s"] = new(MaxSpeed: 12f),
        ["ease off to 22 m/s for the car"] = new(CarEase: 22f, NoseLimit: 20f),
        ["ease off to 20 m/s for the car"] = new(CarEase: 20f, NoseLimit: 20f),
        ["brake as soon as the car sets off"] = new(CarWatch: 50f, NoseLimit: 20f),
        ["18 m/s all the way"] = new(MaxSpeed: 18f, CarWatch: 30f, NoseLimit: 20f),
        ["flat out into the car"] = new(NoseLimit: 20f),
        ["flat out, nose taps at 20 degrees"] = new(NoseLimit: 20f),
        ["flat out, nose taps at 15 degrees"] = new(NoseLimit: 15f),
        ["15 m/s all the way"] = new(MaxSpeed: 15f, NoseLimit: 20f),
        ["late wheelie, meets the first log"] = new(WheelieBefore: 0.5f, NoseLimit: 20f),
    };

    [Theory]
    [InlineData(LogHop, "wheelie held, flat out", true)]
    [InlineData(LogHop, "wheelie at each log, flat out", true)]
    [InlineData(LogHop, "wheelie at each log, 18 m/s", false)]
    [InlineData(LogHop, "wheelie at each log, 12 m/s", false)]
    [InlineData(Crossing, "ease off to 22 m/s for the car", true)]
    [InlineData(Crossing, "ease off to 20 m/s for the car", true)]
    [InlineData(Crossing, "brake as soon as the car sets off", false)]
    [InlineData(Crossing, "18 m/s all the way", false)]
    [InlineData(Crossing, "flat out into the car", false)]
    [InlineData(CanyonGaps, "flat out, nose taps at 20 degrees", true)]
    [InlineData(CanyonGaps, "flat out, nose taps at 15 degrees", true)]
    [InlineData(CanyonGaps, "15 m/s all the way", false)]
    [InlineData(CanyonGaps, "late wheelie, meets the first log", false)]
    public void A_committed_ride_earns_three_stars_and_a_careful_one_fewer(int level, string style, bool three)
    {
        var game = StuntKit.OpenForRide(level);
        var ride = game.RideByHand(Keys(game, Styles[style]), 120 * 60, stopAtCrash: false);
        var run = game.World.FindObjectOfType<StuntRun>()!;
        var stars = StuntStars.For(level);
        output.WriteLine($"level {level + 1}, {style}: finished {ride.Finished} in {ride.Seconds:F2} s, {ride.Crashes} crashes, {run.EarnedStars} stars (3: {stars.ThreeStars} s, 2: {stars.TwoStars} s)");
        Assert.True(ride.Finished, $"not finished in {ride.Seconds:F1} s, {ride.Crashes} crashes");
        Assert.False(ride.Failed);
        if (three)
        {
            Assert.Equal(0, ride.Crashes);
            Assert.Equal(3, run.EarnedStars);
        }
        else Assert.InRange(run.EarnedStars, 1, 2);
    }

    static Action<Motorbike, InputState> Keys(TestGame game, Style s)
    {
        var level = game.ActiveLevel().Transform;
        var logs = new List<float>();
        SceneObject? car = null;
        for (int i = 0; i < level.ChildCount; i++)
        {
            var o = level.GetChild(i).Object;
            if (o.Name.StartsWith("Log", StringComparison.Ordinal) && !o.Name.StartsWith("LogMark", StringComparison.Ordinal)) logs.Add(o.Transform.Position.Z);
            if (o.Name == "Car") car = o;
        }
        float road = car?.Transform.Position.Z ?? float.NaN;
        var clock = game.World.Time;
        double start = clock.Time, seenDown = -1, tapUntil = -1, armedAt = 0;
        return (bike, input) =>
        {
            double t = clock.Time - start;
            var p = bike.Transform.Position;
            float v = bike.Speed;
            bool coast = v > s.MaxSpeed, brake = bike.Grounded && v > s.MaxSpeed + 2f;
            if (car != null && p.Z < road - 3f)
            {
                float cx = car.Transform.Position.X;
                if (s.CarWatch > 0f && p.Z > road - s.CarWatch && cx > -40f && cx < 6f) { coast = true; brake = v > 1f; }
                if (s.CarEase > 0f && p.Z > road - 40f) { coast |= v > s.CarEase - 2f; brake |= bike.Grounded && v > s.CarEase + 1f; }
            }
            bool wheelie = s.HoldWheelie;
            foreach (var log in logs)
            {
                float ahead = (log - p.Z) / MathF.Max(v, 1f);
                wheelie |= ahead < s.WheelieBefore && ahead > -0.3f;
            }
            // A tap of lean back a moment after the nose is seen to drop; again if it is still down.
            if (bike.Grounded) seenDown = -1;
            else if (!float.IsNaN(s.NoseLimit) && bike.AirTime > 0.1f && bike.NoseUp() < -s.NoseLimit && seenDown < 0 && t >= armedAt) seenDown = t;
            if (seenDown >= 0 && t >= seenDown + Reaction && tapUntil < seenDown) { tapUntil = t + Tap; armedAt = tapUntil + Again; }
            if (t >= tapUntil && tapUntil > 0 && seenDown >= 0 && seenDown < tapUntil) seenDown = -1;
            float heading = Vector3.Transform(new Vector3(0, 0, 1), bike.Transform.Rotation).X;
            input.SetKey(Key.Up, !coast);
            input.SetKey(Key.Down, brake);
            input.SetKey(Key.Space, wheelie);
            input.SetKey(Key.S, t < tapUntil);
            input.SetKey(Key.Left, bike.Grounded && !wheelie && p.X > 0.8f && heading > -0.05f);
            input.SetKey(Key.Right, bike.Grounded && !wheelie && p.X < -0.8f && heading < 0.05f);
        };
    }

    const float Reaction = 0.15f, Tap = 0.1f, Again = 0.35f;
}
