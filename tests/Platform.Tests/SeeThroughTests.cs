using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

public class SeeThroughTests
{
    [Theory]
    // generated, closed, see-through, unlit, mirrored, coarse copy -> two-sided, one layer
    [InlineData(true, true, false, false, false, false, false, false)] // a closed generated mesh: front faces
    [InlineData(true, false, false, false, false, false, true, false)] // an open sheet: both sides
    [InlineData(true, true, true, false, false, false, true, false)] // lit see-through: its far side is shaded otherwise
    [InlineData(true, false, true, true, false, false, true, false)] // an open unlit puff: no far side to stand for
    [InlineData(true, true, true, true, false, false, false, true)] // a closed unlit puff: one layer
    [InlineData(true, true, true, true, true, false, true, false)] // mirrored: wound the other way round
    [InlineData(true, true, false, false, false, true, true, false)] // a coarse copy
    [InlineData(false, true, true, true, false, false, false, false)] // a built-in shape keeps its front faces
    public void Faces_drawn_by_kind_of_mesh(bool generated, bool closed, bool transparent, bool unlit, bool mirrored, bool coarse, bool twoSided, bool oneLayer)
    {
        Assert.Equal(twoSided, SeeThrough.TwoSided(generated, closed, transparent, unlit, mirrored, coarse));
        Assert.Equal(oneLayer, SeeThrough.OneLayer(generated, closed, transparent, unlit, mirrored));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void One_layer_blends_like_the_near_and_far_sides_of_the_puff(float alpha)
    {
        // Over a dark and a light ground, in each channel: the far side, then the near side (standard blending).
        foreach (float behind in new[] { 0f, 0.35f, 1f })
        {
            const float puff = 0.8f;
            float far = puff * alpha + behind * (1f - alpha);
            float both = puff * alpha + far * (1f - alpha);
            float once = SeeThrough.TwoLayers(alpha);
            Assert.InRange(once, alpha, 1f);
            Assert.InRange(puff * once + behind * (1f - once) - both, -1e-5f, 1e-5f);
        }
    }
}
