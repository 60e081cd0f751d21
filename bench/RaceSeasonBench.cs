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
/// All twenty races, the player's bike on the autopilot (a clean ride), each run until every rider
/// is in: the player's place and time, how long the traffic held it up, the winning time, and the
/// crashes, put-backs and missed checkpoints of the field, per race and over the season. `held` leaves the player's
/// bike standing on the grid instead (the pack must ride round it at the end of the lap); `crashes`
/// prints each crash and each bike that comes to a stand; a number rides that race alone; `bike N`
/// puts the whole field on bike N; `trace` prints the player's bike once a second; `pace P` rides the
/// player's bike at P of what the bike and the line allow (a rider less bold than the autopilot's 1).
/// Not a timing: a check of how the field races, kept beside the others.
/// </summary>
public static class RaceSeasonBench
{
    public static int Run(string[] args)
    {
        // "crashes" prints each crash with who was nearest; a number rides that race only.
        bool tell = Array.IndexOf(args, "crashes") >= 0;
        // "held": the player's bike stands on the grid the whole race instead.
        bool held = Array.IndexOf(args, "held") >= 0;
        // "trace": the player's bike once a second (where along and across the line, speed, ground).
        bool trace = Array.IndexOf(args, "trace") >= 0;
        int only = -1, bike = 0;
        float pace = 1f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "pace" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out pace)) { i++; continue; }
            if (args[i] == "bike" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out bike)) { i++; continue; }
            if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) only = n - 1;
        }
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Mode, GameModes.Race);
        store.SetInt(Keys.SelectedBike, bike);
        var world = QuietGame.Create(store);
        new HeadlessHost(world).Boot();
        var clock = Stopwatch.StartNew();
        int crashes = 0, ownCrashes = 0, podiums = 0, wins = 0, putBacks = 0, missed = 0;
        for (int level = 0; level < RaceTracks.Count; level++)
        {
            if (only >= 0 && level != only) continue;
            store.SetInt(Keys.Levels, level);
            world.LoadScene(SceneNames.Race);
            world.Frame(HeadlessHost.DefaultFrameTime);
            if (!held) Autopilot.Switch(world, true);
            var race = RaceSession.Of(world.ActiveScene)!.Director!;
            if (!held && race.Player?.GetComponent<ComputerRider>() is { } own) own.Pace = pace;
            if (tell)
                foreach (var r in race.Riders)
                {
                    var who = r;
                    who.Bike!.OnCrash += () => Console.WriteLine("  crash: " + Describe(race, who));
                }
            var slow = new bool[race.Riders.Count];
            for (int i = 0; i < 60 * 240 && race.FinishedCount < race.Riders.Count - (held ? 1 : 0); i++)
            {
                world.Frame(HeadlessHost.DefaultFrameTime);
                if (trace && i % 60 == 0 && race.Player is { Bike: { } pb } tp)
                    Console.WriteLine("  trace: t " + race.RaceTime.ToString("F1", CultureInfo.InvariantCulture) + " at " + tp.Progress.ToString("F1", CultureInfo.InvariantCulture)
                        + " m, off " + tp.Offset.ToString("F1", CultureInfo.InvariantCulture) + ", " + pb.Speed.ToString("F1", CultureInfo.InvariantCulture) + " m/s, y "
                        + pb.Transform.Position.Y.ToString("F2", CultureInfo.InvariantCulture) + (pb.Surface != null ? " on sand" : "") + (pb.Grounded ? "" : " in the air"));
                if (!tell || race.RaceTime < 3f) continue;
                for (int k = 0; k < slow.Length; k++)
                {
                    var r = race.Riders[k];
                    bool now = !r.Finished && !r.Bike!.Crashed && MathF.Abs(r.Bike.Speed) < 1f && (!r.IsPlayer || !held);
                    if (now && !slow[k]) Console.WriteLine("  standing: " + Describe(race, r));
                    slow[k] = now;
                }
            }
            int unstuck = 0, misses = 0;
            foreach (var r in race.Riders) { unstuck += r.Unstuck; misses += r.Missed; }
            missed += misses;
            var player = race.Player!;
            int opp = 0;
            foreach (var r in race.Riders) if (!r.IsPlayer) opp += r.Crashes;
            crashes += opp;
            ownCrashes += player.Crashes;
            if (player.Finished && player.Place <= 3) podiums++;
            if (player.Finished && player.Place == 1) wins++;
            var winner = race.InPlace(1)!;
            putBacks += unstuck;
            string F(float v) => v.ToString("F1", CultureInfo.InvariantCulture);
            Console.WriteLine("race-" + (level + 1) + ": " + (held ? "player held on the grid" : "place " + player.Place + "/" + race.Riders.Count
                + (player.Finished ? "" : " (not in)") + " in " + RaceInterface.TimeText(player.FinishTime) + ", held up " + F(player.GetComponent<ComputerRider>()!.HeldUp) + " s, crashes " + player.Crashes)
                + "; winner " + RaceInterface.TimeText(winner.FinishTime) + ", opponent crashes " + opp + ", put back for standing " + unstuck + ", checkpoints missed " + misses);
        }
        Console.WriteLine("opponent-crashes: " + crashes);
        Console.WriteLine("put-back-for-standing: " + putBacks);
        Console.WriteLine("checkpoints-missed: " + missed);
        if (!held)
        {
            Console.WriteLine("autopilot-crashes: " + ownCrashes);
            Console.WriteLine("autopilot-podiums: " + podiums + "/" + (only >= 0 ? 1 : RaceTracks.Count));
            Console.WriteLine("autopilot-wins: " + wins + "/" + (only >= 0 ? 1 : RaceTracks.Count));
        }
        Console.WriteLine("seconds: " + clock.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Who came off, where and how fast, and the bike nearest to it.</summary>
    static string Describe(RaceDirector race, RaceRider r)
    {
        RaceRider? near = null;
        float best = float.MaxValue;
        var p = r.Bike!.Transform.Position;
        foreach (var o in race.Riders)
        {
            if (o == r) continue;
            float d = System.Numerics.Vector3.Distance(o.Bike!.Transform.Position, p);
            if (d < best) { best = d; near = o; }
        }
        string F(float v) => v.ToString("F1", CultureInfo.InvariantCulture);
        return "t " + F(race.RaceTime) + " " + r.RiderName + " at " + F(r.Progress) + " m, off " + F(r.Offset) + ", " + F(r.Bike.Speed) + " m/s"
            + (near == null ? "" : "; nearest " + near.RiderName + " " + F(near.Progress - r.Progress) + " m ahead, off " + F(near.Offset) + ", " + F(near.Bike!.Speed) + " m/s" + (near.Bike.Crashed ? " (down)" : ""));
    }
}
