using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

public enum AdLoadingStatus { NotLoaded = 0, Loading = 1, Loaded = 2, NoInventory = 3 }

public delegate void SM_Showdelegate();
public delegate void SM_ShowdelegateTwo();
public delegate void MRec_Showdelegate();
public delegate void MRec_ShowdelegateTwo();
public delegate void RewardAdLoaded();

/// <summary>
/// What every screen sees of the ad service. Helpers that must not depend on the concrete service
/// hold it as this type. Statuses, events and the foreground mark belong to the world's one service.
/// </summary>
public abstract class MediationHandler : Component
{
    public delegate void RewardUserDelegate();

    // One status per slot.
    public AdLoadingStatus iAdStatus;
    public AdLoadingStatus rAdStatus;
    public AdLoadingStatus aoAdStatus;
    /// <summary>Statuses of the five banner slots, in <see cref="BannerSlotId"/> order.</summary>
    protected readonly AdLoadingStatus[] BannerStatuses = new AdLoadingStatus[BannerSlots.Count];

    public AdLoadingStatus smallBannerStatus => BannerStatuses[(int)BannerSlotId.SmallBanner];
    public AdLoadingStatus smallBannerStatusTwo => BannerStatuses[(int)BannerSlotId.SmallBannerTwo];
    public AdLoadingStatus smallBannerStatusThree => BannerStatuses[(int)BannerSlotId.SmallBannerThree];
    public AdLoadingStatus mediumBannerStatus => BannerStatuses[(int)BannerSlotId.MediumBanner];
    public AdLoadingStatus mediumBannerStatusTwo => BannerStatuses[(int)BannerSlotId.MediumBannerTwo];

    public event SM_Showdelegate? SM_ShowEvent;
    public event SM_ShowdelegateTwo? SM_ShowEventTwo;
    public event SM_ShowdelegateTwo? SM_ShowEventThree;
    public event MRec_Showdelegate? MRec_ShowEvent;
    public event MRec_ShowdelegateTwo? MRec_ShowEventTwo;
    public event RewardAdLoaded? RewardVideoLoadedEvent;

    /// <summary>The coming return to the foreground was caused by an ad or an outside page: it shows no app-open ad.</summary>
    public bool ForeGroundedAD;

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

    /// <summary>Raises a slot's show event; false when nobody listens.</summary>
    protected bool RaiseShown(BannerSlotId slot)
    {
        switch (slot)
        {
            case BannerSlotId.SmallBanner: if (SM_ShowEvent == null) return false; SM_ShowEvent(); return true;
            case BannerSlotId.SmallBannerTwo: if (SM_ShowEventTwo == null) return false; SM_ShowEventTwo(); return true;
            case BannerSlotId.SmallBannerThree: if (SM_ShowEventThree == null) return false; SM_ShowEventThree(); return true;
            case BannerSlotId.MediumBanner: if (MRec_ShowEvent == null) return false; MRec_ShowEvent(); return true;
            default: if (MRec_ShowEventTwo == null) return false; MRec_ShowEventTwo(); return true;
        }
    }

    protected void RaiseRewardVideoLoaded() => RewardVideoLoadedEvent?.Invoke();

    /// <summary>Empties the three events the service owns, as it does when it starts.</summary>
    protected void ClearOwnEvents()
    {
        SM_ShowEvent = null;
        MRec_ShowEvent = null;
        RewardVideoLoadedEvent = null;
    }
}
