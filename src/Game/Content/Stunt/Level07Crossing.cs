using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 7: a car sets off across the deck as the rider nears the crossing; beat it or let it pass.</summary>
public static class Level07Crossing
{
    public const string Title = "7  Crossing";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 19f, ThreeStarSeconds = 15f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 60f, CrossingAhead = 60f, Warning = 50f, CarSpeed = 20f, AfterCrossing = 90f, KickerAngle = 20f, Gap = 12f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Dusk", Colour.FromHex(0x2B2A5A), Colour.FromHex(0xF29B5C), Colour.FromHex(0x5A3D3A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5C4438), Colour.FromHex(0xF2A516), Colour.FromHex(0x6E5246), Colour.FromHex(0x8A5A3C), Colour.FromHex(0xF2A516));

    /// <summary>Flat out meets the car on the crossing: brake for a second and let it by.</summary>
    public const string Ride = "0 +Up; 4 -Up +Down; 5 -Down +Up";

    /// <summary>The autopilot's line: down the middle, easing off from the car's trigger to the crossing so the car is by first.</summary>
    public static RaceLine Line(Course c) => c.Line().Limit(55f, 112f, 14f);

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.CrossingCar(CrossingAhead, Warning, CarSpeed, Colour.FromHex(0xC62828)).Flat(AfterCrossing).Coins(8, 6f);
        c.Checkpoint().Flat(30f);
        return c.Jump(KickerAngle, Gap, 2f, slowMotion: true).Flat(RunOut).Finish();
    }
}
