/*
 * Plays text scripts against a small two-scene world and checks their exit code, their report and
 * the state they leave behind. Run passes the lines through ScriptRunner and
 * HeadlessHost.RunScript, which gives 0 when every step succeeds and 1 when one fails. Further
 * tests cover the reading of script files, the queue of pointer button changes and steps supplied
 * by a game. FrameLoopTests at the end drives FrameLoop with JournalHost, which records the order
 * of the loop's requests. A world keeps its scene and store after a run, so a fresh one is built
 * for each new scenario.
 */
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Platform.Tests;

public class ScriptRunnerTests
{
    /// <summary>A canvas with a "Go" button that loads "Next", and a "Cover" panel that can hide it.</summary>
    static World NewWorld(bool covered = false)
    {
        var w = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null } });
        w.Scenes.Register("Start", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>(r => r.Stretch());
            var go = canvas.AddChild("Go");
            go.AddComponent<UiRect>(r => r.Place(Anchor.Center, 0, 0, 200, 80));
            go.AddComponent<UiImage>();
            // Enter triggers the same listener as a click, which lets key steps and pointer steps
            // be checked by the same scene change. LoadScene asks for the change; the new scene
            // becomes active in a later frame.
            go.AddComponent<UiButton>(b => b.Shortcut = Key.Enter).AddListener(() => s.World.LoadScene("Next"));
            var label = go.AddChild("Label");
            label.AddComponent<UiRect>(r => r.Stretch());
            label.AddComponent<UiText>(t => t.Text = "Go on");
            // Added after Go and stretched over the whole canvas, so it takes the button's clicks
            // when active. With covered false it exists but is switched off.
            var cover = canvas.AddChild("Cover", covered);
            cover.AddComponent<UiRect>(r => r.Stretch());
            cover.AddComponent<UiImage>();
        });
        // Holds a single named object, so a script can confirm by expect-active that the scene was
        // really built.
        w.Scenes.Register("Next", s => s.CreateObject("Marker"));
        return w;
    }

    /// <summary>
    /// Hands over a world that has not been booted, since RunScript does that itself. Scenes, time
    /// scale and extra steps must be set up before this call.
    /// </summary>
    static (int Code, string Output) Run(World world, params string[] lines)
    {
        var output = new StringWriter();
        int code = new HeadlessHost(world).RunScript(new ScriptRunner(lines), output);
        return (code, output.ToString());
    }

    [Fact]
    public void A_click_reaches_the_button_and_every_step_reports_ok()
    {
        var world = NewWorld();
        var (code, output) = Run(world,
            "# comment lines and blank lines are skipped", "",
            "expect-scene Start", "expect-text Go Go on", "set Coins int 7", "set volume float 0.5",
            "click Go", "expect-scene Next", "expect-active Marker", "expect-store Coins 7", "expect-store volume 0.5",
            "wait 0.5", "screenshot shot");
        Assert.Equal(0, code);
        // Thirteen lines go in; the comment and the blank one are not steps, which leaves 11
        // reports. The text step takes the rest of its line, so "Go on" needs no quotes.
        Assert.Equal(11, output.Split('\n').Count(l => l.StartsWith("ok: ")));
        Assert.Equal("Next", world.ActiveScene.Name);
        Assert.True(world.Time.Time >= 0.5);
    }

    /// <summary>
    /// The rows pair a step with the exact reason it must report. Usage mistakes, unknown steps and
    /// unmet expectations all end the same way: code 1, and the following "set" is not carried out.
    /// </summary>
    [Theory]
    [InlineData("click Go", true, "failed: click Go: covered by Cover")]
    [InlineData("click Nowhere", false, "failed: click Nowhere: no active button named Nowhere")]
    [InlineData("expect-scene Next", false, "failed: expect-scene Next: active scene is Start")]
    [InlineData("expect-store Coins 3", false, "failed: expect-store Coins 3: Coins is 0")]
    [InlineData("expect-text Go Stop", false, "failed: expect-text Go Stop: text is \"Go on\"")]
    [InlineData("wait-active Nowhere 0.5", false, "failed: wait-active Nowhere 0.5: Nowhere is not active after 0.5 s")]
    [InlineData("wait-active Nowhere", false, "failed: wait-active Nowhere: usage: wait-active NAME SECONDS")]
    [InlineData("jump 3", false, "failed: jump 3: unknown step jump")]
    [InlineData("hold Nokey 1", false, "failed: hold Nokey 1: usage: hold KEY SECONDS")]
    public void A_failing_step_stops_the_script_with_its_reason(string step, bool covered, string expected)
    {
        var world = NewWorld(covered);
        var (code, output) = Run(world, step, "set after int 1");
        Assert.Equal(1, code);
        Assert.Contains(expected, output);
        Assert.Equal(0, world.Store.GetInt("after")); // nothing runs after a failure
    }

    /// <summary>Shows its object's first child once game time passes <see cref="At"/>.</summary>
    sealed class ShowLater : Component
    {
        public float At;
        protected override void OnFrame()
        {
            // Goes through the child list because Find does not see an inactive object. Once the
            // time has come the call repeats every frame, with the panel already on.
            if (World.Time.Time >= At) Object.Transform.GetChild(0).Object.SetActive(true);
        }
    }

    [Fact]
    public void Waiting_for_an_object_ends_when_it_shows_not_at_the_limit()
    {
        var world = NewWorld();
        world.Scenes.Register("Late", s =>
        {
            var holder = s.CreateObject("Holder");
            holder.AddChild("Late panel", false);
            holder.AddComponent<ShowLater>(c => c.At = 0.4f);
        });
        // Requested before the run, so the script finds the Late scene in place of Start.
        world.LoadScene("Late");
        var (code, output) = Run(world, "wait-active \"Late panel\" 5");
        Assert.Equal(0, code);
        Assert.Contains("ok: wait-active", output);
        // The panel shows at 0.4 s and the limit is 5 s, so ending before 1.0 s proves that the
        // step stopped on the event.
        Assert.InRange(world.Time.Time, 0.4, 1.0);
    }

    [Fact]
    public void Held_keys_and_the_pointer_act_like_a_player()
    {
        var world = NewWorld();
        // No pointer is involved here: the held key works through the button's shortcut.
        var (code, _) = Run(world, "hold Enter 0.2", "expect-scene Next");
        Assert.Equal(0, code);

        // A new world is needed because the run before has already left Start. The point 640, 360
        // lies on the centred button.
        world = NewWorld();
        (code, _) = Run(world, "pointer 640 360 0.3", "expect-scene Next");
        Assert.Equal(0, code);

        // The counterpart of the case above: 50, 50 lies outside the 200 by 80 button, so the same
        // press must change nothing.
        world = NewWorld();
        (code, _) = Run(world, "pointer 50 50 0.3", "expect-scene Start");
        Assert.Equal(0, code);
    }

    [Fact]
    public void Quoted_names_keep_their_spaces()
    {
        // Quotes hold a name together and are themselves dropped. An empty pair still yields an
        // empty token, so an argument is not lost.
        Assert.Equal(new[] { "expect-store", "Red Car", "1" }, ScriptRunner.Tokenise("expect-store \"Red Car\" 1"));
        Assert.Equal(new[] { "click", "" }, ScriptRunner.Tokenise("click \"\""));
    }

    /// <summary>Counts the frames in which both keys of a ride are down, and the frames with only the first.</summary>
    sealed class KeyWatcher : Component
    {
        public int Both, FirstOnly;
        protected override void OnFrame()
        {
            var i = World.Input;
            // A frame with W alone counts in neither field, so the two totals depend on Up being
            // held throughout.
            if (i.IsHeld(Key.Up) && i.IsHeld(Key.W)) Both++;
            else if (i.IsHeld(Key.Up)) FirstOnly++;
        }
    }

    [Fact]
    public void Pressed_keys_stay_down_across_later_steps_until_released_and_combine()
    {
        var world = NewWorld();
        world.Scenes.Register("Ride", s => s.CreateObject("Watcher").AddComponent<KeyWatcher>());
        // Checks the script's report and its final key state; the Ride scene is registered but not
        // loaded in this half.
        var (code, output) = Run(world, "set go int 1", "press Up", "press W", "wait 0.5", "release W", "wait 0.5", "release Up", "wait 0.2");
        Assert.Equal(0, code);
        Assert.Contains("ok: press Up", output);
        Assert.False(world.Input.IsHeld(Key.Up));

        world = NewWorld();
        world.Scenes.Register("Ride", s => s.CreateObject("Watcher").AddComponent<KeyWatcher>());
        // Drives the runner by hand from here, because the watcher has to be found after its scene
        // is loaded and before the script starts.
        var host = new HeadlessHost(world);
        host.Boot();
        world.LoadScene("Ride");
        host.Step();
        var watcher = world.FindObjectOfType<KeyWatcher>()!;
        var script = new ScriptRunner(new[] { "press Up", "press W", "wait 0.5", "release W", "wait 0.5" });
        // BeforeFrame puts the keys in place before the world reads them, and AfterFrame lets the
        // runner see the result. Any state but Running ends the loop.
        while (script.BeforeFrame(world, TextWriter.Null, null) == ScriptState.Running) { world.Frame(HeadlessHost.DefaultFrameTime); script.AfterFrame(world); }
        // Half a second is 30 frames, with one either way for the frames in which keys change. The
        // first wait fills Both, the second FirstOnly.
        Assert.InRange(watcher.Both, 29, 31);
        Assert.InRange(watcher.FirstOnly, 29, 31);
        Assert.False(world.Input.IsHeld(Key.Up)); // the end of a scenario lets every key go
    }

    /// <summary>
    /// Covers a missing name, an unknown one, two at once, and numbers inside and outside the range
    /// of keys. All must be refused as usage errors before any key changes.
    /// </summary>
    [Theory]
    [InlineData("press")]
    [InlineData("press Nokey")]
    [InlineData("release Up Down")]
    [InlineData("press 999")]
    [InlineData("release 999")]
    [InlineData("press -1")]
    [InlineData("press 5")]
    [InlineData("hold 999 1")]
    public void Press_and_release_name_one_key(string step)
    {
        var (code, output) = Run(NewWorld(), step);
        Assert.Equal(1, code);
        // A number is not a key name, even one inside the list of keys.
        Assert.Contains("failed: " + step + ": usage: ", output);
        // A number like 999 has to be turned down while the step is read, not when it is used as
        // an index later.
        Assert.DoesNotContain("Index was outside", output);
    }

    /// <summary>Runs the action on another thread; a step or a read that hangs fails the test instead of the run.</summary>
    static T Bounded<T>(Func<T> action)
    {
        // After 20 s the assertion fails and the task is left behind uncancelled; it runs on a
        // pool thread, which does not keep the process alive. An exception from the action comes
        // out of Wait wrapped in an AggregateException.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the script did not end");
        return task.Result;
    }

    /// <summary>
    /// NaN needs a row of its own, as every ordered comparison with it is false and a plain range
    /// test can let it through. The 3601 row is an ordinary finite number that is simply too long.
    /// </summary>
    [Theory]
    [InlineData("wait Infinity")]
    [InlineData("wait 1e30")]
    [InlineData("wait 3601")]
    [InlineData("wait NaN")]
    [InlineData("wait -1")]
    [InlineData("hold A Infinity")]
    [InlineData("hold A NaN")]
    [InlineData("hold A -5")]
    [InlineData("hold A 1e30")]
    [InlineData("pointer 10 10 Infinity")]
    [InlineData("pointer NaN 10 1")]
    [InlineData("pointer 10 -Infinity 1")]
    [InlineData("pointer 1e30 10 1")]
    public void A_number_that_is_not_finite_negative_or_absurd_fails_its_step_at_once(string step)
    {
        var world = NewWorld();
        var (code, output) = Bounded(() => Run(world, step, "set after int 1"));
        Assert.Equal(1, code);
        Assert.Contains("failed: " + step + ": usage: ", output);
        // Shows that the number was refused up front and not after some time had been played.
        Assert.True(world.Time.FrameCount < 5, "the step failed before playing frames");
        Assert.Equal(0, world.Store.GetInt("after"));
    }

    [Fact]
    public void A_long_wait_on_a_frozen_clock_still_ends()
    {
        var world = NewWorld();
        // A frozen clock cannot make a long wait hang: its frame budget runs out.
        world.Time.TimeScale = 0;
        // Sixty seconds is an accepted length, so the failure must come from the clock standing
        // still and not from the usage check.
        var (code, output) = Bounded(() => Run(world, "wait 60"));
        Assert.Equal(1, code);
        Assert.Contains("failed: wait 60: game time did not advance", output);
    }

    /// <summary>
    /// Each name picks a case in the switch below. "missing" has no case there, so nothing is
    /// created at the path.
    /// </summary>
    public static TheoryData<string> BadScriptFiles => new() { "folder", "pipe", "link to /dev/zero", "too large", "missing" };

    [Theory]
    [MemberData(nameof(BadScriptFiles))]
    public void A_script_file_that_is_not_a_small_regular_file_is_refused_unread(string kind)
    {
        // Elsewhere the test returns at once and counts as passed, since mkfifo and /dev/zero
        // cannot be relied on.
        if (!OperatingSystem.IsLinux()) return;
        // A random folder name keeps the rows, and runs side by side, out of each other's way.
        string dir = Path.Combine(Path.GetTempPath(), "dustline-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "tour.txt");
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "pipe":
                    // Opening a pipe for reading blocks until someone writes to it, and nobody
                    // does, so a reader that opens it first would hang.
                    using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                    break;
                // Reading through the link would give zero bytes without end, and a length check
                // alone may not reveal that.
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // Seven bytes over the limit: the valid first line and its line break come on top
                // of MaxFileBytes comment signs. Its content is a proper script, so size is the
                // one ground for refusal.
                case "too large": File.WriteAllText(path, "wait 1\n" + new string('#', ScriptRunner.MaxFileBytes)); break;
            }
            // The tuple is evaluated from left to right, so w has its value by the time it is read
            // as the second item.
            var (ok, why) = Bounded(() => (ScriptRunner.TryFromFile(path, out _, out var w), w));
            Assert.False(ok);
            Assert.False(string.IsNullOrWhiteSpace(why));
            // The throwing form reports every kind, even the missing file, as InvalidDataException
            // and names the path.
            var e = Bounded(() => Assert.Throws<InvalidDataException>(() => ScriptRunner.FromFile(path)));
            Assert.Contains(path, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_script_file_reads_like_its_lines()
    {
        string path = Path.GetTempFileName();
        try
        {
            // Combines a byte order mark, both styles of line ending, a blank line and a closing
            // line break. If the mark stayed, it would stick to the first word and make that step
            // unknown.
            File.WriteAllText(path, "\uFEFFexpect-scene Start\r\nclick Go\r\n\r\nexpect-scene Next\n");
            Assert.True(ScriptRunner.TryFromFile(path, out var runner, out _));
            // Three steps from four lines, as the blank one is not counted.
            Assert.Equal(3, runner!.StepCount);
            Assert.Equal(0, new HeadlessHost(NewWorld()).RunScript(runner, new StringWriter()));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click()
    {
        var world = NewWorld();
        var host = new HeadlessHost(world).Boot();
        host.Step();
        var go = world.Find("Go")!.GetComponent<UiButton>()!;
        world.Input.MovePointer(new System.Numerics.Vector2(640, 360));
        // Both changes arrive before the next frame. Looking just at the button's state when the
        // frame begins would show it up and miss the click.
        world.Input.PointerButtons.Add(true);
        world.Input.PointerButtons.Add(false);
        host.Step();
        Assert.Equal(1, go.Clicks);
        Assert.False(world.Input.PointerHeld);
        // The click was counted in the frame before, but the scene it asked for becomes active in
        // this one.
        host.Step();
        Assert.Equal("Next", world.ActiveScene.Name);
    }

    /// <summary>
    /// A press and the release after it fit in one frame, so "du" gives "PRu". A release followed
    /// by a press needs two, so "ud" while held gives "-Ru" and then "P-d"; in one frame the pair
    /// would read as a click.
    /// </summary>
    [Theory]
    // button changes since the last frame (d down, u up), whether held before, then per frame: pressed, released, held
    [InlineData("du", false, "PRu")]
    [InlineData("dudu", false, "PRu,PRu")]
    [InlineData("d", false, "P-d")]
    [InlineData("u", true, "-Ru")]
    [InlineData("ud", true, "-Ru,P-d")]
    [InlineData("dd", false, "P-d")]
    [InlineData("uu", false, "")]
    [InlineData("udu", true, "-Ru,PRu")]
    public void Queued_button_changes_give_each_frame_at_most_a_press_and_the_release_after_it(string changes, bool heldBefore, string frames)
    {
        var queue = new PointerButtonQueue();
        foreach (char c in changes) queue.Add(c == 'd');
        bool held = heldBefore;
        var seen = new List<string>();
        while (queue.Count > 0)
        {
            // Carries held from one frame to the next, as it decides whether a change means
            // anything. The loop relies on Take removing at least one entry a call.
            queue.Take(ref held, out bool pressed, out bool released);
            // Repeats such as the second "d" in "dd" change nothing and yield a frame without an
            // event, which the expected text leaves out.
            if (!pressed && !released) continue;
            seen.Add((pressed ? "P" : "-") + (released ? "R" : "-") + (held ? "d" : "u"));
        }
        Assert.Equal(frames, string.Join(",", seen));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(int.MaxValue, false)]
    public void A_game_step_that_is_not_there_yet_is_asked_again_each_frame_until_it_is_or_its_frames_run_out(int readyAfter, bool passes)
    {
        var world = NewWorld();
        int asked = 0;
        var steps = new ScriptSteps();
        // Returning null means done and NotYet means ask again in the next frame. With readyAfter
        // 5 the fifth call succeeds; int.MaxValue is out of reach, so the frame limit decides.
        steps.Add("until", (w, a) => ++asked >= readyAfter ? null : ScriptSteps.NotYet);
        world.Provide(steps);
        var (code, output) = Run(world, "until", "expect-scene Start");
        Assert.Equal(passes ? 0 : 1, code);
        // Exactly five calls: the step is not asked again once it has succeeded.
        if (passes) Assert.Equal(5, asked);
        else Assert.Contains("failed: until: did not happen within " + ScriptSteps.MaxWaitFrames + " frames", output);
        // Five requests, one a frame, have at least four frames between them.
        Assert.True(world.Time.FrameCount >= (passes ? 4 : ScriptSteps.MaxWaitFrames));
    }
}

/// <summary>A host that writes down what the frame loop asks of it.</summary>
sealed class JournalHost : IFrameHost
{
    public readonly List<string> Calls = new();
    public int CloseAfter = int.MaxValue;
    public bool ShouldClose => Calls.Count(c => c == "end") >= CloseAfter;
    public void BeginFrame(Runtime.World world) => Calls.Add("begin");
    public void ReadInput(Runtime.World world) => Calls.Add("input");
    /// <summary>
    /// A fixed 0.05 s makes the world's time predictable: two frames give 0.1 s.
    /// </summary>
    public double FrameSeconds() { Calls.Add("clock"); return 0.05; }
    /// <summary>
    /// Includes the frame number, which shows that the world has already advanced when the loop
    /// reports the end of a frame.
    /// </summary>
    public void EndFrame(Runtime.World world) => Calls.Add("end " + world.Time.FrameCount);
}

public class FrameLoopTests
{
    static Runtime.World NewWorld()
    {
        var w = new Runtime.World(new Runtime.WorldOptions { Log = new Runtime.GameLog { Out = null, ErrorOut = null } });
        w.Scenes.Register("A", _ => { });
        return w;
    }

    [Fact]
    public void A_frame_asks_the_host_in_order_and_runs_the_world_on_its_clock()
    {
        var world = NewWorld();
        var host = new JournalHost();
        var loop = new FrameLoop(world, host);
        loop.Boot();
        loop.Step();
        loop.Step();
        // The list starts with "begin", so Boot asks nothing of the host. Input is read before the
        // clock in both frames.
        Assert.Equal(new[] { "begin", "input", "clock", "end 1", "begin", "input", "clock", "end 2" }, host.Calls);
        Assert.Equal(0.1, world.Time.RealTime, 6);
    }

    [Fact]
    public void A_script_replaces_the_players_input_and_its_end_or_a_closed_window_ends_the_run()
    {
        var world = NewWorld();
        var host = new JournalHost();
        // At 0.05 s a frame, the wait of 0.1 s needs two frames, which is why "end 2" must appear.
        int code = new FrameLoop(world, host, new ScriptRunner(new[] { "wait 0.1" })).Run();
        Assert.Equal(0, code);
        Assert.DoesNotContain("input", host.Calls);
        Assert.Contains("end 2", host.Calls);

        // With CloseAfter at 0 the host wants to close from the outset. A script cut short that
        // way gives 1, while a run without a script ends normally with 0.
        var closed = new JournalHost { CloseAfter = 0 };
        Assert.Equal(1, new FrameLoop(NewWorld(), closed, new ScriptRunner(new[] { "wait 5" })).Run());
        Assert.Equal(0, new FrameLoop(NewWorld(), new JournalHost { CloseAfter = 0 }).Run());
    }
}
