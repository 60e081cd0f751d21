using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;

namespace Dustline.Desktop;

public sealed class WindowOptions
{
    public string? ScreenshotDir { get; init; }
    /// <summary>Scripted runs step 1/60 s of game time per frame, whatever the real frame took.</summary>
    public bool FixedStep { get; init; }
}

/// <summary>Runs a world in a window.</summary>
public static class WindowHost
{
    public static int Run(World world, WindowOptions options, ScriptRunner? script)
    {
        Console.Error.WriteLine("the window is not ready yet; use --headless");
        return 2;
    }
}
