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
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var path = TrackMeshes.Arc(new Vector3(0, 0.02f, 0), 0, angle, radius, 10);
        Course.Solid(o, "Surface", TrackMeshes.Sweep(path, width, 0f, floor: 0f), colour);
        return o;
    }

    /// <summary>A smooth mound of sand, <paramref name="height"/> high and <paramref name="length"/> long.</summary>
    public static SceneObject Dune(SceneObject parent, string name, Vector3 at, float yaw, float length, float height, float width, Colour colour)
    {
        var o = parent.AddChild(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var path = new List<Vector3>();
        for (int i = 0; i <= 16; i++)
        {
            float k = i / 16f;
            path.Add(new Vector3(0, 0.02f + (1f - MathF.Cos(k * MathF.Tau)) * 0.5f * height, (k - 0.5f) * length));
        }
        Course.Solid(o, "Sand", TrackMeshes.Sweep(path, width, 0f, floor: 0f), colour);
        return o;
    }

    /// <summary>A solid block (rock, wall, house), drawn and collided.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 centre, Vector3 size, Colour colour, float yaw = 0f)
    {
        var o = Models.Part(parent, name, Mesh.Box, centre, size, colour, new Vector3(0, yaw, 0));
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>The coins of a map, with the hunt that counts how many have been found.</summary>
    public static void Coins(SceneObject parent, string prefix, IReadOnlyList<Vector3> places)
    {
        var coins = new SceneObject[places.Count];
        for (int i = 0; i < places.Count; i++) coins[i] = Course.PlaceCoin(parent, prefix + i, places[i]);
        parent.AddComponent<CoinHunt>(h => h.Coins = coins);
    }
}

/// <summary>
/// The coins hidden about a free-ride map: how many of them the rider has found, shown on the HUD
/// as "N / M coins found" (the text is rebuilt only when the count changes).
/// </summary>
public sealed class CoinHunt : Component
{
    public SceneObject[] Coins = Array.Empty<SceneObject>();
    UiText? _text;
    string[] _texts = Array.Empty<string>();
    int _shown = -1;

    public int Found { get; private set; }

    protected override void OnFirstFrame()
    {
        _text = Scene.FindAny("FoundText")?.GetComponent<UiText>();
        _texts = new string[Coins.Length + 1];
        for (int i = 0; i <= Coins.Length; i++) _texts[i] = i + " / " + Coins.Length + " coins found";
    }

    protected override void OnFrame()
    {
        int found = 0;
        for (int i = 0; i < Coins.Length; i++) if (!Coins[i].ActiveSelf) found++;
        Found = found;
        if (found == _shown || _text == null) return;
        _shown = found;
        _text.Text = _texts[found];
    }
}
