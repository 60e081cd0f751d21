using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The main menu: the coin balance, Play, coins for a video, the outside pages and the exit
/// confirmation.
/// </summary>
public sealed class Menu : ScreenController
{
    public const string PrivacyPolicyEvent = "Privacy_policy_main_menu";
    public const string MoreGamesEvent = "More_Games_main_menu";
    public const string RateUsEvent = "Rate_US_main_menu";

    readonly CoinReadout _coins = new();
    MenuScreen? _screen;

    /// <summary>The menu's parts, as the scene's builder made them; checked as they are handed over.</summary>
    public MenuScreen Screen
    {
        get => _screen ?? throw ScreenParts.NotHanded(this, "menu screen");
        set => _screen = ScreenParts.Checked(value);
    }

    protected override void OnCreated() => ScreenParts.Missing(this, _screen, "menu screen");

    protected override void OnFirstFrame()
    {
        var config = World.Get<RemoteConfigScript>();
        if (config != null) Screen.RateUs.SetActive(config.AllConfigData.RateUs);
        RequestBanners();
        WatchAdBtn();
    }

    protected override void OnFrame() => ShowCoins();

    public void ShowCoins() => _coins.Show(Screen.Coins, Store.GetInt(Keys.Coins, 0));

    public void Play()
    {
        StartRoutine(LoadingScene());
        RequestInterstitial();
    }

    IEnumerator<Wait?> LoadingScene() => SceneFlow.TimedChange(World, Screen.Loading, 10f, SceneFlow.Load(World, SceneNames.Mode));

    /// <summary>A video worth 200 coins, when one is ready.</summary>
    public void GetCoins() => ShowRewarded(RewardCodes.Coins200);

    /// <summary>Shows the video offer when a video is ready; never hides it.</summary>
    public void WatchAdBtn()
    {
        var ads = AdService.Of(World);
        if (ads != null && ads.IsRewardedAdReady()) Screen.CoinsVideo.SetActive(true);
    }

    public void Exit() => Screen.ExitPanel.SetActive(true);

    public void Yes() => World.RequestQuit();

    public void No() => Screen.ExitPanel.SetActive(false);

    public void PP() => OpenPage(Settings?.PrivacyPolicyUrl, PrivacyPolicyEvent);

    public void MG() => OpenPage(Settings?.DeveloperPageUrl, MoreGamesEvent);

    public void RateUS() => OpenPage(Settings?.StorePageUrl, RateUsEvent);

    BuildSettings? Settings => World.Get<BuildSettings>();

    /// <summary>The page first, whatever the network; then the event, only when the network is reachable.</summary>
    void OpenPage(string? address, string eventName)
    {
        if (DeviceServices.IsSafeAddress(address))
        {
            // The player leaves the app: coming back must not greet them with an app-open ad.
            if (AdService.Of(World) is { } ads) ads.ForeGroundedAD = true;
            if (!World.Device.OpenUrl(address)) Log.Info("the page could not be opened");
        }
        else Log.Error("page address is not an http or https address; not opened");
        Analytics.Send(World, eventName); // sent only when the network is reachable
    }
}
