using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 2: the first kicker over a short gap onto a long landing, in slow motion.</summary>
public static class Level02FirstJump
{
    public const string Title = "2  First Jump";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 11.5f, ThreeStarSeconds = 9f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 70f, KickerAngle = 16f, KickerRadius = 14f, Gap = 7f, LandingAngle = 14f, LandingHeight = 1f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Noon", Colour.FromHex(0x2F78D8), Colour.FromHex(0xB6DBF5), Colour.FromHex(0xD9C294));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x7E6448), Colour.FromHex(0x46C46A), Colour.FromHex(0x8F7356), Colour.FromHex(0xA8743F), Colour.FromHex(0x46C46A));

    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 6f);
        c.Jump(KickerAngle, Gap, LandingHeight, slowMotion: true, coin: true, radius: KickerRadius, landingAngle: LandingAngle);
        return c.Checkpoint().Flat(RunOut).Coins(5, 6f).Finish();
    }
}
