/*
 * Plays the ad network's side by hand to check how the ad service starts, picks its requests, asks
 * for consent and reacts when the player returns. Each test builds its own game, mostly through
 * AdKit.Live, which also answers the initialisation; the consent and adapter-rule tests boot a
 * bare TestGame to work without that ready-made answer. Requests stay pending until AdFill fills
 * or fails them, and some reactions run on a later frame, so host steps often stand between an
 * answer and its asserts. Leaving and returning is played as SetAppPaused(true) followed by
 * SetAppPaused(false).
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The ad service's start, adapters, consent, retries and the return to the game.</summary>
public class AdServiceTests
{
    [Fact]
    public void Two_worlds_each_keep_their_own_ad_service()
    {
        var one = AdKit.Live();
        // This game is booted and stepped but its initialisation is left unanswered, so a flag or
        // ad leaking over from the first world would show up as a true where false is expected.
        var two = new TestGame().Boot();
        two.Host.Step();
        Assert.NotSame(one.Ads(), two.Ads());
        Assert.True(one.Ads().IsNetworkInitialized);
        Assert.False(two.Ads().IsNetworkInitialized);
        one.FillAd(AdFormat.Rewarded);
        Assert.True(one.Ads().IsRewardedAdReady());
        Assert.False(two.Ads().IsRewardedAdReady());
        // Ad requests follow the initialisation answer, so the second world has not even asked for
        // a rewarded ad.
        Assert.Equal(0, two.AdFill.CountSubmitted(AdFormat.Rewarded));
    }

    [Fact]
    public void Initialisation_gives_each_adapter_its_privacy_settings_and_asks_for_every_slot_once()
    {
        var game = AdKit.Live();
        var net = game.AdNetwork;
        Assert.True(game.Logged(AdKit.Tagged("Ads:Initialized")));
        Assert.True(game.Logged(AdKit.Tagged("Adapter: " + AdNetwork.CoreAdapterClass + " is initialized.")));
        Assert.True(game.Logged("Sandpiper initialized"));
        Assert.Equal((true, true, true), (net.Sandpiper.HasUserConsent, net.Sandpiper.IsAgeRestrictedUser, net.Sandpiper.DoNotSell));
        Assert.Equal(TumbleweedConsent.OptedIn, net.Tumbleweed.ConsentStatus);
        Assert.Equal("1.0.0", net.Tumbleweed.ConsentMessageVersion);
        Assert.Equal(TumbleweedCcpa.OptedIn, net.Tumbleweed.CcpaStatus);
        // The core adapter's step asks first; the end of initialisation finds every request pending.
        var asked = game.AdFill.Submitted.Where(t => t.Format >= AdFormat.Banner).Select(t => t.UnitId);
        // The comparison covers order as well as content, so reordering the service's requests
        // fails here. The filter by Format leans on the enum's order: the consent update is also
        // submitted at start-up, and it is missing from this list only because it sorts below
        // Banner.
        Assert.Equal(new[]
        {
            "dustline-banner-small-1", "dustline-mrec-1", "dustline-banner-small-2", "dustline-mrec-2", "dustline-rewarded", "dustline-app-open",
        }, asked);
        Assert.Equal(AdLoadingStatus.Loading, game.Ads().AppOpenAdStatus);
        Assert.Equal(0, game.AdFill.CountSubmitted(AdFormat.Interstitial)); // scene code asks for those
    }

    [Fact]
    public void Without_the_core_adapter_nothing_loads_and_an_interstitial_show_retries_at_most_once_in_20_s()
    {
        // The null stands for "no setup before boot"; the adapter named after it is the one
        // reported as not ready.
        var game = AdKit.Live(null, AdNetwork.CoreAdapterClass);
        var ads = game.Ads();
        Assert.False(ads.IsNetworkInitialized);
        Assert.True(game.Logged(AdKit.Tagged("Adapter: Timed out not ready.Name=" + AdNetwork.CoreAdapterClass)));
        Assert.True(game.Logged("Sandpiper initialized")); // the other adapters are still told
        Assert.Equal(0, game.AdFill.Submitted.Count(t => t.Format >= AdFormat.Banner));
        Assert.Equal(1, game.AdNetwork.InitializationAttempts);

        // The first show starts attempt 2 and the second falls inside the 20 s wait. At 19.9 s a
        // show is still refused, and at 20.1 s attempt 3 starts. Three different show methods are
        // used on purpose of the count: they share one wait, so switching between them does not
        // get round it.
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        Assert.Equal(2, game.AdNetwork.InitializationAttempts);
        game.Run(19.9);
        ads.ShowInterstitialGamePlay();
        Assert.Equal(2, game.AdNetwork.InitializationAttempts);
        game.Run(0.2);
        ads.ShowInterstitialGamePlayNew();
        Assert.Equal(3, game.AdNetwork.InitializationAttempts);

        // Answering a retried attempt must do the full start-up work, requests included, not just
        // set the flag.
        game.AdFill.Initialize(); // this time the core adapter is ready
        Assert.True(ads.IsNetworkInitialized);
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.Rewarded));
    }

    [Fact]
    public void Offline_interstitial_shows_start_no_new_initialisation()
    {
        // The core adapter is held back here too, because that is the state in which a show would
        // otherwise retry. The one attempt counted below is the one made at boot, so the show
        // added none.
        var game = AdKit.Live(g => g.World.Device.Reachability = 0, AdNetwork.CoreAdapterClass);
        game.Ads().ShowInterstitial();
        Assert.Equal(1, game.AdNetwork.InitializationAttempts);
    }

    /// <summary>
    /// The two rows sit on either side of the boundary. The second line ends in the measured size,
    /// so its text has to change together with the number in the row.
    /// </summary>
    [Theory]
    [InlineData(1200, "System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1201, "System Memory is greater than 1024, Showing Ads- Memory Size_1201")]
    public void The_memory_line_splits_at_1200_MB_and_ads_load_either_way(int mb, string line)
    {
        var game = AdKit.Live(g => g.World.Device.MemorySizeMb = mb);
        Assert.True(game.Logged(AdKit.Tagged(line)));
        // The same count holds for both rows: the memory size decides which line is logged, not
        // whether requests go out.
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(false, "dustline-banner-small-1")]
    [InlineData(true, "test-banner")]
    public void The_build_flavour_picks_the_identifier_set(bool testAds, string unit)
    {
        // The flavour has to be set before boot, since the unit identifiers are already in the
        // requests sent during AdKit.Live. First picks small banner one, which is asked for ahead
        // of banner two.
        var game = AdKit.Live(g => g.World.Get<BuildSettings>()!.EnableTestAds = testAds);
        Assert.Equal(unit, game.AdFill.Submitted.First(t => t.Format == AdFormat.Banner).UnitId);
        Assert.Equal(testAds ? "test-rewarded" : "dustline-rewarded", game.AdFill.Submitted.First(t => t.Format == AdFormat.Rewarded).UnitId);
    }

    /// <summary>
    /// Walks the consent steps in order: the update reports that consent is required, a form is
    /// loaded and shown, the player chooses, and a second form load reads the new status. Only
    /// after that second load is the stored key set, so skipping it leaves the key at 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_required_consent_shows_the_form_and_the_choice_is_stored_once_obtained(bool agree)
    {
        var game = new TestGame().Boot();
        game.Host.Step();
        Assert.True(game.Logged("Call ConsentInfoUpdate"));
        var request = game.AdNetwork.Consent.LastRequest!;
        Assert.Equal(DebugGeography.EEA, request.ConsentDebugSettings!.DebugGeography);
        Assert.Equal(new[] { "D511ED37F88D8A9A91197379AAB543ED" }, request.ConsentDebugSettings.TestDeviceHashedIds);
        Assert.False(request.TagForUnderAgeOfConsent);

        game.AdFill.Fill(AdFormat.ConsentUpdate);
        Assert.Equal(ConsentInformation.Required, game.AdNetwork.Consent.ConsentStatus);
        game.AdFill.Fill(AdFormat.ConsentForm);
        game.Host.Step(2);
        Assert.True(game.Active("ConsentForm"));
        // An open form counts as unanswered; nothing may be stored until the player has chosen.
        Assert.Equal(0, game.Store.GetInt(Keys.GDPRConsentAd));

        game.Click(agree ? "ConsentAgree" : "ConsentDecline");
        Assert.True(game.Logged("OnShowForm run"));
        Assert.Equal(agree, game.AdNetwork.Consent.Agreed);
        game.AdFill.Fill(AdFormat.ConsentForm); // the form is loaded again to read the status afresh
        game.Host.Step(2);
        // The stored value is 1 for agreeing and declining alike. It records that the question was
        // settled, while the choice itself is read from Consent.Agreed.
        Assert.Equal(1, game.Store.GetInt(Keys.GDPRConsentAd));
        Assert.True(game.Logged(" Consent Obtained ///"));
        Assert.False(game.Active("ConsentForm"));

        game.Ads().CheckGDPRConsentObtained(); // answered once: never asked again
        Assert.Equal(1, game.AdFill.CountSubmitted(AdFormat.ConsentUpdate));
    }

    [Fact]
    public void A_consent_error_is_logged_and_nothing_is_stored_so_the_next_check_starts_over()
    {
        var game = new TestGame().Boot();
        game.Host.Step();
        game.AdFill.Fail(AdFormat.ConsentUpdate, AdError.NetworkError);
        Assert.True(game.Logged("Error On OnConsentInfoUpdated"));
        Assert.Contains(game.Log.Errors, e => e.Contains("Network error."));
        Assert.Equal(0, game.Store.GetInt(Keys.GDPRConsentAd));
        // With the key still at 0 the check sends a fresh update request, making two in total;
        // after a settled choice the same call sends none.
        game.Ads().CheckGDPRConsentObtained();
        Assert.Equal(2, game.AdFill.CountSubmitted(AdFormat.ConsentUpdate));
    }

    /// <summary>A live service in the menu with an app-open ad loaded.</summary>
    static TestGame InMenuWithAppOpen()
    {
        var game = AdKit.Live();
        game.SettleRemoteConfig();
        // Answers the app-open request sent during initialisation, while the game is still in its
        // first scene. The menu is loaded afterwards because a return in the first scene shows
        // nothing, and the last assert confirms that the loaded ad outlives the scene change.
        game.FillAd(AdFormat.AppOpen);
        game.World.LoadScene(SceneNames.Menu);
        game.Host.Step(2);
        Assert.True(game.Ads().IsAppOpenLoaded);
        return game;
    }

    [Fact]
    public void Only_an_app_open_ad_shown_on_a_return_says_welcome_back()
    {
        // Shows two app-open ads in one game, the first by a direct call and the second through a
        // return, so the wording must depend on how the ad was started and not on its format.
        var game = AdKit.Live();
        game.FillAd(AdFormat.AppOpen);
        game.Ads().ShowAppOpenAd(); // as the splash screen shows it at start-up
        game.Host.Step();
        Assert.Equal("A word from our sponsor", game.Text("AdKind"));
        game.Showing().WatchToEnd();
        // The close button is clicked only after the ad has been watched and a frame has passed,
        // since closing is refused during the countdown.
        game.Host.Step();
        game.Click("AdCloseButton");
        game.Host.Step(2);

        game.World.LoadScene(SceneNames.Menu);
        game.Host.Step(2);
        // Closing the first ad asked for another, and this answers that request; without it the
        // return would have nothing to show.
        game.FillAd(AdFormat.AppOpen);
        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        Assert.True(game.Host.RunUntil(() => game.AdNetwork.Showing != null, 60));
        game.Host.Step();
        Assert.Equal("Welcome back - a word from our sponsor", game.Text("AdKind"));
    }

    [Fact]
    public void Coming_back_with_an_app_open_ad_loaded_shows_the_loading_panel_then_the_ad()
    {
        var game = InMenuWithAppOpen();
        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        // Taken right after the resume, so the range below measures the delay from the return
        // itself. RunUntil alone would not pin that delay; the range does, with 0.05 s of slack
        // either side of 0.5 s.
        double returnedAt = game.World.Time.Time;
        game.Host.Step();
        Assert.True(game.Active("AppOpenLoading"));
        Assert.Null(game.AdNetwork.Showing);
        Assert.True(game.Host.RunUntil(() => game.AdNetwork.Showing != null, 40)); // asked for 0.5 s after the return
        Assert.InRange(game.World.Time.Time - returnedAt, 0.45, 0.55);
        Assert.Equal(AdFormat.AppOpen, game.Showing().Format);
        Assert.True(game.Ads().IsShowingAppOpenAd);
        // The status already reads NoInventory while the ad is on screen, so IsShowingAppOpenAd,
        // and not the status, tells whether one is up.
        Assert.Equal(AdLoadingStatus.NoInventory, game.Ads().AppOpenAdStatus);

        Assert.False(game.Showing().Close()); // its countdown first
        game.Showing().WatchToEnd();
        game.Host.Step();
        game.Click("AdCloseButton");
        game.Host.Step(2);
        Assert.Null(game.AdNetwork.Showing);
        Assert.False(game.Ads().IsAppOpenLoaded);
        Assert.False(game.Ads().IsShowingAppOpenAd);
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.AppOpen)); // the next one is asked for
        game.Run(1);
        Assert.False(game.Active("AppOpenLoading"));
    }

    [Fact]
    public void Coming_back_in_the_first_scene_shows_and_asks_for_nothing()
    {
        var game = AdKit.Live();
        game.FillAd(AdFormat.AppOpen);
        Assert.Equal(SceneNames.Splash, game.Scene);
        // Initialisation has already asked for an app-open ad, so the later count is compared with
        // this one and not with zero.
        int asked = game.AdFill.CountSubmitted(AdFormat.AppOpen);
        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        // One second outlasts the half-second delay before a return's ad, so an ad that was merely
        // late would be caught.
        game.Run(1);
        Assert.Null(game.AdNetwork.Showing);
        Assert.False(game.Active("AppOpenLoading"));
        Assert.Equal(asked, game.AdFill.CountSubmitted(AdFormat.AppOpen));
    }

    /// <summary>
    /// Follows ForeGroundedAD through one use: the interstitial call sets it, the next return
    /// clears it and skips the app-open ad, and the return after that behaves normally. The flag
    /// therefore excuses a single return.
    /// </summary>
    [Fact]
    public void Coming_back_from_an_interstitial_shows_no_app_open_ad_and_the_next_return_does()
    {
        var game = InMenuWithAppOpen();
        var ads = game.Ads();
        ads.ShowInterstitial(); // none held: logged, and still counts as leaving for an ad
        Assert.True(game.Logged("Interstitial in null"));
        Assert.True(ads.ForeGroundedAD);
        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        Assert.False(ads.ForeGroundedAD);
        game.Run(1);
        Assert.Null(game.AdNetwork.Showing);

        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        Assert.True(game.Host.RunUntil(() => game.AdNetwork.Showing != null, 40));
        Assert.Equal(AdFormat.AppOpen, game.Showing().Format);
    }

    [Fact]
    public void Coming_back_without_an_app_open_ad_asks_for_one()
    {
        var game = AdKit.Live();
        // Failing the start-up request leaves nothing pending, so the one request counted at the
        // end must come from the return.
        game.FailAd(AdFormat.AppOpen);
        Assert.Equal(AdLoadingStatus.NoInventory, game.Ads().AppOpenAdStatus);
        Assert.True(game.Logged(AdKit.Tagged("Ads: AppOpenAd:NoInventory ")));
        game.World.LoadScene(SceneNames.Menu);
        game.Host.Step(2);
        game.World.SetAppPaused(true);
        game.World.SetAppPaused(false);
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.AppOpen));
    }

    [Fact]
    public void An_adapter_whose_name_matches_two_rules_runs_both_the_mediation_one_first()
    {
        var game = new TestGame().Boot();
        game.Host.Step();
        const string both = "Dunefield.Bridge.SandpiperCoreAdapter";
        // This call passes the adapter states directly instead of names of unready adapters, which
        // allows a made-up adapter name and a state of 7, outside the two values the service acts
        // on.
        game.AdFill.Initialize(new[] { new AdapterStatus(both, AdapterStatus.Ready, "Ready"), new AdapterStatus("Other", 7, "odd") });
        var lines = game.Log.Lines.ToList();
        Assert.True(lines.IndexOf("Sandpiper initialized") < lines.IndexOf(AdKit.Tagged("Core adapter consent is send")));
        Assert.True(game.Ads().IsNetworkInitialized);
        Assert.DoesNotContain(lines, l => l.Contains("Other")); // states other than 0 and 1 are skipped
    }

    /// <summary>
    /// The presses fall at 0 s and 1 s. The notice is still up at 2.95 s and gone at 3.05 s; had
    /// the second press restarted the wait, it would have stayed until 4 s.
    /// </summary>
    [Fact]
    public void A_link_pressed_twice_without_network_shows_the_notice_once_for_3_s_from_the_first_press()
    {
        var game = new TestGame(offline: true).Boot();
        var notice = game.World.ActiveScene.CreateObject("NoConnection", active: false);
        var link = game.World.ActiveScene.CreateObject("Link").AddComponent<StoreLinkButton>(l => l.InernetConnectionFail = notice);
        game.Host.Step();
        link.ReadStrings("https://dustline.example.com/games");
        Assert.True(notice.ActiveSelf);
        game.Run(1);
        link.ReadStrings("https://dustline.example.com/games");
        game.Run(1.95);
        Assert.True(notice.ActiveSelf);
        game.Run(0.1);
        Assert.False(notice.ActiveSelf);
        // Both offline presses must leave the list empty, so that the single address found later
        // belongs to the press made with a network.
        Assert.Empty(game.World.Device.OpenedAddresses);

        game.World.Device.Reachability = 2;
        link.ReadStrings("https://dustline.example.com/games");
        Assert.Single(game.World.Device.OpenedAddresses);
        Assert.True(game.Ads().ForeGroundedAD); // coming back from the page shows no app-open ad
    }
}
