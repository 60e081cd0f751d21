using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 8: three gaps that grow, with logs to wheelie over between them, then a last kicker onto a flat deck.</summary>
public static class Level08CanyonGaps
{
    public const string Title = "8  Canyon Gaps";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 37.5f, ThreeStarSeconds = 29.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 80f, Between = 50f, RunOut = 40f;
    static readonly (float Angle, float Gap, float Drop)[] Jumps = { (14f, 6f, 1f), (18f, 9f, 1.5f), (22f, 13f, 2.5f) };

    public static readonly SkyMaterial Sky = new("Rust", Colour.FromHex(0x5A3A6A), Colour.FromHex(0xE88A5A), Colour.FromHex(0x7A4A36));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4030), Colour.FromHex(0xF5F1E8), Colour.FromHex(0x7A4C3A), Colour.FromHex(0x9A5A3A), Colour.FromHex(0xC62828));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 4.683 -Up +Down; 4.733 -Down; 4.816 +Down; 4.866 -Down; 4.949 +Down; 5.016 -Down; 5.099 +Down; 5.149 -Down; 5.233 +Down; 5.316 -Down; 5.399 +Down; 5.466 -Down; 5.549 +Down; 5.616 -Down; 5.733 +Down; 5.866 -Down; 5.916 +Down; 5.933 +S; 5.949 -S; 5.999 +S; 6.016 -S; 6.083 +S; 6.099 -S; 6.149 +S; 6.166 -S; 6.216 +S; 6.233 -S; 6.266 +S; 6.283 -S; 6.316 +S; 6.333 -S; 6.366 +S; 6.383 -S; 6.416 +S; 6.433 -S; 6.466 +S; 6.483 -S; 6.999 -Down; 7.999 +Up; 8.316 -Up +Down; 8.333 -Down; 8.449 +Up +Space; 9.299 -Up +Down -Space; 9.449 +S; 9.466 -S; 9.483 +S; 9.499 -S; 9.549 +S; 9.566 -S; 9.583 +Up -Down; 9.599 +S; 9.616 -S; 9.649 +S; 9.666 -S; 9.699 +S; 9.716 -S; 9.733 +S; 9.749 -S; 9.983 +Right; 10.066 -Right; 10.483 +Right; 10.533 -Right; 10.849 +Right; 10.883 -Right; 11.149 +Right; 11.183 -Right; 11.733 -Up +Down; 11.749 -Down; 11.766 +Down; 11.866 -Down; 11.916 +Down; 11.966 -Down; 12.066 +Down; 12.116 -Down; 12.249 +Down; 12.449 +S; 12.466 -S; 12.549 +S; 12.566 -S; 12.616 +S; 12.649 +W -S; 12.666 -W; 12.716 +S; 12.733 -S; 12.766 +S; 12.783 -S; 12.833 +S; 12.849 -S; 12.883 +S; 12.899 -S; 12.933 +S; 12.949 -S; 12.983 +S; 12.999 -S; 13.016 +S; 13.033 -S; 13.066 +S; 13.083 -S; 13.116 +S; 13.133 -S; 13.149 +S; 13.166 -S; 13.749 -Down; 14.733 +Up; 14.899 +Space; 15.783 -Up +Down -Space; 15.916 +S; 15.933 -S; 15.966 +S; 15.983 +Up -Down -S; 16.016 +S; 16.033 -S; 16.066 +S; 16.083 -S; 16.116 +S; 16.133 -S; 16.149 +S; 16.166 -S; 16.199 +Right; 16.399 -Right; 16.966 +Left; 17.083 -Left; 17.466 +Left; 17.549 -Left; 17.883 +Left; 17.949 -Left; 19.183 +S; 19.199 +W -S; 19.249 -W; 19.283 +W; 19.299 -W; 19.499 +S; 19.549 -S; 19.583 +S; 19.599 -S; 19.633 +S; 19.649 -S; 19.683 +S; 19.699 -S; 19.733 +S; 19.749 -S; 19.783 +S; 19.799 -S; 19.833 +S; 19.849 -S; 19.883 +S; 19.899 -S; 19.916 +S; 19.933 -S; 19.966 +S; 19.983 -S; 20.016 +S; 20.033 -S; 20.049 +S; 20.066 -S; 20.099 +S; 20.116 -S; 20.133 +S; 20.149 -S; 20.183 +S; 20.199 -S; 20.266 +Left; 20.283 -Left; 23.346 +W; 23.396 -W; 23.406 +W; 23.416 -W; 23.431 +W; 23.441 -W; 23.456 +W; 23.461 -W; 23.466 +W; 23.471 -W; 23.491 +W; 23.496 -W; 23.521 +W; 23.531 -W; 23.556 +W; 23.566 -W; 23.599 +W; 23.616 -W; 23.683 +W; 23.699 -W; 23.766 +W; 23.783 -W; 23.883 +W; 23.899 -W; 24.633 +S; 24.649 -S; 24.733 +S; 24.749 -S; 24.816 +S; 24.833 -S; 24.899 +S; 24.916 -S; 24.966 +S; 24.983 -S; 25.033 +S; 25.049 -S; 25.083 +S; 25.099 -S; 25.133 +S; 25.149 -S; 25.183 +S; 25.199 -S; 25.233 +S; 25.249 -S; 25.283 +S; 25.299 -S; 25.333 +S; 25.349 -S; 25.383 +S; 25.399 -S; 25.433 +S; 25.449 -S; 25.466 +S; 25.483 -S; 25.516 +S; 25.533 -S; 25.549 +S; 25.566 -S; 25.599 +S; 25.616 -S; 25.633 +S; 25.649 -S; 25.683 +S; 25.699 -S; 25.716 +S; 25.733 -S; 25.766 +S; 25.783 -S; 25.799 +S; 25.816 -S; 25.849 +S; 25.866 -S; 25.916 +S; 25.933 -S; 25.983 +S; 25.999 -S; 26.049 -Down +Up";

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
