/*
 * Rides the highway and menu scenes through a test game to check coin pickup, pausing during the
 * countdown, and the agreement between the key hint and what Enter does. The tests put the game
 * into a known state, send clicks or key presses, let frames run, and read back panels, focus,
 * stored values and hint text. The menu tests share EnterWord, which cuts the promised action out
 * of the hint, so they depend on the hint's exact spacing.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Faults a player met on the highway and the menus, each ridden through the real scenes.</summary>
public class HighwayCoinRowTests
{
    [Theory]
    [InlineData(true)]  // a row down the road, in the player's direction: its coins trail its origin
    [InlineData(false)] // a row turned round: its coins lead
    public void Every_coin_of_a_row_in_the_players_lane_can_be_taken_before_the_row_goes_back_to_the_pool(bool downTheRoad)
    {
        var game = HighwayKit.OpenRun();
        game.Run(4.5);
        game.Quiet();
        game.Host.Step();
        var player = game.Player()!;
        var manager = game.Manager();
        var p = player.Transform.Position;
        // The row shares the player's Z, which puts it in the same lane, 120 m away along -X. A
        // half turn about Y then mirrors its coins to the other side of its origin.
        var row = game.PlacePickup("coins row", new Vector3(p.X - 120, 0, p.Z));
        if (!downTheRoad) row.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI);
        game.Host.Step();
        // The coins are gathered while the row is still active, so their Collected flags can be
        // read from this list after the row has been switched off.
        var coins = new List<Coin>();
        row.GetComponentsInChildren(coins);
        Assert.Equal(Content.Highway.TrafficTemplates.CoinsPerRow, coins.Count);
        float before = manager.ExtraCoins;
        Assert.True(game.Host.RunUntil(() => !row.ActiveSelf, 60 * 30), "the row never passed");
        int taken = 0;
        foreach (var c in coins) if (c.Collected) taken++;
        Assert.Equal(coins.Count, taken);
        Assert.True(manager.ExtraCoins - before >= Content.Highway.TrafficTemplates.CoinsPerRow * Content.Highway.TrafficTemplates.CoinValue);
    }
}

public class HighwayCountdownPauseTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    public void The_options_panel_opens_during_the_countdown_and_holds_it_until_closed(string how)
    {
        var game = HighwayKit.OpenRun();
        game.Run(1);
        var manager = game.Manager();
        // Run with a number lets that many seconds pass, while Run without arguments returns the
        // state of the ride, here asked whether it is counting down.
        Assert.True(game.Run().CountingDown);
        Assert.False(game.Active("Game UI"));
        if (how == "click") game.Click("Options button");
        else
        {
            game.World.Input.KeyEvents.Add(Platform.Input.Key.Escape, true);
            game.World.Input.KeyEvents.Add(Platform.Input.Key.Escape, false);
            game.Host.Step();
        }
        Assert.True(game.Active("options panel"));
        Assert.Equal(0f, game.World.Time.TimeScale);
        float left = manager.CountDownSeconds;
        // Six seconds are more than the countdown has left, as the 3.5 s run further down shows,
        // so an unchanged value means that it really stood still.
        game.Run(6);
        Assert.True(game.Run().CountingDown, "the countdown went on under the options panel");
        Assert.Equal(left, manager.CountDownSeconds);
        Assert.False(game.Active("Game UI"));

        game.Click("Close options");
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(game.Active("options panel"));
        Assert.False(game.Active("Game UI"));
        Assert.True(game.Run().CountingDown);
        game.Run(3.5);
        Assert.False(game.Run().CountingDown);
        Assert.True(game.Active("Game UI"));
        Assert.True(game.Active("Options button"));
    }
}

/// <summary>A key hint never names a key that does something else.</summary>
public class MenuHintTests
{
    static string EnterWord(TestGame game)
    {
        // The hint is read as "Enter", two spaces, the action, then five spaces or the end of the
        // text. "Enter  Play     Esc  Back" gives "Play": the 7 skips "Enter" and its two spaces.
        // A hint without Enter gives an empty string.
        var hint = game.Text("KeysHint");
        int at = hint.IndexOf("Enter  ", StringComparison.Ordinal);
        if (at < 0) return "";
        int end = hint.IndexOf("     ", at, StringComparison.Ordinal);
        return hint[(at + 7)..(end < 0 ? hint.Length : end)];
    }

    [Theory]
    [InlineData(GameModes.Stunt, Keys.PlayLevel)]
    [InlineData(GameModes.Race, Keys.Levels)]
    public void On_the_level_screen_Enter_rides_the_level_the_focus_ring_is_on_as_the_hint_says(int mode, string stored)
    {
        var game = ScreenTestKit.Open(SceneNames.Level, g => { g.Store.SetInt(Keys.Mode, mode); g.Store.SetInt(stored, 0); });
        game.Host.Step();
        Assert.Equal("Ride", EnterWord(game));
        Assert.Equal(mode == GameModes.Stunt ? "StuntLevel1" : "RaceLevel1", game.FocusedName());
        // The stored level is changed behind the screen's back while the focus stays on level 1.
        // Enter has to write 0 again, which shows that it follows the focus and not the stored
        // value.
        game.Store.SetInt(stored, 7);
        game.Press(Platform.Input.Key.Enter);
        Assert.True(game.Active("Loading"), "Enter did nothing with the hint saying Enter Ride");
        Assert.Equal(0, game.Store.GetInt(stored));
    }

    [Fact]
    public void Back_from_settings_with_the_mouse_Enter_plays_as_the_hint_says()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        game.Click("SettingsButton");
        Assert.True(game.Active("SettingsPanel"));
        game.Click("SettingsBack");
        // After a mouse click the focus does not stay on the gear as it does after key presses, so
        // here Enter means Play; the step lets the hint catch up.
        game.Host.Step();
        Assert.Equal("Play", EnterWord(game));
        game.Press(Platform.Input.Key.Enter);
        Assert.False(game.Active("SettingsPanel"));
        Assert.True(game.Active("Loading"));
    }

    [Fact]
    public void Back_from_settings_on_the_keys_the_focus_is_on_the_gear_and_the_hint_says_Enter_opens_settings()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        foreach (var k in new[] { Platform.Input.Key.Down, Platform.Input.Key.Down, Platform.Input.Key.Right }) game.Press(k);
        Assert.Equal("SettingsButton", game.FocusedName());
        Assert.Equal("Settings", EnterWord(game));
        game.Press(Platform.Input.Key.Enter);
        Assert.True(game.Active("SettingsPanel"));
        game.Press(Platform.Input.Key.Escape);
        Assert.False(game.Active("SettingsPanel"));
        Assert.Equal("SettingsButton", game.FocusedName());
        Assert.Equal("Settings", EnterWord(game));
        game.Press(Platform.Input.Key.Enter);
        Assert.True(game.Active("SettingsPanel"));
        Assert.False(game.Active("Loading"));
    }

    [Fact]
    public void On_a_question_the_hint_offers_no_Enter_and_Enter_answers_nothing()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        game.Click("ExitButton");
        game.Host.Step();
        Assert.Equal("", EnterWord(game));
        game.Press(Platform.Input.Key.Enter);
        Assert.True(game.Active("ExitPanel"));
        Assert.False(game.Active("Loading"));
    }
}
