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

    public SceneObject? pause;
    public SceneObject? emoji;
    /// <summary>The one race track the scene built, for the race level "levels" names, switched on at the start.</summary>
    public SceneObject? Track;
    /// <summary>How many race levels there are (only the raced one is built).</summary>
    public int TrackCount = 20;
    public List<SceneObject> players = new();
    public int CurrentLevel;
    public int currentPlayer;
    public SceneObject? FinalCompletePanel;
    public SceneObject? LevelCompletePanel;
    public SceneObject? levelFail;
    public SceneObject? pausePanel;
    public SceneObject? loading;
    public SceneObject? cutscene;
    public SceneObject? PauseBtn;
    public SceneObject? sound;
    public SceneObject? Winsound;
    public SceneObject? MobilePanel;
    public SceneObject? Standingpanel;
    public SceneObject? Uisound;
    public SceneObject? SavePlayer;
    public UiText? Coins;

    readonly CoinReadout _coins = new();

    /// <summary>The race level a stored "levels" opens: past the last race (a raise after the final one) the last race again.</summary>
    public static int LevelToRace(int stored, int count) => count <= 0 ? 0 : Math.Clamp(stored, 0, count - 1);

    protected override void OnFirstFrame()
    {
        RequestBanners();
        CurrentLevel = LevelToRace(Store.GetInt(Keys.Levels, 0), TrackCount);
        Track?.SetActive(true);
        emoji?.SetActive(false);
        foreach (var p in players) p.SetActive(false);
        if (currentPlayer >= 0 && currentPlayer < players.Count) players[currentPlayer].SetActive(true);
    }

    protected override void OnFrame() => _coins.Show(Coins, Store.GetInt(Keys.Coins, 0));

    public void Levelcomplete()
    {
        if (Store.GetInt(Keys.Levels, 0) == LastLevel) FinalCompletePanel?.SetActive(true);
        else
        {
            sound?.SetActive(false);
            Winsound?.SetActive(true);
            LevelCompletePanel?.SetActive(true);
        }
        Log.Info("level Complete");
        Log.Info("player Pref added  " + Store.GetInt(Keys.Levels, 0));
    }

    /// <summary>A voice prompt on the track was reached; it says nothing more.</summary>
    public void voice() { }

    public void PausePanel()
    {
        Uisound?.SetActive(true);
        sound?.SetActive(false);
        Time.TimeScale = 0f;
        pause?.SetActive(true);
        Analytics.Send(World, PauseEvent);
    }

    public void resumeBtn()
    {
        Time.TimeScale = 1f;
        pausePanel?.SetActive(false);
        RequestInterstitial();
        Analytics.Send(World, ResumeEvent);
    }

    public void restartBtn()
    {
        Time.TimeScale = 1f;
        RequestInterstitial();
        Analytics.Send(World, RestartEvent);
    }

    public void home()
    {
        Winsound?.SetActive(false);
        Uisound?.SetActive(true);
        Time.TimeScale = 1f;
        StartRoutine(SceneFlow.TimedChange(World, loading, HomeSeconds, SceneFlow.Load(World, SceneNames.Mode)));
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

    public void FinalComplete() => FinalCompletePanel?.SetActive(true);

    public void LevelFail()
    {
        if (GetComponent<Body>() is { } body) body.IsKinematic = true;
        levelFail?.SetActive(false);
    }

    /// <summary>Shows the emoji for a moment; nothing in the race starts it.</summary>
    public IEnumerator<Wait?> VoiceShow()
    {
        emoji?.SetActive(true);
        yield return Wait.Seconds(2.2);
        emoji?.SetActive(false);
    }
}
