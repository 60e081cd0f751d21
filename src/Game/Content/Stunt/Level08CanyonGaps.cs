using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 8: three gaps that grow, with logs to wheelie over between them, then a last kicker onto a flat deck.</summary>
public static class Level08CanyonGaps
{
    public const string Title = "8  Canyon Gaps";
    const float RunIn = 80f, Between = 50f, RunOut = 40f;
    static readonly (float Angle, float Gap, float Drop)[] Jumps = { (14f, 6f, 1f), (18f, 9f, 1.5f), (22f, 13f, 2.5f) };

    public static readonly SkyMaterial Sky = new("Rust", Colour.FromHex(0x5A3A6A), Colour.FromHex(0xE88A5A), Colour.FromHex(0x7A4A36));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4030), Colour.FromHex(0xF5F1E8), Colour.FromHex(0x7A4C3A), Colour.FromHex(0x9A5A3A), Colour.FromHex(0xC62828));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.016 +Up; 4.699 -Up +Down; 4.749 -Down; 4.833 +Down; 4.883 -Down; 4.966 +Down; 5.033 -Down; 5.099 +Down; 5.166 -Down; 5.249 +Down; 5.316 -Down; 5.416 +Down; 5.483 -Down; 5.566 +Down; 5.633 -Down; 5.733 +Down; 5.833 -Down; 5.933 +Down; 5.949 +S; 5.966 -S; 5.999 +S; 6.016 -S; 6.066 +S; 6.083 -S; 6.133 +S; 6.149 -S; 6.199 +S; 6.216 -S; 6.249 +S; 6.266 -S; 6.299 +S; 6.316 -S; 6.349 +S; 6.366 -S; 6.399 +S; 6.416 -S; 6.449 +S; 6.466 -S; 7.083 -Down; 8.099 +Up; 8.416 -Up +Down; 8.433 +Up -Down +Space; 9.316 -Space; 9.466 +S; 9.516 -S; 9.533 +S; 9.549 -S; 9.583 +S; 9.599 -S; 9.616 +S; 9.633 -S; 9.649 +S; 9.666 -S +Left; 10.066 -Left; 10.616 +Right; 10.749 -Right; 11.116 +Right; 11.216 -Right; 11.583 +Right; 11.649 -Right; 11.983 -Up +Down +Right; 12.016 -Right; 12.066 -Down; 12.133 +Down; 12.183 -Down; 12.299 +Down; 12.333 -Down; 12.483 +Down; 12.633 +S; 12.649 -S; 12.733 +S; 12.749 -S; 12.816 +S; 12.849 -S; 12.933 +S; 12.949 -S; 12.983 +S; 12.999 -S; 13.033 +S; 13.049 -S; 13.083 +S; 13.099 -S; 13.133 +S; 13.149 -S; 13.183 +S; 13.199 -S; 13.233 +S; 13.249 -S; 13.266 +S; 13.283 -S; 13.316 +S; 13.333 -S; 13.349 +S; 13.366 -S; 13.983 -Down; 14.899 +Up; 15.099 +Space; 15.983 -Up +Down -Space; 16.133 +S; 16.166 +Up -Down -S; 16.216 +S; 16.233 -S; 16.266 +S; 16.283 -S; 16.316 +S; 16.333 -S; 16.349 +S; 16.366 -S; 16.399 +S; 16.416 -S; 16.433 +Right; 16.583 -Right; 17.583 +Left; 17.683 -Left; 17.999 +Left; 18.083 -Left; 18.481 +Left; 18.486 -Left; 18.496 +Left; 18.536 -Left; 18.771 +Left; 18.776 -Left; 18.781 +Left; 18.786 -Left; 18.796 +Left; 18.801 -Left; 18.806 +Left; 18.811 -Left; 19.383 +S; 19.416 +W -S; 19.483 -W; 19.516 +W; 19.533 -W; 19.699 +S; 19.749 -S; 19.783 +S; 19.799 -S; 19.833 +S; 19.849 -S; 19.883 +S; 19.899 -S; 19.933 +S; 19.949 -S; 19.983 +S; 19.999 -S; 20.033 +S; 20.049 -S; 20.083 +S; 20.099 -S; 20.116 +S; 20.133 -S; 20.166 +S; 20.183 -S; 20.216 +S; 20.233 -S; 20.249 +S; 20.266 -S; 20.299 +S; 20.316 -S; 20.333 +S; 20.349 -S; 20.383 +S; 20.399 -S; 22.783 +Right; 22.833 -Right; 23.016 +Right; 23.066 -Right; 23.591 +W; 23.651 -W; 23.666 +W; 23.676 -W; 23.691 +W; 23.701 -W; 23.716 +W; 23.721 -W; 23.726 +W; 23.736 -W; 23.751 +W; 23.761 -W; 23.786 +W; 23.791 -W; 23.816 +W; 23.833 -W; 23.883 +W; 23.899 -W; 23.966 +W; 23.983 -W; 24.049 +W; 24.066 -W; 24.166 +W; 24.183 -W; 24.899 +S; 24.916 -S; 24.999 +S; 25.016 -S; 25.083 +S; 25.099 -S; 25.166 +S; 25.183 -S; 25.233 +S; 25.249 -S; 25.299 +S; 25.316 -S; 25.349 +S; 25.366 -S; 25.399 +S; 25.416 -S; 25.449 +S; 25.466 -S; 25.499 +S; 25.516 -S; 25.549 +S; 25.566 -S; 25.599 +S; 25.616 -S; 25.649 +S; 25.666 -S; 25.699 +S; 25.716 -S; 25.733 +S; 25.749 -S; 25.783 +S; 25.799 -S; 25.816 +S; 25.833 -S; 25.866 +S; 25.883 -S; 25.899 +S; 25.916 -S; 25.949 +S; 25.966 -S; 25.983 +S; 25.999 -S; 26.033 +S; 26.049 -S; 26.066 +S; 26.083 -S; 26.116 +S; 26.133 -S; 26.166 +S; 26.183 -S; 26.283 +S; 26.299 -S; 26.633 +Right; 26.699 -Right; 27.566 +Left; 27.666 -Left; 27.716 -Up +Down; 27.766 -Down +Up";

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
