/*
 * Checks the run clock, the star and best-time rules, what a finish stores and shows, and the
 * counting of tricks. The rules in StuntScoring are tested as plain functions, while the clock and
 * finish tests play real levels through StuntKit and read the StuntRun, the store and the panel
 * texts. Most trick tests need no game: Level and Rolled build motion samples, Jump strings them
 * into a flight, and a TrickCounter is fed them at 120 steps a second. The last test turns the
 * real bike over in the air, to tie the counter to the physics and the popups.
 */
using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The clock, the stars and the best times of the stunt levels, and the tricks counted on the way.</summary>
public class StuntScoreTests
{
    /// <summary>
    /// Throws with a message when the scene has no StuntRun, so a test fails on that and not on a
    /// null further down.
    /// </summary>
    static StuntRun Run(TestGame game) => game.World.FindObjectOfType<StuntRun>() ?? throw new Xunit.Sdk.XunitException("no stunt run");

    static string Text(TestGame game, string name) => game.World.FindAny(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_clock_starts_with_the_ride_stops_with_the_pause_and_shows_on_the_hud()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var run = Run(game);
        game.Run(1.0);
        // A second with no key pressed must leave the clock at zero: opening the level does not
        // start it.
        Assert.False(run.Started);
        Assert.Equal(0f, run.Seconds);
        Assert.Equal("0:00.00", Text(game, "TimerText"));

        game.World.Input.SetKey(Key.Up, true);
        game.Run(2.0);
        Assert.True(run.Started);
        // The lower bound lets the clock start up to three frames (0.05 s) after the key goes
        // down.
        Assert.InRange(run.Seconds, 1.95f, 2.01f);
        Assert.StartsWith("0:0", Text(game, "TimerText"));
        Assert.Equal(StuntScoring.Format(run.Seconds), Text(game, "TimerText"));

        game.Controller().Pause();
        // Up stays held through the pause, so only the pause can stop the clock, and it must run
        // on after Resume without a new press.
        float paused = run.Seconds;
        game.Run(1.5);
        Assert.Equal(paused, run.Seconds);
        game.Controller().Resume();
        game.Run(0.5);
        Assert.InRange(run.Seconds - paused, 0.45f, 0.51f);
        game.World.Input.SetKey(Key.Up, false);
    }

    /// <summary>
    /// Both limits are inclusive: 9 s earns three stars and 9.01 s two. A time of zero or less
    /// earns none, and a finish slower than the two-star time still earns one, however long it
    /// took.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(5f, 3)]
    [InlineData(9f, 3)]        // on the three-star time itself
    [InlineData(9.01f, 2)]
    [InlineData(11.5f, 2)]
    [InlineData(11.51f, 1)]
    [InlineData(300f, 1)]
    public void Stars_follow_the_level_s_own_times(float seconds, int stars) =>
        Assert.Equal(stars, StuntScoring.Stars(seconds, new StarTimes(TwoStars: 11.5f, ThreeStars: 9f)));

    /// <summary>
    /// A stored 0 stands for no best, so a real time beats it. The comparison is strict, and a time
    /// of 0 s is refused even though it is smaller than the stored 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]     // no best yet
    [InlineData(10f, 12f, true)]
    [InlineData(12f, 10f, false)]
    [InlineData(10f, 10f, false)]   // a tie keeps the old best (and its ghost)
    [InlineData(0f, 10f, false)]
    public void A_time_is_better_only_when_it_beats_the_stored_one(float seconds, float stored, bool better) =>
        Assert.Equal(better, StuntScoring.IsBetter(seconds, stored));

    /// <summary>
    /// Hundredths are cut, not rounded: 9.999 reads 0:09.99, never a time the rider had not
    /// reached. Minutes are not padded and may take two digits.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "0:00.00")]
    [InlineData(9.999f, "0:09.99")]
    [InlineData(61.25f, "1:01.25")]
    [InlineData(600f, "10:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, StuntScoring.Format(seconds));

    [Fact]
    public void Every_level_has_sound_star_times_that_its_own_recorded_ride_earns_in_full()
    {
        // One fact covers all levels with a fresh game for each, so the first level to fail hides
        // the ones after it.
        for (int level = 0; level < StuntLevels.Count; level++)
        {
            var t = StuntStars.For(level);
            // The order is strict, since equal limits would leave no time that earns exactly two
            // stars.
            Assert.True(t.ThreeStars > 0f && t.ThreeStars < t.TwoStars, "level " + (level + 1) + " star times out of order");
            var game = StuntKit.OpenForRide(level);
            var ride = game.Ride(StuntKit.Recording(level), 240);
            Assert.True(ride.Finished);
            var run = Run(game);
            Assert.True(run.EarnedStars == 3, "level " + (level + 1) + ": its ride took " + run.Seconds + " s, three stars need " + t.ThreeStars);
        }
    }

    /// <summary>Stored best, stored stars -> the ride of level 1 (about 10 s, three stars) keeps or replaces them.</summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(30f, 1, true)]
    [InlineData(5f, 3, false)]
    public void A_finish_keeps_the_best_time_and_the_most_stars(float storedBest, int storedStars, bool newBest)
    {
        // The old results are written after the level has opened, so the case with a 5 s best
        // passes only if the finish compares with the store as it is then.
        var game = StuntKit.OpenForRide(0);
        game.Store.SetFloat(Keys.StuntBest(0), storedBest);
        game.Store.SetInt(Keys.StuntStars(0), storedStars);
        var ride = game.Ride(StuntKit.Recording(0), 60);
        Assert.True(ride.Finished);
        var run = Run(game);
        Assert.Equal(newBest, run.NewBest);
        // Compared exactly: a new best must be the run's own clock value, unrounded, and a slower
        // ride must leave the stored one untouched.
        Assert.Equal(newBest ? run.Seconds : storedBest, game.Store.GetFloat(Keys.StuntBest(0), 0f));
        // Three in each case, either raised from 0 or 1 by this ride or kept from before.
        Assert.Equal(3, game.Store.GetInt(Keys.StuntStars(0), 0));
        // The panel says so.
        Assert.Equal("Time  " + StuntScoring.Format(run.Seconds), Text(game, "CompleteTimeText"));
        Assert.Equal(newBest ? "New best time!" : "Best  " + StuntScoring.Format(storedBest), Text(game, "CompleteBestText"));
        // The star images count from 0, so this is the third one and is lit only by a full score.
        var stars = game.World.FindAny("CompleteStar2")!.GetComponent<UiImage>()!;
        Assert.Equal(StuntRun.StarOn, stars.Colour);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("stunt: level 1 ridden in ", StringComparison.Ordinal));
    }

    [Fact]
    public void Stars_once_earned_stay_and_a_slow_finish_earns_one()
    {
        var game = StuntKit.OpenForRide(0);
        game.Store.SetInt(Keys.StuntStars(0), 3);
        game.Store.SetFloat(Keys.StuntBest(0), 9f);
        // A slow start: nothing for 8 s is not counted, then a crawl on half the keys' time.
        var ride = game.Ride("0 +Up; 1 -Up; 4 +Up; 4.6 -Up; 7 +Up", 90);
        Assert.True(ride.Finished);
        var run = Run(game);
        // Up is held from 0 to 1 s, from 4 to 4.6 s and from 7 s on, which leaves 5.4 s without
        // throttle. This check makes sure that was slow enough for the one-star result below to
        // mean something.
        Assert.True(run.Seconds > StuntStars.For(0).TwoStars, "the slow ride took only " + run.Seconds);
        Assert.Equal(1, run.EarnedStars);
        Assert.Equal(3, game.Store.GetInt(Keys.StuntStars(0), 0));
        Assert.Equal(9f, game.Store.GetFloat(Keys.StuntBest(0), 0f));
        // The second star is dark although the store holds three: the panel shows what this ride
        // earned, not the record.
        Assert.Equal(StuntRun.StarOff, game.World.FindAny("CompleteStar1")!.GetComponent<UiImage>()!.Colour);
    }

    // ---- tricks ----

    /// <summary>
    /// A synthetic jump: <paramref name="air"/> seconds off the ground turning <paramref name="degrees"/>
    /// about the axle (positive noses down) at an even rate, then a touch-down <paramref name="landingOff"/>
    /// degrees off square and, if <paramref name="crash"/>, a crash at once.
    /// </summary>
    static TrickCounter Jump(float air, float degrees, float landingOff = 0f, bool crash = false, float roll = 0f)
    {
        // Starts with half a second on the ground, so that the first airborne sample is a real
        // take-off.
        var c = new TrickCounter();
        const float dt = 1f / 120f;
        var s = Level(0f, grounded: true);
        for (int i = 0; i < 60; i++) c.Step(s, dt);
        int steps = (int)MathF.Round(air / dt);
        for (int i = 1; i <= steps; i++)
        {
            // Runs from 1/steps up to exactly 1, so the last airborne sample has the full turn.
            // For 1 s and -360 degrees that is 120 steps of -3 degrees.
            float k = i / (float)steps;
            var a = Level(degrees * k * MathF.PI / 180f, grounded: false);
            // The half sine brings the roll back to zero at touch-down, so it does not tilt the
            // landing.
            if (roll != 0f) a = Rolled(a, roll * MathF.Sin(k * MathF.PI));
            c.Step(a, dt);
        }
        var landed = Level((degrees + landingOff) * MathF.PI / 180f, grounded: true);
        // A full second on the ground gives the landing time to be settled. A crash begins with
        // the fourth landed sample, 0.025 s after touch-down, and must still cost the whole jump.
        for (int i = 0; i < 120; i++) c.Step(i > 2 && crash ? landed with { Crashed = true } : landed, dt);
        return c;
    }

    /// <summary>The bike pitched by <paramref name="pitch"/> radians about its right axis (+X); positive noses down.</summary>
    static TrickSample Level(float pitch, bool grounded)
    {
        // A positive angle about +X swings +Z towards -Y: at a quarter turn Forward is (0, -1, 0)
        // and Up is (0, 0, 1). Right is the axle itself and stays put.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        return new TrickSample
        {
            Grounded = grounded, Forward = Vector3.Transform(Vector3.UnitZ, q), Right = Vector3.UnitX, Up = Vector3.Transform(new Vector3(0, 1, 0), q),
            GroundNormal = new Vector3(0, 1, 0), Speed = 12f,
        };
    }

    static TrickSample Rolled(TrickSample s, float radians)
    {
        // Rolls about the sample's own nose direction, so Forward, and with it the pitch, is
        // unchanged.
        var q = Quaternion.CreateFromAxisAngle(s.Forward, radians);
        return s with { Right = Vector3.Transform(s.Right, q), Up = Vector3.Transform(s.Up, q) };
    }

    /// <summary>
    /// The scores are written as sums: 500 a turn, 100 for each second in the air, 150 for a clean
    /// landing. The rows also bracket the limits: 330 degrees is a flip and 300 is not, 30 degrees
    /// off square is clean and 45 is not.
    /// </summary>
    [Theory]
    // seconds in the air, degrees turned (+ front), landing off square, crash on landing -> flips (+ front), air points, clean, score
    [InlineData(1.0f, -360f, 0f, false, -1, true, true, 500 + 100 + 150)]
    [InlineData(1.4f, 720f, 0f, false, 2, true, true, 1000 + 140 + 150)]
    [InlineData(1.0f, -330f, 0f, false, -1, true, true, 500 + 100 + 150)]   // short of a turn but within the slack: a sloped landing
    [InlineData(1.0f, -300f, 0f, false, 0, true, false, 100)]                 // 300 degrees is no flip, and lands 60 off square
    [InlineData(1.2f, -1080f, 0f, false, -3, true, true, 1500 + 120 + 150)]
    [InlineData(0.8f, 0f, 0f, false, 0, true, true, 80 + 150)]                // a plain jump
    [InlineData(0.8f, 0f, 45f, false, 0, true, false, 80)]                    // landed nose first: no clean landing
    [InlineData(0.3f, 0f, 0f, false, 0, false, false, 0)]                     // a hop is no trick
    [InlineData(1.0f, -360f, 0f, true, -1, false, false, 0)]                  // crashed on landing: the flip is lost
    public void Flips_airtime_and_landings_are_counted_from_the_motion(float air, float degrees, float off, bool crash, int flips, bool airPoints, bool clean, int score)
    {
        var c = Jump(air, degrees, off, crash);
        Assert.Equal(flips, c.Turns);
        // Each full turn raises its own event, so a double flip gives two. A crash takes the
        // points but leaves the flip's event and the turn count.
        Assert.Equal(Math.Abs(flips), c.Events.Count(e => e.Kind is TrickKind.BackFlip or TrickKind.FrontFlip));
        // Passes on an empty list, so for rows without a flip it is the count above that does the
        // checking.
        Assert.All(c.Events.Where(e => e.Kind is TrickKind.BackFlip or TrickKind.FrontFlip), e => Assert.Equal(flips > 0 ? TrickKind.FrontFlip : TrickKind.BackFlip, e.Kind));
        Assert.Equal(airPoints, c.Events.Any(e => e.Kind == TrickKind.Air));
        Assert.Equal(clean, c.Events.Any(e => e.Kind == TrickKind.CleanLanding));
        Assert.Equal(crash, c.Events.Any(e => e.Kind == TrickKind.Lost));
        Assert.Equal(score, c.Score);
        // Nothing may be left waiting: by now the points are either in the score or lost.
        Assert.Equal(0, c.Pending);
    }

    [Fact]
    public void A_half_turn_back_and_forth_is_no_flip_and_a_sideways_wobble_does_not_count()
    {
        var c = new TrickCounter();
        const float dt = 1f / 120f;
        for (int i = 0; i <= 120; i++)
        {
            float k = i / 120f;
            // The bike travels 360 degrees in all but ends with a net turn of zero, so adding up
            // unsigned motion would wrongly give a flip. The added roll swings up to 0.4 radians,
            // about 23 degrees.
            float pitch = MathF.Sin(k * MathF.PI) * MathF.PI;   // to 180 back and home again
            c.Step(Rolled(Level(-pitch, grounded: false), 0.4f * MathF.Sin(k * 6f)), dt);
        }
        c.Step(Level(0f, grounded: true), dt);
        Assert.Equal(0, c.Turns);
        Assert.DoesNotContain(c.Events, e => e.Kind is TrickKind.BackFlip or TrickKind.FrontFlip);
    }

    /// <summary>
    /// The amount means turns for a flip, seconds for airtime and metres for a wheelie. Seconds are
    /// rounded to one decimal and metres to whole ones, so 1.26 reads 1.3 and 11.6 reads 12.
    /// </summary>
    [Theory]
    [InlineData(TrickKind.FrontFlip, 1500, 1f, "FRONT FLIP  +1,500")]
    [InlineData(TrickKind.BackFlip, 3000, 2f, "DOUBLE BACKFLIP  +3,000")]
    [InlineData(TrickKind.BackFlip, 9000, 6f, "6x BACKFLIP  +9,000")]
    [InlineData(TrickKind.Air, 60, 1.26f, "AIR 1.3 s  +60")]
    [InlineData(TrickKind.CleanLanding, 100, 0f, "CLEAN LANDING  +100")]
    [InlineData(TrickKind.Wheelie, 120, 11.6f, "WHEELIE 12 m  +120")]
    [InlineData(TrickKind.Lost, 2450, 0f, "CRASHED  tricks lost (2,450)")]
    public void A_trick_pops_up_in_words_written_as_characters(TrickKind kind, int points, float amount, string words)
    {
        var e = new TrickEvent(kind, points, amount);
        Span<char> buffer = stackalloc char[TrickPopups.MaxText];
        // Describe returns how many characters it wrote, and only that part of the buffer is
        // compared. The overload that returns a string must give the same words.
        Assert.Equal(words, new string(buffer[..TrickPopups.Describe(e, buffer)]));
        Assert.Equal(words, TrickPopups.Describe(e));
    }

    [Fact]
    public void A_wheelie_pays_by_the_metre_once_it_ends()
    {
        var c = new TrickCounter();
        const float dt = 1f / 120f;
        var up = Level(-0.5f, grounded: true) with { Wheelie = true, Speed = 6f };
        for (int i = 0; i < 240; i++) c.Step(up, dt);           // 2 s at 6 m/s: 12 m
        Assert.Empty(c.Events);
        // The first sample without the wheelie flag ends it and pays 10 points a metre: 12 m make
        // 120.
        c.Step(Level(0f, grounded: true), dt);
        var e = Assert.Single(c.Events);
        Assert.Equal(TrickKind.Wheelie, e.Kind);
        // Compared to one decimal, as the distance is a sum of 240 small float steps.
        Assert.Equal(12f, e.Amount, 1);
        Assert.Equal(120, c.Score);
        Assert.Equal("WHEELIE 12 m  +120", TrickPopups.Describe(e));
    }

    [Fact]
    public void A_bike_held_leaning_back_in_the_air_counts_backflips_and_pops_them_up()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var run = Run(game);
        var bike = game.Bike();
        // High over the open desert, leaning back from the first step: the clock starts, the bike turns over.
        bike.PlaceAt(new Vector3(300, 80, -300), Quaternion.Identity);
        game.World.Input.SetKey(Key.S, true);
        // At most 150 frames, and fewer if the bike touches down, so that the turns are read from
        // the flight alone.
        for (int i = 0; i < 150 && !bike.Grounded; i++)
        {
            game.Host.Step();
        }
        game.World.Input.SetKey(Key.S, false);
        Assert.True(run.Started);
        // Backward turns are negative and Rotation is in radians: -5.5 is about 315 degrees, since
        // a turn counts a little short of 360.
        Assert.True(run.Tricks.Turns <= -1 && run.Tricks.Rotation < -5.5f, "turned " + (run.Tricks.Rotation * 180 / MathF.PI) + " degrees in the air");
        var popup = game.World.FindAny("TrickPopups")!;
        var texts = new List<UiText>();
        // Hidden labels are collected too, so the check below asks for an active one; old text on
        // a hidden label does not pass.
        popup.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Object.ActiveSelf && t.Text.Contains("BACKFLIP", StringComparison.Ordinal));
    }
}
