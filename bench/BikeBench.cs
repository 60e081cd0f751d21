/*
 * Builds two worlds over one ground mesh, one with a ridden bike and one with a plain body, and
 * times a frame of each back to back. Run boots both, warms them up together, records 3000 pairs
 * of frames, then prints the median times, their ratio and the average allocations. The bike
 * variable is filled by the Ride scene's build callback, so booting has to come before the first
 * Intent call.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Hosting;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Bench;

/// <summary>
/// One ridden bike circling on a triangle-mesh ground: the cost of a physics step with the bike's
/// wheel casts, tyres and rider, against a bare baseline in the same run (the same ground and a plain
/// simulated body of the bike's mass and colliders, no riding), stepped in lockstep.
/// </summary>
public static class BikeBench
{
    const int Samples = 3000;

    public static int Run(string[] args)
    {
        var ground = Timing.Ground(40, 400f);
        Motorbike? bike = null;
        var riding = new World(new WorldOptions { Seed = 5, Log = new GameLog { Out = null } });
        riding.Scenes.Register("Ride", scene =>
        {
            Ground(scene, ground);
            bike = MotorbikeBuilder.Build(scene, 3, Vector3.Zero, Quaternion.Identity);
        });
        var bare = new World(new WorldOptions { Seed = 5, Log = new GameLog { Out = null } });
        bare.Scenes.Register("Bare", scene =>
        {
            Ground(scene, ground);
            var o = scene.CreateObject("Chassis");
            o.Transform.Position = new Vector3(0f, 0.7f, 0f);
            // With sleeping off, the body keeps being simulated after it settles; a sleeping one
            // would make the baseline look too cheap.
            o.AddComponent<Body>(b => { b.Mass = 180f; b.CanSleep = false; b.ContinuousCollision = true; });
            o.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.66f, 0.02f); c.Size = new Vector3(0.32f, 0.44f, 1.3f); });
            o.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.86f, -0.02f); c.Radius = 0.2f; });
            o.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.4f, -0.12f); c.Radius = 0.24f; });
        });
        new HeadlessHost(riding, PhysicsWorld.StepSeconds).Boot();
        new HeadlessHost(bare, PhysicsWorld.StepSeconds).Boot();
        // A number below Timing.WarmUpSeconds is raised to it; a missing or unreadable argument
        // gives that same value.
        double warmUp = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var w) ? Math.Max(w, Timing.WarmUpSeconds) : Timing.WarmUpSeconds;

        // A steady circle at about 12 m/s: both wheels on the mesh, leaned over, tyres working.
        void Intent() => bike!.Intent = new BikeIntent { Throttle = Math.Clamp((12f - bike.Speed) * 0.5f, 0f, 1f), Steer = 0.6f };

        long warmStart = Stopwatch.GetTimestamp();
        int warmSteps = 0;
        // Both conditions must be met, so a slow machine warms up past the set time until 3000
        // steps are done.
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < warmUp || warmSteps < 3000)
        {
            // Throttle depends on the current speed, so the intent is renewed before each frame:
            // 11 m/s gives (12 - 11) * 0.5 = 0.5, 10 or less gives full throttle, 12 or more gives
            // none.
            Intent();
            riding.Frame(PhysicsWorld.StepSeconds);
            bare.Frame(PhysicsWorld.StepSeconds);
            warmSteps++;
        }
        double warm = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;

        var ours = new long[Samples];
        var baseline = new long[Samples];
        long allocated = 0, bareAllocated = 0;
        int grounded = 0;
        for (int i = 0; i < Samples; i++)
        {
            Intent();
            // Readings start after Intent, so setting the controls is not counted. t1 and a1 each
            // end the ride's measurement and begin the bare one.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            riding.Frame(PhysicsWorld.StepSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            allocated += a1 - a0;
            bare.Frame(PhysicsWorld.StepSeconds);
            long t2 = Stopwatch.GetTimestamp();
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - a1;
            ours[i] = t1 - t0;
            baseline[i] = t2 - t1;
            if (bike!.Grounded) grounded++;
        }
        // Medians keep a few interrupted steps from shifting the result.
        double o = Timing.Median(ours), b = Timing.Median(baseline);
        Console.WriteLine("ground-triangles: " + ground.Indices.Length / 3);
        Console.WriteLine("warm-up-seconds: " + warm.ToString("F2"));
        Console.WriteLine("warm-up-steps: " + warmSteps);
        Console.WriteLine("steps: " + Samples);
        Console.WriteLine("speed: " + bike!.Speed.ToString("F1"));
        Console.WriteLine("grounded-share: " + (grounded / (double)Samples).ToString("F2"));
        Console.WriteLine("crashed: " + bike.Crashed);
        Console.WriteLine("step-ns: " + (long)o);
        Console.WriteLine("bare-step-ns: " + (long)b);
        Console.WriteLine("bike-ratio: " + (o / b).ToString("F3"));
        // Integer division drops the fraction: 2999 bytes over all 3000 steps prints as 0, so a
        // zero does not prove that nothing was allocated.
        Console.WriteLine("alloc-bytes-per-step: " + allocated / Samples);
        Console.WriteLine("bare-alloc-bytes-per-step: " + bareAllocated / Samples);
        return 0;
    }

    static void Ground(Scene scene, Mesh mesh)
    {
        var g = scene.CreateObject("Ground");
        g.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        g.AddComponent<MeshCollider>(c => c.Mesh = mesh);
    }
}
