/*
 * Drives the start menu, the coin display and their ad, reward and page-opening side effects in a
 * simulated game. A test opens a scene through ScreenTestKit.Open, clicks or presses keys, and
 * advances the clock by hand, so that waits of four and ten seconds pass in game time. Results are
 * read back from the key-value store, the ad recorder's call list, the device's opened addresses
 * and the analytics events. Values the menu reads as it starts, such as stored coins, ad readiness
 * or the remote configuration, have to be in place before its first steps; the setup callback of
 * Open or a later LoadScene serves for that.
 */
using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class MenuFlowTests
{
    /// <summary>
    /// The change is due ten seconds after the first press: 9.8 s later the menu must still be up,
    /// and the 9.95 to 10.1 window counts from that press, not from the end of the run. A second
    /// press may neither restart the wait nor queue another load.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_shows_the_loading_panel_and_opens_the_mode_screen_ten_seconds_later_once_even_offline_and_pressed_twice(bool offline)
    {
        var game = ScreenTestKit.Open(SceneNames.Menu, offline: offline);
        Assert.False(game.Active("Loading"));
        game.Click("PlayButton");
        double pressed = game.World.Time.Time;
        Assert.True(game.Active("Loading"));
        game.World.FindObjectOfType<Menu>()!.Play(); // a second press while the first change waits
        game.Run(9.8);
        Assert.Equal(SceneNames.Menu, game.Scene);
        Assert.InRange(game.SecondsUntilScene(SceneNames.Mode, pressed), 9.95, 10.1);
        // Leaves time for a change queued by the second press to fire as well; the count of mode
        // screen loads would then be 2.
        game.Run(1);
        Assert.Equal(1, game.Loads.Count(l => l == SceneNames.Mode));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_shows_a_ready_interstitial_at_once_or_asks_for_one_and_shows_it_four_seconds_later(bool ready)
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        var ads = game.UseRecordingAds(a => a.InterstitialReady = ready);
        game.Click("PlayButton");
        var menu = game.World.FindObjectOfType<Menu>()!;
        if (ready)
        {
            // The recorder keeps one list for all kinds of ad, so the calls are filtered by name.
            // Comparing the whole filtered list also proves that a ready ad is shown without a
            // load request beside it.
            Assert.Equal(new[] { nameof(AdService.ShowInterstitial) }, ads.Calls.Where(c => c.Contains("Interstitial")));
            Assert.False(menu.IsCallPending(nameof(ScreenController.NewInterstitial)));
        }
        else
        {
            Assert.Equal(new[] { nameof(AdService.LoadInterstitial) }, ads.Calls.Where(c => c.Contains("Interstitial")));
            Assert.True(menu.IsCallPending(nameof(ScreenController.NewInterstitial)));
            // 3.9 s and then 0.2 s bracket the four-second delay: nothing is shown at 3.9, exactly
            // one ad at 4.1. The scene change at ten seconds is still ahead, so the delayed call
            // finds its screen alive.
            game.Run(3.9);
            Assert.Equal(0, ads.Count(nameof(AdService.ShowInterstitial)));
            game.Run(0.2);
            Assert.Equal(1, ads.Count(nameof(AdService.ShowInterstitial)));
        }
        Assert.True(game.RunUntilScene(SceneNames.Mode, 11));
    }

    [Fact]
    public void Without_an_ad_service_the_menu_schedules_no_ad_calls_and_still_plays()
    {
        // The service is removed in the setup callback, before the menu starts, because the banner
        // calls are scheduled at that start and not by the Play button. Removing it later would
        // leave them pending.
        var game = ScreenTestKit.Open(SceneNames.Menu, g => AdService.Install(g.World, null));
        game.Click("PlayButton");
        Assert.False(game.World.Calls.AnyPending(nameof(ScreenController.NewBanner)));
        Assert.False(game.World.Calls.AnyPending(nameof(ScreenController.NewBannerTwo)));
        Assert.False(game.World.Calls.AnyPending(nameof(ScreenController.NewInterstitial)));
        Assert.True(game.RunUntilScene(SceneNames.Mode, 11));
    }

    /// <summary>
    /// In each row the expected state equals the remote value, whatever the scene had. The two rows
    /// where those differ are the ones that prove the menu writes the button state in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // hidden even though the scene shows it
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_remote_rate_us_value_decides_the_rate_button_when_the_menu_starts(bool rateUs, bool sceneShowsIt, bool expected)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode); // the remote configuration exists from the first scene on
        game.World.Get<RemoteConfigScript>()!.AllConfigData.RateUs = rateUs;
        // Has to be subscribed before LoadScene, and plants the scene's state ahead of the menu's
        // own start. If it ran after that start, the row true, false, true would end with the
        // button hidden.
        game.World.SceneLoaded += s => { if (s.Name == SceneNames.Menu) s.FindAny("RateUsButton")!.SetActive(sceneShowsIt); };
        game.World.LoadScene(SceneNames.Menu);
        game.Host.Step(2);
        Assert.Equal(expected, game.Active("RateUsButton"));
        // Read once when the menu starts: a later change does not move the button.
        game.World.Get<RemoteConfigScript>()!.AllConfigData.RateUs = !rateUs;
        game.Host.Step(3);
        Assert.Equal(expected, game.Active("RateUsButton"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_remote_configuration_the_rate_button_keeps_its_scene_state(bool sceneShowsIt)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        // With the service gone before the menu loads there is no value to apply, so both scene
        // states must come through unchanged. A menu that fell back to a default would fail one of
        // the two rows.
        game.World.Withdraw<RemoteConfigScript>();
        game.World.SceneLoaded += s => { if (s.Name == SceneNames.Menu) s.FindAny("RateUsButton")!.SetActive(sceneShowsIt); };
        game.World.LoadScene(SceneNames.Menu);
        game.Host.Step(2);
        Assert.Equal(sceneShowsIt, game.Active("RateUsButton"));
    }

    [Fact]
    public void With_no_video_ready_the_coin_offer_stays_hidden_and_asking_for_coins_does_nothing()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu, g => g.UseRecordingAds());
        var ads = (RecordingAds)AdService.Of(game.World)!;
        Assert.False(game.Active("CoinsVideoButton"));
        // 7 is a marker value. An accepted request overwrites this key with RewardCodes.Coins200,
        // so finding 7 afterwards shows that GetCoins gave up before storing anything.
        game.Store.SetInt(Keys.Reward, 7);
        game.World.FindObjectOfType<Menu>()!.GetCoins();
        game.Host.Step();
        Assert.Equal(7, game.Store.GetInt(Keys.Reward));
        Assert.Equal(0, game.Store.GetInt(Keys.Coins));
        Assert.DoesNotContain(ads.Calls, c => c.Contains("Rewarded"));
        Assert.Equal("0", game.Text("CoinChip"));
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 0)]   // the video ended without the reward being earned
    public void A_ready_video_shows_the_coin_offer_which_pays_200_coins_only_when_earned(bool earned, int coins)
    {
        var game = ScreenTestKit.Open(SceneNames.Menu, g => g.UseRecordingAds(a => { a.RewardedReady = true; a.Earn = earned; }));
        Assert.True(game.Active("CoinsVideoButton"));
        game.Click("CoinsVideoButton");
        // The reward code is stored on the click in both rows, since it only names what a finished
        // video would pay. The coins depend on the earned flag: 200 when it is set, otherwise the
        // balance stays 0.
        Assert.Equal(RewardCodes.Coins200, game.Store.GetInt(Keys.Reward));
        Assert.Equal(1, ((RecordingAds)AdService.Of(game.World)!).Count(nameof(AdService.ShowRewardedVideoBtnEvent)));
        game.Host.Step();
        Assert.Equal(coins, game.Store.GetInt(Keys.Coins));
        Assert.Equal(coins.ToString(), game.Text("CoinChip"));
    }

    [Fact]
    public void Exit_asks_first_no_and_escape_go_back_and_yes_quits()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        Assert.False(game.Active("ExitPanel"));
        game.Click("ExitButton");
        Assert.True(game.Active("ExitPanel"));
        // WhyNotClickable returns null for a button that can be clicked and a reason otherwise.
        // The open question must therefore block the Play button behind it, and closing the
        // question must free it again.
        Assert.NotNull(game.World.Ui.WhyNotClickable(game.Obj("PlayButton")));
        game.Click("NoButton");
        Assert.False(game.Active("ExitPanel"));
        Assert.Null(game.World.Ui.WhyNotClickable(game.Obj("PlayButton")));

        // Escape works both ways: it opens the question when it is closed and takes it back when
        // it is open. Only the Yes button sets QuitRequested, which is why the flag is checked
        // just before that last round.
        game.Press(Key.Escape);
        Assert.True(game.Active("ExitPanel"));
        game.Press(Key.Enter); // Enter must not start the game behind the question
        Assert.False(game.Active("Loading"));
        game.Press(Key.Escape);
        Assert.False(game.Active("ExitPanel"));
        Assert.False(game.World.QuitRequested);

        game.Click("ExitButton");
        game.Click("YesButton");
        Assert.True(game.World.QuitRequested);
    }

    /// <summary>
    /// Counterpart to the exit test: with no question open, the same key does start the game.
    /// </summary>
    [Fact]
    public void Enter_plays_from_the_menu()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        game.Press(Key.Enter);
        Assert.True(game.Active("Loading"));
        Assert.True(game.RunUntilScene(SceneNames.Mode, 11));
    }

    /// <summary>
    /// The last number is the reachability, where 0 means no network. The page opens in all rows,
    /// while the event is expected only for 1 and 2. The setting travels as a property name because
    /// an attribute can hold only constants; the test looks up its value by reflection.
    /// </summary>
    [Theory]
    [InlineData("PrivacyButton", nameof(BuildSettings.PrivacyPolicyUrl), "Privacy_policy_main_menu", 2)]
    [InlineData("MoreGamesButton", nameof(BuildSettings.DeveloperPageUrl), "More_Games_main_menu", 1)]
    [InlineData("RateUsButton", nameof(BuildSettings.StorePageUrl), "Rate_US_main_menu", 2)]
    [InlineData("PrivacyButton", nameof(BuildSettings.PrivacyPolicyUrl), "Privacy_policy_main_menu", 0)]
    [InlineData("RateUsButton", nameof(BuildSettings.StorePageUrl), "Rate_US_main_menu", 0)]
    public void Outside_pages_open_from_the_build_settings_whatever_the_network_and_send_their_event_only_when_reachable(
        string button, string setting, string eventName, int reachability)
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        game.World.Device.Reachability = reachability;
        // Cleared first, so that finding it true after the click can only come from opening the
        // page.
        AdService.Of(game.World)!.ForeGroundedAD = false;
        var settings = game.World.Get<BuildSettings>()!;
        var address = (string)typeof(BuildSettings).GetProperty(setting)!.GetValue(settings)!;
        Assert.StartsWith("https://", address);

        game.Click(button);

        // The expected address goes through Uri because the device receives the normalised form; a
        // bare host, for example, gains a trailing slash.
        Assert.Equal(new[] { new Uri(address).AbsoluteUri }, game.World.Device.OpenedAddresses);
        Assert.True(AdService.Of(game.World)!.ForeGroundedAD);
        var sent = Analytics.For(game.World).Sent.Select(e => e.Name).ToArray();
        Assert.Equal(reachability != 0 ? new[] { eventName } : Array.Empty<string>(), sent);
    }

    /// <summary>
    /// Covers foreign schemes as well as text that is no complete address: the last row has an
    /// accepted scheme but no host. A refusal must also leave ForeGroundedAD as it was, for no page
    /// takes the player out of the game.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("https://")]
    public void A_page_address_that_is_not_http_or_https_is_never_opened(string address)
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        AdService.Of(game.World)!.ForeGroundedAD = false;
        game.World.Get<BuildSettings>()!.PrivacyPolicyUrl = address;
        game.Click("PrivacyButton");
        Assert.Empty(game.World.Device.OpenedAddresses);
        Assert.False(AdService.Of(game.World)!.ForeGroundedAD);
        game.Run(0.5);
        Assert.Equal(SceneNames.Menu, game.Scene);
    }

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Mode)]
    [InlineData(SceneNames.Player)]
    [InlineData(SceneNames.Level)]
    public void Every_screen_shows_the_stored_coin_balance_and_rebuilds_its_text_only_when_it_changes(string scene)
    {
        var game = ScreenTestKit.Open(scene, g => g.Store.SetInt(Keys.Coins, 1234));
        var text = game.Obj("CoinText").GetComponent<UiText>()!;
        Assert.Equal("1234", text.Text);
        var shown = text.Text;
        game.Host.Step(5);
        // Assert.Same compares references, so a freshly built "1234" would fail here although its
        // characters are equal. This catches a readout that allocates a string each frame.
        Assert.Same(shown, text.Text);
        game.Store.SetInt(Keys.Coins, 7);
        game.Host.Step();
        Assert.Equal("7", text.Text);
        Assert.Equal(0, game.Store.GetInt(Keys.HighwayCoins)); // the other balance is never shown or touched here
    }

    [Fact]
    public void The_coin_readout_reuses_its_text_while_the_value_holds()
    {
        // Zero is asked of a fresh readout on purpose: a cache that compared only against a number
        // field, which starts at 0, would take it for a hit and return no text.
        var readout = new CoinReadout();
        var first = readout.TextFor(0);
        Assert.Equal("0", first);
        Assert.Same(first, readout.TextFor(0));
        Assert.Equal("-15", readout.TextFor(-15));
        Assert.Equal("2147483647", readout.TextFor(int.MaxValue));
    }

    /// <summary>
    /// int.MinValue is the edge case for writing digits by hand: its positive counterpart,
    /// 2147483648, does not fit an int, so negating the value first would overflow. It also gives
    /// the longest text, 11 characters.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1234")]
    [InlineData(-15, "-15")]
    [InlineData(int.MinValue, "-2147483648")]
    public void The_coin_readout_writes_the_balance_as_characters(int value, string shown)
    {
        var text = new Platform.Ui.UiText();
        new CoinReadout().Show(text, value);
        Assert.True(text.HoldsChars);
        Assert.Equal(shown, new string(text.Chars));
        Assert.Equal(shown, text.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Banners_are_shown_when_ready_or_asked_for_and_shown_four_seconds_later(bool oneReady, bool twoReady)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.UseRecordingAds(a => { a.BannerReady = oneReady; a.BannerTwoReady = twoReady; }));
        var ads = (RecordingAds)AdService.Of(game.World)!;
        game.World.LoadScene(SceneNames.Menu);
        // Cleared after LoadScene but before the steps: calls made by the mode screen are dropped,
        // while those of the starting menu fall into the two steps and are counted.
        ads.Calls.Clear();
        game.Host.Step(2);
        var menu = game.World.FindObjectOfType<Menu>()!;
        Assert.Equal(!oneReady, menu.IsCallPending(nameof(ScreenController.NewBanner)));
        Assert.Equal(!twoReady, menu.IsCallPending(nameof(ScreenController.NewBannerTwo)));
        Assert.Equal(oneReady ? 1 : 0, ads.Count(nameof(AdService.ShowSmallBanner)));
        Assert.Equal(oneReady ? 0 : 1, ads.Count(nameof(AdService.LoadSmallBanner)));
        Assert.Equal(twoReady ? 1 : 0, ads.Count(nameof(AdService.ShowSmallBannerTwo)));
        Assert.Equal(twoReady ? 0 : 1, ads.Count(nameof(AdService.LoadSmallBannerTwo)));
        // Runs past the four-second delay. Each banner must then have been shown once in all rows:
        // a ready one at the start with no repeat, the other by its delayed call.
        game.Run(4.1);
        // The delayed calls show without testing readiness again.
        Assert.Equal(1, ads.Count(nameof(AdService.ShowSmallBanner)));
        Assert.Equal(1, ads.Count(nameof(AdService.ShowSmallBannerTwo)));
    }
}
