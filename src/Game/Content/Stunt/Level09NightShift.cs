using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, a ledge to brake for, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 50.0f, ThreeStarSeconds = 39.0f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 1.366 -Up +Down; 1.399 +Up -Down; 1.466 -Up +Down; 1.499 +Up -Down; 1.549 -Up +Down; 1.583 +Up -Down; 1.649 -Up +Down; 1.683 +Up -Down; 1.733 -Up +Down; 1.749 +Up -Down; 1.783 -Up +Down; 1.816 +Up -Down; 1.883 -Up +Down; 1.916 +Up -Down; 1.966 -Up +Down; 1.983 +Up -Down; 2.016 -Up +Down; 2.033 -Down; 2.049 +Up; 2.099 -Up +Down; 2.116 -Down; 3.149 +Up; 3.466 -Up +Down; 3.5 -Down; 4.4 +Up; 4.716 -Up +Down; 4.75 -Down; 5.65 +Up; 5.966 -Up +Down; 6 -Down; 6.9 +Up; 7.083 -Up +Down; 7.116 -Down; 7.15 +Down; 7.2 -Down; 7.233 +Down; 7.3 -Down; 7.316 +Down; 7.65 -Down; 10.233 +Up; 10.25 -Up; 10.283 +Up; 11.25 -Up +Down; 11.266 -Down; 11.583 +Up; 12.166 +Right; 12.95 -Right; 13.183 +Left; 13.366 -Left; 13.75 +Left; 13.883 -Left; 14.283 +Left; 14.366 -Left; 14.633 -Up +Down; 14.65 -Down; 14.75 +Left; 14.8 -Left; 15.283 +Up; 15.366 +Left; 15.4 -Left; 15.583 -Up +Down; 15.616 -Down; 15.783 +Up; 15.816 +Left; 15.85 -Left; 15.95 -Up +Down; 15.983 -Down; 16.216 +Down; 16.283 -Down; 16.366 +Down; 16.433 -Down; 16.483 +Down; 16.933 -Down; 17.15 +Down; 17.166 -Down; 17.216 +Down; 17.233 -Down; 17.266 +Down; 17.283 -Down; 17.4 +Down; 17.466 -Down; 17.533 +Down; 17.566 -Down; 17.6 +Down; 17.616 -Down; 17.65 +Down; 17.683 -Down; 17.716 +Down; 17.75 -Down; 17.783 +Down; 17.816 -Down; 17.849 +Down; 17.883 -Down; 17.916 +Down; 17.966 -Down; 17.999 +Down; 18.033 -Down; 18.066 +Down; 18.099 -Down; 18.116 +Down; 18.149 -Down; 18.183 +Down; 18.216 -Down; 18.233 +Down; 18.266 -Down; 18.299 +Down; 18.333 -Down; 18.349 +Down; 18.383 -Down; 18.416 +Down; 18.483 -Down; 18.499 +Down; 18.533 -Down; 18.549 +Down; 18.699 +Up -Down; 22.299 -Up +Down; 22.316 -Down; 22.433 +Down; 22.499 -Down; 22.599 +Down; 22.683 -Down; 22.766 +Down; 22.849 -Down; 22.933 +Down; 23.033 -Down; 23.116 +Down; 23.216 -Down; 23.333 +Down; 23.449 -Down; 24.316 +Up; 24.633 -Up +Down; 24.649 -Down; 25.549 +Up; 25.949 -Up +Down; 26.316 -Down; 26.349 +Down; 26.383 -Down; 26.416 +Down; 26.466 -Down; 26.499 +Down; 26.666 -Down; 26.716 +Up; 28.699 +W; 28.716 -W; 29.016 +S; 29.033 -S; 29.099 +S; 29.116 -S; 29.166 +S; 29.183 -S; 29.216 +S; 29.233 -S; 29.266 +S; 29.283 -S; 29.316 +S; 29.333 -S; 29.366 +S; 29.383 -S; 29.416 +S; 29.433 -S; 29.449 +S; 29.466 -S; 29.499 +S; 29.516 -S; 29.533 +S; 29.549 -S; 29.566 +S; 29.583 -S; 29.616 +S; 29.633 -S; 29.649 +S; 29.666 -S; 32.935 +W; 33.01 -W; 33.02 +W; 33.025 -W; 33.035 +W; 33.045 -W; 33.06 +W; 33.07 -W; 33.075 +W; 33.08 -W; 33.085 +W; 33.095 -W; 33.1 +W; 33.11 -W; 33.125 +W; 33.135 -W; 33.15 +W; 33.166 -W; 33.2 +W; 33.216 -W; 33.25 +W; 33.266 -W; 33.3 +S; 33.316 +W -S; 33.416 -W; 33.433 +W; 33.45 -W; 33.483 +S; 33.55 -S; 33.566 +S; 33.583 -S; 33.766 +W; 33.783 -W; 34.4 +S; 34.416 -S; 34.5 +S; 34.516 -S; 34.583 +S; 34.6 -S; 34.65 +S; 34.666 -S; 34.716 +S; 34.733 -S; 34.766 +S; 34.783 -S; 34.816 +S; 34.833 -S; 34.866 +S; 34.883 -S; 34.916 +S; 34.933 -S; 34.966 +S; 34.983 -S; 35.016 +S; 35.033 -S; 35.05 +S; 35.066 -S; 35.1 +S; 35.116 -S; 35.15 +S; 35.166 -S; 35.183 +S; 35.2 -S; 35.233 +S; 35.25 -S; 35.266 +S; 35.283 -S; 35.3 +S; 35.316 -S; 35.35 +S; 35.366 -S; 35.383 +S; 35.4 -S; 35.433 +S; 35.45 -S; 35.483 +S; 35.5 -S; 35.55 +S; 35.566 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(4, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Flat(12f).ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(60f).Slow(-5f, 14f, 10f).Pendulum(Spacing * 0.5f, 60f, 1.7f).Flat(Spacing).Pendulum(Spacing * 0.5f, 60f, 1.3f).Flat(Spacing).Coins(4, 6f);
        c.Checkpoint().Flat(40f);
        // A ledge in the dark: brake for it.
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, 10.7f, 14f, rails: true).Flat(30f).Checkpoint().Flat(40f);
        return c.Jump(PipeAngle, Gap, 2f, slowMotion: true, pipe: true, radius: 7f, landingAngle: 30f).Flat(RunOut).Finish();
    }
}
