using System.Numerics;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

public class ShadowShapeTests
{
    static readonly Vector3[] Directions = Enumerable.Range(0, 64).Select(i =>
    {
        // Spread over the sphere (a golden-angle spiral).
        float y = 1f - 2f * (i + 0.5f) / 64f, r = MathF.Sqrt(1f - y * y), a = i * 2.39996f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }).ToArray();

    static float Reach(IEnumerable<Vector3> points, Vector3 d) => points.Max(p => Vector3.Dot(p, d));

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    public void A_detailed_shape_is_coarsened_with_its_outline_kept_to_within_a_cell(MeshShape shape)
    {
        var mesh = Shapes.Build(shape);
        var coarse = ShadowShape.Simplify(mesh.Vertices, mesh.Indices, keepAtMost: 1f);
        if (mesh.Indices.Length / 3 < ShadowShape.MinTriangles) { Assert.Null(coarse); return; }
        Assert.NotNull(coarse);
        var (v, idx) = coarse.Value;
        Assert.True(idx.Length < mesh.Indices.Length * 2 / 3, $"{idx.Length / 3} of {mesh.Indices.Length / 3} triangles kept");
        Assert.All(idx, i => Assert.InRange(i, 0, v.Length - 1));
        float cell = 1f / ShadowShape.Cells;
        // However the shadow falls, it reaches as far as the shape's own to within a cell.
        foreach (var d in Directions) Assert.InRange(Reach(v, d) - Reach(mesh.Vertices, d), -1.74f * cell, 0.001f);
        // Every corner of the coarse copy is used by a triangle that does not fold to a line.
        for (int t = 0; t < idx.Length; t += 3)
            Assert.True(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).LengthSquared() > 0f);
    }

    [Fact]
    public void Small_meshes_and_meshes_merging_would_not_shrink_keep_their_own_shape()
    {
        var box = Shapes.Build(MeshShape.Box);
        Assert.Null(ShadowShape.Simplify(box.Vertices, box.Indices));
        Assert.Null(ShadowShape.Simplify(Array.Empty<Vector3>(), Array.Empty<int>()));
        // A fine sphere with as many cells as it has rings: hardly anything merges, so it keeps itself.
        var sphere = Shapes.Build(MeshShape.Sphere);
        Assert.Null(ShadowShape.Simplify(sphere.Vertices, sphere.Indices, cells: 200));
    }

    [Fact]
    public void The_same_triangle_twice_or_wound_the_other_way_is_drawn_once()
    {
        var sphere = Shapes.Build(MeshShape.Sphere);
        // The sphere, then the same triangles again wound the other way round (a two-layer sheet).
        var twice = sphere.Indices.Concat(Enumerable.Range(0, sphere.Indices.Length / 3)
            .SelectMany(t => new[] { sphere.Indices[t * 3], sphere.Indices[t * 3 + 2], sphere.Indices[t * 3 + 1] })).ToArray();
        var once = ShadowShape.Simplify(sphere.Vertices, sphere.Indices, keepAtMost: 1f)!.Value;
        var doubled = ShadowShape.Simplify(sphere.Vertices, twice, keepAtMost: 1f)!.Value;
        Assert.Equal(once.Indices.Length, doubled.Indices.Length);
    }
}
