/*
 * Holds the load statuses of the ad slots, the show and reward events and the foreground mark, and
 * declares the calls a concrete service implements. Banner statuses share one array indexed by
 * slot, which derived classes write and the public properties read. C# lets an event be raised
 * only inside its declaring class, so a derived service goes through RaiseShown and
 * RaiseRewardVideoLoaded. Callers such as ScreenController ask whether a slot is ready, show it if
 * so, and otherwise load it and show it later.
 */
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// NotLoaded is zero, so a new status field and each entry of a new BannerStatuses array start as
/// NotLoaded without being set.
/// </summary>
public enum AdLoadingStatus { NotLoaded = 0, Loading = 1, Loaded = 2, NoInventory = 3 }

public delegate void SmallBannerShowDelegate();
public delegate void SmallBannerShowDelegateTwo();
public delegate void MediumBannerShowDelegate();
public delegate void MediumBannerShowDelegateTwo();
public delegate void RewardAdLoaded();

/// <summary>
/// What every screen sees of the ad service. Helpers that must not depend on the concrete service
/// hold it as this type. Statuses, events and the foreground mark belong to the world's one service.
/// </summary>
public abstract class MediationHandler : Component
{
    /// <summary>
    /// The action that pays the player, handed to ShowRewardedVideo. GiveRewardvideoAd can pass the
    /// same delegate twice in one run, at the start and near the end of its countdown, so its
    /// GiveReward keeps a once-only flag.
    /// </summary>
    public delegate void RewardUserDelegate();

    // One status per slot.
    public AdLoadingStatus InterstitialAdStatus;
    public AdLoadingStatus RewardedAdStatus;
    public AdLoadingStatus AppOpenAdStatus;
    /// <summary>Statuses of the five banner slots, in <see cref="BannerSlotId"/> order.</summary>
    protected readonly AdLoadingStatus[] BannerStatuses = new AdLoadingStatus[BannerSlots.Count];

    /// <summary>
    /// The enum value is the array index, so slot values have to stay within 0 to BannerSlots.Count
    /// - 1; one outside that range throws on read.
    /// </summary>
    public AdLoadingStatus SmallBannerStatus => BannerStatuses[(int)BannerSlotId.SmallBanner];
    public AdLoadingStatus SmallBannerStatusTwo => BannerStatuses[(int)BannerSlotId.SmallBannerTwo];
    public AdLoadingStatus SmallBannerStatusThree => BannerStatuses[(int)BannerSlotId.SmallBannerThree];
    public AdLoadingStatus MediumBannerStatus => BannerStatuses[(int)BannerSlotId.MediumBanner];
    public AdLoadingStatus MediumBannerStatusTwo => BannerStatuses[(int)BannerSlotId.MediumBannerTwo];

    public event SmallBannerShowDelegate? SmallBannerShowEvent;
    public event SmallBannerShowDelegateTwo? SmallBannerShowEventTwo;
    public event SmallBannerShowDelegateTwo? SmallBannerShowEventThree;
    public event MediumBannerShowDelegate? MediumBannerShowEvent;
    public event MediumBannerShowDelegateTwo? MediumBannerShowEventTwo;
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
    public abstract void LoadInterstitialGamePlay();
    public abstract void LoadInterstitialGamePlayNew();
    public abstract void LoadRewardedVideo();
    public abstract void LoadAppOpenAd();
    /// <summary>
    /// ScreenController calls a load and then, 4 s later, the matching show without asking about
    /// readiness again, so a show call can arrive when nothing has loaded.
    /// </summary>
    public abstract void ShowInterstitial();
    public abstract void ShowInterstitialGamePlay();
    public abstract void ShowInterstitialGamePlayNew();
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
    public abstract void ShowLoading();

    public void HideSmallBanner() => HideSmallBannerEvent();
    public void HideSmallBannerTwo() => HideSmallBannerTwoEvent();
    public void HideSmallBannerThree() => HideSmallBannerThreeEvent();
    public void HideMediumBanner() => HideMediumBannerEvent();
    public void HideMediumBannerTwo() => HideMediumBannerTwoEvent();

    /// <summary>Raises a slot's show event; false when nobody listens.</summary>
    protected bool RaiseShown(BannerSlotId slot)
    {
        // Each null test is needed because raising an event without listeners throws. True comes
        // back after the listeners have run, so an exception from one of them reaches the caller
        // instead. The default branch serves MediumBannerTwo and would also take a new slot value
        // that has no case of its own.
        switch (slot)
        {
            case BannerSlotId.SmallBanner: if (SmallBannerShowEvent == null) return false; SmallBannerShowEvent(); return true;
            case BannerSlotId.SmallBannerTwo: if (SmallBannerShowEventTwo == null) return false; SmallBannerShowEventTwo(); return true;
            case BannerSlotId.SmallBannerThree: if (SmallBannerShowEventThree == null) return false; SmallBannerShowEventThree(); return true;
            case BannerSlotId.MediumBanner: if (MediumBannerShowEvent == null) return false; MediumBannerShowEvent(); return true;
            default: if (MediumBannerShowEventTwo == null) return false; MediumBannerShowEventTwo(); return true;
        }
    }

    protected void RaiseRewardVideoLoaded() => RewardVideoLoadedEvent?.Invoke();

    /// <summary>Empties the three events the service owns, as it does when it starts.</summary>
    protected void ClearOwnEvents()
    {
        // Listeners attached to these three before this call are lost, so they have to subscribe
        // after it. The events of the second and third small banners and of the second medium one
        // keep theirs.
        SmallBannerShowEvent = null;
        MediumBannerShowEvent = null;
        RewardVideoLoadedEvent = null;
    }
}
