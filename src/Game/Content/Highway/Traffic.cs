using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Platform.Audio;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Highway;

/// <summary>One traffic model: its size, colours and how it drives.</summary>
public sealed record TrafficLook(string Name, float Length, float Width, float Height, Colour Body, Colour Roof, bool SwitchLine, int SlowDownDistance, string Kind);

/// <summary>
/// Traffic cars and pickups for the pool. Traffic faces down the road (-x) so that a car in the
/// player's direction keeps the spawner's identity rotation; "light left" sits on its own left (-z).
/// </summary>
public static class TrafficTemplates
{
    public static readonly TrafficLook[] Cars =
    {
        new("sedan", 4.4f, 1.9f, 1.45f, Colour.FromHex(0xD8D2C4), Colour.FromHex(0xBFB8A8), true, 14, "car"),
        new("taxi", 4.4f, 1.9f, 1.5f, Colour.FromHex(0xF2C230), Colour.FromHex(0x1B1B1B), true, 14, "car"),
        new("hatchback", 3.8f, 1.8f, 1.5f, Colour.FromHex(0x2E9E4F), Colour.FromHex(0x2A7F40), true, 12, "car"),
        new("van", 5.0f, 2.1f, 2.3f, Colour.FromHex(0xF0F0F0), Colour.FromHex(0xD9473B), true, 16, "van"),
        new("truck", 9.0f, 2.5f, 3.4f, Colour.FromHex(0x3B82C4), Colour.FromHex(0xE8EEF5), false, 20, "truck"),
        new("bus", 11.0f, 2.5f, 3.2f, Colour.FromHex(0xE07B1B), Colour.FromHex(0xF5F1E8), false, 22, "bus"),
        new("police", 4.6f, 1.9f, 1.5f, Colour.FromHex(0x1B1F2A), Colour.FromHex(0xF5F1E8), true, 14, "police"),
    };

    public static Template Car(TrafficLook look) => new(look.Name, root => Build(root, look));

    /// <summary>
    /// A car's tyre: the bikes' tyre section turned the same way round, without the knobs of a dirt
    /// tyre (from the run's camera they were a pixel tall, and they were over half the triangles of
    /// every car; up to eight cars are in sight).
    /// </summary>
    public static Mesh RoadTyre => MeshKit.RoadTyre;

    static void Build(SceneObject root, TrafficLook look)
    {
        float L = look.Length, W = look.Width, H = look.Height;
        var glass = Colour.FromHex(0x1E2A3A);
        // The model faces -x: its nose is at x = -L/2.
        switch (look.Kind)
        {
            case "truck":
                Models.Part(root, "trailer", Mesh.Box, new(1.3f, H * 0.55f, 0), new(L - 2.6f, H * 0.8f, W), look.Roof);
                Models.Part(root, "cab", Mesh.Box, new(-L / 2 + 1.2f, H * 0.42f, 0), new(2.4f, H * 0.7f, W * 0.96f), look.Body);
                Models.Part(root, "windscreen", Mesh.Box, new(-L / 2 + 0.02f, H * 0.55f, 0), new(0.05f, H * 0.3f, W * 0.8f), glass);
                TruckDetail(root, L, W, H, look.Body);
                break;
            case "bus":
                BusShape(root, L, W, H, look.Body, look.Roof, glass);
                break;
            case "van":
                VanShape(root, L, W, H, look.Body, look.Roof, glass);
                break;
            default:
                CarShape(root, L, W, H, look.Body, look.Roof, glass, look.Name == "hatchback");
                if (look.Kind == "police")
                {
                    Models.Part(root, "siren red", Mesh.Box, new(0.2f, 1.5f, -0.3f), new(0.3f, 0.15f, 0.5f), Colour.FromHex(0xD62020)).GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0xA01010);
                    Models.Part(root, "siren blue", Mesh.Box, new(0.2f, 1.5f, 0.3f), new(0.3f, 0.15f, 0.5f), Colour.FromHex(0x2050E0)).GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x1030B0);
                }
                if (look.Kind == "car" && look.Name == "taxi")
                    Models.Part(root, "taxi sign", Mesh.Box, new(0.2f, 1.5f, 0), new(0.25f, 0.18f, 0.7f), Colour.FromHex(0xFFF2B0)).GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x806010);
                break;
        }
        var head = new Material(Colour.FromHex(0xFFF6D8)) { Name = "traffic headlight", Emission = Colour.FromHex(0xFFF0C0) };
        var tail = new Material(Colour.FromHex(0xD62020)) { Name = "traffic taillight", Emission = Colour.FromHex(0x901010) };
        Light(root, "headlight l", new(-L / 2, 0.65f, -W * 0.34f), head);
        Light(root, "headlight r", new(-L / 2, 0.65f, W * 0.34f), head);
        Light(root, "taillight l", new(L / 2, 0.7f, -W * 0.34f), tail);
        Light(root, "taillight r", new(L / 2, 0.7f, W * 0.34f), tail);
        if (look.SwitchLine)
        {
            var amber = new Material(Colour.FromHex(0xFFA21A)) { Name = "indicator", Emission = Colour.FromHex(0xFF8A00) };
            Indicator(root, "light left", L, W, -1, amber);
            Indicator(root, "light right", L, W, 1, amber);
        }
        float d = look.Kind is "truck" or "bus" ? 1.0f : 0.7f;
        float wx = L / 2 - (look.Kind is "truck" or "bus" ? 1.4f : 0.9f);
        foreach (var (x, z) in new[] { (-wx, -W / 2), (-wx, W / 2), (wx, -W / 2), (wx, W / 2) })
        {
            var w = root.AddChild("wheel");
            w.Transform.LocalPosition = new Vector3(x, d / 2, z);
            var tyre = Models.Part(w, "tyre", RoadTyre, Vector3.Zero, new(d, 0.9f, d), Colour.FromHex(0x1A1A1A), new(90, 0, 0));
            Models.Part(tyre, "hub", MeshKit.CastRim, Vector3.Zero, Vector3.One, Colour.FromHex(0xB8BEC6));
            w.AddComponent<SimpleCarWheel>(c => c.RotationSpeed = 40);
        }
        root.AddComponent<Body>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(L, H, W); c.Center = new Vector3(0, H / 2, 0); });
        root.AddComponent<MoveObject>(m =>
        {
            m.Car = true;
            m.SwitchesLine = look.SwitchLine;
            m.SlowDownDistance = look.SlowDownDistance;
            m.VehicleLength = L + 1f;
        });
    }

    /// <summary>
    /// A car body cut from side profiles, nose at -x: the lower body with bonnet and boot, the glass
    /// of the cabin narrowing to the roof, and the roof panel over it.
    /// </summary>
    internal static void CarShape(SceneObject root, float l, float w, float h, Colour body, Colour roof, Colour glass, bool hatch)
    {
        float b = hatch ? 0.46f : 0.3f;
        Models.Part(root, "body", Models.Shape(new Vector2[]
        {
            new(-0.5f * l, 0.3f), new(0.5f * l, 0.3f), new(0.5f * l, 0.8f), new(0.47f * l, 0.93f), new(0.05f * l, 0.95f), new(-0.46f * l, 0.88f), new(-0.5f * l, 0.72f),
        }, w, 0.94f, 0.04f), Vector3.Zero, Vector3.One, body);
        Models.Part(root, "cabin", Models.Shape(new Vector2[]
        {
            new(-0.24f * l, 0.92f), new(b * l, 0.93f), new((b - 0.1f) * l, h - 0.05f), new(-0.07f * l, h - 0.05f),
        }, w * 0.9f, 0.82f), Vector3.Zero, Vector3.One, glass);
        Models.Part(root, "roof panel", Models.Shape(new Vector2[]
        {
            new(-0.08f * l, h - 0.07f), new((b - 0.09f) * l, h - 0.07f), new((b - 0.1f) * l, h), new(-0.07f * l, h),
        }, w * 0.76f, 0.95f), Vector3.Zero, Vector3.One, roof);
        // Pillars between the windows, in the roof's colour.
        Models.Part(root, "pillar", Mesh.Box, new(0.12f * l, (0.93f + h) * 0.5f, 0), new(0.12f, h - 0.93f, w * 0.84f), roof);
        Models.Part(root, "bumper front", Mesh.Box, new(-0.5f * l, 0.42f, 0), new(0.12f, 0.16f, w * 0.96f), Colour.FromHex(0x2A2D33));
        Models.Part(root, "bumper rear", Mesh.Box, new(0.5f * l, 0.42f, 0), new(0.12f, 0.16f, w * 0.96f), Colour.FromHex(0x2A2D33));
    }

    static readonly Colour Trim = Colour.FromHex(0x2A2D33), Arch = Colour.FromHex(0x15171A);

    /// <summary>
    /// A van, nose at -x: one shaped shell with a short bonnet, a raked windscreen and a rounded roof,
    /// the glass laid just proud of it (windscreen, door and rear windows), dark wheel arches, a
    /// grille, bumpers, mirrors and its stripe.
    /// </summary>
    internal static void VanShape(SceneObject root, float l, float w, float h, Colour body, Colour stripe, Colour glass)
    {
        float x0 = -0.5f * l, x1 = 0.5f * l, bottom = 0.32f;
        // The windscreen runs from the roof's front edge down to the bonnet.
        var screenTop = new Vector2(x0 + 0.26f * l, h - 0.04f);
        var screenFoot = new Vector2(x0 + 0.11f * l, 0.57f * h);
        const float taper = 0.95f, bevel = 0.07f;
        // The bevel stands out of the extruded width: the sides are at w / 2.
        Models.Part(root, "body", Models.Shape(new Vector2[]
        {
            new(x0, bottom), new(x1, bottom), new(x1, h - 0.18f), new(x1 - 0.08f, h - 0.04f), new(x1 - 0.22f, h),
            new(screenTop.X + 0.22f, h), screenTop, screenFoot, new(x0 + 0.03f * l, 0.51f * h), new(x0, 0.43f * h),
        }, w - 2f * bevel, taper, bevel), Vector3.Zero, Vector3.One, body);
        float HalfAt(float y) => 0.5f * (w - 2f * bevel) * (1f + (taper - 1f) * (y - bottom) / (h - bottom)) + bevel;
        Pane(root, "windscreen", screenFoot, screenTop, w * 0.84f, glass);
        float winLow = 0.62f * h, winHigh = h - 0.3f;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float z = side * (HalfAt((winLow + winHigh) / 2) + 0.012f);
            Models.Part(root, "door window", Mesh.Box, new(x0 + 0.34f * l, (winLow + winHigh) / 2, z), new(0.15f * l, winHigh - winLow, 0.02f), glass);
            Models.Part(root, "door line", Mesh.Box, new(x0 + 0.45f * l, (bottom + winHigh) / 2, side * (HalfAt(h * 0.45f) + 0.008f)), new(0.03f, winHigh - bottom - 0.1f, 0.02f), Trim);
            Models.Part(root, "rear window", Mesh.Box, new(x1 + 0.008f, (winLow + winHigh) / 2, side * 0.26f * w), new(0.02f, winHigh - winLow, 0.4f * w), glass);
            Models.Part(root, "mirror", Mesh.Box, new(screenFoot.X + 0.12f, winLow + 0.05f, side * (0.5f * w + 0.05f)), new(0.1f, 0.2f, 0.1f), Trim);
        }
        Models.Part(root, "rear door split", Mesh.Box, new(x1 + 0.01f, (bottom + winHigh) / 2, 0), new(0.02f, winHigh - bottom - 0.1f, 0.03f), Trim);
        Models.Part(root, "stripe", Mesh.Box, new(0.08f * l, 0.47f * h, 0), new(0.84f * l, 0.22f, HalfAt(0.47f * h) * 2f + 0.02f), stripe);
        Models.Part(root, "grille", Mesh.Box, new(x0 - 0.005f, 0.34f * h, 0), new(0.03f, 0.1f * h, 0.36f * w), Trim);
        Models.Part(root, "bumper front", Mesh.Box, new(x0 + 0.02f, bottom + 0.1f, 0), new(0.12f, 0.18f, w * 0.98f), Trim);
        Models.Part(root, "bumper rear", Mesh.Box, new(x1 - 0.02f, bottom + 0.1f, 0), new(0.12f, 0.18f, w * 0.98f), Trim);
        Arches(root, l / 2 - 0.9f, 0.35f, 0.44f, HalfAt(0.5f) + 0.006f);
    }

    /// <summary>
    /// A bus, nose at -x: a long shell with rounded roof edges and a near-upright front, the roof and
    /// the band over the windows in its second colour, a window band split by pillars, a big
    /// windscreen under a lit destination sign, a glass door, a roof unit, wheel arches and bumpers.
    /// </summary>
    internal static void BusShape(SceneObject root, float l, float w, float h, Colour body, Colour roof, Colour glass)
    {
        float x0 = -0.5f * l, x1 = 0.5f * l, bottom = 0.35f, top = h - 0.15f;
        const float taper = 0.96f, bevel = 0.1f;
        Models.Part(root, "body", Models.Shape(new Vector2[]
        {
            new(x0, bottom), new(x1, bottom), new(x1, top - 0.2f), new(x1 - 0.1f, top - 0.05f), new(x1 - 0.28f, top),
            new(x0 + 0.3f, top), new(x0 + 0.1f, top - 0.06f), new(x0 + 0.04f, top - 0.25f), new(x0, 1.1f),
        }, w - 2f * bevel, taper, bevel), Vector3.Zero, Vector3.One, body);
        float HalfAt(float y) => 0.5f * (w - 2f * bevel) * (1f + (taper - 1f) * (y - bottom) / (top - bottom)) + bevel;
        float band = top - 0.42f;
        Models.Part(root, "roof", Models.Shape(new Vector2[]
        {
            new(x0 + 0.12f, band), new(x1 + 0.01f, band), new(x1 + 0.01f, top - 0.2f), new(x1 - 0.1f, top - 0.04f), new(x1 - 0.28f, top + 0.01f),
            new(x0 + 0.3f, top + 0.01f), new(x0 + 0.12f, top - 0.04f),
        }, HalfAt(band) * 2f + 0.02f - 0.12f, 0.97f, 0.06f), Vector3.Zero, Vector3.One, roof);
        Models.Part(root, "roof unit", Mesh.Box, new(0.1f * l, top + 0.07f, 0), new(0.2f * l, 0.14f, 0.5f * w), roof);
        float winLow = 1.45f, winHigh = band - 0.08f, winMid = (winLow + winHigh) / 2, winTall = winHigh - winLow;
        // The windscreen, nearly upright, with the lit destination sign over it.
        Models.Part(root, "windscreen", Mesh.Box, new(x0 + 0.02f, (1.2f + winHigh) / 2, 0), new(0.03f, winHigh - 1.2f, w * 0.86f), glass);
        var sign = Models.Glow(root, "destination sign", Mesh.Box, new(x0 + 0.06f, band + 0.14f, 0), new(0.03f, 0.2f, w * 0.6f), Colour.FromHex(0xFFB23A));
        sign.GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0xC07A10);
        float doorFront = x0 + 0.75f, doorBack = x0 + 1.75f;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float z = side * (HalfAt(winMid) + 0.012f);
            // The door on the kerb side (+z), the driver's window ahead of the band on the other.
            float bandFrom = side > 0 ? doorBack + 0.1f : x0 + 0.45f;
            Models.Part(root, "window band", Mesh.Box, new((bandFrom + x1 - 0.35f) / 2, winMid, z), new(x1 - 0.35f - bandFrom, winTall, 0.02f), glass);
            int pillars = (int)((x1 - 0.35f - bandFrom) / 1.4f);
            float step = (x1 - 0.35f - bandFrom) / (pillars + 1);
            for (int i = 1; i <= pillars; i++)
                Models.Part(root, "window pillar", Mesh.Box, new(bandFrom + i * step, winMid, z + side * 0.006f), new(0.12f, winTall, 0.02f), body);
            if (side > 0)
            {
                Models.Part(root, "door", Mesh.Box, new((doorFront + doorBack) / 2, (0.5f + winHigh) / 2, z), new(doorBack - doorFront, winHigh - 0.5f, 0.02f), glass);
                Models.Part(root, "door split", Mesh.Box, new((doorFront + doorBack) / 2, (0.5f + winHigh) / 2, z + 0.006f), new(0.05f, winHigh - 0.5f, 0.02f), Trim);
            }
            Models.Part(root, "mirror", Mesh.Box, new(x0 + 0.15f, winHigh - 0.2f, side * (0.5f * w + 0.06f)), new(0.1f, 0.34f, 0.1f), Trim);
        }
        Models.Part(root, "rear window", Mesh.Box, new(x1 + 0.008f, (winMid + winHigh) / 2, 0), new(0.02f, (winHigh - winMid), w * 0.7f), glass);
        Models.Part(root, "engine grille", Mesh.Box, new(x1 + 0.008f, 0.85f, 0), new(0.02f, 0.35f, w * 0.5f), Trim);
        Models.Part(root, "bumper front", Mesh.Box, new(x0 + 0.02f, bottom + 0.12f, 0), new(0.14f, 0.24f, w * 0.98f), Trim);
        Models.Part(root, "bumper rear", Mesh.Box, new(x1 - 0.02f, bottom + 0.12f, 0), new(0.14f, 0.24f, w * 0.98f), Trim);
        Arches(root, l / 2 - 1.4f, 0.5f, 0.6f, HalfAt(0.7f) + 0.006f);
    }

    /// <summary>A thin pane of glass laid along the line from <paramref name="foot"/> to <paramref name="top"/>, just proud of it.</summary>
    static void Pane(SceneObject root, string name, Vector2 foot, Vector2 top, float width, Colour glass)
    {
        var along = Vector2.Normalize(top - foot);
        var outward = new Vector2(-along.Y, along.X);
        if (outward.X > 0) outward = -outward;
        var a = foot + along * 0.07f + outward * 0.005f;
        var b = top - along * 0.07f + outward * 0.005f;
        Models.Part(root, name, Models.Shape(new[] { a, b, b + outward * 0.025f, a + outward * 0.025f }, width), Vector3.Zero, Vector3.One, glass);
    }

    /// <summary>The dark wheel wells round the four wheels, on the body's sides.</summary>
    static void Arches(SceneObject root, float wheelX, float hubY, float radius, float sideZ)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i < 2 ? -wheelX : wheelX, side = i % 2 == 0 ? -1f : 1f;
            Models.Part(root, "wheel arch", ArchMesh, new(x, hubY, side * sideZ), new(radius * 2f, radius, 0.02f), Arch);
        }
    }

    static Mesh? _arch;

    /// <summary>A half disc over its straight edge at y 0 (x -0.5..0.5, up to y 1), one unit deep.</summary>
    static Mesh ArchMesh => _arch ??= MeshKit.Extrude(ArchOutline(), 1f);

    static Vector2[] ArchOutline()
    {
        var p = new Vector2[9];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI * i / (p.Length - 1);
            p[i] = new Vector2(0.5f * MathF.Cos(a), MathF.Sin(a));
        }
        return p;
    }

    static void Light(SceneObject root, string name, Vector3 at, Material m)
    {
        var o = root.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(0.06f, 0.18f, 0.4f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = m; r.CastShadows = false; });
    }

    /// <summary>Indicators at both corners of one side: sideways (-1 left, +1 right) is along z.</summary>
    static void Indicator(SceneObject root, string name, float l, float w, int side, Material m)
    {
        var light = root.AddChild(name);
        foreach (float x in new[] { -l / 2 - 0.02f, l / 2 + 0.02f })
        {
            var o = light.AddChild("lamp");
            o.Transform.LocalPosition = new Vector3(x, 0.78f, side * (w / 2 - 0.12f));
            o.Transform.LocalScale = new Vector3(0.1f, 0.16f, 0.26f);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = m; r.CastShadows = false; });
        }
        var mirror = light.AddChild("lamp side");
        mirror.Transform.LocalPosition = new Vector3(-l * 0.3f, 0.7f, side * (w / 2 + 0.02f));
        mirror.Transform.LocalScale = new Vector3(0.3f, 0.1f, 0.05f);
        mirror.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = m; r.CastShadows = false; });
    }

    /// <summary>
    /// What makes the box truck read as a truck from behind and ahead: the box's rear doors with their
    /// split and lock bars and a frame, the chassis and underrun bar below it, a grille, bumper, roof
    /// deflector and mirrors on the cab. All boxes, so they share the box's draw.
    /// </summary>
    static void TruckDetail(SceneObject root, float L, float W, float H, Colour cabColour)
    {
        var dark = Colour.FromHex(0x2A2E35);
        var steel = Colour.FromHex(0x9AA3AE);
        float boxBottom = H * 0.15f, boxTop = H * 0.95f, rear = L / 2;
        float doorH = (boxTop - boxBottom) * 0.92f, doorY = (boxTop + boxBottom) / 2;
        Models.Part(root, "door split", Mesh.Box, new(rear + 0.01f, doorY, 0), new(0.04f, doorH, 0.06f), dark);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            Models.Part(root, "lock bar", Mesh.Box, new(rear + 0.03f, doorY, side * W * 0.2f), new(0.04f, doorH * 0.9f, 0.05f), steel);
            Models.Part(root, "door frame", Mesh.Box, new(rear + 0.01f, doorY, side * (W / 2 - 0.05f)), new(0.05f, boxTop - boxBottom, 0.1f), dark);
            Models.Part(root, "mirror", Mesh.Box, new(-L / 2 + 0.5f, H * 0.58f, side * (W / 2 + 0.05f)), new(0.08f, 0.45f, 0.18f), dark);
        }
        Models.Part(root, "door sill", Mesh.Box, new(rear + 0.01f, boxBottom + 0.05f, 0), new(0.05f, 0.1f, W), dark);
        Models.Part(root, "door head", Mesh.Box, new(rear + 0.01f, boxTop - 0.05f, 0), new(0.05f, 0.1f, W), dark);
        Models.Part(root, "chassis", Mesh.Box, new(0.8f, boxBottom - 0.08f, 0), new(L - 1.8f, 0.22f, W * 0.7f), dark);
        Models.Part(root, "underrun bar", Mesh.Box, new(rear - 0.15f, 0.45f, 0), new(0.12f, 0.14f, W * 0.9f), steel);
        Models.Part(root, "grille", Mesh.Box, new(-L / 2 - 0.01f, H * 0.3f, 0), new(0.05f, H * 0.22f, W * 0.6f), dark);
        Models.Part(root, "bumper", Mesh.Box, new(-L / 2 - 0.02f, H * 0.1f, 0), new(0.12f, 0.22f, W * 0.98f), dark);
        // The roof deflector over the cab, up to the box's top, so the cab and box read as one rig.
        Models.Part(root, "deflector", Mesh.Box, new(-L / 2 + 1.3f, (H * 0.77f + boxTop) / 2, 0), new(1.6f, boxTop - H * 0.77f, W * 0.9f), cabColour, new Vector3(0, 0, -12));
    }

    // ---- pickups and coins, pooled with the traffic ----

    public static Template Boost() => new("boost", root =>
    {
        var blue = new Material(Colour.FromHex(0x2FB8FF)) { Name = "boost pad", Emission = Colour.FromHex(0x1A7FD0) };
        var white = new Material(Colour.FromHex(0xE8F8FF)) { Name = "boost arrow", Emission = Colour.FromHex(0x80D0FF) };
        var pad = root.AddChild("boost pad");
        pad.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        pad.Transform.LocalScale = new Vector3(3.2f, 0.08f, 2.6f);
        pad.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = blue; r.CastShadows = false; });
        for (int i = 0; i < 3; i++)
        {
            foreach (int s in new[] { -1, 1 })
            {
                var a = root.AddChild("boost chevron");
                a.Transform.LocalPosition = new Vector3(-0.9f + i * 0.9f, 0.12f, s * 0.45f);
                a.Transform.LocalScale = new Vector3(0.22f, 0.06f, 1.0f);
                a.Transform.LocalEulerAngles = new Vector3(0, s * 40, 0);
                a.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = white; r.CastShadows = false; });
            }
        }
        root.AddComponent<Body>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3.2f, 1.2f, 2.6f); c.Center = new Vector3(0, 0.6f, 0); });
        root.AddComponent<MoveObject>(m => m.Car = false);
    });

    public static Template Magnet() => new("magnet", root =>
    {
        var red = new Material(Colour.FromHex(0xD9473B)) { Name = "magnet pickup", Emission = Colour.FromHex(0x601010) };
        var tip = new Material(Colour.FromHex(0xE8EEF5)) { Name = "magnet pickup tip", Emission = Colour.FromHex(0x404040) };
        var m = root.AddChild("magnet body");
        m.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        Models.Part(m, "arm left", Mesh.Box, new(0, 0, -0.45f), new(0.3f, 0.9f, 0.3f), Colour.White).GetComponent<MeshRenderer>()!.Material = red;
        Models.Part(m, "arm right", Mesh.Box, new(0, 0, 0.45f), new(0.3f, 0.9f, 0.3f), Colour.White).GetComponent<MeshRenderer>()!.Material = red;
        Models.Part(m, "bow", Mesh.Box, new(0, 0.55f, 0), new(0.3f, 0.3f, 1.2f), Colour.White).GetComponent<MeshRenderer>()!.Material = red;
        Models.Part(m, "tips", Mesh.Box, new(0, -0.55f, 0), new(0.32f, 0.22f, 1.22f), Colour.White).GetComponent<MeshRenderer>()!.Material = tip;
        m.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 140);
        root.AddComponent<Body>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.6f, 2.4f, 1.8f); c.Center = new Vector3(0, 1.2f, 0); });
        root.AddComponent<MoveObject>(mo => mo.Car = false);
    });

    public const int CoinValue = 10;
    public const int CoinsPerRow = 6;

    /// <summary>A row of coins along a lane; each coin is its own trigger.</summary>
    public static Template CoinRow(Material gold, Template sparkle) => new("coins row", root =>
    {
        for (int i = 0; i < CoinsPerRow; i++)
        {
            var c = root.AddChild("coin " + i);
            c.Transform.LocalPosition = new Vector3(-i * 3.2f, 0.9f, 0);
            var face = c.AddChild("coin face");
            face.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.9f);
            face.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            face.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.Material = gold; r.CastShadows = false; });
            c.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 180);
            // Each coin is its own body, so a magnet's pull moves its trigger with it.
            c.AddComponent<Body>(b => b.IsKinematic = true);
            c.AddComponent<SphereCollider>(s => { s.Radius = 0.8f; s.IsTrigger = true; });
            c.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Coin); a.Volume = 0.5f; });
            c.AddComponent<Coin>(k => { k.Coins = CoinValue; k.Effect = sparkle; k.MagnetEffectDistance = 20; });
        }
        root.AddComponent<MoveObject>(m => m.Car = false);
    });

    public static Template CoinSparkle(Material gold) => new("coin sparkle", root =>
    {
        for (int i = 0; i < 4; i++)
        {
            var s = root.AddChild("sparkle " + i);
            s.Transform.LocalPosition = new Vector3(0, 0, 0);
            s.Transform.LocalScale = new Vector3(0.18f);
            s.Transform.LocalEulerAngles = new Vector3(45, i * 45, 45);
            s.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = gold; r.CastShadows = false; });
        }
        root.AddComponent<CoinEffect>(e => { e.Lifetime = 0.35f; e.MoveSpeed = 6; });
    });
}
