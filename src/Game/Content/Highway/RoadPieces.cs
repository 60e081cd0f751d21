/*
 * Builds the long road segments of the highway run from flat planes and boxes, as templates or
 * directly in a scene. The constructor makes one set of materials, and the pieces then draw their
 * road, ground, grass and lake from it. Piece and StartPiece both hand x ranges to Segment, which
 * lays the road surface and then the surroundings of one layout through Flat, Rails and
 * Models.Part. The Scrolling and Water lists give callers the same material objects, so a new
 * scrolling surface has to be entered there as well.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Highway;

/// <summary>
/// The road pieces of the run. Every piece is 420 m long, from 400 m ahead of its origin to 20 m
/// behind it, so a piece in place (origin at x = 6.65) meets the next one sliding in from the road
/// manager 420 m further on. Connecting pieces change layout half-way. Everything on a piece is
/// uniform along the road: only the scrolling textures show the speed.
/// </summary>
public sealed class RoadPieces
{
    /// <summary>
    /// Half must stay Length / 2: the two segments of a connecting piece and the half-length
    /// materials both count on it.
    /// </summary>
    public const float Length = 420f, Behind = 20f, Half = 210f;
    /// <summary>One texture tile every 6 m: a texture offset of one tile a second matches scenery at 6 × speed.</summary>
    public const float Tile = 6f;
    /// <summary>
    /// Kerbs, rails, parapets and bridge deck are placed from this width, and the road texture
    /// spans it once, so its four lanes are 4 m each.
    /// </summary>
    public const float RoadWidth = 16f;
    /// <summary>
    /// Height relative to the road at about y = 0; the bridge girder ends at -3.3, which leaves 5.7
    /// m above this level.
    /// </summary>
    public const float WaterLevel = -9f;

    public enum Layout { Plain, Bridge, Lake }

    /// <summary>
    /// The repeat count is stored in the material, so each surface needs one for 420 m (70 tiles)
    /// and one for 210 m (35 tiles); a wrong pairing would stretch or squeeze the texture.
    /// </summary>
    readonly Material _roadFull, _roadHalf, _groundFull, _groundHalf, _grassFull, _grassHalf, _waterFull, _waterHalf;
    readonly Colour _rail;

    public RoadPieces(Colour sand, Colour grass, Colour rail)
    {
        _rail = rail;
        _roadFull = Surface("road", HighwayTextures.Highway, Colour.White, Length, 1);
        _roadHalf = Surface("road", HighwayTextures.Highway, Colour.White, Half, 1);
        // The ground is 400 m wide, so 400 / Tile repeats across keep its tiles 6 m in both
        // directions.
        _groundFull = Surface("ground", "sand", sand, Length, 400 / Tile);
        _groundHalf = Surface("ground", "sand", sand, Half, 400 / Tile);
        _grassFull = Surface("grass", "grass", grass, Length, 400 / Tile);
        _grassHalf = Surface("grass", "grass", grass, Half, 400 / Tile);
        // The lake is 180 m wide, so 30 repeats give 6 m tiles again.
        _waterFull = Surface(ScrollTexture.WaterScrolling, "water", Colour.White, Length, 30);
        _waterHalf = Surface(ScrollTexture.WaterScrolling, "water", Colour.White, Half, 30);
        River = Surface(ScrollTexture.WaterScrolling, "water", Colour.FromHex(0xC8E4F0), 900, 60);
    }

    static Material Surface(string name, string texture, Colour colour, float length, float across) =>
        new(colour) { Name = name, Texture = texture, TextureScale = new Vector2(length / Tile, across) };

    /// <summary>The big water surface under the bridges.</summary>
    public Material River { get; }

    /// <summary>
    /// Each read makes a new array of the same materials. The water materials are in both lists, so
    /// code that advances both would move them twice.
    /// </summary>
    public Material[] Scrolling => new[] { _roadFull, _roadHalf, _groundFull, _groundHalf, _grassFull, _grassHalf, _waterFull, _waterHalf, River };
    public Material[] Water => new[] { _waterFull, _waterHalf, River };

    public const string Plain = "road plain", RiverStart = "river start", RiverRoad = "road river", RiverEnd = "river end", LakeRoad = "road lake", LakeEnd = "lake end";

    public static readonly string[] WithWater = { RiverStart, RiverRoad, RiverEnd, LakeRoad, LakeEnd };

    /// <summary>
    /// The near layout covers x from -190 to 20 and the far one -400 to -190; equal layouts become
    /// one full segment. Only null leaves the boats out: an empty array still adds the component.
    /// </summary>
    public Template Piece(string name, Layout near, Layout far, Template[]? boats = null) => new(name, root =>
    {
        if (near == far) Segment(root, near, -Length + Behind, Behind, full: true);
        else
        {
            Segment(root, near, -Half + Behind, Behind, full: false);
            Segment(root, far, -Length + Behind, -Half + Behind, full: false);
        }
        if (boats != null) root.AddComponent<RiverBoats>(b => { b.Boats = boats; b.MinBoats = 3; b.MaxBoats = 7; });
    });

    /// <summary>Builds the start road as a plain scene object (not a copy of a template).</summary>
    public SceneObject StartPiece(Scene scene)
    {
        // Has the same name as the plain template's pieces, although no template is involved.
        var o = scene.CreateObject(Plain);
        o.Transform.Position = new Vector3(RoadTransitions.InPlaceX, 0, 0);
        Segment(o, Layout.Plain, -Length + Behind, Behind, full: true);
        return o;
    }

    /// <summary>
    /// Lays everything between x0 and x1, with x0 the smaller. Pass full only for a 420 m range and
    /// false only for 210 m, since it picks the materials by repeat count.
    /// </summary>
    void Segment(SceneObject root, Layout layout, float x0, float x1, bool full)
    {
        float len = x1 - x0, cx = (x0 + x1) / 2;
        var turn = new Vector3(0, 180, 0); // textures run along -x, so a growing offset flows towards +x
        // Raised 2 cm so that it does not flicker against the ground plane or the deck top, both
        // at y = 0.
        Flat(root, "road surface", new(cx, 0.02f, 0), new(len, 1, RoadWidth), full ? _roadFull : _roadHalf, turn);
        switch (layout)
        {
            case Layout.Plain:
                Flat(root, "ground", new(cx, 0, 0), new(len, 1, 400), full ? _groundFull : _groundHalf, turn);
                Rails(root, cx, len, 0.45f);
                break;
            // No ground plane here, so the view down to the river stays open. The parapets stand
            // flush with the deck's edge at 9.2 m and take the place of Rails.
            case Layout.Bridge:
                Models.Part(root, "bridge deck", Mesh.Box, new(cx, -0.6f, 0), new(len, 1.2f, RoadWidth + 2.4f), Colour.FromHex(0x9C968A));
                Models.Part(root, "bridge girder", Mesh.Box, new(cx, -2.2f, 0), new(len, 2.2f, RoadWidth - 4), Colour.FromHex(0x6F6A62));
                Models.Part(root, "parapet left", Mesh.Box, new(cx, 0.55f, -(RoadWidth / 2 + 0.9f)), new(len, 1.1f, 0.6f), Colour.FromHex(0xB9B2A4));
                Models.Part(root, "parapet right", Mesh.Box, new(cx, 0.55f, RoadWidth / 2 + 0.9f), new(len, 1.1f, 0.6f), Colour.FromHex(0xB9B2A4));
                Models.Part(root, "cable left", Mesh.Box, new(cx, 2.6f, -(RoadWidth / 2 + 0.9f)), new(len, 0.18f, 0.18f), Colour.FromHex(0xD9473B));
                Models.Part(root, "cable right", Mesh.Box, new(cx, 2.6f, RoadWidth / 2 + 0.9f), new(len, 0.18f, 0.18f), Colour.FromHex(0xD9473B));
                break;
            case Layout.Lake:
                Flat(root, "ground", new(cx, 0, 0), new(len, 1, 400), full ? _grassFull : _grassHalf, turn);
                // Covers z from 20 to 200, on the +z side only, and lies 5 cm above the grass to
                // hide it.
                Flat(root, "lake", new(cx, 0.05f, 110), new(len, 1, 180), full ? _waterFull : _waterHalf, turn);
                // Spans z from 18.9 to 20.3 with its top at 0.09, so it covers the lake's near
                // edge.
                Models.Part(root, "shore", Mesh.Box, new(cx, 0.04f, 19.6f), new(len, 0.1f, 1.4f), Colour.FromHex(0xD8C79A));
                Rails(root, cx, len, 0.6f);
                break;
        }
    }

    /// <summary>
    /// The rail's centre is 0.2 above h: a plain road's 0.45 gives a bar from 0.5 to 0.8. The kerb
    /// starts at 7.95 m, 5 cm inside the road's edge, and covers the seam.
    /// </summary>
    void Rails(SceneObject root, float cx, float len, float h)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Part(root, side < 0 ? "rail left" : "rail right", Mesh.Box, new(cx, h + 0.2f, side * (RoadWidth / 2 + 0.5f)), new(len, 0.3f, 0.12f), _rail);
            Models.Part(root, side < 0 ? "kerb left" : "kerb right", Mesh.Box, new(cx, 0.06f, side * (RoadWidth / 2 + 0.2f)), new(len, 0.12f, 0.5f), Colour.FromHex(0x8C8C8C));
        }
    }

    /// <summary>
    /// Takes a finished material where Models.Part is given a colour, so the shared scrolling
    /// textures can be used.
    /// </summary>
    static void Flat(SceneObject root, string name, Vector3 at, Vector3 size, Material m, Vector3 euler)
    {
        var o = root.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.Material = m; r.CastShadows = false; });
    }
}
