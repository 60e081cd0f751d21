using Dustline.Game.Shell;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Ads;

/// <summary>
/// Base of every screen controller: the banner, interstitial and rewarded-video steps that each
/// screen repeats. Every step is skipped when the world has no ad service.
/// </summary>
public abstract class ScreenController : Component
{
    protected const float AdRetryDelay = 4f;

    // Made once: every screen schedules them again as it starts.
    Action? _newBanner, _newBannerTwo, _newInterstitial;

    /// <summary>This world's ad service, or null.</summary>
    protected AdService? Ads => AdService.Of(World);

    /// <summary>Small banners one and two: shown now when ready, else requested and shown 4 s later.</summary>
    protected void RequestBanners()
    {
        var ads = Ads;
        if (ads != null && ads.IsSmallBannerReady()) ads.ShowSmallBanner();
        else if (ads != null) { ads.LoadSmallBanner(); CallLater(nameof(NewBanner), AdRetryDelay, _newBanner ??= NewBanner); }

        ads = Ads;
        if (ads != null && ads.IsSmallBannerTwoReady()) ads.ShowSmallBannerTwo();
        else if (ads != null) { ads.LoadSmallBannerTwo(); CallLater(nameof(NewBannerTwo), AdRetryDelay, _newBannerTwo ??= NewBannerTwo); }

        // A rewarded video that failed to load is asked for again as each screen starts, as the
        // banners are, so the watch-video offers come back once the network fills again.
        ads?.LoadRewardedVideo();
    }

    /// <summary>An interstitial now when ready, else requested and shown 4 s later.</summary>
    protected void RequestInterstitial()
    {
        var ads = Ads;
        if (ads != null && ads.IsInterstitialAdReady()) ads.ShowInterstitial();
        else if (ads != null) { ads.LoadInterstitial(); CallLater(nameof(NewInterstitial), AdRetryDelay, _newInterstitial ??= NewInterstitial); }
    }

    /// <summary>A watch-video button: with a ready video the reward code is stored and the video shown; otherwise nothing.</summary>
    protected bool ShowRewarded(int rewardCode)
    {
        var ads = Ads;
        if (ads == null || !ads.IsRewardedAdReady()) return false;
        Store.SetInt(Keys.Reward, rewardCode);
        ads.ShowRewardedVideoBtnEvent();
        return true;
    }

    public void NewBanner() => Ads?.ShowSmallBanner();
    public void NewBannerTwo() => Ads?.ShowSmallBannerTwo();
    public void NewInterstitial() => Ads?.ShowInterstitial();
}
