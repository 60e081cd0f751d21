using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 7: a car sets off across the deck as the rider nears the crossing; let it pass, then a kicker onto a flat deck to land level.</summary>
public static class Level07Crossing
{
    public const string Title = "7  Crossing";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 24.5f, ThreeStarSeconds = 19.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 60f, CrossingAhead = 60f, Warning = 50f, CarSpeed = 20f, AfterCrossing = 90f, KickerAngle = 36f, Gap = 12f, RunOut = 70f;

    public static readonly SkyMaterial Sky = new("Dusk", Colour.FromHex(0x2B2A5A), Colour.FromHex(0xF29B5C), Colour.FromHex(0x5A3D3A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5C4438), Colour.FromHex(0xF2A516), Colour.FromHex(0x6E5246), Colour.FromHex(0x8A5A3C), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 4.083 -Up +Down; 4.099 -Down; 4.133 +Down; 4.216 -Down; 4.283 +Down; 4.366 -Down; 4.449 +Down; 4.533 -Down; 4.616 +Down; 4.699 -Down; 4.799 +Down; 4.899 -Down; 5.749 +Up; 6.083 -Up +Down; 6.116 -Down; 6.883 +Up; 7.216 -Up +Down; 7.249 -Down; 8.016 +Up; 8.349 -Up +Down; 8.383 -Down; 8.816 +Up; 13.963 +W; 14.013 -W; 14.023 +W; 14.033 -W; 14.048 +W; 14.058 -W; 14.073 +W; 14.078 -W; 14.083 +W; 14.088 -W; 14.108 +W; 14.113 -W; 14.138 +W; 14.148 -W; 14.173 +W; 14.183 -W; 14.216 +W; 14.233 -W; 14.299 +W; 14.316 -W; 14.383 +W; 14.399 -W; 14.499 +W; 14.516 -W; 15.249 +S; 15.266 -S; 15.349 +S; 15.366 -S; 15.433 +S; 15.449 -S; 15.516 +S; 15.533 -S; 15.583 +S; 15.599 -S; 15.649 +S; 15.666 -S; 15.699 +S; 15.716 -S; 15.749 +S; 15.766 -S; 15.799 +S; 15.816 -S; 15.849 +S; 15.866 -S; 15.899 +S; 15.916 -S; 15.949 +S; 15.966 -S; 15.999 +S; 16.016 -S; 16.049 +S; 16.066 -S; 16.083 +S; 16.099 -S; 16.133 +S; 16.149 -S; 16.166 +S; 16.183 -S; 16.216 +S; 16.233 -S; 16.249 +S; 16.266 -S; 16.299 +S; 16.316 -S; 16.333 +S; 16.349 -S; 16.383 +S; 16.399 -S; 16.416 +S; 16.433 -S; 16.466 +S; 16.483 -S; 16.533 +S; 16.549 -S; 16.599 +S; 16.616 -S; 16.666 -Down +Up";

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
