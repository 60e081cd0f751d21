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

    /// <summary>Counts the frames in which both keys of a ride are down, and the frames with only the first.</summary>
    sealed class KeyWatcher : Component
    {
        public int Both, FirstOnly;
        protected override void OnFrame()
        {
            var i = World.Input;
            if (i.IsHeld(Key.Up) && i.IsHeld(Key.W)) Both++;
            else if (i.IsHeld(Key.Up)) FirstOnly++;
        }
    }

    [Fact]
    public void Pressed_keys_stay_down_across_later_steps_until_released_and_combine()
    {
        var world = NewWorld();
        world.Scenes.Register("Ride", s => s.CreateObject("Watcher").AddComponent<KeyWatcher>());
        var (code, output) = Run(world, "set go int 1", "press Up", "press W", "wait 0.5", "release W", "wait 0.5", "release Up", "wait 0.2");
        Assert.Equal(0, code);
        Assert.Contains("ok: press Up", output);
        Assert.False(world.Input.IsHeld(Key.Up));

        world = NewWorld();
        world.Scenes.Register("Ride", s => s.CreateObject("Watcher").AddComponent<KeyWatcher>());
        var host = new HeadlessHost(world);
        host.Boot();
        world.LoadScene("Ride");
        host.Step();
        var watcher = world.FindObjectOfType<KeyWatcher>()!;
        var script = new ScriptRunner(new[] { "press Up", "press W", "wait 0.5", "release W", "wait 0.5" });
        while (script.BeforeFrame(world, TextWriter.Null, null) == ScriptState.Running) { world.Frame(HeadlessHost.DefaultFrameTime); script.AfterFrame(world); }
        Assert.InRange(watcher.Both, 29, 31);
        Assert.InRange(watcher.FirstOnly, 29, 31);
        Assert.False(world.Input.IsHeld(Key.Up)); // the end of a scenario lets every key go
    }

    [Theory]
    [InlineData("press")]
    [InlineData("press Nokey")]
    [InlineData("release Up Down")]
    public void Press_and_release_name_one_key(string step)
    {
        var (code, output) = Run(NewWorld(), step);
        Assert.Equal(1, code);
        Assert.Contains("usage: ", output);
    }
}
