// The highway run's classes, by the names they were first described with.
//
// | Described as      | Our class       | Role                                              |
// |-------------------|-----------------|---------------------------------------------------|
// | `Manager`         | Manager         | the run manager: countdown, distance, game over   |
// | `poolObject`      | PoolEntry       | one template of the pool with its idle instances  |
// | `deleteParticles` | ParticleCleanup | removes a finished effect after its lifetime      |

using System.Globalization;
using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Highway;

/// <summary>
/// The highway run's screen controller: countdown, distance, the game-over screen with its coin
/// count-up, the options panel, the camera toggle, restart and leave. The world streams towards +x
/// past the player; lanes lie along z.
/// </summary>
public sealed class Manager : ScreenController
{
    public const string RestartEvent = "racing_mode_restart";
    public const string LeaveEvent = "racing_mode_homebtn_to_mode_selection";
    public const float CoinsPerKm = 200f;
    public const float KmPerSpeedSecond = 0.005f;

    /// <summary>The run's state shared with the vehicle and the road; run start resets it.</summary>
    public HighwayRun Run => _run ??= HighwayRun.Of(Scene);
    HighwayRun? _run;

    public Vector3 CameraPosition1;
    public Vector3 CameraPosition2 = new(8, 6, 0);
    public string LeftKey = "", RightKey = "", GameId = "";
    public bool DidShowAd;
    public float CarHighSpeed;
    public float Coins;
    public float ExtraCoins;
    public SceneObject? GameUi;
    public SceneObject? DistanceText;
    public SceneObject? GameOverPanel;
    public SceneObject? DistanceObject;
    public SceneObject? GameOverButtons;
    public SceneObject? CoinText;
    public SceneObject? BonusText;
    public SceneObject? CountDownText;
    public SceneObject? BestDistanceText;
    public SceneObject? OptionsPanel;
    public SceneObject? TiltIcon, TouchIcon;
    public SceneObject? AdOption;
    public UiImage? AdTimer;
    public UiDropdown? QualityDropdown;
    public SceneObject? ScreenTransition;
    public UiSlider? VolumeSlider;
    public float CameraStartTime;
    public float CameraJourneyLength;
    public bool GoToCameraPosition1, GoToCameraPosition2;
    public float CountDownSeconds;

    /// <summary>The wipe-all question; the wipe itself waits for its yes.</summary>
    public SceneObject? DeleteConfirm;

    /// <summary>
    /// "Run buttons": the pause (options) button, kept outside "Game UI" so that the run can be
    /// paused during the countdown too, when the display is still hidden.
    /// </summary>
    public SceneObject? RunButtons;

    static readonly Wait CountDownTime = Wait.Seconds(4);
    static readonly Wait BonusTime = Wait.Seconds(2);
    static readonly string[] CountTexts = { "0", "1", "2", "3", "4" };
    const string Go = "GO!";

    ScrollTexture? _road;
    Platform.Render.Camera? _camera;
    UiText? _distanceLabel, _coinLabel, _countLabel;
    UiGroup? _countGroup;
    readonly HundredthsText _distance = new(" KM");
    readonly CountText _coinCount = new();
    bool _bonusHiding;

    /// <summary>The road scroller this run reads its speed from.</summary>
    public ScrollTexture? Road => _road;

    HighwayHud? _hud;

    /// <summary>The run's screen parts, handed over by the scene's builder; checked as they are handed over.</summary>
    public HighwayHud? Hud
    {
        get => _hud;
        set => _hud = value == null ? null : Shell.ScreenParts.Checked(value);
    }

    protected override void OnCreated() => Run.Manager ??= this;

    protected override void OnFirstFrame()
    {
        RequestBanners();
        var hud = Hud;
        if (hud == null)
        {
            Log.Error("the highway run has no display parts; the run does not start");
            return;
        }

        QualityDropdown = hud.QualityDropdown;
        if (Store.GetInt(Keys.QualityLevelChanged, 0) == 1)
        {
            World.Graphics.QualityLevel = Store.GetInt(Keys.QualityLevel, 0);
            QualityDropdown?.SetValueSilently(Store.GetInt(Keys.QualityLevel, 0));
        }
        else QualityDropdown?.SetValueSilently(World.Graphics.QualityLevel);

        Run.Distance = 0;
        CountDownSeconds = 3.5f;
        Coins = 0;
        Run.CountingDown = true;
        Run.GameOver = false;

        _camera = hud.MainCamera;
        CameraPosition1 = _camera != null ? _camera.Transform.Position : Vector3.Zero;
        CameraJourneyLength = Vector3.Distance(CameraPosition1, CameraPosition2);

        Run.DamageWarning = hud.DamageWarning;
        Run.DamageWarning?.SetActive(false);

        float volume = Store.GetFloat(Keys.Volume, 0f);
        World.Audio.MasterVolume = volume;
        VolumeSlider?.SetValueSilently(volume);

        GameUi = hud.GameUI;
        Run.BoostVignette = hud.BoostVignette;
        Run.BoostFlash = hud.BoostFlash;
        DistanceText = hud.DistanceText;
        Run.BestDistanceLabel = hud.BestDistanceLabel;
        Run.BestDistanceLabel?.SetActive(false);
        GameOverPanel = hud.GameOverPanel;
        DistanceObject = hud.GameOverDistance;
        GameOverButtons = hud.GameOverButtons;
        CoinText = hud.CoinText;
        BonusText = hud.BonusText;
        AdOption = hud.AdOption;
        AdTimer = hud.AdTimer;
        AdTimer.FillAmount = 1;

        AdOption?.SetActive(false);
        GameOverPanel?.SetActive(false);
        GameUi?.SetActive(false);
        Run.BoostVignette?.SetActive(false);
        Run.BoostFlash?.SetActive(false);
        BonusText?.SetActive(false);

        OptionsPanel = hud.OptionsPanel;
        TiltIcon = hud.TiltIcon;
        TouchIcon = hud.TouchIcon;
        OptionsPanel?.SetActive(false);
        RunButtons = hud.RunButtons;
        RunButtons?.SetActive(true);

        CountDownText = hud.CountDownText;
        BestDistanceText = hud.BestDistanceText;
        ScreenTransition = hud.ScreenTransition;
        ScreenTransition?.SetActive(false);
        GameOverButtons?.SetActive(false);
        DeleteConfirm?.SetActive(false);

        SetText(BestDistanceText, "Target: " + (Store.GetFloat(Keys.BestDistance, 0f) + 0.01f).ToString("F2", CultureInfo.InvariantCulture) + " KM");

        _distanceLabel = DistanceText?.GetComponentInChildren<UiText>(true);
        _coinLabel = CoinText?.GetComponentInChildren<UiText>(true);
        _countLabel = CountDownText?.GetComponentInChildren<UiText>(true);
        _countGroup = CountDownText?.GetComponent<UiGroup>();
        _road = hud.Road;

        StartRoutine(CountDown());
    }

    static void SetText(SceneObject? o, string text)
    {
        var t = o?.GetComponentInChildren<UiText>(true);
        if (t != null && !ReferenceEquals(t.Text, text)) t.Text = text;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (!Run.GameOver)
        {
            float s = _road != null ? _road.ScrollSpeed : 0f;
            Run.Distance += s * KmPerSpeedSecond * dt;
            _distance.Show(_distanceLabel, Run.Distance);
        }

        bool options = OptionsPanel?.ActiveSelf ?? false;
        if (Run.GameOver && !options) GameOverStep(dt);
        if (options) SyncSharedChoices();

        CountDownStep(dt);

        if (!Run.GameOver && _camera != null)
        {
            float t = CameraJourneyLength > 0 ? Math.Clamp(((float)Time.Time - CameraStartTime) * 10f / CameraJourneyLength, 0f, 1f) : 1f;
            if (GoToCameraPosition2) _camera.Transform.Position = CameraPosition1 + (CameraPosition2 - CameraPosition1) * t;
            if (GoToCameraPosition1) _camera.Transform.Position = CameraPosition2 + (CameraPosition1 - CameraPosition2) * t;
        }
    }

    void GameOverStep(float dt)
    {
        if (GameUi != null && GameUi.ActiveSelf) GameUi.SetActive(false);
        if (RunButtons != null && RunButtons.ActiveSelf) RunButtons.SetActive(false);
        if (GameOverPanel != null && !GameOverPanel.ActiveSelf)
        {
            GameOverPanel.SetActive(true);
            SetText(DistanceObject, Run.Distance.ToString("F2", CultureInfo.InvariantCulture) + " KM");
        }
        float d = Run.Distance * CoinsPerKm;
        if (Coins < d) Coins += CoinsPerKm * dt;
        else if (Coins < d + ExtraCoins)
        {
            Coins += CoinsPerKm * dt;
            if (BonusText != null && !BonusText.ActiveSelf) BonusText.SetActive(true);
        }
        else
        {
            if (GameOverButtons != null && !GameOverButtons.ActiveSelf) GameOverButtons.SetActive(true);
            if (BonusText != null && BonusText.ActiveSelf && !_bonusHiding)
            {
                _bonusHiding = true;
                StartRoutine(HideBonusText());
            }
        }
        _coinCount.Show(_coinLabel, (int)Coins);
    }

    void CountDownStep(float dt)
    {
        if (CountDownText == null) return;
        if (Run.CountingDown)
        {
            CountDownSeconds -= dt;
            if (CountDownSeconds > 0.5f)
            {
                int n = (int)MathF.Round(CountDownSeconds, MidpointRounding.ToEven);
                SetLabel(_countLabel, n >= 0 && n < CountTexts.Length ? CountTexts[n] : Go);
            }
            else
            {
                SetLabel(_countLabel, Go);
                CountDownText.Transform.LocalPosition += new Vector3(0, 40 * dt, 0);
            }
        }
        else if (CountDownText.ActiveSelf)
        {
            if (_countGroup != null && _countGroup.Alpha > 0)
            {
                _countGroup.Alpha = MathF.Max(0, _countGroup.Alpha - 2 * dt);
                CountDownText.Transform.LocalPosition += new Vector3(0, 40 * dt, 0);
            }
            else CountDownText.SetActive(false);
        }
    }

    /// <summary>The settings screen, opened from the options panel, sets the same volume and quality: show what it set.</summary>
    void SyncSharedChoices()
    {
        if (VolumeSlider != null && VolumeSlider.Value != World.Audio.MasterVolume) VolumeSlider.SetValueSilently(World.Audio.MasterVolume);
        if (QualityDropdown != null && QualityDropdown.Value != World.Graphics.QualityLevel) QualityDropdown.SetValueSilently(World.Graphics.QualityLevel);
    }

    static void SetLabel(UiText? t, string s)
    {
        if (t != null && !ReferenceEquals(t.Text, s)) t.Text = s;
    }

    public IEnumerator<Wait?> CountDown()
    {
        yield return CountDownTime;
        Run.CountingDown = false;
        GameUi?.SetActive(true);
        var intro = _camera?.GetComponent<CameraIntro>();
        if (intro != null) intro.Enabled = false;
    }

    public IEnumerator<Wait?> HideBonusText()
    {
        yield return BonusTime;
        BonusText?.SetActive(false);
    }

    public IEnumerator<Wait?> OpenScene(string scene)
    {
        yield return Wait.Seconds(10);
        World.LoadScene(scene);
    }

    public void ChangeCameraPosition()
    {
        if (_camera != null && _camera.Transform.Position == CameraPosition1) { GoToCameraPosition2 = true; GoToCameraPosition1 = false; }
        else { GoToCameraPosition1 = true; GoToCameraPosition2 = false; }
        CameraStartTime = (float)Time.Time;
    }

    public void OpenOptionsPanel()
    {
        if (!Run.GameOver) Time.TimeScale = 0;
        GameUi?.SetActive(false);
        RunButtons?.SetActive(false);
        GameOverPanel?.SetActive(false);
        OptionsPanel?.SetActive(true);
        DeleteConfirm?.SetActive(false);
        MarkSteering(Store.GetInt(Keys.TouchControls, 0));
    }

    public void CloseOptionsPanel()
    {
        OptionsPanel?.SetActive(false);
        DeleteConfirm?.SetActive(false);
        if (!Run.GameOver)
        {
            // During the countdown the display stays hidden until the countdown ends, as before the pause.
            if (!Run.CountingDown) GameUi?.SetActive(true);
            RunButtons?.SetActive(true);
            Time.TimeScale = 1;
        }
    }

    void MarkSteering(int mode)
    {
        if (mode == 1) { TouchIcon?.SetActive(false); TiltIcon?.SetActive(true); }
        else if (mode == 0) { TiltIcon?.SetActive(false); TouchIcon?.SetActive(true); }
    }

    public void UseTouchControls()
    {
        TiltIcon?.SetActive(false);
        TouchIcon?.SetActive(true);
        Store.SetInt(Keys.TouchControls, 0);
    }

    public void UseTiltControls()
    {
        TouchIcon?.SetActive(false);
        TiltIcon?.SetActive(true);
        Store.SetInt(Keys.TouchControls, 1);
    }

    public void SetQuality(int qualityLevel) => SharedSettings.SetQuality(World, qualityLevel);

    public void SetVolume() => SharedSettings.SetMasterVolume(World, VolumeSlider != null ? VolumeSlider.Value : 0f);

    /// <summary>The wipe-all button: one click must not lose everything, so it only asks first.</summary>
    public void AskDeleteAllSettings() => DeleteConfirm?.SetActive(true);

    public void CancelDeleteAllSettings() => DeleteConfirm?.SetActive(false);

    /// <summary>Erases every key of every mode, then keeps the volume the slider shows.</summary>
    public void DeleteAllSettings()
    {
        Store.DeleteAll();
        Store.SetFloat(Keys.Volume, VolumeSlider != null ? VolumeSlider.Value : 0f);
        DeleteConfirm?.SetActive(false);
    }

    public void Restart() => Leave(World.ActiveScene.Name, RestartEvent);

    public void Garage() => Leave(SceneNames.Mode, LeaveEvent);

    void Leave(string scene, string analyticsEvent)
    {
        Time.TimeScale = 1;
        ScreenTransition?.SetActive(true);
        ScreenTransition?.GetComponent<LoadingPanel>()?.Begin(10f);
        StartRoutine(OpenScene(scene));
        RequestInterstitial();
        Analytics.Send(World, analyticsEvent);
    }
}

/// <summary>
/// A number with two decimals and a suffix ("12.34 KM"), written into a buffer of its own only when
/// the shown hundredths change; the display draws the characters, so no string is made per change.
/// </summary>
public sealed class HundredthsText
{
    readonly string _suffix;
    readonly char[] _buffer;
    long _shown = long.MinValue;
    int _length;
    string? _text;

    public HundredthsText(string suffix)
    {
        _suffix = suffix;
        // Room for any float with two decimals (3.4e38 has 39 digits) and the suffix.
        _buffer = new char[48 + suffix.Length];
    }

    ReadOnlySpan<char> CharsFor(float value)
    {
        long h = (long)MathF.Floor(value * 100f + 0.5f);
        if (h != _shown)
        {
            _shown = h;
            _text = null;
            if (!value.TryFormat(_buffer, out int n, "F2", CultureInfo.InvariantCulture)) n = 0;
            _suffix.AsSpan().CopyTo(_buffer.AsSpan(n));
            _length = n + _suffix.Length;
        }
        return _buffer.AsSpan(0, _length);
    }

    /// <summary>The text as a string, made once per shown value.</summary>
    public string TextFor(float value)
    {
        var chars = CharsFor(value);
        return _text ??= new string(chars);
    }

    public void Show(UiText? target, float value)
    {
        if (target != null) target.SetChars(CharsFor(value));
    }
}

/// <summary>A whole number, with an optional sign in front, shown from a buffer: a count that changes every frame makes no strings.</summary>
public sealed class CountText
{
    readonly char[] _buffer = new char[16];
    readonly string _prefix;

    public CountText(string prefix = "") { _prefix = prefix; }

    public void Show(UiText? target, int value)
    {
        if (target == null) return;
        _prefix.AsSpan().CopyTo(_buffer);
        value.TryFormat(_buffer.AsSpan(_prefix.Length), out int n, default, CultureInfo.InvariantCulture);
        target.SetChars(_buffer.AsSpan(0, _prefix.Length + n));
    }
}

/// <summary>
/// The camera's intro: it stays where it stands and pans from the vehicle rolling in to the road
/// ahead, until the countdown switches it off.
/// </summary>
public sealed class CameraIntro : Component
{
    public Vector3 LookFrom;
    public Vector3 LookTo;
    public float Seconds = 3.5f;
    double _start;

    protected override void OnFirstFrame() => _start = Time.Time;

    protected override void OnFrame()
    {
        float t = Seconds > 0 ? Math.Clamp((float)(Time.Time - _start) / Seconds, 0, 1) : 1;
        float e = t * t * (3 - 2 * t);
        Transform.Rotation = Content.Models.LookRotation(Vector3.Lerp(LookFrom, LookTo, e) - Transform.Position);
    }
}
