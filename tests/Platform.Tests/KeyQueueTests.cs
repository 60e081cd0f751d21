using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Key presses and releases queued between frames, as the window reports them.</summary>
public class KeyQueueTests
{
    /// <summary>Writes what each frame's components saw of two keys: pressed, released, held.</summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Frames = new();
        protected override void OnFrame()
        {
            var i = World.Input;
            string Of(Key k) => (i.WasPressed(k) ? "P" : "-") + (i.WasReleased(k) ? "R" : "-") + (i.IsHeld(k) ? "d" : "u");
            Frames.Add(Of(Key.Right) + Of(Key.Left));
        }
    }

    [Theory]
    // changes since the last frame (R/L the key, + down, - up); then what each frame saw of Right and Left
    [InlineData("R+R-", "PRu--u")]
    [InlineData("R+R-R+R-R+R-", "PRu--u,PRu--u,PRu--u")]
    [InlineData("R+", "P-d--u,--d--u")]
    [InlineData("R+R-L+L-", "PRu--u,--uPRu")] // one press a frame, in the order they came
    [InlineData("R+L+R-L-", "P-d--u,-RuPRu")]
    [InlineData("L+L-R+R-L+L-", "--uPRu,PRu--u,--uPRu")]
    [InlineData("R+R+R-", "PRu--u")] // a press the window sent twice is one press
    public void Each_frame_takes_one_press_and_the_releases_that_follow_it_in_order(string changes, string frames)
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null } });
        Recorder? rec = null;
        world.Scenes.Register("Keys", s => rec = s.CreateObject("Recorder").AddComponent<Recorder>());
        var host = new HeadlessHost(world).Boot();
        host.Step();
        rec!.Frames.Clear();
        for (int c = 0; c < changes.Length; c += 2)
            world.Input.KeyEvents.Add(changes[c] == 'R' ? Key.Right : Key.Left, changes[c + 1] == '+');
        int expected = frames.Split(',').Length;
        host.Step(expected);
        Assert.Equal(frames, string.Join(",", rec.Frames));
        Assert.Equal(0, world.Input.KeyEvents.Count);
    }
}
