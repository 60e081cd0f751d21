// The stunt and race levels' classes, by the names the levels were first described with.
//
// | Described as        | Our class        | Role                                                         |
// |---------------------|------------------|--------------------------------------------------------------|
// | `GameManager`       | GameManager      | the stunt and free-ride controller of a bike scene           |
// | `finishPoint`       | StuntFinish      | a stunt level's finish trigger: pays, advances, shows panels |
// | `triggerscript`     | CourseTrigger    | a course trigger: slow motion, orbit view, movers, dying     |
// | `waypoints`         | WaypointPath     | a closed path of points, its child objects in order          |
// | `Move_step_by_step` | StepMover        | a mover that rides a path point to point, waiting at each    |
// | `LevelsController`  | LevelsController | the race's finish line                                       |

using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// The controller of the bike scenes ("Stunt", "OpenWorld", "Village"): opens the stunt level that
/// "PlayLevel" names with its sky, dresses rider and bike in the chosen bike's materials, and runs
/// pause, restart, next, home, the camera switch and the small reposition. The finish and the course
/// triggers reach it through the scene, and its screen's parts through <see cref="Screen"/>.
/// </summary>
public sealed class GameManager : ScreenController
{
    public const string PauseEvent = "Wheel_mode_Pause_btn";
    public const string ResumeEvent = "Wheel_mode_resume_btn";
    public const string RestartEvent = "Wheel_mode_restart_btn";
    public const string NextEvent = "Wheel_mode_next_btn";
    public const string HomeEvent = "home_button_To_mode_Selection";

    /// <summary>Game seconds the loading panel shows before a reload or the way home.</summary>
    public const float ChangeSeconds = 4f;

    public SceneObject? MainPlayer;
    public SceneObject? Player;
    public List<SceneObject> Bike = new();
    public Material[] Playermat = Array.Empty<Material>();
    public Material[] Bikemat = Array.Empty<Material>();
    public bool IsWheelie;
    public List<SceneObject> Levels = new();
    public List<SkyMaterial> SkyMat = new();
    public int SelectedMode;
    public int CurrentLevel;

    readonly CoinReadout _coins = new();
    RideScreen? _screen;

    /// <summary>The screen's parts, as the scene's builder made them; checked as they are handed over.</summary>
    public RideScreen Screen
    {
        get => _screen ?? throw ScreenParts.NotHanded(this, "ride screen");
        set => _screen = ScreenParts.Checked(value);
    }

    /// <summary>The ride is over: a panel that ends it (fail, complete, all complete) is up.</summary>
    public bool RideOver =>
        _screen != null && (_screen.FailPanel.ActiveSelf || _screen.CompletePanel.ActiveSelf || _screen.FinalCompletePanel.ActiveSelf);

    protected override void OnCreated()
    {
        if (ScreenParts.Missing(this, _screen, "ride screen")) return;
        SelectedMode = Store.GetInt(Keys.Mode, 0);
        if (SelectedMode == GameModes.Stunt && Levels.Count > 0)
        {
            // After the last level's first completion "PlayLevel" names no level: ride the last one again,
            // and its finish then shows the all-complete panel.
            CurrentLevel = LevelToPlay(Store.GetInt(Keys.PlayLevel, 0), Levels.Count);
            foreach (var level in Levels) level.SetActive(false);
            Levels[CurrentLevel].SetActive(true);
            if (CurrentLevel < SkyMat.Count) ApplySky(Scene.Look, SkyMat[CurrentLevel]);
        }
        if (SelectedMode == GameModes.OpenWorld) IsWheelie = false;
        int bike = Store.GetInt(Keys.SelectedBike, 0);
        if (Player != null && bike >= 0 && bike < Playermat.Length) Dress(Player, Playermat[bike]);
        if (bike >= 0 && bike < Bikemat.Length)
            foreach (var part in Bike) Dress(part, Bikemat[bike]);
    }

    /// <summary>
    /// The level index a stored "PlayLevel" opens: itself when it names a level; past the last one
    /// (after the last level's first completion) the last level again.
    /// </summary>
    public static int LevelToPlay(int playLevel, int count) => count <= 0 ? 0 : Math.Clamp(playLevel, 0, count - 1);

    /// <summary>
    /// A sky material sets the gradient, the fog that melts into its horizon, and the light: under a
    /// dark horizon the sun gives way to a cool, dim moonlight.
    /// </summary>
    public static void ApplySky(SceneLook look, SkyMaterial sky)
    {
        look.Sky = sky;
        look.FogColour = sky.Horizon;
        var h = sky.Horizon;
        float day = Math.Clamp((0.3f * h.R + 0.59f * h.G + 0.11f * h.B - 0.15f) * 2.2f, 0f, 1f);
        look.SunColour = Colour.Lerp(new Colour(0.42f, 0.48f, 0.68f), DaySun, day);
        look.Ambient = Colour.Lerp(new Colour(0.16f, 0.18f, 0.28f), DayAmbient, day);
    }

    static readonly Colour DaySun = new SceneLook().SunColour, DayAmbient = new SceneLook().Ambient;

    static void Dress(SceneObject part, Material material)
    {
        var renderers = new List<MeshRenderer>();
        part.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Material = material;
    }

    protected override void OnFirstFrame()
    {
        RequestBanners();
        if (MainPlayer?.GetComponent<Motorbike>() is { } bike) bike.OnUnstuck += ShowStuckNotice;
    }

    protected override void OnFrame()
    {
        if (SelectedMode == GameModes.OpenWorld && IsWheelie) Screen.Wheelie.Pressed = 1f;
        ShowCoins();
    }

    public void ShowCoins() => _coins.Show(Screen.Coins, Store.GetInt(Keys.Coins, 0));

    // ---- buttons ----

    public void Pause()
    {
        Time.TimeScale = 0f;
        Screen.PausePanel.SetActive(true);
        Analytics.Send(World, PauseEvent);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        Screen.PausePanel.SetActive(false);
        Analytics.Send(World, ResumeEvent);
    }

    public void Restart() => Reload(RestartEvent);

    /// <summary>
    /// The complete panel's replay: the level just ridden, again. The finish has already stored the
    /// next level in "PlayLevel", so the plain reload of <see cref="Restart"/> would open that one;
    /// this names the ridden level first, as the level screen's button for it would.
    /// </summary>
    public void RideAgain()
    {
        if (SelectedMode == GameModes.Stunt) Store.SetInt(Keys.PlayLevel, CurrentLevel);
        Reload(RestartEvent);
    }

    /// <summary>The same reload as Restart: the level it opens is the one the finish stored.</summary>
    public void Next() => Reload(NextEvent);

    public void Mode()
    {
        StartRoutine(SceneFlow.TimedChange(World, Screen.Loading, ChangeSeconds, SceneFlow.Load(World, SceneNames.Mode), resetTimeScale: true));
        RequestInterstitial();
        Analytics.Send(World, HomeEvent);
    }

    void Reload(string analyticsEvent)
    {
        int index = Scene.BuildIndex;
        StartRoutine(SceneFlow.TimedChange(World, Screen.Loading, ChangeSeconds, () => World.LoadScene(index), resetTimeScale: true));
        RequestInterstitial();
        Analytics.Send(World, analyticsEvent);
    }

    /// <summary>Main and inside view swap; while the slow-motion orbit is the only view, nothing changes.</summary>
    public void ChangeCam()
    {
        var s = Screen;
        if (CameraRig.IsOn(s.MainCam)) { CameraRig.Set(s.InsideCam, true); CameraRig.Set(s.MainCam, false); }
        else if (CameraRig.IsOn(s.InsideCam)) { CameraRig.Set(s.MainCam, true); CameraRig.Set(s.InsideCam, false); }
    }

    /// <summary>Half the width of the stunt deck about its middle line (x = 0); 0 where the ground has no edge.</summary>
    public float DeckHalfWidth;

    /// <summary>Game seconds within which a second Unstick that did not free the bike takes it to its checkpoint.</summary>
    public const float UnstickAgain = 5f;

    /// <summary>A bike still within this of where the last Unstick put it has not been freed, metres.</summary>
    const float FreedDistance = 3f;

    double _unstuckAt = double.NegativeInfinity;
    Vector3 _unstuckTo;

    /// <summary>
    /// Unstick: a small hop up and aside that lands upright. It always frees the bike: a bike held
    /// still under throttle (pinned against something), or one that the last hop a moment ago did
    /// not get going, goes back to its checkpoint instead. On a stunt deck the hop goes to the side
    /// that keeps it over the deck.
    /// </summary>
    public void Rotate()
    {
        if (MainPlayer == null) return;
        var at = MainPlayer.Transform.Position;
        if (MainPlayer.GetComponent<Motorbike>() is not { } bike) { MainPlayer.Transform.Position = at + new Vector3(2f, 2f, 0f); return; }
        bool again = Time.Time - _unstuckAt < UnstickAgain && Vector3.Distance(at, _unstuckTo) < FreedDistance;
        if (bike.StalledFor > 0.5f || again)
        {
            bike.ResetToCheckpoint();
            ShowStuckNotice();
            _unstuckAt = double.NegativeInfinity;
            return;
        }
        float aside = DeckHalfWidth > 0f && MathF.Abs(at.X + 2f) > DeckHalfWidth - 1f ? -2f : 2f;
        var p = at + new Vector3(aside, 2f, 0f);
        bike.PlaceAt(p, CameraRig.Heading(MainPlayer.Transform.Rotation));
        _unstuckAt = Time.Time;
        _unstuckTo = p;
    }

    const float NoticeSeconds = 2.5f;
    Action? _hideNotice;

    /// <summary>Says for a moment that the bike was put back at its checkpoint.</summary>
    public void ShowStuckNotice()
    {
        var notice = Screen.StuckNotice;
        notice.SetActive(true);
        _hideNotice ??= () => notice.SetActive(false);
        CancelCall("HideStuckNotice");
        CallLater("HideStuckNotice", NoticeSeconds, _hideNotice);
    }
}

/// <summary>Switching the camera components of the controller's camera objects.</summary>
public static class CameraRig
{
    public static bool IsOn(SceneObject? camera) => camera?.GetComponent<Camera>() is { } c && c.Enabled;

    public static void Set(SceneObject? camera, bool on)
    {
        if (camera?.GetComponent<Camera>() is { } c) c.Enabled = on;
    }

    /// <summary>The yaw of a rotation alone: the way it faces across the ground.</summary>
    public static Quaternion Heading(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.Atan2(f.X, f.Z));
    }
}
