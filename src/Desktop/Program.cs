using System.Globalization;
using Dustline.Game;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Desktop;

/// <summary>Command line of the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public bool Tour;
    public string? Script;
    public string? ScreenshotDir;
    public string? DataDir;
    public int Seed = 1;
    public bool Offline;
    public bool Help;
    /// <summary>Window size in pixels (the UI canvas scales to it).</summary>
    public int Width = 1280, Height = 720;

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--tour": o.Tour = true; break;
                case "--script": o.Script = Next(); break;
                case "--screenshots": o.ScreenshotDir = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) throw new ArgumentException("--seed needs a whole number");
                    break;
                case "--offline": o.Offline = true; break;
                case "--size":
                {
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 320 || o.Height < 240 || o.Width > 8192 || o.Height > 8192)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, e.g. 1920x1080");
                    break;
                }
                case "--help": case "-h": o.Help = true; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }

    public const string Usage =
        "dustline [--headless] [--tour] [--script FILE] [--screenshots DIR] [--data-dir DIR] [--seed N] [--offline] [--size WxH]";
}

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions o;
        try { o = LaunchOptions.Parse(args); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); Console.Error.WriteLine(LaunchOptions.Usage); return 2; }
        if (o.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }

        try { return Run(o); }
        catch (Exception e)
        {
            // A player never sees a stack trace; the log keeps one line.
            Console.Error.WriteLine("Dustline stopped: " + e.Message);
            return 3;
        }
    }

    static int Run(LaunchOptions o)
    {
        var log = new GameLog();
        var dataDir = o.DataDir ?? FileStore.DefaultFolder();
        var store = new FileStore(dataDir, log.Error);
        var settings = BuildSettings.Load();
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = store, Seed = o.Seed, Offline = o.Offline, Settings = settings, Log = log,
            Device = new Platform.Services.DeviceServices { RecordOnly = o.Tour || o.Script != null },
        });
        world.Provide(new DataFolder(dataDir));
        // A phone vibrates; on the desktop a connected gamepad rumbles instead.
        if (!o.Headless) world.Device.Vibrated += () =>
        {
            if (Raylib_cs.Raylib.IsGamepadAvailable(0)) Raylib_cs.Raylib.SetGamepadVibration(0, 0.7f, 0.7f, 0.25f);
        };
        world.SceneLoaded += s => { Console.WriteLine("scene: " + s.Name); Console.Out.Flush(); };

        ScriptRunner? script = null;
        var scriptPath = o.Script ?? (o.Tour ? settings.ContentPath("tour.txt") : null);
        if (scriptPath != null)
        {
            if (!File.Exists(scriptPath)) { Console.Error.WriteLine("no such script: " + scriptPath); return 2; }
            script = ScriptRunner.FromFile(scriptPath);
        }

        int code;
        if (o.Headless)
        {
            var host = new HeadlessHost(world);
            code = script != null ? host.RunScript(script, Console.Out) : host.Run();
        }
        else code = WindowHost.Run(world, new WindowOptions
        {
            ScreenshotDir = o.ScreenshotDir, FixedStep = script != null, Width = o.Width, Height = o.Height,
            CaptureWhenShown = new[] { typeof(Game.Shell.LoadingPanel) },
        }, script);
        world.Shutdown();
        return code;
    }
}
