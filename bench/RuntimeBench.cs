/*
 * Finds the median time and the bytes allocated per frame of a headless world full of small
 * components. Run boots the scene and steps it until start-up work is past, then times single
 * frames on the calling thread; measuring sooner would mix that work into the results.
 */
using System.Diagnostics;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;

namespace Dustline.Bench;

/// <summary>Frame cost and allocations of a headless scene of 1,000 busy components and a few routines.</summary>
public static class RuntimeBench
{
    sealed class Busy : Component
    {
        public float Value;
        protected override void OnFrame() => Value += Time.DeltaTime * 0.5f;
    }

    sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Built once and yielded again each time, so the loop makes no new wait that would add to
        /// the measured bytes.
        /// </summary>
        static readonly Wait Tick = Wait.Seconds(0.05);
        protected override void OnFirstFrame() { StartRoutine(Loop()); StartRoutine(EveryFrame()); }
        IEnumerator<Wait?> Loop() { while (true) { Ticks++; yield return Tick; } }
        IEnumerator<Wait?> EveryFrame() { while (true) { Ticks++; yield return Wait.Frame; } }
    }

    public static int Run(string[] args)
    {
        var world = new World(new WorldOptions { Seed = 7, Log = new GameLog { Out = null } });
        world.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = scene.CreateObject("Busy" + i);
                o.AddComponent<Busy>();
            }
            for (int i = 0; i < 5; i++) scene.CreateObject("Ticker" + i).AddComponent<Ticker>();
        });
        var host = new HeadlessHost(world).Boot();
        host.Step(600); // first frames, list growth
        double warm = Warmup.Run(() => world.Frame(HeadlessHost.DefaultFrameTime));

        const int frames = 3000;
        // Created before the first byte reading, so the array stays out of the count.
        var samples = new long[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(HeadlessHost.DefaultFrameTime);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(samples);
        // Ticks become nanoseconds through the timer's frequency: at 10 MHz, 25 ticks give 2,500.
        double median = samples[frames / 2] * 1e9 / Stopwatch.Frequency;
        // Fixed text, 1000 Busy plus 5 Ticker; change it with the loops above.
        Console.WriteLine("components: 1005");
        Console.WriteLine("frames: " + frames);
        Console.WriteLine("frame-ns: " + (long)median);
        // Whole-number division, so a total under 3,000 bytes prints 0.
        Console.WriteLine("alloc-bytes-per-frame: " + (allocAfter - allocBefore) / frames);
        Warmup.Print("warmup-seconds", warm);
        return 0;
    }
}
