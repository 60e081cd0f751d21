using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 2: a ledge drops onto a short landing; flat out the bike flies past it into the climb out. Brake first.</summary>
public static class Level02DropIn
{
    public const string Title = "2  Drop In";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 20.0f, ThreeStarSeconds = 15.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 70f, Ledge = 1.5f, Drop = 5f, LandingAngle = 38f, Bottom = 9f, Climb = 10.7f, BrakeFrom = 30f, DropSpeed = 8f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Noon", Colour.FromHex(0x2F78D8), Colour.FromHex(0xB6DBF5), Colour.FromHex(0xD9C294));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x7E6448), Colour.FromHex(0x46C46A), Colour.FromHex(0x8F7356), Colour.FromHex(0xA8743F), Colour.FromHex(0x46C46A));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.049 -Up +Down; 3.083 -Down; 3.149 +Down; 3.25 -Down; 3.366 +Down; 3.483 -Down; 3.6 +Down; 3.75 -Down; 3.866 +Down; 4.033 -Down; 5.033 +Up; 5.35 -Up +Down; 5.383 -Down; 6.233 +Up; 6.55 -Up +Down; 6.583 -Down; 7.483 +Up; 7.716 +S; 7.816 -S; 7.833 +S; 7.85 -S; 7.866 +S; 7.883 -S; 7.9 +S; 7.916 -S; 7.933 +S; 7.95 -S; 7.983 +S; 8 -S; 8.5 -Up +Down; 8.533 -Down; 8.55 +Up; 10.533 +W; 10.55 -W; 10.8 +S; 10.816 -S; 10.866 +S; 10.883 -S; 10.933 +S; 10.95 -S; 10.983 +S; 11 -S; 11.033 +S; 11.05 -S; 11.083 +S; 11.1 -S; 11.133 +S; 11.15 -S; 11.166 +S; 11.183 -S; 11.216 +S; 11.233 -S; 11.25 +S; 11.266 -S; 11.283 +S; 11.3 -S; 11.333 +S; 11.35 -S; 11.366 +S; 11.383 -S; 13 +Left; 13.05 -Left; 13.783 +Left; 13.816 -Left";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 6f);
        // The autopilot brakes for the ledge as a player must.
        c.Slow(-BrakeFrom, Ledge + 10f, DropSpeed);
        c.Drop(Ledge, Drop, LandingAngle, Bottom, Climb);
        return c.Flat(20f).Checkpoint().Flat(RunOut).Coins(5, 6f).Finish();
    }
}
