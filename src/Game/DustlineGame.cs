using Dustline.Game.Ads;
using Dustline.Game.Content;
using Dustline.Game.Content.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Services.Ads;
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
    /// <summary>What answers the ad network. Unset: the build's simulated network when <see cref="SimulateAds"/>, else nothing answers.</summary>
    public IAdFill? AdFill { get; init; }
    /// <summary>Ads fill and show as the build settings' simulated network says (the game's own runs).</summary>
    public bool SimulateAds { get; init; }
    /// <summary>Overrides of the simulated network for this run (the command line's --ad-* options).</summary>
    public Action<SimulatedFillSettings>? AdFillOverrides { get; init; }
    /// <summary>Overrides the frequency cap's window for this run (--ad-cap); 0 caps nothing.</summary>
    public double? AdCapSeconds { get; init; }
}

/// <summary>Puts the game together: the world, its services and the scene list.</summary>
public static class DustlineGame
{
    public static World CreateWorld(GameOptions? options = null)
    {
        options ??= new GameOptions();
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
        world.Provide(new AdRegistry());
        world.Provide(CreateAdNetwork(world, settings, options));
        Sounds.Describe(world.Audio.Sounds);
        Textures.Describe(world.Graphics.Textures);
        HighwayTextures.Describe(world.Graphics.Textures);
        OnlineServicesContent.Register(world);
        var steps = new Platform.Hosting.ScriptSteps();
        Levels.Autopilot.Offer(world, steps);
        Levels.RideScriptSteps.Offer(steps);
        AdScriptSteps.Offer(steps);
        world.Provide(steps);

        foreach (var name in SceneNames.BuildOrder) world.Scenes.Register(name, BuilderFor(name));
        return world;
    }

    /// <summary>The world's ad network: the build's simulated network, or what the options hand in.</summary>
    static AdNetwork CreateAdNetwork(World world, BuildSettings settings, GameOptions options)
    {
        var a = settings.AdNetwork;
        var fill = options.AdFill;
        if (fill == null && !options.SimulateAds) fill = new ScriptedAdFill();
        if (fill == null)
        {
            var sim = new SimulatedFillSettings
            {
                FillRate = a.FillRate, MinLatencySeconds = a.MinLatencySeconds, MaxLatencySeconds = a.MaxLatencySeconds,
                FailureCodes = a.FailureCodes, RefreshSeconds = a.BannerRefreshSeconds,
            };
            options.AdFillOverrides?.Invoke(sim);
            fill = new SimulatedAdFill(sim, options.Seed);
        }
        return new AdNetwork(world, fill, new AdNetworkSettings
        {
            InterstitialCountdownSeconds = a.InterstitialCountdownSeconds,
            RewardedVideoSeconds = a.RewardedVideoSeconds,
            AppOpenCountdownSeconds = a.AppOpenCountdownSeconds,
            Capping = new FrequencyCapSettings
            {
                WindowSeconds = options.AdCapSeconds ?? a.FullScreenCapSeconds,
                AppOpenGapSeconds = a.AppOpenGapSeconds,
                HoldForNewPlayer = a.HoldForNewPlayer,
                NoGameplayDuringRace = a.NoGameplayAdsInRace,
            },
        });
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
