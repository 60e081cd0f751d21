using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 10: everything at once: a sliding bridge, a wrecking ball, a crossing car, logs, a ledge, the big jump with its bar to flip under, and a quarter pipe.</summary>
public static class Level10Gauntlet
{
    public const string Title = "10  Gauntlet";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 49.0f, ThreeStarSeconds = 38.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, FlipRunUp = 18f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;
    /// <summary>
    /// The climb out of the drop: a 15-degree climb whose top rounds over a 70 m radius, so a bike climbing out flat
    /// out stays on both wheels; from its top the throttle meets the flip kicker at about 24 m/s, the speed its bar asks.
    /// </summary>
    const float ClimbOut = 18.66f, Crest = 70f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.533 -Up +Down; 7.966 -Down; 7.983 +Down; 8.016 -Down; 8.033 +Down; 8.066 -Down; 8.283 +Up; 8.4 -Up +Down; 8.416 -Down; 8.516 +Up; 8.6 -Up +Down; 8.616 +Up -Down; 8.65 -Up +Down; 8.666 +Up -Down; 8.7 -Up +Down; 8.716 +Up -Down; 11.633 -Up +Down; 11.683 -Down; 11.75 +Down; 11.8 -Down; 11.866 +Down; 11.916 -Down; 12 +Down; 12.05 -Down; 12.133 +Down; 12.183 -Down; 12.266 +Down; 12.333 -Down; 12.4 +Down; 12.466 -Down; 12.55 +Down; 12.616 -Down; 12.716 +Down; 12.783 -Down; 12.866 +Down; 12.95 -Down; 13.05 +Down; 13.15 -Down; 13.233 +Down; 13.333 -Down; 13.433 +Down; 13.533 -Down; 13.65 +Down; 13.783 -Down; 13.9 +Down; 14.066 -Down; 14.983 +Up; 15.033 +Space; 15.983 -Space; 16.733 -Up +Down; 16.766 -Down; 17.616 +Up; 17.683 +Space; 18.549 -Up +Down -Space; 18.583 +Up -Down +Space; 18.616 -Up +Down -Space; 18.883 +Up -Down; 19.816 -Up +Down; 19.833 -Down; 20.733 +Up; 21.066 -Up +Down; 21.083 -Down; 21.633 +S; 21.683 +Down; 21.699 -Down -S; 21.999 +Down; 22.083 +Up -Down +S; 22.149 -S; 22.166 +S; 22.183 -S; 22.199 +S; 22.216 -S; 22.233 +S; 22.249 -S; 22.266 +S; 22.283 -S; 25.466 +S; 26.466 -S; 26.5 +S; 26.516 -S; 26.55 +S; 26.566 -S; 26.616 +S; 26.633 -S; 26.683 +S; 26.7 -S; 26.733 +S; 26.75 -S; 26.8 +S; 26.816 -S; 26.85 +S; 26.866 -S; 26.9 +S; 26.916 -S; 26.95 +S; 26.966 -S; 27 +S; 27.016 -S; 27.05 +S; 27.066 -S; 27.1 +S; 27.116 -S; 27.133 +S; 27.15 -S; 27.183 +S; 27.2 -S; 27.233 +S; 27.25 -S; 27.266 +S; 27.283 -S; 27.316 +S; 27.333 -S; 27.35 +S; 27.366 -S; 27.4 +S; 27.416 -S; 27.433 +S; 27.45 -S; 27.483 +S; 27.5 -S; 27.516 +S; 27.533 -S; 27.566 +S; 27.583 -S; 27.616 +S; 27.633 -S; 29.885 +W; 29.95 -W; 29.97 +W; 29.975 -W; 29.995 +W; 30 -W; 30.02 +W; 30.025 -W; 30.045 +W; 30.05 -W; 30.07 +W; 30.075 -W; 30.1 +W; 30.11 -W; 30.125 +W; 30.135 -W; 30.14 +S; 30.166 +W -S; 30.266 -W; 30.3 +S; 30.35 -S; 30.466 +W; 30.483 -W; 30.6 +W; 30.616 -W; 31.283 +S; 31.3 -S; 31.383 +S; 31.4 -S; 31.466 +S; 31.483 -S; 31.533 +S; 31.55 -S; 31.6 +S; 31.616 -S; 31.666 +S; 31.683 -S; 31.716 +S; 31.733 -S; 31.766 +S; 31.783 -S; 31.816 +S; 31.833 -S; 31.866 +S; 31.883 -S; 31.916 +S; 31.933 -S; 31.966 +S; 31.983 -S; 32.016 +S; 32.033 -S; 32.05 +S; 32.066 -S; 32.1 +S; 32.116 -S; 32.133 +S; 32.15 -S; 32.183 +S; 32.2 -S; 32.216 +S; 32.233 -S; 32.266 +S; 32.283 -S; 32.3 +S; 32.316 -S; 32.35 +S; 32.366 -S; 32.383 +S; 32.4 -S; 32.433 +S; 32.45 -S; 32.483 +S; 32.5 -S; 32.55 +S; 32.566 -S";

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
