using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 4: bridges slide in and out of two gaps on their paths; arrive while one is in line.</summary>
public static class Level04Shuttles
{
    public const string Title = "4  Shuttles";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 14f, ThreeStarSeconds = 11f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 11f, BridgeSpeed = 4f, BridgeWait = 2.5f, Middle = 40f, KickerAngle = 14f, Gap = 6f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Teal", Colour.FromHex(0x1E6F8C), Colour.FromHex(0xA8E0E0), Colour.FromHex(0xCDB68A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x5E5A52), Colour.FromHex(0xF2A516), Colour.FromHex(0x77716A), Colour.FromHex(0x8C6A48), Colour.FromHex(0x2AA8A8));

    /// <summary>The clock starts on the line (the wheelie key), then flat out a tenth of a second later: the shuttles are then where they carry the bike across at once.</summary>
    public const string Ride = "0 +Space; 0.1 -Space +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(5, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Checkpoint().Flat(Middle).Coins(5, 6f);
        c.ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait, startInLine: false).Flat(20f);
        return c.Jump(KickerAngle, Gap, 1f, slowMotion: true).Flat(RunOut).Finish();
    }
}
