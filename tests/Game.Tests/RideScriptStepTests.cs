using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The scenario steps that wait on the ride (how far along, on the ground or in the air, how fast) rather than the clock.</summary>
public class RideScriptStepTests
{
    static float Along(TestGame game)
    {
        var line = game.Bike().GetComponent<ComputerRider>()!.Line!;
        var at = game.Bike().Transform.Position;
        int hint = line.Nearest(at);
        return line.Locate(at, ref hint, out _);
    }

    public static IEnumerable<object[]> Waits() => new[]
    {
        new object[] { 0, "press Up|ride past 100 20", "along", 100f, 101.5f },
        new object[] { 0, "press Up|ride above 60 20", "kmh", 60f, 62f },
        new object[] { 0, "press Up|ride above 60 20|release Up|press Down|ride below 20 20", "kmh", 17f, 20f },
        // Flat Landing's kicker: off it, then down on the deck beyond.
        new object[] { 2, "press Up|ride air 20", "air", 1f, 1f },
        new object[] { 2, "press Up|ride air 20|ride ground 10", "air", 0f, 0f },
    };

    [Theory, MemberData(nameof(Waits))]
    public void A_ride_step_ends_on_the_frame_the_ride_gets_there(int level, string script, string measure, float low, float high)
    {
        var game = StuntKit.OpenForRide(level);
        var lines = script.Split('|');
        string output = game.Play(lines);
        foreach (var line in lines) Assert.Contains("ok: " + line, output);
        float got = measure switch
        {
            "along" => Along(game),
            "kmh" => game.Bike().Speed * 3.6f,
            _ => game.Bike().Grounded ? 0f : 1f,
        };
        Assert.InRange(got, low, high);
        Assert.False(game.Bike().Crashed);
    }

    [Fact]
    public void A_ride_step_that_waits_too_long_fails_after_its_seconds_and_says_where_the_bike_is()
    {
        var game = StuntKit.OpenForRide(0);
        double start = game.World.Time.Time;
        string output = game.Play("press Up", "ride past 400 3", "screenshot never");
        Assert.InRange(game.World.Time.Time - start, 2.95, 3.05);
        Assert.Matches(@"failed: ride past 400 3: not past 400 m after 3 s: the bike is \d+ m along, on the ground at \d+ km/h", output);
        Assert.DoesNotContain("never", output);
    }

    [Theory]
    [InlineData("ride")]
    [InlineData("ride past 100")]
    [InlineData("ride past far 10")]
    [InlineData("ride ground")]
    [InlineData("ride ground 5 5")]
    [InlineData("ride below -3 5")]
    [InlineData("ride fly 5")]
    [InlineData("ride air 1e9")]
    public void A_ride_step_written_wrong_says_how_to_write_it(string step)
    {
        var game = StuntKit.OpenForRide(0);
        Assert.Contains("failed: " + step + ": usage: ride past METRES SECONDS", game.Play(step));
    }

    [Fact]
    public void Off_a_bike_scene_the_step_says_there_is_no_bike()
    {
        var game = new TestGame().Boot();
        game.SettleRemoteConfig();
        Assert.Contains(": no player's bike in ", game.Play("ride ground 1"));
    }

    /// <summary>
    /// Log Hop ridden as a first try: throttle alone meets the first log and the rider is put back at the
    /// start. Waiting on the ride, the wheelie still goes up before the log on the second go and the ride finishes.
    /// </summary>
    [Fact]
    public void A_scripted_ride_still_fits_after_a_crash_and_put_back()
    {
        var game = StuntKit.OpenForRide(3);
        int crashes = 0;
        game.Bike().OnCrash += () => crashes++;
        string output = game.Play("press Up", "wait 7", "ride ground 10", "ride past 60 20", "press Space", "wait-active CompletePanel 30");
        Assert.Equal(1, crashes);
        Assert.Contains("ok: wait-active CompletePanel 30", output);
        Assert.InRange(game.Store.GetInt(Keys.StuntStars(3), 0), 1, 2);
    }
}
