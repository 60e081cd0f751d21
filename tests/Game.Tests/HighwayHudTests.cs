/*
 * Drives a headless game to check how the run's manager holds on to its display parts. One test
 * renames two parts during the load and then ends the run, and the other registers a scene whose
 * build must fail with an error naming the part.
 */
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The run manager works with the parts its scene's builder made, not with names it looks up.</summary>
public class HighwayHudTests
{
    [Fact]
    public void Parts_renamed_after_the_build_still_do_their_job()
    {
        // The hook is attached before the load and filters on the scene name, so loads of other
        // scenes pass through untouched.
        var game = HighwayKit.OpenRun(beforeLoad: g => g.World.SceneLoaded += s =>
        {
            if (s.Name != SceneNames.HighwayDay) return;
            s.FindAny("game over panel")!.Name = "crash screen";
            s.FindAny("Distance")!.Name = "crash distance";
        });
        var hud = game.Manager().Hud!;
        Assert.Equal("crash screen", hud.GameOverPanel.Name);
        game.Run(5);
        game.Quiet();
        World(game).Destroy(game.Player()!.Object);
        game.Host.Step();
        game.Run().Distance = 2f;
        game.Run().GameOver = true;
        game.Host.Step(3);

        Assert.True(hud.GameOverPanel.ActiveSelf);
        Assert.Equal("2.00 KM", hud.GameOverDistance.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
        Assert.False(hud.GameUI.ActiveSelf);
    }

    [Fact]
    public void A_part_the_builder_cannot_make_fails_the_scene_build_and_says_which()
    {
        var game = new TestGame().Boot();
        game.World.Scenes.Register("Broken run", s =>
        {
            var timer = s.CreateObject("Ad option timer"); // no image on it
            // The object was made without an image, so this request fails the build, and the
            // message surfaces in the log after the next step.
            HighwayHud.Part<UiImage>(timer);
        });
        game.World.LoadScene("Broken run");
        game.Host.Step();
        Assert.Contains("scene Broken run failed to build: the highway display part \"Ad option timer\" has no UiImage", game.Log.Errors);
    }

    static Platform.Runtime.World World(TestGame g) => g.World;
}
