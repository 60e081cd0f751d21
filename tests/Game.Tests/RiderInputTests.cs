using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The player's keys reach the bike in the same frame's physics steps, not a frame later.</summary>
public sealed class RiderInputTests
{
    /// <summary>Notes the throttle the bike's intent holds at each physics step.</summary>
    sealed class IntentProbe : Component
    {
        public Motorbike Bike = null!;
        public List<float> Seen = null!;
        protected override void OnPhysicsStep() => Seen.Add(Bike.Intent.Throttle);
    }

    [Fact]
    public void A_key_pressed_for_a_frame_drives_the_bike_in_that_frames_steps()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.Host.Step(90); // standing on the start line
        var bike = game.Bike();
        var seen = new List<float>();
        game.World.ActiveScene.CreateObject("intent probe").AddComponent<IntentProbe>(p => { p.Bike = bike; p.Seen = seen; });
        game.Host.Step(1); // the probe's first frame: it steps from the next one on
        seen.Clear();
        float before = bike.Speed;

        game.World.Input.SetKey(Key.Up, true);
        game.Host.Step(1);

        Assert.Equal(2, seen.Count); // two 1/120 s steps in a 1/60 s frame
        Assert.All(seen, throttle => Assert.Equal(1f, throttle));
        Assert.True(bike.Speed - before > 0.02f, "the bike did not pull away in the frame the key went down: " + before + " -> " + bike.Speed);
    }
}
