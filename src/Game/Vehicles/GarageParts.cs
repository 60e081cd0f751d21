using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The garage screen's parts as its scene's builder made them, handed to the garage controller,
/// which takes them from here instead of looking them up by name. Every part is required, so a
/// builder that lacks one does not compile, and the objects keep their names for scripts and tests.
/// </summary>
public sealed class GarageParts : Shell.ScreenParts
{
    public override string What => "garage screen";

    /// <summary>"Start panel" and its "start panel content", shown first.</summary>
    public required SceneObject StartPanel, StartPanelContent;
    /// <summary>"locked car panel" with its "car price"; "Buy warning"; "location panel".</summary>
    public required SceneObject CarLock, CarPrice, BuyWarning, LocationPanel;
    /// <summary>The coin count ("coins"), the car's name ("car name") and the "New car label" notice.</summary>
    public required SceneObject CoinsLabel, CarName, NewCarLabel;
    /// <summary>The "Left" and "Right" arrows.</summary>
    public required SceneObject LeftButton, RightButton;
    /// <summary>The "screen transition" wipe.</summary>
    public required ScreenWipe ScreenTransition;
    /// <summary>The turntable ("Platform") the chosen car stands on.</summary>
    public required SceneObject Platform;
}
