/*
 * Runs whole races in a headless game and checks the grid, the places, the finish, the panels, the
 * coins, the computer riders, the camera and the sound. RaceKit opens the race scene at a stored
 * level index and gives access to its director, manager and screen. Some tests call Arrive on the
 * finish directly to fix the order of arrival, while others let the autopilot and the opponents
 * ride the distance. Times are game seconds at 60 frames each, so a paused game has to be resumed
 * before a delay can run out.
 */
using System.Numerics;
using Dustline.Game.Content.Race;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Xunit;

namespace Dustline.Game.Tests;

public sealed class RaceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// xUnit passes the helper in through the constructor; the podium test uses it to log place,
    /// times and crashes for each race.
    /// </summary>
    readonly Xunit.Abstractions.ITestOutputHelper _output = output;

    static RaceRider[] Opponents(TestGame game)
    {
        // The opponents keep the order of Riders, so opp[0] is the first rider in that list who is
        // not the player, not the one leading the race.
        var list = new List<RaceRider>();
        foreach (var r in game.Race().Riders) if (!r.IsPlayer) list.Add(r);
        return list.ToArray();
    }

    static LevelsController Finish(TestGame game) => game.Race().Finish!;

    /// <summary>The scene holds the raced track alone, switched on, and no other race level.</summary>
    static void OnlyTrack(TestGame game, int index)
    {
        var gm = game.RaceManager();
        Assert.Equal(index, gm.CurrentLevel);
        for (int i = 0; i < RaceTracks.Count; i++)
        {
            // Object names count from 1 while indices count from 0, so index 6 belongs to
            // "RaceLevel7". The other tracks must be absent from the world, not just switched off.
            var found = game.World.FindAny("RaceLevel" + (i + 1));
            if (i != index) Assert.Null(found);
            else { Assert.NotNull(found); Assert.Same(found, gm.Display.Track); Assert.True(found.ActiveSelf); }
        }
    }

    [Fact]
    public void The_race_opens_the_level_that_levels_names_with_its_grid_held_by_the_countdown()
    {
        var game = RaceKit.OpenRace(6);
        var gm = game.RaceManager();
        Assert.Equal(20, gm.TrackCount);
        OnlyTrack(game, 6);
        Assert.False(gm.Display.Emoji.ActiveSelf);
        var race = game.Race();
        Assert.True(Opponents(game).Length >= 5);
        foreach (var r in Opponents(game)) Assert.Equal(CourseTags.Opponent, r.Object.Tag);
        Assert.Equal(CourseTags.Player, game.PlayerRider().Object.Tag);

        // The countdown holds everyone, the player's throttle too.
        game.World.Input.SetKey(Platform.Input.Key.Up, true);
        game.Run(2.5);
        // At 2.5 s the countdown is in its third second and shows "1"; at 4 s the hold is over and
        // "GO!" is still on screen. Speeds are compared as absolute values so that rolling
        // backwards counts as moving too.
        Assert.True(race.Holding);
        Assert.Equal("1", race.Hud.Countdown.Text);
        foreach (var r in race.Riders) Assert.True(MathF.Abs(r.Bike!.Speed) < 0.5f, r.RiderName + " moved before GO");
        game.Run(1.5);
        Assert.False(race.Holding);
        Assert.Equal("GO!", race.Hud.Countdown.Text);
        game.Run(2);
        Assert.True(game.PlayerRider().Bike!.Speed > 3f);
        foreach (var r in race.Riders) Assert.True(r.Bike!.Speed > 3f, r.RiderName + " did not go");
    }

    [Theory]
    [InlineData(new[] { 50f, 120f, 80f, 10f, 200f, 30f })]
    [InlineData(new[] { 300f, 20f, 40f, 60f, 80f, 100f })]
    public void Places_follow_progress_along_the_line_and_show_on_the_standings(float[] distances)
    {
        var game = RaceKit.OpenRace(0);
        game.Run(3.5);
        var race = game.Race();
        var line = race.Line!;
        // Each rider gets the distance at its own index, and the places are later looked up for
        // the whole array, so an inline array needs exactly one entry per rider: six on this
        // track.
        for (int i = 0; i < race.Riders.Count; i++)
        {
            // Riders alternate 3 m to the left and right of the line, which keeps bikes that are
            // only 10 m apart from overlapping and shows that the sideways offset has no say in
            // the places.
            var at = line.At(distances[i], out var heading) + line.Across(distances[i]) * (i % 2 == 0 ? -3f : 3f);
            race.Riders[i].Bike!.PlaceAt(at, RaceLine.Facing(heading));
        }
        game.Host.Step();
        // The bikes were moved by a jump and not by riding, so each rider is located anew on the
        // line before the places are read.
        foreach (var r in race.Riders) race.Relocate(r);
        game.Run(0.1);
        var order = new List<int>();
        for (int i = 0; i < distances.Length; i++) order.Add(i);
        // Sorts rider indices by distance, furthest first. The first case, 50, 120, 80, 10, 200,
        // 30, gives the order 4, 1, 2, 0, 5, 3, so rider 4 is expected in place 1.
        order.Sort((a, b) => distances[b].CompareTo(distances[a]));
        for (int place = 1; place <= order.Count; place++)
        {
            var rider = race.Riders[order[place - 1]];
            Assert.Equal(place, rider.Place);
            Assert.Same(rider, race.InPlace(place));
            Assert.Equal(rider.RiderName, game.Text("StandingName" + place));
        }
        Assert.Equal("", game.Text("StandingGap1"));
        // The cast drops the fraction, so a gap of 79.6 m reads "+79 m". The leader has nobody
        // ahead and shows an empty gap.
        int gap2 = (int)(race.InPlace(1)!.Progress - race.InPlace(2)!.Progress);
        Assert.Equal("+" + gap2 + " m", game.Text("StandingGap2"));
        Assert.Equal(game.PlayerRider().Place.ToString(), game.Text("PositionText"));
    }

    [Fact]
    public void Two_opponents_then_the_player_wins_and_the_complete_panel_follows_12_seconds_later()
    {
        var game = RaceKit.OpenRace(3, g => g.Store.SetInt(Keys.Coins, 40));
        var gm = game.RaceManager();
        var finish = Finish(game);
        var opp = Opponents(game);
        finish.Arrive(opp[0].Object);
        finish.Arrive(opp[1].Object);
        finish.Arrive(game.PlayerRider().Object);
        // Hit counts the opponents only; the player's arrival leaves it at 2, which is below the
        // three that lose the race. The reward of 100 on top of 40 gives 140.
        Assert.Equal(2, finish.Hit);
        Assert.Equal(140, game.Store.GetInt(Keys.Coins));
        Assert.Equal("140", finish.Display.BikeScore.Text);
        Assert.True(game.PlayerRider().Object.GetComponent<Platform.Physics.Body>()!.IsKinematic);
        game.Host.Step();
        Assert.True(gm.Display.CutScene.ActiveSelf);
        Assert.False(gm.Display.PauseButton.ActiveSelf);
        Assert.False(gm.Display.Standings.ActiveSelf);
        Assert.False(gm.Display.RidingButtons.ActiveSelf);
        Assert.True(game.RaceScreen().Display.Results.ActiveSelf);
        // One frame plus 11.8 s stays just short of the 12 s delay, and another 0.4 s goes just
        // past it, so the two checks enclose the moment the panel opens.
        game.Run(11.8);
        Assert.False(gm.Display.CompletePanel.ActiveSelf);
        game.Run(0.4);
        Assert.True(gm.Display.CompletePanel.ActiveSelf);
        Assert.True(gm.Display.WinSound.ActiveSelf);
        Assert.False(gm.FailPanelShown());
    }

    [Fact]
    public void Three_opponents_first_shows_the_fail_panel_and_still_pays_100()
    {
        var game = RaceKit.OpenRace(0);
        var finish = Finish(game);
        var opp = Opponents(game);
        for (int i = 0; i < 3; i++) finish.Arrive(opp[i].Object);
        // One bike with several colliders comes in once.
        finish.Arrive(opp[0].Object);
        // Four calls count as three arrivals because opp[0] came in twice. The player is then
        // fourth, which fails the race but still earns the reward.
        Assert.Equal(3, finish.Hit);
        finish.Arrive(game.PlayerRider().Object);
        Assert.True(finish.Display.FailPanel.ActiveSelf);
        Assert.False(finish.Display.RidingButtons.ActiveSelf);
        Assert.Equal(LevelsController.Reward, game.Store.GetInt(Keys.Coins));
        // Thirteen seconds outlast the 12 s after which a win would open its panel, so a victory
        // sequence started by mistake would show up here.
        game.Run(13);
        Assert.False(game.RaceManager().Display.CompletePanel.ActiveSelf);
        Assert.False(game.RaceManager().Display.CutScene.ActiveSelf);
    }

    [Fact]
    public void Winning_the_last_race_shows_the_final_panel_and_no_win_sound()
    {
        // Index 19 is the last of the 20 tracks, so there is no next race to offer and the win
        // ends in the final panel.
        var game = RaceKit.OpenRace(19);
        var finish = Finish(game);
        finish.Arrive(game.PlayerRider().Object);
        game.Run(12.2);
        var gm = game.RaceManager();
        Assert.True(gm.Display.FinalCompletePanel.ActiveSelf);
        Assert.False(gm.Display.CompletePanel.ActiveSelf);
        Assert.False(gm.Display.WinSound.ActiveSelf);
        // The final panel leads home only.
        Assert.Null(gm.Display.FinalCompletePanel.Scene.World.FindAny("FinalNextButton"));
    }

    [Fact]
    public void Next_level_on_index_4_stores_5_and_reloads_with_race_5_active()
    {
        var game = RaceKit.OpenRace(4);
        // Counting the loads tells a real reload from a scene that merely stayed open, since the
        // scene name is the same before and after.
        int loads = game.Loads.Count;
        game.RaceManager().NextLevel();
        game.Host.Step(3);
        Assert.Equal(5, game.Store.GetInt(Keys.Levels));
        Assert.Equal(loads + 1, game.Loads.Count);
        Assert.Equal(SceneNames.Race, game.Scene);
        OnlyTrack(game, 5);
    }

    /// <summary>
    /// The stored index is limited to 0 to 19: both 20 and 35 open race 19, and -3 opens race 0.
    /// </summary>
    [Theory]
    [InlineData(20, 19)]
    [InlineData(35, 19)]
    [InlineData(-3, 0)]
    public void A_stored_level_outside_the_races_opens_the_nearest_race(int stored, int raced)
    {
        var game = RaceKit.OpenRace(stored);
        OnlyTrack(game, raced);
    }

    [Fact]
    public void Pause_then_home_restores_time_and_reaches_Mode_8_seconds_later()
    {
        var game = RaceKit.OpenRace(2);
        var gm = game.RaceManager();
        gm.PausePanel();
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(gm.Display.PausePanel.ActiveSelf);
        Assert.False(gm.Display.Sound.ActiveSelf);
        Assert.True(gm.Display.UiSound.ActiveSelf);
        // The wait is measured in game time, which stands still while paused. Home therefore has
        // to put the time scale back to 1 itself, or the 8 s would never pass.
        double since = game.World.Time.Time;
        gm.Home();
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(gm.Display.HomeLoading.ActiveSelf);
        double took = game.SecondsUntilScene(SceneNames.Mode, since);
        Assert.InRange(took, 7.95, 8.1);
    }

    [Fact]
    public void With_the_autopilot_the_player_wins_race_1()
    {
        var game = RaceKit.OpenRace(0);
        game.Autopilot(true);
        var player = game.PlayerRider();
        Assert.True(game.RunUntil(() => player.Finished, 120), "the player did not finish");
        Assert.True(Finish(game).Hit < 3);
        Assert.Equal(LevelsController.Reward, game.Store.GetInt(Keys.Coins));
        // The finish has only just happened, so 12.5 s covers the 12 s delay before the panel with
        // a little to spare.
        Assert.True(game.RunUntil(() => game.RaceManager().Display.CompletePanel.ActiveSelf, 12.5));
        Assert.Contains("You", game.Text("ResultName" + player.Place));
    }

    [Fact]
    public void Held_at_the_start_the_player_arrives_after_the_pack_and_sees_the_fail_panel()
    {
        var game = RaceKit.OpenRace(0);
        var race = game.Race();
        var opponents = Opponents(game);
        game.World.Input.SetKey(Platform.Input.Key.Down, true);
        Assert.True(game.RunUntil(() => race.FinishedCount == opponents.Length, 150), "the opponents did not all finish");
        // Progress below zero means that the held bike is still behind the start line, so each
        // opponent has come in ahead of it. That puts Hit at three or more and makes the later
        // arrival a loss.
        Assert.True(game.PlayerRider().Progress < 0f);
        Assert.Equal(opponents.Length, Finish(game).Hit);
        game.World.Input.SetKey(Platform.Input.Key.Down, false);
        game.Autopilot(true);
        Assert.True(game.RunUntil(() => game.PlayerRider().Finished, 120));
        Assert.True(Finish(game).Display.FailPanel.ActiveSelf);
        Assert.Equal(LevelsController.Reward, game.Store.GetInt(Keys.Coins));
        Assert.Equal(opponents.Length + 1, game.PlayerRider().Place);
    }

    [Fact]
    public void A_computer_rider_rides_the_same_race_the_same_way_every_time()
    {
        // Opens a fresh game on each call and returns the finish times by rider index. The two
        // arrays are compared element by element without a tolerance, so any randomness or real
        // clock time in the riding would break the test.
        float[] Ride()
        {
            var game = RaceKit.OpenRace(2);
            game.Autopilot(true);
            var race = game.Race();
            Assert.True(game.RunUntil(() => race.FinishedCount == race.Riders.Count, 150));
            var times = new float[race.Riders.Count];
            for (int i = 0; i < times.Length; i++) times[i] = race.Riders[i].FinishTime;
            return times;
        }
        Assert.Equal(Ride(), Ride());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_interface_restarts_or_leaves_after_its_loading_panel_and_fade(bool restart)
    {
        var game = RaceKit.OpenRace(1);
        var ui = game.RaceScreen();
        game.RaceManager().PausePanel();
        int loads = game.Loads.Count;
        double since = game.World.Time.Time;
        // Restart is called while the game is paused and has to restore the time scale itself; for
        // Exit the test restores it first.
        if (restart) ui.Restart(); else { game.World.Time.TimeScale = 1f; ui.Exit(); }
        Assert.True(ui.Display.RaceLoading.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Run(9.9);
        Assert.Equal(loads, game.Loads.Count);
        // Nothing may load during the first 9.9 s. The load then has 120 frames, or 2 s, to
        // happen, and the range narrows it to 10.3 to 10.8 s after the call.
        Assert.True(game.Host.RunUntil(() => game.Loads.Count > loads, 120));
        Assert.InRange(game.World.Time.Time - since, 10.3, 10.8);
        Assert.Equal(restart ? SceneNames.Race : SceneNames.Mode, game.Scene);
    }

    [Fact]
    public void A_voice_prompt_on_the_track_is_switched_off_when_a_bike_reaches_it()
    {
        var game = RaceKit.OpenRace(0);
        var prompt = game.World.ActiveScene.CreateObject("VoicePrompt");
        prompt.Tag = "voice";
        // A prompt that floats into the finish line's volume, as a bike would ride into it.
        prompt.Transform.Position = Finish(game).Transform.Position + new Vector3(0, 0, -6f);
        prompt.AddComponent<Platform.Physics.Body>(b => b.UseGravity = false);
        prompt.AddComponent<Platform.Physics.SphereCollider>(c => c.Radius = 0.5f);
        // The prompt spends one frame 6 m outside the finish volume, so the teleport that follows
        // counts as entering it. Gravity is off to keep it from falling in the meantime.
        game.Host.Step();
        prompt.GetComponent<Platform.Physics.Body>()!.Teleport(Finish(game).Transform.Position, Quaternion.Identity);
        game.Run(0.2);
        Assert.False(prompt.ActiveSelf);
        // The finish notices the prompt but does not count it as an opponent.
        Assert.Equal(0, Finish(game).Hit);
    }

    [Fact]
    public void The_autopilot_step_hands_the_players_bike_to_the_computer_rider_and_back()
    {
        var game = RaceKit.OpenRace(0);
        var ai = game.PlayerRider().Object.GetComponent<ComputerRider>()!;
        Assert.False(ai.Enabled);
        // Play runs the script steps in order and returns their log. Waiting 6 s takes the ride
        // past the countdown, so the speed check sees a bike that was free to go.
        Assert.Contains("ok: autopilot on", game.Play("autopilot on", "wait 6"));
        Assert.True(ai.Enabled);
        Assert.True(game.PlayerRider().Bike!.Speed > 5f);
        Assert.Contains("ok: autopilot off", game.Play("autopilot off"));
        Assert.False(ai.Enabled);

        var menu = ScreenTestKit.Open(SceneNames.Menu);
        // The menu has no race to hand over, so switching the autopilot on is reported as a failed
        // step instead of ending the test with an exception.
        Assert.Contains("failed: autopilot on", menu.Play("autopilot on"));
        Assert.Contains("failed: autopilot sideways", menu.Play("autopilot sideways"));
    }

    [Fact]
    public void A_crashed_rider_is_put_back_on_the_line_where_it_fell_and_rides_on()
    {
        var game = RaceKit.OpenRace(1);
        var race = game.Race();
        game.Run(9);
        var rider = Opponents(game)[0];
        float fell = rider.Progress;
        rider.Bike!.Crash();
        // The rider is still down 1 s after the crash and up again by 2.5 s. Its progress may
        // differ from the place of the fall by 16 m back or 25 m forward, which leaves room for
        // sliding and for riding on.
        game.Run(1);
        Assert.True(rider.Bike.Crashed);
        game.Run(1.5);
        Assert.False(rider.Bike.Crashed);
        Assert.Equal(1, rider.Crashes);
        Assert.InRange(rider.Progress, fell - 16f, fell + 25f);
        Assert.InRange(MathF.Abs(rider.Offset), 0f, race.Line!.Width / 2);
        Assert.True(game.RunUntil(() => rider.Finished, 90), "the rider did not ride on to the finish");
    }

    [Fact]
    public void The_reset_key_puts_the_players_bike_back_on_the_line()
    {
        var game = RaceKit.OpenRace(0);
        var race = game.Race();
        game.Run(4);
        var player = game.PlayerRider();
        // The bike is set 25 m to the side at its current progress. The offset is checked before
        // the key is pressed, so the later value of at most 3.5 m can only come from the reset.
        var far = race.Line!.At(player.Progress) + race.Line.Across(player.Progress) * 25f;
        player.Bike!.PlaceAt(far, Quaternion.Identity);
        game.Run(0.2);
        Assert.True(MathF.Abs(player.Offset) > 20f);
        game.Press(Platform.Input.Key.Backspace);
        game.Run(0.2);
        Assert.InRange(MathF.Abs(player.Offset), 0f, 3.5f);
    }

    public static IEnumerable<object[]> EveryRace()
    {
        // Yields one index per track, so each race runs and is reported as a separate case and an
        // added track is tested without any change here.
        for (int i = 0; i < RaceTracks.Count; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(EveryRace))]
    public void Every_race_is_run_to_its_finish_by_the_opponents_without_anyone_stuck(int level)
    {
        var game = RaceKit.OpenRace(level);
        var race = game.Race();
        var opponents = Opponents(game);
        Assert.True(opponents.Length >= 5);
        float slowest = 0f;
        // Nobody rides the player's bike in this test, so the race counts as run once the finished
        // count equals the number of opponents.
        Assert.True(game.RunUntil(() => race.FinishedCount == opponents.Length, 180),
            "race " + (level + 1) + ": only " + race.FinishedCount + " of " + opponents.Length + " finished");
        foreach (var r in opponents)
        {
            Assert.True(r.Finished);
            Assert.True(r.Unstuck == 0, "race " + (level + 1) + ": " + r.RiderName + " stood or wandered and was put back " + r.Unstuck + " times");
            // Riding its line a computer rider goes through every checkpoint.
            Assert.True(r.Missed == 0, "race " + (level + 1) + ": " + r.RiderName + " missed " + r.Missed + " checkpoints");
            slowest = MathF.Max(slowest, r.FinishTime);
        }
        // A lap at a walking pace would mean a rider spent the race stuck or reset over and over.
        Assert.True(race.Line!.Length * race.Laps / slowest > 9f, "race " + (level + 1) + " slowest average " + race.Line.Length / slowest);
        Assert.Equal(opponents.Length, Finish(game).Hit);
    }

    [Theory]
    [MemberData(nameof(EveryRace))]
    public void A_clean_ride_reaches_the_podium_on_every_race_and_nobody_comes_off(int level)
    {
        var game = RaceKit.OpenRace(level);
        game.Autopilot(true);
        var race = game.Race();
        var player = game.PlayerRider();
        // With the autopilot on the player finishes as well, so this waits for all riders and not
        // just for the opponents.
        Assert.True(game.RunUntil(() => race.FinishedCount == race.Riders.Count, 180), "race " + (level + 1) + ": not everyone finished");
        int crashes = 0;
        foreach (var r in race.Riders) crashes += r.Crashes;
        _output.WriteLine("race " + (level + 1) + ": place " + player.Place + " of " + race.Riders.Count + ", " + RaceInterface.TimeText(player.FinishTime)
            + " (winner " + RaceInterface.TimeText(race.InPlace(1)!.FinishTime) + "), crashes " + crashes);
        Assert.InRange(player.Place, 1, 3);
        foreach (var r in race.Riders) Assert.Equal(0, r.Missed);
        // Riders who see each other coming pass clear: a crash in a race nobody bumps into is a fault.
        Assert.Equal(0, crashes);
        Assert.Contains("You", game.Text("ResultName" + player.Place));
    }

    [Fact]
    public void A_bike_right_at_the_chase_camera_is_not_drawn_until_it_moves_on()
    {
        var game = RaceKit.OpenRace(0);
        game.Run(0.5);
        var camera = game.World.FindAny("MainCam")!;
        var bike = Opponents(game)[0].Bike!;
        var model = bike.Model!;
        Assert.True(model.ActiveSelf);
        // The bike stands 1 m below the lens, close enough for its model to be hidden. Only the
        // model is switched off; the bike itself goes on existing and can be placed again.
        bike.PlaceAt(camera.Transform.Position - new Vector3(0, 1f, 0), Quaternion.Identity);
        game.Host.Step(2);
        Assert.False(model.ActiveSelf);
        bike.PlaceAt(camera.Transform.Position + new Vector3(0, -2f, 25f), Quaternion.Identity);
        game.Host.Step(2);
        Assert.True(model.ActiveSelf);
        // Halfway between the camera and the player's bike it is in the way; beside the player's it is not.
        var player = game.PlayerRider().Bike!.Transform;
        var between = Vector3.Lerp(camera.Transform.Position, player.Position, 0.5f);
        // The point halfway takes its height from the player's bike, so the rival stands on the
        // road between camera and player instead of hanging in the air.
        bike.PlaceAt(new Vector3(between.X, player.Position.Y, between.Z), player.Rotation);
        game.Host.Step(2);
        Assert.False(model.ActiveSelf);
        // The 2.6 m are turned by the player's rotation, so they lie beside the bike whichever way
        // it faces.
        bike.PlaceAt(player.Position + Vector3.Transform(new Vector3(2.6f, 0, 0), player.Rotation), player.Rotation);
        game.Host.Step(2);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void The_field_riding_on_past_the_victory_camera_is_not_drawn_up_close()
    {
        var game = RaceKit.OpenRace(0);
        game.Run(0.5);
        var opp = Opponents(game);
        // The player's arrival starts the victory view, whose object then serves as the camera
        // position for the distances below.
        Finish(game).Arrive(game.PlayerRider().Object);
        game.Run(1.0);
        var victory = game.RaceManager().Display.CutScene;
        Assert.True(victory.ActiveSelf);
        var bike = opp[0].Bike!;
        var model = bike.Model!;
        // Ridden right past the lens (the results picture once showed a helmet filling the screen).
        bike.PlaceAt(victory.Transform.Position + new Vector3(0, -1f, 0), Quaternion.Identity);
        game.Host.Step(2);
        Assert.False(model.ActiveSelf);
        bike.PlaceAt(victory.Transform.Position + new Vector3(0, -2f, 30f), Quaternion.Identity);
        game.Host.Step(2);
        Assert.True(model.ActiveSelf);
        // The winner the view circles is always drawn.
        Assert.True(game.PlayerRider().Bike!.Model!.ActiveSelf);
    }

    [Fact]
    public void Another_riders_engine_is_heard_from_the_camera_loud_close_by_and_silent_far_off()
    {
        var game = RaceKit.OpenRace(0);
        game.Run(0.5);
        var camera = game.World.FindAny("MainCam")!;
        var bike = Opponents(game)[0].Bike!;
        var sounds = bike.Object.Child("Sounds")!.GetComponent<RideSounds>()!;
        var engine = sounds.Engine!;
        float At(float metres)
        {
            // The direction is made one unit long before it is scaled, so metres is the true
            // horizontal distance; the drop of 2 m makes At(6f) about 6.3 m from the camera.
            var ahead = camera.Transform.Position + new Vector3(0, -2f, 0) + Vector3.Normalize(new Vector3(1, 0, 1)) * metres;
            bike.PlaceAt(ahead, Quaternion.Identity);
            game.Host.Step(2);
            return engine.Volume;
        }
        float near = At(6f), middle = At(35f), far = At(90f);
        Assert.True(near > middle && middle > 0f, "near " + near + ", middle " + middle);
        Assert.Equal(0f, far);
        // The player's own bike is heard as ever, wherever the camera is.
        var own = game.RaceManager().Display.Sound.GetComponent<RideSounds>()!;
        // Without a listener the player's own engine is not faded by its distance from the camera,
        // so its volume stays up.
        Assert.Null(own.Listener);
        Assert.True(own.Engine!.Volume >= 0.28f);
        // A paused race is silent.
        At(6f);
        game.RaceManager().PausePanel();
        game.Host.Step(2);
        Assert.Equal(0f, engine.Volume);
    }

    [Fact]
    public void Finished_bikes_roll_aside_into_a_row_in_the_order_they_came_in()
    {
        var game = RaceKit.OpenRace(5);
        game.Autopilot(true);
        var race = game.Race();
        Assert.True(game.RunUntil(() => race.FinishedCount == race.Riders.Count, 150));
        // Waits out the time that the last finisher takes to roll aside, plus half a second,
        // before positions are read.
        game.Run(RaceDirector.ParkSeconds + 0.5);
        var line = race.Line!;
        for (int place = 1; place <= race.Riders.Count; place++)
        {
            var r = race.InPlace(place)!;
            int hint = line.Nearest(r.Bike!.Transform.Position);
            // Nearest supplies a starting index for Locate, which returns the distance along the
            // line and gives the signed sideways offset through its out parameter. The check
            // accepts the positive side only, so all bikes have to park on the same side.
            float s = line.Locate(r.Bike.Transform.Position, ref hint, out float offset);
            // Off the track, beyond the line, and each further along than the one before.
            Assert.True(offset > line.Width / 2, r.RiderName + " stands on the track, " + offset + " m off the line");
            Assert.InRange(s, 0f, 80f);
            if (place > 1)
            {
                var before = race.InPlace(place - 1)!.Bike!.Transform.Position;
                // Bikes with neighbouring places must stand more than 4 m apart, measured straight
                // from one to the other.
                Assert.True(System.Numerics.Vector3.Distance(before, r.Bike.Transform.Position) > 4f, r.RiderName + " stands in the bike before it");
            }
        }
    }

    /// <summary>
    /// The limit lies between 2 and 3: the player still wins in third place and loses from fourth.
    /// Starting at 25 coins, either outcome ends at 125.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void Fewer_than_three_opponents_ahead_wins_and_every_arrival_pays_100(int ahead, bool won)
    {
        var game = RaceKit.OpenRace(7, g => g.Store.SetInt(Keys.Coins, 25));
        var finish = Finish(game);
        var opp = Opponents(game);
        for (int i = 0; i < ahead; i++) finish.Arrive(opp[i].Object);
        finish.Arrive(game.PlayerRider().Object);
        Assert.Equal(ahead, finish.Hit);
        Assert.Equal(125, game.Store.GetInt(Keys.Coins));
        Assert.Equal(!won, finish.Display.FailPanel.ActiveSelf);
        Assert.Equal(won, game.RaceScreen().Display.Results.ActiveSelf);
        game.Run(12.2);
        var gm = game.RaceManager();
        Assert.Equal(won, gm.Display.CompletePanel.ActiveSelf);
        Assert.Equal(won, gm.Display.WinSound.ActiveSelf);
        Assert.Equal(won, gm.Display.CutScene.ActiveSelf);
        // Level index 7 is not the last race, so even a win leaves the final panel closed.
        Assert.False(gm.Display.FinalCompletePanel.ActiveSelf);
    }

    /// <summary>
    /// 18 is the highest index that still has a race after it, since the tracks end at 19.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(18)]
    public void Next_level_stores_the_next_index_and_opens_that_race(int level)
    {
        var game = RaceKit.OpenRace(level);
        game.RaceManager().NextLevel();
        game.Host.Step(3);
        Assert.Equal(level + 1, game.Store.GetInt(Keys.Levels));
        OnlyTrack(game, level + 1);
        // The title counts from 1 and names the race just opened: from level 4 the stored index is
        // 5 and the title starts with "Race 6".
        Assert.Equal("Race " + (level + 2) + "  -  " + RaceTracks.All[level + 1].Name, game.Text("LevelTitle"));
    }
}

static class RaceAsserts
{
    /// <summary>
    /// Reads the panel's own active flag, so it tells whether the panel was switched on even if one
    /// of its parents is off.
    /// </summary>
    public static bool FailPanelShown(this RaceGameManager gm) => gm.Display.FailPanel.ActiveSelf;
}
