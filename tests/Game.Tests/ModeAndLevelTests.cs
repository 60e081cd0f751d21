/*
 * Checks the mode screen and the level list: which value a button stores, which scene follows, and
 * how levels are drawn as open, marked or locked. The stored mode selects the stunt or the race
 * list, and stored progress decides how far that list is open. Progress counts from zero: a value
 * n opens levels 1 to n + 1 and puts the unlock marker on the next one. The level screen draws
 * when it starts, so mode and progress must be stored before it opens; after a later change by
 * hand, Init has to be called to redraw.
 */
using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class ModeSelectionTests
{
    [Theory]
    [InlineData("OpenWorldButton", 0)]
    [InlineData("StuntButton", 1)]
    [InlineData("VillageButton", 2)]
    [InlineData("RaceButton", 3)]
    public void A_mode_button_stores_its_mode_at_once_and_opens_the_bike_screen_ten_seconds_later(string button, int mode)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.UseRecordingAds());
        var ads = (RecordingAds)AdService.Of(game.World)!;
        // 9 belongs to none of the four buttons. Without it the open world row, which stores 0,
        // would pass even if the click wrote nothing, because an unset key also reads 0.
        game.Store.SetInt(Keys.Mode, 9);
        game.Click(button);
        // Read straight after the click, since the ten seconds count from the press. The mode must
        // already be stored at this moment and not only when the scene changes.
        double pressed = game.World.Time.Time;
        Assert.Equal(mode, game.Store.GetInt(Keys.Mode));
        Assert.True(game.Active("Loading"));
        Assert.Equal(1, ads.Count(nameof(AdService.LoadInterstitial)));
        Assert.True(game.World.FindObjectOfType<ModeSelection>()!.IsCallPending(nameof(ScreenController.NewInterstitial)));
        Assert.InRange(game.SecondsUntilScene(SceneNames.Player, pressed), 9.95, 10.1);
        Assert.Empty(Analytics.For(game.World).Sent);
    }

    /// <summary>
    /// Reachability affects only the event. With 0 the interstitial is still requested and the
    /// screen still changes after ten seconds.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Back_goes_to_the_menu_with_an_interstitial_and_sends_its_event_only_when_reachable(int reachability, bool sent)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.UseRecordingAds());
        game.World.Device.Reachability = reachability;
        var ads = (RecordingAds)AdService.Of(game.World)!;
        game.Click("BackButton");
        double pressed = game.World.Time.Time;
        Assert.Equal(1, ads.Count(nameof(AdService.LoadInterstitial)));
        Assert.Equal(sent ? new[] { ModeSelection.BackEvent } : Array.Empty<string>(), Analytics.For(game.World).Sent.Select(e => e.Name));
        Assert.InRange(game.SecondsUntilScene(SceneNames.Menu, pressed), 9.95, 10.1);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        game.Press(Key.Escape);
        Assert.True(game.Active("Loading"));
        Assert.True(game.RunUntilScene(SceneNames.Menu, 11));
    }

    [Fact]
    public void Highway_opens_the_garage_through_a_timed_scene_change()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        // Stores a valid bike mode first, to show that the highway button leaves it alone. Writing
        // a mode of its own here would change what the bike screens read later.
        game.Store.SetInt(Keys.Mode, 3);
        game.Click("HighwayButton");
        double pressed = game.World.Time.Time;
        Assert.True(game.Active("Loading"));
        Assert.Equal(3, game.Store.GetInt(Keys.Mode)); // not a mode of the bike screens
        Assert.InRange(game.SecondsUntilScene(SceneNames.Garage, pressed), 9.95, 10.1);
    }

    [Fact]
    public void While_the_loading_panel_shows_the_screen_takes_no_more_presses()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        game.Click("StuntButton");
        Assert.Equal("covered by Loading", game.World.Ui.WhyNotClickable(game.Obj("RaceButton")));
        // Escape normally leads back to the menu. During the wait it must be ignored: the stored
        // mode stays 1, the bike screen still follows, and no menu load appears among the later
        // loads.
        game.Press(Key.Escape);
        Assert.Equal(1, game.Store.GetInt(Keys.Mode));
        Assert.True(game.RunUntilScene(SceneNames.Player, 11));
        Assert.DoesNotContain(SceneNames.Menu, game.Loads.Skip(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void An_index_outside_the_table_shows_the_panel_and_loads_nothing(int index)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        var mode = game.World.FindObjectOfType<ModeSelection>()!;
        // The routine is started directly so that the index can be chosen freely, one below the
        // table and one above it. An unguarded lookup would fail on either.
        mode.StartRoutine(mode.LoadingScene(index));
        Assert.True(game.Active("Loading"));
        // 11 s is longer than the ten-second wait, so a load that was merely delayed would have
        // happened by now.
        game.Run(11);
        Assert.Equal(SceneNames.Mode, game.Scene);
    }
}

public class LevelScreenTests
{
    /// <summary>O open, M locked with the marker, L locked and not interactable.</summary>
    static string Drawn(TestGame game, string prefix, int count)
    {
        // Turns the list into one string, so that a test can compare all buttons at once. A
        // combination that fits no state, such as a locked button that can still be pressed and
        // has no marker, becomes "?" and fails the comparison.
        var states = new List<string>();
        for (int i = 1; i <= count; i++)
        {
            var b = game.Obj(prefix + i);
            var button = b.GetComponent<UiButton>()!;
            var t = b.Transform;
            Assert.Equal(i.ToString(), t.GetChild(0).Object.GetComponent<UiText>()!.Text);
            // The children are read by position: 0 is the number, 1 the lock, 2 the marker.
            // Reordering them in the scene breaks this helper. M does not look at Interactable,
            // because a marked button keeps whatever state it had before.
            bool locked = t.GetChild(1).Object.ActiveSelf, marked = t.GetChild(2).Object.ActiveSelf;
            states.Add(!locked && !marked && button.Interactable ? "O"
                : locked && marked ? "M"
                : locked && !button.Interactable ? "L" : "?");
        }
        return string.Join(" ", states);
    }

    /// <summary>
    /// Stores the mode, runs the test's own setup and then, if asked, installs a recorder with a
    /// rewarded video ready. All of it happens in the setup callback, so the first drawing already
    /// uses these values.
    /// </summary>
    static TestGame OpenLevel(int mode, Action<TestGame>? set = null, bool ads = false) =>
        ScreenTestKit.Open(SceneNames.Level, g =>
        {
            g.Store.SetInt(Keys.Mode, mode);
            set?.Invoke(g);
            if (ads) g.UseRecordingAds(a => a.RewardedReady = true);
        });

    /// <summary>
    /// Progress 2 opens levels 1 to 3, marks level 4 and locks the other six. At 8 the marker sits
    /// on the last level; at 9 no level is left to mark, and a value far past the end, 500, must
    /// draw the same full list without running off it.
    /// </summary>
    [Theory]
    [InlineData(0, "O M L L L L L L L L")]
    [InlineData(2, "O O O M L L L L L L")]
    [InlineData(8, "O O O O O O O O O M")]
    [InlineData(9, "O O O O O O O O O O")]
    [InlineData(500, "O O O O O O O O O O")]
    public void The_stunt_list_is_drawn_against_the_stored_progress(int stuntLevel, string expected)
    {
        var game = OpenLevel(GameModes.Stunt, g => g.Store.SetInt(Keys.StuntLevel, stuntLevel));
        Assert.True(game.Active("Stunt"));
        Assert.False(game.Active("Racing"));
        Assert.Equal(expected, Drawn(game, "StuntLevel", 10));
    }

    [Fact]
    public void The_race_list_has_twenty_levels_drawn_against_levels()
    {
        var game = OpenLevel(GameModes.Race, g => g.Store.SetInt(Keys.Levels, 5));
        Assert.False(game.Active("Stunt"));
        Assert.True(game.Active("Racing"));
        // Progress 5 gives six open races, the marker on the seventh and 13 locked ones, 20 in
        // all.
        Assert.Equal("O O O O O O M L L L L L L L L L L L L L", Drawn(game, "RaceLevel", 20));
        Assert.Equal(20, game.World.FindObjectOfType<Level>()!.Screen.RaceLevels.Length);
    }

    [Fact]
    public void On_a_fresh_install_the_marked_level_keeps_its_own_state_and_its_marker_takes_the_click()
    {
        var game = OpenLevel(GameModes.Stunt);
        var second = game.Obj("StuntLevel2");
        // The drawing leaves Interactable untouched on the marked level. What keeps it from
        // starting is the marker lying on top, which takes the click and offers the video, whereas
        // level 3 is switched off itself.
        Assert.True(second.GetComponent<UiButton>()!.Interactable); // left as the scene made it
        Assert.Equal("covered by StuntUnlock2", game.World.Ui.WhyNotClickable(second));
        Assert.Null(game.World.Ui.WhyNotClickable(game.Obj("StuntUnlock2")));
        Assert.Equal("not interactable", game.World.Ui.WhyNotClickable(game.Obj("StuntLevel3")));
    }

    /// <summary>
    /// The first drawing, at progress 0, locks level 3 and switches its button off. At progress 1
    /// the same button becomes the marked one, and Init does not switch it on again. The unlock
    /// offer still works, as the marker is a separate object.
    /// </summary>
    [Fact]
    public void A_button_drawn_locked_keeps_its_not_interactable_state_when_it_becomes_the_marked_one()
    {
        var game = OpenLevel(GameModes.Stunt);
        var level = game.World.FindObjectOfType<Level>()!;
        game.Store.SetInt(Keys.StuntLevel, 1);
        level.Init();
        Assert.Equal("O O M L L L L L L L", Drawn(game, "StuntLevel", 10));
        Assert.False(game.Obj("StuntLevel3").GetComponent<UiButton>()!.Interactable);
        Assert.Null(game.World.Ui.WhyNotClickable(game.Obj("StuntUnlock3")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void Any_other_mode_changes_nothing(int mode)
    {
        var game = OpenLevel(mode, g => g.Store.SetInt(Keys.StuntLevel, 4));
        // The scene's own state: the stunt panel up, its buttons as built.
        Assert.True(game.Active("Stunt"));
        Assert.False(game.Active("Racing"));
        Assert.False(game.Obj("StuntUnlock2").ActiveSelf);
        // In stunt mode a progress of 4 would lock level 9, so a button that can still be pressed
        // proves the list was not drawn.
        Assert.True(game.Obj("StuntLevel9").GetComponent<UiButton>()!.Interactable);
    }

    /// <summary>
    /// The marked level 4 has index 3, and that index is both remembered in Reward and stored as
    /// the new progress. The list is then read without reloading the scene, so the reward itself
    /// must cause the redraw, which moves the marker to level 5.
    /// </summary>
    [Fact]
    public void Watching_the_stunt_unlock_video_opens_exactly_the_marked_level_and_redraws_at_once()
    {
        var game = OpenLevel(GameModes.Stunt, g => g.Store.SetInt(Keys.StuntLevel, 2), ads: true);
        Assert.Equal("O O O M L L L L L L", Drawn(game, "StuntLevel", 10));
        game.Click("StuntUnlock4");
        Assert.Equal(RewardCodes.StuntLevels, game.Store.GetInt(Keys.Reward));
        Assert.Equal(3, game.World.FindObjectOfType<Level>()!.Reward);
        Assert.Equal(3, game.Store.GetInt(Keys.StuntLevel));
        Assert.Equal("O O O O M L L L L L", Drawn(game, "StuntLevel", 10));
    }

    [Fact]
    public void Without_a_ready_video_the_unlock_offers_do_nothing()
    {
        var game = OpenLevel(GameModes.Stunt, g => g.Store.SetInt(Keys.StuntLevel, 2));
        // A marker value: an accepted offer would replace 9 with its reward code. Both the click
        // and the direct call have to stop before that point.
        game.Store.SetInt(Keys.Reward, 9);
        game.Click("StuntUnlock4");
        game.World.FindObjectOfType<Level>()!.DirtBikelevelad(6);
        Assert.Equal(9, game.Store.GetInt(Keys.Reward));
        Assert.Equal(2, game.Store.GetInt(Keys.StuntLevel));
        Assert.Equal(0, game.Store.GetInt(Keys.Levels));
        Assert.Equal("O O O M L L L L L L", Drawn(game, "StuntLevel", 10));
    }

    [Fact]
    public void An_unlock_offer_for_an_open_level_asks_for_no_video_and_never_lowers_the_progress()
    {
        var game = OpenLevel(GameModes.Stunt, g => g.Store.SetInt(Keys.StuntLevel, 5), ads: true);
        // Index 1 is already open at progress 5. Storing it as progress would close levels 3 to 6
        // again. A video is ready in this setup, so the missing request is due to the level being
        // open.
        game.World.FindObjectOfType<Level>()!.StuntLevelAd(1);
        Assert.Equal(0, ((RecordingAds)AdService.Of(game.World)!).Count(nameof(AdService.ShowRewardedVideoBtnEvent)));
        Assert.Equal(5, game.Store.GetInt(Keys.StuntLevel));
    }

    [Fact]
    public void A_race_unlock_video_opens_the_marked_race_and_replaying_an_earlier_race_keeps_the_later_ones_open()
    {
        var game = OpenLevel(GameModes.Race, g => g.Store.SetInt(Keys.Levels, 5), ads: true);
        game.Click("RaceUnlock7");
        Assert.Equal(RewardCodes.RaceLevels, game.Store.GetInt(Keys.Reward));
        Assert.Equal(6, game.Store.GetInt(Keys.Levels));
        Assert.Equal("O O O O O O O M L L L L L L L L L L L L", Drawn(game, "RaceLevel", 20));

        game.Click("RaceLevel3");
        // Keys.Levels serves two purposes: it holds the race to play and counts towards progress.
        // Choosing race 3 lowers it from 6 to 2, which alone would leave only three races open, so
        // the furthest race reached has to be kept separately for the list to stay as it was.
        Assert.Equal(2, game.Store.GetInt(Keys.Levels)); // the race to play
        Assert.True(game.RunUntilScene(SceneNames.Race, 11));
        game.World.LoadScene(SceneNames.Level);
        game.Host.Step(2);
        Assert.Equal("O O O O O O O M L L L L L L L L L L L L", Drawn(game, "RaceLevel", 20));
    }

    [Fact]
    public void A_race_finished_after_a_replay_still_opens_the_next_race_on_its_own()
    {
        // Reached race 10 (index 9), replayed race 3; the race scene then moved on past the best.
        var game = OpenLevel(GameModes.Race, g => { g.Store.SetInt(Level.RaceReachedKey, 9); g.Store.SetInt(Keys.Levels, 10); });
        // The higher of the two stored values counts: 10 opens races 1 to 11 and marks race 12,
        // while the reached value 9 alone would have stopped at race 10.
        Assert.Equal("O O O O O O O O O O O M L L L L L L L L", Drawn(game, "RaceLevel", 20));
    }

    /// <summary>
    /// Stunt buttons store the chosen index in PlayLevel, apart from their progress, while race
    /// buttons store it in Levels. Indexes count from zero, so button 3 stores 2. Both progress
    /// values are set to 5 so that the buttons used here are open.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Stunt, "StuntLevel1", SceneNames.Stunt, Keys.PlayLevel, 0)]
    [InlineData(GameModes.Stunt, "StuntLevel3", SceneNames.Stunt, Keys.PlayLevel, 2)]
    [InlineData(GameModes.Race, "RaceLevel1", SceneNames.Race, Keys.Levels, 0)]
    [InlineData(GameModes.Race, "RaceLevel4", SceneNames.Race, Keys.Levels, 3)]
    public void An_open_level_button_stores_the_level_and_starts_it_ten_seconds_later_with_an_interstitial(
        int mode, string button, string scene, string key, int stored)
    {
        var game = OpenLevel(mode, g => { g.Store.SetInt(Keys.StuntLevel, 5); g.Store.SetInt(Keys.Levels, 5); g.UseRecordingAds(); });
        game.Click(button);
        double pressed = game.World.Time.Time;
        Assert.Equal(stored, game.Store.GetInt(key));
        Assert.True(game.Active("Loading"));
        Assert.Equal(1, ((RecordingAds)AdService.Of(game.World)!).Count(nameof(AdService.LoadInterstitial)));
        Assert.InRange(game.SecondsUntilScene(scene, pressed), 9.95, 10.1);
    }

    [Fact]
    public void Back_returns_to_the_bike_screen_without_an_interstitial_or_an_event()
    {
        var game = OpenLevel(GameModes.Stunt, g => g.UseRecordingAds());
        var ads = (RecordingAds)AdService.Of(game.World)!;
        game.Press(Key.Escape);
        double pressed = game.World.Time.Time;
        Assert.True(game.Active("Loading"));
        // Both ways to an interstitial are ruled out: no request at the press, and no delayed call
        // left waiting. The mode screen's back button, by contrast, does ask for one.
        Assert.DoesNotContain(ads.Calls, c => c.Contains("Interstitial"));
        Assert.False(game.World.Calls.AnyPending(nameof(ScreenController.NewInterstitial)));
        Assert.InRange(game.SecondsUntilScene(SceneNames.Player, pressed), 9.9, 10.1);
        Assert.Empty(Analytics.For(game.World).Sent);
    }

    [Fact]
    public void The_level_screen_registers_itself_for_the_reward_dispatch()
    {
        var game = OpenLevel(GameModes.Stunt);
        var first = game.World.ActiveScene.Get<Level>();
        Assert.Same(game.World.FindObjectOfType<Level>(), first);
        game.World.LoadScene(SceneNames.Level);
        game.Host.Step(2);
        // The registration belongs to the scene, so loading the screen again must yield the new
        // instance. A reward sent to the old one would redraw buttons that are no longer on
        // display.
        Assert.NotSame(first, game.World.ActiveScene.Get<Level>());
        first!.Init(); // a stale screen redraws nothing and does not fail
        Assert.Empty(game.Log.Errors);
    }
}
