namespace Dustline.Platform.Render;

/// <summary>How the game's window shows: fullscreen or a window of a size, vertical sync, and a cap on frames per second (0 none).</summary>
public readonly record struct DisplayMode(bool Fullscreen, int Width, int Height, bool VSync, int FrameCap)
{
    public static readonly DisplayMode Default = new(false, 1280, 720, true, 0);

    /// <summary>Window sizes a player can pick (the smallest fits an old laptop screen).</summary>
    public static readonly (int W, int H)[] Sizes = { (800, 600), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>Frame-rate caps a player can pick; 0 is no cap.</summary>
    public static readonly int[] Caps = { 0, 30, 60, 120, 144 };
}

/// <summary>What applies a display mode: the desktop window, or the headless host's record of what was asked.</summary>
public interface IDisplayBackend
{
    void Apply(DisplayMode mode);
}

/// <summary>The display mode the game asks for; the backend makes it so where there is a window.</summary>
public sealed class DisplaySystem
{
    public DisplayMode Current { get; private set; } = DisplayMode.Default;

    public IDisplayBackend? Backend { get; set; }

    /// <summary>Raised after every change, with the new mode (the game keeps it in its file).</summary>
    public event Action<DisplayMode>? Changed;

    /// <summary>Takes a mode and hands it to the backend.</summary>
    public void Apply(DisplayMode mode)
    {
        mode = Sane(mode);
        bool changed = mode != Current;
        Current = mode;
        Backend?.Apply(mode);
        if (changed) Changed?.Invoke(mode);
    }

    /// <summary>Sets the mode the game starts with, before any window exists (nothing is applied yet).</summary>
    public void SetStarting(DisplayMode mode) => Current = Sane(mode);

    public void ToggleFullscreen() => Apply(Current with { Fullscreen = !Current.Fullscreen });

    static DisplayMode Sane(DisplayMode m) => m with
    {
        Width = Math.Clamp(m.Width, 320, 8192),
        Height = Math.Clamp(m.Height, 240, 8192),
        FrameCap = Math.Clamp(m.FrameCap, 0, 1000),
    };
}

/// <summary>The headless host's display: it keeps every mode the game applied, in order.</summary>
public sealed class RecordingDisplay : IDisplayBackend
{
    public List<DisplayMode> Applied { get; } = new();
    public void Apply(DisplayMode mode) => Applied.Add(mode);
}
