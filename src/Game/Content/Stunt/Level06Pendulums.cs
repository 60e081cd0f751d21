using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06Pendulums
{
    public const string Title = "6  Wrecking Balls";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 29.5f, ThreeStarSeconds = 23.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, Spacing = 28f, Swing = 55f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    static readonly float[] Paces = { 1.83f, 1.8f, 1.2f };

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.049 -Up +Down; 3.083 -Down; 3.149 +Down; 3.249 -Down; 3.349 +Down; 3.466 -Down; 3.583 +Down; 3.733 -Down; 3.849 +Down; 4.016 -Down; 5.049 +Up; 5.366 -Up +Down; 5.383 -Down; 6.383 +Up; 6.699 -Up +Down; 6.716 -Down; 7.683 +S; 7.816 +W -S; 7.833 -W; 7.866 +S; 7.883 -S; 7.916 +S; 7.933 -S; 8.333 +Up; 8.449 -Up +Down; 8.483 -Down; 8.616 +Up; 10.316 +W; 10.333 -W; 10.483 +S; 10.499 -S; 10.549 +S; 10.566 -S; 10.599 +S; 10.616 -S; 10.649 +S; 10.666 -S; 10.699 +S; 10.716 -S; 10.749 +S; 10.766 -S; 10.783 +S; 10.799 -S; 10.816 +S; 10.833 -S; 10.866 +S; 10.883 -S; 10.899 +S; 10.916 -S; 10.933 +S; 10.949 -S; 10.966 +S; 10.983 -S; 11.933 -Up +Down; 11.949 -Down; 12.033 +Down; 12.166 -Down; 12.266 +Down; 12.416 -Down; 13.299 +Up; 14.599 +Left; 14.649 -Left; 15.299 +Left; 15.316 -Left; 15.466 +Left; 15.483 -Left; 15.749 +Left; 15.766 -Left; 19.708 +S; 19.718 +W -S; 19.758 -W; 19.778 +W; 19.783 -W; 19.818 +W; 19.823 -W; 19.828 +W; 19.833 -W; 19.916 +S; 19.949 -S; 20.033 +S; 20.049 -S; 20.116 +S; 20.133 -S; 20.199 +S; 20.216 -S; 20.283 +S; 20.299 -S; 20.349 +S; 20.366 -S; 20.416 +S; 20.433 -S; 20.466 +S; 20.483 -S; 20.533 +S; 20.549 -S; 20.583 +S; 20.599 -S; 20.633 +S; 20.649 -S; 20.683 +S; 20.699 -S; 20.733 +S; 20.749 -S; 21.783 -Up +Down; 21.833 -Down +Up";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn + 30f);
        c.Slow(-30f, 12f, 8f).Drop(1.5f, 5f, 38f, 4f, 10.7f).Flat(RunIn);
        // Easing off before the first ball lets it swing by.
        c.Slow(-12f, 0f, 10f);
        foreach (var pace in Paces) c.Pendulum(Spacing * 0.5f, Swing, pace).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
