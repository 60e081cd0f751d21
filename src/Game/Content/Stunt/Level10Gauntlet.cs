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
    const float TwoStarSeconds = 47.5f, ThreeStarSeconds = 37.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, FlipRunUp = 20f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 6.533 -Up +Down; 7.966 -Down; 7.983 +Down; 8.016 -Down; 8.033 +Down; 8.066 -Down; 8.283 +Up; 8.4 -Up +Down; 8.416 -Down; 8.516 +Up; 8.6 -Up +Down; 8.616 +Up -Down; 8.65 -Up +Down; 8.666 +Up -Down; 8.7 -Up +Down; 8.716 +Up -Down; 11.633 -Up +Down; 11.683 -Down; 11.75 +Down; 11.8 -Down; 11.883 +Down; 11.933 -Down; 12 +Down; 12.05 -Down; 12.133 +Down; 12.183 -Down; 12.266 +Down; 12.333 -Down; 12.416 +Down; 12.483 -Down; 12.566 +Down; 12.633 -Down; 12.716 +Down; 12.783 -Down; 12.883 +Down; 12.966 -Down; 13.05 +Down; 13.15 -Down; 13.233 +Down; 13.333 -Down; 13.433 +Down; 13.533 -Down; 13.65 +Down; 13.783 -Down; 13.9 +Down; 14.066 -Down; 14.983 +Up; 15.016 +Space; 15.983 -Space; 16.116 +S; 16.166 -S; 16.183 +S; 16.2 -S; 16.233 +S; 16.25 -S; 16.266 +S; 16.283 -S; 16.3 +Right; 16.6 -Right; 16.683 -Up +Down; 16.716 -Down; 16.883 +Up +Space; 17.799 -Space; 18.266 +Right; 18.499 -Right; 18.866 +Right; 19.749 -Up +Down; 19.899 -Right; 19.933 +Up -Down; 20.049 +S; 20.066 +Right -S; 20.249 -Right; 20.366 +Left; 20.949 -Left; 21.383 +Right; 21.399 -Right; 21.549 +W; 21.583 -W; 22.049 +S; 22.066 -S; 22.133 +S; 22.149 -S; 22.216 +S; 22.249 -S; 22.316 +S; 22.333 -S; 22.383 +S; 22.399 -S; 22.433 +S; 22.449 -S; 22.483 +S; 22.499 -S; 22.533 +S; 22.549 -S; 22.566 +S; 22.583 -S; 22.616 +S; 22.633 -S; 22.666 +S; 22.683 -S; 22.699 +S; 22.716 -S; 22.749 +S; 22.766 -S; 22.783 +S; 22.799 -S; 22.816 +S; 22.833 -S; 22.849 +Right; 23.266 -Right; 23.466 +Left; 23.616 -Left; 23.933 +Left; 24.049 -Left; 24.413 +Left; 24.468 -Left; 24.583 +S; 25.6 -S; 25.633 +S; 25.65 -S; 25.683 +S; 25.7 -S; 25.733 +S; 25.75 -S; 25.783 +S; 25.8 -S; 25.833 +S; 25.85 -S; 25.883 +S; 25.9 -S; 25.933 +S; 25.95 -S; 25.983 +S; 26 -S; 26.033 +S; 26.05 -S; 26.066 +S; 26.083 -S; 26.116 +S; 26.133 -S; 26.15 +S; 26.166 -S; 26.2 +S; 26.216 -S; 26.25 +S; 26.266 -S; 26.3 +S; 26.316 -S; 26.35 +Left; 26.683 -Left; 26.833 +Right; 27.266 -Right; 27.7 +Left; 27.75 -Left; 27.883 +Left; 27.933 -Left; 28.066 +Left; 28.116 -Left; 28.316 +Left; 28.35 -Left; 28.471 +Left; 28.476 -Left; 28.556 +Left; 28.561 -Left; 28.571 +Left; 28.576 -Left; 28.581 +Left; 28.586 -Left; 28.621 +Left; 28.626 -Left; 28.781 +Left; 28.786 -Left; 28.796 +Left; 28.801 -Left; 28.806 +Left; 28.811 -Left; 28.951 +W; 29.016 -W; 29.036 +W; 29.041 -W; 29.061 +W; 29.066 -W; 29.086 +W; 29.091 -W; 29.111 +W; 29.116 -W; 29.136 +W; 29.141 -W; 29.166 +W; 29.176 -W; 29.191 +W; 29.201 -W +S; 29.233 +W -S; 29.333 -W; 29.366 +S; 29.416 -S; 29.533 +W; 29.55 -W; 29.666 +W; 29.683 -W; 30.35 +S; 30.366 -S; 30.45 +S; 30.466 -S; 30.533 +S; 30.55 -S; 30.6 +S; 30.616 -S; 30.666 +S; 30.683 -S; 30.733 +S; 30.75 -S; 30.783 +S; 30.8 -S; 30.833 +S; 30.85 -S; 30.883 +S; 30.9 -S; 30.933 +S; 30.95 -S; 30.983 +S; 31 -S; 31.033 +S; 31.05 -S; 31.083 +S; 31.1 -S; 31.116 +S; 31.133 -S; 31.166 +S; 31.183 -S; 31.216 +S; 31.233 -S; 31.25 +S; 31.266 -S; 31.3 +S; 31.316 -S; 31.333 +S; 31.35 -S; 31.366 +S; 31.383 -S; 31.416 +S; 31.433 -S; 31.45 +S; 31.466 -S; 31.5 +S; 31.516 -S; 31.566 +S; 31.583 -S; 31.7 +S; 31.716 -S; 32.133 +Left; 32.3 -Left; 32.95 +Right; 33.066 -Right; 33.45 +Right; 33.533 -Right; 33.883 +Right; 33.95 -Right; 34.716 +Right; 34.75 -Right";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(6, 7f);
        c.ShuttleBridge(BridgeGap, BridgeTravel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(20f).Pendulum(13f, 60f, 1.6f).Flat(26f);
        c.CrossingCar(50f, 42f, 20f, Colour.FromHex(0x1F7AE0)).Flat(110f).Checkpoint().Flat(30f);
        // Logs, then a ledge to brake for.
        c.Slow(0f, 42f, 9f).Log(20f).Log(38f).Flat(50f);
        c.Slow(-30f, 11.5f, 14f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(30f).Checkpoint().Flat(FlipRunUp);
        // The flip jump of level 5: its bar lets only a bike in a back flip through.
        c.FlipJump().Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
