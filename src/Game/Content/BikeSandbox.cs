using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>
/// A yard to try the bike in: a wide flat ground with a clear lane from the start, a jump lane (a
/// kicker, a gap and a long landing) that throttle alone clears, and a flip lane with a steeper
/// kicker and more air. Tests, the bike benchmark and tuning sessions ride here.
/// </summary>
public static class BikeSandbox
{
    // The numbers of the yard, metres and degrees.
    public const float GroundSize = 4000f;
    public const float RampWidth = 6f;

    /// <summary>The jump lane: a kicker starting here, to this height and lip angle; a landing after the gap.</summary>
    public const float JumpLaneX = 40f;
    public const float KickerStartZ = 25f, KickerLength = 8f, KickerLip = 20f;
    public const float JumpLandingZ = 43f, JumpLandingHeight = 2.0f, JumpLandingLength = 40f;

    /// <summary>The flip lane: a steep kicker for the air time a full flip needs.</summary>
    public const float FlipLaneX = 80f;
    public const float FlipKickerLength = 8f, FlipKickerLip = 34f;
    public const float FlipLandingZ = 45f, FlipLandingHeight = 3.0f, FlipLandingLength = 50f;

    public static readonly Vector3 Start = Vector3.Zero;
    public static Vector3 JumpStart => new(JumpLaneX, 0f, 0f);
    public static Vector3 FlipStart => new(FlipLaneX, 0f, 0f);

    static readonly Colour Sand = Colour.FromHex(0xC8A46B);
    static readonly Colour Ramp = Colour.FromHex(0x9C6B3E);

    /// <summary>Builds the yard (and, when <paramref name="bikeIndex"/> is set, a bike at the start).</summary>
    public static Motorbike? Build(Scene scene, int? bikeIndex = 0, bool ramps = true)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(GroundSize, 1f, GroundSize);
        ground.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Box; m.Material = new Material(Sand) { Name = "Sand" }; });
        ground.AddComponent<BoxCollider>();

        if (ramps)
        {
            Solid(scene, "JumpKicker", new Vector3(JumpLaneX, 0f, KickerStartZ), Kicker(KickerLength, KickerLip));
            Solid(scene, "JumpLanding", new Vector3(JumpLaneX, 0f, JumpLandingZ), Landing(JumpLandingHeight, JumpLandingLength));
            Solid(scene, "FlipKicker", new Vector3(FlipLaneX, 0f, KickerStartZ), Kicker(FlipKickerLength, FlipKickerLip));
            Solid(scene, "FlipLanding", new Vector3(FlipLaneX, 0f, FlipLandingZ), Landing(FlipLandingHeight, FlipLandingLength));
        }
        return bikeIndex is { } i ? MotorbikeBuilder.Build(scene, i, Start, Quaternion.Identity) : null;
    }

    /// <summary>A kicker: its face bends up from flat to the lip angle over its length.</summary>
    static List<Vector2> Kicker(float length, float lipDegrees)
    {
        const int steps = 12;
        var profile = new List<Vector2>(steps + 1) { Vector2.Zero };
        float lip = lipDegrees * MathF.PI / 180f, y = 0f, dz = length / steps;
        for (int i = 1; i <= steps; i++)
        {
            float mid = lip * (i - 0.5f) / steps;
            y += MathF.Tan(mid) * dz;
            profile.Add(new Vector2(i * dz, y));
        }
        return profile;
    }

    /// <summary>A landing: a short deck, a rounded knuckle, then a long slope back down to the ground.</summary>
    static List<Vector2> Landing(float height, float length)
    {
        const int steps = 16;
        var profile = new List<Vector2> { new(0f, height), new(1.5f, height) };
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            float z = 1.5f + t * (length - 1.5f);
            // Eases from the deck into the slope and out onto the ground.
            float s = t * t * (3f - 2f * t);
            profile.Add(new Vector2(z, height * (1f - s)));
        }
        return profile;
    }

    /// <summary>A ramp drawn and collided from one mesh: its profile (along, up) swept across its width.</summary>
    static SceneObject Solid(Scene scene, string name, Vector3 at, List<Vector2> profile)
    {
        var mesh = ProfileMesh(profile, RampWidth);
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(Ramp) { Name = name }; });
        o.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        return o;
    }

    /// <summary>The top, the two sides and the end faces of a profile swept along X; front faces wind clockwise.</summary>
    public static Mesh ProfileMesh(IReadOnlyList<Vector2> profile, float width)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float hx = width * 0.5f;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // a b c d clockwise seen from outside.
            // The diagonals' cross product stays good for a quad with one edge of zero length.
            var normal = Vector3.Normalize(Vector3.Cross(c - a, b - d));
            int i0 = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            for (int k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            idx.Add(i0); idx.Add(i0 + 1); idx.Add(i0 + 2);
            idx.Add(i0); idx.Add(i0 + 2); idx.Add(i0 + 3);
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p = profile[i]; var q = profile[i + 1];
            Quad(new(-hx, p.Y, p.X), new(hx, p.Y, p.X), new(hx, q.Y, q.X), new(-hx, q.Y, q.X));
            Quad(new(hx, p.Y, p.X), new(hx, 0f, p.X), new(hx, 0f, q.X), new(hx, q.Y, q.X));
            Quad(new(-hx, 0f, p.X), new(-hx, p.Y, p.X), new(-hx, q.Y, q.X), new(-hx, 0f, q.X));
        }
        var first = profile[0]; var last = profile[^1];
        if (first.Y > 1e-3f) Quad(new(-hx, 0f, first.X), new(hx, 0f, first.X), new(hx, first.Y, first.X), new(-hx, first.Y, first.X));
        if (last.Y > 1e-3f) Quad(new(hx, 0f, last.X), new(-hx, 0f, last.X), new(-hx, last.Y, last.X), new(hx, last.Y, last.X));
        return Mesh.Custom(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
