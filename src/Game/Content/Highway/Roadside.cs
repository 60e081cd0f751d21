/*
 * Builds simple box, cylinder and sphere models for the roadside, the overpass and the river
 * boats. All runs each build function through its local Add, which wraps it in a template,
 * attaches the mover and appends it to a list whose order must match the bit constants. The masks
 * pick entries from that list by index. Bridge attaches its mover itself, while the river boat
 * models get none. Models are built around an origin at ground or water level, with signs and lamp
 * arms towards +z.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Highway;

/// <summary>
/// The roadside scenery of the pool, by environment, and the bridge across the road. Every piece
/// carries a scenery mover (no collider: the player never leaves the road).
/// </summary>
public static class RoadsideTemplates
{
    /// <summary>Bits of the environment masks: which roadside entries fit which road.</summary>
    public const int Cactus = 0, Cactus1 = 1, Rock = 2, Mesa = 3, Billboard = 4, GasStation = 5, Tree = 6, Palm = 7,
        Boathouse = 8, Reeds = 9, Boat = 10, Lamp = 11, Pylon = 12;

    /// <summary>
    /// Bit n stands for entry n of All, so this is bits 0 to 5 and 11, or 2111. The lamp is also in
    /// the lake mask.
    /// </summary>
    public const int DesertMask = 1 << Cactus | 1 << Cactus1 | 1 << Rock | 1 << Mesa | 1 << Billboard | 1 << GasStation | 1 << Lamp;
    public const int LakeMask = 1 << Tree | 1 << Palm | 1 << Boathouse | 1 << Reeds | 1 << Boat | 1 << Lamp;
    /// <summary>
    /// The boat is shared with the lake mask; the pylon is used in this mask alone.
    /// </summary>
    public const int RiverMask = 1 << Boat | 1 << Pylon;

    public const string BoatName = "boat";

    /// <summary>The roadside list in bit order.</summary>
    public static List<PoolEntry> All(bool night)
    {
        // The order of the Add calls below is the bit numbering: cactus is 0 and pylon 12. An
        // entry put in the middle shifts all later ones, so the constants must change with it.
        var list = new List<PoolEntry>();
        // The mover goes on the root after the model is built, so no build function below needs to
        // add it.
        void Add(string name, Action<SceneObject> build) => list.Add(new PoolEntry(new Template(name, root => { build(root); Mover(root); })));
        Add("cactus", r => CactusModel(r, 3.2f));
        Add("cactus 1", r => CactusModel(r, 4.6f));
        Add("rock", r =>
        {
            Models.Part(r, "boulder", Mesh.Sphere, new(0, 0.9f, 0), new(3.2f, 2.2f, 2.6f), Colour.FromHex(0x9C7B5B));
            Models.Part(r, "boulder small", Mesh.Sphere, new(1.8f, 0.5f, 1.2f), new(1.4f, 1.0f, 1.2f), Colour.FromHex(0x8C6B4B));
        });
        Add("mesa", r =>
        {
            // Set back behind the origin: the cap's front is at z = -2.5, so the 28 m wide block
            // does not reach forward over the road's side.
            Models.Part(r, "mesa", Mesh.Box, new(0, 6, -10), new(26, 12, 14), Colour.FromHex(0xA8643A));
            Models.Part(r, "mesa cap", Mesh.Box, new(0, 12.5f, -10), new(28, 1.2f, 15), Colour.FromHex(0x8F5331));
        });
        Add("billboard", r =>
        {
            Models.Part(r, "post left", Mesh.Box, new(-2.5f, 3, 0), new(0.3f, 6, 0.3f), Colour.FromHex(0x6B6B6B));
            Models.Part(r, "post right", Mesh.Box, new(2.5f, 3, 0), new(0.3f, 6, 0.3f), Colour.FromHex(0x6B6B6B));
            // The front face is at z = 0.3. The stripe and the neon are centred at 0.32 and 0.36
            // so that they show in front of it.
            var board = Models.Part(r, "board", Mesh.Box, new(0, 6.5f, 0.2f), new(8, 3.4f, 0.2f), Theme.Accent);
            // Only the night build touches the emission; by day the board keeps what Models.Part
            // gave it.
            if (night) board.GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x5A3A05);
            Models.Part(r, "board stripe", Mesh.Box, new(0, 6.5f, 0.32f), new(7, 0.7f, 0.05f), Theme.Backdrop);
            // The frame is 0.3 m larger than the board each way, which puts the tubes just outside
            // its edges.
            if (night) Neon(r, new Vector3(0, 6.5f, 0.36f), 8.3f, 3.7f, Colour.FromHex(0xFF3FA4));
        });
        Add("gas station", r =>
        {
            Models.Part(r, "shop", Mesh.Box, new(0, 2, -6), new(10, 4, 6), Colour.FromHex(0xE8E2D4));
            // Emission is written in both cases, with black by day for no glow. The canopy spans z
            // from -2 to 4, which places the neon on its front edge at 4.05.
            Models.Part(r, "canopy", Mesh.Box, new(0, 4.6f, 1), new(12, 0.5f, 6), Colour.FromHex(0xD9473B)).GetComponent<MeshRenderer>()!.Material.Emission =
                night ? Colour.FromHex(0x501010) : Colour.Black;
            Models.Part(r, "pillar left", Mesh.Box, new(-4.5f, 2.2f, 1), new(0.4f, 4.4f, 0.4f), Colour.FromHex(0xE8E2D4));
            Models.Part(r, "pillar right", Mesh.Box, new(4.5f, 2.2f, 1), new(0.4f, 4.4f, 0.4f), Colour.FromHex(0xE8E2D4));
            Models.Part(r, "pump", Mesh.Box, new(0, 0.9f, 1), new(0.8f, 1.8f, 0.6f), Colour.FromHex(0x3B82C4));
            if (night)
            {
                // Neon along the canopy's edge and a sign on the shop.
                Neon(r, new Vector3(0, 4.6f, 4.05f), 12.1f, 0.55f, Colour.FromHex(0x3FE8FF));
                // The shop's front wall is at z = -3, so the frame and the word inside it sit just
                // on the wall.
                Neon(r, new Vector3(0, 3.2f, -2.95f), 5f, 1.2f, Colour.FromHex(0xFF3FA4));
                Models.Glow(r, "neon word", Mesh.Box, new(0, 3.2f, -2.93f), new(4f, 0.3f, 0.05f), Colour.FromHex(0xFFE04A));
                Pool(r, new Vector3(0, 0.03f, 1), 9f, Colour.FromHex(0xFFF0C8));
            }
        });
        Add("tree", r =>
        {
            Models.Part(r, "trunk", Mesh.Cylinder, new(0, 1.6f, 0), new(0.5f, 3.2f, 0.5f), Colour.FromHex(0x6B4A2B));
            Models.Part(r, "crown", Mesh.Sphere, new(0, 4.2f, 0), new(3.6f, 3.4f, 3.6f), Colour.FromHex(0x3E7A3A));
            Models.Part(r, "crown top", Mesh.Sphere, new(0.4f, 5.6f, 0.2f), new(2.2f, 2.0f, 2.2f), Colour.FromHex(0x4E8A44));
        });
        Add("palm", r =>
        {
            // Leaning 6 degrees moves each end of the 6 m trunk about 0.3 m sideways. With its
            // centre at x = 0.3 the foot stays near 0 and the top comes to 0.6, where the fronds
            // are.
            Models.Part(r, "trunk", Mesh.Cylinder, new(0.3f, 3, 0), new(0.4f, 6, 0.4f), Colour.FromHex(0x8A6A43), new(0, 0, -6));
            // All five are centred on the trunk's top and turned 72 degrees apart, so each sticks
            // out 1.8 m both ways and the crown shows ten tips.
            for (int i = 0; i < 5; i++)
                Models.Part(r, "frond " + i, Mesh.Box, new(0.6f, 6.1f, 0), new(3.6f, 0.1f, 0.8f), Colour.FromHex(0x3E8A3A), new(0, i * 72, -20));
        });
        Add("boathouse", r =>
        {
            Models.Part(r, "deck", Mesh.Box, new(0, 0.6f, 0), new(8, 0.3f, 6), Colour.FromHex(0x8A6A43));
            Models.Part(r, "hut", Mesh.Box, new(0, 2.2f, 0), new(5, 3, 4), Colour.FromHex(0xB8553A));
            Models.Part(r, "roof", Mesh.Box, new(0, 4, 0), new(6, 0.5f, 5), Colour.FromHex(0x5A3D3A));
            // The index picks the corner: 0 and 1 are at x = -3.5, 2 and 3 at 3.5, and even ones
            // are at z = -2.5. They run from -1.4 up into the deck at 0.6, so they still reach
            // down where the ground is lower.
            for (int i = 0; i < 4; i++) Models.Part(r, "stilt " + i, Mesh.Cylinder, new(i < 2 ? -3.5f : 3.5f, -0.4f, i % 2 == 0 ? -2.5f : 2.5f), new(0.3f, 2, 0.3f), Colour.FromHex(0x5A4030));
        });
        Add("reeds", r =>
        {
            // Three columns by i % 3 and rows by the whole-number division i / 3, so the seventh
            // reed stands alone in the last row. Outer columns lean 8 degrees either way, and odd
            // reeds are 0.6 m taller.
            for (int i = 0; i < 7; i++)
                Models.Part(r, "reed " + i, Mesh.Cylinder, new((i % 3) * 0.6f - 0.6f, 0.9f, (i / 3) * 0.5f - 0.5f), new(0.12f, 1.8f + (i % 2) * 0.6f, 0.12f), Colour.FromHex(0x7A8A3A), new(0, 0, (i % 3 - 1) * 8));
        });
        Add(BoatName, r => BoatModel(r, Colour.FromHex(0xE8E2D4), Colour.FromHex(0x3B82C4)));
        Add("lamp", r =>
        {
            // The arm reaches from the pole to z = 2.4, and the head and its light pool share z =
            // 2.3. Move them together.
            Models.Part(r, "pole", Mesh.Cylinder, new(0, 4, 0), new(0.25f, 8, 0.25f), Colour.FromHex(0x6B6F7A));
            Models.Part(r, "arm", Mesh.Box, new(0, 8, 1.2f), new(0.2f, 0.2f, 2.4f), Colour.FromHex(0x6B6F7A));
            var head = Models.Part(r, "lamp head", Mesh.Box, new(0, 7.85f, 2.3f), new(0.6f, 0.2f, 0.9f), Colour.FromHex(0xFFF2C0));
            // By day the head keeps a dim glow instead of black.
            head.GetComponent<MeshRenderer>()!.Material.Emission = night ? Colour.FromHex(0xFFE9A0) : Colour.FromHex(0x403A20);
            // At night the lamp throws a pool of light on the ground under it.
            if (night) Pool(r, new Vector3(0, 0.05f, 2.3f), 7f, Colour.FromHex(0xFFE2A0));
        });
        Add("pylon", r =>
        {
            // The mast is 16 m high, with the cross arm at 14 m lying across the road's direction.
            Models.Part(r, "mast", Mesh.Box, new(0, 8, 0), new(0.6f, 16, 0.6f), Colour.FromHex(0xC8CCD4));
            Models.Part(r, "cross arm", Mesh.Box, new(0, 14, 0), new(0.4f, 0.4f, 7), Colour.FromHex(0xC8CCD4));
        });
        return list;
    }

    /// <summary>
    /// Car = false marks these as scenery; the traffic templates set it to true for vehicles.
    /// </summary>
    static void Mover(SceneObject root) => root.AddComponent<MoveObject>(m => m.Car = false);

    /// <summary>A glowing tube frame round a rectangle facing +z: the neon of a night sign.</summary>
    static void Neon(SceneObject r, Vector3 centre, float w, float h, Colour colour)
    {
        // Tube thickness. The tubes are centred on the rectangle's edges, so they reach 0.06 m
        // outside it and the same distance in front of and behind the centre.
        const float t = 0.12f;
        Models.Glow(r, "neon top", Mesh.Box, centre + new Vector3(0, h / 2, 0), new(w, t, t), colour);
        Models.Glow(r, "neon bottom", Mesh.Box, centre - new Vector3(0, h / 2, 0), new(w, t, t), colour);
        Models.Glow(r, "neon left", Mesh.Box, centre - new Vector3(w / 2, 0, 0), new(t, h, t), colour);
        Models.Glow(r, "neon right", Mesh.Box, centre + new Vector3(w / 2, 0, 0), new(t, h, t), colour);
    }

    /// <summary>A soft disc of light on the ground (drawn see-through, it costs no light of the shader's).</summary>
    static void Pool(SceneObject r, Vector3 at, float diameter, Colour colour)
    {
        // A 2 cm thick disc. Callers pass a y slightly above the ground (0.03 or 0.05), otherwise
        // it would sink into it.
        var pool = Models.Glow(r, "light pool", Mesh.Cylinder, at, new(diameter, 0.02f, diameter), colour.WithAlpha(0.22f));
        // Replaces the emission with the same faint colour, so the disc's glow is no stronger than
        // its tint.
        pool.GetComponent<MeshRenderer>()!.Material.Emission = colour.WithAlpha(0.22f);
    }

    /// <summary>
    /// Heights and arm lengths scale with h while thickness and sideways offsets stay fixed. At h =
    /// 3.2 the lower arm is centred at 1.76 and is 1.12 long; at 4.6 these are 2.53 and 1.61.
    /// </summary>
    static void CactusModel(SceneObject r, float h)
    {
        var green = Colour.FromHex(0x4F7A3A);
        Models.Part(r, "stem", Mesh.Cylinder, new(0, h / 2, 0), new(0.6f, h, 0.6f), green);
        Models.Part(r, "arm a", Mesh.Cylinder, new(0.55f, h * 0.55f, 0), new(0.35f, h * 0.35f, 0.35f), green, new(0, 0, -25));
        Models.Part(r, "arm b", Mesh.Cylinder, new(-0.5f, h * 0.7f, 0), new(0.3f, h * 0.3f, 0.3f), green, new(0, 0, 25));
    }

    /// <summary>
    /// Bow towards +z and hull bottom at y = 0. The lake boat and the first river boat both use it,
    /// so a change shows in both.
    /// </summary>
    public static void BoatModel(SceneObject r, Colour hull, Colour trim)
    {
        Models.Part(r, "hull", Mesh.Box, new(0, 0.4f, 0), new(2.2f, 0.8f, 6), hull);
        // A box turned 45 degrees, so one corner points forward and makes the bow's tip at about z
        // = 4.2.
        Models.Part(r, "bow", Mesh.Box, new(0, 0.4f, 3.2f), new(1.5f, 0.7f, 1.4f), hull, new(0, 45, 0));
        Models.Part(r, "cabin", Mesh.Box, new(0, 1.2f, -0.8f), new(1.6f, 1.0f, 2.2f), trim);
        // 4 cm wider than the hull, so it stands 2 cm proud on each side and does not flicker
        // against it.
        Models.Part(r, "stripe", Mesh.Box, new(0, 0.65f, 0), new(2.24f, 0.15f, 5.8f), trim);
    }

    /// <summary>A bridge across the road (an overpass), pooled like the scenery.</summary>
    public static Template Bridge() => new("bridge", r =>
    {
        var concrete = Colour.FromHex(0xB9B2A4);
        // Runs 22 m to each side of the road's middle, with its underside at 6.9 m; that is the
        // headroom over the road.
        Models.Part(r, "deck", Mesh.Box, new(0, 7.5f, 0), new(6, 1.2f, 44), concrete);
        Models.Part(r, "rail left", Mesh.Box, new(-2.8f, 8.5f, 0), new(0.3f, 0.8f, 44), Colour.FromHex(0x8C857A));
        Models.Part(r, "rail right", Mesh.Box, new(2.8f, 8.5f, 0), new(0.3f, 0.8f, 44), Colour.FromHex(0x8C857A));
        // The inner pillars start at 10.3 m from the middle, clear of the 8 m half road and its
        // rails. Their tops at 7 m go 0.1 m into the deck, which leaves no gap.
        foreach (float z in new[] { -11f, 11f, -20f, 20f })
            Models.Part(r, "pillar", Mesh.Box, new(0, 3.5f, z), new(2.2f, 7, 1.4f), concrete);
        // Needed here because this template does not pass through Add in All.
        Mover(r);
    });

    /// <summary>
    /// Each call makes new templates. They have no MoveObject, unlike the pooled boat, and the
    /// array has the type that RoadPieces.Piece takes for its boats.
    /// </summary>
    public static Template[] RiverBoatModels() => new[]
    {
        new Template("river boat", r => BoatModel(r, Colour.FromHex(0xE8E2D4), Colour.FromHex(0xD9473B))),
        new Template("river barge", r =>
        {
            // The cargo ends at z = 2.5 and the wheelhouse starts at 3.7, both resting on a hull
            // whose top is at 1.0.
            Models.Part(r, "hull", Mesh.Box, new(0, 0.5f, 0), new(3.4f, 1.0f, 12), Colour.FromHex(0x3A3D44));
            Models.Part(r, "cargo", Mesh.Box, new(0, 1.4f, -1), new(2.8f, 1.0f, 7), Colour.FromHex(0xE07B1B));
            Models.Part(r, "wheelhouse", Mesh.Box, new(0, 1.8f, 4.6f), new(2.4f, 1.6f, 1.8f), Colour.FromHex(0xF5F1E8));
        }),
        new Template("river sail", r =>
        {
            Models.Part(r, "hull", Mesh.Box, new(0, 0.3f, 0), new(1.4f, 0.6f, 4), Colour.FromHex(0xF5F1E8));
            // Runs from 0.3, inside the hull, to 5.7, so it stays joined to it; the sail hangs
            // mostly behind it, towards -z.
            Models.Part(r, "mast", Mesh.Cylinder, new(0, 3, 0), new(0.12f, 5.4f, 0.12f), Colour.FromHex(0x6B4A2B));
            Models.Part(r, "sail", Mesh.Box, new(0, 3, -0.8f), new(0.05f, 4.4f, 2.2f), Colour.FromHex(0xF2A516));
        }),
    };
}
