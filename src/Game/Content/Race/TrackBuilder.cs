using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Race;

/// <summary>
/// Dresses one race track: the packed-dirt surface with its collider (banks and rises included),
/// striped kerbs along both edges, sand banks down from a raised track, marker poles, tyre walls on
/// the outside of the bends, the checkpoint gates and the start gantry, and scenery well clear.
/// The track is firm ground; the banks and the desert round it are sand (<see cref="GroundSurface"/>).
/// </summary>
public static class TrackBuilder
{
    /// <summary>Kerb strip beyond each edge, metres; part of the firm track.</summary>
    public const float Kerb = 1.2f;
    /// <summary>How far a sand bank runs out per metre it drops.</summary>
    const float BankRun = 2.2f;
    /// <summary>Surface just above the flat sand, so the two never fight over a pixel.</summary>
    const float Lift = 0.03f;
    /// <summary>A bend tighter than this radius gets a tyre wall round its outside, metres.</summary>
    const float WallBelowRadius = 75f;
    /// <summary>Tyre walls stand this far beyond the kerb (or the foot of the bank).</summary>
    const float WallAway = 6f;
    /// <summary>Width of a lane of the raised track's collider triangles, metres at most.</summary>
    const float ColliderLane = 2f;
    /// <summary>Marker poles every this many metres on both sides.</summary>
    const float PoleGap = 12f;

    /// <summary>What a built track hands to the race: its checkpoint gates' banners, in order (gate 1 first).</summary>
    public sealed record Built(SceneObject Root, MeshRenderer[] GateBanners);

    public static Built Build(SceneObject root, RaceLine line, RaceTrack track, int level)
    {
        var (dirt, sand) = RaceTracks.Ground(level);
        var kerbA = Colour.FromHex(0xE8E2D4);
        var kerbB = level % 2 == 0 ? Colour.FromHex(0xC0392B) : Colour.FromHex(0x2E86C1);

        var surface = root.AddChild("Track");
        surface.AddComponent<MeshRenderer>(m => { m.Mesh = Strip(line, -line.Width * 0.5f, line.Width * 0.5f, Lift, 0f, false); m.Material = new Material(dirt) { Name = "Track" }; m.CastShadows = false; });
        // A flat track is the desert floor made firm where the track runs (see FirmGround); a raised one
        // needs its own ground, and triangles cost every wheel a few sweeps more each step.
        if (track.Elevated)
        {
            // Narrow lanes of triangles: a long thin triangle across the track, turned in a bend, has a
            // box round it many metres wide that every passing wheel's sweep would have to test.
            float from = -line.Width * 0.5f - Kerb, to = line.Width * 0.5f + Kerb;
            int lanes = (int)MathF.Ceiling((to - from) / ColliderLane);
            var parts = new Mesh[lanes];
            for (int k = 0; k < lanes; k++) parts[k] = Strip(line, from + (to - from) * k / lanes, from + (to - from) * (k + 1) / lanes, Lift, stripe: 0f, odd: false);
            var mesh = Combine(parts);
            surface.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        }

        // Kerbs: alternating blocks along both edges, a hair above the surface.
        for (int k = 0; k < 2; k++)
        {
            var colour = k == 0 ? kerbA : kerbB;
            var kerbs = root.AddChild(k == 0 ? "KerbsLight" : "KerbsDark");
            var m = Combine(
                Strip(line, -line.Width * 0.5f - Kerb, -line.Width * 0.5f, Lift + 0.01f, stripe: 4f, odd: k == 1),
                Strip(line, line.Width * 0.5f, line.Width * 0.5f + Kerb, Lift + 0.01f, stripe: 4f, odd: k == 1));
            kerbs.AddComponent<MeshRenderer>(r => { r.Mesh = m; r.Material = new Material(colour) { Name = "Kerb" }; r.CastShadows = false; });
        }

        if (track.Elevated)
        {
            // Sand banks from the kerbs down to the desert: what a raised track stands on.
            var banks = root.AddChild("Banks");
            var bankMesh = Banks(line);
            var bankSolid = Banks(line, rows: 6);
            var bankColour = Colour.Lerp(sand, dirt, 0.35f);
            banks.AddComponent<MeshRenderer>(r => { r.Mesh = bankMesh; r.Material = new Material(bankColour) { Name = "Bank" }; r.CastShadows = false; });
            banks.AddComponent<MeshCollider>(c => c.Mesh = bankSolid);
            banks.AddComponent<GroundSurface>(GroundSurface.Sand);
        }

        Poles(root, line, kerbA, kerbB);
        Walls(root, line, kerbB);
        var gates = Gates(root, line);
        Gantry(root, line);
        Scenery(root, line, level);
        return new Built(root, gates);
    }

    /// <summary>The desert floor is firm on the track and its kerbs: a wheel there rolls as on packed dirt.</summary>
    public static Func<Vector3, bool> FirmGround(RaceLine line)
    {
        float reach = line.Width * 0.5f + Kerb;
        return p => line.DistanceFrom(p) <= reach;
    }

    /// <summary>
    /// A strip of the track's surface between two offsets from the line (metres right), following its
    /// rises and banks; with <paramref name="stripe"/> above 0 only every other block of that length
    /// (the odd or the even ones), for kerbs.
    /// </summary>
    public static Mesh Strip(RaceLine line, float from, float to, float lift, float stripe, bool odd)
    {
        int n = line.Count;
        var v = new List<Vector3>(n * 4);
        var nr = new List<Vector3>(n * 4);
        var uv = new List<Vector2>(n * 4);
        var idx = new List<int>(n * 6);
        float along = 0f;
        float width = MathF.Max(0.1f, to - from);
        int segments = line.Closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float next = along + Vector3.Distance(line[i], line[i + 1]);
            bool keep = stripe <= 0f || ((int)((along + next) * 0.5f / stripe) % 2 == 1) == odd;
            if (keep)
            {
                int b = v.Count;
                for (int e = 0; e < 2; e++)
                {
                    int p = i + e;
                    var across = AcrossAt(line, p);
                    var at = line[p];
                    float slope = line.SlopeAt(p);
                    var up = Vector3.Normalize(new Vector3(-across.X * slope, 1f, -across.Z * slope));
                    v.Add(at + across * from + new Vector3(0, from * slope + lift, 0));
                    v.Add(at + across * to + new Vector3(0, to * slope + lift, 0));
                    nr.Add(up); nr.Add(up);
                    float d = e == 0 ? along : next;
                    uv.Add(new Vector2(0, d / width)); uv.Add(new Vector2(1, d / width));
                }
                Quad(idx, v, b, b + 2, b + 3, b + 1);
            }
            along = next;
        }
        return Mesh.Custom(v.ToArray(), nr.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>The flat direction to the right of the line at a point.</summary>
    static Vector3 AcrossAt(RaceLine line, int i)
    {
        var t = line[i + 1] - line[i - 1];
        t.Y = 0f;
        t = Vector3.Normalize(t);
        return new Vector3(t.Z, 0f, -t.X);
    }

    /// <summary>Sand banks from both kerbs' outer edges down to just under the desert floor.</summary>
    static Mesh Banks(RaceLine line, int rows = 1)
    {
        int n = line.Count;
        var v = new List<Vector3>(n * 4);
        var nr = new List<Vector3>(n * 4);
        var uv = new List<Vector2>(n * 4);
        var idx = new List<int>(n * 12);
        for (int side = -1; side <= 1; side += 2)
        {
            int b = v.Count;
            for (int i = 0; i < n; i++)
            {
                var across = AcrossAt(line, i) * side;
                float edge = line.Width * 0.5f + Kerb;
                var top = line[i] + across * edge + new Vector3(0, side * edge * line.SlopeAt(i) + Lift, 0);
                float drop = MathF.Max(top.Y, 0f) + 0.1f;
                var foot = new Vector3(top.X, -0.1f, top.Z) + across * (drop * BankRun + 0.3f);
                var normal = Vector3.Normalize(across * (1f / BankRun) + new Vector3(0, 1, 0));
                for (int k = 0; k <= rows; k++)
                {
                    v.Add(Vector3.Lerp(top, foot, (float)k / rows));
                    nr.Add(normal);
                    uv.Add(new Vector2((float)k / rows, i));
                }
            }
            int stride = rows + 1;
            for (int i = 0; i < n; i++)
                for (int k = 0; k < rows; k++)
                {
                    int a0 = b + i * stride + k, a1 = b + (i + 1) % n * stride + k;
                    Quad(idx, v, a0, a1, a1 + 1, a0 + 1);
                }
        }
        return Mesh.Custom(v.ToArray(), nr.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>How far out the sand bank reaches at a point, from the line (metres): the kerb on a flat track.</summary>
    public static float Footprint(RaceLine line, int i, int side)
    {
        float edge = line.Width * 0.5f + Kerb;
        float top = line[i].Y + side * edge * line.SlopeAt(i) + Lift;
        return edge + (top > 0.05f ? (top + 0.1f) * BankRun + 0.3f : 0f);
    }

    /// <summary>Two triangles of a quad, each wound to face up.</summary>
    static void Quad(List<int> idx, List<Vector3> v, int a, int b, int c, int d)
    {
        Up(idx, v, a, b, c);
        Up(idx, v, a, c, d);
    }

    /// <summary>A triangle wound clockwise seen from above (the game's front faces).</summary>
    static void Up(List<int> idx, List<Vector3> v, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        idx.Add(a);
        if (cross.Y > 0) { idx.Add(c); idx.Add(b); } else { idx.Add(b); idx.Add(c); }
    }

    static Mesh Combine(params Mesh[] meshes)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var u = new List<Vector2>(); var idx = new List<int>();
        foreach (var m in meshes)
        {
            int b = v.Count;
            v.AddRange(m.Vertices); n.AddRange(m.Normals); u.AddRange(m.UVs);
            foreach (int i in m.Indices) idx.Add(b + i);
        }
        return Mesh.Custom(v.ToArray(), n.ToArray(), u.ToArray(), idx.ToArray());
    }

    /// <summary>Thin marker poles with a coloured tip along both edges, beyond the kerbs (they bend: no collider).</summary>
    static void Poles(SceneObject root, RaceLine line, Colour light, Colour dark)
    {
        int poles = (int)(line.Length / PoleGap);
        for (int i = 0; i < poles; i++)
        {
            float s = i * line.Length / poles;
            for (int side = -1; side <= 1; side += 2)
            {
                float off = side * (line.Width * 0.5f + Kerb + 0.5f);
                var p = line.SurfaceAt(s, off);
                var pole = Models.Part(root, (side < 0 ? "PoleL" : "PoleR") + i, Mesh.Box, p + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), light);
                Models.Part(pole, "Tip", Mesh.Box, new Vector3(0, 0.42f, 0), new Vector3(1.3f, 0.16f, 1.3f), i % 2 == 0 ? dark : light);
            }
        }
    }

    /// <summary>Low tyre walls round the outside of the tight bends, standing on the desert, solid.</summary>
    static void Walls(SceneObject root, RaceLine line, Colour band)
    {
        var tyre = Colour.FromHex(0x2B2B2E);
        const float block = 2.6f;
        int blocks = (int)(line.Length / block);
        int made = 0;
        for (int i = 0; i < blocks; i++)
        {
            float s = (i + 0.5f) * block;
            float bend = line.BendSpeed(s);
            // BendSpeed is sqrt(pull * radius): the radius of this bend.
            float radius = bend * bend / RaceLine.CorneringPull;
            if (radius > WallBelowRadius) continue;
            // The outside is where the line turns away from: the right of a left-hand bend.
            int side = Turn(line, s) > 0f ? 1 : -1;
            int at = line.Segment(line.Wrap(s));
            float off = side * (Footprint(line, at, side) + WallAway);
            var p = line.At(s, out var heading) + line.Across(s) * off;
            p.Y = 0f;
            var wall = Models.Part(root, "TyreWall" + made, Mesh.Box, p + new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.8f, block - 0.15f), made % 2 == 0 ? tyre : band);
            wall.Transform.LocalRotation = RaceLine.Facing(heading);
            wall.AddComponent<BoxCollider>();
            made++;
        }
    }

    /// <summary>Which way the line turns at a distance: positive left, negative right.</summary>
    static float Turn(RaceLine line, float s)
    {
        line.At(s - 8f, out var a);
        line.At(s + 8f, out var b);
        return a.X * b.Z - a.Z * b.X;
    }

    /// <summary>
    /// A gate over each checkpoint after the start: two pillars beyond the kerbs and a banner across,
    /// numbered by its stripes. The race lights the banner of the player's next gate.
    /// </summary>
    static MeshRenderer[] Gates(SceneObject root, RaceLine line)
    {
        var pillar = Colour.FromHex(0x3A3F4A);
        var gates = new MeshRenderer[Math.Max(0, line.Checkpoints.Length - 1)];
        for (int k = 1; k < line.Checkpoints.Length; k++)
        {
            float s = line.Checkpoints[k];
            var at = line.At(s, out var heading);
            var gate = root.AddChild("CheckpointGate" + k);
            gate.Transform.LocalPosition = at;
            gate.Transform.LocalRotation = RaceLine.Facing(heading);
            float half = line.Width * 0.5f + Kerb + 0.8f;
            float slope = line.Slope(s);
            // Each pillar stands on the bank's surface at its own side.
            var left = Models.Part(gate, "PillarL", Mesh.Box, new Vector3(-half, -half * slope + 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), pillar);
            var right = Models.Part(gate, "PillarR", Mesh.Box, new Vector3(half, half * slope + 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), pillar);
            left.AddComponent<BoxCollider>();
            right.AddComponent<BoxCollider>();
            var banner = Models.Part(gate, "Banner", Mesh.Box, new Vector3(0, 5.4f + MathF.Max(half * slope, -half * slope), 0), new Vector3(half * 2f + 0.6f, 1.1f, 0.3f), Theme.TextDim);
            // Its number in white blocks on the banner: one block for gate 1, two for gate 2...
            for (int b = 0; b < k; b++)
                Models.Part(banner, "Mark" + b, Mesh.Box, new Vector3((b - (k - 1) * 0.5f) * 0.09f, 0f, -0.6f), new Vector3(0.05f, 0.55f, 0.4f), Colour.White);
            gates[k - 1] = banner.GetComponent<MeshRenderer>()!;
        }
        return gates;
    }

    /// <summary>The start and finish line and its gantry.</summary>
    static void Gantry(SceneObject root, RaceLine line)
    {
        var start = line.At(0f, out var heading);
        var gantry = root.AddChild("StartGantry");
        gantry.Transform.LocalPosition = start;
        gantry.Transform.LocalRotation = RaceLine.Facing(heading);
        float w = line.Width;
        for (int i = 0; i < 8; i++)
            Models.Part(gantry, "Check" + i, Mesh.Box, new Vector3(-w / 2 + w / 16 + i * w / 8, 0.06f, 0), new Vector3(w / 8, 0.04f, 1.2f), i % 2 == 0 ? Colour.White : Colour.Black);
        float half = w / 2 + Kerb + 0.8f;
        Models.Part(gantry, "PillarL", Mesh.Box, new Vector3(-half, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Colour.FromHex(0x3A3F4A)).AddComponent<BoxCollider>();
        Models.Part(gantry, "PillarR", Mesh.Box, new Vector3(half, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Colour.FromHex(0x3A3F4A)).AddComponent<BoxCollider>();
        Models.Part(gantry, "Banner", Mesh.Box, new Vector3(0, 6.2f, 0), new Vector3(half * 2f + 0.6f, 1.2f, 0.4f), Theme.Accent);
    }

    /// <summary>Rocks, cacti and mesas round the loop, placed by a fixed pattern clear of the track and its banks.</summary>
    static void Scenery(SceneObject root, RaceLine line, int level)
    {
        var rock = Colour.FromHex(0xA8643A);
        var cactus = Colour.FromHex(0x3E7A3A);
        int n = 36;
        for (int i = 0; i < n; i++)
        {
            float s = (i + 0.5f) * line.Length / n;
            var p = line.At(s);
            var across = line.Across(s);
            int side = (i + level) % 2 == 0 ? 1 : -1;
            float away = Footprint(line, line.Segment(s), side) + WallAway + 6f + (i * 37 % 7) * 4f;
            var at = p + across * side * away;
            at.Y = 0f;
            if (!Clear(line, at, line.Width * 0.5f + WallAway + 8f)) continue;
            if (i % 3 == 0)
            {
                float h = 2.2f + (i % 3) * 0.8f;
                var c = Models.Part(root, "Cactus" + i, Mesh.Cylinder, at + new Vector3(0, h / 2, 0), new Vector3(0.45f, h, 0.45f), cactus);
                Models.Part(c, "Arm", Mesh.Cylinder, new Vector3(0.9f, 0.05f, 0), new Vector3(0.7f, 0.22f, 0.7f), cactus);
            }
            else Models.Part(root, "Rock" + i, Mesh.Sphere, at + new Vector3(0, 0.3f, 0), new Vector3(1.6f + i % 3, 1.1f, 1.4f), Colour.FromHex(0x8C7B68));
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + level;
            float d = 380f + (i * 53 % 5) * 40f;
            float h = 24 + (i * 7 % 5) * 10, w = 50 + (i * 13 % 4) * 20;
            Models.Part(root, "Mesa" + i, Mesh.Box, new Vector3(MathF.Cos(a) * d, h / 2, MathF.Sin(a) * d), new Vector3(w, h, w * 0.7f), i % 2 == 0 ? rock : Colour.Lerp(rock, Colour.Black, 0.2f));
        }
    }

    static bool Clear(RaceLine line, Vector3 p, float distance)
    {
        float d2 = distance * distance;
        for (int i = 0; i < line.Count; i += 3)
        {
            var q = line[i];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < d2) return false;
        }
        return true;
    }
}
