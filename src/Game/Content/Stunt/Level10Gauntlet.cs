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
    const float TwoStarSeconds = 52.0f, ThreeStarSeconds = 40.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, BigAngle = 24f, BigGap = 16f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;
    // Where the top of the big jump passes for a bike flat out, from its lip (found by riding it).
    const float BigApexAhead = 24f, BigApexRise = 5.2f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 9.566 -Up +Down; 9.599 -Down; 9.666 +Down; 9.699 -Down; 9.783 +Down; 9.833 -Down; 9.899 +Down; 9.949 -Down; 10.016 +Down; 10.066 -Down; 10.133 +Down; 10.183 -Down; 10.266 +Down; 10.316 -Down; 10.399 +Down; 10.449 -Down; 10.533 +Down; 10.599 -Down; 10.683 +Down; 10.733 -Down; 10.816 +Down; 10.899 -Down; 10.983 +Down; 11.049 -Down; 11.133 +Down; 11.216 -Down; 11.316 +Down; 11.399 -Down; 11.499 +Down; 11.599 -Down; 11.699 +Down; 11.816 -Down; 11.916 +Down; 12.049 -Down; 12.166 +Down; 12.316 -Down; 13.299 +Up +Space; 14.183 -Up +Down -Space; 14.216 +Up -Down +Space; 14.249 -Up +Down -Space; 14.649 -Down; 15.033 +Up +Space; 16.033 -Space; 16.166 +S; 16.216 -S; 16.233 +S; 16.249 -S; 16.266 +S; 16.283 -S; 16.299 +S; 16.316 -S; 16.333 +S; 16.349 -S; 16.366 +S; 16.383 -S; 16.399 +Left; 16.633 -Up +Down; 16.666 -Down; 16.799 -Left; 16.966 +Right; 17.199 -Right; 17.583 +S; 17.749 -S; 17.766 +Up +S; 17.783 -S; 17.799 +W; 17.849 -W; 17.899 +W; 17.916 -W; 18.299 +Left; 18.399 -Up +Down; 18.416 -Down; 18.483 +Up; 18.533 -Left; 19.916 +Right; 20.083 -Right; 20.216 +W; 20.233 -W; 20.383 +S; 20.399 -S; 20.449 +S; 20.466 -S; 20.516 +S; 20.533 -S; 20.566 +S; 20.583 -S; 20.616 +S; 20.633 -S; 20.649 +S; 20.666 -S; 20.699 +S; 20.716 -S; 20.733 +S; 20.749 -S; 20.783 +S; 20.799 -S; 20.816 +S; 20.833 -S; 20.849 +S; 20.866 -S; 20.883 +Right; 21.049 -Right; 23.683 +Left; 23.749 -Left; 24.166 +Left; 24.216 -Left; 24.649 +Left; 24.683 -Left; 25.466 +Left; 25.483 -Left; 25.704 +Left; 25.709 -Left; 26.174 +S; 27.199 -S; 27.216 +S; 27.233 -S; 27.283 +S; 27.299 -S; 32.549 +W; 32.609 -W; 32.624 +W; 32.634 -W; 32.649 +W; 32.659 -W; 32.674 +W; 32.684 -W; 32.699 +W; 32.709 -W; 32.734 +W; 32.744 -W; 32.766 +W; 32.783 -W; 32.833 +W; 32.849 -W; 32.883 +S; 32.899 +W -S; 32.999 -W; 33.049 +S; 33.099 -S; 33.683 +S; 33.699 -S; 33.783 +S; 33.799 -S; 33.866 +S; 33.883 -S; 33.933 +S; 33.949 -S; 33.999 +S; 34.016 -S; 34.049 +S; 34.066 -S; 34.099 +S; 34.116 -S; 34.149 +S; 34.166 -S; 34.199 +S; 34.216 -S; 34.249 +S; 34.266 -S; 34.299 +S; 34.316 -S; 34.333 +S; 34.349 -S; 34.383 +S; 34.399 -S; 34.416 +S; 34.433 -S; 34.466 +S; 34.483 -S; 34.499 +S; 34.516 -S; 34.549 +S; 34.566 -S; 34.583 +S; 34.599 -S; 34.616 +S; 34.633 -S; 34.666 +S; 34.683 -S; 34.716 +S; 34.733 -S; 34.766 +S; 34.783 -S; 34.833 +S; 34.849 -S; 36.516 +Right; 36.549 -Right; 37.149 +Right; 37.166 -Right; 37.516 +Right; 37.533 -Right; 38.749 -Up +Down; 38.799 -Down +Up";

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
        c.Slow(-30f, 12f, 8f).Drop(1.5f, 5f, 38f, 4f, 10.7f).Flat(30f).Checkpoint().Flat(80f);
        // The big jump with its bar: flip under it.
        c.SlowMotion(ramp: true).Kicker(BigAngle, 14f);
        var lip = c.Cursor;
        c.FlipBar(lip + new Vector3(0f, BigApexRise + 1.2f, BigApexAhead), takeOffFromZ: lip.Z - 3f, lean: -1f, thick: 0.4f);
        c.Gap(BigGap, resumeHeight: lip.Y - 3f).Landing(BigAngle, 3f).Checkpoint().Flat(50f).Coins(5, 7f);
        // The quarter pipe comes last: it throws a fast bike far down the run-out.
        return c.Jump(PipeAngle, PipeGap, 1.5f, slowMotion: true, pipe: true, radius: 7f).Flat(RunOut).Finish();
    }
}
