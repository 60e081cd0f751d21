/*
 * Runs one test per entry of a table of screens, first on the parts the real builder made and then
 * on damaged copies of them. The real screen is opened, its parts are checked for completeness and
 * for the scene they belong to, and LeftOut then derives copies with one gap each by reflection.
 * Each copy is handed to a fresh controller in a small scene of its own, and the test looks in the
 * game's log for the exact error of that scene. The game stays the same throughout, so its log
 * must be empty before the first damaged scene is loaded.
 */
using System.Reflection;
using Dustline.Game.Ads;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>
/// The screen controllers work with the parts their scene's builder handed over, not with names they
/// look up: every real builder hands over every part, made in its own scene, and a builder that leaves
/// one out fails the scene build with a logged error that names the part.
/// </summary>
public sealed class ScreenPartsTests
{
    /// <summary>A screen: how to open it, where its parts are held, and how a builder hands parts to its controller.</summary>
    sealed record Screen(Func<TestGame> Open, Func<TestGame, ScreenParts> PartsOf, Action<Scene, ScreenParts> HandOver, bool Persistent = false);

    /// <summary>
    /// The delegates run only when a test calls them, so building the table starts no game.
    /// HandOver casts to the concrete parts type, so PartsOf in the same entry must return that
    /// type. Persistent marks parts whose objects live in the persistent scene rather than the
    /// active one.
    /// </summary>
    static readonly Dictionary<string, Screen> Screens = new()
    {
        ["stunt"] = new(() => StuntKit.OpenStunt(0, 0), g => g.Controller().Screen,
            (s, p) => s.CreateObject("GameManager").AddComponent<GameManager>().Screen = (RideScreen)p),
        ["free ride"] = new(() => StuntKit.OpenRide(SceneNames.OpenWorld, GameModes.OpenWorld), g => g.Controller().Screen,
            (s, p) => s.CreateObject("GameManager").AddComponent<GameManager>().Screen = (RideScreen)p),
        ["video bonus"] = new(() => StuntKit.OpenStunt(0, 0), g => g.Controller().Screen.CompletePanel.GetComponentInChildren<GiveRewardvideoAd>(includeInactive: true)!.Parts,
            (s, p) => s.CreateObject("VideoBonus").AddComponent<GiveRewardvideoAd>(v => v.Parts = (VideoBonusParts)p)),
        ["ad overlay"] = new(() => ScreenTestKit.Open(SceneNames.Menu), g => g.World.FindObjectOfType<AdScreens>()!.Parts,
            (s, p) => s.CreateObject("Ads").AddComponent<AdScreens>().Parts = (AdOverlayParts)p, Persistent: true),
        ["highway"] = new(() => HighwayKit.OpenRun(), g => g.Manager().Hud!,
            (s, p) => s.CreateObject("Manager").AddComponent<Highway.Manager>().Hud = (Highway.HighwayHud)p),
        ["garage"] = new(() => ScreenTestKit.Open(SceneNames.Garage), g => g.World.FindObjectOfType<GarageScreen>()!.Parts!,
            (s, p) => s.CreateObject("Garage").AddComponent<GarageScreen>().Parts = (GarageParts)p),
        ["race"] = new(() => RaceKit.OpenRace(0), g => g.Session().Display,
            (s, p) => { var race = new RaceSession(); s.Provide(race); race.Display = (RaceDisplay)p; }),
        ["race HUD"] = new(() => RaceKit.OpenRace(0), g => g.Race().Hud,
            (s, p) => s.CreateObject("Race").AddComponent<RaceDirector>().Hud = (RaceHud)p),
        ["menu"] = new(() => ScreenTestKit.Open(SceneNames.Menu), g => g.World.FindObjectOfType<Menu>()!.Screen,
            (s, p) => s.CreateObject("Menu").AddComponent<Menu>().Screen = (MenuScreen)p),
        ["settings"] = new(() => ScreenTestKit.Open(SceneNames.Menu), g => g.World.FindObjectOfType<SettingsScreen>()!.Parts,
            (s, p) => s.CreateObject("Settings").AddComponent<SettingsScreen>().Parts = (SettingsParts)p),
        ["level"] = new(() => ScreenTestKit.Open(SceneNames.Level, g => g.Store.SetInt(Keys.Mode, GameModes.Stunt)), g => g.World.FindObjectOfType<Level>()!.Screen,
            (s, p) => s.CreateObject("Level").AddComponent<Level>().Screen = (LevelScreen)p),
        ["bike selection"] = new(() => ScreenTestKit.Open(SceneNames.Player), g => g.World.FindObjectOfType<PlayerSelect>()!.Screen,
            (s, p) => s.CreateObject("PlayerSelect").AddComponent<PlayerSelect>().Screen = (BikeSelectScreen)p),
    };

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    /// <summary>
    /// Only public instance fields count as parts; one held in a property or a private field would
    /// go untested.
    /// </summary>
    static FieldInfo[] PartsFields(ScreenParts p) => p.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. The copy keeps its runtime type, which
    /// the casts in HandOver need, but it is shallow: arrays are still shared with the source, so
    /// LeftOut clones an array before it changes an entry.
    /// </summary>
    static T Copy<T>(T o) where T : class => (T)typeof(object).GetMethod("MemberwiseClone", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(o, null)!;

    /// <summary>Every way a builder can leave a part out: each part missing, and the first entry of each list of parts.</summary>
    static IEnumerable<(string Part, ScreenParts Broken)> LeftOut(ScreenParts parts)
    {
        // Values are read from the intact parts each time, so every result has a single gap. Two
        // plain fields and one filled array of objects give four results: three missing fields and
        // one missing first entry.
        foreach (var f in PartsFields(parts))
        {
            var missing = Copy(parts);
            f.SetValue(missing, null);
            yield return (f.Name, missing);
            if (f.GetValue(parts) is not Array list || list.Length == 0) continue;
            var gap = (Array)list.Clone();
            gap.SetValue(null, 0);
            var withGap = Copy(parts);
            f.SetValue(withGap, gap);
            yield return (f.Name + "[0]", withGap);
            // A list of part sets (the level buttons): its first set without its first part.
            if (list.GetValue(0) is ScreenParts inner)
            {
                // The inner set is copied too, as writing null into the shared one would damage
                // the real screen's parts.
                var innerField = PartsFields(inner)[0];
                var brokenInner = Copy(inner);
                innerField.SetValue(brokenInner, null);
                var nested = (Array)list.Clone();
                nested.SetValue(brokenInner, 0);
                var withNested = Copy(parts);
                f.SetValue(withNested, nested);
                yield return ("level button:" + innerField.Name, withNested);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void The_builder_hands_over_every_part_and_a_builder_that_leaves_one_out_fails_the_build_saying_which(string name)
    {
        var screen = Screens[name];
        var game = screen.Open();
        var scene = screen.Persistent ? game.World.PersistentScene : game.World.ActiveScene;
        var parts = screen.PartsOf(game);
        Assert.Empty(game.Log.Errors);
        parts.Check();
        foreach (var f in PartsFields(parts))
        {
            var value = f.GetValue(parts);
            var items = value is Array list ? list.Cast<object>() : new[] { value! };
            foreach (var item in items)
            {
                // A part may be an object or a component on one; anything else gives null here and
                // is not checked for its scene.
                var o = item as SceneObject ?? (item as Component)?.Object;
                if (o != null) Assert.True(o.Scene == scene, name + " part " + f.Name + " (" + o.Name + ") is not from the scene its builder made");
            }
        }

        // Failures are gathered instead of asserted at once, so one run names all the unreported
        // gaps.
        var missed = new List<string>();
        int n = 0;
        foreach (var (part, broken) in LeftOut(parts))
        {
            // The counter makes each scene name unique, so an error left in the log by an earlier
            // copy cannot satisfy a later one.
            string sceneName = "Broken " + name + " " + n++;
            game.World.Scenes.Register(sceneName, s => screen.HandOver(s, broken));
            game.World.LoadScene(sceneName);
            game.Host.Step();
            // The prefix is a marker from LeftOut: "level button:Icon" becomes "level button part
            // Icon", while a plain "Icon" follows the screen's own What text.
            string what = part.StartsWith("level button:", StringComparison.Ordinal) ? "level button part " + part["level button:".Length..] : parts.What + " part " + part;
            string expected = "scene " + sceneName + " failed to build: the " + what + " is missing";
            if (!game.Log.Errors.Contains(expected)) missed.Add(expected + " (logged: " + string.Join(" | ", game.Log.Errors.TakeLast(3)) + ")");
        }
        // At least five gaps must have been tried, or a screen whose fields reflection no longer
        // finds would pass with an empty loop.
        Assert.True(n > 4, name + ": only " + n + " ways to leave a part out");
        Assert.Empty(missed);
    }
}
