using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, a ledge to brake for, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 38.0f, ThreeStarSeconds = 29.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 5.166 +Right; 5.516 -Right; 5.599 +Left; 5.766 -Up +Down; 5.833 -Down; 5.883 +Down; 5.983 -Down; 5.999 +Down; 6.049 -Left; 6.083 +Right; 6.099 -Down; 6.116 +Down; 6.166 -Down; 6.233 +Down; 6.266 -Down; 6.366 +Down; 6.466 -Down; 6.516 +Down; 6.766 -Down; 6.799 +Down; 6.866 -Down; 6.949 +Down; 7.016 -Down; 7.099 +Down; 7.116 -Right; 7.183 -Down; 7.216 +Left; 7.283 +Down; 7.366 -Down; 7.466 +Down; 7.633 -Down; 7.666 +Down; 7.816 -Down; 7.866 +Down; 7.966 -Down -Left; 8.083 +Down; 8.233 -Down; 8.549 +Right; 8.649 -Right; 8.916 +Right; 8.966 -Right; 9.066 +Right; 9.116 -Right; 9.249 +Up; 9.266 +Right; 9.349 -Right; 9.566 -Up +Down; 9.583 -Down +Right; 9.599 -Right; 9.666 +Right; 9.699 -Right; 9.899 +Up; 9.949 +Right; 10.016 -Right; 10.466 +Right; 10.499 -Right; 10.866 +Right; 10.883 -Right; 11.716 -Up +Down; 11.783 -Down; 11.883 +Down; 11.949 -Down; 12.049 +Down; 12.133 -Down; 12.233 +Down; 12.333 -Down; 12.433 +Down; 12.533 -Down; 12.633 +Down; 12.749 -Down; 12.866 +Down; 13.016 -Down; 13.133 +Down; 13.299 -Down; 14.316 +Up; 14.633 -Up +Down; 14.666 -Down; 15.533 +Up; 15.849 -Up +Down; 15.866 -Down; 16.966 +S; 17.083 -S; 17.116 +S; 17.149 -S; 17.183 +S; 17.199 -S; 17.266 +S; 17.283 -S; 17.333 +Up; 17.766 -Up +Down; 17.799 +Up -Down; 19.533 +W; 19.549 -W; 19.716 +S; 19.733 -S; 19.783 +S; 19.799 -S; 19.833 +S; 19.849 -S; 19.883 +S; 19.899 -S; 19.933 +S; 19.949 -S; 19.983 +S; 19.999 -S; 20.016 +S; 20.033 -S; 20.066 +S; 20.083 -S; 20.099 +S; 20.116 -S; 20.133 +S; 20.149 -S; 20.183 +S; 20.199 -S; 20.216 +S; 20.233 -S; 20.999 +Left; 21.049 -Left; 21.266 +Left; 21.316 -Left; 21.799 +Left; 21.833 -Left; 23.973 +W; 24.048 -W; 24.058 +W; 24.063 -W; 24.073 +W; 24.078 -W; 24.083 +W; 24.088 -W; 24.098 +W; 24.108 -W; 24.113 +W; 24.118 -W; 24.123 +W; 24.133 -W; 24.138 +W; 24.148 -W; 24.163 +W; 24.173 -W; 24.199 +W; 24.216 -W; 24.249 +W; 24.266 -W; 24.299 +W; 24.316 -W; 24.349 +S; 24.366 +W -S; 24.466 -W; 24.483 +W; 24.499 -W; 24.533 +S; 24.599 -S; 24.616 +S; 24.633 -S; 24.833 +W; 24.849 -W; 25.449 +S; 25.466 -S; 25.549 +S; 25.566 -S; 25.633 +S; 25.649 -S; 25.699 +S; 25.716 -S; 25.766 +S; 25.783 -S; 25.816 +S; 25.833 -S; 25.866 +S; 25.883 -S; 25.916 +S; 25.933 -S; 25.966 +S; 25.983 -S; 26.016 +S; 26.033 -S; 26.066 +S; 26.083 -S; 26.099 +S; 26.116 -S; 26.149 +S; 26.166 -S; 26.183 +S; 26.199 -S; 26.233 +S; 26.249 -S; 26.266 +S; 26.283 -S; 26.316 +S; 26.333 -S; 26.349 +S; 26.366 -S; 26.383 +S; 26.399 -S; 26.433 +S; 26.449 -S; 26.483 +S; 26.499 -S; 26.533 +S; 26.549 -S; 26.616 +S; 26.633 -S; 26.683 -Down +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(4, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Flat(12f).ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(60f).Slow(-5f, 14f, 10f).Pendulum(Spacing * 0.5f, 60f, 1.7f).Flat(Spacing).Pendulum(Spacing * 0.5f, 60f, 1.3f).Flat(Spacing).Coins(4, 6f);
        c.Checkpoint().Flat(40f);
        // A ledge in the dark: brake for it.
        c.Slow(-30f, 12f, 8f).Drop(1.5f, 5f, 38f, 4f, 10.7f).Flat(30f).Checkpoint().Flat(40f);
        return c.Jump(PipeAngle, Gap, 2f, slowMotion: true, pipe: true, radius: 7f, landingAngle: 30f).Flat(RunOut).Finish();
    }
}
