using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Input;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>No rider stays stuck: throttle against something that will not give puts the bike back, and Unstick always frees it.</summary>
public class StuntStuckTests
{
    /// <summary>Level 1 with the bike nose to the wall at the end of the deck, past the finish.</summary>
    static (TestGame Game, Vector3 Checkpoint) AgainstTheWall()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var bike = game.Bike();
        var wall = game.ActiveLevel().Child("EndWall")!.Transform.Position;
        bike.PlaceAt(new Vector3(0f, wall.Y - 1.5f, wall.Z - 2.2f), Quaternion.Identity);
        game.Host.Step(30);
        return (game, bike.Checkpoint);
    }

    [Fact]
    public void Throttle_held_against_a_wall_puts_the_bike_back_at_its_checkpoint_with_a_notice()
    {
        var (game, checkpoint) = AgainstTheWall();
        var bike = game.Bike();
        int crashes = 0;
        bike.OnCrash += () => crashes++;
        game.World.Input.SetKey(Key.Up, true);
        game.Run(2.8f);
        // Still pushing: not yet.
        Assert.True(Vector3.Distance(bike.Transform.Position, checkpoint) > 50f);
        Assert.True(bike.StalledFor > 2f);
        Assert.False(game.Active("StuckNotice"));
        game.Run(1.2f);
        game.World.Input.SetKey(Key.Up, false);
        Assert.True(Vector3.Distance(bike.Transform.Position, checkpoint) < 2f, "bike at " + bike.Transform.Position);
        Assert.True(game.Active("StuckNotice"));
        Assert.Equal("Stuck! Back to the checkpoint", game.Text("StuckNotice"));
        Assert.Equal(0, crashes);
        game.Run(3f);
        Assert.False(game.Active("StuckNotice"));
    }

    [Fact]
    public void Unstick_on_a_pinned_bike_takes_it_to_its_checkpoint_at_once()
    {
        var (game, checkpoint) = AgainstTheWall();
        var bike = game.Bike();
        game.World.Input.SetKey(Key.Up, true);
        game.Run(1.5f);
        game.Click("ResetButton");
        game.World.Input.SetKey(Key.Up, false);
        Assert.True(Vector3.Distance(bike.Transform.Position, checkpoint) < 2f, "bike at " + bike.Transform.Position);
        Assert.True(game.Active("StuckNotice"));
    }

    [Fact]
    public void Unstick_hops_aside_onto_the_deck_and_a_second_press_that_did_not_free_it_goes_to_the_checkpoint()
    {
        var game = StuntKit.OpenStunt(0, 0);
        var bike = game.Bike();
        var gm = game.Controller();
        var start = bike.Transform.Position;
        // Near the right rail, the hop goes left, so the bike stays over the deck.
        bike.PlaceAt(start + new Vector3(3f, 0f, 30f), Quaternion.Identity);
        game.Host.Step(10);
        var before = bike.Transform.Position;
        gm.Rotate();
        Assert.Equal(before.X - 2f, bike.Transform.Position.X, 2);
        Assert.InRange(bike.Transform.Position.Y, before.Y + 1.9f, before.Y + 2.1f);
        game.Run(1f);
        Assert.True(bike.Grounded && !bike.Crashed);
        // It did not get going: the next press takes it back to where it can ride.
        gm.Rotate();
        Assert.True(Vector3.Distance(bike.Transform.Position, bike.Checkpoint) < 0.5f);
    }
}
