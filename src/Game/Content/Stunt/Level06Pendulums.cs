using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06Pendulums
{
    public const string Title = "6  Wrecking Balls";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 17f, ThreeStarSeconds = 13f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 40f, Spacing = 28f, Swing = 55f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    static readonly float[] Paces = { 1.83f, 1.8f, 1.2f };

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>Flat out runs into the first ball: ease off for a moment and let it swing by.</summary>
    public const string Ride = "0 +Up; 3 -Up +Down; 3.6 -Down +Up";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line().Limit(28f, 40f, 10f);

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn);
        foreach (var pace in Paces) c.Pendulum(Spacing * 0.5f, Swing, pace).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
