using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content.FreeRide;

/// <summary>Pieces of the free-ride maps: ramps standing on the ground, dunes, solid blocks and coins.</summary>
public static class MapKit
{
    /// <summary>A kicker standing on the ground at <paramref name="at"/>, facing <paramref name="yaw"/> degrees from +Z.</summary>
    public static SceneObject Kicker(SceneObject parent, string name, Vector3 at, float yaw, float angle, float radius, float width, Colour colour)
    {
        var o = parent.AddChild(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * MathF.PI / 180f);
        var path = TrackMeshes.Arc(new Vector3(0, 0.02f, 0), 0, angle, radius, 10);
        Course.Solid(o, "Surface", TrackMeshes.Sweep(path, width, 0f, floor: 0f), colour);
        return o;
    }

    /// <summary>A smooth mound of sand, <paramref name="height"/> high and <paramref name="length"/> long.</summary>
    public static SceneObject Dune(SceneObject parent, string name, Vector3 at, float yaw, float length, float height, float width, Colour colour, float floorSize)
    {
        var o = parent.AddChild(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * MathF.PI / 180f);
        var path = new List<Vector3>();
        for (int i = 0; i <= 16; i++)
        {
            float k = i / 16f;
            path.Add(new Vector3(0, 0.02f + (1f - MathF.Cos(k * MathF.Tau)) * 0.5f * height, (k - 0.5f) * length));
        }
        var mesh = TrackMeshes.Sweep(path, width, 0f, floor: 0f);
        // The floor's own texture, laid by where each corner lies in the world: the mound wears the very
        // sand it rises out of, so no edge or jump in the ripples shows where it meets the ground.
        var uvs = new Vector2[mesh.Vertices.Length];
        for (int i = 0; i < uvs.Length; i++) uvs[i] = RideScenes.FloorUv(at + Vector3.Transform(mesh.Vertices[i], o.Transform.Rotation), floorSize);
        mesh = Mesh.Custom(mesh.Vertices, mesh.Normals, uvs, mesh.Indices);
        var sand = Course.Solid(o, "Sand", mesh, colour);
        // A low mound of the ground itself: flattened onto the ground, its whole body would darken a
        // wide band beside it (a straight dark stripe across the open desert), so it casts none.
        var r = sand.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.Material.Texture = Textures.Sand;
        r.Material.TextureScale = Vector2.One;
        return o;
    }

    /// <summary>A solid block (rock, wall, house), drawn and collided.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 centre, Vector3 size, Colour colour, float yaw = 0f)
    {
        var o = Models.Part(parent, name, Mesh.Box, centre, size, colour, new Vector3(0, yaw, 0));
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// The edge of a map: solid mesas in a ring round its middle, and cacti scattered inside it, all
    /// of them collided so a rider meets them as the rock they look like. Placed by a fixed pattern.
    /// </summary>
    public static SceneObject Scenery(Scene scene, Vector3 centre, float radius, Colour rock, int cacti, float cactusRadius, Func<Vector3, bool>? clear = null)
    {
        var root = scene.CreateObject("Scenery");
        var cap = Colour.Lerp(rock, Colour.White, 0.12f);
        var shade = Colour.Lerp(rock, Colour.Black, 0.18f);
        int mesas = Math.Max(8, (int)(radius * MathF.Tau / 70f));
        for (int i = 0; i < mesas; i++)
        {
            float a = i * MathF.Tau / mesas + (i % 3) * 0.05f;
            float d = radius + (i * 37 % 5) * 12f;
            var p = centre + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            float w = 34 + (i * 13 % 4) * 12, h = 16 + (i * 7 % 5) * 8, depth = 26 + (i % 3) * 10;
            Block(root, "Mesa" + i, p + new Vector3(0, h / 2, 0), new Vector3(w, h, depth), i % 3 == 0 ? shade : rock, a * 180f / MathF.PI);
            Models.Part(root, "MesaCap" + i, Mesh.Box, p + new Vector3(0, h + 0.8f, 0), new(w + 4, 1.6f, depth + 4), cap, new(0, a * 180f / MathF.PI, 0));
        }
        var green = Colour.FromHex(0x3E7A3A);
        for (int i = 0; i < cacti; i++)
        {
            // Golden-angle spread from the middle outwards, clear of the start.
            float a = i * 2.39996f + 0.4f, d = 30f + cactusRadius * MathF.Sqrt((i + 1f) / cacti);
            var p = centre + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            if (clear != null && !clear(p)) continue;
            float h = 2.2f + (i % 3) * 0.8f;
            var c = Block(root, "Cactus" + i, p + new Vector3(0, h / 2, 0), new Vector3(0.5f, h, 0.5f), green);
            Models.Part(c, "Arm", Mesh.Box, new(1.2f, 0.1f, 0), new(1.6f, 0.2f, 0.9f), green);
        }
        // Rocks, shrubs and grass between the cacti give the open ground its scale.
        if (clear != null) Dressing.Scatter(scene, centre, 20f, radius * 0.8f, 360, Colour.Lerp(rock, Colour.FromHex(0x9C8C78), 0.5f), Colour.FromHex(0x6E7E3A), clear);
        return root;
    }

    /// <summary>The coins of a map, with the hunt that counts how many have been found.</summary>
    public static void Coins(SceneObject parent, string prefix, IReadOnlyList<Vector3> places)
    {
        var coins = new SceneObject[places.Count];
        for (int i = 0; i < places.Count; i++) coins[i] = Course.PlaceCoin(parent, prefix + i, places[i]);
        // The ride kit hands it the HUD's "FoundText" once the HUD is built.
        parent.Scene.Provide(parent.AddComponent<CoinHunt>(h => h.Coins = coins));
    }
}

/// <summary>
/// The coins hidden about a free-ride map: how many of them the rider has found, shown on the HUD
/// as "N / M coins found" (the text is rebuilt only when the count changes).
/// </summary>
public sealed class CoinHunt : Component
{
    public SceneObject[] Coins = Array.Empty<SceneObject>();
    /// <summary>The HUD's "FoundText", handed over by the ride kit.</summary>
    public UiText? Text;
    string[] _texts = Array.Empty<string>();
    int _shown = -1;

    public int Found { get; private set; }

    protected override void OnFirstFrame()
    {
        _texts = new string[Coins.Length + 1];
        for (int i = 0; i <= Coins.Length; i++) _texts[i] = i + " / " + Coins.Length + " coins found";
    }

    protected override void OnFrame()
    {
        int found = 0;
        for (int i = 0; i < Coins.Length; i++) if (!Coins[i].ActiveSelf) found++;
        Found = found;
        if (found == _shown || Text == null) return;
        _shown = found;
        Text.Text = _texts[found];
    }
}
