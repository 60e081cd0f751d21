using Dustline.Platform.Runtime;

namespace Dustline.Game.Ads;

public enum AdLoadingStatus { NotLoaded = 0, Loading = 1, Loaded = 2, NoInventory = 3 }

public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public delegate void SM_Showdelegate();
public delegate void SM_ShowdelegateTwo();
public delegate void MRec_Showdelegate();
public delegate void MRec_ShowdelegateTwo();
public delegate void RewardAdLoaded();

/// <summary>
/// What every screen sees of the ad service. Helpers that must not depend on the concrete service
/// hold it as this type.
/// </summary>
public abstract class MediationHandler : Component
{
    public delegate void RewardUserDelegate();

    // One status per slot, shared by the whole run.
    public static AdLoadingStatus iAdStatus;
    public static AdLoadingStatus smallBannerStatus, smallBannerStatusTwo, smallBannerStatusThree;
    public static AdLoadingStatus mediumBannerStatus, mediumBannerStatusTwo;
    public static AdLoadingStatus rAdStatus;
    public static AdLoadingStatus aoAdStatus;

    public static event SM_Showdelegate? SM_ShowEvent;
    public static event SM_ShowdelegateTwo? SM_ShowEventTwo;
    public static event SM_ShowdelegateTwo? SM_ShowEventThree;
    public static event MRec_Showdelegate? MRec_ShowEvent;
    public static event MRec_ShowdelegateTwo? MRec_ShowEventTwo;
    public static event RewardAdLoaded? RewardVideoLoadedEvent;

    /// <summary>Set just before the player is sent to an outside page: the next return shows no app-open ad.</summary>
    public static bool ForeGroundedAD;

    public abstract bool IsRewardedAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsMediumBannerTwoReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsSmallBannerTwoReady();
    public abstract bool IsSmallBannerThreeReady();
    public abstract bool IsInterstitialAdReady();
    public abstract bool IsInterstitialGamePlayAdReady();
    public abstract bool IsInterstitialGamePlayNewAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadSmallBannerTwo();
    public abstract void LoadSmallBannerThree();
    public abstract void LoadMediumBanner();
    public abstract void LoadMediumBannerTwo();
    public abstract void LoadInterstitial();
    public abstract void LoadInterstitial_GamePlay();
    public abstract void LoadInterstitial_GamePlayNew();
    public abstract void LoadRewardedVideo();
    public abstract void LoadAppOpenAd();
    public abstract void ShowInterstitial();
    public abstract void ShowInterstitial_GamePlay();
    public abstract void ShowInterstitial_GamePlayNew();
    public abstract void ShowSmallBanner(BannerPosition position);
    public abstract void ShowSmallBannerTwo(BannerPosition position);
    public abstract void ShowSmallBannerThree(BannerPosition position);
    public abstract void ShowMediumBanner(BannerPosition position);
    public abstract void ShowMediumBannerTwo(BannerPosition position);
    public abstract void HideSmallBannerEvent();
    public abstract void HideSmallBannerTwoEvent();
    public abstract void HideSmallBannerThreeEvent();
    public abstract void HideMediumBannerEvent();
    public abstract void HideMediumBannerTwoEvent();
    public abstract void ShowRewardedVideo(RewardUserDelegate rewardUser);
    public abstract void ShowAppOpenAd();
    public abstract void SHowBannerAfterAppOpenAd();
    public abstract void showLoading();

    public void hideSmallBanner() => HideSmallBannerEvent();
    public void hideSmallBannerTwo() => HideSmallBannerTwoEvent();
    public void hideSmallBannerThree() => HideSmallBannerThreeEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();
    public void hideMediumBannerTwo() => HideMediumBannerTwoEvent();

    protected static void RaiseSmallBannerShown() => SM_ShowEvent?.Invoke();
    protected static void RaiseSmallBannerTwoShown() => SM_ShowEventTwo?.Invoke();
    protected static void RaiseSmallBannerThreeShown() => SM_ShowEventThree?.Invoke();
    protected static void RaiseMediumBannerShown() => MRec_ShowEvent?.Invoke();
    protected static void RaiseMediumBannerTwoShown() => MRec_ShowEventTwo?.Invoke();
    protected static void RaiseRewardVideoLoaded() => RewardVideoLoadedEvent?.Invoke();

    /// <summary>Empties the three events the service owns, as it does when it starts.</summary>
    protected static void ClearOwnEvents()
    {
        SM_ShowEvent = null;
        MRec_ShowEvent = null;
        RewardVideoLoadedEvent = null;
    }

    /// <summary>Back to a fresh process: all statuses NotLoaded, no subscribers.</summary>
    internal static void ResetShared()
    {
        iAdStatus = smallBannerStatus = smallBannerStatusTwo = smallBannerStatusThree = AdLoadingStatus.NotLoaded;
        mediumBannerStatus = mediumBannerStatusTwo = rAdStatus = aoAdStatus = AdLoadingStatus.NotLoaded;
        SM_ShowEvent = null; SM_ShowEventTwo = null; SM_ShowEventThree = null;
        MRec_ShowEvent = null; MRec_ShowEventTwo = null; RewardVideoLoadedEvent = null;
        ForeGroundedAD = false;
    }
}
