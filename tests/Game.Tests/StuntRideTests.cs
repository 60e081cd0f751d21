using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Every stunt level is ridden to its finish by its recorded ride, the same way every time.</summary>
public class StuntRideTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, StuntLevels.Count).Select(i => new object[] { i });

    [Theory, MemberData(nameof(Levels))]
    public void The_recorded_ride_reaches_the_finish_and_replays_identically(int level)
    {
        var first = RideOnce(level);
        Assert.True(first.Finished, "level " + (level + 1) + " not finished after " + first.Seconds.ToString("F1") + " s, bike at " + first.Position);
        Assert.False(first.Failed, "the ride fell into a die trigger on the way");
        Assert.Equal(0, first.Crashes);
        var second = RideOnce(level);
        Assert.True(second.Finished);
        Assert.Equal(first.Seconds, second.Seconds);
        Assert.Equal(first.Position, second.Position);
    }

    static (bool Finished, double Seconds, System.Numerics.Vector3 Position, bool Failed, int Crashes) RideOnce(int level)
    {
        var game = StuntKit.OpenForRide(level);
        return game.Ride(StuntKit.Recording(level), 240);
    }
}

/// <summary>From level 2 on a level asks for more than the throttle: held flat out, the bike never reaches the finish.</summary>
public class StuntSkillTests
{
    public static IEnumerable<object[]> LevelsAfterTheFirst() => Enumerable.Range(1, StuntLevels.Count - 1).Select(i => new object[] { i });

    [Theory, MemberData(nameof(LevelsAfterTheFirst))]
    public void Throttle_alone_does_not_finish_the_level(int level)
    {
        var game = StuntKit.OpenForRide(level);
        var ride = game.Ride("0 +Up", 120);
        Assert.False(ride.Finished, "level " + (level + 1) + " was finished on the throttle alone in " + ride.Seconds.ToString("F1") + " s");
        // It was not for want of trying: the bike fell or crashed on the way.
        Assert.True(ride.Crashes > 0 || ride.Failed, "level " + (level + 1) + ": no crash and no fall in two minutes");
    }

    /// <summary>
    /// Flip Bar without a flip: throttle up to a speed and hold it there with the brake, hands off in
    /// the air. Slow, the bike falls short of the landing; fast enough to reach it, the rider meets the bar.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(16f)]
    [InlineData(19f)]
    [InlineData(21f)]
    [InlineData(22f)]
    [InlineData(23f)]
    [InlineData(24f)]
    [InlineData(26f)]
    public void Flip_bar_is_not_passed_upright_at_any_speed(float speed)
    {
        const int FlipBar = 4;
        var game = StuntKit.OpenForRide(FlipBar);
        var ride = game.RideAtSpeed(speed, 120);
        Assert.False(ride.Finished, "Flip Bar was finished without a flip at " + speed + " m/s in " + ride.Seconds.ToString("F1") + " s");
        Assert.True(ride.Crashes > 0 || ride.Failed, "no crash and no fall at " + speed + " m/s in two minutes");
    }

    [Fact]
    public void Throttle_alone_finishes_the_first_level()
    {
        var game = StuntKit.OpenForRide(0);
        Assert.True(game.Ride("0 +Up", 60).Finished);
    }
}

/// <summary>Log Hop on the inputs a new player tries once told to wheelie over the logs.</summary>
public class LogHopHandRideTests
{
    const int LogHop = 3;
    // Where the level lays its logs (the run-in, then 20 and 45 m on; the checkpoint at 110, then 15, 40 and 65 m on).
    static readonly float[] Logs = { 70f, 95f, 125f, 150f, 175f };

    static double[] Frames(string rates) =>
        rates.Split(' ').Select(r => 1.0 / double.Parse(r, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    static void HoldTheWheelie(Motorbike bike, InputState input)
    {
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Space, true);
    }

    static StuntRun Run(TestGame game) => game.World.FindObjectOfType<StuntRun>() ?? throw new Xunit.Sdk.XunitException("no stunt run");

    /// <summary>Throttle held all the way; Space held from the start, or from 0.7 s before each log to 0.3 s past it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_wheelie_rides_over_the_logs_at_the_first_try(bool fromTheStart)
    {
        var game = StuntKit.OpenForRide(LogHop);
        var ride = game.RideByHand((bike, input) =>
        {
            float z = bike.Transform.Position.Z, v = MathF.Max(bike.Speed, 1f);
            input.SetKey(Key.Up, true);
            input.SetKey(Key.Space, fromTheStart || Logs.Any(log => (log - z) / v is < 0.7f and > -0.3f));
        });
        Assert.True(ride.Finished, "not finished in " + ride.Seconds.ToString("F1") + " s, crashes " + ride.Crashes + ", at z " + game.Bike().Transform.Position.Z.ToString("F1"));
        Assert.Equal(0, ride.Crashes);
    }

    /// <summary>
    /// The held wheelie from whatever moment the player sets off (frames idle after the level opens)
    /// and at the frame times a window gives: the rear wheel's climb of each log never throws the
    /// bike, so every ride finishes clean, in three-star time.
    /// </summary>
    [Theory]
    [InlineData(0, "60")]
    [InlineData(1, "60")]
    [InlineData(2, "60")]
    [InlineData(3, "60")]
    [InlineData(7, "60")]
    [InlineData(30, "60")]
    [InlineData(60, "60")]
    [InlineData(120, "60")]
    [InlineData(240, "60")]
    [InlineData(600, "60")]
    [InlineData(1, "30")]
    [InlineData(2, "45")]
    [InlineData(7, "144")]
    [InlineData(3, "120 20")]
    [InlineData(60, "90 25 60")]
    public void A_held_wheelie_finishes_clean_whenever_the_ride_starts(int idleFrames, string rates)
    {
        var frames = Frames(rates);
        var game = StuntKit.OpenForRide(LogHop);
        for (int i = 0; i < idleFrames; i++) game.World.Frame(frames[i % frames.Length]);
        var ride = game.RideByHand(HoldTheWheelie, frameSeconds: i => frames[(idleFrames + i) % frames.Length]);
        Assert.True(ride.Finished, "not finished in " + ride.Seconds.ToString("F1") + " s, crashes " + ride.Crashes + ", at z " + game.Bike().Transform.Position.Z.ToString("F1"));
        Assert.Equal(0, ride.Crashes);
        Assert.Equal(3, Run(game).EarnedStars);
    }

    /// <summary>
    /// The same held ride at uneven frame times: the physics runs on its fixed step, so the bike
    /// takes the same path and the ride the same outcome whatever the frames last (frames longer
    /// than the steps a frame may take slow the game down, so those are left out).
    /// </summary>
    [Theory]
    [InlineData("60")]
    [InlineData("30")]
    [InlineData("45")]
    [InlineData("144")]
    [InlineData("120 20")]
    [InlineData("90 25 60")]
    public void A_held_wheelie_rides_the_same_at_any_frame_rate(string rates)
    {
        double[] frames = Frames(rates);
        var game = StuntKit.OpenForRide(LogHop);
        double start = game.World.Time.Time;
        float zAtSeven = float.NaN;
        var ride = game.RideByHand((bike, input) =>
        {
            // Read before the next frame, so it is where the last one left the bike.
            if (float.IsNaN(zAtSeven) && game.World.Time.Time - start >= 7.0) zAtSeven = bike.Transform.Position.Z;
            HoldTheWheelie(bike, input);
        }, frameSeconds: i => frames[i % frames.Length]);
        Assert.True(ride.Finished, "not finished in " + ride.Seconds.ToString("F1") + " s, crashes " + ride.Crashes + ", at z " + game.Bike().Transform.Position.Z.ToString("F1"));
        Assert.Equal(0, ride.Crashes);
        // At 7 s (just past log 3) on the path of the 1/60 s ride, within a frame's travel.
        Assert.InRange(zAtSeven, 128.0f, 130.0f);
    }

    /// <summary>
    /// Three stars ask for a clean ride: a first try on the throttle alone meets the first log, the
    /// rider is put back at the start, and the wheelie held from then on finishes, slower than three stars.
    /// </summary>
    [Fact]
    public void A_ride_that_crashes_once_finishes_short_of_three_stars()
    {
        var game = StuntKit.OpenForRide(LogHop);
        bool crashed = false;
        game.Bike().OnCrash += () => crashed = true;
        var ride = game.RideByHand((bike, input) =>
        {
            input.SetKey(Key.Up, true);
            input.SetKey(Key.Space, crashed);
        }, stopAtCrash: false);
        Assert.True(ride.Finished, "not finished in " + ride.Seconds.ToString("F1") + " s, crashes " + ride.Crashes);
        Assert.Equal(1, ride.Crashes);
        Assert.InRange(Run(game).EarnedStars, 1, 2);
    }
}

/// <summary>Drop In on the inputs a new player tries once told to brake for the ledge: no lean at all.</summary>
public class DropInHandRideTests
{
    const int DropIn = 1;
    const float Ledge = 70f;

    /// <summary>Throttle to 40 m short of the ledge, hold a speed with the brake and throttle over it, hands off in the air, then throttle.</summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(10f)]
    [InlineData(12f)]
    [InlineData(14f)]
    public void A_braked_bike_lands_the_drop_without_a_lean(float speed)
    {
        var game = StuntKit.OpenForRide(DropIn);
        var (ride, atLedge) = game.RideBrakedOffLedge(Ledge, speed, holdMetres: 40f);
        Assert.InRange(atLedge, speed - 1.5f, speed + 1f);
        Assert.True(ride.Finished, "not finished, crashes " + ride.Crashes + ", at z " + game.Bike().Transform.Position.Z.ToString("F1"));
        Assert.Equal(0, ride.Crashes);
    }
}

/// <summary>Flat Landing on the inputs a new player tries once told to lean back for the flat deck: throttle, and a tap of lean back once the nose drops.</summary>
public class FlatLandingHandRideTests
{
    const int FlatLanding = 2;

    /// <summary>
    /// Throttle held, bars left alone (the bike drifts to a rail after the landing and runs along it);
    /// in the air, once the nose has dropped below the limit, lean back for <paramref name="tap"/> seconds,
    /// a reaction time later, and again while it still points down (a tap near the flight's own angle
    /// lets the bike turn back onto its arc). Every such ride lands and is fast enough for two stars.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(20f, 0.1f)]
    [InlineData(20f, 0.15f)]
    [InlineData(30f, 0.1f)]
    public void A_tap_of_lean_back_lands_the_flat_deck(float noseDown, float tap)
    {
        const float Reaction = 0.15f, ReArm = 0.35f;
        var game = StuntKit.OpenForRide(FlatLanding);
        double seen = -1, tapUntil = -10, start = game.World.Time.Time;
        var ride = game.RideByHand((bike, input) =>
        {
            double t = game.World.Time.Time - start;
            float nose = bike.NoseUp();
            if (!bike.Grounded && bike.AirTime > 0.1f && nose < -noseDown && seen < 0) seen = t;
            if (seen >= 0 && t >= seen + Reaction && t >= tapUntil + ReArm) tapUntil = t + tap;
            if (bike.Grounded || nose >= -noseDown) seen = -1;
            input.SetKey(Key.Up, true);
            input.SetKey(Key.S, t < tapUntil);
        });
        game.World.Input.SetKey(Key.S, false);
        Assert.True(ride.Finished, "not finished, crashes " + ride.Crashes + ", at z " + game.Bike().Transform.Position.Z.ToString("F1"));
        Assert.Equal(0, ride.Crashes);
        Assert.True(tapUntil > 0, "the nose never dropped below " + noseDown + " degrees");
        // A bike that drifted into the rail used to stop dead at the joint of two decks' rails and stand there until put back (20 s).
        Assert.True(ride.Seconds <= Level03FlatLanding.Stars.TwoStars, "took " + ride.Seconds.ToString("F2") + " s, two stars need " + Level03FlatLanding.Stars.TwoStars);
    }
}

/// <summary>The drops of the later levels (Wrecking Balls, Night Shift, Gauntlet) on the inputs a new player tries after Drop In: brake for the ledge, no lean.</summary>
public class GuardedDropHandRideTests
{
    /// <summary>
    /// From a stand <paramref name="back"/> m before the ledge (past Gauntlet's logs): throttle, then hold a speed with the brake and throttle over
    /// the last 30 m, hands off in the air, then throttle up the climb. The bike lands, climbs out and rides on; on Night Shift and
    /// Gauntlet, whose climbs round over at the top, it stays on its wheels over the top (their old bare top threw it 2.7-2.9 m up).
    /// </summary>
    [Theory]
    [InlineData(5, 70f, 45f, 8f)]
    [InlineData(5, 70f, 45f, 12f)]
    [InlineData(5, 70f, 45f, 14f)]
    [InlineData(8, 230f, 45f, 8f)]
    [InlineData(8, 230f, 45f, 12f)]
    [InlineData(9, 326f, 35f, 10f)]
    [InlineData(9, 326f, 35f, 14f)]
    public void A_braked_bike_lands_the_drop_and_climbs_out(int level, float ledge, float back, float speed)
    {
        var game = StuntKit.OpenForRide(level);
        var bike = game.Bike();
        var from = new System.Numerics.Vector3(0, 12.05f, ledge - back);
        bike.PlaceAt(from, System.Numerics.Quaternion.Identity);
        bike.Checkpoint = from;
        game.Host.Step(30);
        float highest = 0f;
        var (ride, atLedge) = game.RideBrakedOffLedge(ledge, speed, holdMetres: 30f, maxFrames: 60 * 12, until: b =>
        {
            var p = b.Transform.Position;
            if (p.Z > ledge + 15f && !b.Grounded) highest = MathF.Max(highest, p.Y - 12f);
            return p.Z > ledge + 70f;
        });
        var at = bike.Transform.Position;
        Assert.InRange(atLedge, speed - 1.5f, speed + 1f);
        Assert.Equal(0, ride.Crashes);
        Assert.False(ride.Failed, "fell at " + at);
        Assert.True(at.Z > ledge + 45f && at.Y > 11.5f, "not out of the drop: at " + at);
        // Wrecking Balls keeps its bare-topped climb.
        if (level != 5) Assert.True(highest < 0.3f, "thrown " + highest.ToString("F2") + " m into the air over the top of the climb");
    }
}
