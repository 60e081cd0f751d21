using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 20.5f, ThreeStarSeconds = 16f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>Flat out meets the first ball: a short brake before the bridges' far side lets it pass.</summary>
    public const string Ride = "0 +Up; 4.05 -Up +Down; 4.45 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(4, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Flat(12f).ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(Spacing * 0.5f, 60f, 1.7f).Flat(Spacing).Pendulum(Spacing * 0.5f, 60f, 1.3f).Flat(Spacing).Coins(4, 6f);
        c.Checkpoint().Flat(60f);
        return c.Jump(PipeAngle, Gap, 2f, slowMotion: true, pipe: true, radius: 7f, landingAngle: 30f).Flat(RunOut).Finish();
    }
}
