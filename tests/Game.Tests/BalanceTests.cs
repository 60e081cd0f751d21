/*
 * Checks that coin balances stop at int.MaxValue instead of wrapping to a negative number. Earn
 * starts a game with a full balance, plays one way of earning to its end and returns the game with
 * the store key that was paid; the theory then reads that key. Since a full balance looks the same
 * whether or not anything was paid, most paths also assert a sign that the payout step really ran.
 * The last theory tests Balance.Add directly.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Physics;
using Dustline.Platform.Services.Ads;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Every way a balance grows, from the largest balance a save can hold: it stays there.</summary>
public class BalanceTests
{
    const int Full = int.MaxValue;

    /// <summary>
    /// These strings select the branch in Earn. Both highway paths land in its default case, so a
    /// misspelt name would quietly run the highway crash instead of failing.
    /// </summary>
    public static TheoryData<string> Paths => new()
    {
        "stunt finish", "stunt coin", "race arrival", "menu video", "highway crash bank", "highway bank with a picked-up coin",
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_full_balance_stays_full_instead_of_wrapping(string path)
    {
        var (game, key) = Earn(path);
        Assert.Equal(Full, game.Store.GetInt(key));
        Assert.Equal(Full, game.Store.GetInt(key == Keys.Coins ? Keys.Coins : Keys.HighwayCoins));
    }

    static (TestGame, string) Earn(string path)
    {
        switch (path)
        {
            case "stunt finish":
            {
                var game = StuntKit.OpenStunt(0, 0, g => g.Store.SetInt(Keys.Coins, Full));
                game.EnterFinish();
                Assert.True(game.Active("CompletePanel"));
                return (game, Keys.Coins);
            }
            case "stunt coin":
            {
                var game = StuntKit.OpenStunt(0, 0, g => g.Store.SetInt(Keys.Coins, Full));
                var coin = game.ActiveLevel().Child("Coin0")!;
                game.Enter(coin);
                // The coin switching off shows the pickup was handled.
                Assert.False(coin.ActiveSelf);
                return (game, Keys.Coins);
            }
            case "race arrival":
            {
                var game = RaceKit.OpenRace(3, g => g.Store.SetInt(Keys.Coins, Full));
                var finish = game.Race().Finish!;
                finish.Arrive(game.PlayerRider().Object);
                Assert.Equal(Full.ToString(), finish.Display.BikeScore.Text);
                return (game, Keys.Coins);
            }
            case "menu video":
            {
                var game = ScreenTestKit.Open(SceneNames.Menu, g =>
                {
                    // The rewarded ad has to be filled before the click, or there would be no
                    // video to watch.
                    g.AdFill.Initialize();
                    g.Host.Step();
                    g.FillAd(AdFormat.Rewarded);
                    g.Store.SetInt(Keys.Coins, Full);
                });
                game.Click("CoinsVideoButton");
                var video = game.Showing();
                game.Host.Step(2);
                video.WatchToEnd();
                game.Host.Step();
                game.Click("AdCloseButton");
                game.Host.Step(2);
                // The stored balance cannot show the reward, so the log line proves the 200 coins
                // were granted.
                Assert.True(game.Logged("Reward Successfully 200 coins Given!"));
                Assert.Equal(Full.ToString(), game.Text("CoinChip"));
                return (game, Keys.Coins);
            }
            default:
            {
                var game = HighwayKit.OpenRun(beforeLoad: g => g.Store.SetInt(Keys.HighwayCoins, Full));
                game.Run(4.5);
                game.Quiet();
                game.Host.Step();
                var player = game.Player()!;
                // Of the two highway paths, only the picked-up coin one contains "coin"; the crash
                // path skips this block.
                if (path.Contains("coin"))
                {
                    var row = game.PlacePickup("coins row", new Vector3(-100, 0, 6));
                    game.Host.Step();
                    var coin = row.Transform.GetChild(0).Object.GetComponent<Coin>()!;
                    coin.AddCoins();
                    Assert.True(game.Manager().ExtraCoins > 0);
                }
                // Six separate cars, at z -6 to 4 in steps of 2, are each reported as a hit to
                // bring the run to its end.
                for (int i = 0; i < 6; i++)
                    player.Collided(game.PlaceCar(new Vector3(-150, 0, -6 + 2 * i)).GetComponent<BoxCollider>()!, player.Transform.Position);
                Assert.True(game.Host.RunUntil(() => game.Run().GameOver, 300));
                // A bank of zero would leave the balance full without testing the addition.
                Assert.True(player.BankedCoins > 0);
                return (game, Keys.HighwayCoins);
            }
        }
    }

    /// <summary>
    /// Full - 4 plus 5 is one past the maximum and would wrap to int.MinValue; int.MinValue minus 1
    /// would wrap to the maximum. The last row shows that a negative sum within range is kept, not
    /// raised to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(Full - 4, 5, Full)]
    [InlineData(Full, Full, Full)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-10, 5, -5)]
    public void The_sum_is_held_at_the_ends_of_the_range(int balance, int amount, int sum) => Assert.Equal(sum, Balance.Add(balance, amount));
}
