using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 2: a ledge drops onto a landing that curves away under it; flat out the bike flies past it into the climb out. Brake first.</summary>
public static class Level02DropIn
{
    public const string Title = "2  Drop In";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 17.5f, ThreeStarSeconds = 14.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    // The landing follows a 14 m/s flight: any braked speed meets it; flat out (about 25 m/s) flies into the climb.
    const float MatchSpeed = 14f, Bottom = 4f;
    const float RunIn = 70f, Ledge = 1.5f, Drop = 5f, Climb = 10.7f, BrakeFrom = 30f, DropSpeed = 12f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Noon", Colour.FromHex(0x2F78D8), Colour.FromHex(0xB6DBF5), Colour.FromHex(0xD9C294));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x7E6448), Colour.FromHex(0x46C46A), Colour.FromHex(0x8F7356), Colour.FromHex(0xA8743F), Colour.FromHex(0x46C46A));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.333 -Up +Down; 3.466 -Down; 3.516 +Down; 3.633 -Down; 3.733 +Down; 3.85 -Down; 4.716 +Up; 5.05 -Up +Down; 5.083 -Down; 5.9 +Up; 6.25 -Up +Down; 6.283 -Down; 6.35 +Down; 6.566 -Down; 6.616 +Down; 6.8 -Down; 6.816 +Down; 6.883 -Down; 6.916 +Down; 7.066 -Down; 7.1 +Down; 7.133 +Up -Down; 8.7 +W; 8.733 -W; 9.066 +S; 9.083 -S; 9.15 +S; 9.166 -S; 9.216 +S; 9.233 -S; 9.283 +S; 9.3 -S; 9.333 +S; 9.35 -S; 9.383 +S; 9.4 -S; 9.433 +S; 9.45 -S; 9.483 +S; 9.5 -S; 9.516 +S; 9.533 -S; 9.566 +S; 9.583 -S; 9.6 +S; 9.616 -S; 9.65 +S; 9.666 -S; 9.683 +S; 9.7 -S; 9.716 +S; 9.733 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 6f);
        // The autopilot brakes for the ledge as a player must.
        c.Slow(-BrakeFrom, Ledge + 10f, DropSpeed);
        c.RollDrop(Drop, Bottom, Climb, MatchSpeed);
        return c.Flat(20f).Checkpoint().Flat(RunOut).Coins(5, 6f).Finish();
    }
}
