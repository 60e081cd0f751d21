using Dustline.Game.Shell;
using Dustline.Platform.Audio;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// The parts of a bike scene's screen ("Stunt", "OpenWorld", "Village") as the ride kit made them,
/// handed to the scene's <see cref="GameManager"/>; the finish, the course triggers and the stunt
/// run reach them through it.
/// </summary>
public sealed class RideScreen : ScreenParts
{
    public override string What => "ride screen";

    /// <summary>"Hud": the riding display with its buttons.</summary>
    public required SceneObject Hud;
    /// <summary>"PausePanel", "FailPanel", "CompletePanel", "FinalCompletePanel": the veiled panels round their cards.</summary>
    public required SceneObject PausePanel, FailPanel, CompletePanel, FinalCompletePanel;
    /// <summary>The loading panel of a reload or the way home.</summary>
    public required SceneObject Loading;
    /// <summary>"CheckpointImage" and "StuckNotice", the banners of a checkpoint and of a bike put back.</summary>
    public required SceneObject CheckpointImage, StuckNotice;
    /// <summary>"MainCam", "InsideCam", "OrbitCam".</summary>
    public required SceneObject MainCam, InsideCam, OrbitCam;
    /// <summary>The coin chip's text.</summary>
    public required UiText Coins;
    /// <summary>"Wheelie_btn", held down by free ride's wheelie.</summary>
    public required TouchButton Wheelie;
    /// <summary>The sound of a picked-up item.</summary>
    public required AudioSource ItemSound;
}
