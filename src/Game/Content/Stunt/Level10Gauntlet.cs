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
    public const string Ride = "0 +Up; 9.566 -Up +Down; 9.599 -Down; 9.666 +Down; 9.699 -Down; 9.783 +Down; 9.833 -Down; 9.899 +Down; 9.949 -Down; 10.016 +Down; 10.066 -Down; 10.149 +Down; 10.183 -Down; 10.266 +Down; 10.333 -Down; 10.399 +Down; 10.449 -Down; 10.533 +Down; 10.599 -Down; 10.683 +Down; 10.733 -Down; 10.833 +Down; 10.899 -Down; 10.983 +Down; 11.066 -Down; 11.149 +Down; 11.233 -Down; 11.316 +Down; 11.399 -Down; 11.499 +Down; 11.599 -Down; 11.699 +Down; 11.816 -Down; 11.916 +Down; 12.049 -Down; 12.166 +Down; 12.316 -Down; 13.299 +Up +Space; 14.249 -Up +Down -Space; 14.399 +S; 14.433 -S; 14.449 +S; 14.466 -S; 14.499 +S; 14.516 -S; 14.549 +S; 14.566 -S; 14.583 +S; 14.599 -S; 14.633 +S; 14.649 -S; 14.666 +S; 14.683 -Down -S; 15.149 +Up +Space; 16.133 -Space; 16.283 +S; 16.316 -S; 16.349 +S; 16.399 +W -S; 16.416 -W; 16.449 +S; 16.466 -S; 16.499 +S; 16.516 -S; 16.533 +S; 16.549 -S +Left; 16.583 -Up +Down; 16.599 -Down; 16.866 -Left; 17.049 +Right; 17.266 -Right; 17.649 +S; 17.816 -S; 17.833 +Up +S; 17.849 +W -S; 17.899 -W; 17.916 +W; 17.933 -W; 18.366 +Left; 18.449 -Up +Down; 18.466 -Down; 18.566 +Up; 18.649 -Left; 19.699 +Right; 19.766 -Right; 20.083 +Right; 20.133 -Right; 20.283 +W; 20.299 -W; 20.433 +S; 20.449 -S; 20.499 +S; 20.516 -S; 20.549 +S; 20.566 -S; 20.599 +S; 20.616 -S; 20.649 +S; 20.666 -S; 20.699 +S; 20.716 -S; 20.733 +S; 20.749 -S; 20.783 +S; 20.799 -S; 20.816 +S; 20.833 -S; 20.849 +S; 20.866 -S; 20.883 +S; 20.899 -S; 20.916 +S; 20.933 -S; 20.949 +Right; 21.116 -Right; 22.066 +Left; 22.166 -Left; 22.433 +Left; 22.516 -Left; 22.833 +Left; 22.899 -Left; 23.383 +Left; 23.433 -Left; 26.191 +S; 27.233 -S; 27.249 +S; 27.266 -S; 27.316 +S; 27.333 -S; 31.849 +Left; 31.883 -Left; 32.488 +W; 32.548 -W; 32.558 +W; 32.563 -W; 32.583 +W; 32.588 -W; 32.608 +W; 32.613 -W; 32.633 +W; 32.638 -W; 32.663 +W; 32.673 -W; 32.699 +W; 32.716 -W; 32.766 +W; 32.783 -W; 32.833 +S; 32.849 +W -S; 32.949 -W; 32.999 +S; 33.049 -S; 33.633 +S; 33.649 -S; 33.733 +S; 33.749 -S; 33.816 +S; 33.833 -S; 33.883 +S; 33.899 -S; 33.949 +S; 33.966 -S; 33.999 +S; 34.016 -S; 34.049 +S; 34.066 -S; 34.099 +S; 34.116 -S; 34.149 +S; 34.166 -S; 34.199 +S; 34.216 -S; 34.249 +S; 34.266 -S; 34.283 +S; 34.299 -S; 34.333 +S; 34.349 -S; 34.366 +S; 34.383 -S; 34.416 +S; 34.433 -S; 34.449 +S; 34.466 -S; 34.499 +S; 34.516 -S; 34.533 +S; 34.549 -S; 34.566 +S; 34.583 -S; 34.616 +S; 34.633 -S; 34.666 +S; 34.683 -S; 34.716 +S; 34.733 -S; 34.799 +S; 34.816 -S; 34.866 -Down +Up";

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
