using System.Diagnostics;
using System.Globalization;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Ui;
using Dustline.Game;
using Dustline.Game.Content.Race;
using Dustline.Game.Highway;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// Frames per second of every play scene in a 1280x720 window, drawn as the game draws it (scene,
/// sky, shadows, UI, the top level's edge smoothing), at each quality level, against a bare loop
/// drawing the same mesh instances with the same shader in the same window (the triangles the
/// game's last frame drew, kept and drawn again with nothing else). Vsync off; each frame steps
/// 1/60 s of game time, so a ride goes the same way whatever the frame rate. Blocks of frames
/// alternate between the game, the bare loop and the levels, so a busy machine slows them alike.
/// Prints `fps-SCENE-QUALITY` (median of the blocks), `bare-fps-SCENE-QUALITY`, and
/// `ratio-SCENE-QUALITY`: the game's frame time over the bare loop's.
/// Options: --frames N (per block), --blocks N, --scenes a,b (by key), --levels Low,Medium,High,
/// --pictures DIR (what the game drew last in each scene at each level), --finish (the driver finishes the
/// scene before the UI and the UI before the swap, so the split says where the drawing goes; slower),
/// --leave sky,shadows,seethrough,ui,smoothing (parts not drawn; farcopies and shadowcopies draw far
/// meshes and shadows in full, as before their coarse copies; onelayer draws see-through puffs from both sides; distantcopies draws meshes with a distant copy in full; thinshadows casts rods' and limbs' shadows from their full meshes), --costs (blocks without each part
/// alternate with the others: `cost-ms-SCENE-QUALITY-PART` is the frame time that part adds; for the
/// two copies, a negative figure is what they save; --cost-parts a,b for some of them, and "none" for blocks drawn
/// in full the same way, whose cost tells the noise of the rest), --batches (the last
/// frame's batches, most triangles first), --shadow-pass N (N frames a level drawn as now and N with thin casters
/// shadowed from their full meshes, in turn, the shadow pass alone timed: `shadow-pass-ms-SCENE-LEVEL`), --flushes (the opaque pass handed to the driver before the rest
/// of the frame; with --cost-parts flushes, `cost-ms-SCENE-QUALITY-Flushes` is what that adds, negative = saves).
/// </summary>
public static class FpsBench
{
    const string Race6 = "Race6";

    sealed record Case(string Key, string Scene, Action<MemoryStore> Prepare, Action<World> Ride);

    static readonly Case[] Cases =
    {
        new("menu", SceneNames.Menu, _ => { }, _ => { }),
        new("stunt1", SceneNames.Stunt, s => Stunt(s, 0), w => Autopilot.Switch(w, true)),
        new("stunt10", SceneNames.Stunt, s => Stunt(s, 9), w => Autopilot.Switch(w, true)),
        new("race6", Race6, s => { s.SetInt(Keys.Mode, GameModes.Race); s.SetInt(Keys.Levels, 0); }, w => Autopilot.Switch(w, true)),
        new("desert", SceneNames.OpenWorld, s => s.SetInt(Keys.Mode, GameModes.OpenWorld), w => w.Input.SetKey(Key.Up, true)),
        new("village", SceneNames.Village, s => s.SetInt(Keys.Mode, GameModes.Village), w => w.Input.SetKey(Key.Up, true)),
        new("garage", SceneNames.Garage, _ => { }, _ => { }),
        new("highway-day", SceneNames.HighwayDay, _ => { }, NoHits),
        new("highway-night", SceneNames.HighwayNight, _ => { }, NoHits),
    };

    static void Stunt(MemoryStore s, int level)
    {
        s.SetInt(Keys.Mode, GameModes.Stunt);
        s.SetInt(Keys.PlayLevel, level);
        s.SetInt(Keys.StuntLevel, level);
    }

    /// <summary>The highway car takes its hits without ending the run, so the ride lasts the whole measurement.</summary>
    static void NoHits(World world)
    {
        var player = world.FindObjectOfType<CarControls>();
        if (player?.GetComponent<Dustline.Platform.Physics.BoxCollider>() is { } box) box.Enabled = false;
    }

    public static int Run(string[] args)
    {
        int frames = 40, blocks = 4;
        string[]? only = null;
        string? pictures = null;
        int shadowPass = 0;
        bool finish = false, times = false, batches = false, uiCount = false, flushes = false;
        var leave = FrameParts.None;
        var costParts = Array.Empty<FrameParts>();
        var levels = new List<int> { 0, 1, 2 };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scenes" && i + 1 < args.Length) only = args[++i].Split(',');
            else if (args[i] == "--pictures" && i + 1 < args.Length) pictures = args[++i];
            else if (args[i] == "--finish") finish = true;
            else if (args[i] == "--batches") batches = true;
            else if (args[i] == "--shadow-pass" && i + 1 < args.Length) shadowPass = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--ui-count") uiCount = true;
            else if (args[i] == "--flushes") flushes = true;
            else if (args[i] == "--times") times = true;
            else if (args[i] == "--cost-parts" && i + 1 < args.Length)
                costParts = Array.ConvertAll(args[++i].Split(','), n => Enum.Parse<FrameParts>(n, ignoreCase: true));
            else if (args[i] == "--costs") costParts = new[] { FrameParts.Sky, FrameParts.Shadows, FrameParts.SeeThrough, FrameParts.Ui, FrameParts.Smoothing, FrameParts.FarCopies, FrameParts.ShadowCopies, FrameParts.OneLayer, FrameParts.DistantCopies, FrameParts.ThinShadows, FrameParts.UiTexel, FrameParts.UiTextRuns };
            else if (args[i] == "--leave" && i + 1 < args.Length)
                foreach (var n in args[++i].Split(',')) leave |= Enum.Parse<FrameParts>(n, ignoreCase: true);
            else if (args[i] == "--levels" && i + 1 < args.Length)
            {
                levels.Clear();
                foreach (var n in args[++i].Split(',')) levels.Add(Array.IndexOf(Graphics.LevelNames, n));
                if (levels.Contains(-1)) { Console.Error.WriteLine("levels: Low, Medium, High"); return 2; }
            }
        }

        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Coins, 1234);
        store.SetInt(Keys.GDPRConsentAd, 1);
        store.SetInt(Keys.ControlsCardSeen, 1);
        var world = QuietGame.Create(store);
        world.Scenes.Register(Race6, s => RaceScene.Build(s, 6));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync
        Raylib.InitWindow(1280, 720, "Dustline frame-rate bench");
        Raylib.SetTargetFPS(0);
        var gpu = SceneRenderer.GpuName();
        Console.WriteLine("gpu: " + (gpu.Length > 0 ? gpu : "unknown"));
        Console.WriteLine("window: " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight());
        new HeadlessHost(world).Boot();
        world.Input.ScreenWidth = Raylib.GetScreenWidth();
        world.Input.ScreenHeight = Raylib.GetScreenHeight();
        var pipeline = new FramePipeline(world) { FinishParts = finish, TimesVisible = times, MidFrameFlushes = flushes };
        if (flushes) Console.WriteLine("mid-frame-flushes: on");
        pipeline.Scene.LeaveOut = leave;
        if (leave != FrameParts.None) Console.WriteLine("left-out: " + leave);
        var split = new FrameTimes[Graphics.LevelNames.Length];

        void Ours()
        {
            pipeline.BeforeWorldFrame();
            world.Frame(HeadlessHost.DefaultFrameTime);
            pipeline.AfterWorldFrame(world);
            Raylib.BeginDrawing();
            pipeline.Draw(world);
            pipeline.EndDrawing();
        }
        void Bare()
        {
            Raylib.BeginDrawing();
            pipeline.Scene.DrawBaseline();
            Raylib.EndDrawing();
        }
        double lastCpu = 0;
        double Block(Action frame, int level, bool game)
        {
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ProcessCpuSeconds();
            for (int i = 0; i < frames; i++)
            {
                frame();
                if (game) Add(ref split[level], pipeline.Last);
            }
            lastCpu = (ProcessCpuSeconds() - c0) * 1000.0 / frames;
            return frames / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Action ours = Ours, bare = Bare;

        // The shadow pass alone, timed with the driver finished on both sides, frame by frame drawn as now and
        // with thin casters from their full meshes in turn (the ride goes on, so both see the same scenes).
        void ShadowPass(string key)
        {
            foreach (int level in levels)
            {
                if (level < 1) continue;
                world.Graphics.QualityLevel = level;
                var now = new List<double>();
                var before = new List<double>();
                var nowTris = new List<int>();
                var beforeTris = new List<int>();
                pipeline.Scene.TimeShadows = true;
                for (int i = 0; i < 2 * shadowPass; i++)
                {
                    bool old = (i & 1) == 1;
                    pipeline.Scene.LeaveOut = old ? leave | FrameParts.ThinShadows : leave;
                    ours();
                    (old ? before : now).Add(pipeline.Scene.LastShadowMs);
                    (old ? beforeTris : nowTris).Add(pipeline.Scene.LastShadowTriangles);
                }
                pipeline.Scene.TimeShadows = false;
                pipeline.Scene.LeaveOut = leave;
                var saved = new List<double>();
                for (int i = 0; i < now.Count; i++) saved.Add(before[i] - now[i]);
                string tag = key + "-" + Graphics.LevelNames[level];
                Console.WriteLine("shadow-pass-ms-" + tag + ": " + F(Median(now)) + " (full meshes " + F(Median(before)) + "; saved a frame: median "
                    + F(Median(saved)) + ", quartiles " + F(Quantile(saved, 0.25)) + " .. " + F(Quantile(saved, 0.75)) + "; " + now.Count + " frames each)");
                Console.WriteLine("shadow-pass-triangles-" + tag + ": " + (int)nowTris.Average() + " (full meshes " + (int)beforeTris.Average() + ")");
            }
        }

        double worstMediumLow = double.MaxValue, worstRatio = 0;
        foreach (var c in Cases)
        {
            if (only != null && Array.IndexOf(only, c.Key) < 0) continue;
            world.Input.SetKey(Key.Up, false);
            world.Time.TimeScale = 1f;
            c.Prepare(store);
            world.LoadScene(c.Scene);
            world.Graphics.QualityLevel = levels[0];
            for (int i = 0; i < 30; i++) ours();
            c.Ride(world);
            if (c.Scene == Race6) for (int i = 0; i < 60 * 5; i++) world.Frame(HeadlessHost.DefaultFrameTime); // past the countdown
            // Warm up: every level, the game and the bare loop, for at least 2 s of wall time.
            var warmClock = Stopwatch.StartNew();
            while (warmClock.Elapsed.TotalSeconds < Warmup.MinSeconds)
                foreach (int level in levels)
                {
                    world.Graphics.QualityLevel = level;
                    ours(); pipeline.Scene.KeepBaseline(world); bare();
                }
            Warmup.Print("warmup-seconds-" + c.Key, warmClock.Elapsed.TotalSeconds);
            if (world.ActiveScene.Name != c.Scene) Console.Error.WriteLine("fps bench: " + c.Key + " left for " + world.ActiveScene.Name);

            var oursFps = new Dictionary<int, List<double>>();
            var bareFps = new Dictionary<int, List<double>>();
            int triangles = 0, instances = 0;
            Array.Clear(split);
            var oursCpu = new Dictionary<int, List<double>>();
            var bareCpu = new Dictionary<int, List<double>>();
            var drawn = new Dictionary<int, List<(int Lit, int Shadow)>>();
            foreach (int level in levels) drawn[level] = new();
            foreach (int level in levels) { oursFps[level] = new(); bareFps[level] = new(); oursCpu[level] = new(); bareCpu[level] = new(); }
            var costFps = new Dictionary<(int, FrameParts), List<double>>();
            var costCpu = new Dictionary<(int, FrameParts), List<double>>();
            var costShadows = new Dictionary<(int, FrameParts), List<int>>();
            foreach (int level in levels) foreach (var part in costParts) { costFps[(level, part)] = new(); costCpu[(level, part)] = new(); costShadows[(level, part)] = new(); }
            for (int b = 0; b < blocks; b++)
                foreach (int level in levels)
                {
                    world.Graphics.QualityLevel = level;
                    oursFps[level].Add(Block(ours, level, true));
                    drawn[level].Add((pipeline.Scene.LastTriangles, pipeline.Scene.LastShadowTriangles));
                    oursCpu[level].Add(lastCpu);
                    triangles = pipeline.Scene.KeepBaseline(world);
                    instances = pipeline.Scene.LastInstances;
                    bareFps[level].Add(Block(bare, level, false));
                    bareCpu[level].Add(lastCpu);
                    // The parts take turns at going first, so no part always follows the same block.
                    for (int k = 0; k < costParts.Length; k++)
                    {
                        var part = costParts[(k + b) % costParts.Length];
                        pipeline.Scene.LeaveOut = leave | part;
                        costFps[(level, part)].Add(Block(ours, level, false));
                        costCpu[(level, part)].Add(lastCpu);
                        costShadows[(level, part)].Add(pipeline.Scene.LastShadowTriangles);
                        pipeline.Scene.LeaveOut = leave;
                    }
                }
            if (pictures != null)
            {
                Directory.CreateDirectory(pictures);
                foreach (int level in levels)
                    foreach (var part in costParts.Prepend(FrameParts.None))
                    {
                        world.Graphics.QualityLevel = level;
                        pipeline.Scene.LeaveOut = leave | part;
                        Raylib.BeginDrawing();
                        pipeline.Draw(world);
                        Rlgl.DrawRenderBatchActive();
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.EndDrawing();
                        string suffix = part == FrameParts.None ? "" : "-without-" + part;
                        Console.WriteLine("picture-triangles-" + c.Key + "-" + Graphics.LevelNames[level] + suffix + ": " + pipeline.Scene.LastTriangles
                            + " (shadows " + pipeline.Scene.LastShadowTriangles + ")");
                        Raylib.ExportImage(image, Path.Combine(pictures, c.Key + "-" + Graphics.LevelNames[level] + suffix + ".png"));
                        Raylib.UnloadImage(image);
                        pipeline.Scene.LeaveOut = leave;
                    }
            }
            if (shadowPass > 0) ShadowPass(c.Key);
            if (uiCount)
                foreach (int level in levels)
                {
                    world.Graphics.QualityLevel = level;
                    using var count = new UiDrawCount();
                    pipeline.Ui.Count = count;
                    ours();
                    pipeline.Ui.Count = null;
                    var f = count.Figures;
                    Console.WriteLine("ui-draws-" + c.Key + "-" + Graphics.LevelNames[level] + ": " + f.Draws + " (flushes " + f.Flushes + ", texture switches " + f.TextureSwitches
                        + ", vertices " + f.Vertices + ", pixels " + (int)f.Pixels + " = " + F(f.Pixels / (1280.0 * 720)) + " windows, text " + (int)f.TextPixels + ")");
                }
            if (batches)
                foreach (var line in pipeline.Scene.DescribeBatches()) Console.WriteLine("batch-" + c.Key + ": " + line);
            Console.WriteLine("triangles-" + c.Key + ": " + triangles + " (" + instances + " instances; generated meshes "
                + pipeline.Scene.MeshCount + ", closed " + pipeline.Scene.ClosedMeshCount + ")");
            foreach (int level in levels)
            {
                string tag = c.Key + "-" + Graphics.LevelNames[level];
                double o = Median(oursFps[level]), r = Median(bareFps[level]);
                double ratio = r / o;
                Console.WriteLine("fps-" + tag + ": " + o.ToString("F1", CultureInfo.InvariantCulture));
                Console.WriteLine("bare-fps-" + tag + ": " + r.ToString("F1", CultureInfo.InvariantCulture));
                Console.WriteLine("ratio-" + tag + ": " + ratio.ToString("F2", CultureInfo.InvariantCulture));
                var s = split[level];
                double n = blocks * frames;
                Console.WriteLine("split-ms-" + tag + ": update " + F(s.Update / n) + ", physics " + F(s.Physics / n) + ", scene " + F(s.Scene / n)
                    + ", ui " + F(s.Ui / n) + ", driver " + F(s.Driver / n));
                double oc = Median(oursCpu[level]), bc = Median(bareCpu[level]);
                Console.WriteLine("drawn-triangles-" + tag + ": " + (int)drawn[level].Average(d => d.Lit) + " (shadows " + (int)drawn[level].Average(d => d.Shadow) + ", at the end of each block)");
                Console.WriteLine("cpu-ms-" + tag + ": " + F(oc) + " (bare " + F(bc) + ", ratio " + F(oc / bc) + ")");
                foreach (var part in costParts)
                    Console.WriteLine("cost-ms-" + tag + "-" + part + ": " + F(1000.0 / o - 1000.0 / Median(costFps[(level, part)]))
                        + " (cpu " + F(oc - Median(costCpu[(level, part)])) + ", shadow triangles " + (int)costShadows[(level, part)].Average() + ")");
                if (level < 2) worstMediumLow = Math.Min(worstMediumLow, o);
                worstRatio = Math.Max(worstRatio, ratio);
            }
        }
        if (worstMediumLow < double.MaxValue) Console.WriteLine("fps-worst-Low-Medium: " + worstMediumLow.ToString("F1", CultureInfo.InvariantCulture));
        Console.WriteLine("ratio-worst: " + worstRatio.ToString("F2", CultureInfo.InvariantCulture));
        pipeline.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time of the whole process (every driver thread included): the work a frame costs, whatever else the machine runs.</summary>
    internal static double ProcessCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        ClockGetTime(2, out var t); // CLOCK_PROCESS_CPUTIME_ID
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    static void Add(ref FrameTimes sum, FrameTimes t)
    {
        sum.Update += t.Update; sum.Physics += t.Physics; sum.Scene += t.Scene; sum.Ui += t.Ui; sum.Driver += t.Driver; sum.Total += t.Total;
    }

    static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);

    static double Quantile(List<double> v, double q)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[Math.Clamp((int)Math.Round(q * (a.Length - 1)), 0, a.Length - 1)];
    }

    static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : 0.5 * (a[a.Length / 2 - 1] + a[a.Length / 2]);
    }
}
