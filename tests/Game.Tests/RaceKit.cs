using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;

namespace Dustline.Game.Tests;

/// <summary>Opens race levels as a returning player and rides them.</summary>
static class RaceKit
{
    public static TestGame OpenRace(int level, Action<TestGame>? set = null) =>
        ScreenTestKit.Open(SceneNames.Race, g =>
        {
            g.Store.SetInt(Keys.Mode, GameModes.Race);
            g.Store.SetInt(Keys.Levels, level);
            set?.Invoke(g);
        });

    public static RaceDirector Race(this TestGame game) => RaceDirector.Instance ?? throw new Xunit.Sdk.XunitException("no race");

    public static RaceGameManager RaceManager(this TestGame game) => RaceGameManager.instance ?? throw new Xunit.Sdk.XunitException("no race controller");

    public static RaceRider PlayerRider(this TestGame game) => game.Race().Player ?? throw new Xunit.Sdk.XunitException("no player");

    /// <summary>Lets the computer rider ride the player's bike.</summary>
    public static void Autopilot(this TestGame game, bool on)
    {
        var why = Levels.Autopilot.Switch(game.World, on);
        if (why != null) throw new Xunit.Sdk.XunitException(why);
    }

    /// <summary>Runs until the condition holds; false after the game seconds.</summary>
    public static bool RunUntil(this TestGame game, Func<bool> done, double seconds) =>
        game.Host.RunUntil(done, (int)(seconds * 60) + 2);
}
