using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>A tap whose press and release both arrive between two frames, on the real screens.</summary>
public class QuickClickTests
{
    /// <summary>Press and release queued together, as a touchpad tap sends them, then one frame.</summary>
    static void Tap(TestGame game, string name)
    {
        var target = game.World.FindAny(name);
        Assert.True(target != null && target.ActiveInHierarchy, name + " is not on screen");
        var button = target!.GetComponent<UiButton>()!;
        Assert.Null(game.World.Ui.WhyNotClickable(target));
        int clicks = button.Clicks;
        var input = game.World.Input;
        input.MovePointer(game.World.Ui.RectOf(target.GetComponent<UiRect>()!).Center);
        input.PointerButtons.Add(true);
        input.PointerButtons.Add(false);
        game.Host.Step();
        Assert.Equal(clicks + 1, button.Clicks);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click_on_every_screen_on_the_way_to_a_race()
    {
        var game = new TestGame().Boot();
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 12));
        game.Run(1);
        Tap(game, "SkipButton");
        Assert.True(game.RunUntilScene(SceneNames.Menu, 12));
        game.Run(0.5);
        Tap(game, "ExitButton");
        Tap(game, "NoButton");
        Tap(game, "PlayButton");
        Assert.True(game.RunUntilScene(SceneNames.Mode, 12));
        game.Run(0.5);
        Tap(game, "RaceButton");
        Assert.Equal(3, game.Store.GetInt("Mode"));
        Assert.True(game.RunUntilScene(SceneNames.Player, 12));
        game.Run(0.5);
        Tap(game, "NextButton");
        game.Run(0.2);
        Tap(game, "PrevButton");
        game.Run(0.2);
        Tap(game, "SelectButton");
        Assert.True(game.RunUntilScene(SceneNames.Level, 12));
    }

    /// <summary>Press and release of a key queued together, as a quick tap on a slow frame sends them.</summary>
    static void TapKey(TestGame game, Platform.Input.Key key)
    {
        game.World.Input.KeyEvents.Add(key, true);
        game.World.Input.KeyEvents.Add(key, false);
    }

    [Fact]
    public void A_key_tap_between_two_frames_is_one_step_and_eight_taps_at_once_are_eight_steps_on_the_bike_screen()
    {
        var game = ScreenTestKit.Open(SceneNames.Player, g => g.Store.SetInt(Keys.UnlockBikes, Content.BikeCatalogue.Count - 1));
        game.Run(0.5);
        var screen = game.World.FindObjectOfType<Vehicles.PlayerSelect>()!;
        Assert.Equal(0, screen.CurrentBike);
        TapKey(game, Platform.Input.Key.Right);
        game.Host.Step();
        Assert.Equal(1, screen.CurrentBike);
        Assert.False(game.World.Input.IsHeld(Platform.Input.Key.Right));
        TapKey(game, Platform.Input.Key.Left);
        game.Host.Step();
        Assert.Equal(0, screen.CurrentBike);

        // Seven Rights and a Left sent back to back, all before one frame: every one is a step, in order.
        for (int i = 0; i < 7; i++) TapKey(game, Platform.Input.Key.Right);
        TapKey(game, Platform.Input.Key.Left);
        game.Run(0.5);
        Assert.Equal(Content.BikeCatalogue.Count - 2, screen.CurrentBike);
        Assert.Equal(Content.BikeCatalogue.All[screen.CurrentBike].Name, game.Text("BikeName"));
        TapKey(game, Platform.Input.Key.Enter);
        game.Host.Step();
        Assert.Equal(Content.BikeCatalogue.Count - 2, game.Store.GetInt(Keys.SelectedBike));
    }
}
