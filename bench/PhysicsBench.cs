/*
 * Compares the platform's physics with plain Jitter2 by running the same content twice in one
 * process, once through a Dustline World and once on a bare Jitter2 world. Each benchmark builds
 * both sides, warms them up together, then samples them alternately, so both meet the same machine
 * conditions, and prints medians, ratios and allocation as key: value lines. The two sides take
 * their layout from shared formulas and constants, but masses, shapes and stepping are written out
 * on each side. A change to one side must be mirrored on the other, or the ratio compares
 * different work.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Platform.Hosting;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dustline.Bench;

/// <summary>Shared timing helpers: warm-up by wall time, medians of samples.</summary>
static class Timing
{
    /// <summary>
    /// A lower bound: the warm-up loops here also demand a minimum number of steps or frames, so a
    /// slow machine runs on past it.
    /// </summary>
    public const double WarmUpSeconds = 2.0;

    /// <summary>
    /// Returns nanoseconds, not ticks: at 10,000,000 ticks a second, a median of 250 ticks gives
    /// 25,000. An even count takes the upper middle sample (index 750 of 1500), and an empty array
    /// throws.
    /// </summary>
    public static double Median(long[] ticks)
    {
        // Sorting a copy leaves the caller's samples in the order they were taken.
        var copy = (long[])ticks.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2] * 1e9 / Stopwatch.Frequency;
    }

    /// <summary>Times <paramref name="count"/> whole frames of a world, one tick count each, and adds up what they allocate.</summary>
    public static long[] Frames(World world, int count, out long bytes)
    {
        var frames = new long[count];
        bytes = 0;
        for (int i = 0; i < count; i++)
        {
            // The allocation counter is read outside the two timestamps, so its own cost stays out
            // of the frame time. It counts this thread only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(HeadlessHost.DefaultFrameTime);
            frames[i] = Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        return frames;
    }

    /// <summary>A grid of triangles on y = 0, as the game's ground meshes are made (clockwise from above... as Shapes winds them).</summary>
    public static Mesh Ground(int cells, float size)
    {
        // Neighbouring cells share vertices: 20 cells a side make 21 * 21 = 441 vertices and 20 *
        // 20 * 2 = 800 triangles.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                v.Add(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step));
                n.Add(new Vector3(0, 1, 0));
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell, with c and d one row further along z. For 20 cells, x = 1
                // and z = 0 give a = 1, b = 2, c = 22, d = 23; both triangles share the diagonal
                // a-d.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // Clockwise seen from above (+Y), the way the renderer's meshes face outwards.
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        return Mesh.Custom(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}

/// <summary>
/// A pile of 200 simulated boxes and spheres on a triangle-mesh ground: our physics step against a
/// bare Jitter2 world holding the same bodies, stepped in lockstep in the same run.
/// </summary>
public static class PhysicsBench
{
    const int Bodies = 200;
    const int Samples = 1500;

    /// <summary>
    /// Layers of 5 by 5, spaced 1.1 apart, so 200 bodies make 8 layers. Body 37 is in column 2, row
    /// 2 of layer 1, at (0, 1.7, 0). Both worlds place their bodies with this.
    /// </summary>
    static Vector3 Spot(int i) => new((i % 5) * 1.1f - 2.2f, 0.6f + (i / 25) * 1.1f, ((i / 5) % 5) * 1.1f - 2.2f);
    /// <summary>
    /// Rows hold 5 and layers 25, both odd, so boxes and spheres alternate along all three axes.
    /// </summary>
    static bool IsSphere(int i) => i % 2 == 1;

    public static int Run(string[] args)
    {
        var ground = Timing.Ground(20, 40f);

        var world = new World(new WorldOptions { Seed = 5, Log = new GameLog { Out = null } });
        world.Scenes.Register("Pile", scene =>
        {
            var g = scene.CreateObject("ground");
            g.AddComponent<MeshRenderer>(r => r.Mesh = ground);
            g.AddComponent<MeshCollider>(c => c.Mesh = ground);
            for (int i = 0; i < Bodies; i++)
            {
                var o = scene.CreateObject("piece" + i);
                o.Transform.Position = Spot(i);
                // A pile that never sleeps: the cost measured is that of an awake pile.
                o.AddComponent<Body>(b => { b.Mass = 10; b.CanSleep = false; });
                // No size is given, so the comparison relies on the default colliders matching the
                // 0.5 radius and unit cube that Bare spells out.
                if (IsSphere(i)) o.AddComponent<SphereCollider>(); else o.AddComponent<BoxCollider>();
            }
        });
        new HeadlessHost(world, PhysicsWorld.StepSeconds).Boot();
        var bare = Bare(ground);
        // The optional first argument can only lengthen the warm-up: "10" gives 10 seconds, while
        // "0.5" or unreadable text gives the 2 second minimum.
        double warmUp = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var w) ? Math.Max(w, Timing.WarmUpSeconds) : Timing.WarmUpSeconds;

        // Lockstep: one frame of ours is exactly one step, then one bare step. At least 3,000 steps
        // (25 s of game time), so the pile has settled and Jitter2's own pools have stopped growing.
        long warmStart = Stopwatch.GetTimestamp();
        int warmSteps = 0;
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < warmUp || warmSteps < 3000)
        {
            world.Frame(PhysicsWorld.StepSeconds);
            // Passing false keeps Jitter2 on the calling thread, so the per-thread allocation
            // counter sees the whole step.
            bare.Step(PhysicsWorld.StepSeconds, false);
            warmSteps++;
        }
        double warm = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;

        var ours = new long[Samples];
        var theirs = new long[Samples];
        long allocated = 0, bareAllocated = 0;
        for (int i = 0; i < Samples; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(PhysicsWorld.StepSeconds);
            // This one timestamp ends our interval and starts the bare one, just as a1 does for
            // the allocation counts.
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            allocated += a1 - a0;
            bare.Step(PhysicsWorld.StepSeconds, false);
            long t2 = Stopwatch.GetTimestamp();
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - a1;
            ours[i] = t1 - t0;
            theirs[i] = t2 - t1;
        }
        double o = Timing.Median(ours), b = Timing.Median(theirs);
        // Printed as a check on the run: a figure below the body count would mean part of the pile
        // was asleep and the step cheaper than intended.
        int awake = world.ActiveScene.Physics.AwakeBodies;
        Console.WriteLine("bodies: " + Bodies);
        Console.WriteLine("ground-triangles: " + ground.Indices.Length / 3);
        Console.WriteLine("awake-bodies: " + awake);
        Console.WriteLine("warm-up-seconds: " + warm.ToString("F2"));
        Console.WriteLine("warm-up-steps: " + warmSteps);
        Console.WriteLine("steps: " + Samples);
        Console.WriteLine("step-ns: " + (long)o);
        Console.WriteLine("bare-step-ns: " + (long)b);
        // Above 1 our step costs more than the bare one: 300,000 ns against 240,000 ns prints
        // 1.250.
        Console.WriteLine("physics-ratio: " + (o / b).ToString("F3"));
        // Whole-number division: fewer than 1500 bytes over all the samples prints as 0.
        Console.WriteLine("alloc-bytes-per-step: " + allocated / Samples);
        Console.WriteLine("bare-alloc-bytes-per-step: " + bareAllocated / Samples);
        return 0;
    }

    /// <summary>The same ground and bodies straight on Jitter2, with the settings our world uses.</summary>
    static JWorld Bare(Mesh ground)
    {
        var w = new JWorld
        {
            Gravity = new JVector(0, -9.81f, 0),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        var verts = new JVector[ground.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = new JVector(ground.Vertices[i].X, ground.Vertices[i].Y, ground.Vertices[i].Z);
        var idx = new int[ground.Indices.Length];
        // Swapping the last two indices of each triple reverses the winding, so the triangles'
        // normals point up for Jitter2. The first triangle, 0, 1, 22, becomes 0, 22, 1.
        for (int i = 0; i < idx.Length; i += 3) { idx[i] = ground.Indices[i]; idx[i + 1] = ground.Indices[i + 2]; idx[i + 2] = ground.Indices[i + 1]; }
        var mesh = new TriangleMesh(verts, idx, true);
        var g = w.CreateRigidBody();
        g.MotionType = Jitter2.Dynamics.MotionType.Static;
        // Each triangle becomes a shape of its own on one static body. Preserve skips recomputing
        // mass on each add, which a static body has no need of.
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) g.AddShape(t, MassInertiaUpdateMode.Preserve);
        float dt = PhysicsWorld.StepSeconds;
        // Turns a decay rate of 0.05 per second into the share of spin lost in one step, about
        // 0.0004 at 120 steps a second. The exponential makes the loss over a second independent
        // of the step length.
        float angular = 1f - MathF.Exp(-0.05f * dt);
        for (int i = 0; i < Bodies; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(IsSphere(i) ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            // Must follow AddShape, because the inertia is worked out from the attached shapes and
            // scaled to this mass, the same 10 as on our side.
            b.SetMassInertia(10f);
            var p = Spot(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Damping = (0f, angular);
            b.Friction = 0.5f;
            // Ten years without movement before sleeping, which no run reaches: the counterpart of
            // CanSleep = false.
            b.DeactivationTime = TimeSpan.FromDays(3650);
        }
        return w;
    }
}

/// <summary>
/// N kinematic movers (a box collider and six meshes each) driven round their lanes every frame,
/// each asking what overlaps the space ahead of it; against a bare loop that moves N Jitter2
/// kinematic bodies and N matrices and asks the same questions of the same tree.
/// </summary>
public static class CrowdBench
{
    const int Frames = 600;
    /// <summary>
    /// Half extents of a mover, a box of 2 by 1.5 by 4. The collider, the bare shape and both
    /// sides' overlap queries use it.
    /// </summary>
    static readonly Vector3 Half = new(1f, 0.75f, 2f);

    sealed class Mover : Component
    {
        public float Radius, Angle, Speed;
        public int Seen;
        /// <summary>
        /// Reused every frame, so the query needs no new list each time.
        /// </summary>
        readonly List<Collider> _found = new(8);
        protected override void OnFrame()
        {
            Angle += Speed * Time.DeltaTime;
            // The minus sign turns local +Z along the direction of travel: at angle 0 the mover
            // sits on +X and heads for +Z, at a quarter turn it sits on +Z and heads for -X.
            var rot = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), -Angle);
            var pos = new Vector3(MathF.Cos(Angle) * Radius, 0.75f, MathF.Sin(Angle) * Radius);
            Transform.Position = pos;
            Transform.Rotation = rot;
            _found.Clear();
            // The queried box spans 1 to 5 units ahead of the mover's centre, while the mover's
            // own box reaches 2.
            Seen += Scene.Physics.OverlapBox(pos + Vector3.Transform(new Vector3(0, 0, 3f), rot), Half, rot, _found);
        }
    }

    /// <summary>
    /// Deals movers over 20 circular lanes, all at 12 units a second. Mover 43 is third in lane 3:
    /// radius 52, angle 2 * 0.0628 + 0.15 = 0.276, speed 12 / 52 = 0.231 radians a second. At 2000
    /// movers each lane's circle is full, at 400 a fifth of it. Innermost neighbours are about 2.5
    /// units apart, less than a box's length, so they overlap.
    /// </summary>
    static void Lane(int i, out float radius, out float angle, out float speed)
    {
        int lane = i % 20;
        radius = 40f + lane * 4f;
        angle = (i / 20) * (MathF.Tau / 100f) + lane * 0.05f;
        speed = 12f / radius;
    }

    public static int Run(string[] args)
    {
        long warmStart = Stopwatch.GetTimestamp();
        var small = Measure(400, warmStart, out long alloc400);
        var large = Measure(2000, warmStart, out long alloc2000);
        // Covers both measurements whole, building and sampling included; each size's own warm-up
        // comes back in its tuple.
        double warm = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;
        Console.WriteLine("warm-up-seconds: " + small.Warm.ToString("F2") + " (400), " + large.Warm.ToString("F2") + " (2000)");
        Console.WriteLine("frames: " + Frames);
        Console.WriteLine("frame-ns-400: " + (long)small.Ours);
        Console.WriteLine("frame-ns-2000: " + (long)large.Ours);
        Console.WriteLine("bare-frame-ns-400: " + (long)small.Bare);
        Console.WriteLine("bare-frame-ns-2000: " + (long)large.Bare);
        Console.WriteLine("ns-per-mover-400: " + (long)(small.Ours / 400));
        Console.WriteLine("ns-per-mover-2000: " + (long)(large.Ours / 2000));
        Console.WriteLine("alloc-bytes-per-frame: " + Math.Max(alloc400, alloc2000));
        Console.WriteLine("crowd-ratio-400: " + (small.Ours / small.Bare).ToString("F3"));
        Console.WriteLine("crowd-ratio: " + (large.Ours / large.Bare).ToString("F3"));
        Console.WriteLine("total-seconds: " + warm.ToString("F1"));
        return 0;
    }

    /// <summary>
    /// Builds both crowds at size n and returns the two median frame times in nanoseconds and the
    /// warm-up in seconds.
    /// </summary>
    static (double Ours, double Bare, double Warm) Measure(int n, long since, out long allocPerFrame)
    {
        var world = new World(new WorldOptions { Seed = 9, Log = new GameLog { Out = null } });
        var meshes = new[] { Mesh.Box, Mesh.Box, Mesh.Cylinder, Mesh.Cylinder, Mesh.Cylinder, Mesh.Cylinder };
        var paint = new Material(Colour.White);
        world.Scenes.Register("Crowd", scene =>
        {
            for (int i = 0; i < n; i++)
            {
                var car = scene.CreateObject("car" + i);
                Lane(i, out float r, out float a, out float s);
                car.Transform.Position = new Vector3(MathF.Cos(a) * r, 0.75f, MathF.Sin(a) * r);
                car.AddComponent<Body>(b => b.IsKinematic = true);
                car.AddComponent<BoxCollider>(c => c.Size = Half * 2f);
                for (int m = 0; m < 6; m++)
                {
                    var part = car.AddChild("part" + m);
                    // Whole-number division pairs the parts left and right at z = -1.3, 0 and 1.3:
                    // part 3 lands at (0.8, -0.4, 0).
                    part.Transform.LocalPosition = new Vector3(m % 2 == 0 ? -0.8f : 0.8f, -0.4f, (m / 2 - 1) * 1.3f);
                    // A fresh local for each part, because the callback would otherwise capture
                    // the loop's single m and depend on when it ran.
                    var mesh = meshes[m];
                    part.AddComponent<MeshRenderer>(mr => { mr.Mesh = mesh; mr.Material = paint; });
                }
                car.AddComponent<Mover>(mv => { mv.Radius = r; mv.Angle = a; mv.Speed = s; });
            }
        });
        new HeadlessHost(world).Boot();
        var bare = new BareCrowd(n);

        double frame = HeadlessHost.DefaultFrameTime;
        long warmStart = Stopwatch.GetTimestamp();
        int warmFrames = 0;
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < Timing.WarmUpSeconds || warmFrames < 120)
        {
            world.Frame(frame);
            bare.Frame((float)frame);
            warmFrames++;
        }
        double warm = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;

        var ours = new long[Frames];
        var theirs = new long[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(frame);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            bare.Frame((float)frame);
            long t2 = Stopwatch.GetTimestamp();
            ours[i] = t1 - t0;
            theirs[i] = t2 - t1;
        }
        allocPerFrame = allocated / Frames;
        return (Timing.Median(ours), Timing.Median(theirs), warm);
    }

    /// <summary>The movers with nothing of ours in between: matrices, Jitter2 bodies, two steps a frame, the same overlap questions.</summary>
    sealed class BareCrowd : IBroadPhaseFilter
    {
        readonly JWorld _world = new() { Gravity = new JVector(0, -9.81f, 0) };
        readonly RigidBody[] _bodies;
        readonly Matrix4x4[] _matrices;
        readonly float[] _radius, _angle, _speed;
        readonly List<IDynamicTreeProxy> _candidates = new();
        /// <summary>
        /// Frame time not yet spent on steps, carried over to the next frame.
        /// </summary>
        double _accumulator;
        public int Seen;

        public BareCrowd(int n)
        {
            _world.BroadPhaseFilter = this;
            _bodies = new RigidBody[n];
            _matrices = new Matrix4x4[n];
            _radius = new float[n]; _angle = new float[n]; _speed = new float[n];
            for (int i = 0; i < n; i++)
            {
                Lane(i, out _radius[i], out _angle[i], out _speed[i]);
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(Half.X * 2, Half.Y * 2, Half.Z * 2), MassInertiaUpdateMode.Preserve);
                b.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
                b.Position = new JVector(MathF.Cos(_angle[i]) * _radius[i], 0.75f, MathF.Sin(_angle[i]) * _radius[i]);
                _bodies[i] = b;
            }
        }

        // Kinematic pairs make no contacts; the filter is asked only as ours is.
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => true;

        /// <summary>
        /// Sets velocities and asks the overlap questions first, then steps. Positions change only
        /// in the steps, so each query takes the mover's new pose against bodies as the previous
        /// frame left them.
        /// </summary>
        public void Frame(float dt)
        {
            _accumulator += dt;
            int steps = 0;
            // The small tolerance stops rounding from costing a step: a 1/60 s frame gives two
            // steps, a 0.02 s frame two with about 0.0033 s carried over.
            while (_accumulator + 1e-9 >= 1.0 / 120.0) { _accumulator -= 1.0 / 120.0; steps++; }
            var probe = SupportPrimitives.CreateBox(new JVector(Half.X, Half.Y, Half.Z));
            for (int i = 0; i < _bodies.Length; i++)
            {
                _angle[i] += _speed[i] * dt;
                var rot = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), -_angle[i]);
                var pos = new Vector3(MathF.Cos(_angle[i]) * _radius[i], 0.75f, MathF.Sin(_angle[i]) * _radius[i]);
                _matrices[i] = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                var b = _bodies[i];
                // With no step due, span would be zero and the division below meaningless; nothing
                // moves in such a frame anyway.
                if (steps > 0)
                {
                    float span = steps * PhysicsWorld.StepSeconds;
                    // The speed that reaches the new position at the end of this frame's steps:
                    // 0.2 units over 1/60 s is 12 units a second.
                    b.Velocity = (new JVector(pos.X, pos.Y, pos.Z) - b.Position) * (1f / span);
                    var q = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
                    var d = JQuaternion.Multiply(q, JQuaternion.Conjugate(b.Orientation));
                    float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
                    // s is the sine of half the turn still to make, so this is axis times angle
                    // over time. A turn of 0.005 radians in 1/60 s gives 0.3 radians a second.
                    // Below 1e-7 the axis is undefined, hence zero.
                    b.AngularVelocity = s > 1e-7f ? new JVector(d.X, d.Y, d.Z) * (2f * MathF.Atan2(s, d.W) / (s * span)) : JVector.Zero;
                }
                var ahead = pos + Vector3.Transform(new Vector3(0, 0, 3f), rot);
                var centre = new JVector(ahead.X, ahead.Y, ahead.Z);
                var jr = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
                var m = Matrix4x4.CreateFromQuaternion(rot);
                // Half extents of the upright box enclosing the turned one, as the tree takes only
                // axis-aligned boxes. A quarter turn makes (1, 0.75, 2) into (2, 0.75, 1).
                var e = new JVector(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                var box = new JBoundingBox(centre - e, centre + e);
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, box);
                for (int c = 0; c < _candidates.Count; c++)
                {
                    if (_candidates[c] is not RigidBodyShape shape) continue;
                    var other = shape.RigidBody;
                    // The tree only finds boxes that touch, so the exact shapes are tested here.
                    // The mover's own box is not filtered out.
                    if (NarrowPhase.Overlap(probe, shape, jr, other.Orientation, centre, other.Position)) Seen++;
                }
            }
            for (int s = 0; s < steps; s++) _world.Step(PhysicsWorld.StepSeconds, false);
        }
    }
}
