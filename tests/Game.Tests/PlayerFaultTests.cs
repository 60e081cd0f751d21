using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Faults a player met on the highway and the menus, each ridden through the real scenes.</summary>
[Collection("Game")]
public class HighwayCoinRowTests
{
    [Theory]
    [InlineData(true)]  // a row down the road, in the player's direction: its coins trail its origin
    [InlineData(false)] // a row turned round: its coins lead
    public void Every_coin_of_a_row_in_the_players_lane_can_be_taken_before_the_row_goes_back_to_the_pool(bool downTheRoad)
    {
        var game = HighwayKit.OpenRun();
        game.Run(4.5);
        game.Quiet();
        game.Host.Step();
        var player = game.Player()!;
        var manager = game.Manager();
        var p = player.Transform.Position;
        var row = game.PlacePickup("coins row", new Vector3(p.X - 120, 0, p.Z));
        if (!downTheRoad) row.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        game.Host.Step();
        var coins = new List<Coin>();
        row.GetComponentsInChildren(coins);
        Assert.Equal(Content.Highway.TrafficTemplates.CoinsPerRow, coins.Count);
        float before = manager.extraCoins;
        Assert.True(game.Host.RunUntil(() => !row.ActiveSelf, 60 * 30), "the row never passed");
        int taken = 0;
        foreach (var c in coins) if (c.Collected) taken++;
        Assert.Equal(coins.Count, taken);
        Assert.True(manager.extraCoins - before >= Content.Highway.TrafficTemplates.CoinsPerRow * Content.Highway.TrafficTemplates.CoinValue);
    }
}
