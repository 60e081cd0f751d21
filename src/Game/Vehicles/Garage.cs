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
    public Template? carTemplate;
    /// <summary>Display name; also the store key of the car's ownership flag.</summary>
    public string carName = "";
    public int carPrice;
}

/// <summary>
/// The car garage: browse the vehicles on a turntable, buy them with the highway's "coins",
/// choose one, and pick a run scene to ride it in.
/// </summary>
public sealed class GarageScreen : ScreenController
{
    public const string Unlocked = " unlocked!";

    public UiSlider? speedSlider;
    public List<Car> cars = new();
    public SceneObject? startPanel;
    public SceneObject? startPanelContent;
    public ScreenWipe? screenTransition;
    public SceneObject? currentCar;
    public SceneObject? leftButton, rightButton;
    public SceneObject? carName;
    public SceneObject? carLock;
    public SceneObject? carPrice;
    public SceneObject? coinsLabel;
    public SceneObject? locationPanel;
    public SceneObject? buyWarning;
    public SceneObject? newCarLabel;
    public AudioSource? buttonAudio, buttonAudioShort;
    public Vector3 newCarLabelStartPos;
    public bool fading;
    public bool newCarFade;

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

    Car SelectedCar => cars[Math.Clamp(Selected, 0, cars.Count - 1)];

    protected override void OnFirstFrame()
    {
        RequestBanners();
        if (cars.Count == 0) return;
        var parts = Parts;
        if (parts == null)
        {
            Log.Error("the garage has no screen parts; it stays closed");
            return;
        }
        Store.SetInt(cars[0].carName, 1);
        carLock = parts.CarLock;
        carPrice = parts.CarPrice;
        SetText(carPrice, Price(SelectedCar.carPrice));
        startPanel = parts.StartPanel;
        startPanelContent = parts.StartPanelContent;
        startPanel?.SetActive(true);
        startPanelContent?.SetActive(true);
        locationPanel = parts.LocationPanel;
        buyWarning = parts.BuyWarning;
        locationPanel?.SetActive(false);
        buyWarning?.SetActive(false);
        coinsLabel = parts.CoinsLabel;
        ShowCoins();
        screenTransition = parts.ScreenTransition;
        leftButton = parts.LeftButton;
        rightButton = parts.RightButton;
        newCarLabel = parts.NewCarLabel;
        carName = parts.CarName;
        if (newCarLabel != null) newCarLabelStartPos = newCarLabel.Transform.LocalPosition;
        newCarLabel?.SetActive(false);
        checkCarSettings();
        var sources = new List<AudioSource>();
        foreach (var c in Object.Components) if (c is AudioSource a) sources.Add(a);
        buttonAudio = sources.Count > 0 ? sources[0] : null;
        buttonAudioShort = sources.Count > 1 ? sources[1] : null;
        checkButtons();
    }

    static string Price(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void ShowCoins() => SetText(coinsLabel, Store.GetInt(Keys.HighwayCoins, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void checkCarSettings()
    {
        if (cars.Count == 0) return;
        var c = SelectedCar;
        var platform = Parts?.Platform;
        if (c.carTemplate != null)
        {
            currentCar = World.Instantiate(c.carTemplate, Vector3.Zero, Transform.Rotation, platform?.Transform);
            currentCar.Transform.LocalPosition = Vector3.Zero;
            var controls = currentCar.GetComponent<CarControls>();
            if (controls != null)
            {
                controls.magnetObject?.SetActive(false);
                controls.Enabled = false;
            }
            foreach (var comp in currentCar.Components)
                if (comp is AudioSource engine) { engine.Stop(); break; }
        }
        SetText(carName, c.carName);
        var template = c.carTemplate != null ? TopSpeedOf(c) : 0;
        if (speedSlider != null) speedSlider.Value = template;
        if (Store.GetInt(c.carName, 0) != 0) carLock?.SetActive(false);
        else
        {
            carLock?.SetActive(true);
            SetText(carPrice, Price(c.carPrice));
        }
    }

    /// <summary>The template's top speed, read from its vehicle component on the instance just made.</summary>
    int TopSpeedOf(Car c) => currentCar?.GetComponent<CarControls>()?.highSpeed ?? 0;

    public void checkButtons()
    {
        leftButton?.SetActive(Selected > 0);
        rightButton?.SetActive(Selected + 1 != cars.Count);
    }

    public void changeSelected(int direction)
    {
        buttonAudioShort?.Play();
        Store.SetInt(Keys.SelectedCar, Selected + direction);
        World.Destroy(currentCar);
        checkCarSettings();
        checkButtons();
    }

    public void buyCar()
    {
        if (Store.GetInt(Keys.HighwayCoins, 0) < SelectedCar.carPrice) return;
        buttonAudio?.Play();
        buyWarning?.SetActive(true);
    }

    public void buy()
    {
        buttonAudio?.Play();
        var c = SelectedCar;
        // The confirmation could be left open from a car shown earlier: the price is tested again.
        int coins = Store.GetInt(Keys.HighwayCoins, 0);
        if (coins < c.carPrice || Store.GetInt(c.carName, 0) != 0) { buyWarning?.SetActive(false); return; }
        Store.SetInt(Keys.HighwayCoins, coins - c.carPrice);
        ShowCoins();
        Store.SetInt(c.carName, 1);
        carLock?.SetActive(false);
        buyWarning?.SetActive(false);
        StartRoutine(newCar(c.carName));
    }

    public void cancel()
    {
        buttonAudio?.Play();
        buyWarning?.SetActive(false);
    }

    public IEnumerator<Wait?> newCar(string name)
    {
        var group = newCarLabel?.GetComponent<UiGroup>();
        if (group != null) group.Alpha = 1;
        SetText(newCarLabel, name + Unlocked);
        if (newCarLabel != null)
        {
            newCarLabel.Transform.LocalPosition = newCarLabelStartPos;
            newCarLabel.SetActive(true);
        }
        yield return NoticeTime;
        newCarFade = true;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (fading && startPanel != null)
        {
            var g = startPanel.GetComponent<UiGroup>();
            if (g != null && g.Alpha > 0) g.Alpha = MathF.Max(0, g.Alpha - 2 * dt);
            else { fading = false; startPanel.SetActive(false); }
        }
        if (newCarLabel != null && newCarLabel.ActiveSelf)
        {
            newCarLabel.Transform.LocalPosition += new Vector3(0, 20 * dt, 0);
            if (newCarFade)
            {
                var g = newCarLabel.GetComponent<UiGroup>();
                if (g != null && g.Alpha > 0) g.Alpha = MathF.Max(0, g.Alpha - dt);
                else { newCarFade = false; newCarLabel.SetActive(false); }
            }
        }
    }

    public void play()
    {
        buttonAudio?.Play();
        fading = true;
    }

    public void quit()
    {
        buttonAudio?.Play();
        World.RequestQuit();
    }

    public void race()
    {
        buttonAudio?.Play();
        locationPanel?.SetActive(true);
    }

    public void back()
    {
        buttonAudioShort?.Play();
        locationPanel?.SetActive(false);
    }

    public void openScene(string scene)
    {
        buttonAudioShort?.Play();
        StartRoutine(loadScene(scene));
    }

    public IEnumerator<Wait?> loadScene(string scene)
    {
        if (screenTransition != null) screenTransition.transition = true;
        yield return LoadTime;
        World.LoadScene(scene);
    }
}

/// <summary>Spins the turntable: drag with the mouse, or an idle turn while nobody touches it.</summary>
public sealed class CarTurntable : Component
{
    public float sensitivity = 0.4f;
    public Vector3 mouseReference, mouseOffset, rotation;
    /// <summary>The garage whose start panel holds the turntable still; handed over by the scene's builder.</summary>
    public GarageScreen? Garage;

    protected override void OnFrame()
    {
        if (Garage?.startPanel is { ActiveInHierarchy: true }) return;
        var input = World.Input;
        var p = new Vector3(input.PointerPosition, 0);
        if (input.PointerPressed) mouseReference = p;
        if (input.PointerHeld)
        {
            mouseOffset = p - mouseReference;
            // Screen y grows downwards; dragging up turns the same way as dragging right.
            rotation.Y = -(mouseOffset.X - mouseOffset.Y) * sensitivity;
            Transform.Rotate(rotation);
            mouseReference = p;
        }
        else Transform.Rotate(new Vector3(0, sensitivity, 0));
    }
}

/// <summary>Places the car chosen in the garage at the start of the road.</summary>
public sealed class AddCar : Component
{
    public static readonly Vector3 StartPosition = new(10, 0, 0);
    public Template[] drivableCars = Array.Empty<Template>();

    public SceneObject? Placed { get; private set; }

    protected override void OnFirstFrame()
    {
        if (drivableCars.Length == 0) return;
        // A stored index outside the list (an older save) rides the first car instead of nothing.
        int i = Store.GetInt(Keys.SelectedCar, 0);
        if (i < 0 || i >= drivableCars.Length) i = 0;
        Placed = World.Instantiate(drivableCars[i], StartPosition, Transform.Rotation);
    }
}

/// <summary>The garage's closing animation: once "transition" is set, a panel fades in over the screen.</summary>
public sealed class ScreenWipe : Component
{
    public bool transition;
    public float Seconds = 0.8f;
    UiGroup? _group;

    protected override void OnCreated() => _group = GetComponent<UiGroup>();

    protected override void OnFrame()
    {
        if (_group == null) return;
        float target = transition ? 1 : 0;
        _group.Alpha = target > _group.Alpha ? MathF.Min(1, _group.Alpha + Time.DeltaTime / Seconds) : 0;
        _group.BlocksPointer = transition;
    }
}
