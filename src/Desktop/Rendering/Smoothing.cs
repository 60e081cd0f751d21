using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// Smooth edges for the top quality level at the price of one pass over the screen: the 3D scene
/// is drawn into an off-screen picture of the window's size, then copied onto the window through
/// an edge filter that blends a pixel with its neighbour across an edge where the brightness
/// jumps. A software renderer pays for every sample of multisampling and for its resolve; this
/// pays five texture reads a pixel. The UI is drawn after it, straight onto the window, so text
/// stays sharp.
/// </summary>
public sealed unsafe class Smoothing : IDisposable
{
    readonly bool _available;
    readonly Shader _filter;
    readonly int _texelLoc;
    uint _fbo, _colour, _depth;
    int _width, _height;
    bool _drawing;

    public Smoothing()
    {
        _available = GlExtras.LoadFramebufferCalls() && GlExtras.FramebufferTexture2D != null;
        if (_available)
        {
            _filter = Raylib.LoadShaderFromMemory(null, Shaders.EdgeFilterFragment);
            _texelLoc = Raylib.GetShaderLocation(_filter, "texel");
        }
    }

    /// <summary>False when the driver cannot give an off-screen target: frames are then drawn plainly.</summary>
    public bool Available => _available;

    /// <summary>True while a frame is being drawn into the off-screen picture.</summary>
    public bool Drawing => _drawing;

    /// <summary>Starts the scene: into the off-screen picture when <paramref name="on"/>, else onto the window.</summary>
    public void Begin(bool on, int width, int height)
    {
        _drawing = false;
        if (!on || !_available || width <= 0 || height <= 0) return;
        if (width != _width || height != _height) Resize(width, height);
        if (_fbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        _drawing = true;
    }

    /// <summary>Ends the scene: the picture goes onto the window through the edge filter.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        var texture = new Texture2D { Id = _colour, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginShaderMode(_filter);
        Raylib.SetShaderValue(_filter, _texelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        // Off-screen pictures are stored bottom row first.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, _width, -_height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    void Resize(int width, int height)
    {
        Free();
        _width = width;
        _height = height;
        _colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_colour == 0) return;
        // Nearest reads: the filter picks its own neighbours, and a same-size copy must not blur.
        Rlgl.TextureParameters(_colour, 0x2801, 0x2600);
        Rlgl.TextureParameters(_colour, 0x2800, 0x2600);
        Rlgl.TextureParameters(_colour, 0x2802, 0x812F);
        Rlgl.TextureParameters(_colour, 0x2803, 0x812F);
        uint id;
        GlExtras.GenFramebuffers(1, &id); _fbo = id;
        GlExtras.GenRenderbuffers(1, &id); _depth = id;
        GlExtras.BindRenderbuffer(GlExtras.GL_RENDERBUFFER, _depth);
        GlExtras.RenderbufferStorageMultisample(GlExtras.GL_RENDERBUFFER, 0, GlExtras.GL_DEPTH24_STENCIL8, width, height);
        GlExtras.BindRenderbuffer(GlExtras.GL_RENDERBUFFER, 0);
        GlExtras.BindFramebuffer(GlExtras.GL_FRAMEBUFFER, _fbo);
        GlExtras.FramebufferTexture2D(GlExtras.GL_FRAMEBUFFER, GlExtras.GL_COLOR_ATTACHMENT0, GlExtras.GL_TEXTURE_2D, _colour, 0);
        GlExtras.FramebufferRenderbuffer(GlExtras.GL_FRAMEBUFFER, GlExtras.GL_DEPTH_STENCIL_ATTACHMENT, GlExtras.GL_RENDERBUFFER, _depth);
        bool complete = GlExtras.CheckFramebufferStatus(GlExtras.GL_FRAMEBUFFER) == GlExtras.GL_FRAMEBUFFER_COMPLETE;
        GlExtras.BindFramebuffer(GlExtras.GL_FRAMEBUFFER, 0);
        if (!complete) Free();
    }

    void Free()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; GlExtras.DeleteFramebuffers(1, &id); }
        if (_depth != 0) { id = _depth; GlExtras.DeleteRenderbuffers(1, &id); }
        if (_colour != 0) Rlgl.UnloadTexture(_colour);
        _fbo = _colour = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        if (!_available) return;
        Free();
        Raylib.UnloadShader(_filter);
    }
}
