using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06WreckingBalls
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
    public const string Ride = "0 +Up; 3.049 -Up +Down; 3.083 -Down; 3.149 +Down; 3.249 -Down; 3.366 +Down; 3.483 -Down; 3.583 +Down; 3.733 -Down; 3.849 +Down; 4.016 -Down; 5.033 +Up; 5.349 -Up +Down; 5.366 -Down; 6.366 +Up; 6.683 -Up +Down; 6.716 -Down; 7.699 +S; 7.816 -S; 7.849 +S; 7.883 -S; 7.899 +S; 7.916 -S; 8.316 +Up; 8.466 -Up +Down; 8.499 -Down; 8.666 +Up; 10.366 +W; 10.383 -W; 10.516 +S; 10.533 -S; 10.583 +S; 10.599 -S; 10.649 +S; 10.666 -S; 10.699 +S; 10.716 -S; 10.749 +S; 10.766 -S; 10.783 +S; 10.799 -S; 10.833 +S; 10.849 -S; 10.866 +S; 10.883 -S; 10.899 +S; 10.916 -S; 10.949 +S; 10.966 -S; 10.983 +S; 10.999 -S; 11.016 +S; 11.033 -S; 11.966 -Up +Down; 11.983 -Down; 12.066 +Down; 12.199 -Down; 12.299 +Down; 12.433 -Down; 13.416 +Up; 14.166 +Left; 14.216 -Left; 14.583 +Left; 14.616 -Left; 14.983 +Left; 14.999 -Left; 15.349 +Left; 15.366 -Left; 19.781 +S; 19.791 +W -S; 19.831 -W; 19.846 +W; 19.851 -W; 19.856 +W; 19.866 -W; 19.896 +W; 19.906 -W; 19.999 +S; 20.033 -S; 20.099 +S; 20.116 -S; 20.199 +S; 20.216 -S; 20.283 +S; 20.299 -S; 20.349 +S; 20.366 -S; 20.416 +S; 20.433 -S; 20.483 +S; 20.499 -S; 20.549 +S; 20.566 -S; 20.599 +S; 20.616 -S; 20.666 +S; 20.683 -S; 20.716 +S; 20.733 -S; 20.766 +S; 20.783 -S; 20.816 +S; 20.833 -S; 20.883 -Down +Up";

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
