using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 8: three gaps that grow, with logs to wheelie over between them, then a last kicker onto a flat deck.</summary>
public static class Level08CanyonGaps
{
    public const string Title = "8  Canyon Gaps";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: flat out and clean (22-23.6 s); riding at 15 m/s to be safe takes 32.3 s, one crash costs about 8 s.</summary>
    const float TwoStarSeconds = 33.0f, ThreeStarSeconds = 24.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 80f, Between = 50f, RunOut = 40f;
    static readonly (float Angle, float Gap, float Drop)[] Jumps = { (14f, 6f, 1f), (18f, 9f, 1.5f), (22f, 13f, 2.5f) };

    public static readonly SkyMaterial Sky = new("Rust", Colour.FromHex(0x5A3A6A), Colour.FromHex(0xE88A5A), Colour.FromHex(0x7A4A36));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4030), Colour.FromHex(0xF5F1E8), Colour.FromHex(0x7A4C3A), Colour.FromHex(0x9A5A3A), Colour.FromHex(0xC62828));

    /// <summary>A ride that finishes it: a hand ride flat out, the wheelie up over each log, a tap of lean back in the air whenever the nose drops.</summary>
    public const string Ride = "0 +Up; 6.416 +Space; 7.333 -Space; 7.416 +S; 7.533 -S; 11.133 +Space; 12.033 -Space; 15.266 +S; 15.383 -S; 19.983 +S; 20.1 -S; 20.6 +S; 20.716 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 6f);
        for (int i = 0; i < Jumps.Length; i++)
        {
            var (angle, gap, drop) = Jumps[i];
            c.Jump(angle, gap, drop, slowMotion: i == Jumps.Length - 1, coin: true, rampTrigger: false).Checkpoint();
            // Between the gaps, logs to wheelie over.
            if (i < Jumps.Length - 1) c.Slow(0f, Between * 0.6f + 3f, 9f).Log(Between * 0.6f).Flat(Between + 20f).Coins(4, 7f);
        }
        // The last gap lands on a flat deck below: lean for it.
        c.Flat(80f).SlowMotion().Kicker(36f, 10f);
        var lip = c.Cursor;
        c.Gap(12f, resumeHeight: lip.Y - 2.5f);
        return c.Flat(RunOut + 30f).Finish();
    }
}
