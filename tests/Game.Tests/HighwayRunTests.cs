/*
 * Rides one whole run through the real scenes and checks the money at the end. The test clicks
 * from the garage into the day highway, then each frame picks a lane from the cars on the road and
 * holds the steering keys toward it, first to dodge and then to collide. The keys are the
 * vehicle's only steering, and the game must step after each change for it to count.
 */
using Dustline.Game.Content.Highway;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>A whole run, ridden the way a player does: from the garage into traffic and out at the crash.</summary>
public class HighwayRunTests
{
    static readonly float[] Lanes = { -6, -2, 2, 6 };

    /// <summary>The lane whose nearest car ahead is farthest away (dodging) or nearest (seeking a crash).</summary>
    static float PickLane(TestGame game, CarControls player, bool seek)
    {
        // The vehicle rides toward smaller X, so the gap is its X minus the car's. Cars up to 3
        // behind still count, with a negative gap, and an empty lane scores 400.
        var set = MoveObject.OnRoad(game.World);
        float px = player.Transform.Position.X;
        float best = Lanes[0], bestGap = seek ? float.MaxValue : float.MinValue;
        foreach (var lane in Lanes)
        {
            float gap = 400;
            for (int i = 0; i < set.Count; i++)
            {
                var m = set[i];
                if (!m.Car) continue;
                var p = m.Transform.Position;
                if (p.X > px + 3 || Math.Abs(p.Z - lane) > 2.2f) continue;
                gap = Math.Min(gap, px - p.X);
            }
            // Dodging needs a gain of more than 5 to leave an earlier lane, which stops the rider
            // weaving between near equals: gaps of 100, 104, 90, 106 pick the fourth lane.
            if (seek ? gap < bestGap : gap > bestGap + 5) { best = lane; bestGap = gap; }
        }
        return best;
    }

    static void SteerTo(TestGame game, CarControls player, float lane)
    {
        float z = player.Transform.Position.Z;
        // Within 0.3 of the lane both keys are up, so the vehicle settles without jittering.
        game.World.Input.SetKey(Key.Left, z > lane + 0.3f);
        game.World.Input.SetKey(Key.Right, z < lane - 0.3f);
    }

    [Fact]
    public void A_run_from_the_garage_dodges_traffic_then_crashes_and_banks_its_distance_and_bonus()
    {
        var game = ScreenTestKit.Open(SceneNames.Garage, g => g.Store.SetInt(Keys.HighwayCoins, 250));
        game.Host.Step();
        game.Click("Play button");
        game.Run(0.6);
        game.Click("Race button");
        game.Click("Location day");
        Assert.True(game.RunUntilScene(SceneNames.HighwayDay, 3));
        game.Host.Step(2);
        var player = game.Player()!;
        var manager = game.Manager();
        Assert.Equal(HighwayVehicles.All[0].Template + "(Clone)", player.Object.Name);

        // Twenty seconds of careful riding: few hits, distance and bonus piling up.
        for (int i = 0; i < 60 * 20 && !player.Crashed; i++)
        {
            SteerTo(game, player, PickLane(game, player, seek: false));
            game.Host.Step();
        }
        Assert.False(player.Crashed, "crashed while dodging after " + player.CollisionCount + " hits");
        int carefulHits = player.CollisionCount;
        Assert.True(game.Run().Distance > 1f, "distance " + game.Run().Distance);

        // Then into the traffic until the sixth hit.
        for (int i = 0; i < 60 * 90 && !player.Crashed; i++)
        {
            SteerTo(game, player, PickLane(game, player, seek: true));
            game.Host.Step();
        }
        // The loop leaves its last keys held, so they are released here.
        game.World.Input.SetKey(Key.Left, false);
        game.World.Input.SetKey(Key.Right, false);
        Assert.True(player.Crashed);
        Assert.Equal(6, player.CollisionCount);
        Assert.True(carefulHits < 6);
        Assert.True(game.Host.RunUntil(() => game.Run().GameOver, 120));

        // The cast truncates the sum, not each term; 250 was in the store beforehand.
        int banked = (int)(game.Run().Distance * Manager.CoinsPerKm + manager.ExtraCoins);
        Assert.Equal(250 + banked, game.Store.GetInt(Keys.HighwayCoins));
        Assert.Equal(game.Run().Distance, game.Store.GetFloat(Keys.BestDistance), 4);
        // The wait grows with the payout, since the shown total counts up: 600 coins give 6
        // seconds.
        game.Run(banked / 200f + 3);
        Assert.True(game.Active("game over panel"));
        Assert.True(game.Active("buttons"));
        Assert.InRange(manager.Coins, banked, banked + 4);
    }
}
