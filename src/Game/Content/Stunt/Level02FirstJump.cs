using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 2: a ledge drops onto a short landing; flat out the bike flies past it into the climb out. Brake first.</summary>
public static class Level02FirstJump
{
    public const string Title = "2  Drop In";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 20.0f, ThreeStarSeconds = 15.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 70f, Ledge = 1.5f, Drop = 5f, LandingAngle = 38f, Bottom = 4f, Climb = 10.7f, BrakeFrom = 30f, DropSpeed = 8f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Noon", Colour.FromHex(0x2F78D8), Colour.FromHex(0xB6DBF5), Colour.FromHex(0xD9C294));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x7E6448), Colour.FromHex(0x46C46A), Colour.FromHex(0x8F7356), Colour.FromHex(0xA8743F), Colour.FromHex(0x46C46A));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.049 -Up +Down; 3.083 -Down; 3.149 +Down; 3.249 -Down; 3.366 +Down; 3.483 -Down; 3.599 +Down; 3.749 -Down; 3.866 +Down; 4.033 -Down; 5.033 +Up; 5.349 -Up +Down; 5.383 -Down; 6.233 +Up; 6.549 -Up +Down; 6.583 -Down; 7.483 +Up; 7.716 +S; 7.849 +W -S; 7.866 -W; 7.916 +S; 7.933 -S; 8.483 -Up +Down; 8.499 -Down; 8.566 +Up; 10.283 +W; 10.299 -W; 10.466 +S; 10.483 -S; 10.533 +S; 10.549 -S; 10.583 +S; 10.599 -S; 10.633 +S; 10.649 -S; 10.683 +S; 10.699 -S; 10.733 +S; 10.749 -S; 10.766 +S; 10.783 -S; 10.816 +S; 10.833 -S; 10.849 +S; 10.866 -S; 10.883 +S; 10.899 -S; 10.933 +S; 10.949 -S; 10.966 +S; 10.983 -S; 12.916 +Left; 12.949 -Left; 13.116 +Left; 13.149 -Left; 13.383 +Left; 13.416 -Left; 13.933 +Left; 13.949 -Left; 14.333 +Left; 14.349 -Left; 14.399 -Down +Up";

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
