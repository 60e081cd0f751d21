namespace Dustline.Platform.Render;

/// <summary>The colour of one texel, 0..1 a channel.</summary>
public delegate (float R, float G, float B) PixelFunction(int x, int y);

/// <summary>The colour and cover of one texel of a see-through texture, 0..1 a channel.</summary>
public delegate (float R, float G, float B, float A) SeeThroughPixelFunction(int x, int y);

/// <summary>
/// The textures a game describes by name, drawn by code at start-up: RGBA, 8 bits a channel, rows
/// top to bottom, <see cref="Size"/> square. The noise helpers wrap at the edge so textures tile.
/// </summary>
public sealed class ProceduralTextures
{
    public const int Size = 128;

    readonly List<(string Name, SeeThroughPixelFunction Pixel)> _recipes = new();
    readonly List<string> _names = new();

    public IReadOnlyList<string> Names => _names;

    public ProceduralTextures Add(string name, PixelFunction pixel) =>
        AddSeeThrough(name, (x, y) => { var (r, g, b) = pixel(x, y); return (r, g, b, 1f); });

    /// <summary>A texture with its own cover: a material that is see-through shows it as it fades.</summary>
    public ProceduralTextures AddSeeThrough(string name, SeeThroughPixelFunction pixel)
    {
        if (Exists(name)) throw new ArgumentException("texture described twice: " + name);
        _recipes.Add((name, pixel));
        _names.Add(name);
        return this;
    }

    public bool Exists(string name) => _names.Contains(name);

    /// <summary>The pixels of a named texture, or null for an unknown name.</summary>
    public byte[]? Generate(string name)
    {
        int k = _names.IndexOf(name);
        if (k < 0) return null;
        var pixel = _recipes[k].Pixel;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
            }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static (float, float, float) Grey(float v) => (v, v, v);

    /// <summary>A repeatable 0..1 value per lattice point.</summary>
    public static float Hash(int x, int y, int seed)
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
    public static float ValueNoise(int x, int y, int cell, int seed)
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
    public static float Fbm(int x, int y, int cell, int seed)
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
