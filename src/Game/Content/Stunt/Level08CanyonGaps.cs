using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 8: three gaps that grow, each with its checkpoint; the last one in slow motion.</summary>
public static class Level08CanyonGaps
{
    public const string Title = "8  Canyon Gaps";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 21f, ThreeStarSeconds = 16.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 80f, Between = 50f, RunOut = 40f;
    static readonly (float Angle, float Gap, float Drop)[] Jumps = { (14f, 6f, 1f), (18f, 9f, 1.5f), (22f, 13f, 2.5f) };

    public static readonly SkyMaterial Sky = new("Rust", Colour.FromHex(0x5A3A6A), Colour.FromHex(0xE88A5A), Colour.FromHex(0x7A4A36));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4030), Colour.FromHex(0xF5F1E8), Colour.FromHex(0x7A4C3A), Colour.FromHex(0x9A5A3A), Colour.FromHex(0xC62828));

    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 6f);
        for (int i = 0; i < Jumps.Length; i++)
        {
            var (angle, gap, drop) = Jumps[i];
            c.Jump(angle, gap, drop, slowMotion: i == Jumps.Length - 1, coin: true, rampTrigger: false).Checkpoint().Flat(Between).Coins(4, 7f);
        }
        return c.Flat(RunOut).Finish();
    }
}
