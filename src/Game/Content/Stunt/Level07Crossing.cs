using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 7: a car sets off across the deck as the rider nears the crossing; let it pass, then a kicker onto a flat deck to land level.</summary>
public static class Level07Crossing
{
    public const string Title = "7  Crossing";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: keep the speed up and time the car (16.1-16.7 s); braking early for it, or riding the level at 18 m/s, takes 19-21.5 s.</summary>
    const float TwoStarSeconds = 22.0f, ThreeStarSeconds = 17.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 60f, CrossingAhead = 60f, Warning = 50f, CarSpeed = 20f, AfterCrossing = 90f, KickerAngle = 36f, Gap = 12f, RunOut = 70f;

    public static readonly SkyMaterial Sky = new("Dusk", Colour.FromHex(0x2B2A5A), Colour.FromHex(0xF29B5C), Colour.FromHex(0x5A3D3A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5C4438), Colour.FromHex(0xF2A516), Colour.FromHex(0x6E5246), Colour.FromHex(0x8A5A3C), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: a hand ride that eases off to 22 m/s before the crossing so the car is by as it arrives, then a tap of lean back in the air.</summary>
    public const string Ride = "0 +Up; 5.35 -Up +Down; 5.65 -Down; 7.166 +Up; 7.183 -Up; 7.216 +Up; 7.233 -Up; 7.283 +Up; 14.2 +S; 14.316 -S; 14.816 +S; 14.933 -S; 15.533 +Left";

    /// <summary>The autopilot's line: down the middle, easing off from the car's trigger to the crossing so the car is by first.</summary>
    public static RaceLine Line(Course c) => c.Line().Limit(55f, 112f, 14f);

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.CrossingCar(CrossingAhead, Warning, CarSpeed, Colour.FromHex(0xC62828)).Flat(AfterCrossing).Coins(8, 6f);
        c.Checkpoint().Flat(80f);
        // The jump comes down on a flat deck: lean it level.
        c.SlowMotion().Kicker(KickerAngle, 10f);
        var lip = c.Cursor;
        c.Gap(Gap, resumeHeight: lip.Y - 2.5f);
        return c.Flat(RunOut).Finish();
    }
}
