/*
 * Checks that a drop in a stunt course keeps one surface colour from its landing to the climb
 * after it. The test opens a level, finds its first landing with a surface and walks the following
 * siblings in order, comparing each surface colour with the landing's.
 */
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>How the stunt courses look where their pieces meet.</summary>
public class CourseLookTests
{
    static Colour SurfaceColour(SceneObject piece) => piece.Child("Surface")!.GetComponent<MeshRenderer>()!.Material.Colour;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_drop_from_its_landing_down_and_up_its_climb_wears_one_colour(int playLevel)
    {
        var game = StuntKit.OpenStunt(playLevel, 9);
        SceneObject? landing = null;
        foreach (var o in game.World.ActiveScene.Objects)
            if (o.Name.StartsWith("Landing", StringComparison.Ordinal) && o.Child("Surface") != null) { landing = o; break; }
        Assert.NotNull(landing);
        var pieces = landing!.Transform.Parent!.Children;
        int from = -1;
        // The position among the siblings stands for the order along the course.
        for (int i = 0; i < pieces.Count; i++) if (pieces[i].Object == landing) from = i;
        int decks = 0;
        for (int i = from + 1; i < pieces.Count; i++)
        {
            var piece = pieces[i].Object;
            // Pieces without a surface have no deck colour to compare.
            if (piece.Child("Surface") == null) continue;
            // The short bottom between the slopes showed as a dark band across the ramp in the decks' colour.
            Assert.Equal(SurfaceColour(landing), SurfaceColour(piece));
            decks++;
            if (piece.Name.StartsWith("Climb", StringComparison.Ordinal)) break;
        }
        // Guards against a walk that compared next to nothing.
        Assert.True(decks >= 2, decks + " pieces after the landing");
    }
}
