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
    public const string Ride = "0 +Up; 5.083 +Right; 5.483 -Right; 5.583 +Left; 5.766 -Up +Down; 5.833 -Down; 5.883 +Down; 5.983 -Down -Left; 5.999 +Down; 6.033 +Right; 6.083 -Down; 6.116 +Down; 6.166 -Down; 6.233 +Down; 6.283 -Down; 6.366 +Down; 6.633 -Down; 6.649 +Down; 6.716 -Down; 6.783 +Down; 6.849 -Down; 6.933 +Down; 6.999 -Down; 7.099 +Down; 7.183 -Down; 7.266 +Down; 7.349 -Down; 7.433 -Right; 7.449 +Down; 7.549 -Down +Left; 7.649 +Down; 7.766 -Down; 7.866 +Down; 8.066 -Down; 8.083 +Down; 8.149 -Left; 8.233 -Down; 9.116 +Up; 9.433 -Up +Down +Right; 9.449 -Down; 9.483 -Right; 9.666 +Right; 9.716 -Right; 9.899 +Up; 9.949 +Right; 10.016 -Right; 10.249 +Right; 10.299 -Right; 10.516 +Right; 10.566 -Right; 11.733 -Up +Down; 11.783 -Down; 11.899 +Down; 11.983 -Down; 12.066 +Down; 12.149 -Down; 12.249 +Down; 12.333 -Down; 12.433 +Down; 12.549 -Down; 12.649 +Down; 12.766 -Down; 12.883 +Down; 13.016 -Down; 13.149 +Down; 13.333 -Down; 14.266 +Up; 14.583 -Up +Down; 14.616 -Down; 15.483 +Up; 15.799 -Up +Down; 15.816 -Down; 16.983 +S; 17.099 -S; 17.133 +S; 17.166 -S; 17.199 +S; 17.216 -S; 17.283 +S; 17.299 -S; 17.316 +Up; 17.766 -Up +Down; 17.799 -Down; 17.849 +Up; 19.566 +W; 19.583 -W; 19.749 +S; 19.766 -S; 19.816 +S; 19.833 -S; 19.883 +S; 19.899 -S; 19.933 +S; 19.949 -S; 19.983 +S; 19.999 -S; 20.016 +S; 20.033 -S; 20.066 +S; 20.083 -S; 20.099 +S; 20.116 -S; 20.149 +S; 20.166 -S; 20.183 +S; 20.199 -S; 20.216 +S; 20.233 -S; 20.249 +S; 20.266 -S; 20.283 +S; 20.299 -S; 20.666 +Left; 20.716 -Left; 20.899 +Left; 20.949 -Left; 21.249 +Left; 21.283 -Left; 21.599 +Left; 21.616 -Left; 21.849 +Left; 21.866 -Left; 24.024 +W; 24.099 -W; 24.109 +W; 24.114 -W; 24.119 +W; 24.124 -W; 24.134 +W; 24.144 -W; 24.159 +W; 24.169 -W; 24.174 +W; 24.179 -W; 24.184 +W; 24.194 -W; 24.199 +W; 24.204 -W; 24.209 +W; 24.219 -W; 24.224 +W; 24.229 -W; 24.234 +W; 24.244 -W; 24.266 +W; 24.283 -W; 24.316 +W; 24.333 -W; 24.366 +W; 24.383 -W +S; 24.416 +W -S; 24.516 -W; 24.533 +W; 24.549 -W; 24.583 +S; 24.649 -S; 24.666 +S; 24.683 -S; 24.849 +W; 24.866 -W; 25.483 +S; 25.499 -S; 25.583 +S; 25.599 -S; 25.666 +S; 25.683 -S; 25.733 +S; 25.749 -S; 25.799 +S; 25.816 -S; 25.849 +S; 25.866 -S; 25.899 +S; 25.916 -S; 25.949 +S; 25.966 -S; 25.999 +S; 26.016 -S; 26.049 +S; 26.066 -S; 26.099 +S; 26.116 -S; 26.133 +S; 26.149 -S; 26.183 +S; 26.199 -S; 26.233 +S; 26.249 -S; 26.266 +S; 26.283 -S; 26.316 +S; 26.333 -S; 26.349 +S; 26.366 -S; 26.383 +S; 26.399 -S; 26.433 +S; 26.449 -S; 26.466 +S; 26.483 -S; 26.516 +S; 26.533 -S; 26.566 +S; 26.583 -S; 26.633 +S; 26.649 -S; 27.949 -Up +Down; 27.999 -Down +Up";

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
