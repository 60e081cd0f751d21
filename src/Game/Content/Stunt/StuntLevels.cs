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
        new(Level02FirstJump.Title, Level02FirstJump.Sky, Level02FirstJump.Build, Level02FirstJump.Ride, Level02FirstJump.Line),
        new(Level03Quarterpipe.Title, Level03Quarterpipe.Sky, Level03Quarterpipe.Build, Level03Quarterpipe.Ride, Level03Quarterpipe.Line),
        new(Level04Shuttles.Title, Level04Shuttles.Sky, Level04Shuttles.Build, Level04Shuttles.Ride, Level04Shuttles.Line),
        new(Level05BigAir.Title, Level05BigAir.Sky, Level05BigAir.Build, Level05BigAir.Ride, Level05BigAir.Line),
        new(Level06Pendulums.Title, Level06Pendulums.Sky, Level06Pendulums.Build, Level06Pendulums.Ride, Level06Pendulums.Line),
        new(Level07Crossing.Title, Level07Crossing.Sky, Level07Crossing.Build, Level07Crossing.Ride, Level07Crossing.Line),
        new(Level08CanyonGaps.Title, Level08CanyonGaps.Sky, Level08CanyonGaps.Build, Level08CanyonGaps.Ride, Level08CanyonGaps.Line),
        new(Level09NightShift.Title, Level09NightShift.Sky, Level09NightShift.Build, Level09NightShift.Ride, Level09NightShift.Line),
        new(Level10Gauntlet.Title, Level10Gauntlet.Sky, Level10Gauntlet.Build, Level10Gauntlet.Ride, Level10Gauntlet.Line),
    };

    public static int Count => All.Length;
}
