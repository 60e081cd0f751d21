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

    /// <summary>The race the scene's builder made.</summary>
    public static RaceSession Session(this TestGame game) => RaceSession.Of(game.World.ActiveScene) ?? throw new Xunit.Sdk.XunitException("no race in " + game.World.ActiveScene.Name);

    public static RaceDirector Race(this TestGame game) => game.Session().Director ?? throw new Xunit.Sdk.XunitException("no race");

    public static RaceGameManager RaceManager(this TestGame game) => game.Session().Controller ?? throw new Xunit.Sdk.XunitException("no race controller");

    public static RaceInterface RaceScreen(this TestGame game) => game.Session().Screen ?? throw new Xunit.Sdk.XunitException("no race interface");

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
