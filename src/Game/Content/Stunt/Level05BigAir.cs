using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 5: a long run-in to the first big kicker, a long flight in slow motion, a step down.</summary>
public static class Level05BigAir
{
    public const string Title = "5  Big Air";
    const float RunIn = 110f, KickerAngle = 22f, KickerRadius = 14f, Gap = 18f, Drop = 3f, Middle = 50f, SmallAngle = 14f, SmallGap = 7f, RunOut = 50f;

    public static readonly SkyMaterial Sky = new("Amber", Colour.FromHex(0x3E4D8A), Colour.FromHex(0xF5B066), Colour.FromHex(0x9A6A4A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6A4E3A), Colour.FromHex(0xE0521B), Colour.FromHex(0x7E5E48), Colour.FromHex(0x946240), Colour.FromHex(0xE0521B));

    public const string Ride = "0 +Up";

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(10, 6f);
        c.SlowMotion().Kicker(KickerAngle, KickerRadius);
        var lip = c.Cursor;
        c.Coin(lip + new Vector3(0, 4f, Gap * 0.45f));
        c.Gap(Gap, resumeHeight: lip.Y - Drop).Landing(KickerAngle, Drop);
        c.Checkpoint().Flat(Middle).Coins(5, 6f);
        c.Kicker(SmallAngle);
        lip = c.Cursor;
        return c.Gap(SmallGap, resumeHeight: lip.Y - 1f).Landing(SmallAngle, 1f).Flat(RunOut).Finish();
    }
}
