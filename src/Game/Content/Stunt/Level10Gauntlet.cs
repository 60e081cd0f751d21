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
    const float TwoStarSeconds = 51.5f, ThreeStarSeconds = 40.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, FlipRunUp = 20f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.533 -Up +Down; 7.966 -Down; 7.983 +Down; 8.016 -Down; 8.033 +Down; 8.066 -Down; 8.283 +Up; 8.4 -Up +Down; 8.416 -Down; 8.516 +Up; 8.6 -Up +Down; 8.616 +Up -Down; 8.65 -Up +Down; 8.666 +Up -Down; 8.7 -Up +Down; 8.716 +Up -Down; 11.633 -Up +Down; 11.683 -Down; 11.75 +Down; 11.8 -Down; 11.883 +Down; 11.933 -Down; 12 +Down; 12.05 -Down; 12.133 +Down; 12.183 -Down; 12.266 +Down; 12.333 -Down; 12.416 +Down; 12.483 -Down; 12.566 +Down; 12.633 -Down; 12.716 +Down; 12.783 -Down; 12.883 +Down; 12.966 -Down; 13.05 +Down; 13.15 -Down; 13.233 +Down; 13.333 -Down; 13.433 +Down; 13.533 -Down; 13.65 +Down; 13.783 -Down; 13.9 +Down; 14.066 -Down; 14.983 +Up; 15.016 +Space; 15.983 -Space; 16.116 +S; 16.166 -S; 16.183 +S; 16.2 -S; 16.233 +S; 16.25 -S; 16.266 +S; 16.283 -S; 16.3 +Right; 16.6 -Right; 16.683 -Up +Down; 16.716 -Down; 17.5 +Left; 17.583 -Left; 17.6 +Up; 17.666 +Space; 18.599 -Space; 18.749 +S; 18.783 -S; 18.816 +S; 18.833 -S; 18.866 +S; 18.883 -S; 18.916 +S; 18.933 -S; 18.949 +S; 18.966 -S; 18.999 +S; 19.016 -S; 20.149 -Up +Down; 20.183 -Down; 20.966 +Up; 21.299 -Up +Down; 21.316 -Down; 21.766 +Down +S; 21.833 -S; 21.849 -Down; 22.099 +Down; 22.183 +S; 22.249 +Up -Down -S; 22.266 +S; 22.283 -S; 22.299 +S; 22.316 -S; 22.333 +S; 22.349 -S; 22.366 +S; 22.383 -S; 22.416 +S; 22.433 -S; 22.866 +S; 22.983 -S; 24.249 +W; 24.266 -W; 24.549 +S; 24.566 -S; 24.633 +S; 24.649 -S; 24.699 +S; 24.716 -S; 24.749 +S; 24.766 -S; 24.799 +S; 24.816 -S; 24.849 +S; 24.866 -S; 24.899 +S; 24.916 -S; 24.933 +S; 24.949 -S; 24.983 +S; 24.999 -S; 25.016 +S; 25.033 -S; 25.066 +S; 25.083 -S; 25.099 +S; 25.116 -S; 25.133 +S; 25.149 -S; 25.166 +S; 25.183 -S; 25.999 +Left; 26.066 -Left; 26.499 +Left; 26.549 -Left; 27.099 +Left; 27.133 -Left; 27.6 +S; 28.616 -S; 28.65 +S; 28.666 -S; 28.7 +S; 28.716 -S; 28.75 +S; 28.766 -S; 28.8 +S; 28.816 -S; 28.85 +S; 28.866 -S; 28.9 +S; 28.916 -S; 28.95 +S; 28.966 -S; 29 +S; 29.016 -S; 29.05 +S; 29.066 -S; 29.083 +S; 29.1 -S; 29.133 +S; 29.15 -S; 29.183 +S; 29.2 -S; 29.216 +S; 29.233 -S; 29.266 +S; 29.283 -S; 29.316 +S; 29.333 -S; 29.35 +S; 29.366 -S; 29.4 +S; 29.416 -S; 29.466 +S; 29.483 -S; 32.001 +W; 32.061 -W; 32.066 +W; 32.076 -W; 32.091 +W; 32.101 -W; 32.116 +W; 32.126 -W; 32.141 +W; 32.151 -W; 32.166 +W; 32.171 -W; 32.176 +W; 32.186 -W; 32.201 +W; 32.211 -W; 32.236 +W; 32.241 -W +S; 32.261 +W -S; 32.35 -W; 32.4 +S; 32.45 -S; 32.633 +W; 32.65 -W; 33.366 +S; 33.383 -S; 33.466 +S; 33.483 -S; 33.55 +S; 33.566 -S; 33.616 +S; 33.633 -S; 33.683 +S; 33.7 -S; 33.75 +S; 33.766 -S; 33.8 +S; 33.816 -S; 33.85 +S; 33.866 -S; 33.9 +S; 33.916 -S; 33.95 +S; 33.966 -S; 34 +S; 34.016 -S; 34.05 +S; 34.066 -S; 34.1 +S; 34.116 -S; 34.133 +S; 34.15 -S; 34.183 +S; 34.2 -S; 34.233 +S; 34.25 -S; 34.266 +S; 34.283 -S; 34.316 +S; 34.333 -S; 34.35 +S; 34.366 -S; 34.383 +S; 34.4 -S; 34.433 +S; 34.45 -S; 34.483 +S; 34.5 -S; 34.516 +S; 34.533 -S; 34.566 +S; 34.583 -S; 34.65 +S; 34.666 -S; 35.783 +Right; 35.816 -Right; 36.3 +Right; 36.316 -Right; 36.533 +Right; 36.55 -Right; 37 +Right; 37.016 -Right";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 7f);
        c.ShuttleBridge(BridgeGap, BridgeTravel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(13f, 60f, 1.6f).Flat(26f);
        c.CrossingCar(50f, 42f, 20f, Colour.FromHex(0x1F7AE0)).Flat(110f).Checkpoint().Flat(30f);
        // Logs far enough apart that a hop off the first comes down before the second, then room to brake for the ledge.
        c.Slow(0f, 49f, 9f).Log(20f).Log(45f).Flat(82f);
        c.Slow(-30f, 11.5f, 14f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(30f).Checkpoint().Flat(FlipRunUp);
        // The flip jump of level 5: its bar lets only a bike in a back flip through.
        c.FlipJump().Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
