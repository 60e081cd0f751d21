using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>
/// One stunt level: its name, its sky, its builder, a ride that finishes it, and the line the
/// autopilot rides it by (none: the autopilot has nothing to ride there).
/// </summary>
public sealed record StuntLevel(string Title, SkyMaterial Sky, Func<SceneObject, Course> Build, string Ride, Func<Course, RaceLine>? Line = null);

/// <summary>The ten stunt levels in order of difficulty; entry i is level index i.</summary>
public static class StuntLevels
{
    public static readonly StuntLevel[] All =
    {
        new(Level01FirstRide.Title, Level01FirstRide.Sky, Level01FirstRide.Build, Level01FirstRide.Ride, Level01FirstRide.Line),
        new(Level02DropIn.Title, Level02DropIn.Sky, Level02DropIn.Build, Level02DropIn.Ride, Level02DropIn.Line),
        new(Level03FlatLanding.Title, Level03FlatLanding.Sky, Level03FlatLanding.Build, Level03FlatLanding.Ride, Level03FlatLanding.Line),
        new(Level04LogHop.Title, Level04LogHop.Sky, Level04LogHop.Build, Level04LogHop.Ride, Level04LogHop.Line),
        new(Level05FlipBar.Title, Level05FlipBar.Sky, Level05FlipBar.Build, Level05FlipBar.Ride, Level05FlipBar.Line),
        new(Level06WreckingBalls.Title, Level06WreckingBalls.Sky, Level06WreckingBalls.Build, Level06WreckingBalls.Ride, Level06WreckingBalls.Line),
        new(Level07Crossing.Title, Level07Crossing.Sky, Level07Crossing.Build, Level07Crossing.Ride, Level07Crossing.Line),
        new(Level08CanyonGaps.Title, Level08CanyonGaps.Sky, Level08CanyonGaps.Build, Level08CanyonGaps.Ride, Level08CanyonGaps.Line),
        new(Level09NightShift.Title, Level09NightShift.Sky, Level09NightShift.Build, Level09NightShift.Ride, Level09NightShift.Line),
        new(Level10Gauntlet.Title, Level10Gauntlet.Sky, Level10Gauntlet.Build, Level10Gauntlet.Ride, Level10Gauntlet.Line),
    };

    public static int Count => All.Length;
}
