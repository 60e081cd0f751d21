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
}
