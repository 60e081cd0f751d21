using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06WreckingBalls
{
    public const string Title = "6  Wrecking Balls";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: the balls timed without a stop (21.5 s); two: a clean ride that stops short of each ball.</summary>
    const float TwoStarSeconds = 32.0f, ThreeStarSeconds = 23.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, Spacing = 28f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    // Big, low, slow balls hung off to the side, so one end of each swing lies on the line and the ball
    // lingers there a third of its swing; set a third of a swing apart as a rider at full speed meets
    // them, one of the three is on the line at nearly every moment. One who stops short and goes as a
    // ball swings away has three seconds to get by.
    const float Swing = 20.5f, Pace = 0.85f, Chain = 8.3f, BallRadius = 1.5f, Across = 2.9f;
    static readonly float[] Phases = { 0f, 4.3f, 1.2f };

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, set off 6.6 s after the level opens so it meets the balls in step, written down as the keys it pressed.</summary>
    public const string Ride = "6.6 +Up; 9.933 -Up +Down; 10.066 -Down; 10.116 +Down; 10.233 -Down; 10.316 +Down; 10.433 -Down; 11.333 +Up; 11.666 -Up +Down; 11.7 -Down; 12.516 +Up; 12.883 -Up +Down; 13.3 -Down; 13.35 +Down; 13.383 -Down; 13.416 +Down; 13.566 -Down; 13.616 +Down; 13.716 +Up -Down; 15.5 +W; 15.533 -W; 15.916 +S; 15.933 -S; 16 +S; 16.016 -S; 16.066 +S; 16.083 -S; 16.133 +S; 16.15 -S; 16.183 +S; 16.2 -S; 16.233 +S; 16.25 -S; 16.283 +S; 16.3 -S; 16.333 +S; 16.35 -S; 16.383 +S; 16.4 -S; 16.416 +S; 16.433 -S; 16.466 +S; 16.483 -S; 16.5 +S; 16.516 -S; 16.55 +S; 16.566 -S; 16.583 +S; 16.6 -S; 16.616 +S; 16.633 -S; 16.783 -Up +Down; 16.85 -Down; 17 +Down; 17.133 -Down; 17.233 +Down; 17.366 -Down; 18.333 +Up; 19.666 -Up +Down; 19.683 -Down; 20.566 +Up; 20.899 -Up +Down; 20.916 -Down; 21.533 +Up; 21.783 -Up +Down; 21.799 -Down; 22.083 +Up; 22.216 -Up +Down; 22.233 -Down; 22.433 +Up; 22.549 -Up +Down; 22.583 +Up -Down; 22.666 -Up +Down; 22.683 +Up -Down; 22.716 -Up +Down; 22.733 +Up -Down; 25.986 +S; 25.996 +W -S; 26.036 -W; 26.051 +W; 26.056 -W; 26.061 +W; 26.066 -W; 26.091 +W; 26.096 -W; 26.101 +W; 26.111 -W; 26.183 +S; 26.2 -S; 26.216 +S; 26.233 -S; 26.3 +S; 26.316 -S; 26.383 +S; 26.4 -S; 26.466 +S; 26.483 -S; 26.55 +S; 26.566 -S; 26.616 +S; 26.633 -S; 26.683 +S; 26.7 -S; 26.75 +S; 26.766 -S; 26.8 +S; 26.816 -S; 26.85 +S; 26.866 -S; 26.9 +S; 26.916 -S; 26.95 +S; 26.966 -S; 27 +S; 27.016 -S";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn + 30f);
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(RunIn);
        // Easing off before the first ball lets it swing by.
        c.Slow(-12f, 0f, 10f);
        foreach (var phase in Phases) c.Pendulum(Spacing * 0.5f, Swing, Pace, Chain, BallRadius, Across, phase).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
