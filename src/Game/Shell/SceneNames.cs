/*
 * Gives scenes the names that the menu, mode and level screens pass to SceneFlow.Load, directly or
 * through their own Targets tables.
 */
namespace Dustline.Game.Shell;

/// <summary>The scene list, in build order: the splash is at index 0.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string CutScene = "CutScene";
    public const string Menu = "Menu";
    public const string Mode = "Mode";
    public const string Player = "Player";
    public const string Level = "Level";
    public const string OpenWorld = "OpenWorld";
    public const string Village = "Village";
    public const string Stunt = "Stunt";
    /// <summary>
    /// The value differs from the constant's name; the literal "Race" matches no entry of
    /// BuildOrder.
    /// </summary>
    public const string Race = "GamePlay Desert";
    public const string Garage = "Garage";
    public const string HighwayDay = "Highway Day";
    public const string HighwayNight = "Highway Night";

    /// <summary>
    /// Positions here are not mode numbers: Stunt is 8 here but 1 in the Targets tables.
    /// </summary>
    public static readonly string[] BuildOrder =
    {
        Splash, CutScene, Menu, Mode, Player, Level, OpenWorld, Village, Stunt, Race, Garage, HighwayDay, HighwayNight,
    };
}
