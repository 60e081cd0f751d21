namespace Dustline.Platform.Render;

/// <summary>
/// The textures every material can name, drawn by code at start-up (RGBA, 8 bits a channel, rows
/// top to bottom, tiling seamlessly). Detail textures ("sand", "grass", "dirt", "asphalt", "noise",
/// "checker", "stripes", "planks") stay near white so the material colour gives the hue; "road" and
/// "water" carry their own colours and look right with a white material. "highway" is a four-lane
/// road that runs along U: edge lines, dashed lane lines and a double centre line.
/// </summary>
public static class ProceduralTextures
{
    public static readonly string[] Names = { "checker", "asphalt", "road", "sand", "grass", "dirt", "stripes", "water", "noise", "planks", "highway" };

    public const int Size = 128;

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The pixels of a named texture, or null for an unknown name.</summary>
    public static byte[]? Generate(string name)
    {
        if (!Exists(name)) return null;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = Pixel(name, x, y);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = 255;
            }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static (float, float, float) Grey(float v) => (v, v, v);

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
            case "highway":
            {
                float grain = 0.24f + 0.05f * Fbm(x, y, 4, 7);
                bool edge = v is > 0.02f and < 0.04f || v is > 0.96f and < 0.98f;
                bool centre = MathF.Abs(v - 0.5f) is > 0.006f and < 0.018f;
                bool dash = (MathF.Abs(v - 0.25f) < 0.009f || MathF.Abs(v - 0.75f) < 0.009f) && u < 0.5f;
                if (centre) return (0.95f, 0.78f, 0.2f);
                if (edge || dash) return (0.93f, 0.92f, 0.86f);
                return (grain, grain, grain * 1.06f);
            }
            case "sand":
            {
                float ripple = 0.5f + 0.5f * MathF.Sin((v * 6f + 0.15f * MathF.Sin(u * MathF.Tau * 2f)) * MathF.Tau);
                float n = Fbm(x, y, 8, 11);
                return Grey(0.84f + 0.08f * ripple + 0.08f * n);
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

    /// <summary>A repeatable 0..1 value per lattice point.</summary>
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise on a lattice of <paramref name="cell"/> pixels, wrapping at the texture edge.</summary>
    static float ValueNoise(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(cx % cells, cy % cells, seed), b = Hash((cx + 1) % cells, cy % cells, seed);
        float c = Hash(cx % cells, (cy + 1) % cells, seed), d = Hash((cx + 1) % cells, (cy + 1) % cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of value noise, 0..1, tiling.</summary>
    static float Fbm(int x, int y, int cell, int seed)
    {
        float sum = 0, amp = 0.55f, total = 0;
        for (int o = 0; o < 3 && cell >= 1; o++, cell /= 2, amp *= 0.5f)
        {
            sum += ValueNoise(x, y, cell, seed + o) * amp;
            total += amp;
        }
        return sum / total;
    }
}
