using System.Diagnostics;
using System.Globalization;

namespace Dustline.Bench;

/// <summary>
/// Runs frames until at least two seconds of wall time have passed, so the figures that follow time
/// the steady, fully optimised code rather than its first JIT stage.
/// </summary>
public static class Warmup
{
    public const double MinSeconds = 2.0;

    /// <summary>Runs <paramref name="frame"/> for at least <paramref name="seconds"/>; returns the seconds it took.</summary>
    public static double Run(Action frame, double seconds = MinSeconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) frame();
        return sw.Elapsed.TotalSeconds;
    }

    public static void Print(string key, double seconds) =>
        Console.WriteLine(key + ": " + seconds.ToString("F2", CultureInfo.InvariantCulture));
}
