using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Highway;

/// <summary>
/// The run's screen parts as the run scene's builder made them, handed to the run manager, which
/// takes them from here instead of looking them up by name. Every part is required: a builder that
/// cannot make one fails the scene build (and the world logs why), so a renamed panel never turns a
/// feature off quietly. The objects keep their names ("Game UI", "game over panel", ...) for scripts
/// and tests that find them.
/// </summary>
public sealed class HighwayHud : Shell.ScreenParts
{
    public override string What => "highway display";

    /// <summary>"Game UI", the in-run display; "Distance text" on it.</summary>
    public required SceneObject GameUI, DistanceText;
    /// <summary>"Run buttons": the pause button, outside "Game UI" so that the countdown can be paused too.</summary>
    public required SceneObject RunButtons;
    /// <summary>"game over panel", its "Distance", "buttons", "coin text", "bonus text" and "best distance label".</summary>
    public required SceneObject GameOverPanel, GameOverDistance, GameOverButtons, CoinText, BonusText, BestDistanceLabel;
    /// <summary>"count down text" (with its group opacity) and the target text "best" under it.</summary>
    public required SceneObject CountDownText, BestDistanceText;
    /// <summary>"options panel" with its "tilt icon", "touch icon" and "Quality dropdown".</summary>
    public required SceneObject OptionsPanel, TiltIcon, TouchIcon;
    public required UiDropdown QualityDropdown;
    /// <summary>"ad option" with the image of "Ad option timer".</summary>
    public required SceneObject AdOption;
    public required UiImage AdTimer;
    /// <summary>"screen transition", "Damage warning", "boost vignette", "boost flash".</summary>
    public required SceneObject ScreenTransition, DamageWarning, BoostVignette, BoostFlash;
    /// <summary>The main camera and the road scroller the run reads its speed from.</summary>
    public required Camera MainCamera;
    public required ScrollTexture Road;

    /// <summary>The component the builder needs, or a build failure that says which highway part lacks it.</summary>
    public static new T Part<T>(SceneObject o) where T : class =>
        o.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException("the highway display part \"" + o.Name + "\" has no " + typeof(T).Name);
}
