// The vehicles' classes, by the names they were first described with.
//
// | Described as  | Our class     | Role                                                   |
// |---------------|---------------|--------------------------------------------------------|
// | `garage`      | GarageScreen  | the car garage: choose, buy and ride a car             |
// | `rotateCar`   | CarTurntable  | the garage's turntable: drag it, or it turns by itself |

using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Audio;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

// The screen controller keeps the name that scene content binds to.

namespace Dustline.Game.Vehicles;

/// <summary>One vehicle of the garage's list.</summary>
public sealed class Car
{
    public Template? CarTemplate;
    /// <summary>Display name; also the store key of the car's ownership flag.</summary>
    public string CarName = "";
    public int CarPrice;
}

/// <summary>
/// The car garage: browse the vehicles on a turntable, buy them with the highway's "coins",
/// choose one, and pick a run scene to ride it in.
/// </summary>
public sealed class GarageScreen : ScreenController
{
    public const string Unlocked = " unlocked!";

    public UiSlider? SpeedSlider;
    public List<Car> Cars = new();
    public SceneObject? StartPanel;
    public SceneObject? StartPanelContent;
    public ScreenWipe? ScreenTransition;
    public SceneObject? CurrentCar;
    public SceneObject? LeftButton, RightButton;
    public SceneObject? CarName;
    public SceneObject? CarLock;
    public SceneObject? CarPrice;
    public SceneObject? CoinsLabel;
    public SceneObject? LocationPanel;
    public SceneObject? BuyWarning;
    public SceneObject? NewCarLabel;
    public AudioSource? ButtonAudio, ButtonAudioShort;
    public Vector3 NewCarLabelStartPosition;
    public bool Fading;
    public bool NewCarFade;

    static readonly Wait NoticeTime = Wait.Seconds(1);
    static readonly Wait LoadTime = Wait.Seconds(1);

    GarageParts? _parts;

    /// <summary>The screen's parts, handed over by the scene's builder; checked as they are handed over.</summary>
    public GarageParts? Parts
    {
        get => _parts;
        set => _parts = value == null ? null : ScreenParts.Checked(value);
    }

    static void SetText(SceneObject? o, string text)
    {
        var t = o?.GetComponentInChildren<UiText>(true);
        if (t != null) t.Text = text;
    }

    int Selected => Store.GetInt(Keys.SelectedCar, 0);

    Car SelectedCar => Cars[Math.Clamp(Selected, 0, Cars.Count - 1)];

    protected override void OnFirstFrame()
    {
        RequestBanners();
        if (Cars.Count == 0) return;
        var parts = Parts;
        if (parts == null)
        {
            Log.Error("the garage has no screen parts; it stays closed");
            return;
        }
        Store.SetInt(Cars[0].CarName, 1);
        CarLock = parts.CarLock;
        CarPrice = parts.CarPrice;
        SetText(CarPrice, Price(SelectedCar.CarPrice));
        StartPanel = parts.StartPanel;
        StartPanelContent = parts.StartPanelContent;
        StartPanel?.SetActive(true);
        StartPanelContent?.SetActive(true);
        LocationPanel = parts.LocationPanel;
        BuyWarning = parts.BuyWarning;
        LocationPanel?.SetActive(false);
        BuyWarning?.SetActive(false);
        CoinsLabel = parts.CoinsLabel;
        ShowCoins();
        ScreenTransition = parts.ScreenTransition;
        LeftButton = parts.LeftButton;
        RightButton = parts.RightButton;
        NewCarLabel = parts.NewCarLabel;
        CarName = parts.CarName;
        if (NewCarLabel != null) NewCarLabelStartPosition = NewCarLabel.Transform.LocalPosition;
        NewCarLabel?.SetActive(false);
        CheckCarSettings();
        var sources = new List<AudioSource>();
        foreach (var c in Object.Components) if (c is AudioSource a) sources.Add(a);
        ButtonAudio = sources.Count > 0 ? sources[0] : null;
        ButtonAudioShort = sources.Count > 1 ? sources[1] : null;
        CheckButtons();
    }

    static string Price(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void ShowCoins() => SetText(CoinsLabel, Store.GetInt(Keys.HighwayCoins, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void CheckCarSettings()
    {
        if (Cars.Count == 0) return;
        var c = SelectedCar;
        var platform = Parts?.Platform;
        if (c.CarTemplate != null)
        {
            CurrentCar = World.Instantiate(c.CarTemplate, Vector3.Zero, Transform.Rotation, platform?.Transform);
            CurrentCar.Transform.LocalPosition = Vector3.Zero;
            var controls = CurrentCar.GetComponent<CarControls>();
            if (controls != null)
            {
                controls.MagnetObject?.SetActive(false);
                controls.Enabled = false;
            }
            foreach (var comp in CurrentCar.Components)
                if (comp is AudioSource engine) { engine.Stop(); break; }
        }
        SetText(CarName, c.CarName);
        var template = c.CarTemplate != null ? TopSpeedOf(c) : 0;
        if (SpeedSlider != null) SpeedSlider.Value = template;
        if (Store.GetInt(c.CarName, 0) != 0) CarLock?.SetActive(false);
        else
        {
            CarLock?.SetActive(true);
            SetText(CarPrice, Price(c.CarPrice));
        }
    }

    /// <summary>The template's top speed, read from its vehicle component on the instance just made.</summary>
    int TopSpeedOf(Car c) => CurrentCar?.GetComponent<CarControls>()?.HighSpeed ?? 0;

    public void CheckButtons()
    {
        LeftButton?.SetActive(Selected > 0);
        RightButton?.SetActive(Selected + 1 != Cars.Count);
    }

    public void ChangeSelected(int direction)
    {
        ButtonAudioShort?.Play();
        Store.SetInt(Keys.SelectedCar, Selected + direction);
        World.Destroy(CurrentCar);
        CheckCarSettings();
        CheckButtons();
    }

    public void BuyCar()
    {
        if (Store.GetInt(Keys.HighwayCoins, 0) < SelectedCar.CarPrice) return;
        ButtonAudio?.Play();
        BuyWarning?.SetActive(true);
    }

    public void Buy()
    {
        ButtonAudio?.Play();
        var c = SelectedCar;
        // The confirmation could be left open from a car shown earlier: the price is tested again.
        int coins = Store.GetInt(Keys.HighwayCoins, 0);
        if (coins < c.CarPrice || Store.GetInt(c.CarName, 0) != 0) { BuyWarning?.SetActive(false); return; }
        Store.SetInt(Keys.HighwayCoins, coins - c.CarPrice);
        ShowCoins();
        Store.SetInt(c.CarName, 1);
        CarLock?.SetActive(false);
        BuyWarning?.SetActive(false);
        StartRoutine(NewCar(c.CarName));
    }

    public void Cancel()
    {
        ButtonAudio?.Play();
        BuyWarning?.SetActive(false);
    }

    public IEnumerator<Wait?> NewCar(string name)
    {
        var group = NewCarLabel?.GetComponent<UiGroup>();
        if (group != null) group.Alpha = 1;
        SetText(NewCarLabel, name + Unlocked);
        if (NewCarLabel != null)
        {
            NewCarLabel.Transform.LocalPosition = NewCarLabelStartPosition;
            NewCarLabel.SetActive(true);
        }
        yield return NoticeTime;
        NewCarFade = true;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (Fading && StartPanel != null)
        {
            var g = StartPanel.GetComponent<UiGroup>();
            if (g != null && g.Alpha > 0) g.Alpha = MathF.Max(0, g.Alpha - 2 * dt);
            else { Fading = false; StartPanel.SetActive(false); }
        }
        if (NewCarLabel != null && NewCarLabel.ActiveSelf)
        {
            NewCarLabel.Transform.LocalPosition += new Vector3(0, 20 * dt, 0);
            if (NewCarFade)
            {
                var g = NewCarLabel.GetComponent<UiGroup>();
                if (g != null && g.Alpha > 0) g.Alpha = MathF.Max(0, g.Alpha - dt);
                else { NewCarFade = false; NewCarLabel.SetActive(false); }
            }
        }
    }

    public void Play()
    {
        ButtonAudio?.Play();
        Fading = true;
    }

    public void Quit()
    {
        ButtonAudio?.Play();
        World.RequestQuit();
    }

    public void Race()
    {
        ButtonAudio?.Play();
        LocationPanel?.SetActive(true);
    }

    public void Back()
    {
        ButtonAudioShort?.Play();
        LocationPanel?.SetActive(false);
    }

    public void OpenScene(string scene)
    {
        ButtonAudioShort?.Play();
        StartRoutine(LoadScene(scene));
    }

    public IEnumerator<Wait?> LoadScene(string scene)
    {
        if (ScreenTransition != null) ScreenTransition.Transition = true;
        yield return LoadTime;
        World.LoadScene(scene);
    }
}

/// <summary>Spins the turntable: drag with the mouse, or an idle turn while nobody touches it.</summary>
public sealed class CarTurntable : Component
{
    public float Sensitivity = 0.4f;
    public Vector3 MouseReference, MouseOffset, Rotation;
    /// <summary>The garage whose start panel holds the turntable still; handed over by the scene's builder.</summary>
    public GarageScreen? Garage;

    protected override void OnFrame()
    {
        if (Garage?.StartPanel is { ActiveInHierarchy: true }) return;
        var input = World.Input;
        var p = new Vector3(input.PointerPosition, 0);
        if (input.PointerPressed) MouseReference = p;
        if (input.PointerHeld)
        {
            MouseOffset = p - MouseReference;
            // Screen y grows downwards; dragging up turns the same way as dragging right.
            Rotation.Y = -(MouseOffset.X - MouseOffset.Y) * Sensitivity;
            Transform.Rotate(Rotation);
            MouseReference = p;
        }
        else Transform.Rotate(new Vector3(0, Sensitivity, 0));
    }
}

/// <summary>Places the car chosen in the garage at the start of the road.</summary>
public sealed class AddCar : Component
{
    public static readonly Vector3 StartPosition = new(10, 0, 0);
    public Template[] DrivableCars = Array.Empty<Template>();

    public SceneObject? Placed { get; private set; }

    protected override void OnFirstFrame()
    {
        if (DrivableCars.Length == 0) return;
        // A stored index outside the list (an older save) rides the first car instead of nothing.
        int i = Store.GetInt(Keys.SelectedCar, 0);
        if (i < 0 || i >= DrivableCars.Length) i = 0;
        Placed = World.Instantiate(DrivableCars[i], StartPosition, Transform.Rotation);
    }
}

/// <summary>The garage's closing animation: once "transition" is set, a panel fades in over the screen.</summary>
public sealed class ScreenWipe : Component
{
    public bool Transition;
    public float Seconds = 0.8f;
    UiGroup? _group;

    protected override void OnCreated() => _group = GetComponent<UiGroup>();

    protected override void OnFrame()
    {
        if (_group == null) return;
        float target = Transition ? 1 : 0;
        _group.Alpha = target > _group.Alpha ? MathF.Min(1, _group.Alpha + Time.DeltaTime / Seconds) : 0;
        _group.BlocksPointer = Transition;
    }
}
