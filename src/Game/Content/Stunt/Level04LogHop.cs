using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 4: logs lie across the deck; a front wheel that hits one throws the rider. Wheelie over them.</summary>
public static class Level04LogHop
{
    public const string Title = "4  Log Hop";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: flat out with the wheelie up over every log (10.9-11.1 s); riding at 18 m/s to be safe takes 14.2 s.</summary>
    const float TwoStarSeconds = 15.0f, ThreeStarSeconds = 11.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    // Round logs a little lower than the others: a held wheelie rolls its rear wheel over them.
    const float LogHeight = 0.35f;
    const float RunIn = 50f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Teal", Colour.FromHex(0x1E6F8C), Colour.FromHex(0xA8E0E0), Colour.FromHex(0xCDB68A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5E5A52), Colour.FromHex(0xF2A516), Colour.FromHex(0x77716A), Colour.FromHex(0x8C6A48), Colour.FromHex(0x2AA8A8));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 4.666 +Space; 5.1 -Space; 5.666 +Space; 6.05 -Space; 6.75 +Space; 7.116 -Space; 7.633 +Space; 7.983 -Space; 8.15 -Up +Down; 8.3 -Down; 8.483 +Up +Space; 8.85 -Space; 10.083 -Up +Down; 10.366 -Down; 10.966 +Up";

    /// <summary>The autopilot's line: down the middle, flat out, up on the rear wheel over each log.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.Log(20f, LogHeight, true).Log(45f, LogHeight, true).Flat(60f).Checkpoint();
        // 25 m apart: after the short hop off one log the wheelie is back up before the next.
        c.Log(15f, LogHeight, true).Log(40f, LogHeight, true).Log(65f, LogHeight, true).Flat(75f).Coins(5, 6f);
        return c.Flat(RunOut).Finish();
    }
}
