/*
 * Builds a loop-and-jump course in one pass over a single Course, so the order of the calls in
 * Build is the order in which the rider meets the pieces.
 */
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a full loop; it needs speed, so the run-in is long.</summary>
public static class Level05Loop
{
    public const string Title = "5  The Loop";
    const float RunIn = 110f, LoopRadius = 5.5f, Middle = 50f, KickerAngle = 18f, Gap = 9f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    /// <summary>
    /// Up is pressed at time 0 and has no matching release, so it stays held for the whole ride.
    /// </summary>
    public const string Ride = "0 +Up";

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        c.Loop(LoopRadius);
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        c.SlowMotion().Kicker(KickerAngle);
        // Taken after the kicker and before the gap, because the far side's height is worked out
        // from it: a lip at 4 resumes at 3.
        var lip = c.Cursor;
        return c.Gap(Gap, resumeHeight: lip.Y - 1f).Landing(KickerAngle, 1f).Flat(RunOut).Finish();
    }
}
