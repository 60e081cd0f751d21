using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>
/// No ad the player sees covers a control the player can press at that moment: on each screen and
/// panel, with every banner, rectangle and promotion strip the screen shows.
/// </summary>
public class AdCoverageTests
{
    public static TheoryData<string, string, string?> Screens => new()
    {
        { SceneNames.Menu, "", null },
        { SceneNames.Menu, "settings", null },
        { SceneNames.Mode, "", null },
        { SceneNames.Player, "", null },
        { SceneNames.Level, "", null },
        { SceneNames.Stunt, "", null },
        { SceneNames.Stunt, "pause", null },
        { SceneNames.Stunt, "pause+settings", null },
        { SceneNames.Stunt, "panel", "CompletePanel" },
        { SceneNames.Stunt, "panel", "FailPanel" },
        { SceneNames.Race, "pause", null },
        { SceneNames.Race, "panel", "LevelCompletePanel" },
        { SceneNames.Race, "panel", "FailPanel" },
        { SceneNames.OpenWorld, "pause", null },
        { SceneNames.Village, "", null },
        { SceneNames.Village, "pause+settings", null },
        { SceneNames.HighwayDay, "options", null },
        { SceneNames.HighwayDay, "panel", "game over panel" },
        { SceneNames.Garage, "", null },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_shown_ad_covers_a_control_that_can_be_pressed(string scene, string state, string? panel)
    {
        var game = AdKit.Live();
        game.Store.SetInt(Keys.ControlsCardSeen, 1); // a player past the first ride's controls card
        game.World.LoadScene(scene);
        game.Host.Step(2);
        Assert.Equal(scene, game.Scene);
        // Every slot the screen asked for loads, and shows as the screen shows it.
        for (int i = 0; i < 3; i++) { game.AdFill.FillAllAds(); game.Run(5); }

        if (state.StartsWith("pause")) game.Click(scene == SceneNames.HighwayDay ? "Options button" : "PauseButton");
        if (state == "options") game.Click("Options button");
        if (state == "settings" || state.EndsWith("+settings")) game.Click("SettingsButton");
        if (panel != null) game.Obj(panel).SetActive(true);
        game.AdFill.FillAllAds();
        game.Host.Step(3);

        var ads = ShownAds(game);
        if (state.Contains("settings")) Assert.Empty(ads); // the settings screen puts every ad away
        else if (state == "pause" || state == "panel") Assert.NotEmpty(ads); // the panels' rectangles are there to be judged
        Assert.Empty(Covered(game, ads));
    }

    /// <summary>What of the ad layer is drawn now: banners, rectangles and promotion strips.</summary>
    static List<(string Name, Rect Rect)> ShownAds(TestGame game)
    {
        var layer = game.Obj("BannerLayer");
        var shown = new List<(string, Rect)>();
        foreach (var item in game.World.Ui.BuildDrawList())
            if (item.Alpha > 0.01f && item.Object.Transform.Parent?.Object == layer) shown.Add((item.Object.Name, item.Rect));
        return shown;
    }

    /// <summary>Each control a click could reach now (ads aside) that an ad is drawn over.</summary>
    static List<string> Covered(TestGame game, List<(string Name, Rect Rect)> ads)
    {
        var ui = game.World.Ui;
        var adCanvas = game.Obj("AdCanvas");
        var covered = new List<string>();
        foreach (var item in ui.BuildDrawList().ToArray())
        {
            var o = item.Object;
            if (o.GetComponent<UiButton>() is not { } button || !button.Interactable || !item.Interactive || item.Alpha <= 0.01f) continue;
            if (Under(o, adCanvas)) continue; // an ad's own button
            var (hit, _) = ui.HitTest(item.Rect.Center);
            bool reached = hit != null && (hit == o || Under(hit, o));
            bool underAd = hit != null && Under(hit, adCanvas);
            if (!reached && !underAd) continue; // something of the game's own is in front of it: not pressable now
            foreach (var (name, rect) in ads)
                if (Overlap(rect, item.Rect)) covered.Add(o.Name + " under " + name);
        }
        return covered;
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t.Object == root) return true;
        return false;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
}

/// <summary>A panel over play (pause, complete, fail) puts the riding HUD away: nothing of it shows through.</summary>
public class HudUnderPanelTests
{
    [Theory]
    [InlineData(SceneNames.Stunt, "PausePanel")]
    [InlineData(SceneNames.Stunt, "CompletePanel")]
    [InlineData(SceneNames.Stunt, "FailPanel")]
    [InlineData(SceneNames.Race, "PausePanel")]
    [InlineData(SceneNames.Race, "LevelCompletePanel")]
    [InlineData(SceneNames.Village, "PausePanel")]
    public void Nothing_of_the_riding_hud_is_drawn_while_a_panel_covers_play(string scene, string panel)
    {
        var game = ScreenTestKit.Open(scene, g => g.Store.SetInt(Keys.ControlsCardSeen, 1));
        Assert.True(HudDrawn(game) > 0);
        game.Obj(panel).SetActive(true);
        game.Host.Step();
        Assert.Equal(0, HudDrawn(game));
        game.Obj(panel).SetActive(false);
        game.Host.Step();
        Assert.True(HudDrawn(game) > 0);
    }

    /// <summary>How many of the HUD's elements are drawn visibly now.</summary>
    static int HudDrawn(TestGame game)
    {
        var hud = game.Obj("Hud");
        int n = 0;
        foreach (var item in game.World.Ui.BuildDrawList())
        {
            if (item.Alpha <= 0.01f) continue;
            for (var t = item.Object.Transform; t != null; t = t.Parent)
                if (t.Object == hud) { n++; break; }
        }
        return n;
    }
}
