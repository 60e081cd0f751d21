using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// 4x multisampling that the quality level can switch at any time: the window itself has one
/// sample a pixel, and a frame that wants smooth edges is drawn into an off-screen 4x target of
/// the window's size, then resolved onto the window. A software renderer pays for every sample,
/// so switching this off is what makes a weak machine fast.
/// </summary>
public sealed unsafe class MultisampleTarget : IDisposable
{
    const int Samples = 4;

    readonly bool _available;
    uint _fbo, _colour, _depth;
    int _width, _height;
    bool _drawing;

    public MultisampleTarget()
    {
        _available = GlExtras.LoadFramebufferCalls() && GlExtras.MaxSamples() >= Samples;
    }

    /// <summary>False when the driver cannot give a multisampled target: frames are then drawn plainly.</summary>
    public bool Available => _available;

    /// <summary>Starts a frame: into the 4x target when <paramref name="on"/>, else straight onto the window.</summary>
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

    /// <summary>Ends a frame: what was drawn into the target lands on the window.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        GlExtras.BindFramebuffer(GlExtras.GL_READ_FRAMEBUFFER, _fbo);
        GlExtras.BindFramebuffer(GlExtras.GL_DRAW_FRAMEBUFFER, 0);
        GlExtras.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlExtras.GL_COLOR_BUFFER_BIT, GlExtras.GL_NEAREST);
        Rlgl.DisableFramebuffer();
    }

    void Resize(int width, int height)
    {
        Free();
        _width = width;
        _height = height;
        uint id;
        GlExtras.GenFramebuffers(1, &id); _fbo = id;
        GlExtras.GenRenderbuffers(1, &id); _colour = id;
        GlExtras.GenRenderbuffers(1, &id); _depth = id;
        GlExtras.BindRenderbuffer(GlExtras.GL_RENDERBUFFER, _colour);
        GlExtras.RenderbufferStorageMultisample(GlExtras.GL_RENDERBUFFER, Samples, GlExtras.GL_RGBA8, width, height);
        GlExtras.BindRenderbuffer(GlExtras.GL_RENDERBUFFER, _depth);
        GlExtras.RenderbufferStorageMultisample(GlExtras.GL_RENDERBUFFER, Samples, GlExtras.GL_DEPTH24_STENCIL8, width, height);
        GlExtras.BindRenderbuffer(GlExtras.GL_RENDERBUFFER, 0);
        GlExtras.BindFramebuffer(GlExtras.GL_FRAMEBUFFER, _fbo);
        GlExtras.FramebufferRenderbuffer(GlExtras.GL_FRAMEBUFFER, GlExtras.GL_COLOR_ATTACHMENT0, GlExtras.GL_RENDERBUFFER, _colour);
        GlExtras.FramebufferRenderbuffer(GlExtras.GL_FRAMEBUFFER, GlExtras.GL_DEPTH_STENCIL_ATTACHMENT, GlExtras.GL_RENDERBUFFER, _depth);
        bool complete = GlExtras.CheckFramebufferStatus(GlExtras.GL_FRAMEBUFFER) == GlExtras.GL_FRAMEBUFFER_COMPLETE;
        GlExtras.BindFramebuffer(GlExtras.GL_FRAMEBUFFER, 0);
        if (!complete) Free();
    }

    void Free()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; GlExtras.DeleteFramebuffers(1, &id); }
        if (_colour != 0) { id = _colour; GlExtras.DeleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; GlExtras.DeleteRenderbuffers(1, &id); }
        _fbo = _colour = _depth = 0;
    }

    public void Dispose()
    {
        if (_available) Free();
    }
}
