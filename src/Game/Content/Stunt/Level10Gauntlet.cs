using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 10: everything at once: a sliding bridge, a wrecking ball, a crossing car, logs, a ledge, the big jump with its bar to flip under, and a quarter pipe.</summary>
public static class Level10Gauntlet
{
    public const string Title = "10  Gauntlet";
    const float RunIn = 50f, BridgeGap = 8f, BridgeTravel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, BigAngle = 24f, BigGap = 16f, PipeAngle = 40f, PipeGap = 9f, RunOut = 110f;
    // Where the top of the big jump passes for a bike flat out, from its lip (found by riding it).
    const float BigApexAhead = 24f, BigApexRise = 5.2f;

    public static readonly SkyMaterial Sky = new("Ember", Colour.FromHex(0x1A0F2E), Colour.FromHex(0xE0521B), Colour.FromHex(0x2A1410));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x3E3430), Colour.FromHex(0xF2A516), Colour.FromHex(0x4E403A), Colour.FromHex(0x6A4A36), Colour.FromHex(0xF2A516));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.016 +Up; 9.583 -Up +Down; 9.616 -Down; 9.683 +Down; 9.716 -Down; 9.799 +Down; 9.849 -Down; 9.916 +Down; 9.966 -Down; 10.033 +Down; 10.083 -Down; 10.149 +Down; 10.199 -Down; 10.283 +Down; 10.333 -Down; 10.416 +Down; 10.466 -Down; 10.549 +Down; 10.616 -Down; 10.699 +Down; 10.749 -Down; 10.833 +Down; 10.916 -Down; 10.999 +Down; 11.066 -Down; 11.149 +Down; 11.233 -Down; 11.333 +Down; 11.416 -Down; 11.516 +Down; 11.616 -Down; 11.716 +Down; 11.833 -Down; 11.933 +Down; 12.066 -Down; 12.183 +Down; 12.333 -Down; 13.316 +Up +Space; 14.199 -Up +Down -Space; 14.233 +Up -Down +Space; 14.266 -Up +Down -Space; 14.666 -Down; 15.049 +Up +Space; 16.049 -Space; 16.183 +S; 16.233 -S; 16.249 +S; 16.266 -S; 16.283 +S; 16.299 -S; 16.316 +S; 16.333 -S; 16.349 +S; 16.366 -S; 16.383 +S; 16.399 -S; 16.416 +Left; 16.649 -Up +Down; 16.683 -Down; 16.816 -Left; 16.983 +Right; 17.216 -Right; 17.599 +S; 17.766 -S; 17.783 +Up +S; 17.799 -S; 17.816 +W; 17.866 -W; 17.916 +W; 17.933 -W; 18.316 +Left; 18.416 -Up +Down; 18.433 -Down; 18.499 +Up; 18.549 -Left; 19.933 +Right; 20.099 -Right; 20.233 +W; 20.249 -W; 20.399 +S; 20.416 -S; 20.466 +S; 20.483 -S; 20.533 +S; 20.549 -S; 20.583 +S; 20.599 -S; 20.633 +S; 20.649 -S; 20.666 +S; 20.683 -S; 20.716 +S; 20.733 -S; 20.749 +S; 20.766 -S; 20.799 +S; 20.816 -S; 20.833 +S; 20.849 -S; 20.866 +S; 20.883 -S; 20.899 +Right; 21.066 -Right; 23.699 +Left; 23.766 -Left; 24.183 +Left; 24.233 -Left; 24.666 +Left; 24.699 -Left; 25.483 +Left; 25.499 -Left; 25.721 +Left; 25.726 -Left; 26.191 +S; 27.216 -S; 27.233 +S; 27.249 -S; 27.299 +S; 27.316 -S; 32.566 +W; 32.626 -W; 32.641 +W; 32.651 -W; 32.666 +W; 32.676 -W; 32.691 +W; 32.701 -W; 32.716 +W; 32.726 -W; 32.751 +W; 32.761 -W; 32.783 +W; 32.799 -W; 32.849 +W; 32.866 -W; 32.899 +S; 32.916 +W -S; 33.016 -W; 33.066 +S; 33.116 -S; 33.699 +S; 33.716 -S; 33.799 +S; 33.816 -S; 33.883 +S; 33.899 -S; 33.949 +S; 33.966 -S; 34.016 +S; 34.033 -S; 34.066 +S; 34.083 -S; 34.116 +S; 34.133 -S; 34.166 +S; 34.183 -S; 34.216 +S; 34.233 -S; 34.266 +S; 34.283 -S; 34.316 +S; 34.333 -S; 34.349 +S; 34.366 -S; 34.399 +S; 34.416 -S; 34.433 +S; 34.449 -S; 34.483 +S; 34.499 -S; 34.516 +S; 34.533 -S; 34.566 +S; 34.583 -S; 34.599 +S; 34.616 -S; 34.633 +S; 34.649 -S; 34.683 +S; 34.699 -S; 34.733 +S; 34.749 -S; 34.783 +S; 34.799 -S; 34.849 +S; 34.866 -S; 36.533 +Right; 36.566 -Right; 37.166 +Right; 37.183 -Right; 37.533 +Right; 37.549 -Right; 38.766 -Up +Down; 38.816 -Down +Up";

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
