/*
 * Checks the runtime's lifecycle order, physics reports, waits, scene loads, lookups, transforms,
 * random draws and settings store by playing tiny scenes without a window. A test registers a
 * scene as a build action, boots a World through HeadlessHost, then advances it with Step or
 * RunSeconds at 1/60 s a frame. Small Component probes note what happened to them in fields or in
 * a list the test handed them, and the test reads those afterwards. Order matters: Boot creates
 * and enables the objects, but work begun in OnFirstFrame does not exist until the first Step. The
 * tests build their own worlds, so no game state passes between them.
 */
using System.Numerics;
using Dustline.Platform.Hosting;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Writes every call it receives into a shared journal.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// Has to be set in the AddComponent callback, because OnCreated already writes to it and a
    /// null list would throw there.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";
    void Note(string what) => Journal.Add(Tag + ":" + what);
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnBeforePhysics() => Note("before-physics");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnTriggerEntered(Collider other) => Note("trigger " + other.Object.Name);
    protected override void OnContactBegin(Contact contact) => Note("contact " + contact.Other.Object.Name);
    protected override void OnContactEnd(Contact contact) => Note("contact-end " + contact.Other.Object.Name);
    protected override void OnTriggerExited(Collider other) => Note("trigger-exit " + other.Object.Name);
    /// <summary>
    /// Notes itself before starting anything, so the journal shows whether the routine's opening
    /// part runs inside the first frame. The call with a delay of 0 s still waits for the following
    /// frame, where it lands after the routine.
    /// </summary>
    protected override void OnFirstFrame() { Note("first-frame"); StartRoutine(Routine()); CallLater("later", 0f, () => Note("delayed")); }
    protected override void OnFrame() => Note("frame");
    protected override void OnAfterFrame() => Note("after-frame");
    protected override void OnAppPause(bool paused) => Note(paused ? "pause" : "resume");

    /// <summary>
    /// Has no end of its own and stops when the runtime drops it. The yield comes before the note,
    /// so the starting frame journals "routine-start" and the next one the first "routine".
    /// </summary>
    IEnumerator<Wait?> Routine()
    {
        Note("routine-start");
        while (true) { yield return Wait.Frame; Note("routine"); }
    }
}

sealed class Probe : Component { }

/// <summary>
/// Starts three waits in the same frame: one on game time, one on real time and one delayed call on
/// game time. Each raises its own flag, so a test can tell which clock moved.
/// </summary>
sealed class WaitProbe : Component
{
    public double GameWait = 1, RealWait = 1;
    public bool GameDone, RealDone, CallDone;
    protected override void OnFirstFrame()
    {
        StartRoutine(Game());
        StartRoutine(Real());
        // Uses the same length as the game-time routine, so both should be over by the frame in
        // which GameDone is seen.
        CallLater("probe", (float)GameWait, () => CallDone = true);
    }
    IEnumerator<Wait?> Game() { yield return Wait.Seconds(GameWait); GameDone = true; }
    IEnumerator<Wait?> Real() { yield return Wait.RealSeconds(RealWait); RealDone = true; }
}

public class RuntimeTests
{
    /// <summary>
    /// Builds a silent world with a fixed seed and registers the scenes in argument order. With A
    /// and B given, A is the one found active after Boot.
    /// </summary>
    static World NewWorld(params (string Name, Action<Scene> Build)[] scenes)
    {
        var w = new World(new WorldOptions { Seed = 3, Log = new GameLog { Out = null, ErrorOut = null } });
        foreach (var (n, b) in scenes) w.Scenes.Register(n, b);
        return w;
    }

    [Fact]
    public void Lifecycle_calls_come_in_the_documented_order()
    {
        var journal = new List<string>();
        var world = NewWorld(("A", s => s.CreateObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "a"; })));
        var host = new HeadlessHost(world).Boot();
        // Boot stops short of the first frame: the hooks for creation and enabling have run, while
        // first-frame waits for a Step.
        Assert.Equal(new[] { "a:created", "a:enabled" }, journal);

        journal.Clear();
        host.Step(); // 1/60 s: its steps run before its first frame, so it is not stepped yet
        Assert.Equal(new[] { "a:first-frame", "a:routine-start", "a:frame", "a:after-frame" }, journal);

        journal.Clear();
        host.Step(); // 2/60 s: the input's turn, two 1/120 s steps, then the frame, routines, delayed calls
        Assert.Equal(new[] { "a:before-physics", "a:physics", "a:physics", "a:frame", "a:routine", "a:delayed", "a:after-frame" }, journal);

        journal.Clear();
        world.SetAppPaused(true);
        world.SetAppPaused(false);
        var obj = world.Find("a")!;
        // Switching Enabled calls the hooks at once, since no Step lies between these lines and
        // the check. Destroy adds nothing to the journal yet.
        obj.GetComponent<Recorder>()!.Enabled = false;
        obj.GetComponent<Recorder>()!.Enabled = true;
        world.Destroy(obj);
        Assert.Equal(new[] { "a:pause", "a:resume", "a:disabled", "a:enabled" }, journal);
        Assert.NotNull(world.Find("a")); // destroy waits for the end of the frame

        journal.Clear();
        host.Step();
        // Counts from the end of the journal, because the frame may note its usual calls before
        // the object is removed. Disabling has to come just before destruction.
        Assert.Equal("a:destroyed", journal[^1]);
        Assert.Equal("a:disabled", journal[^2]);
        Assert.Null(world.Find("a"));
    }

    /// <summary>
    /// The lookup runs from the first object's OnCreated and asks for an object the build action
    /// makes later. If AddComponent called OnCreated straight away, "second" would not exist yet
    /// and the partner would stay null.
    /// </summary>
    [Fact]
    public void Objects_built_by_a_scene_are_created_only_once_the_whole_scene_exists()
    {
        SceneObject? seenPartner = null;
        var world = NewWorld(("A", s =>
        {
            var a = s.CreateObject("first");
            a.AddComponent<LookUp>(l => l.OnCreatedAction = () => seenPartner = l.World.Find("second"));
            s.CreateObject("second");
        }
        ));
        new HeadlessHost(world).Boot();
        Assert.NotNull(seenPartner);
    }

    /// <summary>
    /// Lets a test pass in code to run during creation. The action must be assigned in the
    /// AddComponent callback; left null, OnCreated does nothing.
    /// </summary>
    sealed class LookUp : Component
    {
        public Action? OnCreatedAction;
        protected override void OnCreated() => OnCreatedAction?.Invoke();
    }

    /// <summary>
    /// The mover starts at x = -3 and travels at 8 units a second, so its centre would reach the
    /// gate at 0 after 0.375 s and the wall at 3 after 0.75 s. Both meetings therefore fall inside
    /// the one second played.
    /// </summary>
    [Fact]
    public void Physics_steps_follow_game_time_and_report_trigger_and_contact_entries_once()
    {
        var journal = new List<string>();
        var world = NewWorld(("A", s =>
        {
            var mover = s.CreateObject("mover");
            mover.Transform.Position = new Vector3(-3, 0, 0);
            // Gravity is off so that the path stays on the x axis and meets both boxes.
            mover.AddComponent<Body>(b => { b.IsKinematic = false; b.UseGravity = false; b.Velocity = new Vector3(8, 0, 0); });
            mover.AddComponent<BoxCollider>();
            mover.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "mover"; });
            var gate = s.CreateObject("gate");
            gate.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            var wall = s.CreateObject("wall");
            wall.Transform.Position = new Vector3(3, 0, 0);
            wall.AddComponent<BoxCollider>();
        }
        ));
        var host = new HeadlessHost(world).Boot();
        host.RunSeconds(1.0);
        // The overlap with the gate lasts many physics steps, so a count of exactly one shows that
        // entry is reported on the change and not on every step.
        Assert.Equal(1, journal.Count(j => j == "mover:trigger gate"));
        Assert.Equal(1, journal.Count(j => j == "mover:contact wall"));
        // 1 s of game time is 120 steps; the very first frame's steps come before its first frame.
        int steps = journal.Count(j => j == "mover:physics");
        // With steps of 1/120 s this gives 120. A frame of 1/60 s holds two steps, and the first
        // frame's two may pass before the recorder is stepped, hence the lower bound of 118.
        int perSecond = (int)MathF.Round(1f / PhysicsWorld.StepSeconds);
        Assert.InRange(steps, perSecond - 2, perSecond);
        Assert.True(journal.IndexOf("mover:trigger gate") < journal.IndexOf("mover:contact wall"));
    }

    /// <summary>
    /// The frame counts follow from the scale: a frame adds scale/60 s of game time, so one second
    /// takes 60 frames at 1.0 and 1 / (0.3 / 60) = 200 frames at 0.3.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.3, 200)]
    public void Game_time_waits_follow_the_time_scale(double scale, int framesForOneSecond)
    {
        var world = NewWorld(("A", s => s.CreateObject("p").AddComponent<WaitProbe>()));
        var host = new HeadlessHost(world).Boot();
        // Set before the first Step, so the waits run under this scale from their start.
        world.Time.TimeScale = (float)scale;
        var p = world.FindObjectOfType<WaitProbe>()!;
        host.Step(1); // first frame starts the waits
        // Read after the first frame, because that is when the waits begin. Reading it earlier
        // would count that frame's time as part of the wait.
        double startedAt = world.Time.Time;
        int frames = 0;
        // The cap of 10,000 frames turns a wait that never ends into a failed assertion instead of
        // a hang.
        while (!p.GameDone && frames < 10_000) { host.Step(); frames++; }
        Assert.True(p.GameDone);
        Assert.True(p.CallDone);
        Assert.InRange(frames, framesForOneSecond - 1, framesForOneSecond + 1);
        // A wait is noticed at a frame boundary, so it may end up to one scaled frame late: 0.005
        // s at scale 0.3. It may not end early beyond rounding.
        Assert.InRange(world.Time.Time - startedAt, 1.0 - 1e-6, 1.0 + scale / 60 + 1e-6);
        // Real time ignores the scale, so its second is over after about 60 frames, no later than
        // the game wait at either scale.
        Assert.True(p.RealDone);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_real_ones()
    {
        var world = NewWorld(("A", s => s.CreateObject("p").AddComponent<WaitProbe>()));
        var host = new HeadlessHost(world).Boot();
        world.Time.TimeScale = 0f;
        var p = world.FindObjectOfType<WaitProbe>()!;
        // 600 frames are ten real seconds, far beyond the one-second waits, while game time does
        // not move at all.
        host.Step(600);
        Assert.False(p.GameDone);
        Assert.False(p.CallDone);
        Assert.True(p.RealDone);
        world.Time.TimeScale = 1f;
        // One second is 60 frames; the extra one absorbs rounding in the summed frame times. Both
        // game waits must carry on from where the freeze held them.
        host.Step(61);
        Assert.True(p.GameDone);
        Assert.True(p.CallDone);
    }

    /// <summary>Two routines sharing one settable wait, each with its own list of lengths.</summary>
    sealed class SettableWaits : Component
    {
        /// <summary>
        /// One object serves both routines, so its length is overwritten while the other routine is
        /// still waiting.
        /// </summary>
        public readonly Wait Shared = Wait.Settable();
        public readonly List<(string Who, double At)> Resumed = new();
        protected override void OnFirstFrame()
        {
            StartRoutine(Run("a", 0.5, 1.0, 0.25));
            StartRoutine(Run("b", 1.0, 0.1));
        }
        IEnumerator<Wait?> Run(string who, params double[] lengths)
        {
            foreach (var l in lengths)
            {
                // Setting the length and yielding happen together, so the runtime has to take the
                // length at the yield. If it read the shared object later, b's 1.0 would replace
                // a's 0.5, both being set in the same frame.
                yield return Shared.For(l);
                Resumed.Add((who, Time.Time));
            }
        }
    }

    [Fact]
    public void A_settable_wait_set_anew_before_each_yield_resumes_each_routine_after_its_own_length()
    {
        var world = NewWorld(("A", s => s.CreateObject("p").AddComponent<SettableWaits>()));
        var host = new HeadlessHost(world).Boot();
        var p = world.FindObjectOfType<SettableWaits>()!;
        host.Step(1); // first frame starts both routines
        double t0 = world.Time.Time;
        // Leaves room after the last expected resume at 1.75 s, so that a surplus resume would
        // show up in the count.
        host.RunSeconds(2.5);
        // b's 1.0 s set after a's 0.5 s did not stretch a's wait, and so on down the list.
        var expected = new (string, double)[] { ("a", 0.5), ("b", 1.0), ("b", 1.1), ("a", 1.5), ("a", 1.75) };
        Assert.Equal(expected.Length, p.Resumed.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, p.Resumed[i].Who);
            Assert.InRange(p.Resumed[i].At - t0, expected[i].Item2 - 1e-6, expected[i].Item2 + 1.0 / 60 + 1e-6);
        }
        // Waits that were not made by Settable refuse a new length, whether they are timed or the
        // plain frame wait.
        Assert.Throws<InvalidOperationException>(() => Wait.Seconds(1).For(2));
        Assert.Throws<InvalidOperationException>(() => Wait.Frame.For(2));
    }

    /// <summary>
    /// Ticks about every 0.1 s of game time for as long as its routine lives, and counts one
    /// delayed call after 0.5 s. A count that stands still thus shows that the work was dropped.
    /// </summary>
    sealed class Counter : Component
    {
        public int Ticks, Calls;
        protected override void OnFirstFrame()
        {
            StartRoutine(Loop());
            CallLater("tick", 0.5f, () => Calls++);
        }
        IEnumerator<Wait?> Loop() { while (true) { yield return Wait.Seconds(0.1); Ticks++; } }
    }

    /// <summary>
    /// Both scene objects carry the same counter, so the persistent mark is the one difference
    /// between them when the scene changes.
    /// </summary>
    [Fact]
    public void A_scene_load_ends_routines_and_delayed_calls_except_those_of_persistent_objects()
    {
        Counter? stays = null, goes = null;
        var world = NewWorld(
            ("A", s =>
            {
                goes = s.CreateObject("goes").AddComponent<Counter>();
                var keeper = s.CreateObject("keeper");
                stays = keeper.AddComponent<Counter>();
                keeper.MakePersistent();
            }
        ),
            ("B", s => s.CreateObject("b")));
        var host = new HeadlessHost(world).Boot();
        // Three frames are 0.05 s, less than the first tick at 0.1 s and the call at 0.5 s, so
        // both are still pending when the load comes.
        host.Step(3);
        Assert.True(world.LoadScene("B"));
        Assert.Equal("A", world.ActiveScene.Name); // the load waits for the next frame
        host.Step(1);
        Assert.Equal("B", world.ActiveScene.Name);
        // Taken once B is active; any later rise would mean a routine outlived its destroyed
        // object.
        int goneTicks = goes!.Ticks;
        host.RunSeconds(1);
        Assert.Equal(goneTicks, goes.Ticks);
        Assert.Equal(0, goes.Calls);
        Assert.True(goes.IsDestroyed);
        Assert.False(stays!.IsDestroyed);
        // A tick takes 6 frames, or 7 if rounding delays it. The 63 frames since the first one
        // give at least 63 / 7 = 9 ticks.
        Assert.True(stays.Ticks >= 9);
        Assert.Equal(1, stays.Calls);
        Assert.NotNull(world.Find("keeper"));
        Assert.Null(world.Find("goes"));
    }

    [Fact]
    public void Switching_an_object_off_ends_its_routines_but_disabling_the_component_does_not()
    {
        var world = NewWorld(("A", s => { s.CreateObject("x").AddComponent<Counter>(); s.CreateObject("y").AddComponent<Counter>(); }));
        var host = new HeadlessHost(world).Boot();
        // Two frames start the routines but are too short for a first tick, so x must still be at
        // 0 when it is switched off.
        host.Step(2);
        var x = world.Find("x")!.GetComponent<Counter>()!;
        var y = world.Find("y")!.GetComponent<Counter>()!;
        x.Object.SetActive(false);
        y.Enabled = false;
        host.RunSeconds(1);
        Assert.Equal(0, x.Ticks);
        Assert.True(y.Ticks >= 9);
        x.Object.SetActive(true); // routines do not come back by themselves
        host.RunSeconds(0.5);
        // Half a second would have been enough for several ticks had OnFirstFrame run again or the
        // old routine resumed.
        Assert.Equal(0, x.Ticks);
    }

    [Fact]
    public void Finding_sees_active_objects_only_and_templates_build_fresh_named_clones()
    {
        var world = NewWorld(("A", s =>
        {
            var parent = s.CreateObject("parent");
            var child = parent.AddChild("child");
            child.Tag = "Coin";
            child.AddComponent<Probe>();
            // Shares the tag "Coin" with the child, so the tag lookup has to pass over an inactive
            // match and still find the active one.
            s.CreateObject("hidden", active: false).Tag = "Coin";
        }
        ));
        new HeadlessHost(world).Boot();
        Assert.NotNull(world.Find("child"));
        Assert.Null(world.Find("hidden"));
        Assert.NotNull(world.FindAny("hidden"));
        Assert.Equal("child", world.FindWithTag("Coin")!.Name);
        Assert.NotNull(world.FindObjectOfType<Probe>());
        // The child's own switch is untouched; it drops out of the lookups because an object
        // counts as active just when its parents are too.
        world.Find("parent")!.SetActive(false);
        Assert.Null(world.Find("child"));
        Assert.Null(world.FindWithTag("Coin"));
        Assert.Null(world.FindObjectOfType<Probe>());

        // The build action runs anew for each clone, which is why the two "glow" children differ.
        // The position given here applies when Instantiate gets none; a position passed in
        // replaces it and is not added to it.
        var template = new Template("boost", root => root.AddChild("glow").AddComponent<Probe>()) { Position = new Vector3(1, 2, 3) };
        var a = world.Instantiate(template);
        var b = world.Instantiate(template, new Vector3(5, 0, 0));
        Assert.Equal("boost(Clone)", a.Name);
        Assert.NotSame(a.Child("glow"), b.Child("glow"));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void Transforms_compose_through_parents_and_euler_angles_round_trip()
    {
        var world = NewWorld(("A", s => { }));
        new HeadlessHost(world).Boot();
        var parent = world.ActiveScene.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // A quarter turn about Y carries local +Z onto world +X, so the child one unit ahead of
        // the parent stands at x = 10 + 1 = 11 and z = 0.
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = parent.AddChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var p = child.Transform.Position;
        Assert.Equal(11f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // A turned child of a turned parent: the world rotation agrees with the world matrix.
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var forward = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.WorldMatrix);
        Assert.True(Vector3.Distance(forward, child.Transform.Forward) < 1e-4f, child.Transform.Forward + " vs " + forward);
        // Sets the world rotation under a parent already turned by 90 degrees, so the setter must
        // take the parent's turn out. Otherwise the child would face 135 degrees instead of 45.
        child.Transform.Rotation = Euler.FromDegrees(0, 45, 0);
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.WorldMatrix), Vector3.Transform(Vector3.UnitZ, Euler.FromDegrees(0, 45, 0))) < 1e-4f);
        child.Transform.LocalRotation = Quaternion.Identity;
        // The parent's offset moves into the local position, so the child stays at x = 11 with no
        // parent to add the 10.
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(11f, child.Transform.LocalPosition.X, 3);
        // The angles must come back in the same form, 270 and 350, and not as the equal turns -90
        // and -10.
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(0, 270, 0), new Vector3(350, 5, 45) })
        {
            var t = world.ActiveScene.CreateObject("e").Transform;
            t.LocalEulerAngles = e;
            var back = t.LocalEulerAngles;
            Assert.Equal(e.X, back.X, 2); Assert.Equal(e.Y, back.Y, 2); Assert.Equal(e.Z, back.Z, 2);
        }
    }

    /// <summary>
    /// The upper bound is left out: 0 to 3 may give 0, 1 and 2, and 5 to 6 nothing but 5. With 2000
    /// draws from at most four values and a fixed seed, the set of values seen must reach max -
    /// min.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_exclude_the_upper_bound_and_cover_the_rest(int min, int max)
    {
        var r = new GameRandom(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Draws_handle_equal_bounds_stay_inside_float_bounds_and_repeat_for_a_seed()
    {
        var r = new GameRandom(5);
        // Equal integer bounds leave no value below the upper one, yet the draw returns the bound
        // instead of failing.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        var a = new GameRandom(42); var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
    }

    /// <summary>
    /// Passes every call on to a memory store and counts the flushes. IsDirty has to be passed on
    /// too, since it tells a caller whether there is anything to write.
    /// </summary>
    sealed class CountingStore : ISettingsStore
    {
        readonly MemoryStore _inner = new();
        public int Flushes;
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public bool IsDirty => _inner.IsDirty;
        /// <summary>
        /// Counts even when nothing has changed, so a steady count shows that no flush was asked
        /// for.
        /// </summary>
        public void Flush() { Flushes++; _inner.Flush(); }
    }

    sealed class Writer : Component
    {
        /// <summary>
        /// Writes one key five times a frame with new values, for example 30 to 34 in frame 3, so
        /// each frame leaves a change behind.
        /// </summary>
        protected override void OnFrame() { for (int i = 0; i < 5; i++) Store.SetInt("k", (int)Time.FrameCount * 10 + i); }
    }

    [Fact]
    public void The_store_is_written_at_most_once_a_frame_and_at_shutdown()
    {
        var store = new CountingStore();
        var world = new World(new WorldOptions { Store = store, Log = new GameLog { Out = null } });
        world.Scenes.Register("A", s => s.CreateObject("w").AddComponent<Writer>());
        var host = new HeadlessHost(world).Boot();
        host.Step(10);
        // Fifty writes in ten frames end in ten flushes, one for each frame.
        Assert.Equal(10, store.Flushes);
        world.Find("w")!.SetActive(false);
        host.Step(10);
        Assert.Equal(10, store.Flushes); // nothing changed, nothing written
        // Set outside a frame with no Step after it, so the eleventh flush can come from Shutdown
        // alone.
        store.SetInt("quit", 1);
        world.Shutdown();
        Assert.Equal(11, store.Flushes);
    }

    [Fact]
    public void Outside_callbacks_run_on_the_next_frame()
    {
        var world = NewWorld(("A", s => { }));
        var host = new HeadlessHost(world).Boot();
        int ran = 0;
        var t = new Thread(() => world.GameThread.Post(() => ran++));
        // Joining first makes sure the action has been posted, so a count of 0 shows that it is
        // held for the frame and not run on the posting thread.
        t.Start(); t.Join();
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Counts before it throws, so a rising count shows that the component is still called after
    /// earlier failures.
    /// </summary>
    sealed class Thrower : Component
    {
        public int Frames;
        protected override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var log = new GameLog { Out = null, ErrorOut = null };
        var world = new World(new WorldOptions { Log = log });
        world.Scenes.Register("A", s => { s.CreateObject("t").AddComponent<Thrower>(); s.CreateObject("c").AddComponent<Counter>(); });
        var host = new HeadlessHost(world).Boot();
        host.RunSeconds(0.5);
        // Half a second is about 30 frames; more than 20 calls rules out that the component was
        // dropped after its first exception. The counter beside it must keep ticking as well.
        Assert.True(world.FindObjectOfType<Thrower>()!.Frames > 20);
        Assert.True(world.FindObjectOfType<Counter>()!.Ticks >= 4);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}

/// <summary>
/// Covers an object being created while the runtime is still working through a scene's own list of
/// new objects.
/// </summary>
public class BatchTests
{
    sealed class Spawner : Component
    {
        /// <summary>
        /// One template serves all spawners, but its build action gives every clone a Mark of its
        /// own.
        /// </summary>
        public static Template Child = new("child", root => root.AddComponent<Mark>());
        public Mark? Made;
        protected override void OnCreated() => Made = World.Instantiate(Child).GetComponent<Mark>();
    }

    sealed class Mark : Component
    {
        public bool WasCreated;
        protected override void OnCreated() => WasCreated = true;
    }

    [Fact]
    public void A_template_made_while_a_scene_is_being_created_is_created_at_once_and_nothing_is_skipped()
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null } });
        world.Scenes.Register("A", s =>
        {
            // Comes first on purpose: its OnCreated adds a clone while the three marks after it
            // still await their turn, the case in which a changed list could make one be skipped.
            s.CreateObject("spawner").AddComponent<Spawner>();
            for (int i = 0; i < 3; i++) s.CreateObject("m" + i).AddComponent<Mark>();
        });
        new HeadlessHost(world).Boot();
        var spawner = world.FindObjectOfType<Spawner>()!;
        Assert.True(spawner.Made!.WasCreated);
        var marks = new List<Mark>();
        world.FindObjectsOfType(marks);
        // Three marks from the scene and one from the template.
        Assert.Equal(4, marks.Count);
        Assert.All(marks, m => Assert.True(m.WasCreated));
    }
}
