using Dustline.Game.Ads;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The first scene: a status line on a fixed clock, the app-open ad after 7 s, and after 10 s the
/// opening cut scene on the very first launch or the menu on every later one.
/// </summary>
public sealed class Splash : Component
{
    public UiText? LoadingText;

    public static readonly string[] StatusTexts =
    {
        "Please Wait..", "Please Wait.....", "Fetching Data..", "Fetching Data.....", "Processing..", "Processing.....",
    };
    public const string CompleteText = "Processing Complete.....";
    public static readonly Colour CompleteColour = Colour.Green;

    protected override void OnFirstFrame()
    {
        StartRoutine(AdsWaiting());
        StartRoutine(TextWait());
        StartRoutine(Wait());
    }

    IEnumerator<Wait?> AdsWaiting()
    {
        yield return Platform.Runtime.Wait.Seconds(7);
        AdService.Of(World)?.ShowAppOpenAd();
    }

    IEnumerator<Wait?> TextWait()
    {
        var step = Platform.Runtime.Wait.Seconds(1.5);
        foreach (var t in StatusTexts)
        {
            if (LoadingText != null) LoadingText.Text = t;
            yield return step;
        }
        if (LoadingText != null)
        {
            LoadingText.Colour = CompleteColour;
            LoadingText.Text = CompleteText;
        }
    }

    IEnumerator<Wait?> Wait()
    {
        yield return Platform.Runtime.Wait.Seconds(10);
        if (Store.GetInt(Keys.SkipCut, 0) != 0)
        {
            World.LoadScene(SceneNames.Menu);
        }
        else
        {
            // Written before the cut scene plays, so quitting during it still counts as the first launch.
            Store.SetInt(Keys.SkipCut, 1);
            World.LoadScene(SceneNames.CutScene);
        }
    }
}

/// <summary>The cut scene's skip button: off to the menu, offering a rewarded video that grants nothing.</summary>
public sealed class Skip : ScreenController
{
    public SceneObject? Loading;

    protected override void OnFirstFrame() => RequestBanners();

    public void SkipScene()
    {
        StartRoutine(WaitThenMenu());
        var ads = AdService.Of(World);
        if (ads != null && ads.IsRewardedAdReady())
        {
            Store.SetInt(Keys.Reward, RewardCodes.None);
            ads.ShowRewardedVideoBtnEvent();
        }
    }

    IEnumerator<Wait?> WaitThenMenu() => SceneFlow.TimedChange(World, Loading, 10f, SceneFlow.Load(World, SceneNames.Menu));
}

/// <summary>The end of the cut scene: once its object is switched on, the menu follows a 10 s wait.</summary>
public sealed class End : Component
{
    public SceneObject? Loading;

    protected override void OnEnabled() => StartRoutine(WaitThenMenu());

    IEnumerator<Wait?> WaitThenMenu() => SceneFlow.TimedChange(World, Loading, 10f, SceneFlow.Load(World, SceneNames.Menu));
}
