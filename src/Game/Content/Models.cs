using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>Low-poly models built from boxes, cylinders and spheres.</summary>
public static class Models
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Colour colour, Vector3? euler = null)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(colour) { Name = name }; });
        return o;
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

    /// <summary>A dirt bike facing +X, wheels on y = 0, about 2 m long.</summary>
    public static SceneObject Bike(SceneObject parent, string name, Colour body, Colour accent, bool withRider = true)
    {
        var bike = parent.AddChild(name);
        var tyre = Colour.FromHex(0x1A1A1A);
        var metal = Colour.FromHex(0x9AA3AE);
        var wheelTurn = new Vector3(90, 0, 0);
        Part(bike, "RearWheel", Mesh.Cylinder, new(-0.75f, 0.36f, 0), new(0.72f, 0.22f, 0.72f), tyre, wheelTurn);
        Part(bike, "FrontWheel", Mesh.Cylinder, new(0.8f, 0.36f, 0), new(0.72f, 0.22f, 0.72f), tyre, wheelTurn);
        Part(bike, "RearHub", Mesh.Cylinder, new(-0.75f, 0.36f, 0), new(0.3f, 0.26f, 0.3f), metal, wheelTurn);
        Part(bike, "FrontHub", Mesh.Cylinder, new(0.8f, 0.36f, 0), new(0.3f, 0.26f, 0.3f), metal, wheelTurn);
        Part(bike, "Frame", Mesh.Box, new(0f, 0.72f, 0), new(1.1f, 0.22f, 0.22f), metal, new(0, 0, -8));
        Part(bike, "Tank", Mesh.Box, new(0.18f, 0.95f, 0), new(0.7f, 0.3f, 0.36f), body, new(0, 0, -6));
        Part(bike, "Seat", Mesh.Box, new(-0.42f, 0.98f, 0), new(0.7f, 0.12f, 0.3f), Colour.FromHex(0x222222));
        Part(bike, "RearFender", Mesh.Box, new(-0.95f, 0.86f, 0), new(0.5f, 0.06f, 0.24f), body, new(0, 0, 12));
        Part(bike, "FrontFender", Mesh.Box, new(0.95f, 0.8f, 0), new(0.42f, 0.06f, 0.2f), accent, new(0, 0, -14));
        Part(bike, "Fork", Mesh.Box, new(0.7f, 0.7f, 0), new(0.08f, 0.8f, 0.26f), metal, new(0, 0, -22));
        Part(bike, "Bars", Mesh.Box, new(0.55f, 1.12f, 0), new(0.06f, 0.06f, 0.8f), Colour.FromHex(0x333333));
        Part(bike, "NumberPlate", Mesh.Box, new(0.68f, 1.02f, 0), new(0.04f, 0.22f, 0.3f), accent, new(0, 0, -20));
        Part(bike, "Exhaust", Mesh.Cylinder, new(-0.55f, 0.62f, 0.2f), new(0.12f, 0.7f, 0.12f), metal, new(0, 0, 80));
        Part(bike, "Engine", Mesh.Box, new(0.05f, 0.52f, 0), new(0.45f, 0.32f, 0.3f), Colour.FromHex(0x444A52));
        if (withRider) Rider(bike, accent);
        return bike;
    }

    public static SceneObject Rider(SceneObject bike, Colour suit)
    {
        var rider = bike.AddChild("Rider");
        var skin = Colour.FromHex(0x2B2B2B);
        Part(rider, "Legs", Mesh.Box, new(-0.2f, 1.05f, 0), new(0.5f, 0.2f, 0.42f), Colour.FromHex(0x30343C));
        Part(rider, "Torso", Mesh.Box, new(-0.12f, 1.45f, 0), new(0.32f, 0.62f, 0.42f), suit, new(0, 0, -22));
        Part(rider, "Arms", Mesh.Box, new(0.22f, 1.38f, 0), new(0.55f, 0.12f, 0.6f), suit, new(0, 0, -18));
        Part(rider, "Helmet", Mesh.Sphere, new(0.02f, 1.86f, 0), new(0.36f, 0.36f, 0.36f), Colour.White);
        Part(rider, "Visor", Mesh.Box, new(0.16f, 1.86f, 0), new(0.1f, 0.12f, 0.26f), skin);
        return rider;
    }

    /// <summary>Spins its object about Y, for showroom stands and the splash.</summary>
    public sealed class Spinner : Component
    {
        public float DegreesPerSecond = 30f;
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }
}
