using Dustline.Platform.Runtime;

namespace Dustline.Game.Ads;

/// <summary>The ad unit identifiers of one build flavour, filled from the build settings.</summary>
public sealed class AdUnitIds
{
    /// <summary>The app's identifier with the network; the service does not read it.</summary>
    public string AppId = "";
    public string InterstitialId = "";
    public string InterstitialGamePlayId = "";
    public string InterstitialGamePlayNewId = "";
    public string BannerId = "", BannerTwoId = "", BannerThreeId = "";
    public string MediumBannerId = "", MediumBannerTwoId = "";
    public string RewardedId = "";
    public string AppOpenId = "";

    /// <summary>Reads a set from the build settings' "adUnits" map, keys prefixed (e.g. "test.") for another flavour.</summary>
    public static AdUnitIds From(IReadOnlyDictionary<string, string> units, string prefix = "")
    {
        string Get(string key) => units.TryGetValue(prefix + key, out var v) ? v : "";
        return new AdUnitIds
        {
            AppId = Get("app"),
            InterstitialId = Get("interstitial"),
            InterstitialGamePlayId = Get("interstitialGamePlay"),
            InterstitialGamePlayNewId = Get("interstitialGamePlayNew"),
            BannerId = Get("smallBanner"), BannerTwoId = Get("smallBannerTwo"), BannerThreeId = Get("smallBannerThree"),
            MediumBannerId = Get("mediumBanner"), MediumBannerTwoId = Get("mediumBannerTwo"),
            RewardedId = Get("rewarded"),
            AppOpenId = Get("appOpen"),
        };
    }
}

/// <summary>Which ad slots the game uses; all on, not changed while the game runs.</summary>
public sealed class AdSwitches
{
    public bool IfUseSmallBanner = true, IfUseSmallBannerTwo = true, IfUseSmallBannerThree = true;
    public bool IfUseMRec = true, IfUseMRecTwo = true;
    /// <summary>Both must be on for any interstitial kind to load or show.</summary>
    public bool IfUseInetstitial = true, IfUseInterinsidegameplay = true;
    /// <summary>Cross-promotion panels stand in for missing ads.</summary>
    public bool UseCrossPromotion = true;
    /// <summary>Medium rectangle one comes back after a rewarded flow.</summary>
    public bool IfUseMRecinsidegameplay = true;
}

/// <summary>
/// The ad state of one world: its ad service (empty until created, never cleared), the armed
/// mark of the in-game interstitial cycle and the rewarded-video loading bar enabled last.
/// </summary>
public sealed class AdRegistry
{
    public AdService? Service;
    /// <summary>The in-game interstitial cycle is armed: the next frame starts a new wait.</summary>
    public bool GameAds;
    public RewardVideoLoadingBar? LoadingBar;
    /// <summary>Screens up now that no banner may cover (the settings screen): while any is, banners are put away.</summary>
    public int BannersHeld;

    public static AdRegistry Of(World world)
    {
        var r = world.Get<AdRegistry>();
        if (r == null) { r = new AdRegistry(); world.Provide(r); }
        return r;
    }
}

/// <summary>Writes the service's diagnostics as plain lines; tagged lines carry the build's tag word.</summary>
public static class Logging
{
    public static void Log(GameLog log, string message) => log.Info(message);
}
