/*
 * Checks how the banner, rectangle, interstitial and rewarded slots move between asked for,
 * loaded, shown and closed, with the test answering each network request. Initialisation has
 * already asked for the banners, rectangles and rewarded ad by the time AdKit.Live returns, while
 * interstitials wait for an explicit load call. Tests that look at the gap between an answer and
 * the service's reaction call AdFill.Fill directly; FillAd and FailAd also step two frames and
 * would hide it. Both small banners share one format, so tests tell their requests apart by unit
 * identifier.
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The banner and full-screen slots over the scripted network.</summary>
public class AdSlotTests
{
    /// <summary>
    /// Fails with a clear message when the slot has no view, instead of a null reference further
    /// down the test.
    /// </summary>
    static BannerView View(TestGame game, BannerSlotId id) => game.Ads().Slot(id).View ?? throw new Xunit.Sdk.XunitException("no view");

    [Fact]
    public void Small_banner_one_stands_in_a_cross_promotion_panel_until_it_loads_then_shows_at_the_top_right()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        // The call comes before the banner has loaded. It marks the slot as showing and puts up a
        // promotion panel in the meantime; each further early call moves on to the next panel,
        // here from 0 to 1.
        ads.ShowSmallBanner();
        Assert.True(game.Active("CPSmallBanner0"));
        Assert.True(ads.Slot(BannerSlotId.SmallBanner).Showing);
        ads.ShowSmallBanner(); // still not loaded: the next panel
        Assert.False(game.Active("CPSmallBanner0"));
        Assert.True(game.Active("CPSmallBanner1"));

        game.AdFill.Fill(AdFormat.Banner); // small banner one was asked for first
        Assert.False(ads.IsSmallBannerReady()); // the loaded step runs at the next frame
        game.Host.Step(2);
        Assert.True(ads.IsSmallBannerReady());
        Assert.Equal(AdLoadingStatus.Loaded, ads.SmallBannerStatus);
        Assert.False(game.Active("CPSmallBanner1"));
        var view = View(game, BannerSlotId.SmallBanner);
        // No second show call was made: the slot remembered the early one and became visible on
        // loading.
        Assert.True(view.Visible);
        Assert.Equal(BannerPosition.TopRight, view.Position);
        Assert.True(game.Active("AdBanner0")); // drawn where the view is
        Assert.True(game.Logged(AdKit.Tagged("Ads:smallBanner:Loaded")));
        Assert.True(game.Logged(AdKit.Tagged("Ads:smallBanner:WillDisplay")));

        ads.HideSmallBanner();
        game.Host.Step();
        Assert.False(view.Visible);
        Assert.False(game.Active("AdBanner0"));
    }

    /// <summary>
    /// The counterpart of small banner one: for these two slots an early show call is not
    /// remembered. Showing stays false, so the later load leaves the view hidden, even though the
    /// rectangle's call does put up a promotion panel.
    /// </summary>
    [Fact]
    public void Banner_two_and_medium_rectangle_one_asked_for_too_early_stay_hidden_when_they_load()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        ads.ShowSmallBannerTwo();
        ads.ShowMediumBanner();
        Assert.True(game.Active("CPMRec0"));
        Assert.False(ads.Slot(BannerSlotId.SmallBannerTwo).Showing);
        Assert.False(ads.Slot(BannerSlotId.MediumBanner).Showing);
        game.AdFill.FillAllAds();
        game.Host.Step(2);
        Assert.True(ads.IsSmallBannerTwoReady());
        Assert.True(ads.IsMediumBannerReady());
        Assert.False(View(game, BannerSlotId.SmallBannerTwo).Visible);
        Assert.False(View(game, BannerSlotId.MediumBanner).Visible);
        Assert.True(game.Logged("MRec:Loaded_"));
    }

    [Fact]
    public void A_load_while_pending_or_after_loading_sends_nothing_and_a_failed_refresh_keeps_the_banner()
    {
        var game = AdKit.Live();
        game.AdFill.RefreshSeconds = 30;
        var ads = game.Ads();
        // The start-up request is still unanswered, so this load is turned away. The one after the
        // fill is turned away for a different reason, as the two log lines show, and the count
        // stays at one.
        ads.LoadSmallBanner();
        Assert.True(game.Logged("NotLoading return"));
        game.FillAd(AdFormat.Banner);
        ads.LoadSmallBanner();
        Assert.True(game.Logged("Banner is Already loaded"));
        Assert.Equal(1, game.AdFill.Submitted.Count(t => t.UnitId == "dustline-banner-small-1"));

        game.Run(30.1); // the network refreshes the view by itself
        var refresh = game.AdFill.Pending.Single(t => t.UnitId == "dustline-banner-small-1");
        Assert.True(refresh.IsRefresh);
        // Failed through the request itself, because small banner two's start-up request is still
        // pending and older; FailAd would answer that one instead.
        refresh.Fail(AdError.NoFill);
        game.Host.Step(2);
        Assert.True(game.Logged("SmallBanner:Refresh_Failed"));
        // Status and readiness part ways here. The failed refresh sets the status to NoInventory,
        // yet the earlier ad remains usable, so code that needs to know whether a banner can be
        // shown must ask IsSmallBannerReady.
        Assert.Equal(AdLoadingStatus.NoInventory, ads.SmallBannerStatus);
        Assert.True(ads.IsSmallBannerReady());
    }

    [Fact]
    public void Each_refresh_goes_out_anew_after_the_last_answer_and_brings_the_view_its_new_ad()
    {
        var game = AdKit.Live();
        game.AdFill.RefreshSeconds = 30;
        var ads = game.Ads();
        ads.LoadSmallBanner();
        game.FillAd(AdFormat.Banner);
        var view = game.AdNetwork.Banners.Single(b => b.UnitId == "dustline-banner-small-1");
        // Starting at -1 makes the first round require a sending time after 28 s, which a request
        // left over from start-up could not meet. Later rounds require more than 29 s since the
        // previous refresh.
        double last = -1;
        for (int round = 0; round < 3; round++)
        {
            game.Run(30.1);
            // A product no other view carries, and not the one on the view now, so the new ad shows as itself.
            var product = AdCreatives.All.First(c => c.Product != view.Creative!.Product
                && !game.AdNetwork.Banners.Any(b => b != view && b.Creative?.Product == c.Product));
            var refresh = game.AdFill.Pending.Single(t => t.UnitId == "dustline-banner-small-1");
            Assert.True(refresh.IsRefresh);
            // A new request has no answer and no creative yet; an old one sent round again would
            // carry both.
            Assert.False(refresh.Done);
            Assert.Null(refresh.Creative);
            Assert.True(refresh.SubmittedAt > last + 29, $"sent at {refresh.SubmittedAt}, the last at {last}");
            last = refresh.SubmittedAt;
            refresh.Fill(product);
            game.Host.Step(2);
            Assert.Equal(product.Product, view.Creative!.Product);
            // The first fill counts as load 1, so rounds 0, 1 and 2 leave the view at 2, 3 and 4.
            Assert.Equal(round + 2, view.Loads);
        }
        Assert.Equal(4, view.Loads);
        // The network was asked four times: the load and three refreshes.
        Assert.Equal(4, game.AdFill.Submitted.Count(t => t.UnitId == "dustline-banner-small-1"));
    }

    [Fact]
    public void A_first_load_that_fails_may_be_asked_for_again()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        game.FailAd(AdFormat.Banner);
        Assert.True(game.Logged(AdKit.Tagged("Ads:smallBanner:Failed to Load")));
        Assert.False(ads.IsSmallBannerReady());
        ads.LoadSmallBanner();
        // The two requests are the failed one from start-up and this retry. A failure frees the
        // slot, unlike a pending or loaded banner, where the same call sends nothing.
        Assert.Equal(2, game.AdFill.Submitted.Count(t => t.UnitId == "dustline-banner-small-1"));
    }

    [Fact]
    public void The_full_screen_cross_promotion_pauses_the_game_and_closing_it_puts_the_rectangle_back_at_the_bottom_left()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        game.AdFill.FillAllAds();
        game.Host.Step(2);
        ads.ShowMediumBanner();
        Assert.True(View(game, BannerSlotId.MediumBanner).Visible);
        // The asserts follow without a host step, so the pause and the hiding of the rectangle
        // must happen inside this call. Closing undoes both, again without waiting for a frame.
        ads.ShowCrossPromotionInterstitial();
        Assert.True(game.Active("CPInterstitial0"));
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(View(game, BannerSlotId.MediumBanner).Visible);
        game.Click("CPInterstitialClose");
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(game.Active("CPInterstitial0"));
        Assert.True(View(game, BannerSlotId.MediumBanner).Visible);
        Assert.Equal(BannerPosition.BottomLeft, View(game, BannerSlotId.MediumBanner).Position);
    }

    /// <summary>
    /// The two interstitial kinds share one status. While the gameplay kind is loading, the
    /// ordinary load sends nothing, so the count stays at 1; once the failure turns the status to
    /// NoInventory, the ordinary unit can be requested.
    /// </summary>
    [Fact]
    public void A_loading_gameplay_interstitial_blocks_the_ordinary_kind_until_it_completes()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        ads.LoadInterstitialGamePlay();
        Assert.Equal(AdLoadingStatus.Loading, ads.InterstitialAdStatus);
        ads.LoadInterstitial();
        Assert.Equal(1, game.AdFill.CountSubmitted(AdFormat.Interstitial));
        game.FailAd(AdFormat.Interstitial);
        Assert.Equal(AdLoadingStatus.NoInventory, ads.InterstitialAdStatus);
        Assert.Contains(game.Log.Errors, e => e.StartsWith("Interstitial ad failed to load an ad with error : "));
        ads.LoadInterstitial();
        Assert.Equal("dustline-interstitial", game.AdFill.Pending.Single(t => t.Format == AdFormat.Interstitial).UnitId);
    }

    [Fact]
    public void An_interstitial_holds_the_game_until_closed_after_its_countdown_and_the_next_is_asked_for_at_once()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        ads.LoadInterstitial();
        game.FillAd(AdFormat.Interstitial);
        Assert.True(ads.IsInterstitialAdReady());
        // Game time as the ad opens. It must be unchanged after 70 frames under the ad and must
        // have moved on by the end, which shows that closing starts the clock again.
        double before = game.World.Time.Time;
        ads.ShowInterstitial();
        var shown = game.Showing();
        Assert.Equal(AdLoadingStatus.NotLoaded, ads.InterstitialAdStatus); // opened
        Assert.True(game.World.AppPaused);
        game.Host.Step(70); // game time stands still under the ad...
        Assert.Equal(before, game.World.Time.Time);
        Assert.False(game.Active("AdCloseButton"));
        Assert.Equal("Close in 4", game.Text("AdCountdown"));
        Assert.False(shown.Close());
        // Steps far enough for the countdown to end and the close button to appear. The countdown
        // cannot depend on game time, which stands still under the ad.
        game.Host.Step(5 * 60); // ...while the countdown runs in real time
        game.Click("AdCloseButton");
        Assert.Null(game.AdNetwork.Showing);
        Assert.False(game.World.AppPaused);
        Assert.Equal(AdLoadingStatus.Loading, ads.InterstitialAdStatus); // the next one, at once
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.Interstitial));
        game.Host.Step();
        Assert.Equal(AdLoadingStatus.NotLoaded, ads.InterstitialAdStatus); // the clean-up runs a frame later
        Assert.True(game.Logged(AdKit.Tagged("Ads:iad:Closed")));
        Assert.False(ads.IsInterstitialAdReady());
        Assert.True(game.World.Time.Time > before);
    }

    [Fact]
    public void Closing_a_gameplay_interstitial_restores_time_and_arms_the_next_cycle()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        ads.LoadInterstitialGamePlay();
        game.FillAd(AdFormat.Interstitial);
        // Both values are set away from what closing should leave behind. Time goes to 1 and not
        // back to 0.3, so a slow-motion effect running when the ad opens does not survive it.
        game.World.Time.TimeScale = 0.3f;
        AdRegistry.Of(game.World).GameAds = false;
        ads.ShowInterstitialGamePlay();
        game.Showing().WatchToEnd();
        game.Showing().Close();
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(AdRegistry.Of(game.World).GameAds);
        // The next request must be for the gameplay unit again, not the ordinary interstitial.
        Assert.Equal("dustline-interstitial-gameplay", game.AdFill.Pending.Single(t => t.Format == AdFormat.Interstitial).UnitId);
    }

    [Fact]
    public void Rewarded_video_loads_next_frame_and_a_show_while_not_ready_still_replaces_the_callback()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        int first = 0, second = 0;
        // No ad is loaded, so nothing is shown, but a callback has been handed over. The later
        // show passes another, and the final counts of 0 and 1 prove that the reward goes to the
        // newest callback alone.
        ads.ShowRewardedVideo(() => first++);
        Assert.True(game.Logged("Rewarded ad is not ready yet."));
        game.AdFill.Fill(AdFormat.Rewarded);
        // The ad has been delivered but the service takes it in on a following frame, so readiness
        // is false until the host steps.
        Assert.False(ads.IsRewardedAdReady());
        game.Host.Step(2);
        Assert.True(ads.IsRewardedAdReady());
        Assert.True(game.Logged("RewardVideoReady"));
        ads.ShowRewardedVideo(() => second++);
        game.Showing().WatchToEnd();
        game.Host.Step();
        game.Showing().Close();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.Rewarded)); // closed: the next is asked for
    }
}
