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
            go.AddComponent<UiButton>(b => b.Shortcut = Key.Enter).AddListener(() => s.World.LoadScene("Next"));
            var label = go.AddChild("Label");
            label.AddComponent<UiRect>(r => r.Stretch());
            label.AddComponent<UiText>(t => t.Text = "Go on");
            var cover = canvas.AddChild("Cover", covered);
            cover.AddComponent<UiRect>(r => r.Stretch());
            cover.AddComponent<UiImage>();
        });
        w.Scenes.Register("Next", s => s.CreateObject("Marker"));
        return w;
    }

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
        Assert.Equal(11, output.Split('\n').Count(l => l.StartsWith("ok: ")));
        Assert.Equal("Next", world.ActiveScene.Name);
        Assert.True(world.Time.Time >= 0.5);
    }

    [Theory]
    [InlineData("click Go", true, "failed: click Go: covered by Cover")]
    [InlineData("click Nowhere", false, "failed: click Nowhere: no active button named Nowhere")]
    [InlineData("expect-scene Next", false, "failed: expect-scene Next: active scene is Start")]
    [InlineData("expect-store Coins 3", false, "failed: expect-store Coins 3: Coins is 0")]
    [InlineData("expect-text Go Stop", false, "failed: expect-text Go Stop: text is \"Go on\"")]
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

    [Fact]
    public void Held_keys_and_the_pointer_act_like_a_player()
    {
        var world = NewWorld();
        var (code, _) = Run(world, "hold Enter 0.2", "expect-scene Next");
        Assert.Equal(0, code);

        world = NewWorld();
        (code, _) = Run(world, "pointer 640 360 0.3", "expect-scene Next");
        Assert.Equal(0, code);

        world = NewWorld();
        (code, _) = Run(world, "pointer 50 50 0.3", "expect-scene Start");
        Assert.Equal(0, code);
    }

    [Fact]
    public void Quoted_names_keep_their_spaces()
    {
        Assert.Equal(new[] { "expect-store", "Red Car", "1" }, ScriptRunner.Tokenise("expect-store \"Red Car\" 1"));
        Assert.Equal(new[] { "click", "" }, ScriptRunner.Tokenise("click \"\""));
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
    public double FrameSeconds() { Calls.Add("clock"); return 0.05; }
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
        Assert.Equal(new[] { "begin", "input", "clock", "end 1", "begin", "input", "clock", "end 2" }, host.Calls);
        Assert.Equal(0.1, world.Time.RealTime, 6);
    }

    [Fact]
    public void A_script_replaces_the_players_input_and_its_end_or_a_closed_window_ends_the_run()
    {
        var world = NewWorld();
        var host = new JournalHost();
        int code = new FrameLoop(world, host, new ScriptRunner(new[] { "wait 0.1" })).Run();
        Assert.Equal(0, code);
        Assert.DoesNotContain("input", host.Calls);
        Assert.Contains("end 2", host.Calls);

        var closed = new JournalHost { CloseAfter = 0 };
        Assert.Equal(1, new FrameLoop(NewWorld(), closed, new ScriptRunner(new[] { "wait 5" })).Run());
        Assert.Equal(0, new FrameLoop(NewWorld(), new JournalHost { CloseAfter = 0 }).Run());
    }
}
