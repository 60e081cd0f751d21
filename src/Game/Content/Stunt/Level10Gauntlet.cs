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
    const float TwoStarSeconds = 48.5f, ThreeStarSeconds = 38.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, FlipRunUp = 20f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.533 -Up +Down; 7.966 -Down; 7.983 +Down; 8.016 -Down; 8.033 +Down; 8.066 -Down; 8.283 +Up; 8.4 -Up +Down; 8.416 -Down; 8.516 +Up; 8.6 -Up +Down; 8.616 +Up -Down; 8.65 -Up +Down; 8.666 +Up -Down; 8.7 -Up +Down; 8.716 +Up -Down; 11.633 -Up +Down; 11.683 -Down; 11.75 +Down; 11.8 -Down; 11.883 +Down; 11.933 -Down; 12 +Down; 12.05 -Down; 12.133 +Down; 12.183 -Down; 12.266 +Down; 12.333 -Down; 12.416 +Down; 12.483 -Down; 12.55 +Down; 12.616 -Down; 12.716 +Down; 12.783 -Down; 12.883 +Down; 12.966 -Down; 13.05 +Down; 13.15 -Down; 13.233 +Down; 13.333 -Down; 13.433 +Down; 13.533 -Down; 13.65 +Down; 13.783 -Down; 13.9 +Down; 14.066 -Down; 14.983 +Up; 15.016 +Space; 15.966 -Up +Down -Space; 16.1 +S; 16.15 +W -S; 16.166 -W; 16.2 +S; 16.216 -S; 16.25 +S; 16.266 -S; 16.283 +S; 16.3 -S; 16.333 +Right; 16.4 -Down; 16.6 -Right; 16.816 +Up +Space; 17.816 -Space; 17.949 +S; 17.999 -S; 18.033 +S; 18.049 -S; 18.066 +S; 18.083 -S; 18.099 +S; 18.116 -S; 18.133 +S; 18.149 -S; 18.183 +S; 18.199 -S; 18.216 +S; 18.233 +Left -S; 18.449 -Left; 18.483 -Up +Down; 18.516 -Down; 18.649 +Right; 18.933 -Right; 19.383 +S; 19.549 -S; 19.566 +Up +W; 19.599 -W; 19.666 +W; 19.683 -W; 20.616 +Left; 20.716 -Left; 21.016 +Left; 21.083 -Left; 21.316 +Left; 21.366 -Left; 21.566 +Left; 21.616 -Left; 21.949 +W; 21.966 -W; 22.116 +S; 22.133 -S; 22.183 +S; 22.199 -S; 22.233 +S; 22.249 -S; 22.283 +S; 22.299 -S; 22.333 +S; 22.349 -S; 22.383 +S; 22.399 -S; 22.416 +S; 22.433 -S; 22.466 +S; 22.483 -S; 22.499 +S; 22.516 -S; 22.533 +S; 22.549 -S; 22.566 +S; 22.583 -S; 22.599 +S; 22.616 -S; 25.483 +S; 26.5 -S; 26.533 +S; 26.55 -S; 26.583 +S; 26.6 -S; 26.633 +S; 26.65 -S; 26.683 +S; 26.7 -S; 26.733 +S; 26.75 -S; 26.783 +S; 26.8 -S; 26.833 +S; 26.85 -S; 26.883 +S; 26.9 -S; 26.933 +S; 26.95 -S; 26.983 +S; 27 -S; 27.016 +S; 27.033 -S; 27.066 +S; 27.083 -S; 27.1 +S; 27.116 -S; 27.15 +S; 27.166 -S; 27.2 +S; 27.216 -S; 27.233 +S; 27.25 -S; 27.283 +S; 27.3 -S; 27.35 +S; 27.366 -S; 27.4 +Right; 27.683 -Right; 27.833 +Left; 28.15 -Left; 29.885 +W; 29.95 -W; 29.97 +W; 29.975 -W; 29.995 +W; 30 -W; 30.02 +W; 30.025 -W; 30.045 +W; 30.05 -W; 30.075 +W; 30.085 -W; 30.1 +W; 30.11 -W; 30.135 +S; 30.166 +W -S; 30.266 -W; 30.3 +S; 30.333 -S; 30.433 +W; 30.45 -W; 30.55 +W; 30.566 -W; 31.266 +S; 31.283 -S; 31.366 +S; 31.383 -S; 31.45 +S; 31.466 -S; 31.533 +S; 31.55 -S; 31.6 +S; 31.616 -S; 31.65 +S; 31.666 -S; 31.716 +S; 31.733 -S; 31.766 +S; 31.783 -S; 31.816 +S; 31.833 -S; 31.866 +S; 31.883 -S; 31.916 +S; 31.933 -S; 31.966 +S; 31.983 -S; 32.016 +S; 32.033 -S; 32.05 +S; 32.066 -S; 32.1 +S; 32.116 -S; 32.133 +S; 32.15 -S; 32.183 +S; 32.2 -S; 32.216 +S; 32.233 -S; 32.266 +S; 32.283 -S; 32.3 +S; 32.316 -S; 32.35 +S; 32.366 -S; 32.383 +S; 32.4 -S; 32.433 +S; 32.45 -S; 32.483 +S; 32.5 -S; 32.55 +S; 32.566 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 7f);
        c.ShuttleBridge(BridgeGap, BridgeTravel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(13f, 60f, 1.6f).Flat(26f);
        c.CrossingCar(50f, 42f, 20f, Colour.FromHex(0x1F7AE0)).Flat(110f).Checkpoint().Flat(30f);
        // Logs, then a ledge to brake for.
        c.Slow(0f, 50f, 9f).Log(20f).Log(38f).Flat(50f);
        c.Slow(-30f, 12f, 8f).Drop(1.5f, 5f, 38f, 4f, 10.7f).Flat(30f).Checkpoint().Flat(FlipRunUp);
        // The flip jump of level 5: its bar lets only a bike in a back flip through.
        c.FlipJump().Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
