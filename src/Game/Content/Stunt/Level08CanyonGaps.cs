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
    public const string Ride = "0 +Up; 4.683 -Up +Down; 4.733 -Down; 4.816 +Down; 4.866 -Down; 4.949 +Down; 5.016 -Down; 5.083 +Down; 5.149 -Down; 5.233 +Down; 5.299 -Down; 5.399 +Down; 5.466 -Down; 5.549 +Down; 5.616 -Down; 5.716 +Down; 5.816 -Down; 5.916 +Down; 5.933 +S; 5.949 -S; 5.983 +S; 5.999 -S; 6.049 +S; 6.066 -S; 6.116 +S; 6.133 -S; 6.183 +S; 6.199 -S; 6.233 +S; 6.249 -S; 6.283 +S; 6.299 -S; 6.333 +S; 6.349 -S; 6.383 +S; 6.399 -S; 6.433 +S; 6.449 -S; 7.066 -Down; 8.083 +Up; 8.399 -Up +Down; 8.416 +Up -Down +Space; 9.299 -Space; 9.449 +S; 9.499 -S; 9.516 +S; 9.533 -S; 9.566 +S; 9.583 -S; 9.599 +S; 9.616 -S; 9.633 +S; 9.649 -S +Left; 10.049 -Left; 10.599 +Right; 10.733 -Right; 11.099 +Right; 11.199 -Right; 11.566 +Right; 11.633 -Right; 11.966 -Up +Down +Right; 11.999 -Right; 12.049 -Down; 12.116 +Down; 12.166 -Down; 12.283 +Down; 12.316 -Down; 12.466 +Down; 12.616 +S; 12.633 -S; 12.716 +S; 12.733 -S; 12.799 +S; 12.833 -S; 12.916 +S; 12.933 -S; 12.966 +S; 12.983 -S; 13.016 +S; 13.033 -S; 13.066 +S; 13.083 -S; 13.116 +S; 13.133 -S; 13.166 +S; 13.183 -S; 13.216 +S; 13.233 -S; 13.249 +S; 13.266 -S; 13.299 +S; 13.316 -S; 13.333 +S; 13.349 -S; 13.966 -Down; 14.883 +Up; 15.083 +Space; 15.966 -Up +Down -Space; 16.116 +S; 16.149 +Up -Down -S; 16.199 +S; 16.216 -S; 16.249 +S; 16.266 -S; 16.299 +S; 16.316 -S; 16.333 +S; 16.349 -S; 16.383 +S; 16.399 -S; 16.416 +Right; 16.566 -Right; 17.566 +Left; 17.666 -Left; 17.983 +Left; 18.066 -Left; 18.464 +Left; 18.469 -Left; 18.479 +Left; 18.519 -Left; 18.754 +Left; 18.759 -Left; 18.764 +Left; 18.769 -Left; 18.779 +Left; 18.784 -Left; 18.789 +Left; 18.794 -Left; 19.366 +S; 19.399 +W -S; 19.466 -W; 19.499 +W; 19.516 -W; 19.683 +S; 19.733 -S; 19.766 +S; 19.783 -S; 19.816 +S; 19.833 -S; 19.866 +S; 19.883 -S; 19.916 +S; 19.933 -S; 19.966 +S; 19.983 -S; 20.016 +S; 20.033 -S; 20.066 +S; 20.083 -S; 20.099 +S; 20.116 -S; 20.149 +S; 20.166 -S; 20.199 +S; 20.216 -S; 20.233 +S; 20.249 -S; 20.283 +S; 20.299 -S; 20.316 +S; 20.333 -S; 20.366 +S; 20.383 -S; 22.766 +Right; 22.816 -Right; 22.999 +Right; 23.049 -Right; 23.574 +W; 23.634 -W; 23.649 +W; 23.659 -W; 23.674 +W; 23.684 -W; 23.699 +W; 23.704 -W; 23.709 +W; 23.719 -W; 23.734 +W; 23.744 -W; 23.769 +W; 23.774 -W; 23.799 +W; 23.816 -W; 23.866 +W; 23.883 -W; 23.949 +W; 23.966 -W; 24.033 +W; 24.049 -W; 24.149 +W; 24.166 -W; 24.883 +S; 24.899 -S; 24.983 +S; 24.999 -S; 25.066 +S; 25.083 -S; 25.149 +S; 25.166 -S; 25.216 +S; 25.233 -S; 25.283 +S; 25.299 -S; 25.333 +S; 25.349 -S; 25.383 +S; 25.399 -S; 25.433 +S; 25.449 -S; 25.483 +S; 25.499 -S; 25.533 +S; 25.549 -S; 25.583 +S; 25.599 -S; 25.633 +S; 25.649 -S; 25.683 +S; 25.699 -S; 25.716 +S; 25.733 -S; 25.766 +S; 25.783 -S; 25.799 +S; 25.816 -S; 25.849 +S; 25.866 -S; 25.883 +S; 25.899 -S; 25.933 +S; 25.949 -S; 25.966 +S; 25.983 -S; 26.016 +S; 26.033 -S; 26.049 +S; 26.066 -S; 26.099 +S; 26.116 -S; 26.149 +S; 26.166 -S; 26.266 +S; 26.283 -S; 26.616 +Right; 26.683 -Right; 27.549 +Left; 27.649 -Left; 27.699 -Up +Down; 27.749 -Down +Up";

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
