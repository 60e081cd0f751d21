using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>One stunt level: its name, its sky, its builder and a ride that finishes it.</summary>
public sealed record StuntLevel(string Title, SkyMaterial Sky, Func<SceneObject, Course> Build, string Ride);

/// <summary>The ten stunt levels in order of difficulty; entry i is level index i.</summary>
public static class StuntLevels
{
    public static readonly StuntLevel[] All =
    {
        new(Level01FirstRide.Title, Level01FirstRide.Sky, Level01FirstRide.Build, Level01FirstRide.Ride),
        new(Level02FirstJump.Title, Level02FirstJump.Sky, Level02FirstJump.Build, Level02FirstJump.Ride),
        new(Level03Quarterpipe.Title, Level03Quarterpipe.Sky, Level03Quarterpipe.Build, Level03Quarterpipe.Ride),
        new(Level04Shuttles.Title, Level04Shuttles.Sky, Level04Shuttles.Build, Level04Shuttles.Ride),
        new(Level05BigAir.Title, Level05BigAir.Sky, Level05BigAir.Build, Level05BigAir.Ride),
        new(Level06Pendulums.Title, Level06Pendulums.Sky, Level06Pendulums.Build, Level06Pendulums.Ride),
        new(Level07Crossing.Title, Level07Crossing.Sky, Level07Crossing.Build, Level07Crossing.Ride),
        new(Level08CanyonGaps.Title, Level08CanyonGaps.Sky, Level08CanyonGaps.Build, Level08CanyonGaps.Ride),
        new(Level09NightShift.Title, Level09NightShift.Sky, Level09NightShift.Build, Level09NightShift.Ride),
        new(Level10Gauntlet.Title, Level10Gauntlet.Sky, Level10Gauntlet.Build, Level10Gauntlet.Ride),
    };

    public static int Count => All.Length;
}
