using Dustline.Game.Services;
using Dustline.Platform.Audio;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;

namespace Dustline.Game.Ads;

/// <summary>
/// The in-game interstitial cycle of a play scene: after the remotely set wait, a short countdown
/// message, then a gameplay interstitial. Closing that ad re-arms the cycle.
/// </summary>
public sealed class AdsControl : Component
{
    public const float DefaultWaitSeconds = 150f;
    public const string Countdown3 = "Ad is loading in ........ 3", Countdown2 = "Ad is loading in ........ 2", Countdown1 = "Ad is loading in ........ 1";

    public UiText? AdsText;

    /// <summary>The cycle is armed: the next frame starts a new wait (one mark per world).</summary>
    public bool GameAds
    {
        get => AdRegistry.Of(World).GameAds;
        set => AdRegistry.Of(World).GameAds = value;
    }

    readonly Wait _wait = Wait.Settable();
    AdRegistry? _ads;

    protected override void OnCreated() => _ads = AdRegistry.Of(World);

    protected override void OnFirstFrame() => _ads!.GameAds = true;

    protected override void OnFrame()
    {
        if (!_ads!.GameAds) return;
        _ads.GameAds = false;
        StartRoutine(WaitingforAds());
    }

    IEnumerator<Wait?> WaitingforAds()
    {
        var config = World.Get<RemoteConfigScript>();
        yield return _wait.For(config != null ? (float)config.AllConfigData.GameplayAds : DefaultWaitSeconds);
        var ads = _ads!.Service;
        if (ads != null)
        {
            if (ads.IsInterstitialGamePlayAdReady()) Log.Info("IsInterstitialGamePlayAdReady is ready to show");
            else
            {
                ads.LoadInterstitialGamePlay();
                Log.Info("Request IsInterstitialGamePlayAdReady is ready to show");
            }
        }
        yield return _wait.For(6);
        ads = _ads.Service;
        if (ads == null)
        {
            _ads.GameAds = true;
            Log.Info("Request Again");
            yield break;
        }
        if (!ads.IsInterstitialGamePlayAdReady())
        {
            // Nothing came: try again after the next wait rather than never again in this scene.
            _ads.GameAds = true;
            yield break;
        }
        SetText(Countdown3);
        yield return _wait.For(1);
        SetText(Countdown2);
        yield return _wait.For(1);
        SetText(Countdown1);
        yield return _wait.For(2);
        AdsText?.Object.SetActive(false);
        ads = _ads.Service;
        if (ads != null && ads.IsInterstitialGamePlayAdReady()) ads.ShowInterstitialGamePlay();
        else _ads.GameAds = true;
    }

    void SetText(string text)
    {
        if (AdsText == null) return;
        AdsText.Object.SetActive(true);
        AdsText.Text = text;
    }

    public void ShowInter() => _ads?.Service?.ShowInterstitial();

    public void NewBanner() => _ads?.Service?.ShowSmallBanner();

    public void GetAnalyticsEvent(string eventName) => Analytics.Send(World, eventName);
}

/// <summary>A button target that shows an ordinary interstitial through the service's base type.</summary>
public sealed class AdsHandler : Component
{
    public MediationHandler? MediationHandler;

    // The world's registered ad service: nothing is looked up in the scenes.
    protected override void OnCreated() => MediationHandler = AdService.Of(World);

    public void ShowAd() => MediationHandler?.ShowInterstitial();
}

/// <summary>
/// Put on a screen made of controls (the settings screen): while it is up, the banners, rectangles
/// and our own promotion strips are put away, and come back as they were when it closes.
/// </summary>
public sealed class BannersHeldBack : Component
{
    bool _holding;

    protected override void OnEnabled()
    {
        _holding = true;
        AdRegistry.Of(World).BannersHeld++;
    }

    protected override void OnDisabled()
    {
        if (!_holding) return;
        _holding = false;
        var r = AdRegistry.Of(World);
        if (r.BannersHeld > 0) r.BannersHeld--;
    }
}

/// <summary>Medium rectangle one at the bottom left while its panel is up.</summary>
public sealed class MediumBannerHandler : Component
{
    protected override void OnEnabled() => AdService.Of(World)?.ShowMediumBanner(BannerPosition.BottomLeft);
    protected override void OnDisabled() => AdService.Of(World)?.HideMediumBannerEvent();
}

/// <summary>Medium rectangle one while its panel is up, if it has loaded.</summary>
public sealed class MrecPanel : Component
{
    protected override void OnEnabled()
    {
        var ads = AdService.Of(World);
        if (ads != null && ads.IsMediumBannerReady()) ads.ShowMediumBanner();
    }

    protected override void OnDisabled() => AdService.Of(World)?.HideMediumBanner();
}

/// <summary>Both medium rectangles while its panel is up, each if it has loaded.</summary>
public sealed class MrecLoading : Component
{
    protected override void OnEnabled()
    {
        var ads = AdService.Of(World);
        if (ads == null) return;
        if (ads.IsMediumBannerReady()) ads.ShowMediumBanner();
        if (ads.IsMediumBannerTwoReady()) ads.ShowMediumBannerTwo();
    }

    protected override void OnDisabled()
    {
        var ads = AdService.Of(World);
        if (ads == null) return;
        ads.HideMediumBanner();
        ads.HideMediumBannerTwo();
    }
}

/// <summary>A short bar before an app-open ad; when it is full the ad is shown (if one is loaded) and the bar goes.</summary>
public sealed class AppOpenLoadingBar : Component
{
    public bool Check;
    public UiImage? Bar;
    public float LoadingTime = 8f;

    protected override void OnEnabled()
    {
        Check = false;
        LoadingTime = 1f;
        if (Bar != null) Bar.FillAmount = 0;
        Time.TimeScale = 1f;
        var ads = AdService.Of(World);
        if (ads != null && (ads.IsAppOpenLoaded || World.Device.Reachability is not (1 or 2))) LoadingTime = 0.5f;
    }

    protected override void OnFrame()
    {
        if (Check || Bar == null) return;
        if (Bar.FillAmount < 1f) Bar.FillAmount = Math.Min(1f, Bar.FillAmount + Time.RealDeltaTime / LoadingTime);
        if (Bar.FillAmount < 1f) return;
        var ads = AdService.Of(World);
        if (ads != null && ads.IsAppOpenLoaded) ads.ShowAppOpenAdOnReturn();
        Object.SetActive(false);
        Check = true;
    }
}

/// <summary>A link button: opens the page when the network is reachable, else shows a no-connection notice for 3 s.</summary>
public sealed class StoreLinkButton : Component
{
    public bool IsInternetAvailable;
    public SceneObject? InernetConnectionFail;
    public bool CheckOnce = true;
    public string? NoticeSound;

    public bool IsInternetConnection()
    {
        IsInternetAvailable = World.Device.Reachability != 0;
        return IsInternetAvailable;
    }

    public void ReadStrings(string url)
    {
        if (IsInternetConnection())
        {
            World.Device.OpenUrl(url);
            if (AdService.Of(World) is { } ads) ads.ForeGroundedAD = true;
            return;
        }
        if (InernetConnectionFail == null) return;
        InernetConnectionFail.SetActive(true);
        if (!CheckOnce) return;
        CallLater(nameof(ClosePanel), 3f, ClosePanel);
        if (NoticeSound != null) World.Audio.PlayOneShot(NoticeSound, 1f);
        CheckOnce = false;
    }

    public void ClosePanel()
    {
        if (InernetConnectionFail == null) return;
        InernetConnectionFail.SetActive(false);
        CheckOnce = true;
    }
}
