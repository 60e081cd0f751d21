/*
 * Loads, shows and replaces full-screen ads in a cycle: a load callback stores the ad and hangs
 * handlers on it, a show method puts it up, and the closed or failed handler usually requests the
 * next one. The interstitial kinds run through the same methods with an InterstitialKind supplying
 * unit and log lines, while rewarded and app-open ads have their own versions. The status fields
 * guard against a second request while one is running, so each path must move its status off
 * Loading when it ends. ForeGroundedAD is set by the show methods for interstitials and rewarded
 * videos, and it holds back the app-open ad on return to the game.
 */
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// The values are used as indexes into the table built in Kind, so their order must match it.
/// </summary>
public enum InterstitialKindId { Ordinary, GamePlay, GamePlayNew }

/// <summary>
/// The five full-screen slots: three interstitial kinds sharing one status, the rewarded video and
/// the app-open ad. Steps the network's callbacks hand on "next frame" go through its executor.
/// </summary>
public partial class AdService
{
    /// <summary>One interstitial kind: its identifier, the ad it holds and the lines it writes.</summary>
    public sealed class InterstitialKind
    {
        /// <summary>
        /// The load, response and open-failure texts are prefixes that get the error or response
        /// appended, which is why they end in " : ". The others are written as they stand.
        /// </summary>
        public InterstitialKind(InterstitialKindId id, Func<AdUnitIds, string> unit, string failedToLoad, string loaded,
            string clicked, string noneHeld, string notShowable, string failedToOpen)
        {
            Id = id; Unit = unit; FailedToLoad = failedToLoad; Loaded = loaded; Clicked = clicked;
            NoneHeld = noneHeld; NotShowable = notShowable; FailedToOpen = failedToOpen;
        }
        public InterstitialKindId Id { get; }
        /// <summary>
        /// A function rather than a stored id, so each load reads the id from ActiveIds as it is at
        /// that moment.
        /// </summary>
        public Func<AdUnitIds, string> Unit { get; }
        public string FailedToLoad { get; }
        public string Loaded { get; }
        public string Clicked { get; }
        public string NoneHeld { get; }
        public string NotShowable { get; }
        public string FailedToOpen { get; }
        /// <summary>
        /// The loaded ad, owned by this kind until it is destroyed; null when there is none.
        /// </summary>
        public InterstitialAd? Ad;
    }

    InterstitialKind[]? _kinds;

    /// <summary>
    /// Builds the table on first use and then hands out the same objects, so the ad stored in a
    /// kind is seen by every caller.
    /// </summary>
    public InterstitialKind Kind(InterstitialKindId id)
    {
        _kinds ??= new[]
        {
            new InterstitialKind(InterstitialKindId.Ordinary, u => u.InterstitialId,
                "Interstitial ad failed to load an ad with error : ", "Interstitial ad loaded with response : ",
                "Interstitial ad was clicked.", "Interstitial in null", "Interstitial Not Loaded",
                "Interstitial ad failed to open full screen content with error : "),
            new InterstitialKind(InterstitialKindId.GamePlay, u => u.InterstitialGamePlayId,
                "Interstitial ad failed to load an ad with error : ", "Interstitial ad loaded with response : ",
                "Interstitial gameplay ad was clicked.", "Interstitial in null", "Interstitial Not Loaded",
                "Interstitial ad failed to open full screen content with error : "),
            new InterstitialKind(InterstitialKindId.GamePlayNew, u => u.InterstitialGamePlayNewId,
                "Interstitial_LoadedGamePlayNew ad failed to load an ad with error : ", "Interstitial_LoadedGamePlayNew ad loaded with response : ",
                "Interstitial gameplay ad was clicked.", "InterstitialShowdGamePlayNew in null", "InterstitialShowdGamePlayNew Not Loaded",
                "LoadInterstitial_GamePlayNew ad failed to open full screen content with error : "),
        };
        return _kinds[(int)id];
    }

    public InterstitialAd? Interstitial => Kind(InterstitialKindId.Ordinary).Ad;
    public InterstitialAd? InterstitialGamePlay => Kind(InterstitialKindId.GamePlay).Ad;
    public InterstitialAd? InterstitialGamePlayNew => Kind(InterstitialKindId.GamePlayNew).Ad;
    public RewardedAd? RewardBasedVideo;
    public AppOpenAd? AppOpenAd;
    /// <summary>
    /// Set when the ad opens and cleared once its closing has been handled; ShowAppOpenAd refuses
    /// while it is true.
    /// </summary>
    public bool IsShowingAppOpenAd;
    /// <summary>The reward callback of the last rewarded-video show.</summary>
    public RewardUserDelegate? NotifyReward;
    /// <summary>
    /// The callback handed to every rewarded show. It has to be assigned before the first one; what
    /// differs from show to show is kept in NotifyReward.
    /// </summary>
    Action<AdReward>? _rewardCallback;

    // ---- interstitials, told once ----

    bool InterstitialsOn => Switches.IfUseInetstitial && Switches.IfUseInterinsidegameplay;

    /// <summary>
    /// Holding an ad is not enough. One that can no longer be shown counts as not ready, which lets
    /// LoadInterstitial replace it.
    /// </summary>
    public bool IsInterstitialReady(InterstitialKindId id) => Kind(id).Ad is { } ad && ad.CanShowAd();

    public void LoadInterstitial(InterstitialKindId id)
    {
        // The kinds share one status, so while a GamePlay ad is loading a request for an Ordinary
        // one is dropped without a log line, and the caller has to ask again later.
        if (!IsNetworkInitialized || IsInterstitialReady(id) || InterstitialAdStatus == AdLoadingStatus.Loading || !InterstitialsOn || !Reachable) return;
        var kind = Kind(id);
        // Only an ad that can no longer be shown gets this far, since a ready one returned above.
        // It is destroyed before the request so that the kind never owns two.
        DestroyHeld(kind);
        InterstitialAdStatus = AdLoadingStatus.Loading;
        Network!.LoadInterstitial(kind.Unit(ActiveIds), (ad, error) => InterstitialLoaded(kind, ad, error));
    }

    void DestroyHeld(InterstitialKind kind)
    {
        if (kind.Ad == null) return;
        Line("Destroying interstitial ad.");
        kind.Ad.Destroy();
        kind.Ad = null;
    }

    /// <summary>
    /// Ends a load in one of three ways: an error gives NoInventory, neither ad nor error gives
    /// NotLoaded, and an ad is stored and gives Loaded. All three leave Loading, so the kinds can
    /// load again.
    /// </summary>
    void InterstitialLoaded(InterstitialKind kind, InterstitialAd? ad, AdError? error)
    {
        if (error != null)
        {
            InterstitialAdStatus = AdLoadingStatus.NoInventory;
            ErrorLine(kind.FailedToLoad + error);
            return;
        }
        if (ad == null)
        {
            InterstitialAdStatus = AdLoadingStatus.NotLoaded;
            ErrorLine("Unexpected error: Interstitial load event fired with null ad and null error.");
            return;
        }
        kind.Ad = ad;
        RegisterInterstitialEvents(kind, ad);
        InterstitialAdStatus = AdLoadingStatus.Loaded;
        Network!.RunOnGameThread(() => Line(kind.Loaded + ad.GetResponseInfo()));
    }

    void RegisterInterstitialEvents(InterstitialKind kind, InterstitialAd ad)
    {
        // A newly loaded interstitial clears the mark, until the next show sets it again.
        ForeGroundedAD = false;
        ad.OnAdPaid += v => Line(string.Format("Interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Line("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Line(kind.Clicked);
        ad.OnAdFullScreenContentOpened += () =>
        {
            // The shared status is freed as soon as the ad opens, so it does not go on reading
            // Loaded for an ad that is being used up.
            InterstitialAdStatus = AdLoadingStatus.NotLoaded;
            Network!.RunOnGameThread(() => Tagged("Ads:iad:Displayed"));
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (kind.Id == InterstitialKindId.GamePlay)
            {
                // The ride goes on, and the wait for the next gameplay interstitial starts.
                Time.TimeScale = 1f;
                AdRegistry.Of(World).GameAds = true;
            }
            LoadInterstitial(kind.Id);
            Network!.RunOnGameThread(() =>
            {
                InterstitialAdStatus = AdLoadingStatus.NotLoaded;
                DestroyHeldQuietly(kind);
                Tagged("Ads:iad:Closed");
            });
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            ErrorLine(kind.FailedToOpen + e);
            // Only the two gameplay kinds ask for a replacement here; after a failed show the
            // ordinary one waits for the next LoadInterstitial call.
            if (kind.Id != InterstitialKindId.Ordinary) LoadInterstitial(kind.Id);
        };
    }

    /// <summary>
    /// The same release as DestroyHeld but without the log line, for the closing step, which writes
    /// its own.
    /// </summary>
    void DestroyHeldQuietly(InterstitialKind kind)
    {
        if (kind.Ad == null) return;
        kind.Ad.Destroy();
        kind.Ad = null;
    }

    public void ShowInterstitial(InterstitialKindId id)
    {
        // An early show call serves as a prompt to initialise again. Nothing is shown, and the
        // foreground mark is left alone.
        if (!IsNetworkInitialized) { TryInitializeAgain(); return; }
        if (!InterstitialsOn) return;
        // Being offline changes only the tag; an ad loaded earlier can still be shown.
        Tagged(Reachable ? "Ads:iad:ShowCall_H_Ecpm" : "Ads:iad:ShowCall:Offline");
        var kind = Kind(id);
        if (kind.Ad == null) Line(kind.NoneHeld);
        else if (kind.Ad.CanShowAd())
        {
            Tagged("Ads:iad:WillDisplay");
            kind.Ad.Show();
        }
        else Line(kind.NotShowable);
        // Leaving for the ad and coming back must not bring the app-open ad, even when nothing showed.
        ForeGroundedAD = true;
    }

    public void DestroyInterAd() => DestroyHeld(Kind(InterstitialKindId.Ordinary));
    public void DestroyInterAdGamePlay() => DestroyHeld(Kind(InterstitialKindId.GamePlay));
    public void DestroyInterAdGamePlayNew() => DestroyHeld(Kind(InterstitialKindId.GamePlayNew));

    public override bool IsInterstitialAdReady() => IsInterstitialReady(InterstitialKindId.Ordinary);
    public override bool IsInterstitialGamePlayAdReady() => IsInterstitialReady(InterstitialKindId.GamePlay);
    public override bool IsInterstitialGamePlayNewAdReady() => IsInterstitialReady(InterstitialKindId.GamePlayNew);
    public override void LoadInterstitial() => LoadInterstitial(InterstitialKindId.Ordinary);
    public override void LoadInterstitialGamePlay() => LoadInterstitial(InterstitialKindId.GamePlay);
    public override void LoadInterstitialGamePlayNew() => LoadInterstitial(InterstitialKindId.GamePlayNew);
    public override void ShowInterstitial() => ShowInterstitial(InterstitialKindId.Ordinary);
    public override void ShowInterstitialGamePlay() => ShowInterstitial(InterstitialKindId.GamePlay);
    public override void ShowInterstitialGamePlayNew() => ShowInterstitial(InterstitialKindId.GamePlayNew);

    // ---- rewarded video ----

    public override bool IsRewardedAdReady() => RewardBasedVideo is { } v && v.CanShowAd();

    public override void LoadRewardedVideo()
    {
        // Unlike the interstitials, no switch is checked here. A video that can still be shown is
        // kept, and a request already running is not repeated.
        if (!IsNetworkInitialized || IsRewardedAdReady() || RewardedAdStatus == AdLoadingStatus.Loading || !Reachable) return;
        Tagged("Ads:rad:LoadRequest");
        // Releases a video that can no longer be shown before another is requested.
        DestroyRewardAd();
        RewardedAdStatus = AdLoadingStatus.Loading;
        Network!.LoadRewarded(ActiveIds.RewardedId, RewardedLoaded);
    }

    public void DestroyRewardAd()
    {
        if (RewardBasedVideo == null) return;
        Line("Destroying rewarded ad.");
        RewardBasedVideo.Destroy();
        RewardBasedVideo = null;
    }

    /// <summary>
    /// Failures set the status at once, but a good load is handed over entirely on the game thread.
    /// Until that step runs the status stays Loading, which keeps a second request from starting in
    /// between.
    /// </summary>
    void RewardedLoaded(RewardedAd? ad, AdError? error)
    {
        if (error != null)
        {
            Network!.RunOnGameThread(() => Line("Reward video Failed to Load. No Fill"));
            RewardedAdStatus = AdLoadingStatus.NoInventory;
            return;
        }
        if (ad == null)
        {
            RewardedAdStatus = AdLoadingStatus.NotLoaded;
            ErrorLine("Unexpected error: Rewarded load event fired with null ad and null error.");
            return;
        }
        Network!.RunOnGameThread(() =>
        {
            Tagged("Ads:rad:Loaded");
            RewardBasedVideo = ad;
            RegisterRewardEvents(ad);
            RewardedAdStatus = AdLoadingStatus.Loaded;
            // Raised last, so that a listener asking straight away finds the video stored and the
            // status Loaded.
            RaiseRewardVideoLoaded();
        });
    }

    void RegisterRewardEvents(RewardedAd ad)
    {
        ad.OnAdPaid += v => Line(string.Format("Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Line("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Line("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            RewardedAdStatus = AdLoadingStatus.NotLoaded;
            Network!.RunOnGameThread(() => Tagged("Ads:RewardVideo :Displayed"));
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // LoadRewardedVideo refuses while the status is Loading, so the status is reset before
            // the next video is requested.
            RewardedAdStatus = AdLoadingStatus.NotLoaded;
            Tagged("Ads:rad:Closed_H_Ecpm");
            LoadRewardedVideo();
        };
        // A failed show is followed by a new request, just as a closed one is, so the player can
        // try again once it has loaded.
        ad.OnAdFullScreenContentFailed += e =>
        {
            RewardedAdStatus = AdLoadingStatus.NotLoaded;
            Tagged("Ads:rad:FailedToShow");
            ErrorLine("Rewarded ad failed to open full screen content with error : " + e);
            LoadRewardedVideo();
        };
    }

    public override void ShowRewardedVideo(RewardUserDelegate rewardUser)
    {
        Tagged("Ads:rad:ShowCall");
        // Stored before the readiness check, so even a call that shows nothing replaces the
        // previous reward callback.
        NotifyReward = rewardUser;
        if (RewardBasedVideo == null || !RewardBasedVideo.CanShowAd())
        {
            Line("Rewarded ad is not ready yet.");
            return;
        }
        Tagged("Ads:rad:WillDisplay");
        // Reached only when a video is really about to show, whereas ShowInterstitial sets the
        // mark even if nothing came up.
        ForeGroundedAD = true;
        RewardBasedVideo.Show(_rewardCallback!);
        // The stored flag is used up by one show: 1 becomes 0, and any other value is left without
        // a write.
        if (Store.GetInt(Keys.Showing2XRewarded) == 1) Store.SetInt(Keys.Showing2XRewarded, 0);
    }

    /// <summary>
    /// Reads NotifyReward when the reward is earned, so the callback from the latest
    /// ShowRewardedVideo call is the one that runs. Without a callback only the log line is
    /// written.
    /// </summary>
    void OnRewardEarned(AdReward reward)
    {
        NotifyReward?.Invoke();
        Line(string.Format("Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
    }

    /// <summary>A watch-video button's show: the reward is the one the stored "Reward" code names.</summary>
    public virtual void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(EventGiveReward);

    /// <summary>
    /// Runs when the reward is earned and not at the button press, so the grant is decided at that
    /// moment.
    /// </summary>
    internal void EventGiveReward() => RewardDispatch.Grant(World);

    // ---- app-open ad ----

    public override void LoadAppOpenAd()
    {
        // Any held ad blocks a new request here, whether or not it can still be shown, so the old
        // one must be discarded before loading again.
        if (!IsNetworkInitialized || AppOpenAd != null || AppOpenAdStatus == AdLoadingStatus.Loading)
        {
            Line("Returning from loading app open ad");
            return;
        }
        if (!Reachable) return;
        Tagged("Ads:App oppen ad:LoadRequest");
        AppOpenAdStatus = AdLoadingStatus.Loading;
        Network!.LoadAppOpen(ActiveIds.AppOpenId, ScreenOrientation.LandscapeLeft, AppOpenLoaded);
    }

    /// <summary>
    /// Both failure paths change the status on the game thread, so it stays Loading until that step
    /// runs. A good load stores the ad and sets its flags straight away.
    /// </summary>
    void AppOpenLoaded(AppOpenAd? ad, AdError? error)
    {
        if (error != null)
        {
            Network!.RunOnGameThread(() =>
            {
                AppOpenAdStatus = AdLoadingStatus.NoInventory;
                Tagged("Ads: AppOpenAd:NoInventory ");
            });
            return;
        }
        if (ad == null)
        {
            Network!.RunOnGameThread(() =>
            {
                AppOpenAdStatus = AdLoadingStatus.NotLoaded;
                Tagged("Ads: AppOpen is null Error ");
            });
            ErrorLine("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }
        Line("App open ad loaded with response : " + ad.GetResponseInfo());
        AppOpenAd = ad;
        AppOpenAdStatus = AdLoadingStatus.Loaded;
        // ShowAppOpenAd requires this flag as well as the ad itself, so the two are set and
        // cleared together.
        IsAppOpenLoaded = true;
        RegisterAppOpenEvents(ad);
        Network!.RunOnGameThread(() => Tagged("Ads:aoad:Loaded_"));
    }

    void RegisterAppOpenEvents(AppOpenAd ad)
    {
        ad.OnAdPaid += v => Line(string.Format("App open ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Line("App open ad recorded an impression.");
        ad.OnAdClicked += () => Line("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            Line("App open ad full screen content opened.");
            AppOpenAdStatus = AdLoadingStatus.NoInventory;
            // Keeps ShowAppOpenAd from starting a second show while this one is up.
            IsShowingAppOpenAd = true;
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Line("App open ad full screen content closed.");
            Network!.RunOnGameThread(() =>
            {
                // Must come before LoadAppOpenAd, which returns at once while an ad is held. The
                // status is also reset before that call, because resetting it afterwards would
                // wipe out the new Loading.
                DiscardAppOpen();
                IsShowingAppOpenAd = false;
                Tagged("Ads:aoad:Closed_");
                AppOpenAdStatus = AdLoadingStatus.NotLoaded;
                IsAppOpenLoaded = false;
                LoadAppOpenAd();
            });
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            // The same clean-up and reload as after closing, in the same order and for the same
            // reason. The showing flag is not touched, since only the opened handler raises it.
            Network!.RunOnGameThread(() =>
            {
                DiscardAppOpen();
                AppOpenAdStatus = AdLoadingStatus.NotLoaded;
                Tagged("Ads:aoad:FailedToShow");
                IsAppOpenLoaded = false;
                LoadAppOpenAd();
            });
            ErrorLine("App open ad failed to open full screen content with error : " + e);
        };
    }

    /// <summary>
    /// Releases the ad and forgets it in one step, and does nothing when there is none.
    /// </summary>
    void DiscardAppOpen()
    {
        AppOpenAd?.Destroy();
        AppOpenAd = null;
    }

    public override void ShowAppOpenAd()
    {
        // Returns without a log line when the ad cannot be shown, and starts no load; requesting
        // one is left to LoadAppOpenAd.
        if (!IsNetworkInitialized || !Reachable || IsShowingAppOpenAd || !IsAppOpenLoaded || AppOpenAd == null) return;
        Tagged("Ads:aoad:ShowCall_H_Ecpm");
        Tagged("Ads:aoad:WillDisplay_H_Ecpm");
        AppOpenAd.Show();
    }
}
