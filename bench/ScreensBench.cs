using System.Diagnostics;
using Dustline.Game;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>Frame cost and allocations of each menu screen once it has settled (headless, UI included).</summary>
public static class ScreensBench
{
    internal static readonly string[] Screens = { SceneNames.Menu, SceneNames.Mode, SceneNames.Player, SceneNames.Level };

    /// <summary>The game with a player who has seen the intro, has coins and a mode picked; offline, ads only recorded.</summary>
    internal static World MenuWorld()
    {
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Coins, 1234);
        store.SetInt(Keys.Mode, 1);
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = store, Seed = 3, Log = new GameLog { Out = null, ErrorOut = null },
            Device = new Dustline.Platform.Services.DeviceServices { RecordOnly = true, Reachability = 0 },
        });
        return world;
    }

    public static int Run(string[] args)
    {
        var world = MenuWorld();
        var host = new HeadlessHost(world).Boot();
        const int frames = 1200;
        var samples = new long[frames];
        foreach (var name in Screens)
        {
            world.LoadScene(name);
            host.Step(600); // settle: first frames, banner retries
            double warm = Warmup.Run(() => world.Frame(HeadlessHost.DefaultFrameTime));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Frame(HeadlessHost.DefaultFrameTime);
                samples[i] = Stopwatch.GetTimestamp() - t0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(samples);
            Console.WriteLine("frame-ns-" + name + ": " + (long)(samples[frames / 2] * 1e9 / Stopwatch.Frequency));
            Console.WriteLine("alloc-bytes-per-frame-" + name + ": " + bytes / frames);
            Warmup.Print("warmup-seconds-" + name, warm);
        }
        return 0;
    }
}
