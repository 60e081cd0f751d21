using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Tests;

/// <summary>
/// An ad service whose readiness the test sets and which remembers what it was asked. When a
/// rewarded video is shown and <see cref="Earn"/> is set, the service's own reward dispatch grants
/// the stored reward code at once.
/// </summary>
sealed class RecordingAds : AdService
{
    public bool RewardedReady, InterstitialReady, BannerReady, BannerTwoReady;
    public bool Earn = true;
    public readonly List<string> Calls = new();

    public int Count(string call) => Calls.Count(c => c == call);

    public override bool IsRewardedAdReady() => RewardedReady;
    public override bool IsInterstitialAdReady() => InterstitialReady;
    public override bool IsSmallBannerReady() => BannerReady;
    public override bool IsSmallBannerTwoReady() => BannerTwoReady;
    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public override void LoadSmallBanner() => Calls.Add(nameof(LoadSmallBanner));
    public override void LoadSmallBannerTwo() => Calls.Add(nameof(LoadSmallBannerTwo));
    public override void ShowSmallBanner() => Calls.Add(nameof(ShowSmallBanner));
    public override void ShowSmallBannerTwo() => Calls.Add(nameof(ShowSmallBannerTwo));

    public override void ShowRewardedVideoBtnEvent()
    {
        Calls.Add(nameof(ShowRewardedVideoBtnEvent));
        if (Earn) EventGiveReward();
    }
}

static class ScreenTestKit
{
    /// <summary>Boots the game and opens a screen directly, as if the player had come to it.</summary>
    public static TestGame Open(string scene, Action<TestGame>? beforeLoad = null, bool offline = false)
    {
        var game = new TestGame(offline: offline).Boot();
        game.SettleRemoteConfig();
        beforeLoad?.Invoke(game);
        game.World.LoadScene(scene);
        game.Host.Step(2);
        if (game.Scene != scene) throw new InvalidOperationException("could not open " + scene);
        return game;
    }

    /// <summary>
    /// Waits (in real time, stepping frames) until the first scene's remote-configuration fetch has
    /// been applied or given up, so that it cannot overwrite values a test sets afterwards.
    /// </summary>
    public static void SettleRemoteConfig(this TestGame game)
    {
        var task = game.World.Get<Services.RemoteConfigScript>()?.FetchTask;
        if (task == null) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A frame only when the fetch has posted its next step: on a busy machine (tests run side by
        // side) the fetch may take a while, and the run should not have moved on meanwhile.
        while (!task.IsCompleted && clock.Elapsed.TotalSeconds < 10)
        {
            if (game.World.GameThread.Pending > 0) game.Host.Step();
            else Thread.Sleep(1);
        }
        if (!task.IsCompleted) throw new Xunit.Sdk.XunitException("the remote configuration fetch did not come back");
        game.Host.Step(2);
    }

    /// <summary>Replaces the inert ad service with a recording one.</summary>
    public static RecordingAds UseRecordingAds(this TestGame game, Action<RecordingAds>? init = null) =>
        game.World.PersistentScene.CreateObject("RecordingAds").AddComponent(init);

    public static SceneObject Obj(this TestGame game, string name) =>
        game.World.FindAny(name) ?? throw new Xunit.Sdk.XunitException("no object named " + name);

    public static bool Active(this TestGame game, string name) => game.Obj(name).ActiveInHierarchy;

    public static string Text(this TestGame game, string name) =>
        game.Obj(name).GetComponentInChildren<UiText>(includeInactive: true)?.Text ?? throw new Xunit.Sdk.XunitException(name + " has no text");

    /// <summary>Presses and releases a key over two frames, as a player's key press.</summary>
    public static void Press(this TestGame game, Key key)
    {
        game.World.Input.SetKey(key, true);
        game.Host.Step();
        game.World.Input.SetKey(key, false);
        game.Host.Step();
    }

    /// <summary>Runs until the scene is active and returns the game seconds it took from <paramref name="since"/>.</summary>
    public static double SecondsUntilScene(this TestGame game, string scene, double since, double maxSeconds = 12)
    {
        if (!game.RunUntilScene(scene, maxSeconds)) throw new Xunit.Sdk.XunitException("did not reach " + scene + "; now in " + game.Scene);
        return game.World.Time.Time - since;
    }
}
