/*
 * Checks that ClosedSurface.IsClosedOutward accepts a surface only when it has no gaps and its
 * triangles face outwards. Each case name picks a mesh, made from the built-in shapes by small
 * helpers that join, move, mirror, reverse or unshare vertex and index arrays. The helpers return
 * a new pair and leave their input as it was.
 */
using System.Numerics;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Platform.Tests;

public class ClosedSurfaceTests
{
    static (Vector3[] V, int[] I) Of(Mesh m) => (m.Vertices, m.Indices);

    static (Vector3[] V, int[] I) Join(params (Vector3[] V, int[] I)[] parts)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        foreach (var p in parts)
        {
            // Each part's indices count from its own first vertex, so they are shifted by the
            // vertices already joined: after an 8-vertex part, index 0 becomes 8.
            int o = v.Count;
            v.AddRange(p.V);
            foreach (int i in p.I) idx.Add(o + i);
        }
        return (v.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The scale comes before the shift, and the indices are passed on unchanged, so a negative
    /// scaleX turns the winding inside out.
    /// </summary>
    static (Vector3[] V, int[] I) Moved((Vector3[] V, int[] I) m, Vector3 by, float scaleX = 1f) =>
        (m.V.Select(v => new Vector3(v.X * scaleX, v.Y, v.Z) + by).ToArray(), m.I);

    static (Vector3[] V, int[] I) Reversed((Vector3[] V, int[] I) m)
    {
        // Swapping two corners of each triangle flips its front. The clone keeps the source mesh's
        // own indices unchanged.
        var idx = (int[])m.I.Clone();
        for (int i = 0; i + 2 < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        return (m.V, idx);
    }

    /// <summary>The triangles of a mesh as a plain list, every corner its own vertex (as a flat-shaded mesh has them).</summary>
    static (Vector3[] V, int[] I) Unshared((Vector3[] V, int[] I) m) =>
        (m.I.Select(i => m.V[i]).ToArray(), Array.Empty<int>());

    /// <summary>
    /// These names must match the switch in the test: an unknown one falls to its last arm and gets
    /// the empty mesh.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "box", true }, { "cylinder", true }, { "sphere", true },
        { "box with every corner repeated per triangle", true },
        { "two boxes apart", true },
        { "plane (an open sheet)", false },
        { "box wound the other way", false },
        { "box and a mirrored box wound inside out", false },
        { "box with a face missing", false },
        { "nothing", false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_closed_surfaces_with_their_front_outwards_count_as_closed(string name, bool closed)
    {
        var box = Of(Shapes.Build(MeshShape.Box));
        (Vector3[] V, int[] I) m = name switch
        {
            "box" => box,
            "cylinder" => Of(Shapes.Build(MeshShape.Cylinder)),
            "sphere" => Of(Shapes.Build(MeshShape.Sphere)),
            "box with every corner repeated per triangle" => Unshared(box),
            "two boxes apart" => Join(box, Moved(box, new Vector3(3, 0, 0))),
            "plane (an open sheet)" => Of(Shapes.Build(MeshShape.Plane)),
            "box wound the other way" => Reversed(box),
            // A copy mirrored by a negative scale without turning its triangles round: it shows its inside.
            "box and a mirrored box wound inside out" => Join(box, Moved(box, new Vector3(-3, 0, 0), scaleX: -1f)),
            "box with a face missing" => (box.V, box.I[..^6]),
            _ => (Array.Empty<Vector3>(), Array.Empty<int>()),
        };
        // The unshared box arrives with no indices and must still pass, so vertices are then read
        // in threes and corners have to be matched by position.
        Assert.Equal(closed, ClosedSurface.IsClosedOutward(m.V, m.I));
    }
}
