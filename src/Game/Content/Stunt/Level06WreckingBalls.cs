using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06WreckingBalls
{
    public const string Title = "6  Wrecking Balls";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 31.0f, ThreeStarSeconds = 24.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, Spacing = 28f, Swing = 55f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    static readonly float[] Paces = { 1.83f, 1.8f, 1.2f };

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.333 -Up +Down; 3.466 -Down; 3.516 +Down; 3.633 -Down; 3.716 +Down; 3.833 -Down; 4.716 +Up; 5.05 -Up +Down; 5.083 -Down; 5.9 +Up; 6.266 -Up +Down; 6.366 +S; 6.45 -Down -S; 6.633 +Down; 6.916 +S; 7 -S; 7.066 +Up -Down; 8.783 +W; 8.816 -W; 9.233 +S; 9.25 -S; 9.316 +S; 9.333 -S; 9.383 +S; 9.4 -S; 9.45 +S; 9.466 -S; 9.5 +S; 9.516 -S; 9.55 +S; 9.566 -S; 9.6 +S; 9.616 -S; 9.65 +S; 9.666 -S; 9.7 +S; 9.716 -Up +Down -S; 9.733 +Up -Down; 9.75 +S; 9.766 -S; 9.783 -Up +Down +S; 9.8 -Down -S; 9.816 +Down; 9.833 +S; 9.85 -S; 9.866 +S; 9.883 -S; 9.916 +S; 9.933 -S; 9.95 +S; 9.966 -S; 9.983 +S; 10 -S; 10.433 +Up -Down; 10.45 -Up +Down; 10.483 +Up -Down; 10.5 -Up +Down; 10.533 +Up -Down; 10.55 -Up +Down; 10.583 +Up -Down; 10.633 -Up +Down; 10.666 -Down; 10.866 +Up; 11 -Up +Down; 11.033 -Down; 11.216 +Up; 11.35 -Up +Down; 11.366 -Down; 11.683 +Up; 11.8 -Up +Down; 11.816 -Down; 12.1 +Up; 12.3 -Up +Down; 12.316 -Down; 12.35 +Down; 12.366 -Down; 12.716 +Up; 12.95 -Up +Down; 12.966 +Up -Down; 13 -Up +Down; 13.016 +Up -Down; 13.933 -Up +Down; 13.95 -Down; 14.866 +Up; 15.2 -Up +Down; 15.233 -Down; 16.016 +Up; 16.35 -Up +Down; 16.383 -Down; 16.75 +Up; 16.933 -Up +Down; 16.95 -Down; 17.1 +Up; 17.133 -Up +Down; 17.15 +Up -Down; 17.183 -Up +Down; 17.2 +Up -Down; 17.233 -Up +Down; 17.25 +Up -Down; 20.691 +S; 20.701 +W -S; 20.741 -W; 20.766 +W; 20.771 -W; 20.776 +W; 20.786 -W; 20.816 +W; 20.833 -W; 20.883 +S; 20.916 -S; 20.933 +S; 20.95 -S; 21.016 +S; 21.033 -S; 21.1 +S; 21.116 -S; 21.183 +S; 21.2 -S; 21.25 +S; 21.266 -S; 21.316 +S; 21.333 -S; 21.383 +S; 21.4 -S; 21.433 +S; 21.45 -S; 21.5 +S; 21.516 -S; 21.55 +S; 21.566 -S; 21.6 +S; 21.616 -S; 21.65 +S; 21.666 -S";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn + 30f);
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(RunIn);
        // Easing off before the first ball lets it swing by.
        c.Slow(-12f, 0f, 10f);
        foreach (var pace in Paces) c.Pendulum(Spacing * 0.5f, Swing, pace).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
