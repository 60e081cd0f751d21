using Dustline.Game.Shell;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Ads;

/// <summary>
/// What a watched rewarded video grants, by the code a screen stored under "Reward" before it asked
/// for the video: 200 coins, or the stunt or race levels opened up to the one the player chose.
/// </summary>
public static class RewardDispatch
{
    public const int CoinsReward = 200;

    public static void Grant(World world)
    {
        var log = world.Log;
        var store = world.Store;
        world.Time.TimeScale = 1f;
        switch (store.GetInt(Keys.Reward))
        {
            case RewardCodes.None:
                Logging.Log(log, "No Need");
                break;
            case RewardCodes.Coins200:
                Balance.AddTo(store, Keys.Coins, CoinsReward);
                Logging.Log(log, "Reward Successfully 200 coins Given!");
                break;
            case RewardCodes.StuntLevels:
                Logging.Log(log, "stunt reward");
                if (LevelScreen(world) is { } stunt)
                {
                    store.SetInt(Keys.StuntLevel, stunt.Reward);
                    stunt.Init();
                }
                break;
            case RewardCodes.RaceLevels:
                Logging.Log(log, "Dirt BIke reward");
                if (LevelScreen(world) is { } race)
                {
                    store.SetInt(Keys.Levels, race.Reward2);
                    race.Init();
                }
                break;
        }
    }

    /// <summary>The level screen of this world, if it is up.</summary>
    static Level? LevelScreen(World world) => world.ActiveScene.Get<Level>();
}
