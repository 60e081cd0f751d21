using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 6: a ledge to brake for, then wrecking balls swing across the deck; time the dash between them.</summary>
public static class Level06Pendulums
{
    public const string Title = "6  Wrecking Balls";
    const float RunIn = 40f, Spacing = 28f, Swing = 55f, RunOut = 40f, KickerAngle = 18f, Gap = 10f;
    static readonly float[] Paces = { 1.83f, 1.8f, 1.2f };

    public static readonly SkyMaterial Sky = new("Storm", Colour.FromHex(0x3A4250), Colour.FromHex(0xA9B0B8), Colour.FromHex(0x6E665C));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x55504A), Colour.FromHex(0xD9473B), Colour.FromHex(0x6A645C), Colour.FromHex(0x7E6A52), Colour.FromHex(0xD9473B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0.016 +Up; 3.066 -Up +Down; 3.099 -Down; 3.166 +Down; 3.266 -Down; 3.366 +Down; 3.483 -Down; 3.599 +Down; 3.749 -Down; 3.866 +Down; 4.033 -Down; 5.066 +Up; 5.383 -Up +Down; 5.399 -Down; 6.399 +Up; 6.716 -Up +Down; 6.733 -Down; 7.699 +S; 7.833 +W -S; 7.849 -W; 7.883 +S; 7.899 -S; 7.933 +S; 7.949 -S; 8.349 +Up; 8.466 -Up +Down; 8.499 -Down; 8.633 +Up; 10.333 +W; 10.349 -W; 10.499 +S; 10.516 -S; 10.566 +S; 10.583 -S; 10.616 +S; 10.633 -S; 10.666 +S; 10.683 -S; 10.716 +S; 10.733 -S; 10.766 +S; 10.783 -S; 10.799 +S; 10.816 -S; 10.833 +S; 10.849 -S; 10.883 +S; 10.899 -S; 10.916 +S; 10.933 -S; 10.949 +S; 10.966 -S; 10.983 +S; 10.999 -S; 11.949 -Up +Down; 11.966 -Down; 12.049 +Down; 12.183 -Down; 12.283 +Down; 12.433 -Down; 13.316 +Up; 14.616 +Left; 14.666 -Left; 15.316 +Left; 15.333 -Left; 15.483 +Left; 15.499 -Left; 15.766 +Left; 15.783 -Left; 19.724 +S; 19.734 +W -S; 19.774 -W; 19.794 +W; 19.799 -W; 19.834 +W; 19.839 -W; 19.844 +W; 19.849 -W; 19.933 +S; 19.966 -S; 20.049 +S; 20.066 -S; 20.133 +S; 20.149 -S; 20.216 +S; 20.233 -S; 20.299 +S; 20.316 -S; 20.366 +S; 20.383 -S; 20.433 +S; 20.449 -S; 20.483 +S; 20.499 -S; 20.549 +S; 20.566 -S; 20.599 +S; 20.616 -S; 20.649 +S; 20.666 -S; 20.699 +S; 20.716 -S; 20.749 +S; 20.766 -S; 21.799 -Up +Down; 21.849 -Down +Up";

    /// <summary>The autopilot's line: down the middle, easing off before the first ball as the recorded ride does.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn + 30f);
        c.Slow(-30f, 12f, 8f).Drop(1.5f, 5f, 38f, 4f, 10.7f).Flat(RunIn);
        // Easing off before the first ball lets it swing by.
        c.Slow(-12f, 0f, 10f);
        foreach (var pace in Paces) c.Pendulum(Spacing * 0.5f, Swing, pace).Flat(Spacing).Coins(3, 6f);
        c.Checkpoint().Flat(RunOut);
        return c.Jump(KickerAngle, Gap, 1.5f, slowMotion: true).Flat(RunOut).Finish();
    }
}
