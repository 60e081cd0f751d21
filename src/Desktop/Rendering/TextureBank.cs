using Dustline.Platform.Render;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The textures the game describes, on the graphics card by name, uploaded once at start-up; and
/// the pictures the game got at run time, uploaded the first time they are drawn and unloaded once
/// they have not been drawn for a while.
/// </summary>
public sealed unsafe class TextureBank : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its texture is let go (about 5 s).</summary>
    const int PictureIdleFrames = 300;

    readonly Dictionary<string, Texture2D> _textures = new();
    readonly Dictionary<Picture, (Texture2D Texture, long LastDrawn)> _pictures = new(ReferenceEqualityComparer.Instance);
    readonly List<Picture> _idle = new();
    long _frame;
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

    /// <summary>The texture of a run-time picture, uploaded on its first draw.</summary>
    public bool TryGet(Picture? picture, out Texture2D texture)
    {
        texture = default;
        if (picture == null) return false;
        if (_pictures.TryGetValue(picture, out var kept))
        {
            _pictures[picture] = (kept.Texture, _frame);
            texture = kept.Texture;
            return true;
        }
        fixed (byte* p = picture.Rgba)
        {
            var image = new Image
            {
                Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return false;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _pictures[picture] = (texture, _frame);
        return true;
    }

    /// <summary>Once a frame: lets go of pictures nobody has drawn for a while.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_pictures.Count == 0 || (_frame & 63) != 0) return;
        _idle.Clear();
        foreach (var pair in _pictures)
            if (_frame - pair.Value.LastDrawn > PictureIdleFrames) _idle.Add(pair.Key);
        foreach (var picture in _idle)
        {
            Raylib.UnloadTexture(_pictures[picture].Texture);
            _pictures.Remove(picture);
        }
    }

    /// <summary>Run-time pictures on the graphics card now.</summary>
    public int PictureCount => _pictures.Count;

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var t in _pictures.Values) Raylib.UnloadTexture(t.Texture);
        _pictures.Clear();
    }
}
