/*
 * Checks the bookkeeping that lets a world hold many objects cheaply: which phases a type is
 * called in, the order of the frame walk, the component registries, cached world matrices and
 * object pools. Small components note or count the calls they get, and the tests step a headless
 * host and compare the result. A pattern runs through them: switching something off counts at
 * once, while creation order is restored at the end of a frame, so many checks come after a Step.
 */
using System.Numerics;
using Dustline.Platform.Hosting;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Notes its frame calls; can switch others on or off, or destroy them, from inside its own call.</summary>
sealed class FrameNoter : Component
{
    /// <summary>
    /// Must be set in the AddComponent callback, as Noters does, because the frame calls add to it
    /// without a null check.
    /// </summary>
    public List<string> Journal = null!;
    public Action? DuringFrame;
    /// <summary>
    /// The call is noted before DuringFrame runs, so whatever that switches or destroys shows up
    /// after this entry.
    /// </summary>
    protected override void OnFrame() { Journal.Add(Object.Name + ":frame"); DuringFrame?.Invoke(); }
    protected override void OnAfterFrame() => Journal.Add(Object.Name + ":after");
    protected override void OnDestroyed() => Journal.Add(Object.Name + ":destroyed");
}

sealed class Quiet : Component
{
    /// <summary>
    /// Counts the calls for being made, switched and destroyed. None of these is a frame phase, so
    /// the phase table lists this type under None.
    /// </summary>
    public int Enables, Disables, Creates, Destroys;
    protected override void OnCreated() => Creates++;
    protected override void OnEnabled() => Enables++;
    protected override void OnDisabled() => Disables++;
    protected override void OnDestroyed() => Destroys++;
}

/// <summary>
/// The pair below shows that an override inherited from a base class counts: DerivedFromFrame
/// declares nothing itself and still belongs to the Frame phase.
/// </summary>
class BaseWithFrame : Component { protected override void OnFrame() { } }
sealed class DerivedFromFrame : BaseWithFrame { }
sealed class OnlyPause : Component { protected override void OnAppPause(bool paused) { } }

public class RuntimeScalingTests
{
    static World NewWorld(Action<Scene> build)
    {
        // Scene A is the one that Boot builds; B is empty and serves as somewhere to go when a
        // test leaves A.
        var w = new World(new WorldOptions { Seed = 3, Log = new GameLog { Out = null, ErrorOut = null } });
        w.Scenes.Register("A", build);
        w.Scenes.Register("B", _ => { });
        return w;
    }

    /// <summary>
    /// The expected flags depend on which methods are overridden, not on what they do: the empty
    /// bodies of BaseWithFrame and OnlyPause still count. The OnDestroyed of FrameNoter adds no
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(typeof(Quiet), Phases.None)]
    [InlineData(typeof(DerivedFromFrame), Phases.Frame)]
    [InlineData(typeof(OnlyPause), Phases.AppPause)]
    [InlineData(typeof(FrameNoter), Phases.Frame | Phases.AfterFrame)]
    [InlineData(typeof(Recorder), Phases.BeforePhysics | Phases.PhysicsStep | Phases.FirstFrame | Phases.Frame | Phases.AfterFrame | Phases.AppPause)]
    [InlineData(typeof(MeshRenderer), Phases.None)]
    public void A_type_takes_part_only_in_the_phases_it_overrides(Type type, Phases expected) =>
        Assert.Equal(expected, PhaseTable.Of(type));

    static (World World, HeadlessHost Host, List<string> Journal, Dictionary<string, FrameNoter> N) Noters(params string[] names)
    {
        // One journal is shared by all the noters, so its order is the order of calls across
        // objects. The dictionary is filled while Boot builds the scene, and names are created in
        // the order given.
        var journal = new List<string>();
        var noters = new Dictionary<string, FrameNoter>();
        var world = NewWorld(s =>
        {
            foreach (var n in names) noters[n] = s.CreateObject(n).AddComponent<FrameNoter>(f => f.Journal = journal);
        });
        var host = new HeadlessHost(world).Boot();
        host.Step(); // everyone has had a first frame
        journal.Clear();
        return (world, host, journal, noters);
    }

    [Fact]
    public void Switching_components_during_the_frame_phase_takes_effect_at_once_and_nobody_runs_twice()
    {
        var (_, host, journal, n) = Noters("a", "b", "c", "d");
        // Switched off before the frame begins, so a has lost its place in the walk when b brings
        // it back.
        n["a"].Enabled = false;
        n["a"].Journal.Clear();
        // Anything switched on during the walk joins at the end. Here a is added first and b after
        // it, so the walk goes on with d and then a. It does not call b again, but b's new place
        // behind a shows in the after-frame calls.
        n["b"].DuringFrame = () =>
        {
            n["c"].Enabled = false;      // later in the walk: skipped this frame
            n["a"].Enabled = true;       // earlier, switched off so far: still runs this frame
            n["b"].Enabled = false;      // itself, already run: not again
            n["b"].Enabled = true;
        };
        host.Step();
        // b switched itself off and on: it rejoins at the end, so its after-frame call comes last.
        Assert.Equal(new[] { "b:frame", "d:frame", "a:frame", "d:after", "a:after", "b:after" }, journal);

        // At the next frame the creation order is back, c still off.
        n["b"].DuringFrame = null;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a:frame", "b:frame", "d:frame", "a:after", "b:after", "d:after" }, journal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Components_switched_off_and_on_in_any_order_walk_in_creation_order_after_the_frame(int seed)
    {
        // Objects switched off and on in a shuffled order, as a pool hands them out and takes them back.
        var names = new string[40];
        for (int i = 0; i < names.Length; i++) names[i] = "n" + i.ToString("D2");
        var (_, host, journal, n) = Noters(names);
        var rng = new System.Random(seed);
        for (int round = 0; round < 6; round++)
        {
            for (int k = 0; k < 12; k++)
            {
                // The same object can be drawn twice in a round and so go off and on again between
                // two frames, which leaves it re-added at the end of the list although its state
                // looks unchanged.
                var o = n[names[rng.Next(names.Length)]].Object;
                o.SetActive(!o.ActiveSelf);
            }
            host.Step(); // the lists close their holes and put the re-added back in place
            journal.Clear();
            host.Step();
            // The expected journal is worked out from the names array, which is in creation order.
            // All frame calls come before the first after-frame call, hence two loops and not one.
            var expected = new List<string>();
            foreach (var name in names) if (n[name].Object.ActiveSelf) expected.Add(name + ":frame");
            foreach (var name in names) if (n[name].Object.ActiveSelf) expected.Add(name + ":after");
            Assert.Equal(expected, journal);
        }
    }

    [Fact]
    public void An_object_destroyed_during_the_frame_phase_finishes_the_frame_and_is_gone_at_its_end()
    {
        var (world, host, journal, n) = Noters("a", "b", "c");
        // Destroy only marks the object here: b still gets both of its calls in this frame, and
        // OnDestroyed follows after the last after-frame call.
        n["a"].DuringFrame = () => world.Destroy(n["b"].Object);
        host.Step();
        Assert.Equal(new[] { "a:frame", "b:frame", "c:frame", "a:after", "b:after", "c:after", "b:destroyed" }, journal);
        // Cleared so that the next frame does not ask for b to be destroyed a second time.
        n["a"].DuringFrame = null;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a:frame", "c:frame", "a:after", "c:after" }, journal);
        Assert.Null(world.FindAny("b"));
        Assert.Equal(2, world.ActiveScene.Objects.Count);
    }

    [Fact]
    public void Registries_hold_exactly_the_enabled_components_in_creation_order()
    {
        MeshRenderer r1 = null!, r2 = null!, r3 = null!;
        Camera low = null!, high = null!;
        UiButton button = null!;
        Canvas canvas = null!;
        var world = NewWorld(s =>
        {
            // Creation order is r1, r2, r3, with r2 on a child of r1's object. That lets one
            // SetActive on the parent take two renderers out of the registry.
            var parent = s.CreateObject("parent");
            r1 = parent.AddComponent<MeshRenderer>();
            r2 = parent.AddChild("child").AddComponent<MeshRenderer>();
            r3 = s.CreateObject("other").AddComponent<MeshRenderer>();
            low = s.CreateObject("low").AddComponent<Camera>();
            high = s.CreateObject("high").AddComponent<Camera>(c => c.Depth = 5);
            canvas = s.CreateObject("canvas").AddComponent<Canvas>();
            button = canvas.Object.AddChild("button").AddComponent<UiButton>();
        });
        var host = new HeadlessHost(world).Boot();
        Assert.Equal(new[] { r1, r2, r3 }, Live(world.Renderers));
        Assert.Equal(new[] { low, high }, Live(world.Cameras));
        Assert.Equal(new[] { canvas }, Live(world.Ui.Canvases));
        Assert.Equal(new[] { button }, Live(world.Ui.Buttons));

        r1.Object.SetActive(false); // takes its child along
        canvas.Object.SetActive(false);
        // Read without a Step in between: what is switched off must be gone from the registry at
        // once, not at the end of the frame.
        Assert.Equal(new[] { r3 }, Live(world.Renderers));
        Assert.Empty(Live(world.Ui.Buttons));

        r1.Object.SetActive(true);
        canvas.Object.SetActive(true);
        host.Step();
        Assert.Equal(new[] { r1, r2, r3 }, Live(world.Renderers)); // back in creation order after the frame
        Assert.Equal(new[] { button }, Live(world.Ui.Buttons));

        // Re-added behind a hole left at the end: still back in creation order.
        r3.Enabled = false;
        // With r3 off the slots hold r1, r2, hole. Switching r1 off and on makes that hole, r2,
        // hole, r1, and the Step has to turn it into r1, r2.
        r1.Enabled = false;
        r1.Enabled = true;
        host.Step();
        Assert.Equal(new[] { r1, r2 }, Live(world.Renderers));
        r3.Enabled = true;
        host.Step();

        world.Destroy(r2.Object);
        low.Enabled = false;
        host.Step();
        Assert.Equal(new[] { r1, r3 }, Live(world.Renderers));
        Assert.Equal(new[] { high }, Live(world.Cameras));
        // Count includes empty slots and LiveCount does not, so the two agree only when the holes
        // are closed.
        Assert.Equal(world.Renderers.LiveCount, world.Renderers.Count); // no holes left after the frame

        // The change of scene is checked after a Step, by which time the old scene's components
        // must have left the registries.
        world.LoadScene("B");
        host.Step();
        Assert.Empty(Live(world.Renderers));
        Assert.Empty(Live(world.Cameras));
    }

    static List<T> Live<T>(ComponentRegistry<T> r) where T : Component
    {
        var list = new List<T>();
        // A component switched off during a frame leaves a null slot until the list is tidied, so
        // any walk by index has to skip nulls.
        for (int i = 0; i < r.Count; i++) if (r[i] is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Turning by 90 degrees leaves small float errors, so positions are compared by distance and
    /// not exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    [Fact]
    public void Moving_turning_or_scaling_a_parent_moves_the_cached_world_matrices_of_everything_below()
    {
        var world = NewWorld(_ => { });
        var scene = world.ActiveScene;
        var parent = scene.CreateObject("parent");
        var child = parent.AddChild("child");
        var grandchild = child.AddChild("grandchild");
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        grandchild.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 2), grandchild.Transform.Position); // read once: everything cached

        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 2), grandchild.Transform.Position);
        Near(new Vector3(11, 0, 2), grandchild.Transform.WorldMatrix.Translation);

        parent.Transform.LocalRotation = Euler.FromDegrees(0, 90, 0); // +Z turns to +X
        // The grandchild sits at (1, 0, 2) from the parent. The turn sends +Z to +X and +X to -Z,
        // giving (2, 0, -1), and the parent's 10 on X makes it 12.
        Near(new Vector3(12, 0, -1), grandchild.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Scale comes before the turn and the move: (1, 0, 2) doubles to (2, 0, 4), turns to (4,
        // 0, -2) and moves to (14, 0, -2).
        Near(new Vector3(14, 0, -2), grandchild.Transform.Position);

        // Re-parenting dirties the moved subtree; keepWorld leaves it in place.
        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0, 5, 0);
        grandchild.Transform.SetParent(other.Transform);
        // Without keepWorld the local position (1, 0, 0) is kept and now counts from the new
        // parent at (0, 5, 0).
        Near(new Vector3(1, 5, 0), grandchild.Transform.Position);
        child.Transform.SetParent(other.Transform, keepWorld: true);
        // The child was at (0, 0, 2), doubled, turned and moved to (14, 0, 0). To stay there its
        // local position must change to (14, -5, 0), which then follows the new parent.
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        other.Transform.Translate(new Vector3(0, 1, 0));
        Near(new Vector3(14, 1, 0), child.Transform.Position);

        // The cached matrix matches one composed from scratch.
        var expected = child.Transform.LocalMatrix * other.Transform.LocalMatrix;
        // Local times parent, since vectors are rows; the new parent is a root, so its local
        // matrix is also its world matrix. The comparison is exact, with no tolerance.
        Assert.Equal(expected, child.Transform.WorldMatrix);
    }

    /// <summary>
    /// One component on the root and one on a child, so the pool tests can see that a whole copy is
    /// switched and not just its root.
    /// </summary>
    static Template Car => new("Car", root =>
    {
        root.AddComponent<Quiet>();
        root.AddChild("Body").AddComponent<MeshRenderer>();
    });

    [Fact]
    public void A_pool_hands_out_copies_in_the_order_they_went_idle_and_reuses_them_without_destroying()
    {
        var world = NewWorld(_ => { });
        var host = new HeadlessHost(world).Boot();
        var pool = new ObjectPool(world.ActiveScene, Car, prewarm: 3);
        Assert.Equal(3, pool.IdleCount);
        Assert.Empty(Live(world.Renderers)); // idle copies are switched off

        var a = pool.Take(new Vector3(1, 0, 0), Quaternion.Identity);
        var b = pool.Take(new Vector3(2, 0, 0), Quaternion.Identity);
        var c = pool.Take(new Vector3(3, 0, 0), Quaternion.Identity);
        var made = world.ActiveScene.Roots;
        // The roots are in the order the pool built them, so this ties the order of Take to the
        // order of making.
        Assert.Equal(new[] { made[0], made[1], made[2] }, new[] { a, b, c }); // first made, first out
        Assert.Equal("Car(Clone)", a.Name);
        Assert.True(a.ActiveInHierarchy);
        Near(new Vector3(2, 0, 0), b.Child("Body")!.Transform.Position);
        Assert.Equal(3, Live(world.Renderers).Count);

        // Returned as b and then a, the reverse of how they were taken, so that the next two takes
        // tell a queue from a stack.
        Assert.True(pool.Return(b));
        Assert.True(pool.Return(a));
        Assert.False(pool.Return(a)); // twice
        Assert.False(pool.Return(world.ActiveScene.CreateObject("stranger")));
        Assert.False(b.ActiveInHierarchy);
        host.Step();

        Assert.Same(b, pool.Take(new Vector3(9, 0, 0)));     // longest idle first
        Assert.Same(a, pool.Take(Vector3.Zero));
        Near(new Vector3(9, 0, 0), b.Transform.Position);
        // Both returned copies are out again and c never came back, so nothing is idle and the
        // pool grows from 3 to 4.
        var d = pool.Take(Vector3.Zero);                      // empty: one more is built
        Assert.Equal(4, pool.Made);
        Assert.DoesNotContain(d, new[] { a, b, c });

        var quiet = b.GetComponent<Quiet>()!;
        // Taken, returned and taken again makes two enables and one disable. Building the idle
        // copy in advance adds to neither count, so OnEnabled does not run before the first Take.
        Assert.Equal((1, 2, 1, 0), (quiet.Creates, quiet.Enables, quiet.Disables, quiet.Destroys));
        // Destruction happens at the end of a frame, so some frames must pass before its absence
        // means anything.
        host.Step(10);
        Assert.False(b.IsDestroyed);
        Assert.Equal(4, world.ActiveScene.Objects.Count(o => o.Name == "Car(Clone)"));
    }
}
