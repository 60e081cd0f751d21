namespace Dustline.Game.Shell;

/// <summary>Every key of the settings store. Names are case-sensitive: "Coins" and "coins" are two balances.</summary>
public static class Keys
{
    /// <summary>Coin balance of the bike modes.</summary>
    public const string Coins = "Coins";
    /// <summary>Coin balance of the highway run and the car garage.</summary>
    public const string HighwayCoins = "coins";
    /// <summary>0 free ride "OpenWorld", 1 stunt, 2 free ride "Village", 3 race.</summary>
    public const string Mode = "Mode";
    public const string PlayLevel = "PlayLevel";
    /// <summary>Highest unlocked stunt level.</summary>
    public const string StuntLevel = "StuntLevel";
    /// <summary>Race level to play, and the highest unlocked one.</summary>
    public const string Levels = "levels";
    /// <summary>Highest race level ever reached; replaying an earlier race keeps the later ones open.</summary>
    public const string RaceLevelReached = "RaceLevelReached";
    public const string SelectedBike = "SelectedBike";
    /// <summary>Highest unlocked bike.</summary>
    public const string UnlockBikes = "UnlockBikes";
    public const string SkipCut = "SkipCut";
    /// <summary>Reward code of the pending rewarded video.</summary>
    public const string Reward = "Reward";
    public const string Showing2XRewarded = "Showing2XRewarded";
    public const string Cash = "Cash";
    public const string TotalCash = "TotalCash";
    public const string SelectedCar = "selectedCar";
    /// <summary>Float: best highway distance in kilometres.</summary>
    public const string BestDistance = "bestDistance";
    /// <summary>0 touch steering, 1 tilt.</summary>
    public const string TouchControls = "touchControls";
    public const string QualityLevel = "QualityLevel";
    public const string QualityLevelChanged = "QualityLevelChanged";
    /// <summary>Float: master volume, 0.0 silent to 1.0 full; reads 0.0 when absent.</summary>
    public const string Volume = "volume";
    public const string GDPRConsentAd = "GDPRConsentAd";
    /// <summary>1 once the player has read the controls card of the first ride.</summary>
    public const string ControlsCardSeen = "ControlsCardSeen";

    /// <summary>1 hides the ghost of the best ride on the stunt levels; absent (0) shows it.</summary>
    public const string GhostOff = "GhostOff";

    /// <summary>Float: the best finish time of stunt level i in seconds, "StuntBest0".."StuntBest9"; 0 until finished.</summary>
    public static string StuntBest(int level) => Named(StuntBestNames, "StuntBest", level);
    /// <summary>Int: the most stars (1 to 3) stunt level i has earned, "StuntStars0".."StuntStars9"; 0 until finished.</summary>
    public static string StuntStars(int level) => Named(StuntStarsNames, "StuntStars", level);
    /// <summary>Int: the best trick score of one ride of stunt level i, "StuntTricks0".."StuntTricks9".</summary>
    public static string StuntTricks(int level) => Named(StuntTricksNames, "StuntTricks", level);

    const int NamedLevels = 32;
    static readonly string?[] StuntBestNames = new string?[NamedLevels], StuntStarsNames = new string?[NamedLevels], StuntTricksNames = new string?[NamedLevels];

    // Made once per level, so a screen that reads them every frame allocates nothing.
    static string Named(string?[] names, string prefix, int level) =>
        (uint)level < NamedLevels ? names[level] ??= prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A car's ownership flag is keyed by its display name.</summary>
    public static string CarOwned(string carName) => carName;
}

/// <summary>Reward codes stored under "Reward" before a rewarded video.</summary>
public static class RewardCodes
{
    public const int None = 0;
    public const int Coins200 = 1;
    public const int StuntLevels = 3;
    public const int RaceLevels = 4;
}
