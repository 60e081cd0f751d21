using System.Diagnostics;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Sound;
using Dustline.Desktop.Ui;
using Dustline.Platform.Audio;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Raylib_cs;
using PKey = Dustline.Platform.Input.Key;

namespace Dustline.Desktop;

public sealed class WindowOptions
{
    public string? ScreenshotDir { get; init; }
    /// <summary>Scripted runs step 1/60 s of game time per frame, whatever the real frame took.</summary>
    public bool FixedStep { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Components whose switching on is worth a picture (loading panels) when screenshots are kept.</summary>
    public Type[] CaptureWhenShown { get; init; } = Array.Empty<Type>();
}

/// <summary>
/// Runs a world in a window on the shared frame loop: the window brings the real clock, the
/// mouse, keys and gamepad, and draws the 3D scene and the UI after each frame. With a script,
/// the script drives the input and decides when the run ends.
/// </summary>
public static class WindowHost
{
    public static int Run(World world, WindowOptions options, ScriptRunner? script)
    {
        // Without a screen the window library cannot start at all; say what to do instead.
        if (OperatingSystem.IsLinux() && !DisplayCheck.CanOpen())
        {
            return StartupProblem.Report("No display found. " + StartupProblem.NoDisplayAdvice());
        }
        using var window = new GameWindow(world, options, script);
        return window.Run();
    }
}

/// <summary>Asks the X server whether it answers before the window library tries (it crashes when it cannot).</summary>
internal static partial class DisplayCheck
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool CanOpen()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception) { return true; } // no X library to ask: let the window library try
    }
}

internal sealed class GameWindow : IFrameHost, IDisposable
{
    const int FramesBeforeSceneShot = 8, FramesBeforePanelShot = 20;

    static readonly (PKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>Our keys by Raylib's: the letters, digits and keypad by their names, the rest one by one.</summary>
    static (PKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(PKey, KeyboardKey)>();
        foreach (var k in Enum.GetValues<PKey>())
        {
            if (k == PKey.None) continue;
            string name = k.ToString();
            string rl = name switch
            {
                "Digit0" or "Digit1" or "Digit2" or "Digit3" or "Digit4" or "Digit5" or "Digit6" or "Digit7" or "Digit8" or "Digit9" => name.Replace("Digit", "") switch
                {
                    "0" => "Zero",
                    "1" => "One",
                    "2" => "Two",
                    "3" => "Three",
                    "4" => "Four",
                    "5" => "Five",
                    "6" => "Six",
                    "7" => "Seven",
                    "8" => "Eight",
                    _ => "Nine",
                },
                "Keypad0" or "Keypad1" or "Keypad2" or "Keypad3" or "Keypad4" or "Keypad5" or "Keypad6" or "Keypad7" or "Keypad8" or "Keypad9" => "Kp" + name[^1],
                "Apostrophe" => "Apostrophe",
                "Grave" => "Grave",
                "Equal" => "Equal",
                "LeftControl" => "LeftControl",
                "RightControl" => "RightControl",
                _ => name,
            };
            if (Enum.TryParse<KeyboardKey>(rl, out var found)) map.Add((k, found));
        }
        return map.ToArray();
    }

    static readonly (PadControl Pad, GamepadButton Button)[] PadButtons =
    {
        (PadControl.A, GamepadButton.RightFaceDown), (PadControl.B, GamepadButton.RightFaceRight),
        (PadControl.X, GamepadButton.RightFaceLeft), (PadControl.Y, GamepadButton.RightFaceUp),
        (PadControl.LeftBumper, GamepadButton.LeftTrigger1), (PadControl.RightBumper, GamepadButton.RightTrigger1),
        (PadControl.Back, GamepadButton.MiddleLeft), (PadControl.Start, GamepadButton.MiddleRight),
        (PadControl.LeftStickPress, GamepadButton.LeftThumb), (PadControl.RightStickPress, GamepadButton.RightThumb),
        (PadControl.DpadUp, GamepadButton.LeftFaceUp), (PadControl.DpadDown, GamepadButton.LeftFaceDown),
        (PadControl.DpadLeft, GamepadButton.LeftFaceLeft), (PadControl.DpadRight, GamepadButton.LeftFaceRight),
    };

    readonly World _world;
    readonly WindowOptions _options;
    readonly ScriptRunner? _script;
    readonly FramePipeline _frame;
    readonly PhysicsDebugView _physicsView;
    readonly RaylibAudio? _audio;
    readonly Func<string, string?> _screenshot;
    readonly PointerEvents? _pointerEvents;
    readonly KeyEvents? _keyEvents;
    readonly WindowDisplay _display;
    readonly HashSet<Component> _shownBefore = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component Panel, int Frames)> _pendingPanels = new();
    readonly Dictionary<string, int> _shotNames = new();
    bool _paused;
    bool _padWasThere;
    int _sceneShotIn = -1;
    string _sceneShotName = "";
    bool _captureFailed;

    public GameWindow(World world, WindowOptions options, ScriptRunner? script)
    {
        _world = world;
        _options = options;
        _script = script;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: the quality level decides per frame whether edges are smoothed (see Smoothing).
        var flags = ConfigFlags.ResizableWindow;
        if (script == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Dustline");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the game window could not open on this display. " + StartupProblem.NoWindowAdvice());
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        // A scripted run drives the pointer itself; real clicks would only get in its way.
        if (script == null)
        {
            _pointerEvents = PointerEvents.Attach(world.Input.PointerButtons, world.Log.Info);
            _keyEvents = KeyEvents.Attach(KeyMap, world.Input.KeyEvents, world.Log.Info);
        }
        var gpu = SceneRenderer.GpuName();
        world.Graphics.QualityLevel = Platform.Render.Graphics.StartingLevelFor(gpu);
        // DUSTLINE_QUALITY=Low|Medium|High overrides the start (to compare levels on one machine).
        int asked = Array.IndexOf(Platform.Render.Graphics.LevelNames, Environment.GetEnvironmentVariable("DUSTLINE_QUALITY"));
        if (asked >= 0) world.Graphics.QualityLevel = asked;
        world.Log.Info("graphics: " + (gpu.Length > 0 ? gpu : "unknown renderer") + ", quality " + Platform.Render.Graphics.LevelNames[world.Graphics.QualityLevel]);
        _frame = new FramePipeline(world, world.Log.Error);
        _physicsView = _frame.PhysicsView;
        _audio = RaylibAudio.TryOpen(world.Audio.Sounds, world.Log.Info);
        if (_audio != null)
        {
            world.Audio.Backend = _audio;
            _audio.SetMasterVolume(world.Audio.MasterVolume);
        }
        _screenshot = Screenshot;
        if (options.ScreenshotDir != null) Directory.CreateDirectory(options.ScreenshotDir);
        world.SceneLoaded += OnSceneLoaded;
        _display = new WindowDisplay(script != null);
        world.Display.Backend = _display;
        _display.Apply(world.Display.Current);
        // DUSTLINE_PHYSICS_VIEW=1 starts with the physics debug view on, DUSTLINE_FRAME_TIMES=1 with the frame times (F3 steps through them).
        if (Environment.GetEnvironmentVariable("DUSTLINE_PHYSICS_VIEW") == "1") _physicsView.Toggle(world);
        _frame.TimesVisible = Environment.GetEnvironmentVariable("DUSTLINE_FRAME_TIMES") == "1";
    }

    public int Run()
    {
        _clock.Restart();
        _last = 0;
        _statBytes = GC.GetAllocatedBytesForCurrentThread();
        WriteScreenSize(); // the first scene is built for the window's size
        int code = new FrameLoop(_world, this, _script, Console.Out, _screenshot).Run();
        if (_captureFailed && code == 0) code = 1;
        return code;
    }

    // ---- what the window brings to the shared frame loop ----

    readonly Stopwatch _clock = new();
    double _last;
    // DUSTLINE_FRAME_STATS=1 prints the frame rate and the bytes each frame allocates.
    readonly bool _stats = Environment.GetEnvironmentVariable("DUSTLINE_FRAME_STATS") == "1";
    long _statFrames, _statBytes, _statWorldBytes, _statDrawBytes, _worldBytesBefore;
    double _statStart;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public void BeginFrame(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) world.Display.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) StepDebugViews(world);
        WriteScreenSize();
    }

    /// <summary>F3: nothing, then the frame times, then the frame times with the physics view, then nothing again.</summary>
    void StepDebugViews(World world)
    {
        if (!_frame.TimesVisible && !_physicsView.Visible) _frame.TimesVisible = true;
        else if (!_physicsView.Visible) _physicsView.Toggle(world);
        else { _physicsView.Toggle(world); _frame.TimesVisible = false; }
    }

    public void ReadInput(World world)
    {
        WriteInput();
        WatchFocus();
    }

    public double FrameSeconds()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double dt = _options.FixedStep ? HeadlessHost.DefaultFrameTime : now - _last;
        _last = now;
        if (_stats) _worldBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        _frame.BeforeWorldFrame();
        return dt;
    }

    public void EndFrame(World world)
    {
        _frame.AfterWorldFrame(world);
        long a1 = _stats ? GC.GetAllocatedBytesForCurrentThread() : 0;
        _audio?.Tick();
        Raylib.BeginDrawing();
        _frame.Draw(_world);
        _frame.EndDrawing();
        if (_stats)
        {
            _statDrawBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
            _statWorldBytes += a1 - _worldBytesBefore;
        }
        AutomaticShots();
        if (_stats && ++_statFrames == 300) PrintStats();
        if (_memoryStats && _clock.Elapsed.TotalSeconds >= _nextMemoryStats) PrintMemoryStats();
    }

    // DUSTLINE_MEMORY_STATS=1 prints, every 30 s, the managed heap and what the window keeps on the card and in sound.
    readonly bool _memoryStats = Environment.GetEnvironmentVariable("DUSTLINE_MEMORY_STATS") == "1";
    double _nextMemoryStats;

    void PrintMemoryStats()
    {
        _nextMemoryStats = _clock.Elapsed.TotalSeconds + 30;
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine("memory-stats: " + _world.ActiveScene.Name + ", managed-mb " + (GC.GetTotalMemory(false) >> 20) + ", committed-mb " + (gc.TotalCommittedBytes >> 20)
            + ", meshes " + _frame.Scene.MeshCount + ", batches " + _frame.Scene.BatchCount + ", pictures " + _frame.Scene.Textures.PictureCount
            + ", texts " + _frame.Ui.Text.CachedCount + ", voices " + (_audio?.VoiceCount ?? 0) + ", objects " + _world.ActiveScene.Objects.Count);
    }

    void PrintStats()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double t = _clock.Elapsed.TotalSeconds;
        Console.WriteLine("frame-stats: " + _world.ActiveScene.Name + " fps " + (300 / (t - _statStart)).ToString("F1")
            + ", bytes per frame " + (bytes - _statBytes) / 300 + " (world " + _statWorldBytes / 300 + ", drawing " + _statDrawBytes / 300 + "), instances " + _frame.Scene.LastInstances + ", draws " + _frame.Scene.LastDrawCalls);
        _statFrames = 0; _statWorldBytes = _statDrawBytes = 0; _statBytes = GC.GetAllocatedBytesForCurrentThread(); _statStart = t;
    }

    void WriteScreenSize()
    {
        _world.Input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        _world.Input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    void WriteInput()
    {
        var input = _world.Input;
        var mouse = Raylib.GetMousePosition() / _world.Ui.Scale;
        if (_pointerEvents != null) _pointerEvents.Write(input, mouse);
        else input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        // Keys come as queued presses and releases (the frame takes them), so a tap shorter than a frame counts.
        if (_keyEvents != null) _keyEvents.Poll(input);
        else foreach (var (key, rl) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(rl));
        // A pad plugged in or pulled out during play is picked up here, on the next frame.
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad != _padWasThere)
        {
            _padWasThere = pad;
            _world.Log.Info(pad ? "gamepad connected: " + PadName() : "gamepad disconnected");
            if (!pad) input.ReleasePad();
        }
        input.GamepadConnected = pad;
        if (pad)
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.Stick = new Vector2(DeadZone(x), DeadZone(y));
            float rx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)), ry = -DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.SetPad(PadControl.RightStickLeft, MathF.Max(0, -rx));
            input.SetPad(PadControl.RightStickRight, MathF.Max(0, rx));
            input.SetPad(PadControl.RightStickUp, MathF.Max(0, ry));
            input.SetPad(PadControl.RightStickDown, MathF.Max(0, -ry));
            foreach (var (p, b) in PadButtons) input.SetPad(p, Raylib.IsGamepadButtonDown(0, b) ? 1f : 0f);
            // The triggers are written after the frame (GamepadTriggers) when no script drives the input.
        }
    }

    static unsafe string PadName()
    {
        var name = Raylib.GetGamepadName(0);
        return name == null ? "unnamed" : new string(name);
    }

    static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : Math.Clamp((v - MathF.CopySign(0.15f, v)) / 0.85f, -1f, 1f);

    /// <summary>Focus lost or the window minimised pauses the app; getting them back resumes it.</summary>
    void WatchFocus()
    {
        bool paused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (paused == _paused) return;
        _paused = paused;
        _world.SetAppPaused(paused);
    }

    // ---- pictures ----

    void OnSceneLoaded(Scene scene)
    {
        _shownBefore.Clear();
        _pendingPanels.Clear();
        _physicsView.SceneLoaded(scene);
        if (_options.ScreenshotDir == null) return;
        _sceneShotIn = FramesBeforeSceneShot;
        _sceneShotName = "scene-" + Safe(scene.Name);
    }

    void AutomaticShots()
    {
        if (_options.ScreenshotDir == null) return;
        if (_sceneShotIn > 0 && --_sceneShotIn == 0) Capture(UniqueName(_sceneShotName), automatic: true);

        if (_options.CaptureWhenShown.Length > 0)
        {
            var all = _world.AllComponents;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.IsActiveAndEnabled || Array.IndexOf(_options.CaptureWhenShown, c.GetType()) < 0) continue;
                if (_shownBefore.Add(c)) _pendingPanels.Add((c, FramesBeforePanelShot));
            }
            // A panel switched off may be shown again later: it will earn a new picture.
            _shownBefore.RemoveWhere(c => !c.IsActiveAndEnabled);
        }
        for (int i = _pendingPanels.Count - 1; i >= 0; i--)
        {
            var (panel, frames) = _pendingPanels[i];
            if (!panel.IsActiveAndEnabled) { _pendingPanels.RemoveAt(i); continue; }
            if (--frames > 0) { _pendingPanels[i] = (panel, frames); continue; }
            _pendingPanels.RemoveAt(i);
            Capture(UniqueName("loading-" + Safe(_world.ActiveScene.Name) + "-" + Safe(panel.Object.Name)), automatic: true);
        }
    }

    string UniqueName(string name)
    {
        _shotNames.TryGetValue(name, out int n);
        _shotNames[name] = ++n;
        return n == 1 ? name : name + "-" + n;
    }

    static string Safe(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsLetterOrDigit(chars[i]) && chars[i] != '-' && chars[i] != '_') chars[i] = '-';
        return new string(chars);
    }

    /// <summary>The script's screenshot step: the current frame, saved when a folder was given.</summary>
    string? Screenshot(string name) => Capture(name, automatic: false);

    unsafe string? Capture(string name, bool automatic)
    {
        // Draw the current state again into the back buffer and read it before it is shown.
        Raylib.BeginDrawing();
        _frame.Draw(_world);
        Rlgl.DrawRenderBatchActive(); // the UI still waits in Raylib's batch
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (image.Data == null || image.Width <= 0) return Fail("the window gave no picture for " + name);
            if (IsSingleColour(image)) return Fail("the picture " + name + " is a single colour");
            if (_options.ScreenshotDir != null)
            {
                var path = Path.Combine(_options.ScreenshotDir, name + ".png");
                if (Png(image) is not { } png) return Fail("could not encode " + path);
                // Through the guarded swap: a link or pipe already at the name is never followed.
                var why = new Platform.Store.KeptFile(_options.ScreenshotDir, name + ".png", MaxShotBytes).Write(png);
                if (why != null) return Fail("could not write " + path + ": " + why);
                Console.WriteLine("screenshot: " + path);
            }
            return null;
        }
        finally { Raylib.UnloadImage(image); }

        string Fail(string why)
        {
            if (automatic) { _captureFailed = true; Console.Error.WriteLine("screenshot failed: " + why); }
            return why;
        }
    }

    /// <summary>A PNG of the largest window is well under this.</summary>
    const int MaxShotBytes = 256 * 1024 * 1024;

    static unsafe byte[]? Png(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { Raylib.MemFree(data); }
    }

    static unsafe bool IsSingleColour(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var px = (uint*)image.Data;
        int n = image.Width * image.Height;
        uint first = px[0] & 0x00FFFFFF;
        for (int i = 1; i < n; i++) if ((px[i] & 0x00FFFFFF) != first) return false;
        return true;
    }

    public void Dispose()
    {
        _world.SceneLoaded -= OnSceneLoaded;
        if (_audio != null)
        {
            if (_world.Audio.Backend == _audio) _world.Audio.Backend = null;
            _audio.Dispose();
        }
        _pointerEvents?.Dispose();
        _keyEvents?.Dispose();
        _frame.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// The window side of the display mode: fullscreen (borderless, on the current monitor) or a
/// window of the chosen size, vertical sync, and the frame-rate cap. A scripted run keeps its
/// fixed step and its window as they are, so only the fullscreen switch reaches it.
/// </summary>
internal sealed class WindowDisplay : Platform.Render.IDisplayBackend
{
    readonly bool _scripted;
    Platform.Render.DisplayMode? _applied;

    public WindowDisplay(bool scripted) { _scripted = scripted; }

    public void Apply(Platform.Render.DisplayMode mode)
    {
        if (!Raylib.IsWindowReady()) return;
        var was = _applied;
        _applied = mode;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode.Fullscreen != full) Raylib.ToggleBorderlessWindowed();
        if (_scripted) return;
        if (!mode.Fullscreen && (was == null || was.Value.Width != mode.Width || was.Value.Height != mode.Height || was.Value.Fullscreen))
        {
            if (Raylib.GetScreenWidth() != mode.Width || Raylib.GetScreenHeight() != mode.Height) Raylib.SetWindowSize(mode.Width, mode.Height);
        }
        if (mode.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(mode.FrameCap);
    }
}
