using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// The race scene's track, display, panels and sounds as its builder made them, held by the race's
/// <see cref="RaceSession"/>: the controller, the finish line and the race interface take their parts
/// from here.
/// </summary>
public sealed class RaceDisplay : ScreenParts
{
    public override string What => "race display";

    /// <summary>"RaceLevelN", the one track built, switched on at the start.</summary>
    public required SceneObject Track;
    /// <summary>"PauseButton", "Standingpanel" and "MobilePanel" (the riding buttons) on the HUD; the coin chip's text.</summary>
    public required SceneObject PauseButton, Standings, RidingButtons;
    public required UiText Coins;
    /// <summary>"Emoji", shown for a moment by a voice prompt.</summary>
    public required SceneObject Emoji;
    /// <summary>"PausePanel", "FailPanel", "LevelCompletePanel", "FinalCompletePanel": the veiled panels round their cards.</summary>
    public required SceneObject PausePanel, FailPanel, CompletePanel, FinalCompletePanel;
    /// <summary>"BikeScore" on the complete card: the coins after the reward.</summary>
    public required UiText BikeScore;
    /// <summary>The loading panel on the way home, and "RaceLoading" of a restart or the way out.</summary>
    public required SceneObject HomeLoading, RaceLoading;
    /// <summary>"RaceResults" and its rows: place and name, finish time, gap to the winner.</summary>
    public required SceneObject Results;
    public required UiText[] ResultNames, ResultTimes, ResultGaps;
    /// <summary>"Fade", the black the way out fades through.</summary>
    public required UiImage Fade;
    /// <summary>"Sounds" of the player's bike, "Winsound", "Uisound".</summary>
    public required SceneObject Sound, WinSound, UiSound;
    /// <summary>"CutScene", the camera round the winner.</summary>
    public required SceneObject CutScene;
}

/// <summary>The race HUD the race director writes, as the race scene's builder made it.</summary>
public sealed class RaceHud : ScreenParts
{
    public override string What => "race HUD";

    /// <summary>"Countdown", the big text of the start; "PositionText", the player's place.</summary>
    public required UiText Countdown, Position;
    /// <summary>"StandingNameN" and "StandingGapN", a row per rider.</summary>
    public required UiText[] StandingNames, StandingGaps;
    /// <summary>"CheckpointChip" with its "CheckpointNotice" and "CheckpointHint".</summary>
    public required UiRect CheckpointChip;
    public required UiText CheckpointText, CheckpointHint;
}
