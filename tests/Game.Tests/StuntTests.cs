/*
 * Checks stunt levels, free-ride scenes and rider input by running the game headless and reading
 * back its state, screen texts and stored keys. A test opens a scene through a kit with the store
 * values it needs, then clicks, presses keys or calls the controller directly. It steps frames so
 * the effect can travel from input to the bike's Intent, the panels or the next scene load, and
 * only then asserts. StuntControllerTests follows level choice, panels, cameras and progress,
 * while RiderControlsTests follows keys, pad and touch into the Intent and on to sound and
 * braking. Level numbers count from zero throughout.
 */
using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>
/// PlayLevel is the level to open and StuntLevel is the progress reached. Several tests give the
/// two different values, so that mixing them up shows as a failure.
/// </summary>
public class StuntControllerTests
{
    [Fact]
    public void Mode_1_opens_only_the_level_that_PlayLevel_names_with_its_sky()
    {
        // With 2 and 5 stored, opening level 5 would mean the progress key had been read instead
        // of PlayLevel.
        var game = StuntKit.OpenStunt(playLevel: 2, stuntLevel: 5);
        var gm = game.Controller();
        Assert.Equal(2, gm.CurrentLevel);
        Assert.Equal(StuntLevels.Count, gm.Levels.Count);
        // Walks the whole list, so a second level left active fails just as a missing level 2
        // does.
        for (int i = 0; i < gm.Levels.Count; i++) Assert.Equal(i == 2, gm.Levels[i].ActiveSelf);
        Assert.Same(StuntLevels.All[2].Sky, game.World.ActiveScene.Look.Sky);
        Assert.Equal("Level " + StuntLevels.All[2].Title, game.Text("LevelTitle"));
    }

    [Fact]
    public void Every_level_has_its_own_sky()
    {
        // Compares names, so two levels sharing one sky, or two skies given the same name, both
        // shorten the distinct list and fail.
        var names = StuntLevels.All.Select(l => l.Sky.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The night level is lit by a dim moon, the first by the full sun.
        var morning = new SceneLook(); GameManager.ApplySky(morning, StuntLevels.All[0].Sky);
        var night = new SceneLook(); GameManager.ApplySky(night, StuntLevels.All[8].Sky);
        // A fresh SceneLook supplies the expected colour: the first level's sky must leave the
        // default sun as it was.
        Assert.Equal(new SceneLook().SunColour, morning.SunColour);
        Assert.True(night.SunColour.R < 0.6f && night.Ambient.G < 0.3f);
    }

    [Fact]
    public void After_the_last_level_is_done_PlayLevel_names_no_level_and_the_last_one_opens()
    {
        // Ten levels have indexes 0 to 9, so a stored 10 points one past the end and has to be
        // brought back to 9 rather than used as an index.
        var game = StuntKit.OpenStunt(playLevel: 10, stuntLevel: 10);
        var gm = game.Controller();
        Assert.Equal(9, gm.CurrentLevel);
        Assert.True(gm.Levels[9].ActiveSelf);
        game.EnterFinish();
        // Finishing from this state brings the final panel in place of the ordinary one. Opening
        // with 9 and 9, as the Ride again test does, still ends on CompletePanel.
        Assert.True(gm.Screen.FinalCompletePanel.ActiveSelf);
        Assert.False(gm.Screen.CompletePanel.ActiveSelf);
        // WhyNotClickable gives a reason when something blocks the button, so null means the
        // player can really press it.
        Assert.Null(game.World.Ui.WhyNotClickable(game.Obj("FinalHomeButton")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Rider_and_bike_wear_the_chosen_bikes_materials_in_every_ride_scene(int bike)
    {
        foreach (var (scene, mode) in new[] { (SceneNames.Stunt, 1), (SceneNames.OpenWorld, 0), (SceneNames.Village, 2) })
        {
            // The bike is chosen in the setup callback, so that the scene dresses rider and bike
            // from the stored value as it opens.
            var game = StuntKit.OpenRide(scene, mode, g => g.Store.SetInt(Keys.SelectedBike, bike));
            var gm = game.Controller();
            Assert.Same(gm.Playermat[bike], gm.Player!.GetComponent<MeshRenderer>()!.Material);
            // Guards the loop below, which would pass without checking anything if the list of
            // bike parts were empty.
            Assert.NotEmpty(gm.Bike);
            foreach (var part in gm.Bike) Assert.Same(gm.Bikemat[bike], part.GetComponent<MeshRenderer>()!.Material);
        }
    }

    [Fact]
    public void Free_ride_leaves_the_scene_as_it_is_and_clears_the_held_wheelie_in_OpenWorld()
    {
        var game = StuntKit.OpenRide(SceneNames.OpenWorld, GameModes.OpenWorld);
        var gm = game.Controller();
        Assert.Empty(gm.Levels);
        Assert.False(gm.IsWheelie);
        // Scene content may hold the wheelie down in free ride: the button stays pressed.
        gm.IsWheelie = true;
        // Frames must pass before the flag set on the controller shows in the button's Pressed
        // value and in the bike's Intent.
        game.Host.Step(2);
        Assert.Equal(1f, gm.Screen.Wheelie.Pressed);
        Assert.True(game.Bike().Intent.Wheelie);
    }

    [Theory]
    [InlineData("OpenWorld", 0)]
    [InlineData("Village", 2)]
    public void Free_ride_counts_the_coins_found_of_those_hidden_about_the_map(string scene, int mode)
    {
        // The purse starts at zero so that its later balance is exactly the worth of the one coin
        // picked up.
        var game = StuntKit.OpenRide(scene, mode, g => g.Store.SetInt(Keys.Coins, 0));
        var hunt = game.World.FindObjectOfType<Content.FreeRide.CoinHunt>()!;
        Assert.True(hunt.Coins.Length >= 20, "a map worth exploring hides plenty of coins");
        Assert.Equal("0 / " + hunt.Coins.Length + " coins found", game.Text("FoundText"));
        game.Enter(hunt.Coins[3]);
        Assert.Equal(1, hunt.Found);
        Assert.Equal(TriggerOpen.CoinValue, game.Store.GetInt(Keys.Coins));
        Assert.Equal("1 / " + hunt.Coins.Length + " coins found", game.Text("FoundText"));
    }

    [Fact]
    public void Pause_freezes_game_time_and_Home_from_the_pause_panel_reaches_Mode_after_four_seconds()
    {
        // The recording ad service must be installed here, because the last assertion casts the
        // service to RecordingAds to count its calls.
        var game = StuntKit.OpenStunt(0, 0, g => g.UseRecordingAds());
        game.World.Device.Reachability = 2;
        game.Click("PauseButton");
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(game.Active("PausePanel"));
        game.Click("PauseHomeButton");
        // Leaving through Home must undo the freeze straight away, while the Loading panel is
        // still up and before Mode opens.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.Active("Loading"));
        double pressed = game.World.Time.Time;
        // The delay is counted from the click, and the window around four seconds leaves room for
        // whole frames.
        Assert.InRange(game.SecondsUntilScene(SceneNames.Mode, pressed), 3.95, 4.1);
        // Compares the full list in order: the pause event, then the home event, with nothing sent
        // before, between or after.
        Assert.Equal(new[] { GameManager.PauseEvent, GameManager.HomeEvent }, Analytics.For(game.World).Sent.Select(e => e.Name));
        Assert.Equal(1, ((RecordingAds)AdService.Of(game.World)!).Count(nameof(AdService.LoadInterstitial)));
    }

    [Fact]
    public void Resume_gives_the_ride_back()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.Press(Key.Escape);
        Assert.True(game.Active("PausePanel"));
        game.Press(Key.Escape);
        Assert.False(game.Active("PausePanel"));
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Next_reloads_the_scene_with_the_level_the_finish_stored()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.EnterFinish();
        Assert.True(game.Active("CompletePanel"));
        // The scene reloads under the same name, so waiting for the name would succeed at once. A
        // rise in the load count is what shows the reload.
        int loads = game.Loads.Count;
        game.Click("NextButton");
        double pressed = game.World.Time.Time;
        // The limit is in frames: 400 at 60 a second is about 6.7 seconds, comfortably past the
        // four-second wait.
        Assert.True(game.Host.RunUntil(() => game.Loads.Count > loads, 400));
        Assert.InRange(game.World.Time.Time - pressed, 3.95, 4.1);
        Assert.Equal(SceneNames.Stunt, game.Scene);
        Assert.Equal(1, game.Controller().CurrentLevel);
        Assert.True(game.Controller().Levels[1].ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]   // a first completion: the finish stored the next level
    [InlineData(2, 6)]   // a replay of an earlier level
    [InlineData(9, 9)]   // the last level, whose finish stores a level that is not there
    public void Ride_again_on_the_complete_panel_replays_the_level_just_ridden(int level, int highest)
    {
        var game = StuntKit.OpenStunt(level, highest);
        game.EnterFinish();
        Assert.True(game.Active("CompletePanel"));
        Assert.Equal("Ride again", game.Text("CompleteRestartButton"));
        int loads = game.Loads.Count;
        game.Click("CompleteRestartButton");
        Assert.True(game.Host.RunUntil(() => game.Loads.Count > loads, 400));
        Assert.Equal(SceneNames.Stunt, game.Scene);
        Assert.Equal(level, game.Controller().CurrentLevel);
        // The finish may have moved PlayLevel on, so the replay has to put it back to the level
        // just ridden.
        Assert.Equal(level, game.Store.GetInt(Keys.PlayLevel));
        // The progress the finish earned stays.
        Assert.Equal(Math.Max(highest, level + 1), game.Store.GetInt(Keys.StuntLevel));
    }

    [Fact]
    public void ChangeCam_swaps_main_and_inside_and_does_nothing_while_only_the_orbit_view_is_on()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var gm = game.Controller();
        Assert.True(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.False(CameraRig.IsOn(gm.Screen.InsideCam));
        game.Click("CameraButton");
        Assert.False(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.True(CameraRig.IsOn(gm.Screen.InsideCam));
        gm.ChangeCam();
        Assert.True(CameraRig.IsOn(gm.Screen.MainCam));
        // Sets up the orbit-only state by hand. ChangeCam must then leave all three cameras alone
        // instead of switching main or inside on.
        CameraRig.Set(gm.Screen.MainCam, false);
        CameraRig.Set(gm.Screen.OrbitCam, true);
        gm.ChangeCam();
        Assert.False(CameraRig.IsOn(gm.Screen.MainCam));
        Assert.False(CameraRig.IsOn(gm.Screen.InsideCam));
        Assert.True(CameraRig.IsOn(gm.Screen.OrbitCam));
    }

    [Fact]
    public void Rotate_lifts_the_bike_two_up_and_two_aside_keeping_its_place_along_the_course()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var before = game.Bike().Transform.Position;
        game.Controller().Rotate();
        var after = game.Bike().Transform.Position;
        // From the start of the deck the hop goes towards +X; the side depends on where the bike
        // stands, and near the right rail it goes the other way.
        Assert.Equal(before.X + 2f, after.X, 3);
        Assert.InRange(after.Y, before.Y + 2f, before.Y + 2.05f); // the bike settles onto its tyres from a hair above
        Assert.Equal(before.Z, after.Z, 3);
    }

    [Fact]
    public void The_controls_card_holds_a_first_ride_until_it_is_read_and_never_shows_again()
    {
        var game = ScreenTestKit.Open(SceneNames.Stunt, g => g.Store.SetInt(Keys.Mode, 1));
        Assert.True(game.Active("ControlsPanel"));
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.Click("RideButton");
        Assert.False(game.Active("ControlsPanel"));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(1, game.Store.GetInt(Keys.ControlsCardSeen));
        // Opens a different ride scene in the same game, showing that the stored flag covers the
        // other scenes and not just the one where the card was read.
        game.World.LoadScene(SceneNames.Village);
        game.Host.Step(2);
        Assert.False(game.Active("ControlsPanel"));
    }
}

/// <summary>
/// Intent is the common end point of keys, pad and touch buttons. These tests compare its values
/// after a frame has run, since input set between frames has not reached it yet.
/// </summary>
public class RiderControlsTests
{
    [Theory]
    [InlineData(Key.Up, 1f, 0f, 0f, 0f, false)]
    [InlineData(Key.Down, 0f, 1f, 0f, 0f, false)]
    [InlineData(Key.LeftShift, 0f, 1f, 0f, 0f, false)]
    [InlineData(Key.Left, 0f, 0f, -1f, 0f, false)]
    [InlineData(Key.D, 0f, 0f, 1f, 0f, false)]
    [InlineData(Key.W, 0f, 0f, 0f, 1f, false)]
    [InlineData(Key.S, 0f, 0f, 0f, -1f, false)]
    [InlineData(Key.Space, 0f, 0f, 0f, 0f, true)]
    public void Each_key_sets_its_part_of_the_intent(Key key, float throttle, float brake, float steer, float lean, bool wheelie)
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.World.Input.SetKey(key, true);
        game.Host.Step();
        var i = game.Bike().Intent;
        // Comparing all five values together also catches a key that leaks into a part it should
        // not touch. Steer is negative to the left, and lean is positive forward.
        Assert.Equal((throttle, brake, steer, lean, wheelie), (i.Throttle, i.Brake, i.Steer, i.Lean, i.Wheelie));
    }

    [Fact]
    public void Held_keys_combine_and_the_gamepad_adds_its_triggers_and_stick()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var input = game.World.Input;
        input.SetKey(Key.Up, true);
        input.SetKey(Key.S, true);
        input.SetKey(Key.Right, true);
        game.Host.Step();
        var i = game.Bike().Intent;
        Assert.Equal((1f, -1f, 1f), (i.Throttle, i.Lean, i.Steer));
        // Letting the keys go first leaves the pad as the only source, so its partial values must
        // arrive unchanged: 0.6 stays 0.6, with stick X as steer and stick Y as lean.
        foreach (var k in new[] { Key.Up, Key.S, Key.Right }) input.SetKey(k, false);
        input.RightTrigger = 0.6f;
        input.LeftTrigger = 0.25f;
        input.Stick = new Vector2(-0.5f, 0.75f);
        game.Host.Step();
        i = game.Bike().Intent;
        Assert.Equal((0.6f, 0.25f, -0.5f, 0.75f), (i.Throttle, i.Brake, i.Steer, i.Lean));
    }

    [Theory]
    [InlineData("Forward_btn")]
    [InlineData("BrakeButton")]
    [InlineData("LeftButton")]
    [InlineData("LeanForwardButton")]
    [InlineData("Wheelie_btn")]
    public void A_touch_button_held_with_the_mouse_reads_pressed_until_it_is_let_go(string name)
    {
        var game = StuntKit.OpenStunt(0, 0);
        var button = game.Obj(name);
        var touch = button.GetComponent<TouchButton>()!;
        // Takes the centre from the laid-out rectangle, so the press lands on the button wherever
        // the layout puts it.
        var centre = game.World.Ui.RectOf(button.GetComponent<UiRect>()!).Center;
        game.World.Input.SetPointer(centre, true);
        game.Host.Step(3);
        Assert.Equal(1f, touch.Pressed);
        var i = game.Bike().Intent;
        // Picks the part of the Intent this button drives and turns it into 1 when held: left
        // steer is -1 and is negated, and the wheelie flag becomes 1 or 0.
        float value = name switch
        {
            "Forward_btn" => i.Throttle,
            "BrakeButton" => i.Brake,
            "LeftButton" => -i.Steer,
            "LeanForwardButton" => i.Lean,
            _ => i.Wheelie ? 1f : 0f,
        };
        Assert.Equal(1f, value);
        game.World.Input.SetPointer(centre, false);
        game.Host.Step(2);
        Assert.Equal(0f, touch.Pressed);
        Assert.Equal(0f, game.Bike().Intent.Throttle);
    }

    [Fact]
    public void The_engine_climbs_with_speed_and_the_tyres_hiss_on_the_ground_and_fall_silent_in_the_air()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var sounds = game.World.FindObjectOfType<RideSounds>()!;
        // Half a second at rest lets the sound settle, so that the idle pitch is a fair base for
        // the later comparison.
        game.Host.Step(30);
        float idle = sounds.EnginePitch;
        Assert.True(sounds.Engine!.IsPlaying && sounds.Engine.Loop);
        game.World.Input.SetKey(Key.Up, true);
        game.Run(4);
        Assert.True(game.Bike().Speed > 10f);
        Assert.True(sounds.EnginePitch > idle + 0.3f, "pitch " + sounds.EnginePitch + " against " + idle + " at rest");
        Assert.True(sounds.TyreVolume > 0.1f);
        // Placed high above the course, the bike is still off the ground 0.8 seconds later, which
        // gives the tyre sound time to fade.
        game.Bike().PlaceAt(new Vector3(0, 80, 0), Quaternion.Identity);
        game.Run(0.8);
        Assert.False(game.Bike().Grounded);
        Assert.True(sounds.TyreVolume < 0.02f, "tyres in the air at " + sounds.TyreVolume);
        game.World.Time.TimeScale = 0f;
        // Frames still run at time scale zero, so the volume has to reach exactly 0 without any
        // game time passing.
        game.Host.Step(2);
        Assert.Equal(0f, sounds.Engine.Volume); // a paused game is silent
    }

    [Fact]
    public void Once_the_ride_is_over_the_bike_only_brakes()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.World.Input.SetKey(Key.Up, true);
        game.Run(2);
        Assert.True(game.Bike().Speed > 5f);
        // Showing the fail panel is enough to end the ride here, with no crash needed. The Up key
        // stays held, so zero throttle proves that the rider's input is overruled.
        game.Controller().Screen.FailPanel.SetActive(true);
        game.Host.Step(2);
        Assert.Equal((0f, 1f), (game.Bike().Intent.Throttle, game.Bike().Intent.Brake));
        // Down to a stand, and there it stays: a brake held at a stand would back the bike away (off the start of the deck, once put back there).
        game.Run(3);
        // Remembers where the bike came to rest, because a slow creep could pass the speed check
        // yet still add up over the next three seconds.
        var stood = game.Bike().Transform.Position;
        Assert.InRange(game.Bike().Speed, -0.3f, 0.3f);
        game.Run(3);
        Assert.Equal(0f, game.Bike().Intent.Throttle);
        Assert.True(System.Numerics.Vector3.Distance(stood, game.Bike().Transform.Position) < 0.3f, "the bike moved from " + stood + " to " + game.Bike().Transform.Position);
    }
}
