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

    public int CurrentBike;
    public DirtBike[] DirtBikes = Array.Empty<DirtBike>();

    readonly CoinReadout _coins = new();
    BikeSelectScreen? _screen;

    /// <summary>The stand's rider and bike, the stats, the purchase group and the buttons, as the scene's builder made them.</summary>
    public BikeSelectScreen Screen
    {
        get => _screen ?? throw ScreenParts.NotHanded(this, "bike selection");
        set => _screen = ScreenParts.Checked(value);
    }

    protected override void OnCreated() => ScreenParts.Missing(this, _screen, "bike selection");
    readonly List<MeshRenderer> _riderMeshes = new();
    readonly List<MeshRenderer> _bikeMeshes = new();
    string[] _priceTexts = Array.Empty<string>();
    int _drawnPrice = -1;

    static readonly Wait NoticeTime = Wait.Seconds(2);

    protected override void OnFirstFrame()
    {
        RequestBanners();
        var s = Screen;
        s.Rider.GetComponentsInChildren(_riderMeshes, includeInactive: true);
        foreach (var part in s.Painted)
            if (part.GetComponent<MeshRenderer>() is { } m) _bikeMeshes.Add(m);
        // Price texts are built once, so the every-frame redraw allocates nothing.
        _priceTexts = new string[DirtBikes.Length];
        for (int i = 0; i < DirtBikes.Length; i++) _priceTexts[i] = PricePrefix + DirtBikes[i].Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CurrentBike = 0;
        UpdateView();
    }

    protected override void OnFrame()
    {
        UpdateView();
        ShowCoins();
    }

    public void ShowCoins() => _coins.Show(Screen.Coins, Store.GetInt(Keys.Coins, 0));

    public bool IsLocked(int index) => index > Store.GetInt(Keys.UnlockBikes, 0);

    public void UpdateView()
    {
        if (DirtBikes.Length == 0) return;
        int i = Math.Clamp(CurrentBike, 0, DirtBikes.Length - 1);
        var bike = DirtBikes[i];
        var s = Screen;
        if (IsLocked(i))
        {
            s.Buy.SetActive(true);
            s.PriceTag.SetActive(true);
            s.LockedBadge.SetActive(true);
            if (_drawnPrice != i)
            {
                if (i < _priceTexts.Length) s.Price.Text = _priceTexts[i];
                _drawnPrice = i;
            }
            s.Select.SetActive(false);
        }
        else
        {
            s.Select.SetActive(true);
            s.Buy.SetActive(false);
            s.PriceTag.SetActive(false);
            s.LockedBadge.SetActive(false);
        }
        if (bike.Playermat != null) foreach (var m in _riderMeshes) m.Material = bike.Playermat;
        if (bike.Bikemat != null) foreach (var m in _bikeMeshes) m.Material = bike.Bikemat;
        s.Acceleration.Value = bike.Acceleration;
        s.Handling.Value = bike.Handle;
        s.Grip.Value = bike.Grip;
        if (!ReferenceEquals(s.BikeName.Text, bike.Name)) s.BikeName.Text = bike.Name;
    }

    public void Next()
    {
        if (CurrentBike < DirtBikes.Length - 1) CurrentBike++;
    }

    public void Prev()
    {
        if (CurrentBike > 0) CurrentBike--;
    }

    public void BuyBike()
    {
        if (CurrentBike < 0 || CurrentBike >= DirtBikes.Length) return;
        // Only a locked bike is for sale: buying an open one would charge for nothing and lower the unlocks.
        if (!IsLocked(CurrentBike)) return;
        int price = DirtBikes[CurrentBike].Price;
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
        var notice = Screen.NotEnoughCoins;
        notice.SetActive(true);
        yield return NoticeTime;
        notice.SetActive(false);
    }

    /// <summary>The not-enough-coins notice is showing.</summary>
    public bool NoticeShown => Screen.NotEnoughCoins.ActiveInHierarchy;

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
        SceneFlow.TimedChange(World, Screen.Loading, 10f, SceneFlow.Load(World, Targets, index));
}
