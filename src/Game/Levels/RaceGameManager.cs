using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// The controller of the race scene: opens the race level that "levels" names (the scene builds
/// that track alone, so there is nothing else to switch off), and runs pause,
/// resume, restart, home and next level, and the complete and final panels.
/// </summary>
public sealed class RaceGameManager : ScreenController
{
    public const string PauseEvent = "Pause_btn_Career_mode";
    public const string ResumeEvent = "resume_button_Career_Mode";
    public const string RestartEvent = "restart_button_Career_Mode";
    public const string HomeEvent = "Home_button_Career_Mode";
    public const string NextEvent = "Next_button_Career_Mode";

    /// <summary>Game seconds of the loading panel on the way home.</summary>
    public const float HomeSeconds = 8f;

    /// <summary>The last race level: winning it shows the final panel.</summary>
    public const int LastLevel = 19;

    /// <summary>How many race levels there are (only the raced one is built).</summary>
    public int TrackCount = 20;
    public List<SceneObject> Players = new();
    public int CurrentLevel;
    public int CurrentPlayer;

    readonly CoinReadout _coins = new();
    RaceDisplay? _display;

    /// <summary>The race's track, display and panels, from the race its scene's builder made.</summary>
    public RaceDisplay Display => _display ??= RaceSession.Of(Scene)?.Display ?? throw ScreenParts.NotHanded(this, "race display");

    /// <summary>The race level a stored "levels" opens: past the last race (a raise after the final one) the last race again.</summary>
    public static int LevelToRace(int stored, int count) => count <= 0 ? 0 : Math.Clamp(stored, 0, count - 1);

    protected override void OnCreated() => ScreenParts.Missing(this, RaceSession.Of(Scene) is { HasDisplay: true } s ? s.Display : null, "race display");

    protected override void OnFirstFrame()
    {
        RequestBanners();
        CurrentLevel = LevelToRace(Store.GetInt(Keys.Levels, 0), TrackCount);
        Display.Track.SetActive(true);
        Display.Emoji.SetActive(false);
        foreach (var p in Players) p.SetActive(false);
        if (CurrentPlayer >= 0 && CurrentPlayer < Players.Count) Players[CurrentPlayer].SetActive(true);
    }

    protected override void OnFrame() => _coins.Show(Display.Coins, Store.GetInt(Keys.Coins, 0));

    public void Levelcomplete()
    {
        var d = Display;
        if (Store.GetInt(Keys.Levels, 0) == LastLevel) d.FinalCompletePanel.SetActive(true);
        else
        {
            d.Sound.SetActive(false);
            d.WinSound.SetActive(true);
            d.CompletePanel.SetActive(true);
        }
        Log.Info("level Complete");
        Log.Info("player Pref added  " + Store.GetInt(Keys.Levels, 0));
    }

    /// <summary>A voice prompt on the track was reached; it says nothing more.</summary>
    public void Voice() { }

    public void PausePanel()
    {
        var d = Display;
        d.UiSound.SetActive(true);
        d.Sound.SetActive(false);
        Time.TimeScale = 0f;
        d.PausePanel.SetActive(true);
        Analytics.Send(World, PauseEvent);
    }

    public void ResumeButton()
    {
        Time.TimeScale = 1f;
        Display.PausePanel.SetActive(false);
        RequestInterstitial();
        Analytics.Send(World, ResumeEvent);
    }

    public void RestartButton()
    {
        Time.TimeScale = 1f;
        RequestInterstitial();
        Analytics.Send(World, RestartEvent);
    }

    public void Home()
    {
        var d = Display;
        d.WinSound.SetActive(false);
        d.UiSound.SetActive(true);
        Time.TimeScale = 1f;
        StartRoutine(SceneFlow.TimedChange(World, d.HomeLoading, HomeSeconds, SceneFlow.Load(World, SceneNames.Mode)));
        RequestInterstitial();
        Analytics.Send(World, HomeEvent);
    }

    public void NextLevel()
    {
        Store.SetInt(Keys.Levels, Store.GetInt(Keys.Levels, 0) + 1);
        World.LoadScene(Scene.BuildIndex);
        RequestInterstitial();
        Analytics.Send(World, NextEvent);
    }

    public void FinalComplete() => Display.FinalCompletePanel.SetActive(true);

    public void LevelFail()
    {
        if (GetComponent<Body>() is { } body) body.IsKinematic = true;
        Display.FailPanel.SetActive(false);
    }

    /// <summary>Shows the emoji for a moment; nothing in the race starts it.</summary>
    public IEnumerator<Wait?> VoiceShow()
    {
        Display.Emoji.SetActive(true);
        yield return Wait.Seconds(2.2);
        Display.Emoji.SetActive(false);
    }
}
