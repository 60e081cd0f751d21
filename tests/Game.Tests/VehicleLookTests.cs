using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Content.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>What the highway's models look like against what they are in the game: their hit box, their light.</summary>
public class VehicleLookTests
{
    static Vector3[] Corners(Mesh mesh) => mesh.Shape == MeshShape.Custom ? mesh.Vertices : Shapes.Build(mesh.Shape).Vertices;

    /// <summary>Every drawn corner under <paramref name="root"/>, in the root's own space, with the part it belongs to.</summary>
    static List<(string Part, Vector3 At)> DrawnCorners(SceneObject root)
    {
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var list = new List<(string, Vector3)>();
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.Object.ActiveInHierarchy) continue;
            var m = r.Object.Transform.WorldMatrix * toRoot;
            foreach (var v in Corners(r.Mesh)) list.Add((r.Object.Name, Vector3.Transform(v, m)));
        }
        return list;
    }

    [Fact]
    public void Every_traffic_model_is_drawn_inside_its_hit_box_and_fills_it()
    {
        var game = HighwayKit.OpenRun();
        game.Quiet();
        foreach (var look in TrafficTemplates.Cars)
        {
            var car = game.World.Instantiate(TrafficTemplates.Car(look), new Vector3(0, 0, 300));
            var box = car.GetComponent<BoxCollider>()!;
            var min = box.Center - box.Size / 2;
            var max = box.Center + box.Size / 2;
            var corners = DrawnCorners(car);
            // Lamps, mirrors and tyres may stand a hand's width proud of the box, nothing more: a part
            // further out would be seen to hit (or miss) where the game says it does not.
            const float proud = 0.15f;
            foreach (var (part, at) in corners)
                Assert.True(at.X >= min.X - proud && at.X <= max.X + proud && at.Y >= min.Y - 0.01f && at.Y <= max.Y + proud
                    && at.Z >= min.Z - proud && at.Z <= max.Z + proud, $"{look.Name}: {part} at {at} is outside its hit box {min}..{max}");
            // And the body reaches the box's ends and top: a hit is never on thin air.
            var body = corners.Where(c => c.Part is "body" or "cab" or "trailer").Select(c => c.At).ToList();
            Assert.NotEmpty(body);
            Assert.True(body.Max(v => v.X) - body.Min(v => v.X) > 0.9f * box.Size.X, $"{look.Name}: body shorter than its box");
            Assert.True(corners.Max(c => c.At.Y) > 0.93f * box.Size.Y, $"{look.Name}: lower than its box");
            Assert.True(body.Max(v => v.Z) - body.Min(v => v.Z) > 0.9f * box.Size.Z, $"{look.Name}: narrower than its box");
            game.World.Destroy(car);
        }
    }

    [Theory]
    [InlineData("van")]
    [InlineData("bus")]
    public void The_van_and_the_bus_have_a_shaped_shell_glass_set_on_it_and_wheel_arches(string name)
    {
        var game = HighwayKit.OpenRun();
        game.Quiet();
        var look = TrafficTemplates.Cars.Single(c => c.Name == name);
        var car = game.World.Instantiate(TrafficTemplates.Car(look), new Vector3(0, 0, 300));
        var body = car.Child("body")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(MeshShape.Custom, body.Shape);
        // The nose is shaped: the roof's front edge stands back from the front of the shell.
        Assert.True(body.Vertices.Where(v => v.Y > look.Height * 0.9f).Min(v => v.X) > body.Vertices.Min(v => v.X) + 0.08f, "the roof meets the nose square");
        var corners = DrawnCorners(car);
        // Glass on both sides, each pane within a few centimetres of the shell's side (set on it: neither
        // floating off it nor sunk inside it).
        float side = body.Vertices.Max(v => MathF.Abs(v.Z));
        var glass = corners.Where(c => c.Part is "door window" or "window band").ToList();
        Assert.Contains(glass, c => c.At.Z > 0);
        Assert.Contains(glass, c => c.At.Z < 0);
        foreach (var (part, at) in glass)
            Assert.True(MathF.Abs(at.Z) > side - 0.1f && MathF.Abs(at.Z) < side + 0.05f, $"{name}: {part} at {at} is off the shell's side at {side}");
        Assert.Contains(corners, c => c.Part == "windscreen" && c.At.X < -look.Length / 2 + 1.5f);
        Assert.Equal(4, car.Transform.Children.Count(c => c.Object.Name == "wheel arch"));
    }

    /// <summary>How strongly the night beam of the vehicle lights the road at a point (0..1).</summary>
    static float Light(SceneObject beam, byte[] texture, Vector3 world)
    {
        Matrix4x4.Invert(beam.Transform.WorldMatrix, out var toBeam);
        var p = Vector3.Transform(world, toBeam);
        if (p.Z < 0 || p.Z > 1) return 0;
        float half = 0.5f * (0.25f + 0.75f * p.Z);
        if (MathF.Abs(p.X) > half) return 0;
        int x = Math.Clamp((int)((p.X / (2 * half) + 0.5f) * ProceduralTextures.Size), 0, ProceduralTextures.Size - 1);
        int y = Math.Clamp((int)(p.Z * ProceduralTextures.Size), 0, ProceduralTextures.Size - 1);
        return texture[(y * ProceduralTextures.Size + x) * 4 + 3] / 255f * beam.GetComponent<MeshRenderer>()!.Material.Colour.A;
    }

    [Fact]
    public void At_night_every_car_lights_the_lanes_beside_its_own_and_the_bike_its_lane()
    {
        var beamTexture = Textures.Describe(new ProceduralTextures()).Generate(Textures.Beam)!;
        for (int i = 0; i < HighwayVehicles.All.Length; i++)
        {
            int car = i;
            var game = HighwayKit.OpenRun(SceneNames.HighwayNight, g => { g.Store.SetInt(Keys.SelectedCar, car); g.Store.SetInt(HighwayVehicles.All[car].Name, 1); });
            var player = game.Player()!;
            Assert.Equal(HighwayVehicles.All[car].Template + "(Clone)", player.Object.Name);
            var beam = player.Object.Child("car mesh/headlight beam");
            Assert.NotNull(beam);
            // Down the road is -x; 20 m ahead of the vehicle, across the whole carriageway.
            var at = player.Transform.Position;
            float ahead = at.X - 20f, lit = 0, peak = 0, centre = 0;
            for (float z = -RoadPieces.RoadWidth / 2; z <= RoadPieces.RoadWidth / 2; z += 0.1f)
                peak = MathF.Max(peak, Light(beam, beamTexture, new Vector3(ahead, 0.05f, at.Z + z)));
            Assert.True(peak > 0.3f, $"{HighwayVehicles.All[car].Name}: the road 20 m ahead is dark ({peak})");
            for (float z = -RoadPieces.RoadWidth / 2; z <= RoadPieces.RoadWidth / 2; z += 0.1f)
                if (Light(beam, beamTexture, new Vector3(ahead, 0.05f, at.Z + z)) >= peak / 2) { lit += 0.1f; centre += z * 0.1f; }
            centre /= lit;
            float lane = RoadPieces.RoadWidth / 4;
            float wanted = HighwayVehicles.All[car].Shape == "bike" ? 0.9f * lane : 2f * lane;
            Assert.True(lit >= wanted, $"{HighwayVehicles.All[car].Name}: {lit:0.0} m of road lit 20 m ahead, wanted {wanted:0.0}");
            Assert.True(MathF.Abs(centre) < 0.5f, $"{HighwayVehicles.All[car].Name}: the light is {centre:0.00} m off the vehicle's line");
        }
    }
}
