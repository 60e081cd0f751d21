using System.Globalization;
using System.Runtime.InteropServices;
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
    public bool Version;
    /// <summary>Overrides of the simulated ad network for this run; null keeps the build settings.</summary>
    public double? AdFill, AdLatency, AdRefresh, AdCap;
    /// <summary>Window size in pixels (the UI canvas scales to it).</summary>
    public int Width = 1280, Height = 720;
    /// <summary>True when --size was given; otherwise the window opens at the size the player chose last.</summary>
    public bool SizeGiven;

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
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("--data-dir needs a folder");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) throw new ArgumentException("--seed needs a whole number");
                    break;
                case "--offline": o.Offline = true; break;
                case "--ad-fill":
                    o.AdFill = Number(Next(), 0, 1, "--ad-fill needs a share of requests from 0 to 1");
                    break;
                case "--ad-latency":
                    o.AdLatency = Number(Next(), 0, 60, "--ad-latency needs seconds from 0 to 60");
                    break;
                case "--ad-cap":
                    o.AdCap = Number(Next(), 0, 86400, "--ad-cap needs seconds from 0 (no cap) to 86400");
                    break;
                case "--ad-refresh":
                    o.AdRefresh = Number(Next(), 0, 3600, "--ad-refresh needs seconds from 0 (never) to 3600");
                    break;
                case "--size":
                {
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 320 || o.Height < 240 || o.Width > 8192 || o.Height > 8192)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, e.g. 1920x1080");
                    o.SizeGiven = true;
                    break;
                }
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }

    static double Number(string text, double min, double max, string usage)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < min || v > max)
            throw new ArgumentException(usage);
        return v;
    }

    /// <summary>Why the folder cannot hold the game's data, or null when it can (created if missing).</summary>
    public static string? CheckDataDir(string dir) => CheckFolder("--data-dir", dir);

    /// <summary>Why the folder an option names cannot be used, or null when it can (created if missing).</summary>
    public static string? CheckFolder(string option, string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            var kind = RegularFile.KindOf(full);
            if (kind == PathKind.File) return option + " " + dir + " is a file, not a folder";
            if (kind == PathKind.Other) return option + " " + dir + " is " + RegularFile.Describe(kind) + ", not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return option + " " + dir + " cannot be used: " + e.Message.ReplaceLineEndings(" ");
        }
    }

    public const string Usage =
        "dustline [--version] [--headless] [--tour] [--script FILE] [--screenshots DIR] [--data-dir DIR] [--seed N] [--offline] [--size WxH] [--ad-fill SHARE] [--ad-latency S] [--ad-refresh S] [--ad-cap S]";
}

public static class Program
{
    /// <summary>The run ended with progress that could not be saved (a read-only or full disk, an unreadable settings file).</summary>
    public const int ExitUnsaved = 4;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == WindowProbe.Argument) return WindowProbe.Child();
        return Launch(args, null);
    }

    /// <param name="buildSettingsPath">The build settings to read; the shipped file when null (tests give others).</param>
    internal static int Launch(string[] args, string? buildSettingsPath)
    {
        LaunchOptions o;
        try { o = LaunchOptions.Parse(args); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); Console.Error.WriteLine(LaunchOptions.Usage); return 2; }
        if (o.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }
        if (o.Version) { Console.WriteLine("Dustline " + GameVersion.Text); return 0; }
        if (o.DataDir != null && LaunchOptions.CheckDataDir(o.DataDir) is { } why)
        {
            Console.Error.WriteLine(why);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (o.ScreenshotDir != null && LaunchOptions.CheckFolder("--screenshots", o.ScreenshotDir) is { } shots)
        {
            Console.Error.WriteLine(shots);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        BuildSettings settings;
        try { settings = BuildSettings.Load(buildSettingsPath); }
        catch (BuildSettingsProblem e)
        {
            // Nothing can run without them: one line that names the file, and the usage code.
            return StartupProblem.Report("Dustline cannot start: " + e.Message, 2);
        }

        try { return Run(o, settings); }
        catch (Exception e)
        {
            // A player never sees a stack trace; the log keeps one line.
            return StartupProblem.Report("Dustline stopped: " + e.Message, 3);
        }
    }

    static int Run(LaunchOptions o, BuildSettings settings)
    {
        var log = new GameLog();
        var dataDir = o.DataDir ?? FileStore.DefaultFolder();
        var store = new FileStore(dataDir, log.Error);
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = store, Seed = o.Seed, Offline = o.Offline, Settings = settings, Log = log,
            Device = new Platform.Services.DeviceServices { RecordOnly = o.Tour || o.Script != null },
            DataDir = dataDir,
            SimulateAds = true,
            AdCapSeconds = o.AdCap,
            AdFillOverrides = sim =>
            {
                if (o.AdFill is { } fill) sim.FillRate = fill;
                if (o.AdLatency is { } latency) sim.MinLatencySeconds = sim.MaxLatencySeconds = latency;
                if (o.AdRefresh is { } refresh) sim.RefreshSeconds = refresh;
            },
        });
        // A phone vibrates; on the desktop a connected gamepad rumbles instead.
        if (!o.Headless) world.Device.Vibrated += () =>
        {
            if (Raylib_cs.Raylib.IsGamepadAvailable(0)) Raylib_cs.Raylib.SetGamepadVibration(0, 0.7f, 0.7f, 0.25f);
        };
        world.SceneLoaded += s => { Console.WriteLine("scene: " + s.Name); Console.Out.Flush(); };

        ScriptRunner? script = null;
        var scriptPath = o.Script ?? (o.Tour ? settings.ContentPath("tour.txt") : null);
        if (scriptPath != null && !ScriptRunner.TryFromFile(scriptPath, out script, out var scriptProblem))
        {
            Console.Error.WriteLine("failed: the script " + scriptPath + " " + scriptProblem);
            return 2;
        }

        if (!o.Headless && !StartupProblem.WindowLibraryLoads(out var libraryProblem))
            return StartupProblem.Report(libraryProblem);
        // The window library crashes instead of failing when the display cannot give it a window.
        if (!o.Headless && OperatingSystem.IsLinux() && DisplayCheck.CanOpen() && !WindowProbe.WindowOpens(out var windowProblem))
            return StartupProblem.Report("The game window could not open on this display (" + windowProblem + "). " + StartupProblem.NoWindowAdvice());

        // Closed from outside (Ctrl+C, the session ending, a kill that can be caught): the frame loop
        // ends at its next frame and the quit path below saves. A process that goes anyway lets a
        // write already on the disk finish.
        using var stopSignals = QuitOnSignals(world);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => store.WaitForDisk(TimeSpan.FromSeconds(2));

        int code;
        try
        {
            code = RunLoop(o, world, script);
        }
        finally
        {
            world.Shutdown();
            // Quitting is the last chance: try once more even if the retry timer says wait.
            store.SaveNow();
        }
        if (code == 0 && store.IsDirty)
        {
            Console.Error.WriteLine("Dustline: progress of this run could not be saved (" + (store.SaveProblem ?? "the save failed") + ")");
            return ExitUnsaved;
        }
        return code;
    }

    static SignalHandlers QuitOnSignals(World world)
    {
        int asked = 0;
        void Quit(PosixSignalContext context)
        {
            // The first asks the game to quit and save; a second one (a game that does not end) stops it at once.
            if (Interlocked.Exchange(ref asked, 1) == 1) return;
            context.Cancel = true;
            world.RequestQuit();
        }
        return new SignalHandlers(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit));
    }

    sealed class SignalHandlers(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    static int RunLoop(LaunchOptions o, World world, ScriptRunner? script)
    {
        int code;
        if (o.Headless)
        {
            var host = new HeadlessHost(world);
            code = script != null ? host.RunScript(script, Console.Out) : host.Run();
        }
        else
        {
            // A scenario owns the input; otherwise the triggers join the keys and the stick.
            if (script == null) world.FrameEnded += () => GamepadTriggers.Write(world.Input);
            // The window opens at the size asked for on the command line, else at the one the player chose.
            var display = world.Display.Current;
            if (o.SizeGiven || script != null) world.Display.SetStarting(display with { Width = o.Width, Height = o.Height });
            display = world.Display.Current;
            code = WindowHost.Run(world, new WindowOptions
            {
                ScreenshotDir = o.ScreenshotDir, FixedStep = script != null, Width = display.Width, Height = display.Height,
                CaptureWhenShown = new[] { typeof(Game.Shell.LoadingPanel) },
            }, script);
        }
        return code;
    }
}
