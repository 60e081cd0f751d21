using Dustline.Platform.Render;
using static Dustline.Platform.Render.ProceduralTextures;

namespace Dustline.Game.Content;

/// <summary>
/// The textures materials name, drawn at start-up and tiling seamlessly. Detail textures ("sand",
/// "grass", "dirt", "asphalt", "noise", "checker", "stripes", "planks") stay near white so the
/// material colour gives the hue; "road" and "water" carry their own colours and look right with a
/// white material.
/// </summary>
public static class Textures
{
    public const string Checker = "checker", Asphalt = "asphalt", Road = "road", Sand = "sand", Grass = "grass", Dirt = "dirt",
        Stripes = "stripes", Water = "water", Noise = "noise", Planks = "planks";
    /// <summary>A headlight's throw on the ground, see-through: v runs out from the lamp, u across.</summary>
    public const string Beam = "beam";

    /// <summary>The textures that tile (every one but the beam).</summary>
    public static IReadOnlyList<string> Tiling => All;

    static readonly string[] All = { Checker, Asphalt, Road, Sand, Grass, Dirt, Stripes, Water, Noise, Planks };

    /// <summary>Fills a world's texture list with every texture of the game.</summary>
    public static ProceduralTextures Describe(ProceduralTextures textures)
    {
        foreach (var name in All) textures.Add(name, (x, y) => Pixel(name, x, y));
        textures.AddSeeThrough(Beam, BeamPixel);
        return textures;
    }

    /// <summary>
    /// A throw of light for a fan that widens away from the lamp (v = 0): rising out of the lamp to its
    /// brightest a third of the way out, then fading with distance, its sides soft; clear on every edge of the picture, so nothing bleeds across
    /// the wrap. The fan's own shape gives the cone, so the light fills most of the picture and keeps its
    /// strength in the small mipmaps a far, flat view samples.
    /// </summary>
    static (float R, float G, float B, float A) BeamPixel(int x, int y)
    {
        float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
        float side = MathF.Abs(u - 0.5f) * 2f;
        float across = 1f - SmoothStep(0.25f + 0.2f * v, 0.97f, side);
        // Brightest a third of the way out, where the lamp's light meets the ground (and where a chase
        // view sees it past the rider's back).
        float along = (0.35f + 0.65f * SmoothStep(0f, 0.3f, v)) * SmoothStep(0.008f, 0.05f, v) * (1f - SmoothStep(0.3f, 0.98f, v));
        float a = across * along * SmoothStep(0f, 0.04f, 1f - v);
        // A whiter core near the lamp; the colour comes from the material.
        float core = 1f - 0.2f * v;
        return (1f, core, core * 0.95f, Math.Clamp(a, 0f, 1f));
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static (float R, float G, float B) Pixel(string name, int x, int y)
    {
        float u = x / (float)Size, v = y / (float)Size;
        switch (name)
        {
            case "checker":
                return Grey(((x / 16) + (y / 16)) % 2 == 0 ? 1f : 0.72f);
            case "asphalt":
                return Grey(0.82f + 0.12f * Fbm(x, y, 4, 3) + 0.08f * (Hash(x, y, 9) > 0.93f ? 1 : 0));
            case "road":
            {
                // Along V the road runs; U crosses it: edge lines and a dashed centre line.
                float grain = 0.25f + 0.05f * Fbm(x, y, 4, 5);
                bool edge = u is > 0.04f and < 0.07f || u is > 0.93f and < 0.96f;
                bool centre = MathF.Abs(u - 0.5f) < 0.018f && v % 0.5f < 0.28f;
                if (edge || centre) return (0.93f, 0.92f, 0.86f);
                return (grain, grain, grain * 1.06f);
            }
            case "sand":
            {
                // Wind ripples bent by a slow wave (three to a tile, a tile is a few metres), patches of
                // darker sand, a fine grain of soft speckle, and a few single darker grains. Nothing but
                // the speckle is a single texel, and the speckle is faint: close to the view a texel is
                // magnified, and a strong one reads as a square.
                float ripple = 0.5f + 0.5f * MathF.Sin((v * 3f + 0.12f * MathF.Sin(u * MathF.Tau) + 0.25f * Fbm(x, y, 32, 12)) * MathF.Tau);
                float n = Fbm(x, y, 8, 11), fine = ValueNoise(x, y, 2, 16), patch = Fbm(x, y, 32, 13);
                float grain = 0.035f * (Hash(x, y, 15) - 0.5f) + (Hash(x, y, 14) > 0.93f ? -0.035f : 0f);
                float g = 0.8f + 0.06f * ripple + 0.06f * n + 0.04f * fine - 0.05f * patch + grain;
                return (g * 1.01f, g, g * 0.97f);
            }
            case "grass":
            {
                float n = Fbm(x, y, 8, 21), blade = Hash(x, y, 22);
                float g = 0.78f + 0.14f * n + 0.08f * blade;
                return (g * 0.95f, g, g * 0.9f);
            }
            case "dirt":
            {
                float n = Fbm(x, y, 16, 31), pebble = Hash(x / 3, y / 3, 32) > 0.9f ? 0.1f : 0f;
                return Grey(0.74f + 0.2f * n + pebble);
            }
            case "stripes":
                return Grey(((x + y) / 16) % 2 == 0 ? 1f : 0.22f);
            case "water":
            {
                float w = 0.5f + 0.25f * MathF.Sin((u * 3f + v * 2f) * MathF.Tau) + 0.25f * MathF.Sin((u * 2f - v * 5f) * MathF.Tau);
                float n = Fbm(x, y, 16, 41);
                return (0.16f + 0.1f * w, 0.42f + 0.14f * w + 0.05f * n, 0.62f + 0.16f * w);
            }
            case "noise":
                return Grey(0.7f + 0.3f * Fbm(x, y, 8, 51));
            case "planks":
            {
                int plank = y / 16;
                float grainLine = 0.5f + 0.5f * MathF.Sin((u * 9f + Hash(plank, 0, 61) * 7f) * MathF.Tau + 3f * Fbm(x, y, 16, 62));
                bool gap = y % 16 == 0;
                return Grey(gap ? 0.45f : 0.78f + 0.12f * grainLine + 0.08f * Hash(plank, 1, 63));
            }
        }
        return Grey(1f);
    }
}
