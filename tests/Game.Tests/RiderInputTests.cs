using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>
/// The player's keys, gamepad and on-screen buttons reach the bike in the same frame's physics steps,
/// not a frame later, and so does letting go.
/// </summary>
public sealed class RiderInputTests
{
    /// <summary>Notes the throttle the bike's intent holds at each physics step.</summary>
    sealed class IntentProbe : Component
    {
        public Motorbike Bike = null!;
        public List<float> Seen = null!;
        protected override void OnPhysicsStep() => Seen.Add(Bike.Intent.Throttle);
    }

    public static TheoryData<string> Throttles => new() { "key", "gamepad", "gas button" };

    static void Throttle(TestGame game, string how, bool on)
    {
        var input = game.World.Input;
        switch (how)
        {
            case "key": input.SetKey(Key.Up, on); break;
            case "gamepad": input.RightTrigger = on ? 1f : 0f; break;
            default:
                var gas = game.Obj("Forward_btn").GetComponent<UiRect>()!;
                input.SetPointer(game.World.Ui.RectOf(gas).Center, on);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Throttles))]
    public void The_throttle_drives_the_bike_in_the_steps_of_the_frame_it_goes_on_and_stops_in_the_frame_it_is_let_go(string how)
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.Host.Step(90); // standing on the start line
        var bike = game.Bike();
        var seen = new List<float>();
        game.World.ActiveScene.CreateObject("intent probe").AddComponent<IntentProbe>(p => { p.Bike = bike; p.Seen = seen; });
        game.Host.Step(1); // the probe's first frame: it steps from the next one on
        seen.Clear();
        float before = bike.Speed;

        Throttle(game, how, true);
        game.Host.Step(1);

        Assert.Equal(2, seen.Count); // two 1/120 s steps in a 1/60 s frame
        Assert.All(seen, throttle => Assert.Equal(1f, throttle));
        Assert.True(bike.Speed - before > 0.02f, "the bike did not pull away in the frame the " + how + " went on: " + before + " -> " + bike.Speed);

        game.Host.Step(10);
        seen.Clear();
        Throttle(game, how, false);
        game.Host.Step(1);
        Assert.Equal(new[] { 0f, 0f }, seen);
    }
}
