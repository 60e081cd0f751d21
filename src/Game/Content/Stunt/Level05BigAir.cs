using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a bar hangs across the top of the big jump at an upright rider's head height; flip under it, upside down.</summary>
public static class Level05BigAir
{
    public const string Title = "5  Flip Bar";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 17.0f, ThreeStarSeconds = 13.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 110f, KickerAngle = 22f, KickerRadius = 14f, Gap = 18f, Drop = 3f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;
    // Where the top of the flight passes for a bike flat out: the bar's foot stands a metre over it, at an upright rider's head.
    const float ApexAhead = 24.5f, ApexRise = 5.16f, BarOverApex = 1.2f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.853 +S; 7.833 -S; 7.849 +S; 7.866 -S; 7.899 +S; 7.916 -S; 7.966 +S; 7.983 -S; 8.033 +S; 8.049 -S; 8.099 +S; 8.116 -S; 8.149 +S; 8.166 -S; 8.216 +S; 8.233 -S; 8.266 +S; 8.283 -S; 8.316 +S; 8.333 -S; 8.366 +S; 8.383 -S; 8.416 +S; 8.433 -S; 8.466 +S; 8.483 -S; 8.516 +S; 8.533 -S; 8.566 +S; 8.583 -S; 8.599 +S; 8.616 -S; 8.649 +S; 8.666 -S; 8.699 +S; 8.716 -S; 8.733 +S; 8.749 -S; 8.783 +S; 8.799 -S; 8.816 +S; 8.833 -S; 8.866 +S; 8.883 -S; 8.899 +S; 8.916 -S; 10.216 +W; 10.233 -W; 10.299 +W; 10.316 -W; 10.366 +S; 10.383 -S; 10.399 +S; 10.416 -S; 10.466 +S; 10.483 -S; 10.549 +S; 10.566 -S; 10.633 +S; 10.649 -S; 10.699 +S; 10.716 -S; 10.766 +S; 10.783 -S; 10.833 +S; 10.849 -S; 10.899 +S; 10.916 -S; 12.566 -Up +Down; 12.616 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        c.SlowMotion(ramp: true).Kicker(KickerAngle, KickerRadius);
        var lip = c.Cursor;
        c.FlipBar(lip + new Vector3(0f, ApexRise + BarOverApex, ApexAhead), takeOffFromZ: lip.Z - 3f, lean: -1f, thick: 0.4f);
        c.Gap(Gap, resumeHeight: lip.Y - Drop).Landing(KickerAngle, Drop);
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        return c.Jump(SmallAngle, SmallGap, 1f).Flat(RunOut).Finish();
    }
}
