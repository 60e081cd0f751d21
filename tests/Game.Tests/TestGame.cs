using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;

namespace Dustline.Game.Tests;

/// <summary>Boots the real game on the headless host with an in-memory store.</summary>
sealed class TestGame
{
    public TestGame(ISettingsStore? store = null, bool offline = false)
    {
        Store = store ?? new MemoryStore();
        Log = new GameLog { Out = null, ErrorOut = null };
        World = DustlineGame.CreateWorld(new GameOptions
        {
            Store = Store, Log = Log, Seed = 1, Offline = offline,
            Settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "data", "buildsettings.json")),
            Device = new DeviceServices { RecordOnly = true },
        });
        World.SceneLoaded += s => Loads.Add(s.Name);
        Host = new HeadlessHost(World);
    }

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
