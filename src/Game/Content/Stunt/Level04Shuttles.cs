using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 4: logs lie across the deck; a front wheel that hits one throws the rider. Wheelie over them.</summary>
public static class Level04Shuttles
{
    public const string Title = "4  Log Hop";
    const float RunIn = 50f, LogPace = 8f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Teal", Colour.FromHex(0x1E6F8C), Colour.FromHex(0xA8E0E0), Colour.FromHex(0xCDB68A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5E5A52), Colour.FromHex(0xF2A516), Colour.FromHex(0x77716A), Colour.FromHex(0x8C6A48), Colour.FromHex(0x2AA8A8));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.017 +Up; 2.683 -Up +Down; 2.8 -Down; 2.917 +Down; 3.05 -Down; 3.183 +Down; 3.367 -Down; 4.3 +Up; 4.617 -Up +Down; 4.633 -Down; 5.633 +Up; 5.95 -Up +Down; 5.967 -Down; 6.9 +Up +Space; 7.933 -Space; 8.067 +S; 8.1 -S; 8.117 +S; 8.133 -S; 8.167 +S; 8.183 -S; 8.2 +S; 8.217 -S; 8.25 +S; 8.267 -S; 8.283 +S; 8.3 -S; 8.317 +S; 8.333 -S; 8.35 +Right; 8.5 -Up +Down; 8.533 -Down -Right; 9.417 +Up; 9.733 +Space; 10.683 -Space; 10.783 +Left; 10.883 -Left; 11.217 -Up +Down; 11.233 -Down; 12.217 +Up; 12.533 -Up +Down; 12.55 -Down; 13.1 +Up +Space; 14.117 -Space; 14.733 -Up +Down; 14.767 -Down; 14.983 +Up +Space; 15.933 -Space; 16.083 +S; 16.15 +W -S; 16.167 -W; 16.2 +S; 16.217 -S; 16.25 +S; 16.267 -S; 16.283 +S; 16.3 -S; 16.317 +S; 16.333 -S; 16.433 -Up +Down; 16.45 -Down; 16.85 +Up +Space; 17.817 -Up +Down -Space; 17.967 +S; 18 -S; 18.033 +S; 18.05 -S; 18.083 +S; 18.1 -S; 18.117 +S; 18.133 -S; 18.167 +S; 18.183 -S; 18.2 +S; 18.217 -S +Right; 18.233 -Down; 18.5 -Right; 18.967 +Up; 19.383 +Left; 19.517 -Left; 19.867 +Left; 19.967 -Left; 20.4 +Left; 20.467 -Left; 20.983 +Left; 21.017 -Left; 21.283 +Left; 21.317 -Left; 22.417 -Up +Down; 22.467 -Down +Up";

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
