/*
 * Follows rewarded videos and gameplay interstitials from a press or a timer to what ends up in
 * the store and on the screen. The tests control the ad service: they initialise it, decide
 * whether a request is filled or refused, and take the running ad from Showing to watch it to its
 * end or close it. For the menu and level videos the press stores a reward code, and the end of
 * the video pays it out. The bonus panel and the in-game cycle run on countdowns, so those tests
 * step frames to reach a given moment.
 */
using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Whole reward flows from a button to coins and open levels, and the helpers of the play scenes.</summary>
public class RewardFlowTests
{
    /// <summary>Opens a screen with the live service initialised, the rewarded video filled or refused before it opens.</summary>
    static TestGame OpenWithVideo(string scene, bool fill, Action<TestGame>? before = null)
    {
        // The rewarded video is answered before the screen opens, so its buttons start in the
        // matching state. The before callback runs last and seeds the store while the screen is
        // still to come.
        return ScreenTestKit.Open(scene, g =>
        {
            g.AdFill.Initialize();
            g.Host.Step();
            if (fill) g.FillAd(AdFormat.Rewarded); else g.FailAd(AdFormat.Rewarded);
            before?.Invoke(g);
        });
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 0)]
    public void The_menu_video_pays_200_coins_only_when_watched_to_its_end(bool watched, int gained)
    {
        var game = OpenWithVideo(SceneNames.Menu, fill: true, g => g.Store.SetInt(Keys.Coins, 40));
        Assert.True(game.Active("CoinsVideoButton"));
        game.Click("CoinsVideoButton");
        // The code is stored at the press, before anything is watched; only the end of the video
        // pays it out.
        Assert.Equal(RewardCodes.Coins200, game.Store.GetInt(Keys.Reward));
        var video = game.Showing();
        Assert.Equal(AdFormat.Rewarded, video.Format);
        game.Host.Step(2);
        Assert.Equal(AdScreens.CloseEarlyNote, game.Text("AdRewardNote"));
        if (watched) video.WatchToEnd();
        game.Host.Step();
        // Both cases leave through the same close button, so whether the video was watched is the
        // only difference between 240 and 40 coins.
        game.Click("AdCloseButton");
        game.Host.Step(2);
        Assert.Null(game.AdNetwork.Showing);
        Assert.Equal(40 + gained, game.Store.GetInt(Keys.Coins));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(watched, game.Logged("Reward Successfully 200 coins Given!"));
        game.Host.Step(2);
        Assert.Equal((40 + gained).ToString(), game.Text("CoinChip"));
    }

    [Fact]
    public void With_no_fill_the_menu_offers_no_video_and_its_press_grants_nothing()
    {
        // The 7 is a marker: if the press wrote a reward code despite the missing video, it would
        // be gone.
        var game = OpenWithVideo(SceneNames.Menu, fill: false, g => { g.Store.SetInt(Keys.Coins, 40); g.Store.SetInt(Keys.Reward, 7); });
        Assert.False(game.Active("CoinsVideoButton"));
        Assert.True(game.Logged("Reward video Failed to Load. No Fill"));
        game.World.FindObjectOfType<Menu>()!.GetCoins();
        game.Host.Step(2);
        Assert.Null(game.AdNetwork.Showing);
        Assert.Equal(40, game.Store.GetInt(Keys.Coins));
        Assert.Equal(7, game.Store.GetInt(Keys.Reward));
        // The game plays on: Play still leads to the mode screen.
        game.Click("PlayButton");
        Assert.True(game.RunUntilScene(SceneNames.Mode, 12));
    }

    [Theory]
    [InlineData(GameModes.Stunt, 4)]
    [InlineData(GameModes.Race, 6)]
    public void A_watched_level_video_opens_the_levels_up_to_the_chosen_one(int mode, int chosen)
    {
        var game = OpenWithVideo(SceneNames.Level, fill: true, g => g.Store.SetInt(Keys.Mode, mode));
        var level = game.World.FindObjectOfType<Level>()!;
        if (mode == GameModes.Stunt) level.StuntLevelAd(chosen); else level.DirtBikelevelad(chosen);
        Assert.Equal(mode == GameModes.Stunt ? RewardCodes.StuntLevels : RewardCodes.RaceLevels, game.Store.GetInt(Keys.Reward));
        game.Showing().WatchToEnd();
        // Stored as soon as the video has been watched, before it is closed.
        Assert.Equal(chosen, game.Store.GetInt(mode == GameModes.Stunt ? Keys.StuntLevel : Keys.Levels));
        game.Showing().Close();
        game.Host.Step(2);
        // After the used video is closed one new request is pending, so a later press can have a
        // video again.
        Assert.Equal(1, game.AdFill.CountPending(AdFormat.Rewarded));
    }

    [Fact]
    public void A_level_video_closed_early_opens_nothing()
    {
        var game = OpenWithVideo(SceneNames.Level, fill: true, g => g.Store.SetInt(Keys.Mode, GameModes.Stunt));
        game.World.FindObjectOfType<Level>()!.StuntLevelAd(5);
        game.Host.Step(30);
        game.Showing().Close();
        game.Host.Step(2);
        Assert.Equal(0, game.Store.GetInt(Keys.StuntLevel));
    }

    [Theory]
    [InlineData(RewardCodes.StuntLevels)]
    [InlineData(RewardCodes.RaceLevels)]
    public void Level_rewards_with_no_level_screen_store_nothing(int code)
    {
        var game = AdKit.Live();
        // The code is planted by hand with no Level screen open, so Grant has no chosen level to
        // read and must leave both level keys alone.
        game.Store.SetInt(Keys.Reward, code);
        RewardDispatch.Grant(game.World);
        Assert.Equal(0, game.Store.GetInt(Keys.StuntLevel));
        Assert.Equal(0, game.Store.GetInt(Keys.Levels));
    }

    static TestGame StuntWithBonus(bool fill)
    {
        var game = StuntKit.OpenStunt(0, 0, g =>
        {
            g.AdFill.Initialize();
            g.Host.Step();
            if (fill) g.FillAd(AdFormat.Rewarded); else g.FailAd(AdFormat.Rewarded);
        });
        // The panel is switched on directly instead of by finishing a level; the frame after it
        // lets its scripts start.
        game.Obj("CompletePanel").SetActive(true);
        game.Host.Step();
        return game;
    }

    /// <summary>The texts of the video-bonus panel that are drawn now, with their rectangles.</summary>
    static List<(string Name, Platform.Ui.Rect Rect)> BonusTexts(TestGame game)
    {
        var panel = game.Obj("VideoBonus");
        var texts = new List<(string, Platform.Ui.Rect)>();
        foreach (var item in game.World.Ui.BuildDrawList())
        {
            var text = item.Object.GetComponent<Platform.Ui.UiText>();
            // Empty and almost transparent texts can't visibly collide, so they are left out.
            if (text == null || string.IsNullOrEmpty(text.Text) || item.Alpha <= 0.01f) continue;
            // Climbs from the text towards the root and keeps it when the panel is among its
            // ancestors; the break adds it only once.
            for (var t = item.Object.Transform; t != null; t = t.Parent)
                if (t.Object == panel) { texts.Add((item.Object.Name, item.Rect)); break; }
        }
        return texts;
    }

    [Fact]
    public void The_video_bonus_panel_texts_never_overlap_before_or_after_the_bonus()
    {
        var game = StuntWithBonus(fill: true);
        foreach (var watched in new[] { false, true })
        {
            if (watched)
            {
                game.Click("WatchVideoButton");
                game.Showing().WatchToEnd();
                game.Host.Step();
            }
            var texts = BonusTexts(game);
            // Makes sure the expected text is in the list; with an empty list the pair check below
            // would pass without comparing anything.
            Assert.Contains(texts, t => t.Name == (watched ? "BonusCash" : "VideoBonusOffer"));
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var (a, b) = (texts[i].Rect, texts[j].Rect);
                    // Two rectangles overlap only when they do so on both axes. The comparisons
                    // are strict, so a text ending at y 100 and another starting at 100 just touch
                    // and pass.
                    bool overlap = a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
                    Assert.False(overlap, texts[i].Name + " overlaps " + texts[j].Name + (watched ? " after the bonus" : ""));
                }
        }
    }

    [Fact]
    public void The_video_bonus_credits_the_level_cash_then_three_times_it_once_for_a_watched_video()
    {
        var game = StuntWithBonus(fill: true);
        // Read once the panel is open, so the later checks see only what the video adds.
        int coins = game.Store.GetInt(Keys.Coins);
        Assert.Equal(50, game.Store.GetInt(Keys.Cash));
        Assert.Equal(50, game.Store.GetInt(Keys.TotalCash));
        // The panel speaks of what the player gets: coins.
        Assert.Equal("+50 coins", game.Text("CurrentCash"));
        Assert.Equal("Watch a video: +150 coins", game.Text("VideoBonusOffer"));
        Assert.Equal("You have " + coins + " coins", game.Text("TotalCashText"));
        Assert.Equal(1, game.Store.GetInt(Keys.Showing2XRewarded));

        game.Click("WatchVideoButton");
        Assert.Equal(0, game.Store.GetInt(Keys.Showing2XRewarded)); // the video started
        game.Showing().WatchToEnd();
        // The level's 50 plus three times 50 makes 200 in total cash, while the coin balance grows
        // by the 150 alone.
        Assert.Equal(200, game.Store.GetInt(Keys.TotalCash));
        // The bonus is paid into the balance that buys bikes, and the panel says so.
        Assert.Equal(coins + 150, game.Store.GetInt(Keys.Coins));
        Assert.Equal("+150 coins", game.Text("BonusCash"));
        Assert.Equal("You have " + (coins + 150) + " coins", game.Text("TotalCashText"));
        Assert.True(game.Active("NewReward"));
        Assert.False(game.Active("WatchVideoButton"));

        game.World.FindObjectOfType<GiveRewardvideoAd>()!.GiveReward(); // a second grant only logs
        Assert.Equal(200, game.Store.GetInt(Keys.TotalCash));
        Assert.Equal(coins + 150, game.Store.GetInt(Keys.Coins));
        // The text must match exactly, spelling and spaces included. One hit shows that the second
        // grant didn't write it again.
        Assert.Equal(1, game.Log.Lines.Count(l => l == "Coungratulation   reward is given"));
        game.Showing().Close();
    }

    [Fact]
    public void With_no_video_the_bonus_counts_down_then_says_so_and_gives_the_button_back()
    {
        var game = StuntWithBonus(fill: false);
        game.Click("WatchVideoButton");
        Assert.True(game.Active("VideoWaiting"));
        Assert.Equal("8", game.Text("VideoCounter"));
        game.AdFill.Fail(AdFormat.Rewarded); // the request made during the countdown finds nothing either
        // 670 frames are a little over 11 s at 60 frames a second, enough for the countdown from 8
        // to run out and the failure note to appear. The 130 frames after that see the note go and
        // the button return.
        game.Host.Step(60 * 11 + 10);
        Assert.True(game.Active("VideoLoadingFailed"));
        game.Host.Step(60 * 2 + 10);
        Assert.False(game.Active("VideoWaiting"));
        Assert.True(game.Active("WatchVideoButton"));
        Assert.Equal(50, game.Store.GetInt(Keys.TotalCash));
        // Medium rectangle one comes back after the flow; not loaded, our own game stands in its place.
        Assert.True(game.Active("CPMRec0"));
        game.Click("GetItButton");
        Assert.Equal("https://apps.apple.com/us/app/sandstorm-rally/id7301000001", game.World.Device.OpenedAddresses.Single());
        game.Obj("CompletePanel").SetActive(false);
        game.Host.Step();
        Assert.False(game.Active("CPMRec0"));
    }

    [Fact]
    public void A_video_that_loads_during_the_bonus_countdown_shortens_the_loading_bar_and_is_shown_at_one()
    {
        var game = StuntWithBonus(fill: false);
        game.Click("WatchVideoButton");
        Assert.True(game.Active("RewardLoading"));
        Assert.Equal(8f, game.World.FindObjectOfType<RewardVideoLoadingBar>()!.LoadingTime);
        game.Host.Step(60);
        game.FillAd(AdFormat.Rewarded);
        Assert.True(game.Logged("RewardVideoReady///"));
        // 35 frames are about 0.58 s, just past the half second the bar has left once the video is
        // ready; until then its loading time was 8 s.
        game.Host.Step(35); // 0.5 s from here
        Assert.False(game.Active("RewardLoading"));
        // Being ready doesn't show the video at once: it waits until the counter has come down to
        // 1.
        Assert.True(game.Host.RunUntil(() => game.AdNetwork.Showing != null, 60 * 11)); // at the "1" step
        Assert.Equal("1", game.Text("VideoCounter"));
        game.Showing().WatchToEnd();
        Assert.Equal(200, game.Store.GetInt(Keys.TotalCash));
    }

    [Fact]
    public void The_in_game_cycle_waits_the_remote_interval_counts_down_and_shows_a_gameplay_interstitial()
    {
        var game = StuntKit.OpenStunt(0, 0, g =>
        {
            // The interval in seconds, set before the play scene opens so that its cycle starts
            // with it.
            g.World.Get<RemoteConfigScript>()!.AllConfigData.GameplayAds = 3;
            g.AdFill.Initialize();
        });
        game.Run(3.1);
        Assert.True(game.Logged("Request IsInterstitialGamePlayAdReady is ready to show"));
        game.FillAd(AdFormat.Interstitial);
        Assert.Equal("dustline-interstitial-gameplay", game.AdFill.Submitted.Last(t => t.Format == AdFormat.Interstitial).UnitId);
        // Six seconds later the notice shows Countdown3, and two seconds after that Countdown1;
        // the ad then has to follow within 130 frames.
        game.Run(6);
        Assert.True(game.Active("AdsText"));
        Assert.Equal(AdsControl.Countdown3, game.Text("AdsText"));
        game.Run(2);
        Assert.Equal(AdsControl.Countdown1, game.Text("AdsText"));
        Assert.True(game.Host.RunUntil(() => game.AdNetwork.Showing != null, 2 * 60 + 10));
        game.Host.Step();
        Assert.False(game.Active("AdsText"));
        Assert.Equal(AdFormat.Interstitial, game.Showing().Format);
        game.Showing().WatchToEnd();
        game.Host.Step();
        game.Click("AdCloseButton");
        // The cycle starts over once the ad is closed, so 3.2 s cover its 3 s interval and give
        // the second log line.
        game.Run(3.2); // the next cycle's request
        Assert.Equal(2, game.Log.Lines.Count(l => l == "Request IsInterstitialGamePlayAdReady is ready to show"));
    }

    [Fact]
    public void A_gameplay_interstitial_that_stops_being_ready_in_the_countdown_is_not_shown_and_the_cycle_goes_on()
    {
        var game = StuntKit.OpenStunt(0, 0, g =>
        {
            // With an interval of 0 the request goes out at once, so two frames are enough before
            // it is filled.
            g.World.Get<RemoteConfigScript>()!.AllConfigData.GameplayAds = 0;
            g.AdFill.Initialize();
        });
        game.Host.Step(2);
        game.FillAd(AdFormat.Interstitial);
        game.Run(6.1);
        Assert.True(game.Active("AdsText"));
        // Takes the loaded ad away while the countdown text is already up, so readiness at the
        // start of the countdown must not be enough to show it.
        game.Ads().DestroyInterAdGamePlay();
        game.Run(4.1);
        Assert.Null(game.AdNetwork.Showing);
        game.Run(0.2); // re-armed: the next wait of 0 s asks again at once
        // The first request and the one of the next cycle: an ad that was not shown doesn't end
        // the cycle.
        Assert.Equal(2, game.AdFill.CountSubmitted(AdFormat.Interstitial));
    }

    [Fact]
    public void Pause_panels_show_the_loaded_medium_rectangle_and_hide_it_again()
    {
        var game = StuntKit.OpenStunt(0, 0, g => { g.AdFill.Initialize(); g.Host.Step(); });
        game.AdFill.FillAllAds();
        game.Host.Step(2);
        var view = game.Ads().Slot(BannerSlotId.MediumBanner).View!;
        game.Click("PauseButton");
        game.Host.Step();
        Assert.True(view.Visible);
        Assert.Equal(BannerPosition.BottomRight, view.Position);
        game.Click("ResumeButton");
        game.Host.Step();
        Assert.False(view.Visible);
    }
    [Fact]
    public void A_play_scenes_loading_panel_shows_both_loaded_medium_rectangles_until_the_level_is_back()
    {
        var game = StuntKit.OpenStunt(0, 0, g => { g.AdFill.Initialize(); g.Host.Step(); });
        game.AdFill.FillAllAds();
        game.Host.Step(2);
        var one = game.Ads().Slot(BannerSlotId.MediumBanner).View!;
        var two = game.Ads().Slot(BannerSlotId.MediumBannerTwo).View!;
        game.Click("PauseButton");
        game.Host.Step();
        game.Click("PauseRestartButton");
        game.Host.Step();
        Assert.True(game.Active("Loading"));
        Assert.True(one.Visible);
        Assert.True(two.Visible);
        // Eight seconds are enough for the level to come back. The two views were taken before the
        // restart, so the checks below show that those same objects are hidden again.
        game.Run(8);
        Assert.False(game.Active("Loading"));
        Assert.False(one.Visible);
        Assert.False(two.Visible);
    }
}
