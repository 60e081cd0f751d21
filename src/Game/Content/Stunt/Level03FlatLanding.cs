using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 3: a steep kicker throws the bike over a gap onto a flat deck below; hands off it lands nose first. Lean back to land it level.</summary>
public static class Level03FlatLanding
{
    public const string Title = "3  Flat Landing";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 14.5f, ThreeStarSeconds = 11.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 60f, KickerAngle = 34f, KickerRadius = 10f, Gap = 14f, Drop = 2f, RunOut = 70f;

    public static readonly SkyMaterial Sky = new("Haze", Colour.FromHex(0x6C8FB8), Colour.FromHex(0xE8D9B8), Colour.FromHex(0xC9A97A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6E5A48), Colour.FromHex(0x3B82C4), Colour.FromHex(0x85705E), Colour.FromHex(0x9C6B44), Colour.FromHex(0x3B82C4));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 5.033 +W; 5.083 -W; 5.088 +W; 5.093 -W; 5.098 +W; 5.108 -W; 5.123 +W; 5.133 -W; 5.158 +W; 5.163 -W; 5.199 +W; 5.216 -W; 5.266 +W; 5.283 -W; 5.366 +W; 5.383 -W; 5.499 +W; 5.516 -W; 6.099 +S; 6.116 -S; 6.199 +S; 6.216 -S; 6.283 +S; 6.299 -S; 6.349 +S; 6.366 -S; 6.416 +S; 6.433 -S; 6.466 +S; 6.483 -S; 6.533 +S; 6.549 -S; 6.583 +S; 6.599 -S; 6.633 +S; 6.649 -S; 6.683 +S; 6.699 -S; 6.733 +S; 6.749 -S; 6.766 +S; 6.783 -S; 6.816 +S; 6.833 -S; 6.866 +S; 6.883 -S; 6.899 +S; 6.916 -S; 6.949 +S; 6.966 -S; 6.983 +S; 6.999 -S; 7.016 +S; 7.033 -S; 7.066 +S; 7.083 -S; 7.099 +S; 7.116 -S; 7.149 +S; 7.166 -S; 7.199 +S; 7.216 -S; 7.249 +S; 7.266 -S; 7.316 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(8, 6f);
        c.SlowMotion(ramp: true).Kicker(KickerAngle, KickerRadius);
        var lip = c.Cursor;
        c.Coin(lip + new Vector3(0, 5f, 10f));
        // No landing ramp: the deck below is flat.
        c.Gap(Gap, resumeHeight: lip.Y - Drop);
        return c.Flat(RunOut).Checkpoint().Flat(30f).Coins(6, 6f).Finish();
    }
}
