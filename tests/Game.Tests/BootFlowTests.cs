/*
 * Tests the way from launch to the menu: the splash, the cut scene on a first launch, and the
 * ten-second waits between scenes. Most tests boot a TestGame, advance its clock, and then look at
 * the current scene, the list of loads, the store or the ad calls. The store carries state between
 * launches: SkipCut decides whether the splash leads to the cut scene or to the menu. Tests about
 * the cut scene therefore begin with a fresh store and first run through the splash.
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class BootFlowTests
{
    [Fact]
    public void First_launch_plays_the_cut_scene_after_exactly_ten_seconds_and_later_launches_go_to_the_menu()
    {
        var store = new MemoryStore();
        var game = new TestGame(store).Boot();
        Assert.Equal(SceneNames.Splash, game.Scene);
        // 9.98 and then 10.03 seconds in total enclose the ten-second mark tightly, and SkipCut
        // must still be 0 before it.
        game.Run(9.98);
        Assert.Equal(SceneNames.Splash, game.Scene);
        Assert.Equal(0, store.GetInt(Keys.SkipCut));
        game.Run(0.05);
        Assert.Equal(SceneNames.CutScene, game.Scene);
        Assert.Equal(1, store.GetInt(Keys.SkipCut)); // written before the cut scene plays

        // A second game on the same store plays the part of a later launch; a new store would show
        // the cut scene again.
        var next = new TestGame(store).Boot();
        next.Run(10.05);
        Assert.Equal(SceneNames.Menu, next.Scene);
        Assert.Equal(new[] { SceneNames.Splash, SceneNames.Menu }, next.Loads);
    }

    [Fact]
    public void The_status_line_follows_its_fixed_clock_and_ends_green()
    {
        var game = new TestGame().Boot();
        var text = game.World.Find("LoadingText")!.GetComponent<UiText>()!;
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // Samples at 0.1, 1.6, 3.1, 4.6, 6.1 and 7.6 seconds. The closing check falls at 9.1,
            // still before the splash ends at ten.
            game.Run(i == 0 ? 0.1 : 1.5);
            seen.Add(text.Text);
        }
        // Compares the whole sequence, so a text added, dropped or moved in StatusTexts has to
        // match this sampling.
        Assert.Equal(Splash.StatusTexts, seen);
        Assert.NotEqual(Splash.CompleteColour, text.Colour);
        game.Run(1.5);
        Assert.Equal("Processing Complete.....", text.Text);
        Assert.Equal(Splash.CompleteColour, text.Colour);
    }

    [Fact]
    public void The_app_open_ad_is_asked_for_after_seven_seconds()
    {
        var game = new TestGame().Boot();
        // Added after Boot, and must be the service the splash asks when its seven seconds are up.
        var ads = game.World.PersistentScene.CreateObject("FakeAds").AddComponent<CountingAds>();
        game.Run(6.9);
        Assert.Equal(0, ads.AppOpenAsked);
        game.Run(0.2);
        Assert.Equal(1, ads.AppOpenAsked);
    }

    /// <summary>
    /// Counts the requests and shows nothing, so no ad can interfere with the splash.
    /// </summary>
    sealed class CountingAds : AdService
    {
        public int AppOpenAsked;
        public override void ShowAppOpenAd() => AppOpenAsked++;
    }

    [Fact]
    public void Skipping_without_a_ready_video_reaches_the_menu_ten_seconds_later_once_even_when_pressed_twice()
    {
        var game = new TestGame().Boot();
        // The splash takes ten seconds; the limit of 11 leaves one to spare.
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 11));
        // A non-zero code, so that a reset to zero would be noticed at the end.
        game.Store.SetInt(Keys.Reward, 9);
        game.Click("SkipButton");
        double clickedAt = game.World.Time.Time;
        Assert.NotNull(game.World.Find("Loading"));
        game.Run(2);
        Assert.Equal("covered by Loading", game.World.Ui.WhyNotClickable(game.World.Find("SkipButton")!));
        // The Loading panel covers the button by now, so the second request has to go straight to
        // the method. Its own wait would end about 12 seconds after the click, while the range
        // below demands the first one's ten.
        game.World.FindObjectOfType<Skip>()!.SkipScene(); // a second request starts a second wait
        Assert.True(game.RunUntilScene(SceneNames.Menu, 11));
        Assert.InRange(game.World.Time.Time - clickedAt, 9.95, 10.1);
        Assert.Equal(1, game.Loads.Count(l => l == SceneNames.Menu));
        Assert.Equal(9, game.Store.GetInt(Keys.Reward)); // no video: the code is left alone
    }

    [Fact]
    public void Skipping_with_a_ready_video_offers_it_with_reward_code_zero()
    {
        var game = new TestGame().Boot();
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 11));
        var ads = game.UseRecordingAds(a => a.RewardedReady = true);
        // Starts from 4 so that the change to RewardCodes.None can be seen; without a ready video
        // the stored code stays as it was.
        game.Store.SetInt(Keys.Reward, 4);
        game.World.FindObjectOfType<Skip>()!.SkipScene();
        Assert.Equal(1, ads.Count(nameof(AdService.ShowRewardedVideoBtnEvent)));
        Assert.Equal(RewardCodes.None, game.Store.GetInt(Keys.Reward));
        Assert.True(game.RunUntilScene(SceneNames.Menu, 11));
    }

    [Fact]
    public void The_end_of_the_cut_scene_shows_the_loading_panel_and_opens_the_menu_ten_seconds_later()
    {
        var game = new TestGame().Boot();
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 11));
        // End exists but is switched off at this point, as the next line checks; it is the object
        // whose activation starts the wait for the menu.
        var end = game.World.FindAny("End")!;
        Assert.False(end.ActiveSelf);
        // The ride switches End on when it is over.
        Assert.True(game.Host.RunUntil(() => end.ActiveSelf, 60 * 15));
        double endedAt = game.World.Time.Time;
        var panel = game.World.Find("Loading");
        Assert.NotNull(panel);
        game.Run(5);
        // Five of the ten seconds have passed, so the progress should be about one half.
        Assert.InRange(panel!.GetComponent<LoadingPanel>()!.Progress, 0.45f, 0.55f);
        Assert.True(game.RunUntilScene(SceneNames.Menu, 6));
        Assert.InRange(game.World.Time.Time - endedAt, 9.95, 10.1);
    }

    [Fact]
    public void Banners_are_asked_for_on_the_first_frame_and_retried_after_four_seconds_only_when_the_service_exists()
    {
        var game = new TestGame().Boot();
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 11));
        game.Host.Step();
        var skip = game.World.FindObjectOfType<Skip>()!;
        Assert.True(skip.IsCallPending(nameof(ScreenController.NewBanner)));
        Assert.True(skip.IsCallPending(nameof(ScreenController.NewBannerTwo)));
        game.Run(4.05);
        Assert.False(skip.IsCallPending(nameof(ScreenController.NewBanner)));

        var bare = new TestGame().Boot();
        Assert.True(bare.RunUntilScene(SceneNames.CutScene, 11));
        // Takes the service away after the first scene has set it up, then loads the cut scene
        // again so that its screen starts without one.
        AdService.Install(bare.World, null);
        bare.World.LoadScene(SceneNames.CutScene);
        bare.Host.Step(2);
        // Asks the whole world and not one component, so no object may have a retry waiting.
        Assert.False(bare.World.Calls.AnyPending(nameof(ScreenController.NewBanner)));
        Assert.False(bare.World.Calls.AnyPending(nameof(ScreenController.NewBannerTwo)));
        bare.Click("SkipButton"); // and the flow still works without any ad service
        Assert.True(bare.RunUntilScene(SceneNames.Menu, 11));
    }

    [Fact]
    public void The_ad_service_lives_in_the_first_scene_and_survives_every_load()
    {
        var game = new TestGame().Boot();
        var service = AdService.Of(game.World);
        Assert.NotNull(service);
        Assert.True(game.RunUntilScene(SceneNames.CutScene, 11));
        // Must be the same instance: a service created anew by the next scene would fail here.
        Assert.Same(service, AdService.Of(game.World));
        Assert.False(service!.IsDestroyed);
        Assert.True(service.Object.IsPersistent);
    }

    /// <summary>
    /// Runs a timed change with no scene name and a callback that sets Loaded, so the end of the
    /// wait can be seen without a scene load.
    /// </summary>
    sealed class Pauser : Component
    {
        public bool Loaded;
        public void Go() => StartRoutine(SceneFlow.TimedChange(World, null, 4f, () => Loaded = true, resetTimeScale: true));
    }

    [Fact]
    public void A_timed_change_out_of_a_paused_game_resets_the_time_scale_so_its_wait_runs()
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null } });
        world.Scenes.Register("A", s => s.CreateObject("p").AddComponent<Pauser>());
        var host = new HeadlessHost(world).Boot();
        world.Time.TimeScale = 0f;
        var p = world.FindObjectOfType<Pauser>()!;
        p.Go();
        // The reset must happen within Go itself, before the host steps. At a time scale of 0 the
        // four-second wait would never run out.
        Assert.Equal(1f, world.Time.TimeScale);
        // 3.9 and then 4.05 seconds enclose the end of the four-second wait.
        host.RunSeconds(3.9);
        Assert.False(p.Loaded);
        host.RunSeconds(0.15);
        Assert.True(p.Loaded);
    }

    [Fact]
    public void The_shipped_tour_runs_to_its_end()
    {
        var game = new TestGame(simulatedAds: true);
        var output = new StringWriter();
        int code = game.Host.RunScript(ScriptRunner.FromFile(Path.Combine(AppContext.BaseDirectory, "data", "tour.txt")), output);
        // The script's output serves as the failure message, so a failing tour shows what it
        // printed.
        Assert.True(code == 0, output.ToString());
        Assert.Contains(SceneNames.Menu, game.Loads);
    }
}
