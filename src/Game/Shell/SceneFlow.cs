using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The timed scene change every screen uses: optionally reset the time scale, show the loading
/// panel, wait game seconds, load the target. A pending change ends only by its load.
/// </summary>
public static class SceneFlow
{
    public static IEnumerator<Wait?> TimedChange(World world, SceneObject? panel, float seconds, Action load, bool resetTimeScale = false)
    {
        if (resetTimeScale) world.Time.TimeScale = 1f;
        if (panel != null)
        {
            panel.SetActive(true);
            panel.GetComponent<LoadingPanel>()?.Begin(seconds);
        }
        if (seconds > 0) yield return Wait.Seconds(seconds);
        load();
    }

    /// <summary>Loads by name, or nothing for a null target (an index outside the table).</summary>
    public static Action Load(World world, string? scene) => () => { if (scene != null) world.LoadScene(scene); };

    /// <summary>Loads the scene at <paramref name="index"/> of a controller's table; an index outside it (or a null entry) loads nothing.</summary>
    public static Action Load(World world, IReadOnlyList<string?> table, int index) =>
        Load(world, index >= 0 && index < table.Count ? table[index] : null);
}

/// <summary>A loading panel whose bar fills over the wait of the scene change that showed it.</summary>
public sealed class LoadingPanel : Component
{
    public UiImage? Bar;
    public UiText? Percent;
    double _start;
    float _duration;
    int _shownPercent = -1;

    public float Progress { get; private set; }

    public void Begin(float seconds)
    {
        _start = Time.Time;
        _duration = seconds;
        Progress = 0;
        UpdateBar();
    }

    protected override void OnFrame() => UpdateBar();

    void UpdateBar()
    {
        Progress = _duration <= 0 ? 1f : (float)Math.Clamp((Time.Time - _start) / _duration, 0, 1);
        if (Bar != null) Bar.FillAmount = Progress;
        int pct = (int)(Progress * 100);
        if (Percent != null && pct != _shownPercent) { _shownPercent = pct; Percent.Text = PercentTexts[pct]; }
    }

    // Built once so the bar never allocates while it fills.
    static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
}
