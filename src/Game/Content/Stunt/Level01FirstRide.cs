using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 1: a gentle run over low rollers between rails; holding the throttle is enough.</summary>
public static class Level01FirstRide
{
    public const string Title = "1  First Ride";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 13.5f, ThreeStarSeconds = 10.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, RollerLength = 60f, RollerHeight = 0.5f, Middle = 50f, LastRollers = 40f;
    const int Rollers = 3, LastRollerCount = 2;

    public static readonly SkyMaterial Sky = new("Morning", Colour.FromHex(0x4A8FE0), Colour.FromHex(0xCFE6F7), Colour.FromHex(0xE2CFA6));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x8A6A43), Colour.FromHex(0xF2A516), Colour.FromHex(0x9A7B5A), Colour.FromHex(0xB07A45), Colour.FromHex(0xE0521B));

    /// <summary>A ride that finishes it: throttle from the start.</summary>
    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root) =>
        new Course(root, Palette)
            .Flat(RunIn).Coins(6, 5f)
            .Rollers(RollerLength, Rollers, RollerHeight)
            .Checkpoint().Flat(Middle).Coins(8, 5f)
            .Rollers(LastRollers, LastRollerCount, RollerHeight)
            .Finish();
}
