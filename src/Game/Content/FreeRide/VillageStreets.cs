using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.FreeRide;

/// <summary>
/// Free ride "Village": an old adobe village on a street grid, two plazas with a fountain and
/// ramps, kickers in the lanes, a roof you can ride onto, and coins tucked away to find.
/// </summary>
public static class VillageStreets
{
    const int Blocks = 5;
    const float BlockSize = 26f, Street = 12f, HouseGap = 1.5f;
    // Plazas: the blocks left open, by grid position.
    static readonly (int X, int Z)[] Plazas = { (2, 2), (0, 4) };
    static readonly (int X, int Z)[] RoofRamps = { (3, 1) };

    public static readonly SkyMaterial Sky = new("Afternoon", Colour.FromHex(0x5A8ED0), Colour.FromHex(0xF3D9AE), Colour.FromHex(0xC9A878));

    static readonly Colour Earth = Colour.FromHex(0xC2A27A), Road = Colour.FromHex(0x8E7A62), Plaza = Colour.FromHex(0xD8C6A2),
        Ramp = Colour.FromHex(0x7A5C3E), Roof = Colour.FromHex(0xA8472E);
    static readonly Colour[] Walls = { Colour.FromHex(0xE8D2A8), Colour.FromHex(0xD9B98A), Colour.FromHex(0xF0E2C4), Colour.FromHex(0xC9A070), Colour.FromHex(0xE6C8B0) };

    static float Pitch => BlockSize + Street;
    static float Origin => -(Blocks * Pitch - Street) / 2f;

    /// <summary>Builds the village and returns where the bike starts (in the main street).</summary>
    public static Vector3 Build(Scene scene)
    {
        GameManager.ApplySky(scene.Look, Sky);
        // A low western sun and a warm fill, so the adobe walls read in their own colours on both sides of a street.
        scene.Look.SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.35f));
        scene.Look.Ambient = new Colour(0.56f, 0.52f, 0.48f);
        scene.Look.FogStart = 80f;
        scene.Look.FogEnd = 420f;
        RideScenes.Floor(scene, Earth, 900f, Vector3.Zero);
        MapKit.Scenery(scene, Vector3.Zero, 230f, Colour.FromHex(0xB0683F), 0, 0f);
        var village = scene.CreateObject("Village");
        var coins = new List<Vector3>();

        // Streets between the blocks, a shade darker than the earth.
        for (int i = 0; i <= Blocks; i++)
        {
            float at = Origin - Street / 2 + i * Pitch;
            float span = Blocks * Pitch + Street;
            var ns = Models.Part(village, "StreetNS" + i, Mesh.Box, new(at, 0.01f, 0), new(Street - 1, 0.02f, span), Road);
            Surface(ns, Textures.Dirt, new Vector2((Street - 1) / 5f, span / 5f));
            // A centimetre above the other way's streets: where they cross, one surface wins instead of both striping.
            var ew = Models.Part(village, "StreetEW" + i, Mesh.Box, new(0, 0.02f, at), new(span, 0.02f, Street - 1), Road);
            Surface(ew, Textures.Dirt, new Vector2(span / 5f, (Street - 1) / 5f));
        }

        int house = 0;
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                var corner = new Vector3(Origin + bx * Pitch, 0, Origin + bz * Pitch);
                var centre = corner + new Vector3(BlockSize / 2, 0, BlockSize / 2);
                if (Array.IndexOf(Plazas, (bx, bz)) >= 0) { PlazaAt(village, centre, coins, bx * 10 + bz); continue; }
                bool roofRamp = Array.IndexOf(RoofRamps, (bx, bz)) >= 0;
                // Four houses a block, heights and colours by a fixed pattern.
                for (int q = 0; q < 4; q++)
                {
                    float w = BlockSize / 2 - HouseGap;
                    var c = corner + new Vector3((q % 2) * BlockSize / 2 + BlockSize / 4, 0, (q / 2) * BlockSize / 2 + BlockSize / 4);
                    float h = roofRamp && q == 0 ? 4f : 3.5f + (house * 7 % 5) * 1.2f;
                    MapKit.Block(village, "House" + house, c + new Vector3(0, h / 2, 0), new Vector3(w, h, w), Walls[house % Walls.Length]);
                    Models.Part(village, "Roof" + house, Mesh.Box, c + new Vector3(0, h + 0.2f, 0), new(w + 0.6f, 0.4f, w + 0.6f), Roof);
                    if (roofRamp && q == 0)
                    {
                        // A ramp up from the street onto the low roof, with coins waiting there.
                        MapKit.Kicker(village, "RoofRamp", c + new Vector3(0, 0, -w / 2 - Street + 1.5f), 0f, 22f, 14f, 5f, Ramp);
                        coins.Add(c + new Vector3(0, h + 1.4f, 0));
                        coins.Add(c + new Vector3(2.5f, h + 1.4f, 2.5f));
                    }
                    house++;
                }
                // A coin in the gap between the houses of every other block.
                if ((bx + bz) % 2 == 0) coins.Add(centre + new Vector3(0, 1.2f, 0));
            }

        // Kickers down the lanes.
        for (int i = 0; i < 4; i++)
        {
            float lane = Origin - Street / 2 + (i + 1) * Pitch;
            MapKit.Kicker(village, "LaneKicker" + i, new Vector3(lane, 0, Origin + Pitch * (i % 3) + 8f), i % 2 == 0 ? 0f : 180f, 15f, 9f, 5f, Ramp);
            coins.Add(new Vector3(lane, 3.5f, Origin + Pitch * (i % 3) + (i % 2 == 0 ? 22f : -6f)));
        }
        MapKit.Coins(village, "Coin", coins);
        float start = Origin - Street / 2 + 2 * Pitch + Pitch;
        return new Vector3(start, 0.05f, Origin - 10f);
    }

    /// <summary>Packed earth on the streets and paving on the plazas, so the ground is not one flat colour.</summary>
    static void Surface(SceneObject part, string texture, Vector2 tiles)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.Material.Texture = texture;
        r.Material.TextureScale = tiles;
    }

    static void PlazaAt(SceneObject village, Vector3 centre, List<Vector3> coins, int id)
    {
        var p = Models.Part(village, "Plaza" + id, Mesh.Box, centre + new Vector3(0, 0.015f, 0), new(BlockSize, 0.03f, BlockSize), Plaza);
        Surface(p, Textures.Asphalt, new Vector2(BlockSize / 4f, BlockSize / 4f));
        MapKit.Block(village, "Fountain" + id, centre + new Vector3(0, 0.5f, 0), new Vector3(5f, 1f, 5f), Colour.FromHex(0x9AA3AE));
        Models.Part(village, "Water" + id, Mesh.Cylinder, centre + new Vector3(0, 1.02f, 0), new(4.2f, 0.04f, 4.2f), Colour.FromHex(0x3B82C4));
        // Two kickers face each other across the fountain.
        MapKit.Kicker(village, "PlazaKicker" + id + "a", centre + new Vector3(0, 0, -BlockSize / 2 + 1f), 0f, 18f, 8f, 4f, Ramp);
        MapKit.Kicker(village, "PlazaKicker" + id + "b", centre + new Vector3(0, 0, BlockSize / 2 - 1f), 180f, 18f, 8f, 4f, Ramp);
        coins.Add(centre + new Vector3(0, 4.5f, -4f));
        coins.Add(centre + new Vector3(0, 4.5f, 4f));
        coins.Add(centre + new Vector3(BlockSize / 2 - 2f, 1.2f, BlockSize / 2 - 2f));
    }
}
