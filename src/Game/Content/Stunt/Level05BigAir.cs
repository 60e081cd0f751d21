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
    const float TwoStarSeconds = 19.5f, ThreeStarSeconds = 15.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 110f, KickerAngle = 22f, KickerRadius = 14f, Gap = 18f, Drop = 3f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;
    // Where the top of the flight passes for a bike flat out: the bar's foot stands a metre over it, at an upright rider's head.
    const float ApexAhead = 24.5f, ApexRise = 5.16f, BarOverApex = 1.35f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.738 +S; 7.699 -S; 7.716 +S; 7.749 -S; 7.783 +S; 7.799 -S; 7.866 +S; 7.883 -S; 12.033 +S; 12.049 +W -S; 12.083 -W; 12.216 +S; 12.249 -S; 12.299 +S; 12.316 -S; 12.366 +S; 12.383 -S; 12.433 +S; 12.449 -S; 12.499 +S; 12.516 -S; 12.549 +S; 12.566 -S; 12.599 +S; 12.616 -S; 12.666 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        c.SlowMotion(ramp: true).Kicker(KickerAngle, KickerRadius);
        var lip = c.Cursor;
        c.FlipBar(lip + new Vector3(0f, ApexRise + BarOverApex, ApexAhead), takeOffFromZ: lip.Z - 3f, lean: -1f, thick: 0.4f, leanAfter: 0.0f);
        c.Gap(Gap, resumeHeight: lip.Y - Drop).Landing(KickerAngle, Drop);
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        return c.Jump(SmallAngle, SmallGap, 1f).Flat(RunOut).Finish();
    }
}
