using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 4: logs lie across the deck; a front wheel that hits one throws the rider. Wheelie over them.</summary>
public static class Level04LogHop
{
    public const string Title = "4  Log Hop";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 30.5f, ThreeStarSeconds = 23.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    // Round logs a little lower than the others: a held wheelie rolls its rear wheel over them.
    const float LogHeight = 0.35f;
    const float RunIn = 50f, LogPace = 8f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Teal", Colour.FromHex(0x1E6F8C), Colour.FromHex(0xA8E0E0), Colour.FromHex(0xCDB68A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5E5A52), Colour.FromHex(0xF2A516), Colour.FromHex(0x77716A), Colour.FromHex(0x8C6A48), Colour.FromHex(0x2AA8A8));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 2.666 -Up +Down; 2.783 -Down; 2.899 +Down; 3.033 -Down; 3.166 +Down; 3.35 -Down; 4.266 +Up; 4.583 -Up +Down; 4.616 -Down; 5.466 +Up; 5.783 -Up +Down; 5.816 -Down; 6.683 +Up; 6.916 +Space; 7.816 -Up +Down -Space; 7.95 +S; 8 -S; 8.066 +S; 8.083 -S; 8.1 +S; 8.116 -S; 8.15 +S; 8.166 -S; 8.183 +S; 8.2 -S; 8.25 -Down; 9.183 +Up; 9.5 -Up +Down; 9.533 -Down; 9.6 +Up +Space; 10.5 -Up +Down -Space; 10.633 +S; 10.666 -S; 10.7 +S; 10.716 -S; 10.75 +S; 10.766 -S; 10.783 +S; 10.8 -S; 10.833 +S; 10.85 -S; 10.9 -Down; 11.766 +Up; 12.083 -Up +Down; 12.1 -Down; 12.916 +Up +Space; 13.883 -Space; 14.033 +S; 14.066 -S; 14.083 +S; 14.1 -S; 14.116 +S; 14.133 -S; 14.166 +S; 14.183 -S; 14.25 -Up +Down; 14.266 -Down; 14.716 +Up +Space; 15.65 -Up +Down -Space; 15.783 +S; 15.833 -S; 15.883 +S; 15.9 -S; 15.933 +S; 15.95 -S; 15.966 +S; 15.983 -S; 16.033 -Down; 16.583 +Up +Space; 17.566 -Space; 17.7 +S; 17.75 -S; 17.766 +S; 17.783 -S; 17.966 -Up +Down; 17.983 -Down; 18.783 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.Slow(-20f, 60f, LogPace).Log(20f, LogHeight, true).Log(45f, LogHeight, true).Flat(60f).Checkpoint();
        c.Slow(0f, 60f, LogPace).Log(15f, LogHeight, true).Log(32f, LogHeight, true).Log(50f, LogHeight, true).Flat(60f).Coins(5, 6f);
        return c.Flat(RunOut).Finish();
    }
}
