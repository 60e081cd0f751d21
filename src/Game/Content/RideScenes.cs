using System.Numerics;
using Dustline.Game.Content.FreeRide;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>Builders of the bike scenes: the stunt levels and the two free-ride maps.</summary>
public static class RideScenes
{
    public static void BuildStunt(Scene scene)
    {
        var gm = RideKit.Controller(scene);
        var run = RideScore.Begin(scene);
        Floor(scene, Theme.Sand, 1400f, new Vector3(0, 0, 250));
        FarMesas(scene, Colour.FromHex(0xA8643A), 700f);
        var courses = new Course[StuntLevels.Count];
        for (int i = 0; i < StuntLevels.Count; i++)
        {
            var level = StuntLevels.All[i];
            var root = scene.CreateObject("Level" + (i + 1), active: false);
            courses[i] = level.Build(root);
            gm.Levels.Add(root);
            gm.SkyMat.Add(level.Sky);
        }
        int index = GameManager.LevelToPlay(scene.World.Store.GetInt(Keys.PlayLevel, 0), StuntLevels.Count);
        scene.Look.FogStart = 160f;
        scene.Look.FogEnd = 800f;
        var bike = RideKit.Furnish(scene, gm, courses[index].Start, Quaternion.Identity, "Level " + StuntLevels.All[index].Title, stunt: true);
        gm.DeckHalfWidth = courses[index].Width * 0.5f;
        RideScore.Finish(scene, run, gm, bike, index, courses[index]);
        // The autopilot waits, switched off, on a level that gives it a line; only a scenario switches it on.
        if (StuntLevels.All[index].Line is { } line)
        {
            var ai = bike.Object.AddComponent<ComputerRider>(c => { c.Bike = bike; c.Line = line(courses[index]); c.FrameDriven = true; });
            ai.Enabled = false;
            bike.Object.AddComponent<StuntRider>(r => { r.Bike = bike; r.Ai = ai; r.Moves = courses[index].Moves; });
            if (bike.Object.GetComponent<RiderInput>() is { } input) input.Autopilot = ai;
        }
    }

    public static void BuildOpenWorld(Scene scene)
    {
        var gm = RideKit.Controller(scene);
        var start = OpenWorldDesert.Build(scene);
        RideKit.Furnish(scene, gm, start, Quaternion.Identity, "Free Ride  -  Desert", stunt: false);
    }

    public static void BuildVillage(Scene scene)
    {
        var gm = RideKit.Controller(scene);
        var start = VillageStreets.Build(scene);
        RideKit.Furnish(scene, gm, start, Quaternion.Identity, "Free Ride  -  Village", stunt: false);
    }

    /// <summary>
    /// Mesas far off both sides of a course running along +Z, and a few beyond its end, so the
    /// decks have a horizon without anything standing in the way; placed by a fixed pattern.
    /// </summary>
    public static SceneObject FarMesas(Scene scene, Colour rock, float length)
    {
        var root = scene.CreateObject("Scenery");
        var cap = Colour.Lerp(rock, Colour.White, 0.12f);
        var shade = Colour.Lerp(rock, Colour.Black, 0.18f);
        int n = (int)(length / 60f);
        for (int i = 0; i < n * 2; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -80f + (i / 2) * 60f + (i * 37 % 5) * 8f;
            float x = side * (95f + (i * 53 % 7) * 16f);
            float w = 30 + (i * 13 % 4) * 14, h = 18 + (i * 7 % 5) * 9, d = 26 + (i % 3) * 12;
            Models.Part(root, "Mesa" + i, Mesh.Box, new(x, h / 2, z), new(w, h, d), i % 3 == 0 ? shade : rock);
            Models.Part(root, "MesaCap" + i, Mesh.Box, new(x, h + 0.8f, z), new(w + 4, 1.6f, d + 4), cap);
        }
        for (int i = 0; i < 5; i++)
        {
            float h = 30 + i % 3 * 12;
            Models.Part(root, "FarMesa" + i, Mesh.Box, new(-240 + i * 120, h / 2, length + 160 + i % 2 * 60), new(80, h, 40), shade);
        }
        return root;
    }

    /// <summary>The ground's sand texture repeats every this many metres: fine enough that a grain near the view is a grain.</summary>
    public const float SandTile = 2.5f;

    /// <summary>
    /// Where a point of the ground falls in the floor's texture (a floor of <paramref name="size"/> round
    /// the origin): a mound laid on the floor samples the same place, so no edge shows where they meet.
    /// </summary>
    public static Vector2 FloorUv(Vector3 world, float size) =>
        new(world.X / SandTile + size / (2f * SandTile), size / (2f * SandTile) - world.Z / SandTile);

    /// <summary>The ground of a ride: a wide plane that is drawn and collided.</summary>
    public static SceneObject Floor(Scene scene, Colour colour, float size, Vector3 centre)
    {
        var g = scene.CreateObject("Ground");
        g.Transform.Position = centre;
        g.Transform.LocalScale = new Vector3(size, 1, size);
        // Sand grain and ripples, so the ground reads as ground at speed.
        g.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Plane; m.CastShadows = false;
            m.Material = new Material(colour) { Name = "Ground", Texture = Textures.Sand, TextureScale = new Vector2(size / SandTile, size / SandTile) };
        });
        var solid = scene.CreateObject("GroundSolid");
        solid.Transform.Position = centre + new Vector3(0, -1f, 0);
        solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 2f, size));
        return g;
    }
}
