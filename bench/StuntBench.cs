using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dustline.Game;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>
/// A stunt level (by default the last, which has every kind of piece) ridden on the throttle in the real "Stunt" scene (controller, course triggers,
/// pendulums, HUD, sounds): the median physics step (a frame of one step less the same frame with
/// none), the bytes a step allocates once warm, and the whole frame of 1/60 s. The baseline, stepped in the same run, is a bare world holding the same level's
/// triangle meshes and one awake body with the bike's mass and colliders.
/// </summary>
public static class StuntBench
{
    const int StepSamples = 480, FrameSamples = 240;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 9;
        bool noPickups = Array.IndexOf(args, "no-pickups") >= 0;
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Mode, GameModes.Stunt);
        store.SetInt(Keys.ControlsCardSeen, 1);
        var world = QuietGame.Create(store);
        new HeadlessHost(world).Boot();

        void Restart() => QuietGame.RideStuntLevel(world, store, level);

        // Warm up: whole rides, restarted at the finish, for at least 2 s of wall time.
        long warmStart = Stopwatch.GetTimestamp();
        int rides = 0;
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < Timing.WarmUpSeconds || rides < 2)
        {
            Restart();
            for (int i = 0; i < 60 * 30 && !(world.ActiveScene.Get<GameManager>()?.Screen.CompletePanel.ActiveSelf ?? true); i++) world.Frame(HeadlessHost.DefaultFrameTime);
            rides++;
        }
        double warm = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;

        Restart();
        // "no-pickups" takes the coins and checkpoints away: what is left is the ride's steady state.
        if (noPickups)
            foreach (var obj in world.ActiveScene.Objects)
                if (obj.Tag == CourseTags.Coin || obj.Tag == CourseTags.CheckPoint || obj.Name.Contains(CourseTags.CheckPointImage, StringComparison.Ordinal)) obj.SetActive(false);
        for (int i = 0; i < 60; i++) world.Frame(HeadlessHost.DefaultFrameTime);
        var bare = BareWorld(world);

        // A frame of one physics step against a frame of none (no game time passes): the difference is
        // the step itself, the bike's and the pendulums' step calls and the contacts included.
        var ours = new long[StepSamples];
        var oursIdle = new long[StepSamples];
        var baseline = new long[StepSamples];
        var baselineIdle = new long[StepSamples];
        long allocated = 0;
        for (int i = 0; i < StepSamples; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(PhysicsWorld.StepSeconds);
            long t1 = Stopwatch.GetTimestamp();
            world.Frame(0);
            long t2 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            bare.Frame(PhysicsWorld.StepSeconds);
            long t3 = Stopwatch.GetTimestamp();
            bare.Frame(0);
            long t4 = Stopwatch.GetTimestamp();
            ours[i] = t1 - t0;
            oursIdle[i] = t2 - t1;
            baseline[i] = t3 - t2;
            baselineIdle[i] = t4 - t3;
        }
        var frames = Timing.Frames(world, FrameSamples, out long frameBytes);
        var gm = world.ActiveScene.Get<GameManager>()!;
        var bike = gm.MainPlayer!.GetComponent<Dustline.Game.Vehicles.Motorbike>()!;
        double o = Math.Max(1, Timing.Median(ours) - Timing.Median(oursIdle)), b = Math.Max(1, Timing.Median(baseline) - Timing.Median(baselineIdle));
        Console.WriteLine("level: " + (level + 1) + (noPickups ? " (no coins or checkpoints)" : ""));
        Console.WriteLine("warm-up-seconds: " + warm.ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("warm-up-rides: " + rides);
        Console.WriteLine("bike-z: " + bike.Transform.Position.Z.ToString("F1", CultureInfo.InvariantCulture) + " speed " + bike.Speed.ToString("F1", CultureInfo.InvariantCulture)
            + " crashed " + bike.Crashed + " (still riding: " + !gm.RideOver + ", up held " + world.Input.IsHeld(Key.Up) + ")");
        Console.WriteLine("step-frame-ns: " + (long)Timing.Median(ours) + " (a frame of one step; the same frame with no step: " + (long)Timing.Median(oursIdle) + ")");
        Console.WriteLine("step-ns: " + (long)o);
        Console.WriteLine("bare-step-ns: " + (long)b);
        Console.WriteLine("stunt-ratio: " + (o / b).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("alloc-bytes-per-step: " + allocated / StepSamples);
        Console.WriteLine("frame-ns: " + (long)Timing.Median(frames));
        Console.WriteLine("alloc-bytes-per-frame: " + frameBytes / FrameSamples);
        return 0;
    }

    /// <summary>The level's triangle meshes where they lie, and one awake body with the bike's colliders on its start.</summary>
    static World BareWorld(World ridden)
    {
        var meshes = new List<(Dustline.Platform.Render.Mesh Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale)>();
        var colliders = new List<MeshCollider>();
        ridden.FindObjectsOfType(colliders);
        foreach (var c in colliders) meshes.Add((c.Mesh!, c.Transform.Position, c.Transform.Rotation, c.Transform.LossyScale));
        var start = ridden.ActiveScene.Get<GameManager>()!.MainPlayer!.GetComponent<Dustline.Game.Vehicles.Motorbike>()!.Checkpoint;
        var bare = new World(new WorldOptions { Seed = 3, Log = new GameLog { Out = null } });
        bare.Scenes.Register("Bare", scene =>
        {
            foreach (var (mesh, p, r, s) in meshes)
            {
                var o = scene.CreateObject("Solid");
                o.Transform.Position = p; o.Transform.Rotation = r; o.Transform.LocalScale = s;
                o.AddComponent<MeshCollider>(c => c.Mesh = mesh);
            }
            var body = scene.CreateObject("Chassis");
            body.Transform.Position = start + new Vector3(0, 0.7f, 0);
            body.AddComponent<Body>(b => { b.Mass = 180f; b.CanSleep = false; b.ContinuousCollision = true; });
            body.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.66f, 0.02f); c.Size = new Vector3(0.32f, 0.44f, 1.3f); });
            body.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.86f, -0.02f); c.Radius = 0.2f; });
            body.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.4f, -0.12f); c.Radius = 0.24f; });
        });
        new HeadlessHost(bare, PhysicsWorld.StepSeconds).Boot();
        for (int i = 0; i < 240; i++) bare.Frame(PhysicsWorld.StepSeconds);
        return bare;
    }
}
