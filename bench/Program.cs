/*
 * Runs the benchmark named by the first argument, passes it the remaining arguments and returns
 * its result as the exit code.
 */
namespace Dustline.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench -- NAME` prints `key: value` lines.</summary>
public static class Program
{
    /// <summary>
    /// Names are matched case-sensitively. The usage line is built from these keys, so a new entry
    /// shows up there by itself.
    /// </summary>
    static readonly Dictionary<string, Func<string[], int>> Benchmarks = new()
    {
        ["runtime"] = RuntimeBench.Run,
        ["screens"] = ScreensBench.Run,
        ["render"] = RenderBench.Run,
        ["menus"] = MenusBench.Run,
        ["fps"] = FpsBench.Run,
        ["passes"] = PassesBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["crowd"] = CrowdBench.Run,
        ["bike"] = BikeBench.Run,
        ["stunt"] = StuntBench.Run,
        ["highway"] = HighwayBench.Run,
        ["race"] = RaceBench.Run,
        ["race-season"] = RaceSeasonBench.Run,
        ["saves"] = SaveBench.Run,
        ["ads-hour"] = AdsHourBench.Run,
    };

    public static int Main(string[] args)
    {
        // The length test comes first, so args[0] is never read from an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: bench NAME   (" + string.Join(", ", Benchmarks.Keys) + ")");
            return 2;
        }
        return run(args[1..]);
    }
}
