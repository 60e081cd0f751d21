/*
 * Checks the rendering maths by calling it directly and comparing numbers. The built-in meshes are
 * measured vertex by vertex, and the camera tests multiply a view by a shared projection and
 * follow known points and spheres through the result. The last two classes cover textures computed
 * from a function of the pixel position and the choice and effect of the graphics quality level.
 * The tests share no changing state, so they can run in any order.
 */
using System.Numerics;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

public class ShapeTests
{
    public static TheoryData<MeshShape> BuiltIns => new() { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Plane };

    [Theory, MemberData(nameof(BuiltIns))]
    public void Every_triangle_winds_clockwise_seen_from_outside(MeshShape shape)
    {
        // The window culls faces wound the other way: a wrong winding shows a model inside out.
        var m = Shapes.Build(shape);
        // An empty mesh would pass the loop below without a single check, so at least two whole
        // triangles are asked for.
        Assert.True(m.Indices.Length >= 6 && m.Indices.Length % 3 == 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // The three corner normals are added because on a round shape none of them need match
            // the flat face between them.
            var outward = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product has to point against the normals. With a = (0,0,0), b = (1,0,0), c
            // = (0,1,0) it is (0,0,1), so the normals must lean towards -Z. A triangle with no
            // area gives 0 and fails too.
            Assert.True(Vector3.Dot(cross, outward) < 0, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Theory, MemberData(nameof(BuiltIns))]
    public void Shapes_are_unit_sized_centred_and_inside_their_bounding_radius(MeshShape shape)
    {
        var m = Shapes.Build(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in m.Vertices)
        {
            min = Vector3.Min(min, v); max = Vector3.Max(max, v);
            // The radius must reach the furthest corner, not just the sides: a box corner at (0.5,
            // 0.5, 0.5) lies 0.866 from the centre.
            Assert.True(v.Length() <= Shapes.BoundingRadius(shape), $"{v} outside the radius");
        }
        var size = max - min;
        Assert.Equal(1f, size.X, 3);
        Assert.Equal(shape == MeshShape.Plane ? 0f : 1f, size.Y, 3);
        Assert.Equal(1f, size.Z, 3);
        Assert.True(Vector3.Distance((min + max) / 2, Vector3.Zero) < 1e-3f);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }
}

public class ProjectionTests
{
    static readonly Matrix4x4 Proj = Projection.Perspective(60, 16f / 9f, 0.1f, 500f);

    public static TheoryData<Vector3, float, float> Points => new()
    {
        // camera at the origin looking along +Z, expected NDC x and y signs
        { new Vector3(0, 0, 10), 0, 0 },
        { new Vector3(3, 0, 10), 1, 0 },   // to the camera's right: the right of the screen
        { new Vector3(-3, 0, 10), -1, 0 },
        { new Vector3(0, 2, 10), 0, 1 },   // above: the top of the screen
        { new Vector3(0, -2, 10), 0, -1 },
    };

    [Theory, MemberData(nameof(Points))]
    public void Right_and_up_of_the_camera_land_right_and_up_on_the_screen(Vector3 p, float sx, float sy)
    {
        // Vectors are rows here, so the matrix applied first stands on the left: view, then
        // projection.
        var c = Vector4.Transform(new Vector4(p, 1), Projection.View(Vector3.Zero, Quaternion.Identity) * Proj);
        Assert.True(c.W > 0);
        // Rounding to four places turns float noise around zero into a true 0, so that a centred
        // point gets sign 0 and not 1 or -1.
        Assert.Equal(sx, MathF.Sign(MathF.Round(c.X / c.W, 4)));
        Assert.Equal(sy, MathF.Sign(MathF.Round(c.Y / c.W, 4)));
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(500f, 1f)]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range(float z, float ndc)
    {
        // Depth runs from -1 to 1 after the divide by W, not from 0 to 1; code that reads depth
        // has to agree with that.
        var c = Vector4.Transform(new Vector4(0, 0, z, 1), Proj);
        Assert.Equal(ndc, c.Z / c.W, 3);
    }

    [Fact]
    public void A_turned_camera_sees_what_its_forward_points_at()
    {
        // Yawed 90 degrees: forward is +X, so a point on +X is straight ahead.
        var rot = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        var eye = new Vector3(5, 1, -2);
        var vp = Projection.View(eye, rot) * Proj;
        // The point is 20 units along the camera's forward, at (25, 1, -2), so it must land in the
        // middle of 1280 x 720. With the eye away from the origin, a view that mixed up moving and
        // turning would miss it.
        var ahead = Projection.WorldToScreen(eye + Vector3.Transform(Vector3.UnitZ, rot) * 20, vp, 1280, 720);
        Assert.NotNull(ahead);
        Assert.Equal(640, ahead!.Value.X, 1);
        Assert.Equal(360, ahead.Value.Y, 1);
        Assert.Null(Projection.WorldToScreen(eye - Vector3.Transform(Vector3.UnitZ, rot) * 20, vp, 1280, 720));
    }

    /// <summary>
    /// The reach of the sphere decides, not its centre. Round the camera, -0.5 + 1 = 0.5 gets past
    /// the near plane at 0.1, while 0.05 + 0.01 = 0.06 does not. At z = 600 a radius of 1 stays
    /// beyond the far plane at 500.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new Vector3(0, 0, 50), 1, true },     // ahead
        { new Vector3(0, 0, -50), 1, false },   // behind
        { new Vector3(0, 0, -0.5f), 1, true },  // round the camera
        { new Vector3(200, 0, 50), 1, false },  // far to the side
        { new Vector3(200, 0, 50), 190, true }, // ... unless it is huge
        { new Vector3(0, 0, 600), 1, false },   // past the far plane
        { new Vector3(0, 0, 0.05f), 0.01f, false }, // closer than the near plane
    };

    [Theory, MemberData(nameof(Spheres))]
    public void Frustum_keeps_what_the_camera_can_see(Vector3 centre, float radius, bool visible)
    {
        var f = new Frustum(Projection.View(Vector3.Zero, Quaternion.Identity) * Proj);
        Assert.Equal(visible, f.Intersects(centre, radius));
    }
}

public class ProceduralTextureTests
{
    [Fact]
    public void A_described_texture_is_drawn_from_its_pixel_function_opaque_and_repeatably()
    {
        var textures = new ProceduralTextures().Add("ramp", (x, y) => (x / 127f, y / 127f, 0.5f));
        var px = textures.Generate("ramp")!;
        int s = ProceduralTextures.Size;
        Assert.Equal(s * s * 4, px.Length);
        // Pixels lie row after row at four bytes each, so this is the offset of the last pixel of
        // the last row.
        int last = ((s - 1) * s + (s - 1)) * 4;
        // Channels from 0 to 1 become bytes: 0.5 * 255 = 127.5 comes out as 128, and alpha is 255
        // although the function gives no alpha.
        Assert.Equal(new byte[] { 0, 0, 128, 255 }, px[..4]);
        Assert.Equal(new byte[] { 255, 255, 128, 255 }, px[last..(last + 4)]);
        Assert.Equal(textures.Generate("ramp"), textures.Generate("ramp"));
        Assert.Equal(new[] { "ramp" }, textures.Names);
    }

    [Fact]
    public void Unknown_names_have_no_pixels_and_the_noise_tiles()
    {
        var textures = new ProceduralTextures();
        Assert.Null(textures.Generate("no-such-texture"));
        int s = ProceduralTextures.Size;
        // The value noise wraps: the column past the edge is the first column again.
        for (int y = 0; y < s; y += 7)
            Assert.Equal(ProceduralTextures.ValueNoise(0, y, 16, 3), ProceduralTextures.ValueNoise(s, y, 16, 3), 5);
    }
}

public class GraphicsLevelTests
{
    /// <summary>
    /// StartingLevelFor returns an index into LevelNames, so the cases also depend on the order of
    /// the names.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Medium")]
    [InlineData("softpipe", "Medium")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "High")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "High")]
    [InlineData("", "High")]
    public void A_software_renderer_starts_one_level_down(string gpu, string level) =>
        Assert.Equal(level, Graphics.LevelNames[Graphics.StartingLevelFor(gpu)]);

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    public void Multisampling_comes_only_with_the_top_level(int level, bool antialiasing, bool shadows)
    {
        var g = new Graphics { QualityLevel = level };
        Assert.Equal((antialiasing, shadows), (g.Antialiasing, g.Shadows));
    }
}
