using System.Numerics;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Coarse shadow copies of thin casters: how far their outlines lie off, once stretched and laid on the ground.</summary>
public class CoarseShadowTests
{
    /// <summary>A closed prism on Y from -0.5 to 0.5, radius 0.5, <paramref name="sides"/> ways round.</summary>
    static Mesh Prism(int sides)
    {
        var v = new List<Vector3>();
        for (int s = 0; s < sides; s++)
        {
            float a = s * MathF.Tau / sides;
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, -0.5f, MathF.Sin(a) * 0.5f));
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, 0.5f, MathF.Sin(a) * 0.5f));
        }
        var idx = new List<int>();
        for (int s = 0; s < sides; s++)
        {
            int a = 2 * s, b = 2 * ((s + 1) % sides);
            idx.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
        }
        for (int s = 1; s + 1 < sides; s++) { idx.AddRange(new[] { 0, 2 * s, 2 * s + 2 }); idx.AddRange(new[] { 1, 2 * s + 3, 2 * s + 1 }); }
        return Mesh.Custom(v.ToArray(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), idx.ToArray());
    }

    static readonly Vector3[] Directions = Enumerable.Range(0, 211).Select(i =>
    {
        float y = 1f - 2f * (i + 0.5f) / 211f, r = MathF.Sqrt(1f - y * y), a = i * 2.39996f + 0.7f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }).ToArray();

    /// <summary>The largest difference of reach of the two meshes placed in the world, over the test's own directions.</summary>
    static float WorldGap(Mesh a, Mesh b, Matrix4x4 m)
    {
        var pa = a.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
        var pb = b.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
        return Directions.Max(d => MathF.Abs(pa.Max(p => Vector3.Dot(p, d)) - pb.Max(p => Vector3.Dot(p, d))));
    }

    static Matrix4x4 Rod(float thickness, float length, Vector3 axis, Vector3 at) =>
        Matrix4x4.CreateScale(thickness, length, thickness)
        * Matrix4x4.CreateFromQuaternion(FromY(axis)) * Matrix4x4.CreateTranslation(at);

    static Quaternion FromY(Vector3 to)
    {
        to = Vector3.Normalize(to);
        var axis = Vector3.Cross(new Vector3(0, 1, 0), to);
        float dot = Vector3.Dot(new Vector3(0, 1, 0), to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(new Vector3(1, 0, 0), MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    [Theory]
    [InlineData(8, 6, 0.05f, 1f)]
    [InlineData(8, 4, 0.05f, 1f)]
    [InlineData(8, 4, 0.03f, 12f)]   // a long pole
    [InlineData(10, 6, 0.12f, 0.17f)] // a squat hub
    [InlineData(8, 3, 0.5f, 0.5f)]
    public void The_measured_boxes_hold_for_a_stretched_turned_caster_and_do_not_grow_with_its_length(int sides, int copySides, float thickness, float length)
    {
        var full = Prism(sides).WithCoarseShadow(Prism(copySides));
        var boxes = full.CoarseShadows[0].Apart;
        foreach (var axis in new[] { new Vector3(0, 1, 0), new Vector3(1, 0.2f, 0.3f), new Vector3(-0.3f, 0.5f, 1f), new Vector3(1, 0, 0) })
        {
            var m = Rod(thickness, length, axis, new Vector3(3, 1, -2));
            var axes = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            float bound = boxes.Min(b => Vector3.Dot(b, axes));
            float gap = WorldGap(full, full.CoarseShadows[0].Mesh, m);
            Assert.True(gap <= bound * 1.01f + 1e-5f, $"gap {gap} over the bound {bound}");
            // Round prisms differ only across: the bound follows the thickness, not the length.
            Assert.True(bound <= thickness * 0.6f, $"bound {bound} for a caster {thickness} thick");
            Assert.True(gap >= bound * 0.4f, $"bound {bound} far looser than the gap {gap}");
        }
    }

    // 1280x720 at a 60 degree view: pixels a unit covers one unit away.
    static readonly float PerUnit = 360f / MathF.Tan(MathF.PI / 6f);

    [Theory]
    // thickness, length, distance, sun (0 straight down, 1 at 45 degrees), copy expected (-1 = the full mesh), at the game's pixel
    [InlineData(0.08f, 1f, 2f, 0, -1)]   // the rider's own frame, seen from behind the bike
    [InlineData(0.05f, 0.6f, 3f, 1, -1)]
    [InlineData(0.05f, 0.6f, 4f, 0, 0)]  // six sides
    [InlineData(0.05f, 0.6f, 4f, 1, -1)] // a slanting sun stretches the shadow: still in full
    [InlineData(0.05f, 0.6f, 8f, 0, 1)]  // four sides
    [InlineData(0.05f, 0.6f, 30f, 1, 1)]
    [InlineData(0.05f, 20f, 30f, 1, 1)]  // as long as a pole: judged by its thickness all the same
    [InlineData(0.6f, 0.6f, 30f, 0, -1)] // a thick drum at the same distance keeps its outline
    public void Which_copy_a_caster_is_shadowed_from(float thickness, float length, float distance, int slant, int expected)
    {
        var copies = new[] { Prism(6), Prism(4) };
        var full = Prism(8).WithCoarseShadow(copies[0]).WithCoarseShadow(copies[1]);
        var sun = slant == 0 ? new Vector3(0, -1, 0) : Vector3.Normalize(new Vector3(1, -1, 0));
        var m = Rod(thickness, length, new Vector3(0.2f, 0.1f, 1f), new Vector3(0, 1, distance));
        var pick = ShadowShape.ForShadow(full, m, sun, PerUnit, distance);
        Assert.Same(expected < 0 ? full : copies[expected], pick);
        // The shadow drawn lies under a pixel from the true one, by the test's own measure.
        if (pick != full)
            Assert.True(WorldGap(full, pick, m) * ShadowShape.Slant(sun) * PerUnit / distance <= ShadowShape.OutlinePixels * 1.01f);
    }

    [Fact]
    public void A_mesh_without_copies_is_its_own_shadow_and_copies_go_coarser()
    {
        var plain = Prism(8);
        Assert.Same(plain, ShadowShape.ForShadow(plain, Matrix4x4.CreateScale(0.01f), new Vector3(0, -1, 0), PerUnit, 500f));
        Assert.Throws<ArgumentException>(() => Prism(8).WithCoarseShadow(Prism(4)).WithCoarseShadow(Prism(6)));
        Assert.Throws<ArgumentException>(() => Mesh.Box.WithCoarseShadow(Prism(4)));
        // The sun's slant: straight down the shadow is as wide as the caster, low down up to 1/0.15 times.
        Assert.Equal(1f, ShadowShape.Slant(new Vector3(0, -1, 0)), 4);
        Assert.Equal(MathF.Sqrt(2f), ShadowShape.Slant(new Vector3(1, -1, 0)), 4);
        Assert.InRange(ShadowShape.Slant(new Vector3(1, -0.01f, 0)), 6.6f, 6.8f);
    }
}
