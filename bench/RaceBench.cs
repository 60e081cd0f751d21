using System.Diagnostics;
using System.Globalization;
using Dustline.Game;
using Dustline.Game.Content.Race;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>
/// Race 1 (or the race named on the command line) in the real race scene (race, computer riders, HUD, standings, sounds) with every bike
/// ridden by a computer rider on physics: the median frame of 1/60 s and the bytes a frame allocates
/// once warm, for fields of 1 (the baseline: the same scene with the player's bike alone), 6 and 12
/// bikes; the cost of one more rider is the frame less the baseline's, shared out per extra bike.
/// </summary>
public static class RaceBench
{
    const int FrameSamples = 300;

    public static int Run(string[] args)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Mode, GameModes.Race);
        // "race N" rides race N instead of race 1 (11 to 20 have rises and banks on triangle ground).
        int level = 0;
        foreach (var a in args) if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) level = Math.Clamp(n - 1, 0, RaceTracks.Count - 1);
        Console.WriteLine("race: " + (level + 1));
        store.SetInt(Keys.Levels, level);
        var world = QuietGame.Create(store);
        foreach (int n in Fields) world.Scenes.Register(Field(n), s => RaceScene.Build(s, n));
        new HeadlessHost(world).Boot();

        void Start(int riders)
        {
            world.LoadScene(Field(riders));
            world.Frame(HeadlessHost.DefaultFrameTime);
            Autopilot.Switch(world, true);
            // Past the countdown and the start, into the race proper.
            for (int i = 0; i < 60 * 6; i++) world.Frame(HeadlessHost.DefaultFrameTime);
        }

        long warmStart = Stopwatch.GetTimestamp();
        int races = 0;
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < Warmup.MinSeconds || races < 3)
        {
            Start(Fields[races % Fields.Length]);
            for (int i = 0; i < FrameSamples; i++) world.Frame(HeadlessHost.DefaultFrameTime);
            races++;
        }
        Warmup.Print("warm-up-seconds", Stopwatch.GetElapsedTime(warmStart).TotalSeconds);

        var medians = new double[Fields.Length];
        for (int f = 0; f < Fields.Length; f++)
        {
            Start(Fields[f]);
            var frames = Timing.Frames(world, FrameSamples, out long bytes);
            medians[f] = Timing.Median(frames);
            int finished = RaceSession.Of(world.ActiveScene)?.Director?.FinishedCount ?? -1;
            string tag = Fields[f].ToString(CultureInfo.InvariantCulture);
            Console.WriteLine("frame-ns-" + tag + ": " + (long)medians[f] + (finished > 0 ? " (" + finished + " already finished)" : ""));
            Console.WriteLine("alloc-bytes-per-frame-" + tag + ": " + bytes / FrameSamples);
        }
        Console.WriteLine("frame-ns: " + (long)medians[1]);
        double per6 = (medians[1] - medians[0]) / (Fields[1] - Fields[0]);
        double per12 = (medians[2] - medians[0]) / (Fields[2] - Fields[0]);
        Console.WriteLine("ns-per-rider-6: " + (long)per6);
        Console.WriteLine("ns-per-rider-12: " + (long)per12);
        Console.WriteLine("per-rider-ratio-12-to-6: " + (per12 / Math.Max(1, per6)).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("race-ratio-6-to-bare: " + (medians[1] / Math.Max(1, medians[0])).ToString("F2", CultureInfo.InvariantCulture));
        return 0;
    }

    static readonly int[] Fields = { 1, 6, 12 };

    static string Field(int riders) => "RaceBench" + riders;
}
