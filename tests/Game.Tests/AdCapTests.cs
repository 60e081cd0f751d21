using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The network's frequency cap with the shipped rules, over the scripted network.</summary>
public class AdCapTests
{
    const double Window = 150, Gap = 60;

    /// <summary>The real service with the shipped cap; a returning player unless <paramref name="newPlayer"/>.</summary>
    static TestGame Capped(bool newPlayer = false)
    {
        var game = new TestGame(adCapSeconds: null);
        if (!newPlayer) game.Store.SetInt(Keys.SkipCut, 1);
        game.Boot();
        game.Host.Step();
        game.AdFill.Initialize();
        game.Host.Step();
        return game;
    }

    /// <summary>Shows an interstitial through the service and closes it after its countdown.</summary>
    static void SeeInterstitial(TestGame game)
    {
        var ads = game.Ads();
        ads.LoadInterstitial();
        game.FillAd(AdFormat.Interstitial);
        ads.ShowInterstitial();
        var shown = game.Showing();
        shown.WatchToEnd();
        Assert.True(shown.Close());
        game.Host.Step(2);
        // The service asks for the next one at once: answer it as the network would.
        while (game.AdFill.Has(AdFormat.Interstitial)) game.AdFill.Fail(AdFormat.Interstitial);
        game.Host.Step(2);
    }

    static int Reached(TestGame game, AdFormat format) => game.AdFill.CountSubmitted(format);

    [Fact]
    public void The_shipped_build_settings_turn_the_cap_on()
    {
        var cap = Capped().AdNetwork.Cap.Settings;
        Assert.Equal(Window, cap.WindowSeconds);
        Assert.Equal(Gap, cap.AppOpenGapSeconds);
        Assert.True(cap.HoldForNewPlayer);
        Assert.True(cap.NoGameplayDuringRace);
    }

    [Fact]
    public void After_one_interstitial_the_next_request_is_answered_no_fill_until_the_window_has_passed()
    {
        var game = Capped();
        var ads = game.Ads();
        SeeInterstitial(game);
        int reached = Reached(game, AdFormat.Interstitial);

        game.Run(Window - 10);
        ads.LoadInterstitial();
        game.Host.Step(2);
        Assert.Equal(reached, Reached(game, AdFormat.Interstitial)); // never reached the fill
        Assert.Equal(AdLoadingStatus.NoInventory, ads.InterstitialAdStatus);      // the game heard "no fill"
        Assert.True(game.Logged("Interstitial ad failed to load an ad with error : Code: 3, Message: No fill."));

        game.Run(11);
        ads.LoadInterstitial();
        Assert.Equal(reached + 1, Reached(game, AdFormat.Interstitial));
    }

    [Fact]
    public void An_ad_loaded_before_the_window_closed_is_not_shown_inside_it()
    {
        var game = Capped();
        var ads = game.Ads();
        ads.LoadInterstitialGamePlayNew();
        game.FillAd(AdFormat.Interstitial);
        SeeInterstitialGameplay(game);
        // The other kind was held from before: the network says it cannot be shown while the window runs.
        Assert.False(ads.IsInterstitialGamePlayNewAdReady());
        ads.ShowInterstitialGamePlayNew();
        Assert.Null(game.AdNetwork.Showing);
        Assert.True(game.Logged("InterstitialShowdGamePlayNew Not Loaded"));
        game.Run(Window);
        Assert.True(ads.IsInterstitialGamePlayNewAdReady());
    }

    static void SeeInterstitialGameplay(TestGame game)
    {
        var ads = game.Ads();
        // Both kinds share one status: the first must have loaded before the second is asked for.
        ads.LoadInterstitialGamePlay();
        game.FillAd(AdFormat.Interstitial);
        ads.ShowInterstitialGamePlay();
        var shown = game.Showing();
        shown.WatchToEnd();
        Assert.True(shown.Close());
        game.Host.Step(2);
    }

    [Fact]
    public void No_app_open_ad_within_a_minute_of_a_rewarded_video_and_rewarded_videos_are_never_capped()
    {
        var game = Capped();
        var ads = game.Ads();
        while (game.AdFill.Has(AdFormat.AppOpen)) game.AdFill.Fail(AdFormat.AppOpen);
        for (int i = 0; i < 2; i++)
        {
            ads.LoadRewardedVideo();
            game.FillAd(AdFormat.Rewarded);
            ads.ShowRewardedVideoBtnEvent();
            var video = game.Showing();
            Assert.Equal(AdFormat.Rewarded, video.Format);
            video.WatchToEnd();
            Assert.True(video.Close());
            game.Host.Step(2);
        }
        int reached = Reached(game, AdFormat.AppOpen);
        game.Run(Gap - 5);
        ads.LoadAppOpenAd();
        game.Host.Step(2);
        Assert.Equal(reached, Reached(game, AdFormat.AppOpen));
        Assert.True(game.Logged(AdKit.Tagged("Ads: AppOpenAd:NoInventory ")));
        game.Run(6);
        ads.LoadAppOpenAd();
        Assert.Equal(reached + 1, Reached(game, AdFormat.AppOpen));
    }

    [Fact]
    public void A_new_player_sees_no_full_screen_ad_until_a_ride_is_over_and_a_returning_one_does()
    {
        var game = Capped(newPlayer: true);
        var ads = game.Ads();
        Assert.True(game.AdNetwork.Cap.NewPlayer);
        int reachedAppOpen = Reached(game, AdFormat.AppOpen);
        Assert.Equal(0, reachedAppOpen); // the start-up's app-open request was held too
        ads.LoadInterstitial();
        game.Host.Step(2);
        Assert.Equal(0, Reached(game, AdFormat.Interstitial));

        // Into a ride and out of it again: the first ride is over.
        game.World.LoadScene(SceneNames.Stunt);
        game.Host.Step(2);
        Assert.True(game.AdNetwork.Cap.NewPlayer);
        game.World.LoadScene(SceneNames.Mode);
        game.Host.Step(2);
        Assert.False(game.AdNetwork.Cap.NewPlayer);
        ads.LoadInterstitial();
        Assert.True(Reached(game, AdFormat.Interstitial) >= 1);

        Assert.False(Capped(newPlayer: false).AdNetwork.Cap.NewPlayer);
    }

    [Fact]
    public void While_a_race_runs_only_the_gameplay_interstitials_are_refused_and_a_paused_race_is_not_running()
    {
        var game = Capped();
        var ads = game.Ads();
        game.World.LoadScene(SceneNames.Race);
        game.Host.Step(2);
        Assert.True(game.AdNetwork.Cap.RaceRunning);
        ads.LoadInterstitialGamePlay();
        game.Host.Step(2);
        Assert.Equal(0, Reached(game, AdFormat.Interstitial));
        ads.LoadInterstitial(); // Pause, then Restart or Home: an ordinary one may come
        Assert.Equal(1, Reached(game, AdFormat.Interstitial));
        game.AdFill.Fail(AdFormat.Interstitial);
        game.Host.Step(2);

        game.World.Time.TimeScale = 0;
        game.Host.Step();
        Assert.False(game.AdNetwork.Cap.RaceRunning);
        ads.LoadInterstitialGamePlay();
        Assert.Equal(2, Reached(game, AdFormat.Interstitial));
        game.FillAd(AdFormat.Interstitial);
        Assert.True(ads.IsInterstitialGamePlayAdReady());

        // Racing again, the held one is not ready: no "loading in 3, 2, 1" cuts into the race.
        game.World.Time.TimeScale = 1;
        game.Host.Step();
        Assert.False(ads.IsInterstitialGamePlayAdReady());
    }
}

/// <summary>What the network puts in its banner views and rectangles.</summary>
public class AdCreativeTests
{
    [Fact]
    public void Two_banners_filled_with_the_same_product_show_two_different_ones()
    {
        var game = AdKit.Live();
        var ads = game.Ads();
        ads.LoadSmallBanner();
        ads.LoadSmallBannerTwo();
        var same = AdCreatives.All[2];
        game.AdFill.Fill(AdFormat.Banner, same);
        game.AdFill.Fill(AdFormat.Banner, same);
        game.Host.Step(2);
        var products = game.AdNetwork.Banners.Where(b => b.HasAd).Select(b => b.Creative!.Product).ToList();
        Assert.Equal(2, products.Count);
        Assert.Equal(products.Count, products.Distinct().Count());
    }
}
