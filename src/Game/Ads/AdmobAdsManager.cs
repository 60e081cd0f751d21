/*
 * Gives callers of MediationHandler a full set of ad operations that return at once without
 * contacting an ad network. Creation publishes the object through a static field, makes it
 * persistent and hooks two banner show events; ResetForNewRun undoes the static part between runs.
 * No load changes any state, so a readiness check after a load still answers false.
 */
using Dustline.Platform.Runtime;

namespace Dustline.Game.Ads;

/// <summary>
/// The ad service. For now it is inert: readiness answers false, every other operation does
/// nothing, no event fires and no reward is granted. It lives in the first scene and survives
/// every scene load.
/// </summary>
public class AdmobAdsManager : MediationHandler
{
    /// <summary>The live service; empty until it has been created, never cleared afterwards.</summary>
    public static AdmobAdsManager? Instance;

    public bool appopenLoaded;
    public SceneObject? RewardLoading;
    public SceneObject? RewardLoading1;

    protected override void OnCreated()
    {
        // Assigned without a check for an earlier service, so the latest one created wins.
        Instance = this;
        Object.MakePersistent();
        // The clear has to come before the two subscriptions; done after them, it would drop the
        // handlers just added.
        ClearOwnEvents();
        SM_ShowEvent += ShowSmallBanner;
        MRec_ShowEvent += ShowMediumBanner;
    }

    /// <summary>Forgets the service of an earlier run (tests boot many runs in one process).</summary>
    internal static void ResetForNewRun()
    {
        // Static fields outlive a run within one process: without this the next run would see the
        // old service until its own is created.
        Instance = null;
        ResetShared();
    }

    /// <summary>
    /// The readiness answers are constants, whatever was loaded before, so a caller that shows an
    /// ad only after a true answer never reaches its show call.
    /// </summary>
    public override bool IsRewardedAdReady() => false;
    public override bool IsMediumBannerReady() => false;
    public override bool IsMediumBannerTwoReady() => false;
    public override bool IsSmallBannerReady() => false;
    public override bool IsSmallBannerTwoReady() => false;
    public override bool IsSmallBannerThreeReady() => false;
    public override bool IsInterstitialAdReady() => false;
    public override bool IsInterstitialGamePlayAdReady() => false;
    public override bool IsInterstitialGamePlayNewAdReady() => false;
    public override void LoadSmallBanner() { }
    public override void LoadSmallBannerTwo() { }
    public override void LoadSmallBannerThree() { }
    public override void LoadMediumBanner() { }
    public override void LoadMediumBannerTwo() { }
    public override void LoadInterstitial() { }
    public override void LoadInterstitial_GamePlay() { }
    public override void LoadInterstitial_GamePlayNew() { }
    public override void LoadRewardedVideo() { }
    public override void LoadAppOpenAd() { }
    public override void ShowInterstitial() { }
    public override void ShowInterstitial_GamePlay() { }
    public override void ShowInterstitial_GamePlayNew() { }
    public override void ShowSmallBanner(BannerPosition position) { }
    public override void ShowSmallBannerTwo(BannerPosition position) { }
    public override void ShowSmallBannerThree(BannerPosition position) { }
    public override void ShowMediumBanner(BannerPosition position) { }
    public override void ShowMediumBannerTwo(BannerPosition position) { }
    public override void HideSmallBannerEvent() { }
    public override void HideSmallBannerTwoEvent() { }
    public override void HideSmallBannerThreeEvent() { }
    public override void HideMediumBannerEvent() { }
    public override void HideMediumBannerTwoEvent() { }
    /// <summary>
    /// Returns without calling rewardUser, so a caller must not wait for that callback to continue.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate rewardUser) { }
    public override void ShowAppOpenAd() { }
    public override void SHowBannerAfterAppOpenAd() { }
    public override void showLoading() { }

    public virtual void ShowSmallBanner() { }
    /// <summary>
    /// Forwards to the virtual overload with a position, so a subclass that overrides only that one
    /// is reached from here too. ShowSmallBanner() and ShowMediumBanner() have empty bodies and
    /// forward nothing. TopLeft matches the Home of this slot's row in BannerSlots.
    /// </summary>
    public virtual void ShowSmallBannerTwo() => ShowSmallBannerTwo(BannerPosition.TopLeft);
    public virtual void ShowSmallBannerThree() => ShowSmallBannerThree(BannerPosition.Top);
    public virtual void ShowMediumBanner() { }
    public virtual void ShowMediumBannerTwo() => ShowMediumBannerTwo(BannerPosition.BottomLeft);
    public virtual void ShowRewardedVideoBtnEvent() { }
    public virtual void ShowCrossPermotion_Interstitial() { }
    public virtual void Close_CP_Interstitial(SceneObject panel) { }
    public virtual void CheckGDPRConsentObtained() { }
    public virtual void initAdmob() { }
}
