using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a bar hangs across the top of the big jump at an upright rider's head height; flip under it, upside down.</summary>
public static class Level05BigAir
{
    public const string Title = "5  Flip Bar";
    const float RunIn = 110f, KickerAngle = 22f, KickerRadius = 14f, Gap = 18f, Drop = 3f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;
    // Where the top of the flight passes for a bike flat out: the bar's foot stands a metre over it, at an upright rider's head.
    const float ApexAhead = 24.5f, ApexRise = 5.16f, BarOverApex = 1.2f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.017 +Up; 6.87 +S; 7.85 -S; 7.867 +S; 7.883 -S; 7.917 +S; 7.933 -S; 7.983 +S; 8 -S; 8.05 +S; 8.067 -S; 8.117 +S; 8.133 -S; 8.167 +S; 8.183 -S; 8.233 +S; 8.25 -S; 8.283 +S; 8.3 -S; 8.333 +S; 8.35 -S; 8.383 +S; 8.4 -S; 8.433 +S; 8.45 -S; 8.483 +S; 8.5 -S; 8.533 +S; 8.55 -S; 8.583 +S; 8.6 -S; 8.617 +S; 8.633 -S; 8.667 +S; 8.683 -S; 8.717 +S; 8.733 -S; 8.75 +S; 8.767 -S; 8.8 +S; 8.817 -S; 8.833 +S; 8.85 -S; 8.883 +S; 8.9 -S; 8.917 +S; 8.933 -S; 10.233 +W; 10.25 -W; 10.317 +W; 10.333 -W; 10.383 +S; 10.4 -S; 10.417 +S; 10.433 -S; 10.483 +S; 10.5 -S; 10.567 +S; 10.583 -S; 10.65 +S; 10.667 -S; 10.717 +S; 10.733 -S; 10.783 +S; 10.8 -S; 10.85 +S; 10.867 -S; 10.917 +S; 10.933 -S; 12.583 -Up +Down; 12.633 -Down +Up";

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
