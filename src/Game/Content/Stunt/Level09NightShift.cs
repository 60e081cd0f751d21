using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, a ledge to brake for, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: a clean ride that waits for the bridges and balls only as long as they are in the way (20.3 s); the autopilot, which waits long at every mover, takes 35.3 s.</summary>
    const float TwoStarSeconds = 27.5f, ThreeStarSeconds = 21.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;
    /// <summary>
    /// The climb out of the drop: a 15-degree climb whose top rounds over a 70 m radius, so a bike climbing out flat
    /// out stays on both wheels; then a short run, so the throttle held out of the drop meets the pipe at 21-23 m/s.
    /// </summary>
    const float ClimbOut = 18.66f, Crest = 70f, AfterCrest = 2f, PipeRunUp = 13f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>A ride that finishes it: a hand ride on a player's keys (waits for the movers, brakes at the red bars, taps of lean back in the air), written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 5.2 +Right; 5.383 -Right; 5.6 +Left; 5.7 -Left; 5.916 +Left; 6.05 -Left; 6.433 +Left; 6.533 -Left; 6.9 +Left; 6.966 -Left; 7.233 +Left; 7.283 -Left; 7.5 +Left; 7.55 -Left; 7.866 +Left; 7.9 -Left; 8.1 +Left; 8.133 -Left; 8.45 +Left; 8.466 -Up +Down; 8.483 -Left; 8.883 +Up -Down; 10.016 -Up +Down; 11.7 -Down; 11.766 +Up; 17.866 +S; 17.983 -S; 18.5 +S; 18.616 -S; 18.75 +Left; 18.816 -Left; 18.933 +Left; 19.25 -Left; 19.35 +Right; 19.55 -Right";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(4, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Flat(12f).ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(60f).Slow(-5f, 14f, 10f).Pendulum(Spacing * 0.5f, 60f, 1.7f).Flat(Spacing).Pendulum(Spacing * 0.5f, 60f, 1.3f).Flat(Spacing).Coins(4, 6f);
        c.Checkpoint().Flat(40f);
        // A ledge in the dark: brake for it.
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, ClimbOut, 14f, rails: true, crestRadius: Crest).Flat(AfterCrest).Checkpoint().Flat(PipeRunUp);
        return c.Jump(PipeAngle, Gap, 2f, slowMotion: true, pipe: true, radius: 7f, landingAngle: 30f).Flat(RunOut).Finish();
    }
}
