using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>Level 3: a quarter-pipe kicker throws the bike steeply up onto a higher deck.</summary>
public static class Level03Quarterpipe
{
    public const string Title = "3  Quarter Pipe";
    /// <summary>Seconds for two and for three stars; finishing at all earns one.</summary>
    const float TwoStarSeconds = 15f, ThreeStarSeconds = 11.5f;
    public static readonly StarTimes Stars = new(TwoStarSeconds, ThreeStarSeconds);
    const float RunIn = 80f, PipeAngle = 48f, PipeRadius = 7f, Gap = 10f, Climb = 2f, LandingAngle = 28f, LandingHeight = 3f, RunOut = 60f;

    public static readonly SkyMaterial Sky = new("Haze", Colour.FromHex(0x6C8FB8), Colour.FromHex(0xE8D9B8), Colour.FromHex(0xC9A97A));
    static readonly CoursePalette Palette = new(Colour.FromHex(0x6E5A48), Colour.FromHex(0x3B82C4), Colour.FromHex(0x85705E), Colour.FromHex(0x9C6B44), Colour.FromHex(0x3B82C4));

    public const string Ride = "0 +Up";

    /// <summary>The autopilot's line: down the middle, flat out.</summary>
    public static RaceLine Line(Course c) => c.Line();

    public static Course Build(SceneObject root)
    {
        var c = new Course(root, Palette).Flat(RunIn).Coins(8, 6f);
        // The landing's top stands higher than the lip: a step up onto the next deck.
        c.Jump(PipeAngle, Gap, LandingHeight - Climb, slowMotion: true, coin: true, pipe: true, radius: PipeRadius, landingAngle: LandingAngle, landingHeight: LandingHeight);
        return c.Checkpoint().Flat(RunOut).Coins(6, 6f).Finish();
    }
}
