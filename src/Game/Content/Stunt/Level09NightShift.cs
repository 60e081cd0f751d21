using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, a ledge to brake for, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.016 +Up; 5.099 +Right; 5.499 -Right; 5.599 +Left; 5.783 -Up +Down; 5.849 -Down; 5.899 +Down; 5.999 -Down -Left; 6.016 +Down; 6.049 +Right; 6.099 -Down; 6.133 +Down; 6.183 -Down; 6.249 +Down; 6.299 -Down; 6.383 +Down; 6.649 -Down; 6.666 +Down; 6.733 -Down; 6.799 +Down; 6.866 -Down; 6.949 +Down; 7.016 -Down; 7.116 +Down; 7.199 -Down; 7.283 +Down; 7.366 -Down; 7.449 -Right; 7.466 +Down; 7.566 -Down +Left; 7.666 +Down; 7.783 -Down; 7.883 +Down; 8.083 -Down; 8.099 +Down; 8.166 -Left; 8.249 -Down; 9.133 +Up; 9.449 -Up +Down +Right; 9.466 -Down; 9.499 -Right; 9.683 +Right; 9.733 -Right; 9.916 +Up; 9.966 +Right; 10.033 -Right; 10.266 +Right; 10.316 -Right; 10.533 +Right; 10.583 -Right; 11.749 -Up +Down; 11.799 -Down; 11.916 +Down; 11.999 -Down; 12.083 +Down; 12.166 -Down; 12.266 +Down; 12.349 -Down; 12.449 +Down; 12.566 -Down; 12.666 +Down; 12.783 -Down; 12.899 +Down; 13.033 -Down; 13.166 +Down; 13.349 -Down; 14.283 +Up; 14.599 -Up +Down; 14.633 -Down; 15.499 +Up; 15.816 -Up +Down; 15.833 -Down; 16.999 +S; 17.116 -S; 17.149 +S; 17.183 -S; 17.216 +S; 17.233 -S; 17.299 +S; 17.316 -S; 17.333 +Up; 17.783 -Up +Down; 17.816 -Down; 17.866 +Up; 19.583 +W; 19.599 -W; 19.766 +S; 19.783 -S; 19.833 +S; 19.849 -S; 19.899 +S; 19.916 -S; 19.949 +S; 19.966 -S; 19.999 +S; 20.016 -S; 20.033 +S; 20.049 -S; 20.083 +S; 20.099 -S; 20.116 +S; 20.133 -S; 20.166 +S; 20.183 -S; 20.199 +S; 20.216 -S; 20.233 +S; 20.249 -S; 20.266 +S; 20.283 -S; 20.299 +S; 20.316 -S; 20.683 +Left; 20.733 -Left; 20.916 +Left; 20.966 -Left; 21.266 +Left; 21.299 -Left; 21.616 +Left; 21.633 -Left; 21.866 +Left; 21.883 -Left; 24.041 +W; 24.116 -W; 24.126 +W; 24.131 -W; 24.136 +W; 24.141 -W; 24.151 +W; 24.161 -W; 24.176 +W; 24.186 -W; 24.191 +W; 24.196 -W; 24.201 +W; 24.211 -W; 24.216 +W; 24.221 -W; 24.226 +W; 24.236 -W; 24.241 +W; 24.246 -W; 24.251 +W; 24.261 -W; 24.283 +W; 24.299 -W; 24.333 +W; 24.349 -W; 24.383 +W; 24.399 -W +S; 24.433 +W -S; 24.533 -W; 24.549 +W; 24.566 -W; 24.599 +S; 24.666 -S; 24.683 +S; 24.699 -S; 24.866 +W; 24.883 -W; 25.499 +S; 25.516 -S; 25.599 +S; 25.616 -S; 25.683 +S; 25.699 -S; 25.749 +S; 25.766 -S; 25.816 +S; 25.833 -S; 25.866 +S; 25.883 -S; 25.916 +S; 25.933 -S; 25.966 +S; 25.983 -S; 26.016 +S; 26.033 -S; 26.066 +S; 26.083 -S; 26.116 +S; 26.133 -S; 26.149 +S; 26.166 -S; 26.199 +S; 26.216 -S; 26.249 +S; 26.266 -S; 26.283 +S; 26.299 -S; 26.333 +S; 26.349 -S; 26.366 +S; 26.383 -S; 26.399 +S; 26.416 -S; 26.449 +S; 26.466 -S; 26.483 +S; 26.499 -S; 26.533 +S; 26.549 -S; 26.583 +S; 26.599 -S; 26.649 +S; 26.666 -S; 27.966 -Up +Down; 28.016 -Down +Up";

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
