using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a bar hangs low over the flight of the big jump: an upright rider meets it at any speed that reaches the landing; flip under it.</summary>
public static class Level05FlipBar
{
    public const string Title = "5  Flip Bar";
    /// <summary>Seconds for two and for three stars; finishing at all earns one (three: a clean ride without a slip).</summary>
    const float TwoStarSeconds = 17.5f, ThreeStarSeconds = 13.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 64f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    /// <summary>A ride that finishes it: the autopilot's ride of the level, written down as the keys it pressed.</summary>
    public const string Ride = "0 +Up; 5.043 +S; 6.05 -S; 6.083 +S; 6.1 -S; 6.133 +S; 6.15 -S; 6.2 +S; 6.216 -S; 6.25 +S; 6.266 -S; 6.316 +S; 6.333 -S; 6.366 +S; 6.383 -S; 6.416 +S; 6.433 -S; 6.466 +S; 6.483 -S; 6.516 +S; 6.533 -S; 6.566 +S; 6.583 -S; 6.616 +S; 6.633 -S; 6.666 +S; 6.683 -S; 6.7 +S; 6.716 -S; 6.75 +S; 6.766 -S; 6.783 +S; 6.8 -S; 6.833 +S; 6.85 -S; 6.866 +S; 6.883 -S; 6.916 +S; 6.933 -S; 6.95 +S; 6.966 -S; 7 +S; 7.016 -S; 7.033 +S; 7.05 -S; 7.083 +S; 7.1 -S; 7.15 +S; 7.166 -S; 9.5 +S; 9.516 +W -S; 9.55 -W; 9.616 +W; 9.633 -W; 9.65 +S; 9.666 -S; 9.683 +S; 9.7 -S; 9.733 +S; 9.75 -S; 9.816 +S; 9.833 -S; 9.9 +S; 9.916 -S; 9.966 +S; 9.983 -S; 10.033 +S; 10.05 -S; 10.1 +S; 10.116 -S";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        // The bar over the jump lets only a bike in a back flip through (see Course.FlipJump).
        c.FlipJump();
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        return c.Jump(SmallAngle, SmallGap, 1f).Flat(RunOut).Finish();
    }
}
