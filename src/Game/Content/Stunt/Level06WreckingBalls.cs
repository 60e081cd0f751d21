using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06WreckingBalls
{
    public const string Title = "6  Wrecking Balls";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 37.5f, ThreeStarSeconds = 29.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, Spacing = 28f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    // Big, low, slow balls that swing only just clear of the line: a rider at full speed meets one at
    // most moments, while one who stops short and goes as a ball swings away has time to get by.
    const float Swing = 26f, Pace = 0.85f, Chain = 8.3f, BallRadius = 1.5f;

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 3.333 -Up +Down; 3.466 -Down; 3.516 +Down; 3.633 -Down; 3.716 +Down; 3.833 -Down; 4.716 +Up; 5.05 -Up +Down; 5.083 -Down; 5.9 +Up; 6.266 -Up +Down; 6.366 +S; 6.45 -Down -S; 6.633 +Down; 6.916 +S; 7 -S; 7.066 +Up -Down; 8.15 -Up +Down; 8.166 -Down; 8.316 +Down; 8.366 +Up -Down; 8.383 -Up +Down; 8.4 +Up -Down; 8.433 -Up +Down; 9.016 +S; 9.033 -S; 9.083 +S; 9.1 -S; 9.15 +S; 9.166 -S; 9.2 +S; 9.216 -S; 9.25 +S; 9.266 -S; 9.3 +S; 9.316 -S; 9.333 +S; 9.35 -S; 9.383 +S; 9.4 -S; 9.416 +S; 9.433 -S; 9.466 +S; 9.483 -S; 9.5 +S; 9.516 -S; 9.55 -Down; 9.866 +Down; 9.883 -Down; 10.266 +Up; 10.516 -Up +Down; 10.533 -Down; 10.566 +Down; 10.583 -Down; 10.616 +Down; 10.65 -Down; 11.633 +Up; 11.95 -Up +Down; 11.966 -Down; 12.966 +Up; 13.283 -Up +Down; 13.3 -Down; 14.3 +Up; 14.616 -Up +Down; 14.65 -Down; 15.5 +Up; 15.816 -Up +Down; 15.85 -Down; 16.683 +Up; 17 -Up +Down; 17.033 -Down; 17.05 +Down; 17.066 -Down; 17.083 +Up; 17.1 -Up +Down; 17.116 -Down; 17.133 +Up; 17.15 -Up +Down; 17.166 -Down; 17.183 +Up; 17.2 -Up +Down; 17.216 -Down; 17.233 +Up; 17.283 -Up +Down; 17.316 +Up -Down; 17.383 -Up +Down; 17.416 -Down; 18.116 +Up; 18.383 -Up +Down; 18.399 -Down; 18.683 +Up; 18.799 -Up +Down; 18.816 -Down; 19.116 +Up; 19.349 -Up +Down; 19.366 -Down; 19.399 +Down; 19.416 -Down; 19.449 +Down; 19.466 -Down; 19.816 +Up; 20.099 -Up +Down; 20.116 -Down; 20.149 +Down; 20.166 -Down; 20.199 +Down; 20.216 -Down; 20.249 +Down; 20.266 -Down; 20.599 +Up; 20.849 -Up +Down; 20.866 -Down; 20.899 +Down; 20.916 -Down; 20.949 +Down; 20.966 -Down; 20.999 +Down; 21.016 -Down; 21.116 +Up; 21.199 -Up +Down; 21.216 +Up -Down; 21.249 -Up +Down; 21.266 +Up -Down; 25.358 +S; 25.368 +W -S; 25.408 -W; 25.45 +W; 25.466 -W; 25.566 +S; 25.583 -S; 25.6 +S; 25.616 -S; 25.65 +S; 25.666 -S; 25.733 +S; 25.75 -S; 25.8 +S; 25.816 -S; 25.866 +S; 25.883 -S; 25.933 +S; 25.95 -S; 26 +S; 26.016 -S; 26.05 +S; 26.066 -S; 26.1 +S; 26.116 -S; 26.166 +S; 26.183 -S; 26.216 +S; 26.233 -S; 26.266 +S; 26.283 -S; 26.316 +S; 26.333 -S";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn + 30f);
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(RunIn);
        // Easing off before the first ball lets it swing by.
        c.Slow(-12f, 0f, 10f);
        for (int i = 0; i < 3; i++) c.Pendulum(Spacing * 0.5f, Swing, Pace, Chain, radius: BallRadius).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
