using System.Globalization;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Ads;

/// <summary>
/// The video-bonus panel: it credits the stored cash amount, offers a video, counts down while one
/// loads, and when the video is watched to its end credits three times the amount once more. The
/// counter "TotalCash" counts as it always has; the bonus itself is paid in "Coins", the balance
/// that buys bikes, and every text on the panel speaks of coins.
/// </summary>
public sealed class GiveRewardvideoAd : Component
{
    VideoBonusParts? _parts;

    /// <summary>The panel's parts, as its builder made them; checked as they are handed over.</summary>
    public VideoBonusParts Parts
    {
        get => _parts ?? throw ScreenParts.NotHanded(this, "video bonus panel");
        set => _parts = ScreenParts.Checked(value);
    }
    public bool OneTimeReward = true;

    public const int BonusFactor = 3;

    MediationHandler.RewardUserDelegate? _grant;

    protected override void OnCreated() => _grant = GiveReward;

    protected override void OnEnabled()
    {
        int cash = Store.GetInt(Keys.Cash);
        Parts.CurrentCash.Text = "+" + cash.ToString(CultureInfo.InvariantCulture) + " coins";
        Balance.AddTo(Store, Keys.TotalCash, cash);
        ShowBalance();
        Parts.NewReward.SetActive(false);
        Parts.RewardButton.Object.SetActive(true);
        Parts.LoadingText.SetActive(true);
        Store.SetInt(Keys.Showing2XRewarded, 1);
        OneTimeReward = true;
    }

    /// <summary>The offer as the player reads it: what a watched video adds to the coins.</summary>
    public static string Offer(int cash) => "Watch a video: +" + (BonusFactor * cash).ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>The balance line under the panel: the coins the player has now.</summary>
    void ShowBalance()
    {
        Parts.TotalCash.Text = "You have " + Store.GetInt(Keys.Coins).ToString(CultureInfo.InvariantCulture) + " coins";
    }

    /// <summary>The watch-video button.</summary>
    public void WatchRewardVideo() => StartRoutine(VideoReward());

    void Counter(string text)
    {
        Parts.Counter.Text = text;
    }

    IEnumerator<Wait?> VideoReward()
    {
        int reach = World.Device.Reachability;
        Parts.LoadingPanel.SetActive(true);
        Parts.RewardButton.Object.SetActive(false);
        if (reach == 0)
        {
            Parts.Counter.Object.SetActive(false);
            Parts.LoadCircle.SetActive(true);
            Parts.LoadingText.SetActive(true);
            yield return Wait.RealSeconds(2);
            Parts.LoadCircle.SetActive(false);
            Parts.LoadingText.SetActive(false);
            Parts.NoInternet.SetActive(true);
            Log.Info("Error. Check internet connection!");
            yield return Wait.RealSeconds(2);
            Parts.NoInternet.SetActive(false);
            Parts.RewardButton.Object.SetActive(true);
            Parts.LoadingPanel.SetActive(false);
            yield return Wait.RealSeconds(0.5);
            yield break;
        }

        Parts.LoadCircle.SetActive(true);
        Parts.Counter.Object.SetActive(true);
        Counter("8");
        Parts.NoInternet.SetActive(false);
        Parts.LoadingText.SetActive(true);
        Parts.LoadingFailed.SetActive(false);
        var ads = AdService.Of(World);
        if (ads != null)
        {
            ads.HideMediumBanner();
            ads.HideSmallBanner();
            ads.ShowRewardedVideo(_grant!);
        }
        yield return Wait.RealSeconds(1);

        if (Store.GetInt(Keys.Showing2XRewarded) == 0)
        {
            yield return Wait.RealSeconds(0.5);
            Close(Parts.LoadingPanel);
            yield return Wait.RealSeconds(0.5);
            yield break;
        }
        AdService.Of(World)?.LoadRewardedVideo();
        yield return Wait.RealSeconds(0.5);

        // Every wait of the countdown is in real seconds, the one after "3" too.
        string[] steps = { "7", "6", "5", "4", "3" };
        foreach (var s in steps)
        {
            Counter(s);
            yield return Wait.RealSeconds(1.5);
        }
        Counter("2");
        yield return Wait.RealSeconds(1);
        Counter("1");
        if (AdService.Of(World) is { } again) again.ShowRewardedVideo(_grant!);
        yield return Wait.RealSeconds(1);

        Counter("0");
        if (Store.GetInt(Keys.Showing2XRewarded) == 0)
        {
            Close(Parts.LoadingPanel);
            yield return Wait.RealSeconds(0.5);
            yield break;
        }
        Parts.LoadingFailed.SetActive(true);
        Parts.LoadingText.SetActive(false);
        Parts.NoInternet.SetActive(false);
        yield return Wait.RealSeconds(2);
        Parts.LoadingPanel.SetActive(false);
        Parts.RewardButton.Object.SetActive(true);
        Parts.LevelReward.SetActive(true);
        Close(Parts.NewReward);
        yield return Wait.RealSeconds(0.5);
    }

    void Close(SceneObject? with)
    {
        with?.SetActive(false);
        Parts.Counter.Object.SetActive(false);
        Parts.LoadCircle.SetActive(false);
        var ads = AdService.Of(World);
        if (ads != null && ads.Switches.IfUseMRecinsidegameplay) ads.ShowMediumBanner();
    }

    /// <summary>Called by the ad service when the video has been watched: the bonus, once per enabling.</summary>
    public void GiveReward()
    {
        Log.Info("Coungratulation");
        if (!OneTimeReward) return;
        Log.Info("Coungratulation   reward is given");
        OneTimeReward = false;
        int bonus = Balance.Times(Store.GetInt(Keys.Cash), BonusFactor);
        Balance.AddTo(Store, Keys.TotalCash, bonus);
        Balance.AddTo(Store, Keys.Coins, bonus);
        Parts.BonusCash.Text = "+" + bonus.ToString(CultureInfo.InvariantCulture) + " coins";
        ShowBalance();
        Parts.LoadingPanel.SetActive(false);
        Parts.NewReward.SetActive(true);
        Parts.RewardButton.Object.SetActive(false);
    }
}

/// <summary>
/// A bar that fills while a rewarded video loads and then hides itself. The first overlay is
/// shortened to 0.5 s when a video finishes loading.
/// </summary>
public class RewardVideoLoadingBar : Component
{
    public bool Check;
    public UiImage? Bar;
    public float LoadingTime = 8f;

    /// <summary>Whether the service's "video loaded" hook may shorten this bar.</summary>
    protected virtual bool Shortenable => true;

    protected virtual SceneObject? Container(AdService ads) => ads.RewardLoading;

    protected override void OnEnabled()
    {
        if (Shortenable) AdRegistry.Of(World).LoadingBar = this;
        Check = false;
        if (Bar != null) Bar.FillAmount = 0;
        var ads = AdService.Of(World);
        if (ads == null) return;
        Container(ads)?.SetActive(true);
        if (ads.IsRewardedAdReady()) LoadingTime = 0.5f;
        else
        {
            ads.LoadRewardedVideo();
            LoadingTime = 8f;
        }
    }

    protected override void OnAfterFrame()
    {
        if (Check || Bar == null) return;
        if (Bar.FillAmount < 1f) Bar.FillAmount = Math.Min(1f, Bar.FillAmount + Time.DeltaTime / LoadingTime);
        if (Bar.FillAmount < 1f) return;
        Object.SetActive(false);
        Check = true;
    }

    public void GiveReward() => Log.Info("Reward is given");
}

/// <summary>The second overlay: the same bar for <c>RewardLoading1</c>, never shortened.</summary>
public sealed class RewardVideoLoadingBarTwo : RewardVideoLoadingBar
{
    protected override bool Shortenable => false;
    protected override SceneObject? Container(AdService ads) => ads.RewardLoading1;
}
