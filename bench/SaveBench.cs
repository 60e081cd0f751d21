using System.Diagnostics;
using System.Globalization;
using Dustline.Game;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>
/// What saving costs the frame while coins are collected: a stunt level (by default the last, coins on
/// its line) ridden on the throttle in the real "Stunt" scene, by three worlds in turn in the same run:
/// one keeping the store in memory (the bare frame), one saving to a file on the frame (as before saves
/// left it) and one handing its saves to the background writer. Each pickup writes "Coins", so the
/// frame that picked a coin is the one that saves. Prints the worst and p95 frame of every ride frame
/// and of the coin frames alone, in milliseconds and as a ratio against the bare world's same figure.
/// </summary>
public static class SaveBench
{
    const int Rounds = 12;

    sealed class Rider(string name, World world, ISettingsStore store, int level)
    {
        public string Name { get; } = name;
        public readonly List<long> Frames = new(), CoinFrames = new();
        public int Coins;

        /// <summary>One ride from the start to the finish (or 30 s); records its frames when asked.</summary>
        public void Ride(bool record)
        {
            QuietGame.RideStuntLevel(world, store, level);
            var gm = world.FindObjectOfType<GameManager>();
            for (int i = 0; i < 60 * 30 && !(gm?.Screen.CompletePanel.ActiveSelf ?? true); i++)
            {
                int before = store.GetInt(Keys.Coins);
                long t0 = Stopwatch.GetTimestamp();
                world.Frame(HeadlessHost.DefaultFrameTime);
                long t = Stopwatch.GetTimestamp() - t0;
                if (!record) continue;
                Frames.Add(t);
                if (store.GetInt(Keys.Coins) != before) { CoinFrames.Add(t); Coins++; }
            }
        }
    }

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 9;
        string root = Path.Combine(Path.GetTempPath(), "dustline-savebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var riders = new[]
            {
                NewRider("bare", new MemoryStore(), level),
                NewRider("on-frame", new FileStore(Path.Combine(root, "on-frame"), _ => { }) { WritesInBackground = false }, level),
                NewRider("background", new FileStore(Path.Combine(root, "background"), _ => { }), level),
            };

            // Warm-up: whole rides of every world in turn, for at least 2 s of wall time.
            long warmStart = Stopwatch.GetTimestamp();
            int warmRounds = 0;
            while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < Timing.WarmUpSeconds || warmRounds < 2)
            {
                foreach (var r in riders) r.Ride(record: false);
                warmRounds++;
            }
            Console.WriteLine("warm-up-seconds: " + Stopwatch.GetElapsedTime(warmStart).TotalSeconds.ToString("F2", CultureInfo.InvariantCulture));
            Console.WriteLine("warm-up-rounds: " + warmRounds);

            // In turn, so noise from the rest of the machine falls on all three alike.
            for (int round = 0; round < Rounds; round++)
                foreach (var r in riders) r.Ride(record: true);

            Console.WriteLine("level: " + (level + 1));
            Console.WriteLine("rides-each: " + Rounds);
            Console.WriteLine("save-folder: " + root);
            var bare = riders[0];
            foreach (var r in riders)
            {
                Console.WriteLine(r.Name + "-coins-collected: " + r.Coins);
                Print(r.Name + "-frame", r.Frames, bare.Frames);
                Print(r.Name + "-coin-frame", r.CoinFrames, bare.CoinFrames);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    static Rider NewRider(string name, ISettingsStore store, int level)
    {
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Mode, GameModes.Stunt);
        store.SetInt(Keys.ControlsCardSeen, 1);
        var world = QuietGame.Create(store);
        new HeadlessHost(world).Boot();
        return new Rider(name, world, store, level);
    }

    static void Print(string key, List<long> frames, List<long> bare)
    {
        if (frames.Count == 0 || bare.Count == 0) { Console.WriteLine(key + ": none"); return; }
        double worst = Ms(Percentile(frames, 1.0)), p95 = Ms(Percentile(frames, 0.95));
        double bareWorst = Ms(Percentile(bare, 1.0)), bareP95 = Ms(Percentile(bare, 0.95));
        Console.WriteLine(key + "-count: " + frames.Count);
        Console.WriteLine(key + "-worst-ms: " + worst.ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine(key + "-p95-ms: " + p95.ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine(key + "-worst-ratio: " + (worst / bareWorst).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine(key + "-p95-ratio: " + (p95 / bareP95).ToString("F2", CultureInfo.InvariantCulture));
    }

    static long Percentile(List<long> ticks, double share)
    {
        var copy = ticks.ToArray();
        Array.Sort(copy);
        return copy[Math.Min(copy.Length - 1, (int)Math.Ceiling(share * copy.Length) - 1)];
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
