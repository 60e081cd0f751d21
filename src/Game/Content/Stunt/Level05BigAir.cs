using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a long run-in to the first big kicker, a long flight in slow motion, a step down.</summary>
public static class Level05BigAir
{
    public const string Title = "5  Big Air";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 18f, ThreeStarSeconds = 13.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 110f, KickerAngle = 22f, KickerRadius = 14f, Gap = 18f, Drop = 3f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        c.Jump(KickerAngle, Gap, Drop, slowMotion: true, coin: true, radius: KickerRadius);
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        return c.Jump(SmallAngle, SmallGap, 1f).Flat(RunOut).Finish();
    }
}
