/*
 * Plays the highway run through its manager: countdown, game-over count-up, options, camera glide
 * and leaving. Each test opens a run on the headless host, often seeding the store in the hook
 * that runs before the load, then advances time in seconds with Run or in frames with Host.Step.
 * Results are read from the displayed text, active objects, the store and the log of scene loads.
 * Tests of the riding state first run five seconds, which takes them past the countdown.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class HighwayManagerTests
{
    [Theory]
    [InlineData(0f, " KM", "0.00 KM")]
    [InlineData(12.345f, " KM", "12.35 KM")]
    [InlineData(-3.5f, "", "-3.50")]
    [InlineData(135.1f, " kilometres along the highway, the whole way from the garage to the river", "135.10 kilometres along the highway, the whole way from the garage to the river")] // too long to join in place
    public void The_distance_text_shows_two_decimals_and_is_rebuilt_only_when_they_change(float value, string suffix, string expected)
    {
        // One instance is asked three times: the same value must return the very same string
        // object, and a value 0.01 higher must give different text.
        var text = new HundredthsText(suffix);
        var first = text.TextFor(value);
        Assert.Equal(expected, first);
        Assert.Same(first, text.TextFor(value));
        Assert.NotEqual(first, text.TextFor(value + 0.01f));
    }

    [Fact]
    public void A_first_run_starts_silent_with_a_target_of_one_hundredth_of_a_kilometre_and_counts_down()
    {
        var game = HighwayKit.OpenRun();
        Assert.Equal(0f, game.World.Audio.MasterVolume);
        Assert.Equal(0f, game.Manager().VolumeSlider!.Value);
        // The target is the stored best plus 0.01, so with nothing stored it reads 0.01.
        Assert.Equal("Target: 0.01 KM", game.Text("best"));
        Assert.False(game.Active("Game UI"));
        Assert.True(game.Run().CountingDown);
        // The waits add up from the start of the run: 0.6 s shows 3, 1.6 s shows 2, 3.2 s shows
        // GO!, the countdown is over by 4.1 s and its text is gone by 4.7 s.
        game.Run(0.6);
        Assert.Equal("3", game.Text("count down text"));
        game.Run(1);
        Assert.Equal("2", game.Text("count down text"));
        game.Run(1.6);
        Assert.Equal("GO!", game.Text("count down text"));
        // Distance grows during the countdown as well.
        Assert.True(game.Run().Distance > 0);
        game.Run(0.9);
        Assert.False(game.Run().CountingDown);
        Assert.True(game.Active("Game UI"));
        game.Run(0.6);
        Assert.False(game.Active("count down text"));
        Assert.Equal(game.Run().Distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " KM", game.Text("Distance text"));
    }

    [Fact]
    public void The_stored_best_and_volume_set_the_target_and_the_slider()
    {
        // Both values are stored before the scene loads, because the run reads them as it opens. A
        // best of 2.5 gives a target of 2.51.
        var game = HighwayKit.OpenRun(beforeLoad: g => { g.Store.SetFloat(Keys.BestDistance, 2.5f); g.Store.SetFloat(Keys.Volume, 0.7f); });
        Assert.Equal("Target: 2.51 KM", game.Text("best"));
        Assert.Equal(0.7f, game.World.Audio.MasterVolume, 4);
        Assert.Equal(0.7f, game.Manager().VolumeSlider!.Value, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    public void The_count_up_reaches_the_distance_coins_then_the_bonus_and_only_then_shows_the_buttons(float bonus)
    {
        var game = HighwayKit.OpenRun();
        game.Run(5);
        game.Quiet();
        var m = game.Manager();
        World(game).Destroy(game.Player()!.Object);
        game.Host.Step();
        // One kilometre pays 200 coins, so the count must end at 200 without a bonus and at 250
        // with a bonus of 50. Distance and bonus are both set before GameOver, which starts the
        // count-up.
        game.Run().Distance = 1f;
        m.ExtraCoins = bonus;
        game.Run().GameOver = true;
        // Both flags are sampled on every frame, since the bonus text is hidden again later and an
        // early appearance of the buttons could be missed by a check at the end.
        bool bonusShown = false, buttonsBeforeEnd = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            game.Host.Step();
            bonusShown |= game.Active("bonus text");
            if (game.Active("buttons") && m.Coins < 200 + bonus) buttonsBeforeEnd = true;
        }
        Assert.True(game.Active("game over panel"));
        Assert.False(game.Active("Game UI"));
        Assert.Equal("1.00 KM", game.Text("Distance"));
        Assert.True(game.Active("buttons"));
        Assert.False(buttonsBeforeEnd);
        // The range allows one frame at 200 coins a second, 200 / 60 or about 3.33, so with a
        // bonus of 50 the count ends between 250 and about 253.33.
        Assert.Equal(bonus > 0, bonusShown);
        // The shown count may pass the banked amount by less than one frame's step.
        Assert.InRange(m.Coins, 200 + bonus, 200 + bonus + 200f / 60f + 1e-3f);
        Assert.Equal(((int)m.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("coin text"));
        game.Run(2.2);
        Assert.False(game.Active("bonus text"));
    }

    static Platform.Runtime.World World(TestGame g) => g.World;

    [Fact]
    public void The_options_panel_stops_the_run_while_riding_and_marks_the_steering_mode()
    {
        // A stored 1 goes with the tilt icon and 0 with the touch icon, so the Touch button below
        // must write 0.
        var game = HighwayKit.OpenRun(beforeLoad: g => g.Store.SetInt(Keys.TouchControls, 1));
        game.Run(5);
        game.Click("Options button");
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(game.Active("options panel"));
        Assert.True(game.Active("tilt icon"));
        Assert.False(game.Active("touch icon"));
        // Distance and scroll speed are taken after the time scale reached 0, and 30 further
        // frames must leave both exactly unchanged.
        float d = game.Run().Distance;
        float s = game.Road().ScrollSpeed;
        game.Host.Step(30);
        Assert.Equal(d, game.Run().Distance);
        Assert.Equal(s, game.Road().ScrollSpeed);
        game.Click("Touch button");
        Assert.Equal(0, game.Store.GetInt(Keys.TouchControls));
        Assert.True(game.Active("touch icon"));
        Assert.False(game.Active("tilt icon"));
        game.Click("Close options");
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.Active("Game UI"));
    }

    [Fact]
    public void The_quality_dropdown_names_the_window_levels_and_applies_the_choice_at_once()
    {
        var game = HighwayKit.OpenRun();
        var drop = game.Obj("Quality dropdown").GetComponent<UiDropdown>()!;
        Assert.Equal(game.World.Graphics.LevelCount, drop.Options.Count);
        Assert.Equal(game.World.Graphics.QualityLevel, drop.Value);
        // Setting the value in code takes the same path as a choice by the player: it stores the
        // level, marks it as changed and switches the shadows off in the same call, with no frame
        // stepped in between.
        drop.Value = 0;
        Assert.Equal(0, game.World.Graphics.QualityLevel);
        Assert.Equal(0, game.Store.GetInt(Keys.QualityLevel));
        Assert.Equal(1, game.Store.GetInt(Keys.QualityLevelChanged));
        Assert.False(game.World.Graphics.Shadows);
    }

    [Fact]
    public void Erasing_asks_first_and_once_confirmed_keeps_only_the_volume_of_the_slider()
    {
        var game = HighwayKit.OpenRun(beforeLoad: g =>
        {
            g.Store.SetInt(Keys.Coins, 900);
            g.Store.SetInt(Keys.HighwayCoins, 700);
            g.Store.SetInt(Keys.StuntLevel, 4);
            g.Store.SetInt(Keys.SkipCut, 1);
        });
        game.Run(5);
        game.Click("Options button");
        // Moved away from its starting value so that the last check can tell the slider's volume
        // from a default one.
        game.Manager().VolumeSlider!.Value = 0.4f;
        game.Click("Delete all button");
        Assert.True(game.Active("Delete confirm"));
        Assert.Equal(900, game.Store.GetInt(Keys.Coins));
        game.Click("Delete no");
        Assert.False(game.Active("Delete confirm"));
        Assert.Equal(700, game.Store.GetInt(Keys.HighwayCoins));
        game.Click("Delete all button");
        game.Click("Delete yes");
        Assert.Equal(0, game.Store.GetInt(Keys.Coins));
        Assert.Equal(0, game.Store.GetInt(Keys.HighwayCoins));
        Assert.Equal(0, game.Store.GetInt(Keys.StuntLevel));
        Assert.Equal(0, game.Store.GetInt(Keys.SkipCut));
        Assert.Equal(0.4f, game.Store.GetFloat(Keys.Volume), 4);
    }

    [Fact]
    public void The_camera_toggle_glides_to_the_high_view_and_back_from_it()
    {
        var game = HighwayKit.OpenRun();
        game.Run(5);
        var m = game.Manager();
        var cam = game.Obj("Main Camera").Transform;
        Assert.Equal(m.CameraPosition1, cam.Position);
        m.ChangeCameraPosition();
        // The camera covers ten units a second, so the journey takes its length divided by 10; a
        // length of 20 would need 2 s. The extra 0.1 s lets it arrive exactly.
        game.Run(m.CameraJourneyLength / 10f + 0.1f);
        Assert.Equal(m.CameraPosition2, cam.Position);
        m.ChangeCameraPosition();
        game.Host.Step();
        // One frame at that speed moves about 0.17 units, so staying within 0.5 of the high view
        // proves that the way back is a glide and not a jump.
        Assert.True(Vector3.Distance(cam.Position, m.CameraPosition2) < 0.5f);
        game.Run(m.CameraJourneyLength / 10f + 0.1f);
        Assert.Equal(m.CameraPosition1, cam.Position);
    }

    [Theory]
    [InlineData("Restart button", SceneNames.HighwayDay, Manager.RestartEvent)]
    [InlineData("Leave button", SceneNames.Mode, Manager.LeaveEvent)]
    public void Restart_and_leave_change_scene_ten_seconds_after_the_press(string button, string target, string analyticsEvent)
    {
        var game = HighwayKit.OpenRun();
        game.Run(5);
        game.Quiet();
        World(game).Destroy(game.Player()!.Object);
        game.Run().GameOver = true;
        // With no distance and no bonus there is nothing to count up, so half a second is enough
        // for the buttons to appear and be clicked.
        game.Manager().ExtraCoins = 0;
        game.Run().Distance = 0;
        game.Run(0.5);
        game.Click(button);
        double pressed = game.World.Time.Time;
        Assert.True(game.Active("screen transition"));
        Assert.Contains(Services.Analytics.For(game.World).Sent, e => e.Name == analyticsEvent);
        int loads = game.Loads.Count;
        // At 9.5 s the load must not have happened yet. The remaining wait is then measured on the
        // game clock from the press, with a tolerance for frame steps.
        game.Run(9.5);
        Assert.Equal(loads, game.Loads.Count);
        Assert.True(game.Host.RunUntil(() => game.Loads.Count > loads, 60));
        Assert.Equal(target, game.Loads[^1]);
        Assert.InRange(game.World.Time.Time - pressed, 9.9, 10.2);
    }
}
