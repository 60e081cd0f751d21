using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 9: by night, sliding bridges and wrecking balls in turn, a ledge to brake for, then a quarter pipe over a gap.</summary>
public static class Level09NightShift
{
    public const string Title = "9  Night Shift";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 48.0f, ThreeStarSeconds = 37.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 50f, BridgeGap = 8f, Travel = 12f, BridgeSpeed = 5f, BridgeWait = 2.5f, Spacing = 26f, PipeAngle = 45f, Gap = 10f, RunOut = 50f;
    /// <summary>
    /// The climb out of the drop: a 15-degree climb whose top rounds over a 70 m radius, so a bike climbing out flat
    /// out stays on both wheels; then a short run, so the throttle held out of the drop meets the pipe at 21-23 m/s.
    /// </summary>
    const float ClimbOut = 18.66f, Crest = 70f, AfterCrest = 2f, PipeRunUp = 13f;

    public static readonly SkyMaterial Sky = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x27355E), Colour.FromHex(0x0B0F19));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x4A4E5A), Colour.FromHex(0x7FD321), Colour.FromHex(0x3A3E48), Colour.FromHex(0x5A5E6A), Colour.FromHex(0x8E44AD));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 1.366 -Up +Down; 1.399 +Up -Down; 1.466 -Up +Down; 1.499 +Up -Down; 1.549 -Up +Down; 1.583 +Up -Down; 1.649 -Up +Down; 1.683 +Up -Down; 1.733 -Up +Down; 1.749 +Up -Down; 1.783 -Up +Down; 1.816 +Up -Down; 1.883 -Up +Down; 1.916 +Up -Down; 1.966 -Up +Down; 1.983 +Up -Down; 2.016 -Up +Down; 2.033 -Down; 2.049 +Up; 2.099 -Up +Down; 2.116 -Down; 3.149 +Up; 3.466 -Up +Down; 3.5 -Down; 4.4 +Up; 4.716 -Up +Down; 4.75 -Down; 5.65 +Up; 5.966 -Up +Down; 6 -Down; 6.9 +Up; 7.083 -Up +Down; 7.116 -Down; 7.15 +Down; 7.2 -Down; 7.233 +Down; 7.3 -Down; 7.316 +Down; 7.65 -Down; 10.233 +Up; 10.25 -Up; 10.283 +Up; 11.25 -Up +Down; 11.266 -Down; 11.583 +Up; 12.166 +Right; 12.95 -Right; 13.183 +Left; 13.366 -Left; 13.75 +Left; 13.883 -Left; 14.283 +Left; 14.366 -Left; 14.633 -Up +Down; 14.65 -Down; 14.75 +Left; 14.8 -Left; 15.133 +Up; 15.266 +Left; 15.3 -Left; 15.366 -Up +Down; 15.383 -Down; 15.633 +Up; 15.766 -Up +Down +Left; 15.783 -Down; 15.8 -Left; 16.2 +Down; 16.233 -Down; 16.366 +Down; 16.433 -Down; 16.466 +Down; 16.933 -Down; 17.183 +Down; 17.2 -Down; 17.35 +Down; 17.383 -Down; 17.4 +Down; 17.466 -Down; 17.55 +Down; 17.583 -Down; 17.616 +Down; 17.65 -Down; 17.683 +Down; 17.716 -Down; 17.75 +Down; 17.783 -Down; 17.816 +Down; 17.849 -Down; 17.883 +Down; 17.916 -Down; 17.949 +Down; 17.999 -Down; 18.033 +Down; 18.066 -Down; 18.099 +Down; 18.133 -Down; 18.149 +Down; 18.183 -Down; 18.216 +Down; 18.249 -Down; 18.266 +Down; 18.299 -Down; 18.333 +Down; 18.383 -Down; 18.399 +Down; 18.433 -Down; 18.466 +Down; 18.533 -Down; 18.549 +Down; 18.699 +Up -Down; 22.299 -Up +Down; 22.316 -Down; 22.433 +Down; 22.499 -Down; 22.583 +Down; 22.666 -Down; 22.749 +Down; 22.833 -Down; 22.933 +Down; 23.016 -Down; 23.116 +Down; 23.233 -Down; 23.316 +Down; 23.433 -Down; 24.316 +Up; 24.649 -Up +Down; 24.683 -Down; 25.499 +Up; 25.849 -Up +Down; 25.866 -Down; 25.933 +Down; 26.183 -Down; 26.233 +Down; 26.299 -Down; 26.349 +Down; 26.483 -Down; 26.516 +Down; 26.666 -Down; 26.699 +Down; 26.716 +Up -Down; 27.883 +Left; 27.949 -Left; 28.216 +Left; 28.266 -Left; 28.483 +Left; 28.549 -Left; 30.843 +W; 30.918 -W; 30.928 +W; 30.933 -W; 30.953 +W; 30.958 -W; 30.978 +W; 30.983 -W; 31 +W; 31.016 -W; 31.05 +W; 31.066 -W; 31.1 +W; 31.116 -W; 31.15 +W; 31.166 -W; 31.216 +W; 31.233 -W; 31.283 +W; 31.3 -W; 31.316 +S; 31.35 +W -S; 31.45 -W; 31.466 +W; 31.483 -W; 31.5 +W; 31.516 -W; 31.55 +S; 31.616 -S; 31.633 +S; 31.65 -S; 32.016 +S; 32.033 -S; 32.116 +S; 32.133 -S; 32.2 +S; 32.216 -S; 32.266 +S; 32.283 -S; 32.316 +S; 32.333 -S; 32.366 +S; 32.383 -S; 32.416 +S; 32.433 -S; 32.466 +S; 32.483 -S; 32.516 +S; 32.533 -S; 32.566 +S; 32.583 -S; 32.6 +S; 32.616 -S; 32.65 +S; 32.666 -S; 32.683 +S; 32.7 -S; 32.733 +S; 32.75 -S; 32.766 +S; 32.783 -S; 32.8 +S; 32.816 -S; 32.85 +S; 32.866 -S; 32.883 +S; 32.9 -S; 32.916 +S; 32.933 -S; 32.966 +S; 32.983 -S; 33.05 +S; 33.066 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(4, 6f);
        c.ShuttleBridge(BridgeGap, Travel, BridgeSpeed, BridgeWait).Flat(12f).ShuttleBridge(BridgeGap, -Travel, BridgeSpeed, BridgeWait).Checkpoint();
        c.Flat(60f).Slow(-5f, 14f, 10f).Pendulum(Spacing * 0.5f, 60f, 1.7f).Flat(Spacing).Pendulum(Spacing * 0.5f, 60f, 1.3f).Flat(Spacing).Coins(4, 6f);
        c.Checkpoint().Flat(40f);
        // A ledge in the dark: brake for it.
        c.Slow(-30f, 11.5f, 12f).RollDrop(5f, 8f, ClimbOut, 14f, rails: true, crestRadius: Crest).Flat(AfterCrest).Checkpoint().Flat(PipeRunUp);
        return c.Jump(PipeAngle, Gap, 2f, slowMotion: true, pipe: true, radius: 7f, landingAngle: 30f).Flat(RunOut).Finish();
    }
}
