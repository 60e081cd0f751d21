using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The bike selection: page through the bikes, see each one's look and stats, buy a locked one with
/// coins, choose an unlocked one. The choice is stored under "SelectedBike".
/// </summary>
public sealed class PlayerSelect : ScreenController
{
    /// <summary>One bike of the list; its position is its number.</summary>
    public sealed class DirtBike
    {
        public float Acceleration;
        public float Handle;
        public float Grip;
        public Material? Playermat;
        public Material? Bikemat;
        public int Price;
        /// <summary>Shown under the bike on the stand.</summary>
        public string Name = "";
    }

    public const string PricePrefix = "Bike Price : ";

    /// <summary>Targets of the timed scene change by index; this screen uses 0, 2, 4 and 5.</summary>
    public static readonly string[] Targets =
        { SceneNames.OpenWorld, SceneNames.Stunt, SceneNames.Village, SceneNames.Race, SceneNames.Mode, SceneNames.Level };

    /// <summary>The rider model: every mesh below it takes the shown bike's rider material.</summary>
    public SceneObject? Player;
    /// <summary>The painted parts of the bike model: each takes the shown bike's material.</summary>
    public SceneObject[] Bike = Array.Empty<SceneObject>();
    public int CurrentBike;
    public UiSlider? Acceleration, Handle, Grip;
    /// <summary>The purchase group: child 0 the not-enough-coins notice, 1 the price, 2 the locked badge.</summary>
    public SceneObject? Buy;
    public SceneObject? Select;
    public UiText? Coins;
    public SceneObject? Loading;
    public DirtBike[] dirtBikes = Array.Empty<DirtBike>();
    /// <summary>Shows the name of the bike on show.</summary>
    public UiText? BikeName;

    readonly CoinReadout _coins = new();
    readonly List<MeshRenderer> _riderMeshes = new();
    readonly List<MeshRenderer> _bikeMeshes = new();
    string[] _priceTexts = Array.Empty<string>();
    int _drawnPrice = -1;

    static readonly Wait NoticeTime = Wait.Seconds(2);

    protected override void OnFirstFrame()
    {
        RequestBanners();
        Player?.GetComponentsInChildren(_riderMeshes, includeInactive: true);
        foreach (var part in Bike)
        {
            var m = part?.GetComponent<MeshRenderer>();
            if (m != null) _bikeMeshes.Add(m);
        }
        // Price texts are built once, so the every-frame redraw allocates nothing.
        _priceTexts = new string[dirtBikes.Length];
        for (int i = 0; i < dirtBikes.Length; i++) _priceTexts[i] = PricePrefix + dirtBikes[i].Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CurrentBike = 0;
        UpdateView();
    }

    protected override void OnFrame()
    {
        UpdateView();
        ShowCoins();
    }

    public void ShowCoins() => _coins.Show(Coins, Store.GetInt(Keys.Coins, 0));

    public bool IsLocked(int index) => index > Store.GetInt(Keys.UnlockBikes, 0);

    public void UpdateView()
    {
        if (dirtBikes.Length == 0) return;
        int i = Math.Clamp(CurrentBike, 0, dirtBikes.Length - 1);
        var bike = dirtBikes[i];
        if (IsLocked(i))
        {
            Buy?.SetActive(true);
            SetChild(Buy, 1, true);
            SetChild(Buy, 2, true);
            if (_drawnPrice != i && Buy != null && Buy.Transform.ChildCount > 1)
            {
                var price = Buy.Transform.GetChild(1).Object.GetComponentInChildren<UiText>(includeInactive: true);
                if (price != null && i < _priceTexts.Length) price.Text = _priceTexts[i];
                _drawnPrice = i;
            }
            Select?.SetActive(false);
        }
        else
        {
            Select?.SetActive(true);
            Buy?.SetActive(false);
            SetChild(Buy, 1, false);
            SetChild(Buy, 2, false);
        }
        if (bike.Playermat != null) foreach (var m in _riderMeshes) m.Material = bike.Playermat;
        if (bike.Bikemat != null) foreach (var m in _bikeMeshes) m.Material = bike.Bikemat;
        if (Acceleration != null) Acceleration.Value = bike.Acceleration;
        if (Handle != null) Handle.Value = bike.Handle;
        if (Grip != null) Grip.Value = bike.Grip;
        if (BikeName != null && !ReferenceEquals(BikeName.Text, bike.Name)) BikeName.Text = bike.Name;
    }

    static void SetChild(SceneObject? group, int index, bool active)
    {
        if (group != null && group.Transform.ChildCount > index) group.Transform.GetChild(index).Object.SetActive(active);
    }

    public void Next()
    {
        if (CurrentBike < dirtBikes.Length - 1) CurrentBike++;
    }

    public void Prev()
    {
        if (CurrentBike > 0) CurrentBike--;
    }

    public void BuyBike()
    {
        if (CurrentBike < 0 || CurrentBike >= dirtBikes.Length) return;
        // Only a locked bike is for sale: buying an open one would charge for nothing and lower the unlocks.
        if (!IsLocked(CurrentBike)) return;
        int price = dirtBikes[CurrentBike].Price;
        int coins = Store.GetInt(Keys.Coins, 0);
        // Exactly the price is enough.
        if (price > coins)
        {
            StartRoutine(Waiting());
            return;
        }
        Store.SetInt(Keys.Coins, coins - price);
        Store.SetInt(Keys.UnlockBikes, CurrentBike);
    }

    IEnumerator<Wait?> Waiting()
    {
        SetChild(Buy, 0, true);
        yield return NoticeTime;
        SetChild(Buy, 0, false);
    }

    /// <summary>The not-enough-coins notice is showing.</summary>
    public bool NoticeShown => Buy != null && Buy.Transform.ChildCount > 0 && Buy.Transform.GetChild(0).Object.ActiveInHierarchy;

    public void SelectBike()
    {
        // A locked bike cannot be ridden: its select button is hidden, and a stray call must not store it.
        if (IsLocked(CurrentBike)) return;
        Store.SetInt(Keys.SelectedBike, CurrentBike);
        int mode = Store.GetInt(Keys.Mode, 0);
        int target = mode == GameModes.OpenWorld ? 0 : mode == GameModes.Village ? 2 : 5;
        StartRoutine(LoadingScene(target));
        RequestInterstitial();
    }

    public void Back() => StartRoutine(LoadingScene(4));

    public IEnumerator<Wait?> LoadingScene(int index) =>
        SceneFlow.TimedChange(World, Loading, 10f, SceneFlow.Load(World, Targets, index));
}
