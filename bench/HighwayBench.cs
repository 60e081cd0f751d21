using System.Diagnostics;
using System.Globalization;
using Dustline.Game;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using ObjectPool = Dustline.Game.Highway.ObjectPool;
using PoolEntry = Dustline.Game.Highway.PoolEntry;

namespace Dustline.Bench;

/// <summary>
/// A simulated 30-minute highway run on the headless host (traffic, scenery, road transitions,
/// pickups; the rider never crashes), against a bare world stepping an empty scene in the same run.
/// Prints the median frame cost, bytes allocated per frame after warm-up, the most instances the
/// pool ever made of one template (at minute 5 and at the end: it must not grow with time) and the
/// managed heap growth between minute 5 and minute 30.
/// </summary>
public static class HighwayBench
{
    const int FramesPerMinute = 60 * 60;
    static int Minutes = 30;

    public static int Run(string[] args)
    {
        bool noHits = args.Contains("--no-hits");
        // `--minutes N` rides longer (or shorter, at least 6) to tell a leak from the slow rise of new peaks.
        int at = Array.IndexOf(args, "--minutes");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int m)) Minutes = Math.Max(6, m);
        // A first run warms the code up (two seconds of wall time); the measured run is a fresh one.
        {
            var (warmWorld, warmFrame) = NewRun(noHits);
            Warmup.Print("warm-up-seconds", Warmup.Run(warmFrame));
        }
        var (world, frame) = NewRun(noHits);
        var pool = world.FindObjectOfType<ObjectPool>()!;

        // The first minute settles the pool and the lists; everything after it is measured.
        for (int i = 0; i < FramesPerMinute; i++) frame();

        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        if (types != null) types.Recording = true;
        int measured = (Minutes - 1) * FramesPerMinute;
        var samples = new long[measured];
        long heapAt5 = 0, allocStart = GC.GetAllocatedBytesForCurrentThread();
        int madeAt5 = 0, mostOut = 0;
        var onRoad = MoveObject.OnRoad(world);
        var mostOutOf = new Dictionary<PoolEntry, int>();
        var heaps = new List<long>(8);
        var objects = new List<int>(8);
        var outsidePool = new List<int>(8);
        Dictionary<Template, int> madeAt5Of = new();
        // Each frame's allocations, put down to the pool making a copy (a new peak of what is out at
        // once), the road changing its piece (each change builds its pieces, as the run's road does),
        // or neither: the last is the steady state, and should be nothing.
        var road = world.FindObjectOfType<RoadTransitions>();
        int lastMade = TotalMade(pool);
        SceneObject? lastCurrent = road?.CurrentRoadObject, lastNew = road?.NewRoadObject;
        bool madeBefore = false, roadBefore = false;
        long copyBytes = 0, roadBytes = 0, otherBytes = 0;
        int copyFrames = 0, roadFrames = 0, otherFrames = 0, otherAllocFrames = 0;
        for (int i = 0; i < measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = Stopwatch.GetTimestamp() - t0;
            int made = TotalMade(pool);
            bool madeNow = made != lastMade;
            bool roadNow = road != null && (!ReferenceEquals(road.CurrentRoadObject, lastCurrent) || !ReferenceEquals(road.NewRoadObject, lastNew));
            lastMade = made;
            if (road != null) { lastCurrent = road.CurrentRoadObject; lastNew = road.NewRoadObject; }
            // A new copy or piece starts on the frame after it was made: that frame counts with it.
            if (madeNow || madeBefore) { copyBytes += bytes; copyFrames++; }
            else if (roadNow || roadBefore) { roadBytes += bytes; roadFrames++; }
            else { otherBytes += bytes; otherFrames++; if (bytes > 0) otherAllocFrames++; }
            madeBefore = madeNow;
            roadBefore = roadNow;
            if (onRoad.Count > mostOut) mostOut = onRoad.Count;
            WatchOut(pool, mostOutOf);
            int done = FramesPerMinute + i + 1;
            if (done % (5 * FramesPerMinute) == 0)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                allocStart += GC.GetAllocatedBytesForCurrentThread() - before;
                heaps.Add(heap);
                objects.Add(world.ActiveScene.Objects.Count);
                outsidePool.Add(world.ActiveScene.Objects.Count - Count(pool.Transform));
                if (done == 5 * FramesPerMinute) { heapAt5 = heap; madeAt5 = MostMade(pool); madeAt5Of = MadeOfEach(pool); }
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (types != null) { types.Recording = false; types.Print(); }
        long heapAt30 = heaps[^1];
        Array.Sort(samples);
        double ns = samples[measured / 2] * 1e9 / Stopwatch.Frequency;

        // Copies the pool made after minute 5: new peaks of how many of a template were out at once.
        // Their heap is measured by building as many again, so the rest of the growth stands apart.
        var grown = new List<string>();
        int madeLate = 0, lateObjects = 0;
        long lateHeap = 0;
        foreach (var kv in MadeOfEach(pool))
        {
            int before = madeAt5Of.TryGetValue(kv.Key, out int b) ? b : 0;
            if (kv.Value <= before) continue;
            int n = kv.Value - before;
            madeLate += n;
            grown.Add(kv.Key.Name + " " + before + "->" + kv.Value);
            var (bytes, objectsEach) = HeapOfCopies(world, kv.Key, n);
            lateHeap += bytes;
            lateObjects += objectsEach * n;
        }

        double bare = BareFrameNs();
        Console.WriteLine("simulated-minutes: " + Minutes);
        Console.WriteLine("frame-ns: " + (long)ns);
        Console.WriteLine("bare-frame-ns: " + (long)bare);
        Console.WriteLine("frame-ratio: " + (ns / Math.Max(1, bare)).ToString("F1", CultureInfo.InvariantCulture));
        Console.WriteLine("alloc-bytes-per-frame: " + (allocated / (double)measured).ToString("F2", CultureInfo.InvariantCulture));
        Console.WriteLine("alloc-bytes-in-frames-making-pool-copies: " + copyBytes + " in " + copyFrames + " frames");
        Console.WriteLine("alloc-bytes-in-frames-changing-road-pieces: " + roadBytes + " in " + roadFrames + " frames");
        Console.WriteLine("alloc-bytes-per-frame-steady: " + (otherBytes / (double)Math.Max(1, otherFrames)).ToString("F3", CultureInfo.InvariantCulture)
            + " (" + otherBytes + " bytes in " + otherAllocFrames + " of " + otherFrames + " frames)");
        Console.WriteLine("max-instances-per-template-minute-5: " + madeAt5);
        Console.WriteLine("max-instances-per-template: " + MostMade(pool));
        Console.WriteLine("most-pooled-objects-out-at-once: " + mostOut);
        int over = 0;
        foreach (var kv in mostOutOf) if (ObjectPool.MadeOf(kv.Key) > Math.Max(kv.Value, MadeBeforeMeasuring(kv.Key))) over++;
        Console.WriteLine("templates-with-more-instances-than-ever-out-at-once: " + over);
        Console.WriteLine("managed-heap-growth-bytes: " + (heapAt30 - heapAt5));
        Console.WriteLine("managed-heap-every-5-minutes: " + string.Join(", ", heaps));
        Console.WriteLine("scene-objects-every-5-minutes: " + string.Join(", ", objects));
        Console.WriteLine("scene-objects-outside-the-pool-every-5-minutes: " + string.Join(", ", outsidePool));
        Console.WriteLine("instances-created-after-minute-5: " + madeLate + (grown.Count > 0 ? " (" + string.Join(", ", grown) + ")" : ""));
        Console.WriteLine("scene-objects-of-instances-created-after-minute-5: " + lateObjects);
        Console.WriteLine("heap-of-instances-created-after-minute-5: " + lateHeap);
        Console.WriteLine("managed-heap-growth-bytes-excluding-new-instances: " + (heapAt30 - heapAt5 - lateHeap));
        Console.WriteLine("distance-km: " + world.ActiveScene.Get<HighwayRun>()!.Distance.ToString("F1", CultureInfo.InvariantCulture));
        Console.WriteLine("log-errors: " + world.Log.Errors.Count + (world.Log.Errors.Count > 0 ? " first: " + world.Log.Errors[0] : ""));
        Console.WriteLine("crashed: " + (world.ActiveScene.Get<HighwayRun>()!.GameOver ? "yes" : "no"));
        return 0;
    }

    /// <summary>A highway run on a fresh world and the step of one frame of it (the rider takes hits but never the sixth).</summary>
    static (World World, Action Frame) NewRun(bool noHits)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        var world = QuietGame.Create(store, seed: 11);
        var host = new HeadlessHost(world).Boot();
        world.LoadScene(SceneNames.HighwayDay);
        host.Step(2);
        CarControls? player = null;
        void Frame()
        {
            world.Frame(HeadlessHost.DefaultFrameTime);
            if (player == null)
            {
                player = world.FindObjectOfType<CarControls>();
                if (player != null && noHits) player.GetComponent<Dustline.Platform.Physics.BoxCollider>()!.Enabled = false;
            }
            if (player != null && player.CollisionCount > 0) player.CollisionCount = -1_000_000;
        }
        return (world, Frame);
    }

    static readonly Dictionary<PoolEntry, int> _madeAtStart = new();

    static int MadeBeforeMeasuring(PoolEntry e) => _madeAtStart.TryGetValue(e, out int n) ? n : 0;

    /// <summary>The most copies of each template that were out on the road at one time.</summary>
    static void WatchOut(ObjectPool pool, Dictionary<PoolEntry, int> most)
    {
        WatchOut(pool.Cars, most);
        WatchOut(pool.RoadSideObjects, most);
    }

    static void WatchOut(List<PoolEntry> list, Dictionary<PoolEntry, int> most)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Storage == null) continue;
            if (!most.TryGetValue(e, out int m)) { _madeAtStart[e] = e.Storage.Made; m = 0; }
            if (e.Storage.OutCount > m || !most.ContainsKey(e)) most[e] = Math.Max(m, e.Storage.OutCount);
        }
    }

    /// <summary>Copies made so far of every template of the pool (bridges included).</summary>
    static Dictionary<Template, int> MadeOfEach(ObjectPool pool)
    {
        var made = new Dictionary<Template, int>();
        void Add(List<PoolEntry> list)
        {
            // A template listed twice shares nothing: each entry has its own copies.
            foreach (var e in list)
                if (e.TemplateObject != null) made[e.TemplateObject] = (made.TryGetValue(e.TemplateObject, out int n) ? n : 0) + ObjectPool.MadeOf(e);
        }
        Add(pool.Cars);
        Add(pool.RoadSideObjects);
        if (pool.Bridge != null) made[pool.Bridge] = pool.BridgesMade;
        return made;
    }

    /// <summary>The managed heap that <paramref name="n"/> more idle copies of a template take, and the scene objects of one.</summary>
    static (long Bytes, int ObjectsEach) HeapOfCopies(World world, Template template, int n)
    {
        var scene = world.ActiveScene;
        int objectsBefore = scene.Objects.Count;
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var copies = new Dustline.Platform.Runtime.ObjectPool(scene, template, n);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(copies);
        return (after - before, (scene.Objects.Count - objectsBefore) / n);
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    static int TotalMade(ObjectPool pool)
    {
        int n = pool.BridgesMade;
        for (int i = 0; i < pool.Cars.Count; i++) n += ObjectPool.MadeOf(pool.Cars[i]);
        for (int i = 0; i < pool.RoadSideObjects.Count; i++) n += ObjectPool.MadeOf(pool.RoadSideObjects[i]);
        return n;
    }

    static int MostMade(ObjectPool pool)
    {
        int most = pool.BridgesMade;
        foreach (var e in pool.Cars) most = Math.Max(most, ObjectPool.MadeOf(e));
        foreach (var e in pool.RoadSideObjects) most = Math.Max(most, ObjectPool.MadeOf(e));
        return most;
    }

    /// <summary>A world stepping one empty scene: the floor every frame pays anyway.</summary>
    static double BareFrameNs()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null } });
        world.Scenes.Register("Empty", _ => { });
        world.Start();
        Warmup.Run(() => world.Frame(HeadlessHost.DefaultFrameTime), 0.5);
        var samples = new long[20_000];
        for (int i = 0; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(HeadlessHost.DefaultFrameTime);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2] * 1e9 / Stopwatch.Frequency;
    }
}
