using Dustline.Platform.Render;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>The textures the game describes, on the graphics card by name, uploaded once at start-up.</summary>
public sealed unsafe class TextureBank : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new();
    readonly HashSet<string> _reported = new();
    readonly Action<string>? _log;

    public TextureBank(ProceduralTextures textures, Action<string>? log = null)
    {
        _log = log;
        foreach (var name in textures.Names)
        {
            var pixels = textures.Generate(name)!;
            fixed (byte* p = pixels)
            {
                var image = new Image
                {
                    Data = p, Width = ProceduralTextures.Size, Height = ProceduralTextures.Size, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                _textures[name] = tex;
            }
        }
    }

    /// <summary>The texture of that name; false (once reported) for a name nobody drew.</summary>
    public bool TryGet(string? name, out Texture2D texture)
    {
        texture = default;
        if (name == null) return false;
        if (_textures.TryGetValue(name, out texture)) return true;
        if (_reported.Add(name)) _log?.Invoke("no texture named " + name);
        return false;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
