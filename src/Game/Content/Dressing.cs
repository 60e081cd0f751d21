using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>
/// What gives a place its scale and weather: clouds that stay on the horizon wherever the rider
/// goes, and rocks, shrubs and dry grass scattered over the ground. Everything is a shared mesh,
/// so a whole field of them is one instanced draw per shape.
/// </summary>
public static class Dressing
{
    /// <summary>A deck of low-poly clouds that keeps its place round the camera, as far as the sky.</summary>
    public static SceneObject Clouds(Scene scene, int count, Colour colour, float height = 38f, float radius = 185f)
    {
        var deck = scene.CreateObject("Clouds");
        var bead = MeshKit.Bead;
        var shade = Colour.Lerp(colour, Colour.FromHex(0x8E9AB0), 0.35f);
        for (int i = 0; i < count; i++)
        {
            // A fixed pattern round the sky, so every visit looks the same.
            float a = i * MathF.Tau / count + 0.37f * (i % 3);
            float r = radius * (0.8f + 0.25f * ((i * 7) % 5) / 4f);
            var cloud = deck.AddChild("Cloud" + i);
            cloud.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, height + (i * 13 % 7) * 3f, MathF.Cos(a) * r);
            float size = 14f + (i * 11 % 6) * 3f;
            for (int k = 0; k < 4; k++)
            {
                var puff = Models.Part(cloud, "Puff", bead, new Vector3((k - 1.5f) * size * 0.45f, (k % 2) * size * 0.12f, ((k * 5) % 3 - 1) * size * 0.15f),
                    new Vector3(size * (0.8f + 0.15f * (k % 2)), size * 0.42f, size * 0.6f), k % 2 == 0 ? colour : shade);
                var r2 = puff.GetComponent<MeshRenderer>()!;
                r2.CastShadows = false;
                r2.Material.Unlit = true;
            }
            cloud.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), a);
        }
        deck.AddComponent<CloudDeck>();
        return deck;
    }

    /// <summary>
    /// Rocks, shrubs and grass tufts in a disc, by a fixed pattern (golden-angle spiral), skipping
    /// places <paramref name="clear"/> refuses (the course, the start).
    /// </summary>
    public static SceneObject Scatter(Scene scene, Vector3 centre, float innerRadius, float radius, int count, Colour rock, Colour plant, Func<Vector3, bool>? clear = null)
    {
        var root = scene.CreateObject("Props");
        var bead = MeshKit.Bead;
        var dryGrass = Colour.Lerp(plant, Colour.FromHex(0xC8B27A), 0.55f);
        var darkRock = Colour.Lerp(rock, Colour.Black, 0.2f);
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.39996f + 1.1f;
            float d = innerRadius + (radius - innerRadius) * MathF.Sqrt((i + 0.5f) / count);
            var p = centre + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            if (clear != null && !clear(p)) continue;
            float h = ProceduralTextures.Hash(i, 3, 71);
            float yaw = h * 360f;
            switch (i % 4)
            {
                case 0:
                {
                    // A rock half sunk in the sand, sometimes with a smaller one beside it.
                    float s = 0.5f + 1.6f * h;
                    Models.Part(root, "Rock", bead, p + new Vector3(0, s * 0.22f, 0), new Vector3(s * 1.3f, s * 0.8f, s), i % 8 == 0 ? darkRock : rock, new Vector3(8f * h, yaw, 6f));
                    if (h > 0.5f) Models.Part(root, "Stone", bead, p + new Vector3(s * 0.9f, s * 0.1f, s * 0.3f), new Vector3(s * 0.5f, s * 0.35f, s * 0.45f), darkRock, new Vector3(0, yaw * 2f, 12f));
                    break;
                }
                case 1:
                case 3:
                {
                    // A shrub: three puffs of leaves on the ground.
                    float s = 0.45f + 0.5f * h;
                    for (int k = 0; k < 3; k++)
                    {
                        float ka = k * 2.1f + h * 6f;
                        var o = Models.Part(root, "Shrub", bead, p + new Vector3(MathF.Sin(ka) * s * 0.35f, s * (0.3f + 0.12f * k), MathF.Cos(ka) * s * 0.35f),
                            new Vector3(s, s * 0.75f, s), k == 1 ? Colour.Lerp(plant, Colour.Black, 0.15f) : plant);
                        o.GetComponent<MeshRenderer>()!.CastShadows = k == 0;
                    }
                    break;
                }
                default:
                {
                    // A tuft of dry grass: thin blades leaning out.
                    for (int k = 0; k < 3; k++)
                    {
                        float ka = k * MathF.Tau / 3 + h;
                        var o = Models.Part(root, "Grass", MeshKit.Tube, p + new Vector3(MathF.Sin(ka) * 0.08f, 0.22f, MathF.Cos(ka) * 0.08f),
                            new Vector3(0.03f, 0.45f + 0.2f * ((k + i) % 3) / 2f, 0.03f), dryGrass);
                        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(ka), 0, -MathF.Sin(ka)), 0.35f);
                        o.GetComponent<MeshRenderer>()!.CastShadows = false;
                    }
                    break;
                }
            }
        }
        return root;
    }
}

/// <summary>Keeps the clouds centred on the drawing camera, so they hang on the horizon like the sky itself.</summary>
public sealed class CloudDeck : Component
{
    /// <summary>Clouds take their light from the scene's sky: white by day, a dim blue at night.</summary>
    protected override void OnFirstFrame()
    {
        var sky = Scene.Look.Sky;
        float top = (sky.Top.R + sky.Top.G + sky.Top.B) / 3f;
        var lit = top < 0.15f ? Colour.Lerp(sky.Horizon, sky.Top, 0.3f) : Colour.Lerp(sky.Horizon, Colour.White, 0.8f);
        var shade = top < 0.15f ? Colour.Lerp(lit, Colour.Black, 0.3f) : Colour.Lerp(lit, sky.Top, 0.25f);
        var list = new List<MeshRenderer>();
        Object.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++) list[i].Material.Colour = i % 2 == 0 ? lit : shade;
    }

    protected override void OnAfterFrame()
    {
        var cams = World.Cameras;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c != null && (best == null || c.Depth > best.Depth)) best = c;
        }
        if (best == null) return;
        var p = best.Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
    }
}
