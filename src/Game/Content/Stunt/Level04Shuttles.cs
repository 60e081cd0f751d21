using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 4: logs lie across the deck; a front wheel that hits one throws the rider. Wheelie over them.</summary>
public static class Level04Shuttles
{
    public const string Title = "4  Log Hop";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 30.0f, ThreeStarSeconds = 23.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, LogPace = 8f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Teal", Colour.FromHex(0x1E6F8C), Colour.FromHex(0xA8E0E0), Colour.FromHex(0xCDB68A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5E5A52), Colour.FromHex(0xF2A516), Colour.FromHex(0x77716A), Colour.FromHex(0x8C6A48), Colour.FromHex(0x2AA8A8));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 2.666 -Up +Down; 2.783 -Down; 2.899 +Down; 3.033 -Down; 3.166 +Down; 3.349 -Down; 4.283 +Up; 4.599 -Up +Down; 4.616 -Down; 5.616 +Up; 5.933 -Up +Down; 5.949 -Down; 6.883 +Up +Space; 7.916 -Space; 8.049 +S; 8.083 -S; 8.099 +S; 8.116 -S; 8.149 +S; 8.166 -S; 8.183 +S; 8.199 -S; 8.233 +S; 8.249 -S; 8.266 +S; 8.283 -S; 8.299 +S; 8.316 -S; 8.333 +Right; 8.483 -Up +Down; 8.516 -Down -Right; 9.399 +Up; 9.716 +Space; 10.666 -Space; 10.766 +Left; 10.866 -Left; 11.199 -Up +Down; 11.216 -Down; 12.199 +Up; 12.516 -Up +Down; 12.533 -Down; 13.083 +Up +Space; 14.099 -Space; 14.716 -Up +Down; 14.749 -Down; 14.966 +Up +Space; 15.916 -Space; 16.066 +S; 16.133 +W -S; 16.149 -W; 16.183 +S; 16.199 -S; 16.233 +S; 16.249 -S; 16.266 +S; 16.283 -S; 16.299 +S; 16.316 -S; 16.416 -Up +Down; 16.433 -Down; 16.833 +Up +Space; 17.799 -Up +Down -Space; 17.949 +S; 17.983 -S; 18.016 +S; 18.033 -S; 18.066 +S; 18.083 -S; 18.099 +S; 18.116 -S; 18.149 +S; 18.166 -S; 18.183 +S; 18.199 -S +Right; 18.216 -Down; 18.483 -Right; 18.949 +Up; 19.366 +Left; 19.499 -Left; 19.849 +Left; 19.949 -Left; 20.383 +Left; 20.449 -Left; 20.966 +Left; 20.999 -Left; 21.266 +Left; 21.299 -Left; 22.399 -Up +Down; 22.449 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.Slow(-20f, 60f, LogPace).Log(20f).Log(45f).Flat(60f).Checkpoint();
        c.Slow(0f, 60f, LogPace).Log(15f).Log(32f).Log(50f).Flat(60f).Coins(5, 6f);
        return c.Flat(RunOut).Finish();
    }
}
