using Dustline.Game.Ads;
using Dustline.Game.Services;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>The four modes (the value stored under "Mode").</summary>
public static class GameModes
{
    public const int OpenWorld = 0;
    public const int Stunt = 1;
    public const int Village = 2;
    public const int Race = 3;
}

/// <summary>The mode screen: records the chosen mode and moves on to the bike selection.</summary>
public sealed class ModeSelection : ScreenController
{
    public const string BackEvent = "Mode_selection";

    /// <summary>Targets of the timed scene change by index; an index outside loads nothing.</summary>
    public static readonly string[] Targets =
        { SceneNames.OpenWorld, SceneNames.Stunt, SceneNames.Village, SceneNames.Race, SceneNames.Menu, SceneNames.Player };

    public SceneObject? Loading;
    public UiText? Coins;

    readonly CoinReadout _coins = new();

    protected override void OnFirstFrame() => RequestBanners();

    protected override void OnFrame() => ShowCoins();

    public void ShowCoins() => _coins.Show(Coins, Store.GetInt(Keys.Coins, 0));

    public void Mode(int index)
    {
        Store.SetInt(Keys.Mode, index);
        StartRoutine(LoadingScene(5));
        RequestInterstitial();
    }

    public void Back()
    {
        StartRoutine(LoadingScene(4));
        RequestInterstitial();
        Analytics.Send(World, BackEvent); // sent only when the network is reachable
    }

    public IEnumerator<Wait?> LoadingScene(int index) =>
        SceneFlow.TimedChange(World, Loading, 10f, SceneFlow.Load(World, Targets, index));
}

/// <summary>
/// A button's way to a scene that scene content names (the mode screen's "Highway" opens the
/// garage): the same timed change and interstitial as the mode buttons.
/// </summary>
public sealed class SceneLink : ScreenController
{
    public string Target = "";
    public SceneObject? Loading;
    public float Seconds = 10f;
    public bool AskInterstitial = true;

    public void Open()
    {
        StartRoutine(SceneFlow.TimedChange(World, Loading, Seconds, SceneFlow.Load(World, Target.Length > 0 ? Target : null)));
        if (AskInterstitial) RequestInterstitial();
    }
}
