/*
 * Hands the bike to the autopilot and judges the ride by what the game itself shows. Two theories
 * open a level through StuntKit.OpenForRide, call Autopilot.Switch directly and step frame by
 * frame until a complete panel shows or the frames run out, noting crashes and the fail panel on
 * the way. The other two use the text steps that game.Play runs, then look at the ComputerRider
 * component and the throttle intent. Each case opens its own game, so no state carries over.
 */
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Xunit;
using Xunit.Abstractions;

namespace Dustline.Game.Tests;

/// <summary>The autopilot rides a stunt level along the level's line, and says so where there is none to ride.</summary>
public class StuntAutopilotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Yields zero-based level indexes. A level without a line drops out of the theory instead of
    /// failing it.
    /// </summary>
    public static IEnumerable<object[]> LevelsWithALine()
    {
        for (int i = 0; i < StuntLevels.Count; i++)
            if (StuntLevels.All[i].Line != null) yield return new object[] { i };
    }

    [Theory, MemberData(nameof(LevelsWithALine))]
    public void The_autopilot_rides_the_levels_line_to_the_finish(int level)
    {
        var game = StuntKit.OpenForRide(level);
        var ai = game.Bike().GetComponent<ComputerRider>()!;
        // The rider is already on the bike but switched off, so the ride below comes from the
        // switch and not from the level opening.
        Assert.False(ai.Enabled);
        int crashes = 0;
        game.Bike().OnCrash += () => crashes++;
        Assert.Null(Autopilot.Switch(game.World, true));
        var gm = game.Controller();
        bool failed = false;
        double start = game.World.Time.Time;
        // At most 7,200 frames, two minutes at 60 a second. Either panel ends the ride.
        for (int i = 0; i < 60 * 120 && !gm.Screen.CompletePanel.ActiveSelf && !gm.Screen.FinalCompletePanel.ActiveSelf; i++)
        {
            game.Host.Step();
            // Latched on each frame, because a look after the loop would miss a panel that had
            // been hidden again.
            failed |= gm.Screen.FailPanel.ActiveSelf;
        }
        output.WriteLine("level " + (level + 1) + ": " + (game.World.Time.Time - start).ToString("F1") + " s, " + crashes + " crashes, at " + game.Bike().Transform.Position);
        Assert.True(gm.Screen.CompletePanel.ActiveSelf || gm.Screen.FinalCompletePanel.ActiveSelf, "level " + (level + 1) + " not finished; bike at " + game.Bike().Transform.Position);
        Assert.False(failed);
        Assert.Equal(0, crashes);
    }

    /// <summary>The levels whose balls, bridges or cars cross the line, from moments that meet them in other places.</summary>
    public static IEnumerable<object[]> MoverLevelsAndMoments()
    {
        // Zero-based indexes, so 5 is reported as level 6. Four levels at six moments make 24
        // rides.
        foreach (int level in new[] { 5, 6, 8, 9 })
            foreach (double wait in new[] { 0.45, 1.3, 2.15, 3.4, 4.9, 6.6 })
                yield return new object[] { level, wait };
    }

    [Theory, MemberData(nameof(MoverLevelsAndMoments))]
    public void The_autopilot_times_the_movers_whenever_it_sets_off(int level, double wait)
    {
        var game = StuntKit.OpenForRide(level);
        int crashes = 0;
        game.Bike().OnCrash += () => { crashes++; output.WriteLine("crash at " + game.Bike().Transform.Position + ", " + game.World.Time.Time.ToString("F2") + " s"); };
        // OpenForRide opens the level at the same frame each time, so this wait alone decides
        // where the movers are when the bike sets off.
        game.Run(wait);
        Assert.Null(Autopilot.Switch(game.World, true));
        var gm = game.Controller();
        bool failed = false;
        double start = game.World.Time.Time;
        for (int i = 0; i < 60 * 150 && !gm.Screen.CompletePanel.ActiveSelf && !gm.Screen.FinalCompletePanel.ActiveSelf; i++)
        {
            game.Host.Step();
            failed |= gm.Screen.FailPanel.ActiveSelf;
        }
        output.WriteLine("level " + (level + 1) + " after " + wait + " s: " + (game.World.Time.Time - start).ToString("F1") + " s, " + crashes + " crashes, at " + game.Bike().Transform.Position);
        Assert.True(gm.Screen.CompletePanel.ActiveSelf || gm.Screen.FinalCompletePanel.ActiveSelf, "level " + (level + 1) + " not finished; bike at " + game.Bike().Transform.Position);
        Assert.False(failed);
        Assert.Equal(0, crashes);
    }

    [Fact]
    public void The_autopilot_step_rides_a_stunt_level_and_hands_the_bike_back()
    {
        var game = StuntKit.OpenStunt(2, 2);
        var ai = game.Bike().GetComponent<ComputerRider>()!;
        Assert.Contains("ok: autopilot on", game.Play("autopilot on", "wait 3"));
        Assert.True(ai.Enabled);
        Assert.True(game.Bike().Speed > 8f);
        Assert.InRange(ai.Progress, 15f, 80f);
        // The component stays on the bike, only disabled. Three more seconds run before the
        // throttle is read.
        Assert.Contains("ok: autopilot off", game.Play("autopilot off", "wait 3"));
        Assert.False(ai.Enabled);
        // Back on the keys, and nobody holds the throttle.
        Assert.Equal(0f, game.Bike().Intent.Throttle);
    }

    [Theory]
    [InlineData(SceneNames.OpenWorld, GameModes.OpenWorld)]
    [InlineData(SceneNames.Village, GameModes.Village)]
    public void Where_there_is_no_line_the_step_says_so_and_the_bike_stays_with_the_keys(string scene, int mode)
    {
        var game = StuntKit.OpenRide(scene, mode);
        var start = game.Bike().Transform.Position;
        var said = game.Play("autopilot on");
        Assert.Contains("failed: autopilot on: no line for the autopilot to ride in " + scene, said);
        // A refused switch must not leave a rider component behind on the bike.
        Assert.Null(game.Bike().GetComponent<ComputerRider>());
        game.Run(3);
        Assert.Equal(0f, game.Bike().Intent.Throttle);
        Assert.True(System.Numerics.Vector3.Distance(start, game.Bike().Transform.Position) < 1f);
    }
}
