using Dustline.Game.Ads;
using Dustline.Game.Content;
using Dustline.Game.Content.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;

namespace Dustline.Game;

/// <summary>Where this run keeps its files (the store, analytics).</summary>
public sealed record DataFolder(string Path);

public sealed class GameOptions
{
    public ISettingsStore? Store { get; init; }
    public int Seed { get; init; } = 1;
    public bool Offline { get; init; }
    public BuildSettings? Settings { get; init; }
    public GameLog? Log { get; init; }
    public DeviceServices? Device { get; init; }
    /// <summary>The folder of the player's files (the controls file); none keeps nothing between runs.</summary>
    public string? DataDir { get; init; }
}

/// <summary>Puts the game together: the world, its services and the scene list.</summary>
public static class DustlineGame
{
    public static World CreateWorld(GameOptions? options = null)
    {
        options ??= new GameOptions();
        // The single instances belong to a run, and a new world is a new run.
        AdmobAdsManager.ResetForNewRun();

        var device = options.Device ?? new DeviceServices();
        if (options.Offline) device.Reachability = 0;
        var world = new World(new WorldOptions { Store = options.Store, Seed = options.Seed, Log = options.Log, Device = device });
        var settings = options.Settings ?? BuildSettings.Load();
        world.Provide(settings);
        world.Provide(new FirstSceneHooks());
        if (options.DataDir != null) world.Provide(new DataFolder(options.DataDir));
        Controls.Of(world);
        ControlsFile.Attach(world, options.DataDir);
        // Once the platform has made its own choices (the window picks a quality for its graphics card), the player's win.
        Action<Scene>? first = null;
        first = _ => { world.SceneLoaded -= first; SharedSettings.ApplyStored(world); };
        world.SceneLoaded += first;
        Sounds.Describe(world.Audio.Sounds);
        Textures.Describe(world.Graphics.Textures);
        HighwayTextures.Describe(world.Graphics.Textures);
        OnlineServicesContent.Register(world);
        var steps = new Platform.Hosting.ScriptSteps();
        Levels.Autopilot.Offer(world, steps);
        world.Provide(steps);

        foreach (var name in SceneNames.BuildOrder) world.Scenes.Register(name, BuilderFor(name));
        return world;
    }

    static Action<Scene> BuilderFor(string name) => name switch
    {
        SceneNames.Splash => ShellScenes.BuildSplash,
        SceneNames.CutScene => ShellScenes.BuildCutScene,
        SceneNames.Menu => MenuScenes.BuildMenu,
        SceneNames.Mode => MenuScenes.BuildMode,
        SceneNames.Player => PlayerScene.Build,
        SceneNames.Level => MenuScenes.BuildLevel,
        SceneNames.Stunt => RideScenes.BuildStunt,
        SceneNames.OpenWorld => RideScenes.BuildOpenWorld,
        SceneNames.Village => RideScenes.BuildVillage,
        SceneNames.Race => Content.Race.RaceScene.Build,
        SceneNames.Garage => GarageScene.Build,
        SceneNames.HighwayDay => HighwayScene.BuildDay,
        SceneNames.HighwayNight => HighwayScene.BuildNight,
        _ => ShellScenes.UnderConstruction(name),
    };
}
