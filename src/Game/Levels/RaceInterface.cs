using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// The race's own heads-up display and menus: the results board, its loading panel and fade, and
/// the restart, exit and next-level hooks the race scene's controls are bound to.
/// </summary>
public sealed class RaceInterface : ScreenController
{
    public bool FadeOnExit = true;
    public float FadeSpeed = 1f;
    public string MenuScene = SceneNames.Mode;

    /// <summary>Game seconds the loading panel shows before a restart or the way out.</summary>
    public const float LeaveSeconds = 10f;

    RaceSession? _session;

    /// <summary>The results board, loading panel and fade, as the builder handed them to the race.</summary>
    public RaceDisplay Display => _session?.Display ?? throw ScreenParts.NotHanded(this, "race display");

    protected override void OnCreated()
    {
        _session = RaceSession.Of(Scene);
        if (_session != null) _session.PlayerWon += ShowRaceResults;
    }

    protected override void OnDestroyed()
    {
        if (_session != null) _session.PlayerWon -= ShowRaceResults;
    }

    /// <summary>The race counts as paused while the game's time stands still.</summary>
    public bool IsPaused => Time.TimeScale == 0f;

    public void TogglePause() => Time.TimeScale = IsPaused ? 1f : 0f;

    public void ShowRaceResults()
    {
        Display.Results.SetActive(true);
        Fill();
    }

    protected override void OnFrame()
    {
        // Riders still out on the course fill their row as they come in; their lap and distance move on each second.
        if (_session is not { HasDisplay: true, Director: { } d } || !_session.Display.Results.ActiveSelf) return;
        if (d.FinishedCount != _filled || (d.FinishedCount < d.Riders.Count && Time.RealTime - _filledAt >= 1.0)) Fill();
    }

    int _filled = -1;
    double _filledAt;

    void Fill()
    {
        var d = _session?.Director;
        if (d == null) return;
        var board = Display;
        _filled = d.FinishedCount;
        _filledAt = Time.RealTime;
        var winner = d.InPlace(1);
        float lap = d.Line?.Length ?? 1f;
        var names = board.ResultNames;
        var times = board.ResultTimes;
        var gaps = board.ResultGaps;
        int rows = Math.Min(names.Length, times.Length);
        for (int i = 0; i < rows; i++)
        {
            var r = d.InPlace(i + 1);
            var gap = i < gaps.Length ? gaps[i] : null;
            names[i].Object.SetActive(r != null);
            times[i].Object.SetActive(r != null);
            gap?.Object.SetActive(r != null);
            if (r == null) continue;
            names[i].Text = (i + 1) + ".  " + r.RiderName;
            names[i].Colour = r.IsPlayer ? Content.Theme.Accent : Content.Theme.Text;
            times[i].Text = r.Finished ? TimeText(r.FinishTime) : "Lap " + Math.Min(r.LapsBegun(lap), d.Laps) + "/" + d.Laps;
            if (gap == null) continue;
            if (r.Finished) gap.Text = r == winner || winner is not { Finished: true } ? "" : GapText(r.FinishTime - winner.FinishTime);
            else gap.Text = winner == null ? "" : "+" + Math.Max(0, (int)(winner.Distance - r.Distance)) + " m";
        }
    }

    /// <summary>A gap to the winner: "+4.27" under a minute, "+1:02.35" past it.</summary>
    public static string GapText(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        if (seconds < 60f) return "+" + seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return "+" + TimeText(seconds);
    }

    public static string TimeText(float seconds)
    {
        int cs = (int)MathF.Round(seconds * 100f);
        return (cs / 6000) + ":" + (cs / 100 % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "." + (cs % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        StartRoutine(Leave(restartRace: true));
        RequestInterstitial();
    }

    public void Exit()
    {
        StartRoutine(Leave(restartRace: false));
        RequestInterstitial();
    }

    public void NextLevel() => World.LoadScene(Scene.BuildIndex);

    IEnumerator<Wait?> Leave(bool restartRace)
    {
        var display = Display;
        display.RaceLoading.SetActive(true);
        yield return Wait.Seconds(LeaveSeconds);
        if (IsPaused) TogglePause();
        string target = restartRace ? Scene.Name : MenuScene;
        if (FadeOnExit)
        {
            var fade = display.Fade;
            fade.Object.SetActive(true);
            float speed = 2f * FadeSpeed;
            for (float a = 0f; a < 1f; a += speed * Time.DeltaTime)
            {
                fade.Colour = new Colour(0f, 0f, 0f, a);
                yield return Wait.Frame;
            }
        }
        World.LoadScene(target);
    }
}
