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

    /// <summary>
    /// Ends the scene: the picture goes onto the window through the edge filter, except inside
    /// <paramref name="covered"/> (window rectangles opaque UI panels will paint over: filtering
    /// them would be thrown away).
    /// </summary>
    public void End(List<Rectangle>? covered = null)
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        _open.Clear();
        if (covered == null || covered.Count == 0) _open.Add(new Rectangle(0, 0, sw, sh));
        else Uncovered(covered, sw, sh, _open, _bands);
        Raylib.BeginShaderMode(_filter);
        Raylib.SetShaderValue(_filter, _texelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(_colour);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in _open)
        {
            // Off-screen pictures are stored bottom row first.
            float u0 = r.X / sw, u1 = (r.X + r.Width) / sw, v0 = 1f - r.Y / sh, v1 = 1f - (r.Y + r.Height) / sh;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.X + r.Width, r.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    readonly List<Rectangle> _open = new();
    readonly List<float> _bands = new();

    /// <summary>
    /// The parts of a width x height window outside every rectangle of <paramref name="covered"/>,
    /// as rectangles that do not overlap (bands between the rectangles' top and bottom edges, each
    /// cut where a rectangle spans the whole band). <paramref name="edges"/> is scratch space.
    /// </summary>
    public static void Uncovered(List<Rectangle> covered, float width, float height, List<Rectangle> result, List<float> edges)
    {
        edges.Clear();
        edges.Add(0);
        edges.Add(height);
        foreach (var c in covered)
        {
            edges.Add(Math.Clamp(c.Y, 0, height));
            edges.Add(Math.Clamp(c.Y + c.Height, 0, height));
        }
        edges.Sort();
        for (int i = 0; i + 1 < edges.Count; i++)
        {
            float y0 = edges[i], y1 = edges[i + 1];
            if (y1 <= y0) continue;
            // Walk the band left to right: x is where the open part starts, each rectangle across the
            // whole band (every one does, or the band would have been cut) closes it.
            float x = 0;
            while (x < width)
            {
                float nextStart = width, reach = x;
                bool inside = false;
                foreach (var c in covered)
                {
                    if (c.Y > y0 || c.Y + c.Height < y1 || c.Width <= 0) continue;
                    float cx0 = c.X, cx1 = c.X + c.Width;
                    if (cx0 <= x && cx1 > x) { inside = true; reach = MathF.Max(reach, cx1); }
                    else if (cx0 > x) nextStart = MathF.Min(nextStart, cx0);
                }
                if (inside) { x = reach; continue; }
                result.Add(new Rectangle(x, y0, nextStart - x, y1 - y0));
                x = nextStart;
            }
        }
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
