using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>One bike of the list as the content describes it: its look, its shown stats, its price.</summary>
public sealed record BikeLook(string Name, Colour Body, Colour Suit, float Acceleration, float Handle, float Grip, int Price, Colour? Glow = null);

/// <summary>
/// The bikes, in the order of their numbers ("SelectedBike", "UnlockBikes"). The play scenes dress
/// the rider and the bike from the same list, so a number means the same look everywhere.
/// </summary>
public static class BikeCatalogue
{
    /// <summary>Top of the stat bars.</summary>
    public const float StatMax = 10f;

    public static readonly BikeLook[] All =
    {
        new("Sandhopper", Colour.FromHex(0xE0521B), Colour.FromHex(0xF2A516), 5.0f, 5.0f, 5.0f, 0),
        new("Blue Mesa", Colour.FromHex(0x1F7AE0), Colour.FromHex(0xE8EEF5), 6.0f, 5.5f, 6.0f, 300),
        new("Cactus Jack", Colour.FromHex(0x2E9E4F), Colour.FromHex(0x23262B), 6.0f, 7.0f, 5.5f, 600),
        new("Red Canyon", Colour.FromHex(0xC62828), Colour.FromHex(0xF5F1E8), 7.0f, 6.5f, 7.0f, 1000),
        new("Nightjar", Colour.FromHex(0x2A2D3A), Colour.FromHex(0x8E44AD), 8.0f, 6.5f, 7.5f, 1500, Colour.FromHex(0x2A0F3A)),
        new("Goldrush", Colour.FromHex(0xD4A017), Colour.FromHex(0x3B2A12), 8.0f, 8.0f, 7.0f, 2200),
        new("Viper", Colour.FromHex(0x7FD321), Colour.FromHex(0x111418), 9.0f, 8.5f, 8.0f, 3000, Colour.FromHex(0x1F3A08)),
        new("Dust Devil", Colour.FromHex(0xF0F0F0), Colour.FromHex(0xD9473B), 10.0f, 9.0f, 9.5f, 4000),
    };

    public static int Count => All.Length;

    public static Material BikeMaterial(int index)
    {
        var b = All[Math.Clamp(index, 0, All.Length - 1)];
        return new Material(b.Body) { Name = "Bike " + b.Name, Emission = b.Glow ?? Colour.Black };
    }

    public static Material RiderMaterial(int index)
    {
        var b = All[Math.Clamp(index, 0, All.Length - 1)];
        return new Material(b.Suit) { Name = "Rider " + b.Name };
    }

    /// <summary>The bike list of the bike-selection screen.</summary>
    public static PlayerSelect.DirtBike[] DirtBikes()
    {
        var list = new PlayerSelect.DirtBike[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var b = All[i];
            list[i] = new PlayerSelect.DirtBike
            {
                Acceleration = b.Acceleration, Handle = b.Handle, Grip = b.Grip,
                Playermat = RiderMaterial(i), Bikemat = BikeMaterial(i), Price = b.Price, Name = b.Name,
            };
        }
        return list;
    }

    /// <summary>
    /// A bike with its rider for a showroom: returns the painted parts (they take the bike's material)
    /// and the rider's suit (every mesh under it takes the rider's material).
    /// </summary>
    public static (SceneObject Bike, SceneObject[] Painted, SceneObject Suit) ShowroomBike(SceneObject parent, int index)
    {
        var look = All[Math.Clamp(index, 0, All.Length - 1)];
        var bike = Models.Bike(parent, "Bike", look.Body, Colour.FromHex(0xF2A516), withRider: false);
        var body = look.Body;
        var panelL = Models.Part(bike, "SidePanelLeft", Mesh.Box, new(-0.45f, 0.78f, 0.17f), new(0.5f, 0.22f, 0.04f), body);
        var panelR = Models.Part(bike, "SidePanelRight", Mesh.Box, new(-0.45f, 0.78f, -0.17f), new(0.5f, 0.22f, 0.04f), body);
        var painted = new List<SceneObject> { panelL, panelR };
        foreach (var name in new[] { "Tank", "RearFender", "FrontFender" })
            if (bike.Child(name) is { } part) painted.Add(part);

        var rider = bike.AddChild("Rider");
        Models.Part(rider, "Legs", Mesh.Box, new(-0.2f, 1.05f, 0), new(0.5f, 0.2f, 0.42f), Colour.FromHex(0x30343C));
        Models.Part(rider, "Boots", Mesh.Box, new(0.05f, 0.62f, 0), new(0.22f, 0.3f, 0.5f), Colour.FromHex(0x1B1B1B));
        var suit = rider.AddChild("Suit");
        Models.Part(suit, "Torso", Mesh.Box, new(-0.12f, 1.45f, 0), new(0.32f, 0.62f, 0.42f), look.Suit, new(0, 0, -22));
        Models.Part(suit, "Arms", Mesh.Box, new(0.22f, 1.38f, 0), new(0.55f, 0.12f, 0.6f), look.Suit, new(0, 0, -18));
        Models.Part(suit, "HelmetStripe", Mesh.Box, new(0.02f, 2.03f, 0), new(0.3f, 0.05f, 0.1f), look.Suit);
        Models.Part(rider, "Helmet", Mesh.Sphere, new(0.02f, 1.86f, 0), new(0.36f, 0.36f, 0.36f), Colour.White);
        Models.Part(rider, "Visor", Mesh.Box, new(0.16f, 1.86f, 0), new(0.1f, 0.12f, 0.26f), Colour.FromHex(0x2B2B2B));
        bike.Transform.LocalPosition = new Vector3(0, 0, 0);
        return (bike, painted.ToArray(), suit);
    }
}
