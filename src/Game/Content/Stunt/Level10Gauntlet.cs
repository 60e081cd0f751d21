using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 10: everything at once: a sliding bridge, a wrecking ball, a crossing car, logs, a ledge, the big jump with its bar to flip under, and a quarter pipe.</summary>
public static class Level10Gauntlet
{
    public const string Title = "10  Gauntlet";
    /// <summary>Seconds for two and for three stars; finishing at all earns one. Three: a clean ride that waits for the bridge, the ball and the car only as long as they are in the way (32.9 s); the autopilot, which waits long at every mover, takes 36 s.</summary>
    const float TwoStarSeconds = 44.5f, ThreeStarSeconds = 35.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, FlipRunUp = 18f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;
    /// <summary>
    /// The climb out of the drop: a 15-degree climb whose top rounds over a 70 m radius, so a bike climbing out flat
    /// out stays on both wheels; from its top the throttle meets the flip kicker at about 24 m/s, the speed its bar asks.
    /// </summary>
    const float ClimbOut = 18.66f, Crest = 70f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: a hand ride on a player's keys (waits for the movers, brakes at the red bars, taps of lean back in the air), written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 7.283 -Up +Down; 8.166 +Up -Down; 11.933 +Space; 12.916 -Space; 12.933 +Space; 14 -Space +Right; 14.15 -Up +Down; 14.566 -Right; 14.583 +Left; 14.633 -Down; 14.766 +Up; 15.05 -Up; 15.216 +Up; 15.233 -Up; 15.316 +Up; 15.333 -Up; 15.416 +Up; 15.433 -Up; 15.5 +Up; 15.516 -Up; 15.583 +Up; 15.6 -Up; 15.666 +Up; 15.7 -Up; 15.766 +Up; 15.783 -Up; 15.816 +Up; 15.866 -Up; 15.95 +Up; 15.983 -Up; 16.083 +Up -Left; 16.1 -Up; 16.133 +Right; 16.15 +Up; 16.166 -Up; 16.216 +Up; 16.25 -Up; 16.35 +Up; 16.366 -Up; 16.466 -Right; 16.533 +Left; 16.55 +Up; 16.566 -Up; 16.633 +Up; 16.65 -Up; 16.7 +Up; 16.716 -Up; 16.8 -Left; 16.85 +Up; 16.866 -Up +Right; 16.933 +Up; 16.95 -Up; 17.016 +Up -Right; 17.033 -Up; 17.1 +Up; 17.116 -Up; 17.183 +Up; 17.2 -Up; 17.25 +Up; 17.266 -Up; 17.333 +Up; 17.35 -Up; 17.416 +Up; 17.433 -Up; 17.483 +Up; 17.5 -Up; 17.566 +Up; 17.583 -Up; 17.65 +Up; 17.666 -Up; 17.766 +Up; 17.783 -Up; 17.849 +Up; 17.866 -Up; 17.916 +Up; 20.549 +Right; 20.866 -Right; 22.145 +S; 23.1 -S; 23.966 +S; 24.083 -S; 24.35 +Right; 24.55 -Right; 24.616 +Left; 25.383 -Left; 29.016 +S; 29.133 -S; 29.65 +S; 29.766 -S +Right; 30.05 -Right; 30.15 +Left; 30.966 -Left; 31.966 +Right; 32.033 -Right; 32.333 +Right; 32.383 -Right; 32.566 +Right; 32.616 -Right; 32.833 +Right; 32.883 -Right";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 7f);
        c.ShuttleBridge(BridgeGap, BridgeTravel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(13f, 60f, 1.6f).Flat(26f);
        c.CrossingCar(50f, 42f, 20f, Colour.FromHex(0x1F7AE0)).Flat(110f).Checkpoint().Flat(30f);
        // Logs far enough apart that a hop off the first comes down before the second, then room to brake for the ledge.
        c.Slow(0f, 49f, 9f).Log(20f).Log(45f).Flat(52f);
        // Put back here after a fall at the flip, a rider comes over the climb again at the flip's speed.
        c.Checkpoint().Flat(30f);
        c.Slow(-30f, 11.5f, 14f).RollDrop(5f, 8f, ClimbOut, 14f, rails: true, crestRadius: Crest).Flat(FlipRunUp);
        // The flip jump of level 5: its bar lets only a bike in a back flip through.
        c.FlipJump().Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
