/*
 * Checks how a mesh chooses between itself and a coarser copy by its radius on screen. Ball builds
 * the meshes, WithDistant ties two of them together and sets DistantBelowPixels, and
 * ForScreenRadius picks one of the two by that value. The first test measures the gap at the
 * switch afresh with Directions and Reach, so it does not lean on the library's own measurement.
 */
using System.Numerics;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

public class DistantCopyTests
{
    /// <summary>A ball turned from a half circle, <paramref name="sides"/> ways round.</summary>
    static Mesh Ball(int sides, float bump = 0f)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        const int rows = 8;
        for (int s = 0; s < sides; s++)
            for (int r = 0; r <= rows; r++)
            {
                // The angle a goes round the vertical axis and t runs from the top pole (r = 0) to
                // the bottom one (r = 8), so each side adds nine vertices.
                float a = s * MathF.Tau / sides, t = r * MathF.PI / rows;
                // Only even sides bulge, and only at the equator, row 4: a bump of 0.06 gives
                // 0.56, doubled below to a reach of 1.12 against 1 elsewhere.
                float radius = 0.5f + (s % 2 == 0 && r == rows / 2 ? bump : 0f);
                v.Add(new Vector3(MathF.Cos(a) * MathF.Sin(t), MathF.Cos(t), MathF.Sin(a) * MathF.Sin(t)) * radius * 2f);
            }
        for (int s = 0; s < sides; s++)
            for (int r = 0; r < rows; r++)
            {
                // The remainder joins the last side to the first: with 12 sides, s = 11 takes b
                // from column 0.
                int a = s * (rows + 1) + r, b = (s + 1) % sides * (rows + 1) + r;
                idx.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        return Mesh.Custom(v.ToArray(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), idx.ToArray());
    }

    static readonly Vector3[] Directions = Enumerable.Range(0, 97).Select(i =>
    {
        float y = 1f - 2f * (i + 0.5f) / 97f, r = MathF.Sqrt(1f - y * y), a = i * 2.39996f + 0.3f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }).ToArray();

    static float Reach(Vector3[] p, Vector3 d) => p.Max(q => Vector3.Dot(q, d));

    [Theory]
    [InlineData(32, 0f, 12, 0.5f)]
    [InlineData(32, 0.06f, 16, 0.5f)] // bumps (knobs) taken off
    [InlineData(32, 0.06f, 16, 1f)]
    [InlineData(20, 0f, 6, 0.5f)]
    public void The_switch_is_where_the_outlines_lie_the_given_pixels_apart(int sides, float bump, int distantSides, float pixels)
    {
        var full = Ball(sides, bump);
        var distant = Ball(distantSides);
        full.WithDistant(distant, pixels);
        float at = full.DistantBelowPixels;
        Assert.InRange(at, 0.5f, 1000f);
        float radius = MeshOutline.Bounds(full.Vertices).Radius;
        // On screen at the switch, in directions of the test's own: the outlines lie at most the pixels apart,
        // and (the switch is not put needlessly near) in some direction nearly that far.
        float worst = Directions.Max(d => MathF.Abs(Reach(full.Vertices, d) - Reach(distant.Vertices, d))) * at / radius;
        // The lower bound is loose because 97 sampled directions can miss the widest gap; the
        // upper one leaves 0.1% for rounding.
        Assert.InRange(worst, pixels * 0.7f, pixels * 1.001f);
    }

    [Fact]
    public void A_mesh_is_drawn_in_full_down_to_its_switch_and_from_its_copy_below()
    {
        var full = Ball(32, 0.06f);
        var distant = Ball(12);
        var plain = Ball(12);
        full.WithDistant(distant);
        float at = full.DistantBelowPixels;
        Assert.Same(full, full.ForScreenRadius(at * 4f));
        Assert.Same(full, full.ForScreenRadius(at * 1.01f));
        Assert.Same(distant, full.ForScreenRadius(at * 0.99f));
        Assert.Same(distant, full.ForScreenRadius(0.1f));
        Assert.Same(plain, plain.ForScreenRadius(0.1f));
        Assert.Throws<ArgumentException>(() => Ball(8).WithDistant(Mesh.Sphere));
    }

    [Fact]
    public void Identical_outlines_switch_at_any_size()
    {
        var full = Ball(16);
        full.WithDistant(Ball(16));
        Assert.Equal(float.MaxValue, full.DistantBelowPixels);
    }
}
