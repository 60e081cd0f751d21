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
    public const string Ride = "0 +Up; 2.666 -Up +Down; 2.783 -Down; 2.899 +Down; 3.033 -Down; 3.166 +Down; 3.349 -Down; 4.266 +Up; 4.583 -Up +Down; 4.616 -Down; 5.466 +Up; 5.783 -Up +Down; 5.816 -Down; 6.683 +Up; 6.916 +Space; 7.866 -Up +Down -Space; 7.999 +S; 8.033 -S; 8.066 +S; 8.083 -S; 8.116 +S; 8.133 -S; 8.166 +S; 8.183 -S; 8.199 +S; 8.216 -S; 8.249 +S; 8.266 -S +Right; 8.299 -Down; 8.499 -Right; 9.349 +Up; 9.616 +Space; 10.549 -Space; 10.699 +S; 10.733 -S; 10.749 +S; 10.766 -S; 10.799 +S; 10.816 -S; 10.833 +S; 10.849 -S; 10.883 +S; 10.899 -S; 10.916 +S; 10.933 -S; 10.949 +S; 10.966 -S; 10.983 +Left; 11.099 -Left; 11.116 -Up +Down; 11.133 -Down; 12.099 +Up; 12.416 -Up +Down; 12.449 -Down; 12.733 +Right; 12.799 -Right; 12.949 +Up +Space; 13.966 -Space; 14.083 +Right; 14.249 -Right; 14.549 -Up +Down; 14.583 -Down; 14.833 +Up +Space; 15.799 -Up +Down -Space; 15.933 +S; 15.966 -S; 15.983 +S; 16.016 +W -S; 16.033 -W; 16.066 +S; 16.083 -S; 16.116 +S; 16.133 -S; 16.149 +S; 16.166 -S; 16.199 +S; 16.216 -S +Left; 16.249 -Down; 16.449 -Left; 16.683 +Up +Space; 17.699 -Space; 17.833 +Right; 18.199 -Right; 18.216 -Up +Down; 18.233 -Down; 18.699 +Left; 18.833 -Left; 18.933 +Up; 19.016 +Left; 19.183 -Left; 19.616 +Left; 19.716 -Left; 20.049 +Left; 20.116 -Left; 20.433 +Left; 20.483 -Left; 20.916 +Left; 20.949 -Left; 20.999 -Down +Up";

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
