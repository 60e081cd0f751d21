using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>How a bike's headlight is made.</summary>
public enum Headlamp { Round, Square, Twin, Plate }

/// <summary>
/// The shape of one bike of the list: what sets it apart besides its paint (fender line, lamp,
/// exhaust, wheels, tank, screen, rack) and the colours of the parts that do not take the paint.
/// </summary>
public sealed record BikeStyle(bool Motocross, Headlamp Lamp, bool HighExhaust, bool TwinExhaust, bool CastWheels,
    float TankSize, bool Screen, bool Rack, Colour Frame, Colour Rim, Colour Trim, Colour Seat)
{
    public static readonly BikeStyle Default = new(true, Headlamp.Plate, true, false, false, 1f, false, false,
        Colour.FromHex(0x9AA3AE), Colour.FromHex(0xC9CED6), Colour.FromHex(0xF2F2F2), Colour.FromHex(0x202226));
}

/// <summary>Low-poly models built from boxes, cylinders and the shapes of <see cref="MeshKit"/>.</summary>
public static class Models
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Colour colour, Vector3? euler = null)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(colour) { Name = name }; });
        return o;
    }

    /// <summary>A part whose mesh runs along its Y axis, stretched from one point to another.</summary>
    public static SceneObject Rod(SceneObject parent, string name, Mesh mesh, Vector3 from, Vector3 to, float thickness, Colour colour, bool centred = true)
    {
        var o = Part(parent, name, mesh, centred ? (from + to) * 0.5f : from, new Vector3(thickness, Vector3.Distance(from, to), thickness), colour);
        o.Transform.LocalRotation = FromTo(new Vector3(0, 1, 0), to - from);
        return o;
    }

    /// <summary>A glowing part: lamps, tail lights, neon.</summary>
    public static SceneObject Glow(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Colour colour, Vector3? euler = null)
    {
        var o = Part(parent, name, mesh, position, scale, colour, euler);
        var r = o.GetComponent<MeshRenderer>()!;
        r.Material.Emission = colour;
        r.Material.Unlit = true;
        r.CastShadows = false;
        return o;
    }

    /// <summary>
    /// The light a lamp throws on the ground: a soft cone from <paramref name="at"/> out along the
    /// parent's +Z for <paramref name="length"/>, brightest near the lamp and fading out, no hard edge.
    /// One see-through fan a quarter as wide at the lamp as at its far end, unlit, casting no shadow.
    /// </summary>
    public static SceneObject LightThrow(SceneObject parent, string name, Vector3 at, float width, float length, Colour colour, float strength, float yaw = 0f)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(width, 1f, length);
        if (yaw != 0f) o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshKit.GroundFan;
            m.Material = new Material(colour.WithAlpha(strength)) { Name = name, Texture = Textures.Beam, Unlit = true };
            m.CastShadows = false;
        });
        return o;
    }

    /// <summary>The shortest turn that takes direction <paramref name="a"/> onto <paramref name="b"/>.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        if (b.LengthSquared() < 1e-10f) return Quaternion.Identity;
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    public static SceneObject Camera(Scene scene, Vector3 position, Vector3 lookAt, float fov = 55f, string name = "Main Camera")
    {
        var cam = scene.CreateObject(name);
        cam.Transform.Position = position;
        cam.Transform.Rotation = LookRotation(lookAt - position);
        cam.AddComponent<Camera>(c => c.FieldOfView = fov);
        return cam;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="dir"/>, up kept near +Y.</summary>
    public static Quaternion LookRotation(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-8f) return Quaternion.Identity;
        dir = Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Names of the model's direct children that wear the bike's paint.</summary>
    public static readonly string[] PaintedNames = { "Tank", "RearFender", "FrontFender", "SidePanels", "Shrouds" };

    /// <summary>The painted parts of a model built by <see cref="Bike"/>.</summary>
    public static List<SceneObject> PaintedParts(SceneObject model)
    {
        var list = new List<SceneObject>();
        foreach (var name in PaintedNames)
            if (model.Transform.FindDeep(name) is { } part) list.Add(part.Object);
        return list;
    }

    // Where the bike's parts sit, in the model's frame (+X forward, Y up, wheels on y = 0).
    public static readonly Vector3 RearHubAt = new(-0.75f, 0.36f, 0), FrontHubAt = new(0.8f, 0.36f, 0);
    public static readonly Vector3 SwingPivot = new(-0.16f, 0.52f, 0);
    public static readonly Vector3 GripAt = new(0.47f, 1.3f, 0.34f);
    public static readonly Vector3 PegAt = new(-0.14f, 0.55f, 0.2f);
    public static readonly Vector3 SeatAt = new(-0.3f, 1.1f, 0);
    // The fork's top clamp and the line it runs down to the front axle.
    static readonly Vector3 HeadTop = new(0.56f, 1.16f, 0);
    static Vector3 ForkAxis => Vector3.Normalize(FrontHubAt - HeadTop);

    const float WheelScale = 0.72f, WheelWidth = 0.6f;

    /// <summary>
    /// A dirt bike facing +X, wheels on y = 0, about 2 m long: frame, engine, fork, tank, seat,
    /// exhaust, lights, and wheels with tyres, rims and hubs. The wheels ("RearWheel",
    /// "FrontWheel") turn about their axles; "Fork", "Bars", "NumberPlate" and "FrontFender" turn
    /// with the steering; the swingarm, shock and fork legs follow the wheels on their springs.
    /// </summary>
    public static SceneObject Bike(SceneObject parent, string name, Colour body, Colour accent, bool withRider = true, BikeStyle? style = null)
    {
        var s = style ?? BikeStyle.Default;
        var bike = parent.AddChild(name);
        var rig = bike.AddComponent<BikeRig>();
        var dark = Colour.FromHex(0x2A2D33);
        var black = Colour.FromHex(0x151515);
        var metal = Colour.FromHex(0xB8BEC6);
        var engineGrey = Colour.FromHex(0x4A5058);

        // Wheels: tyre, rim with spokes or cast blades, hub, brake disc or sprocket. Everything below turns.
        var rear = Wheel(bike, "RearWheel", RearHubAt, s, rearWheel: true, body);
        var front = Wheel(bike, "FrontWheel", FrontHubAt, s, rearWheel: false, body);
        Part(bike, "RearHub", MeshKit.Hub, RearHubAt, new(0.12f, 0.17f, 0.12f), metal, new(90, 0, 0));
        Part(bike, "FrontHub", MeshKit.Hub, FrontHubAt, new(0.1f, 0.15f, 0.1f), metal, new(90, 0, 0));
        _ = rear; _ = front;

        // Frame: head tube, spine, down tube and cradle, subframe.
        var frame = bike.AddChild("Frame");
        var tube = MeshKit.Tube;
        var head = HeadTop + ForkAxis * 0.1f;
        Rod(frame, "HeadTube", tube, head, head + ForkAxis * 0.2f, 0.08f, s.Frame);
        foreach (float z in stackalloc float[] { -0.07f, 0.07f })
        {
            var zz = new Vector3(0, 0, z);
            Rod(frame, "Spine", tube, head + new Vector3(-0.02f, -0.02f, 0) + zz * 0.3f, new Vector3(-0.2f, 0.9f, z), 0.055f, s.Frame);
            Rod(frame, "DownTube", tube, head + ForkAxis * 0.18f + zz * 0.3f, new Vector3(0.3f, 0.34f, z), 0.05f, s.Frame);
            Rod(frame, "Cradle", tube, new Vector3(0.3f, 0.34f, z), new Vector3(-0.12f, 0.3f, z), 0.05f, s.Frame);
            Rod(frame, "Upright", tube, new Vector3(-0.12f, 0.3f, z), new Vector3(-0.2f, 0.9f, z), 0.055f, s.Frame);
            Rod(frame, "Subframe", tube, new Vector3(-0.2f, 0.9f, z * 1.3f), new Vector3(-0.95f, 0.98f, z * 1.3f), 0.035f, s.Frame);
            Rod(frame, "Strut", tube, new Vector3(-0.16f, 0.6f, z * 1.3f), new Vector3(-0.72f, 0.95f, z * 1.3f), 0.03f, s.Frame);
        }
        // Foot pegs and the side stand's bracket.
        Rod(frame, "Pegs", tube, PegAt with { Z = -0.24f }, PegAt with { Z = 0.24f }, 0.035f, dark);

        // Engine: crankcase, cylinder with fins, head, clutch cover.
        var engine = bike.AddChild("Engine");
        Part(engine, "Crankcase", Mesh.Box, new(0.02f, 0.44f, 0), new(0.42f, 0.26f, 0.24f), engineGrey);
        Part(engine, "ClutchCover", MeshKit.Hub, new(0.02f, 0.45f, 0.13f), new(0.22f, 0.05f, 0.22f), metal, new(90, 0, 0));
        Part(engine, "Cylinder", Mesh.Box, new(0.16f, 0.66f, 0), new(0.18f, 0.24f, 0.2f), engineGrey, new(0, 0, -14));
        for (int i = 0; i < 4; i++)
            Part(engine, "Fin", Mesh.Box, new(0.17f + i * 0.012f, 0.6f + i * 0.05f, 0), new(0.24f, 0.018f, 0.24f), metal, new(0, 0, -14));
        Part(engine, "CylinderHead", Mesh.Box, new(0.22f, 0.82f, 0), new(0.2f, 0.08f, 0.2f), dark, new(0, 0, -14));
        Part(engine, "Carb", MeshKit.Tube, new(0.02f, 0.74f, 0.02f), new(0.09f, 0.12f, 0.09f), dark, new(0, 0, 75));

        // Swingarm and shock: posed each frame to meet the rear axle.
        var swing = bike.AddChild("Swingarm");
        swing.Transform.LocalPosition = SwingPivot;
        float armLength = Vector3.Distance(SwingPivot, RearHubAt);
        foreach (float z in stackalloc float[] { -0.1f, 0.1f })
            Part(swing, "Arm", Mesh.Box, new(-armLength * 0.5f, 0, z), new(armLength + 0.06f, 0.07f, 0.04f), s.Frame);
        Part(swing, "ChainGuide", Mesh.Box, new(-armLength * 0.5f, 0.05f, 0.13f), new(armLength * 0.8f, 0.03f, 0.015f), black);
        Part(swing, "Chain", Mesh.Box, new(-armLength * 0.45f, -0.01f, 0.125f), new(armLength * 0.95f, 0.12f, 0.012f), Colour.FromHex(0x3A3A3A));
        var shockTop = new Vector3(-0.26f, 0.92f, 0);
        var shock = Rod(bike, "Shock", MeshKit.Tube, shockTop, SwingPivot + new Vector3(-0.2f, 0.02f, 0), 0.05f, metal);
        var spring = Rod(bike, "ShockSpring", MeshKit.Tube, shockTop, SwingPivot + new Vector3(-0.2f, 0.02f, 0), 0.085f, s.Trim);

        // Fork: top and bottom clamps, stanchions (they steer), and the lower legs that slide on them.
        var fork = bike.AddChild("Fork");
        var side = new Vector3(0, 0, 0.11f);
        Part(fork, "TopClamp", Mesh.Box, HeadTop + new Vector3(0, 0.01f, 0), new(0.12f, 0.04f, 0.3f), dark, new(0, 0, -17));
        Part(fork, "BottomClamp", Mesh.Box, HeadTop + ForkAxis * 0.24f, new(0.12f, 0.05f, 0.3f), dark, new(0, 0, -17));
        foreach (float z in stackalloc float[] { -1f, 1f })
            Rod(fork, "Stanchion", MeshKit.Tube, HeadTop + side * z, HeadTop + side * z + ForkAxis * 0.62f, 0.045f, Colour.FromHex(0xD8C27A));
        var lowers = fork.AddChild("ForkLowers");
        foreach (float z in stackalloc float[] { -1f, 1f })
            Rod(lowers, "Leg", MeshKit.Tube, FrontHubAt + side * z - ForkAxis * 0.02f, FrontHubAt + side * z - ForkAxis * 0.42f, 0.065f, s.Motocross ? black : dark);
        Rod(lowers, "Axle", MeshKit.Tube, FrontHubAt - side * 1.2f, FrontHubAt + side * 1.2f, 0.03f, metal);

        // Headlight: on the fork, it steers.
        var lampColour = Colour.FromHex(0xFFF3C8);
        var plate = bike.AddChild("NumberPlate");
        var lampAt = HeadTop + new Vector3(0.14f, -0.12f, 0);
        switch (s.Lamp)
        {
            case Headlamp.Plate:
                Part(plate, "Plate", Shape(new Vector2[] { new(0, -0.16f), new(0.05f, 0.16f), new(-0.02f, 0.2f), new(-0.07f, -0.12f) }, 0.3f, 0.7f), lampAt, Vector3.One, s.Trim);
                Glow(plate, "Headlight", MeshKit.Lamp, lampAt + new Vector3(0.04f, 0.02f, 0), new(0.09f, 0.03f, 0.09f), lampColour, new(0, 0, -90));
                break;
            case Headlamp.Round:
                Part(plate, "LampShell", MeshKit.Lamp, lampAt, new(0.2f, 0.12f, 0.2f), dark, new(0, 0, -90));
                Glow(plate, "Headlight", MeshKit.Lamp, lampAt + new Vector3(0.05f, 0, 0), new(0.17f, 0.03f, 0.17f), lampColour, new(0, 0, -90));
                break;
            case Headlamp.Square:
                Part(plate, "Cowl", Shape(new Vector2[] { new(-0.08f, -0.14f), new(0.07f, -0.12f), new(0.08f, 0.1f), new(-0.1f, 0.16f) }, 0.26f, 0.8f, 0.01f), lampAt, Vector3.One, body);
                Glow(plate, "Headlight", Mesh.Box, lampAt + new Vector3(0.08f, -0.02f, 0), new(0.02f, 0.1f, 0.16f), lampColour);
                break;
            case Headlamp.Twin:
                Part(plate, "Cowl", Shape(new Vector2[] { new(-0.1f, -0.16f), new(0.08f, -0.14f), new(0.1f, 0.08f), new(-0.12f, 0.22f) }, 0.34f, 0.75f, 0.015f), lampAt, Vector3.One, body);
                foreach (float z in stackalloc float[] { -0.07f, 0.07f })
                    Glow(plate, "Headlight", MeshKit.Lamp, lampAt + new Vector3(0.1f, -0.02f, z), new(0.1f, 0.03f, 0.1f), lampColour, new(0, 0, -90));
                break;
        }
        if (s.Screen)
            Part(plate, "Screen", Mesh.Box, lampAt + new Vector3(-0.04f, 0.26f, 0), new(0.015f, 0.26f, 0.3f), new Colour(0.55f, 0.7f, 0.8f, 0.55f), new(0, 0, -24));

        // Bars: cross bar, grips, levers; the rider's hands hold the grips.
        var bars = bike.AddChild("Bars");
        var barL = GripAt with { Z = -GripAt.Z - 0.06f };
        var barR = GripAt with { Z = GripAt.Z + 0.06f };
        Part(bars, "Riser", Mesh.Box, new Vector3(GripAt.X + 0.03f, (GripAt.Y + HeadTop.Y) * 0.5f, 0), new(0.05f, GripAt.Y - HeadTop.Y, 0.12f), dark);
        Rod(bars, "Bar", MeshKit.Tube, barL with { Z = -0.24f }, barR with { Z = 0.24f }, 0.028f, metal);
        Rod(bars, "BarLeft", MeshKit.Tube, barL with { Z = -0.24f }, barL, 0.028f, metal);
        Rod(bars, "BarRight", MeshKit.Tube, barR with { Z = 0.24f }, barR, 0.028f, metal);
        Rod(bars, "Crossbar", MeshKit.Tube, new Vector3(GripAt.X + 0.02f, GripAt.Y + 0.06f, -0.12f), new Vector3(GripAt.X + 0.02f, GripAt.Y + 0.06f, 0.12f), 0.03f, s.Trim);
        foreach (float z in stackalloc float[] { -1f, 1f })
        {
            Rod(bars, "Grip", MeshKit.Tube, GripAt with { Z = 0.26f * z }, GripAt with { Z = (GripAt.Z + 0.07f) * z }, 0.045f, black);
            Rod(bars, "Lever", MeshKit.Tube, new Vector3(GripAt.X + 0.02f, GripAt.Y, 0.22f * z), new Vector3(GripAt.X + 0.09f, GripAt.Y - 0.01f, 0.36f * z), 0.015f, metal);
        }

        // Bodywork: tank, seat, side panels, fenders, radiator shrouds.
        float tk = s.TankSize;
        Part(bike, "Tank", Shape(new Vector2[]
        {
            new(-0.18f, 0.92f), new(0.42f, 0.96f * 1f), new(0.5f, 1.02f + 0.04f * tk), new(0.36f, 1.12f + 0.1f * tk), new(0.02f, 1.1f + 0.1f * tk), new(-0.2f, 1.04f),
        }, 0.3f + 0.08f * tk, 0.62f, 0.025f), Vector3.Zero, Vector3.One, body);
        Part(bike, "TankCap", MeshKit.Tube, new(0.16f, 1.13f + 0.1f * tk, 0), new(0.06f, 0.02f, 0.06f), metal);
        Part(bike, "Seat", Shape(new Vector2[]
        {
            new(-1.0f, 1.02f), new(-0.2f, 1.04f), new(0.1f, 1.14f), new(0.06f, 1.18f), new(-0.22f, 1.12f), new(-0.98f, 1.08f),
        }, 0.27f, 0.8f, 0.02f), Vector3.Zero, Vector3.One, s.Seat);
        Part(bike, "SidePanels", Shape(new Vector2[]
        {
            new(-0.62f, 0.98f), new(-0.2f, 0.98f), new(-0.16f, 0.82f), new(-0.45f, 0.74f),
        }, 0.3f, 1f, 0.015f), Vector3.Zero, Vector3.One, body);
        Part(bike, "NumberBoards", Shape(new Vector2[]
        {
            new(-0.56f, 0.95f), new(-0.26f, 0.95f), new(-0.24f, 0.84f), new(-0.46f, 0.79f),
        }, 0.315f, 1f), Vector3.Zero, Vector3.One, s.Trim);
        Part(bike, "RearFender", Shape(new Vector2[]
        {
            new(-0.6f, 1.02f), new(-1.22f, 1.08f), new(-1.26f, 1.04f), new(-1.0f, 0.96f), new(-0.6f, 0.96f),
        }, 0.22f, 0.9f, 0.01f), Vector3.Zero, Vector3.One, body);
        Glow(bike, "TailLight", Mesh.Box, new(-1.2f, 1.02f, 0), new(0.04f, 0.04f, 0.1f), Colour.FromHex(0xFF2A1A));
        if (s.Motocross)
        {
            Part(bike, "Shrouds", Shape(new Vector2[]
            {
                new(0.18f, 1.08f), new(0.5f, 1.06f), new(0.46f, 0.78f), new(0.3f, 0.7f), new(0.14f, 0.86f),
            }, 0.42f, 0.85f, 0.015f), Vector3.Zero, Vector3.One, body);
            // The high fender rides on the bottom clamp and steers.
            Part(bike, "FrontFender", Shape(new Vector2[]
            {
                new(0.5f, 0.92f), new(0.8f, 0.9f), new(1.12f, 0.8f), new(1.14f, 0.76f), new(0.8f, 0.84f), new(0.52f, 0.86f),
            }, 0.2f, 0.9f), Vector3.Zero, Vector3.One, body);
        }
        else
        {
            Part(bike, "Shrouds", Shape(new Vector2[]
            {
                new(0.3f, 1.04f), new(0.48f, 1.0f), new(0.36f, 0.8f), new(0.24f, 0.86f),
            }, 0.36f, 0.9f, 0.01f), Vector3.Zero, Vector3.One, body);
            // A low fender hugs the tyre and moves with the fork legs.
            var arc = new Vector2[9];
            for (int i = 0; i < 5; i++)
            {
                float a = MathF.PI * (0.2f + 0.6f * i / 4f);
                arc[i] = new Vector2(FrontHubAt.X + MathF.Cos(a) * 0.42f, FrontHubAt.Y + MathF.Sin(a) * 0.42f);
                arc[8 - i] = new Vector2(FrontHubAt.X + MathF.Cos(a) * 0.39f, FrontHubAt.Y + MathF.Sin(a) * 0.39f);
            }
            Part(lowers, "FrontFender", Shape(arc, 0.17f), Vector3.Zero, Vector3.One, body);
        }
        if (s.Rack)
        {
            Rod(bike, "Rack", MeshKit.Tube, new Vector3(-0.9f, 1.12f, -0.12f), new Vector3(-0.9f, 1.12f, 0.12f), 0.03f, dark);
            Part(bike, "RackTop", Mesh.Box, new(-0.95f, 1.13f, 0), new(0.3f, 0.02f, 0.24f), dark);
        }

        // Exhaust: header from the cylinder's front, round under the engine, up to the silencer.
        var exhaust = bike.AddChild("Exhaust");
        foreach (float z in s.TwinExhaust ? TwinPipes : OnePipe)
        {
            var p0 = new Vector3(0.26f, 0.66f, z * 0.4f);
            var p1 = new Vector3(0.34f, 0.4f, z * 0.7f);
            var p2 = new Vector3(0.1f, 0.24f, z);
            var p3 = s.HighExhaust ? new Vector3(-0.3f, 0.66f, z) : new Vector3(-0.3f, 0.34f, z);
            var end = s.HighExhaust ? new Vector3(-1.0f, 0.9f, z * 1.05f) : new Vector3(-0.95f, 0.5f, z * 1.05f);
            Rod(exhaust, "Header", MeshKit.Tube, p0, p1, 0.04f, metal);
            Rod(exhaust, "Header", MeshKit.Tube, p1, p2, 0.04f, metal);
            Rod(exhaust, "Header", MeshKit.Tube, p2, p3, 0.045f, metal);
            var mid = Vector3.Lerp(p3, end, 0.1f);
            Rod(exhaust, "Silencer", MeshKit.Tube, mid, Vector3.Lerp(p3, end, 0.95f), 0.11f, s.HighExhaust ? Colour.FromHex(0xC8CCD2) : black);
            Rod(exhaust, "Tip", MeshKit.Tube, Vector3.Lerp(p3, end, 0.95f), end, 0.06f, dark);
        }
        // Where the exhaust smoke comes from.
        var pipe = bike.AddChild("ExhaustTip");
        pipe.Transform.LocalPosition = s.HighExhaust ? new Vector3(-1.02f, 0.9f, 0.17f) : new Vector3(-0.97f, 0.5f, 0.17f);

        rig.Swingarm = swing;
        rig.Shock = shock;
        rig.Spring = spring;
        rig.ShockTop = shockTop;
        rig.ForkLowers = lowers;
        rig.RearWheel = bike.Child("RearWheel");
        rig.FrontWheel = bike.Child("FrontWheel");

        if (withRider) Rider(bike, accent);
        return bike;
    }

    static readonly float[] TwinPipes = { 0.16f, -0.16f }, OnePipe = { 0.16f };

    /// <summary>An extruded outline, made once for all models that use the same numbers.</summary>
    public static Mesh Shape(Vector2[] outline, float width, float topTaper = 1f, float bevel = 0f)
    {
        var key = new System.Text.StringBuilder("x");
        foreach (var p in outline) key.Append(p.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
        key.Append(width.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('/').Append(topTaper.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Append('/').Append(bevel.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return MeshKit.Shared(key.ToString(), () => MeshKit.Extrude(outline, width, topTaper, bevel));
    }

    /// <summary>A wheel about its axle: the tyre (the object itself), rim, brake disc or sprocket.</summary>
    static SceneObject Wheel(SceneObject bike, string name, Vector3 at, BikeStyle s, bool rearWheel, Colour body)
    {
        var w = Part(bike, name, MeshKit.Tyre, at, new(WheelScale, WheelWidth, WheelScale), Colour.FromHex(0x1B1B1D), new(90, 0, 0));
        Part(w, "Rim", s.CastWheels ? MeshKit.CastRim : MeshKit.SpokedRim, Vector3.Zero, Vector3.One, s.CastWheels ? body : s.Rim);
        if (rearWheel) Part(w, "Sprocket", MeshKit.Sprocket, new(0, 0.2f, 0), new(0.3f, 0.25f, 0.3f), Colour.FromHex(0x8F959C));
        else Part(w, "Disc", MeshKit.Disc, new(0, -0.16f, 0), new(0.42f, 0.5f, 0.42f), Colour.FromHex(0xAEB4BB));
        if (!rearWheel) Part(bike, "Caliper", Mesh.Box, at + new Vector3(-0.1f, 0.1f, -0.11f), new(0.08f, 0.1f, 0.04f), Colour.FromHex(0xB03A2E));
        return w;
    }

    /// <summary>A rider in the seat: helmet, torso, arms to the grips and legs to the pegs, posed each frame by <see cref="RiderFigure"/>.</summary>
    public static SceneObject Rider(SceneObject bike, Colour suit) => RiderFigure.Build(bike, suit);

    /// <summary>Spins its object about Y, for showroom stands and the splash.</summary>
    public sealed class Spinner : Component
    {
        public float DegreesPerSecond = 30f;
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }
}

/// <summary>
/// The moving pieces of a bike model that follow its wheels: the swingarm and shock swing with the
/// rear axle, the fork legs (and a low fender) slide with the front one.
/// </summary>
public sealed class BikeRig : Component
{
    public SceneObject? Swingarm, Shock, Spring, ForkLowers, RearWheel, FrontWheel;
    public Vector3 ShockTop;

    protected override void OnAfterFrame() => Pose();

    protected override void OnFirstFrame() => Pose();

    public void Pose()
    {
        if (RearWheel != null && Swingarm != null)
        {
            var hub = RearWheel.Transform.LocalPosition;
            var d = hub - Models.SwingPivot;
            float angle = MathF.Atan2(d.Y, -d.X);
            Swingarm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
            // The shock meets the arm a fifth of the way back.
            var lower = Models.SwingPivot + new Vector3(-MathF.Cos(angle) * 0.2f, MathF.Sin(angle) * 0.2f + 0.02f, 0);
            PoseRod(Shock, ShockTop, lower);
            PoseRod(Spring, ShockTop + (lower - ShockTop) * 0.05f, ShockTop + (lower - ShockTop) * 0.7f);
        }
        if (FrontWheel != null && ForkLowers != null)
        {
            // The wheel is drawn steered about the head; the legs' own group steers with the fork already.
            float rise = FrontWheel.Transform.LocalPosition.Y - Models.FrontHubAt.Y;
            ForkLowers.Transform.LocalPosition = new Vector3(0, rise, 0);
        }
    }

    static void PoseRod(SceneObject? rod, Vector3 from, Vector3 to)
    {
        if (rod == null) return;
        var t = rod.Transform;
        t.LocalPosition = (from + to) * 0.5f;
        t.LocalRotation = Models.FromTo(new Vector3(0, 1, 0), to - from);
        var sc = t.LocalScale;
        t.LocalScale = new Vector3(sc.X, Vector3.Distance(from, to), sc.Z);
    }
}
