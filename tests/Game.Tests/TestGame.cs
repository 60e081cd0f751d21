using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Store;

namespace Dustline.Game.Tests;

/// <summary>Boots the real game on the headless host with an in-memory store.</summary>
sealed class TestGame
{
    /// <param name="dataDir">A folder for the player's files (the controls file); none keeps nothing.</param>
    /// <param name="adCapSeconds">The ad network's frequency cap: 0 (the default) caps nothing, so each test meets every ad it asks for; null keeps the shipped cap.</param>
    public TestGame(ISettingsStore? store = null, bool offline = false, string? dataDir = null, bool simulatedAds = false, double? adCapSeconds = 0)
    {
        Store = store ?? new MemoryStore();
        Log = new GameLog { Out = null, ErrorOut = null };
        World = DustlineGame.CreateWorld(new GameOptions
        {
            Store = Store, Log = Log, Seed = 1, Offline = offline,
            Settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "data", "buildsettings.json")),
            Device = new DeviceServices { RecordOnly = true },
            DataDir = dataDir,
            AdFill = simulatedAds ? null : AdFill,
            SimulateAds = simulatedAds,
            AdCapSeconds = adCapSeconds,
        });
        World.SceneLoaded += s => Loads.Add(s.Name);
        Host = new HeadlessHost(World);
    }

    /// <summary>The ad network's answers: nothing is answered until the test says so (unless the game's simulated network was asked for).</summary>
    public ScriptedAdFill AdFill { get; } = new();
    public AdNetwork AdNetwork => World.Get<AdNetwork>()!;

    public ISettingsStore Store { get; }
    public GameLog Log { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public List<string> Loads { get; } = new();
    public string Scene => World.ActiveScene.Name;

    public TestGame Boot() { Host.Boot(); return this; }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs until the scene is active; false when it did not come within the seconds.</summary>
    public bool RunUntilScene(string name, double maxSeconds = 60) =>
        Host.RunUntil(() => World.ActiveScene.Name == name, (int)(maxSeconds * 60) + 2);

    /// <summary>Runs scenario steps frame by frame until they end; returns what they printed ("ok: ..." or "failed: ...").</summary>
    public string Play(params string[] lines)
    {
        var output = new StringWriter();
        var script = new ScriptRunner(lines);
        while (true)
        {
            var state = script.BeforeFrame(World, output, null);
            if (state != ScriptState.Running) return output.ToString();
            World.Frame(HeadlessHost.DefaultFrameTime);
            script.AfterFrame(World);
        }
    }

    /// <summary>Clicks a button the way a player does; fails the test when it cannot be clicked.</summary>
    public void Click(string name)
    {
        var output = new StringWriter();
        var script = new ScriptRunner(new[] { "click \"" + name + "\"" });
        while (true)
        {
            var state = script.BeforeFrame(World, output, null);
            if (state == ScriptState.Failed) throw new Xunit.Sdk.XunitException(output.ToString().Trim());
            if (state == ScriptState.Done) return;
            World.Frame(HeadlessHost.DefaultFrameTime);
            script.AfterFrame(World);
        }
    }
}
