using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 10: everything at once: a sliding bridge, a wrecking ball, a crossing car, the big jump and a quarter pipe.</summary>
public static class Level10Gauntlet
{
    public const string Title = "10  Gauntlet";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 29f, ThreeStarSeconds = 22.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, BigAngle = 24f, BigGap = 16f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 7f);
        c.ShuttleBridge(BridgeGap, BridgeTravel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(13f, 60f, 1.6f).Flat(26f);
        c.CrossingCar(50f, 42f, 20f, Colour.FromHex(0x1F7AE0)).Flat(110f).Checkpoint().Flat(30f);
        c.Jump(BigAngle, BigGap, 3f, slowMotion: true, coin: true).Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
