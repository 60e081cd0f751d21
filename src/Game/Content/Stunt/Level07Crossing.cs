using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 7: a car sets off across the deck as the rider nears the crossing; let it pass, then a kicker onto a flat deck to land level.</summary>
public static class Level07Crossing
{
    public const string Title = "7  Crossing";
    const float RunIn = 60f, CrossingAhead = 60f, Warning = 50f, CarSpeed = 20f, AfterCrossing = 90f, KickerAngle = 36f, Gap = 12f, RunOut = 70f;

    public static readonly SkyMaterial Sky = new("Dusk", Colour.FromHex(0x2B2A5A), Colour.FromHex(0xF29B5C), Colour.FromHex(0x5A3D3A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5C4438), Colour.FromHex(0xF2A516), Colour.FromHex(0x6E5246), Colour.FromHex(0x8A5A3C), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.016 +Up; 4.099 -Up +Down; 4.116 -Down; 4.149 +Down; 4.233 -Down; 4.299 +Down; 4.383 -Down; 4.466 +Down; 4.549 -Down; 4.633 +Down; 4.716 -Down; 4.816 +Down; 4.916 -Down; 5.766 +Up; 6.099 -Up +Down; 6.133 -Down; 6.899 +Up; 7.233 -Up +Down; 7.266 -Down; 8.033 +Up; 8.366 -Up +Down; 8.399 -Down; 8.816 +Up; 13.974 +W; 14.034 -W; 14.049 +W; 14.059 -W; 14.074 +W; 14.084 -W; 14.099 +W; 14.104 -W; 14.109 +W; 14.119 -W; 14.134 +W; 14.144 -W; 14.169 +W; 14.174 -W; 14.199 +W; 14.216 -W; 14.266 +W; 14.283 -W; 14.349 +W; 14.366 -W; 14.449 +W; 14.466 -W; 14.566 +W; 14.583 -W; 15.266 +S; 15.283 -S; 15.366 +S; 15.383 -S; 15.449 +S; 15.466 -S; 15.533 +S; 15.549 -S; 15.599 +S; 15.616 -S; 15.666 +S; 15.683 -S; 15.716 +S; 15.733 -S; 15.766 +S; 15.783 -S; 15.816 +S; 15.833 -S; 15.866 +S; 15.883 -S; 15.916 +S; 15.933 -S; 15.966 +S; 15.983 -S; 16.016 +S; 16.033 -S; 16.066 +S; 16.083 -S; 16.099 +S; 16.116 -S; 16.149 +S; 16.166 -S; 16.183 +S; 16.199 -S; 16.233 +S; 16.249 -S; 16.266 +S; 16.283 -S; 16.316 +S; 16.333 -S; 16.349 +S; 16.366 -S; 16.399 +S; 16.416 -S; 16.433 +S; 16.449 -S; 16.483 +S; 16.499 -S; 16.549 +S; 16.566 -S; 16.616 +S; 16.633 -S; 18.083 -Up +Down; 18.133 -Down +Up";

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
