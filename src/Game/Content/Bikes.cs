using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>One bike of the list as the content describes it: its look, its shown stats, its price.</summary>
public sealed record BikeLook(string Name, Colour Body, Colour Suit, float Acceleration, float Handle, float Grip, int Price, Colour? Glow = null)
{
    /// <summary>The bike's shape: what tells it apart besides its paint.</summary>
    public BikeStyle Style { get; init; } = BikeStyle.Default;
}

/// <summary>
/// The bikes, in the order of their numbers ("SelectedBike", "UnlockBikes"). The play scenes dress
/// the rider and the bike from the same list, so a number means the same look everywhere.
/// </summary>
public static class BikeCatalogue
{
    /// <summary>Top of the stat bars.</summary>
    public const float StatMax = 10f;

    static readonly Colour Steel = Colour.FromHex(0x9AA3AE), Black = Colour.FromHex(0x1C1D21), White = Colour.FromHex(0xF2F2F2),
        Gold = Colour.FromHex(0xD9B44A), Seat = Colour.FromHex(0x202226);

    public static readonly BikeLook[] All =
    {
        // An old-school enduro: round lamp, low silencer, small tank.
        new("Sandhopper", Colour.FromHex(0xE0521B), Colour.FromHex(0xF2A516), 5.0f, 5.0f, 5.0f, 0)
            { Style = new(false, Headlamp.Round, false, false, false, 0.6f, false, true, Steel, Colour.FromHex(0xC9CED6), White, Colour.FromHex(0x5A3A22)) },
        // A motocross bike: number plate, high fender, high pipe.
        new("Blue Mesa", Colour.FromHex(0x1F7AE0), Colour.FromHex(0xE8EEF5), 6.0f, 5.5f, 6.0f, 300)
            { Style = new(true, Headlamp.Plate, true, false, false, 0.8f, false, false, Colour.FromHex(0x2B5FA8), Colour.FromHex(0x1C1D21), White, Seat) },
        // A trail bike: square lamp, rack, low pipe.
        new("Cactus Jack", Colour.FromHex(0x2E9E4F), Colour.FromHex(0x23262B), 6.0f, 7.0f, 5.5f, 600)
            { Style = new(false, Headlamp.Square, false, false, false, 0.9f, false, true, Black, Steel, Colour.FromHex(0xE8E2D4), Seat) },
        // A factory motocross bike in red and white.
        new("Red Canyon", Colour.FromHex(0xC62828), Colour.FromHex(0xF5F1E8), 7.0f, 6.5f, 7.0f, 1000)
            { Style = new(true, Headlamp.Plate, true, false, false, 1.0f, false, false, Colour.FromHex(0xD8D8D8), Gold, White, Colour.FromHex(0x8C1A1A)) },
        // A night supermoto: cast wheels, twin pipes, glowing paint.
        new("Nightjar", Colour.FromHex(0x2A2D3A), Colour.FromHex(0x8E44AD), 8.0f, 6.5f, 7.5f, 1500, Colour.FromHex(0x2A0F3A))
            { Style = new(false, Headlamp.Square, true, true, true, 1.0f, false, false, Black, Black, Colour.FromHex(0x8E44AD), Seat) },
        // A rally raider: big tank, twin lamps, screen.
        new("Goldrush", Colour.FromHex(0xD4A017), Colour.FromHex(0x3B2A12), 8.0f, 8.0f, 7.0f, 2200)
            { Style = new(false, Headlamp.Twin, true, false, false, 1.6f, true, true, Black, Gold, Colour.FromHex(0x3B2A12), Colour.FromHex(0x3B2A12)) },
        // A supermoto on cast wheels, low and mean.
        new("Viper", Colour.FromHex(0x7FD321), Colour.FromHex(0x111418), 9.0f, 8.5f, 8.0f, 3000, Colour.FromHex(0x1F3A08))
            { Style = new(true, Headlamp.Plate, true, true, true, 0.9f, false, false, Colour.FromHex(0x111418), Colour.FromHex(0x7FD321), Colour.FromHex(0x111418), Seat) },
        // The works racer: twin pipes, gold rims, twin lamps.
        new("Dust Devil", Colour.FromHex(0xF0F0F0), Colour.FromHex(0xD9473B), 10.0f, 9.0f, 9.5f, 4000)
            { Style = new(true, Headlamp.Twin, true, true, false, 1.2f, true, false, Colour.FromHex(0xD9473B), Gold, Colour.FromHex(0xD9473B), Seat) },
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
    /// Every bike of the list with one rider for a showroom, only <paramref name="index"/> shown.
    /// Returns the painted parts of all of them (they take the shown bike's material), the rider's
    /// suit (every mesh under it takes the rider's material) and the models in list order, so a
    /// screen can switch which one stands on the stand.
    /// </summary>
    public static (SceneObject Bike, SceneObject[] Painted, SceneObject Suit) ShowroomBike(SceneObject parent, int index) =>
        Showroom(parent, index, out _);

    public static (SceneObject Bike, SceneObject[] Painted, SceneObject Suit) Showroom(SceneObject parent, int index, out SceneObject[] models)
    {
        int shown = Math.Clamp(index, 0, All.Length - 1);
        var stand = parent.AddChild("Bike");
        var painted = new List<SceneObject>();
        models = new SceneObject[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var look = All[i];
            var model = Models.Bike(stand, "Model " + look.Name, look.Body, Colour.FromHex(0xF2A516), withRider: false, style: look.Style);
            foreach (var part in Models.PaintedParts(model))
            {
                var mat = new Material(look.Body) { Name = "Paint" };
                foreach (var r in Meshes(part)) r.Material = mat;
                painted.Add(part);
            }
            model.SetActive(i == shown);
            models[i] = model;
        }
        var rider = Models.Rider(stand, All[shown].Suit);
        return (stand, painted.ToArray(), rider.Child("Torso")!);
    }

    static List<MeshRenderer> Meshes(SceneObject o)
    {
        var list = new List<MeshRenderer>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

/// <summary>Shows the model of the bike a screen has on show, and hides the others.</summary>
public sealed class ShowroomSwitch : Component
{
    public SceneObject[] Models = Array.Empty<SceneObject>();
    public Func<int>? Shown;
    int _last = -1;

    protected override void OnFrame()
    {
        if (Shown == null) return;
        int k = Shown();
        if (k == _last) return;
        _last = k;
        for (int i = 0; i < Models.Length; i++) Models[i].SetActive(i == k);
    }
}
