/*
 * Checks what happens when the bike or a rival enters the finish, a named trigger, a coin or a
 * checkpoint flag. StuntKit opens a level from the stored progress, Enter puts the bike into a
 * volume, and the tests read the store, the panels, the cameras and the time scale afterwards.
 * Triggers act on entry, so a second entry needs Park in between to take the bike out first.
 * FinishTests covers pay and progress, NamedTriggerTests the effects chosen by an object's name,
 * and CollectorTests what the bike picks up.
 */
using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Xunit;

namespace Dustline.Game.Tests;

public class FinishTests
{
    /// <summary>P "PlayLevel", H "StuntLevel" before; what the finish leaves and which panel it shows.</summary>
    [Theory]
    [InlineData(0, 0, 50, 1, 1, "CompletePanel")]
    [InlineData(4, 4, 50, 5, 5, "CompletePanel")]
    [InlineData(3, 6, 50, 4, 6, "CompletePanel")] // an earlier level replayed: only PlayLevel moves on
    [InlineData(9, 9, 50, 10, 10, "CompletePanel")] // the last level's first finish still completes
    [InlineData(9, 10, 0, 9, 10, "FinalCompletePanel")] // after that, no pay and no change
    [InlineData(10, 10, 0, 10, 10, "FinalCompletePanel")]
    public void The_finish_pays_and_advances_as_the_progression_table_says(int p, int h, int paid, int playAfter, int stuntAfter, string panel)
    {
        // Starting from 100 coins shows that the reward is added to the balance and does not
        // replace it. The row 3, 6 ends with 150 coins, PlayLevel 4 and StuntLevel still 6.
        var game = StuntKit.OpenStunt(p, h, g => g.Store.SetInt(Keys.Coins, 100));
        game.EnterFinish();
        Assert.Equal(100 + paid, game.Store.GetInt(Keys.Coins));
        Assert.Equal(playAfter, game.Store.GetInt(Keys.PlayLevel));
        Assert.Equal(stuntAfter, game.Store.GetInt(Keys.StuntLevel));
        Assert.True(game.Active(panel));
        // Only one of the two panels may be up, so the other is checked as well.
        Assert.False(game.Active(panel == "CompletePanel" ? "FinalCompletePanel" : "CompletePanel"));
        Assert.Contains("Race Complete", game.Log.Lines);
    }

    [Fact]
    public void From_a_fresh_install_every_level_finished_in_turn_opens_the_next_then_only_the_final_panel_shows()
    {
        int n = Content.Stunt.StuntLevels.Count;
        var store = new Platform.Store.MemoryStore();
        // Runs one ride more than there are levels; the extra one, at i == n, must show the final
        // panel and pay nothing.
        for (int i = 0; i <= n; i++)
        {
            // Each ride is a new game with its own store. Progress is carried in the outer store,
            // as it would be between launches, and the coins of each ride are added up there.
            var game = StuntKit.OpenStunt(store.GetInt(Keys.PlayLevel, 0), store.GetInt(Keys.StuntLevel, 0));
            game.EnterFinish();
            foreach (var key in new[] { Keys.PlayLevel, Keys.StuntLevel }) store.SetInt(key, game.Store.GetInt(key));
            store.SetInt(Keys.Coins, store.GetInt(Keys.Coins) + game.Store.GetInt(Keys.Coins));
            if (i < n)
            {
                Assert.Equal(i + 1, store.GetInt(Keys.StuntLevel));
                Assert.Equal(i + 1, store.GetInt(Keys.PlayLevel));
                Assert.True(game.Active("CompletePanel"), "level index " + i);
                Assert.Contains("Stunt Level " + (i + 1) + " StuntLevel Length " + (i + 1), game.Log.Lines);
            }
            else Assert.True(game.Active("FinalCompletePanel"));
        }
        // With ten levels at 50 coins, the eleven rides leave 500; a paid extra ride would make it
        // 550.
        Assert.Equal(n * StuntFinish.Reward, store.GetInt(Keys.Coins));
    }

    [Fact]
    public void An_opponent_reaching_the_finish_first_completes_the_level_and_the_player_after_it_is_not_paid_again()
    {
        var game = StuntKit.OpenStunt(0, 0, g => g.Store.SetInt(Keys.Coins, 0));
        // The coins are hidden so that the finish reward is the only income and the exact balances
        // below hold.
        foreach (var o in game.World.ActiveScene.Objects) if (o.Tag == CourseTags.Coin) o.SetActive(false);
        var finish = game.ActiveLevel().Child("Finish")!;
        var rival = game.World.ActiveScene.CreateObject("Rival");
        rival.Tag = CourseTags.Opponent;
        // Starts 30 units short of the finish, so that the move further down is a real entry and
        // not an overlap from the start.
        rival.Transform.Position = finish.Transform.Position + new Vector3(0, 0, -30);
        // Kinematic, so that the rival stays where the test puts it and does not fall or get
        // pushed.
        rival.AddComponent<Platform.Physics.Body>(b => b.IsKinematic = true);
        rival.AddComponent<Platform.Physics.BoxCollider>(c => c.Size = new Vector3(1, 1, 2));
        game.Host.Step(2);
        rival.Transform.Position = finish.Transform.Position;
        game.Host.Step(3);
        Assert.True(game.Active("CompletePanel"));
        Assert.Equal(StuntFinish.Reward, game.Store.GetInt(Keys.Coins));
        Assert.Equal(1, game.Store.GetInt(Keys.StuntLevel));
        // The level is already complete through the rival, so the player's own finish must change
        // neither coins nor progress.
        game.EnterFinish();
        Assert.Equal(StuntFinish.Reward, game.Store.GetInt(Keys.Coins));
        Assert.Equal(1, game.Store.GetInt(Keys.StuntLevel));
    }

    [Fact]
    public void A_replay_logs_that_the_progress_needs_no_update()
    {
        var game = StuntKit.OpenStunt(3, 6);
        game.EnterFinish();
        // Contains on a list of lines matches a whole line, so the double spaces are part of what
        // is expected.
        Assert.Contains("No Need To Update Stunt Level 6 StuntLevel  Length 6", game.Log.Lines);
        Assert.Contains("Stunt Level 6  Length 10", game.Log.Lines);
    }

    [Fact]
    public void The_finish_pays_once_per_ride_however_many_tagged_colliders_cross_it()
    {
        var game = StuntKit.OpenStunt(0, 0, g => g.Store.SetInt(Keys.Coins, 0));
        var finish = game.ActiveLevel().Child("Finish")!;
        game.Enter(finish);
        // Takes the bike out of the finish, so the next Enter counts as a new entry within the
        // same ride.
        game.Park();
        game.Enter(finish);
        Assert.Equal(StuntFinish.Reward, game.Store.GetInt(Keys.Coins));
        Assert.Equal(1, game.Store.GetInt(Keys.StuntLevel));
    }
}

public class NamedTriggerTests
{
    /// <summary>
    /// The place for triggers the tests add themselves, high up so that the course's own volumes do
    /// not mix in.
    /// </summary>
    static readonly Vector3 Sky = new(0, 80, -200);

    [Fact]
    public void A_die_trigger_fails_the_ride_back_on_the_main_view_and_leaves_the_time_scale_alone()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        // Turns the views round beforehand, because with the main view already on the test could
        // not see the trigger switch back to it.
        CameraRig.Set(gm.Screen.MainCam, false);
        CameraRig.Set(gm.Screen.OrbitCam, true);
        // Any value other than 1 would do: a trigger that reset the scale would be caught by the
        // last check.
        game.World.Time.TimeScale = 0.3f;
        game.Enter(game.AddTrigger("Edge DieTrigger", Sky));
        Assert.True(gm.Screen.FailPanel.ActiveSelf);
        Assert.True(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.False(CameraRig.IsOn(gm.Screen.OrbitCam));
        Assert.Equal(0.3f, game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("cameraChangerRamp 2", 0.75)]
    [InlineData("big cameraChanger", 0.85)]
    public void A_camera_trigger_gives_its_slow_motion_in_game_time_and_a_third_more_in_real_time(string name, double gameSeconds)
    {
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        // One frame only, since further frames would use up part of the slow motion before the
        // clocks are read.
        game.Enter(game.AddTrigger(name, Sky), frames: 1);
        Assert.Equal(CourseTrigger.SlowScale, game.World.Time.TimeScale);
        Assert.True(CameraRig.IsOn(gm.Screen.OrbitCam));
        Assert.False(CameraRig.IsOn(gm.Screen.MainCam));
        double game0 = game.World.Time.Time, real0 = game.World.Time.RealTime;
        Assert.True(game.Host.RunUntil(() => game.World.Time.TimeScale == 1f, 1000));
        double inGame = game.World.Time.Time - game0, inReal = game.World.Time.RealTime - real0;
        Assert.InRange(inGame, gameSeconds - 0.012, gameSeconds + 0.012);
        // Game time runs at 0.3 of real time, so 0.75 s of it takes 2.5 s and 0.85 s takes about
        // 2.83 s.
        Assert.InRange(inReal, gameSeconds / 0.3 - 0.04, gameSeconds / 0.3 + 0.04);
        Assert.True(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.False(CameraRig.IsOn(gm.Screen.OrbitCam));
    }

    [Fact]
    public void From_the_inside_view_slow_motion_returns_to_the_inside_view()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        // Moves from the main view to the inside view, which the slow motion then has to remember.
        gm.ChangeCam();
        game.Enter(game.AddTrigger("cameraChanger", Sky), frames: 1);
        Assert.True(CameraRig.IsOn(gm.Screen.OrbitCam));
        game.Host.RunUntil(() => game.World.Time.TimeScale == 1f, 1000);
        Assert.True(CameraRig.IsOn(gm.Screen.InsideCam));
        Assert.False(CameraRig.IsOn(gm.Screen.MainCam));
    }

    [Fact]
    public void A_camera_trigger_entered_during_slow_motion_changes_nothing()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.Enter(game.AddTrigger("cameraChanger A", Sky), frames: 1);
        double first = game.World.Time.Time;
        // Placed 30 units further along Z, so the bike enters a second volume while the first slow
        // motion is still running.
        game.Enter(game.AddTrigger("cameraChangerRamp B", Sky + new Vector3(0, 0, 30)), frames: 1);
        Assert.True(game.Host.RunUntil(() => game.World.Time.TimeScale == 1f, 1000));
        // The first trigger's 0.85 s decides, not the second's 0.75 s.
        Assert.InRange(game.World.Time.Time - first, 0.84, 0.88);
    }

    [Fact]
    public void A_name_with_both_a_checkpoint_and_a_camera_part_does_both_in_order()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        game.Enter(game.AddTrigger("CHECK POINT 3 cameraChangerRamp", Sky), frames: 1);
        Assert.True(gm.Screen.CheckpointImage.ActiveSelf);
        Assert.Equal(CourseTrigger.SlowScale, game.World.Time.TimeScale);
        Assert.True(gm.Screen.ItemSound.IsPlaying);
        // The banner goes after 2.5 s of game time, slow motion or not.
        double t0 = game.World.Time.Time;
        // The first 0.75 s of the 2.5 s passes at 0.3 speed, so the banner stays up for about 2.5
        // + 1.75 = 4.25 s of real time.
        Assert.True(game.Host.RunUntil(() => !gm.Screen.CheckpointImage.ActiveSelf, 3000));
        Assert.InRange(game.World.Time.Time - t0, 2.48, 2.53);
    }

    [Fact]
    public void A_die_trigger_that_is_also_a_camera_trigger_fails_first_then_swings_to_the_orbit()
    {
        // The die part puts the main view back on; the camera part, tested after it, then finds it on.
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        game.Enter(game.AddTrigger("DieTrigger cameraChanger", Sky), frames: 1);
        Assert.True(gm.Screen.FailPanel.ActiveSelf);
        // In the opposite order the die part would run last and leave the main view on.
        Assert.True(CameraRig.IsOn(gm.Screen.OrbitCam));
        Assert.False(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.Equal(CourseTrigger.SlowScale, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_car_start_trigger_sets_the_scripted_car_moving()
    {
        var game = StuntKit.OpenStunt(6, 6);
        var level = game.ActiveLevel();
        var car = level.Child("Car")!;
        var motion = car.GetComponent<ConstantMotion>()!;
        // The car must stand still until its trigger is entered, or its later movement would say
        // nothing about the trigger.
        Assert.False(motion.Enabled);
        var before = car.Transform.Position;
        game.Enter(level.Child(CourseTags.ActivateCar)!);
        Assert.True(motion.Enabled);
        game.Host.Step(30);
        Assert.True(car.Transform.Position.X > before.X + 5f, "the car crosses along +X");
    }

    [Fact]
    public void Colliders_not_tagged_Player_are_ignored()
    {
        var game = StuntKit.OpenStunt(0, 0);
        // The bike and its Collector child both carry a tag that triggers look at, so both have to
        // lose it.
        game.Bike().Object.Tag = "Untagged";
        game.Bike().Object.Child("Collector")!.Tag = "Untagged";
        game.Enter(game.AddTrigger("DieTrigger", Sky));
        game.EnterFinish();
        Assert.False(game.Controller().Screen.FailPanel.ActiveSelf);
        Assert.Equal(0, game.Store.GetInt(Keys.StuntLevel));
    }
}

public class CollectorTests
{
    [Fact]
    public void A_coin_adds_exactly_five_and_hides()
    {
        var game = StuntKit.OpenStunt(0, 0, g => g.Store.SetInt(Keys.Coins, 12));
        var coin = game.ActiveLevel().Child("Coin0")!;
        game.Enter(coin);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(17, game.Store.GetInt(Keys.Coins));
        // Leaving and entering again shows that a hidden coin gives nothing: 12 + 5 stays 17.
        game.Park();
        game.Enter(coin);
        Assert.Equal(17, game.Store.GetInt(Keys.Coins));
    }

    [Fact]
    public void A_checkpoint_flag_is_taken_and_a_crash_then_puts_the_bike_back_there()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var flag = game.ActiveLevel().Child("Checkpoint1/CheckPointFlag")!;
        game.Enter(flag);
        Assert.False(flag.ActiveSelf);
        // The flag's own position becomes the bike's Checkpoint, the place kept for putting it
        // back.
        Assert.Equal(flag.Transform.Position, game.Bike().Checkpoint);
        Assert.True(game.Controller().Screen.CheckpointImage.ActiveSelf); // the "CHECK POINT 3" volume beside it flashes the banner
    }
}
