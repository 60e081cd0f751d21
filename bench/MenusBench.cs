using System.Diagnostics;
using System.Globalization;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Ui;
using Dustline.Game;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// Frames per second of each menu screen in a window, drawn as the game draws it, with the top
/// quality level's edge smoothing against without it (one level down), in one window with
/// vsync off. Blocks of frames alternate between the two so a busy machine slows both alike; the
/// figure that matters is the ratio. Options: --frames N (per block), --blocks N.
/// </summary>
public static class MenusBench
{
    public static int Run(string[] args)
    {
        int frames = 60, blocks = 4;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var world = ScreensBench.MenuWorld();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Dustline menus bench");
        Raylib.SetTargetFPS(0);
        var gpu = SceneRenderer.GpuName();
        var pipeline = new FramePipeline(world);
        world.Input.ScreenWidth = Raylib.GetScreenWidth();
        world.Input.ScreenHeight = Raylib.GetScreenHeight();
        Console.WriteLine("gpu: " + (gpu.Length > 0 ? gpu : "unknown"));
        Console.WriteLine("starting-quality: " + Graphics.LevelNames[Graphics.StartingLevelFor(gpu)]);
        Console.WriteLine("smoothing-available: " + (pipeline.Smoothing.Available ? "yes" : "no"));
        int high = Graphics.LevelNames.Length - 1;

        void Frame()
        {
            world.Frame(1.0 / 60.0);
            Raylib.BeginDrawing();
            pipeline.Draw(world);
            pipeline.EndDrawing();
        }

        double Block(int level)
        {
            world.Graphics.QualityLevel = level;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            return sw.Elapsed.TotalSeconds;
        }

        world.Start();
        double warm = Warmup.Run(() => { world.Graphics.QualityLevel = high; Frame(); world.Graphics.QualityLevel = high - 1; Frame(); });
        Warmup.Print("warmup-seconds", warm);
        double worstPlain = double.MaxValue;
        foreach (var name in ScreensBench.Screens)
        {
            world.LoadScene(name);
            for (int i = 0; i < 120; i++) Frame(); // settle the screen's entrance
            double on = 0, off = 0;
            for (int b = 0; b < blocks; b++)
            {
                on += Block(high);
                off += Block(high - 1);
            }
            double fpsOn = blocks * frames / on, fpsOff = blocks * frames / off;
            worstPlain = Math.Min(worstPlain, fpsOff);
            Console.WriteLine("menu-fps-smooth-" + name + ": " + fpsOn.ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine("menu-fps-plain-" + name + ": " + fpsOff.ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine("menu-speedup-" + name + ": " + (fpsOff / fpsOn).ToString("F3", CultureInfo.InvariantCulture));
        }
        Console.WriteLine("menu-fps-plain-worst: " + worstPlain.ToString("F1", CultureInfo.InvariantCulture));
        pipeline.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
