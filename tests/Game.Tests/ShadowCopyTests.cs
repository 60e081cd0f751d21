/*
 * Rides a race on autopilot and checks, once per game second, which mesh the shadow code picks for
 * each near caster that has coarser copies. The test rebuilds the camera matrices, the sun
 * direction and the ground height itself, lays the corners of the true mesh and of the picked copy
 * on the ground, and compares the two outlines in pixels. Nothing is read from a drawn picture.
 * Totals kept over the whole ride make sure that enough casters of both kinds were met.
 */
using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>
/// Thin casters of the race (the bikes' rods and hubs, the riders' limbs) cast their shadow from copies with fewer sides
/// where that cannot be seen: checked on screen, shadow against shadow, in a ridden race.
/// </summary>
public class ShadowCopyTests
{
    /// <summary>
    /// The camera with the highest Depth wins, and the first one found wins a tie. Empty slots in
    /// the list are skipped.
    /// </summary>
    static Camera DrawingCamera(TestGame game)
    {
        Camera? best = null;
        for (int i = 0; i < game.World.Cameras.Count; i++)
            if (game.World.Cameras[i] is { } c && (best == null || c.Depth > best.Depth)) best = c;
        return best ?? throw new Xunit.Sdk.XunitException("no camera");
    }

    /// <summary>The ground the shadows fall on, as the renderer picks it: the widest plane.</summary>
    static float GroundHeight(TestGame game)
    {
        float best = 0, height = 0;
        var renderers = game.World.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r?.Mesh?.Shape != MeshShape.Plane) continue;
            var m = r.Transform.WorldMatrix;
            // Multiplies the squared lengths of the plane's X and Z axes, which gives the square
            // of the area and ranks planes the same way without a root: 10 by 20 gives 100 * 400 =
            // 40000, or 200 squared.
            float area = new Vector3(m.M11, m.M12, m.M13).LengthSquared() * new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            if (area > best) { best = area; height = m.M42; }
        }
        return height;
    }

    /// <summary>
    /// 180 directions, 2 degrees apart, around the full circle. The offset of 0.01 radians keeps
    /// them off the exact screen axes.
    /// </summary>
    static readonly Vector2[] Across = Enumerable.Range(0, 180).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 180f + 0.01f), MathF.Sin(i * MathF.Tau / 180f + 0.01f))).ToArray();

    /// <summary>The mesh's corners laid on the ground along the sun, as the shadow pass does, then put on the screen.</summary>
    static Vector2[] ShadowOnScreen(Mesh mesh, Matrix4x4 world, Vector3 sun, float ground, Matrix4x4 viewProj, int width, int height)
    {
        var points = new List<Vector2>();
        foreach (var v in mesh.Vertices)
        {
            var p = Vector3.Transform(v, world);
            // Slides the corner along the sun until it meets the ground: 2 units up with sun.Y at
            // -0.5 gives 4 lengths of the sun vector. The floor of 0.15 limits the slide under a
            // low sun, so the height is set outright afterwards. A corner below the ground does
            // not slide.
            p += sun * (MathF.Max(p.Y - ground, 0f) / MathF.Max(-sun.Y, 0.15f));
            p.Y = ground;
            if (Projection.WorldToScreen(p, viewProj, width, height) is { } s) points.Add(s);
        }
        return points.ToArray();
    }

    /// <summary>How far apart two shadows' outlines lie on screen, in pixels: the largest difference of reach across.</summary>
    static float Apart(Vector2[] a, Vector2[] b) => Across.Max(d => MathF.Abs(a.Max(p => Vector2.Dot(p, d)) - b.Max(p => Vector2.Dot(p, d))));

    /// <summary>The caster's thinnest side in the world, over its distance, in pixels.</summary>
    static float ThicknessOnScreen(Mesh mesh, Matrix4x4 m, float distance, float perUnit)
    {
        Vector3 min = mesh.Vertices[0], max = mesh.Vertices[0];
        foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var size = max - min;
        // The row lengths of the matrix are the scale of each axis, so the mesh's own box size
        // becomes world size before the smallest side is taken.
        float thin = MathF.Min(size.X * new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Min(size.Y * new Vector3(m.M21, m.M22, m.M23).Length(), size.Z * new Vector3(m.M31, m.M32, m.M33).Length()));
        // perUnit is the number of pixels one unit covers at distance 1. With perUnit 600, a rod
        // 0.1 thick and 5 away is 12 pixels thick.
        return thin * perUnit / distance;
    }

    /// <summary>
    /// Two screen sizes, because both the picked copy and the error in pixels depend on the height
    /// and shape of the picture.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void In_a_race_the_copies_cast_shadows_within_a_pixel_of_the_true_ones_and_thick_near_casters_keep_their_own(int width, int height)
    {
        var game = RaceKit.OpenRace(0);
        game.Autopilot(true);
        var sun = Vector3.Normalize(game.World.ActiveScene.Look.SunDirection);
        int full = 0, drawn = 0, copies = 0, thickNear = 0;
        for (int second = 0; second < 10; second++)
        {
            // A second of riding between samples brings new distances and poses, so ten different
            // moments are checked.
            game.Host.RunSeconds(1);
            var camera = DrawingCamera(game);
            var eye = camera.Transform.Position;
            var proj = Projection.Perspective(camera.FieldOfView, width / (float)height, camera.Near, camera.Far);
            var viewProj = Projection.View(eye, camera.Transform.Rotation) * proj;
            float perUnit = proj.M22 * height * 0.5f, ground = GroundHeight(game);
            var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
            var renderers = game.World.Renderers;
            {
                for (int i = 0; i < renderers.Count; i++)
                {
                    var part = renderers[i];
                    if (part?.Mesh == null) continue;
                    var mesh = part.Mesh;
                    if (mesh.Shape != MeshShape.Custom || mesh.CoarseShadows.Count == 0 || !part.CastShadows) continue;
                    var m = part.Transform.WorldMatrix;
                    var bounds = MeshOutline.Bounds(mesh.Vertices);
                    var centre = Vector3.Transform(bounds.Centre, m);
                    // Scales the radius by the longest axis, so the sphere still encloses the mesh
                    // when the scale is uneven.
                    float radius = bounds.Radius * MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
                    float distance = Vector3.Distance(eye, centre);
                    // Leaves out casters more than 60 units away and those less than 1 unit ahead
                    // of the eye along the view.
                    if (distance > 60f || Vector3.Dot(centre - eye, forward) < 1f) continue;
                    var pick = ShadowShape.ForCaster(mesh, m, centre, radius, eye, forward, sun, ground, perUnit);
                    full += mesh.Indices.Length / 3;
                    drawn += pick.Indices.Length / 3;
                    // From 12 pixels up the caster must keep its own mesh, however small the
                    // copy's error would be.
                    if (ThicknessOnScreen(mesh, m, distance, perUnit) >= 12f)
                    {
                        thickNear++;
                        Assert.True(pick == mesh, $"{part.Object.Name} {distance:F1} m away, {ThicknessOnScreen(mesh, m, distance, perUnit):F0} px thick, shadowed from a copy");
                    }
                    // Its own mesh would differ from itself by nothing, so only real copies are
                    // counted and measured.
                    if (pick == mesh) continue;
                    copies++;
                    float apart = Apart(ShadowOnScreen(mesh, m, sun, ground, viewProj, width, height), ShadowOnScreen(pick, m, sun, ground, viewProj, width, height));
                    Assert.True(apart <= ShadowShape.OutlinePixels, $"{part.Object.Name} {distance:F1} m away: its copy's shadow lies {apart:F2} px off");
                }
            }
        }
        // Without these minimums the test would pass on a ride that met no casters at all.
        Assert.True(thickNear >= 10, $"only {thickNear} thick casters near the camera");
        Assert.True(copies >= 100, $"only {copies} casters shadowed from copies");
        // The copies must also pay off: over all casters sampled, including those that keep their
        // own mesh, fewer than 80 of every 100 triangles may remain.
        Assert.True(drawn < full * 0.8f, $"{drawn} of {full} shadow triangles");
    }
}
