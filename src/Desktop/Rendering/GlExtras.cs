using System.Runtime.InteropServices;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The OpenGL calls Raylib does not wrap: the stencil that keeps shadows from darkening twice, one
/// clear of every buffer, the name of the renderer (to tell a software one), finishing the driver's
/// work (the frame-time view) or handing it over early, and the off-screen target of the top
/// level's edge smoothing.
/// Missing entry points leave each of them alone.
/// </summary>
internal static unsafe class GlExtras
{
    const int GL_LESS = 0x0201, GL_LEQUAL = 0x0203, GL_RENDERER = 0x1F01;
    public const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41,
        GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0,
        GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57,
        GL_TEXTURE_2D = 0x0DE1, GL_DEPTH_BUFFER_BIT = 0x0100, GL_STENCIL_BUFFER_BIT = 0x0400;
    const int GL_STENCIL_TEST = 0x0B90, GL_EQUAL = 0x0202, GL_KEEP = 0x1E00, GL_INCR = 0x1E02, GL_ALWAYS = 0x0207;

    static delegate* unmanaged<int, void> _depthFunc;
    static delegate* unmanaged<int, void> _enable;
    static delegate* unmanaged<int, void> _disable;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<byte*, IntPtr> _getProc;
    static delegate* unmanaged<void> _finish;
    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<float, float, float, float, void> _clearColor;
    static delegate* unmanaged<int, void> _clearStencil;
    static delegate* unmanaged<int, int, uint, void> _stencilFunc;
    static delegate* unmanaged<int, int, int, void> _stencilOp;
    static delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    static IntPtr _lib;
    static bool _loaded, _fboLoaded;

    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var df)) _depthFunc = (delegate* unmanaged<int, void>)df;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _enable = (delegate* unmanaged<int, void>)en;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var dis)) _disable = (delegate* unmanaged<int, void>)dis;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var gi)) _getIntegerv = (delegate* unmanaged<uint, int*, void>)gi;
            if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gp) || NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out gp))
                _getProc = (delegate* unmanaged<byte*, IntPtr>)gp;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var fi)) _finish = (delegate* unmanaged<void>)fi;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) _flush = (delegate* unmanaged<void>)fl;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var cl)) _clear = (delegate* unmanaged<uint, void>)cl;
            if (NativeLibrary.TryGetExport(lib, "glClearColor", out var cc)) _clearColor = (delegate* unmanaged<float, float, float, float, void>)cc;
            if (NativeLibrary.TryGetExport(lib, "glClearStencil", out var cs)) _clearStencil = (delegate* unmanaged<int, void>)cs;
            if (NativeLibrary.TryGetExport(lib, "glStencilFunc", out var sf)) _stencilFunc = (delegate* unmanaged<int, int, uint, void>)sf;
            if (NativeLibrary.TryGetExport(lib, "glStencilOp", out var so)) _stencilOp = (delegate* unmanaged<int, int, int, void>)so;
            if (NativeLibrary.TryGetExport(lib, "glColorMask", out var cm)) _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)cm;
            if (_depthFunc != null) { _lib = lib; return; }
        }
    }

    public static bool HasDepthFunc => _depthFunc != null;

    public const int DepthAlways = GL_ALWAYS, DepthLessThan = GL_LESS, DepthLessOrEqual = GL_LEQUAL;

    /// <summary>Sets the depth test's rule (one of the Depth constants); false when the driver gives no such call.</summary>
    public static bool DepthRule(int rule)
    {
        if (_depthFunc == null) return false;
        _depthFunc(rule);
        return true;
    }

    public static void DepthLess(bool less)
    {
        if (_depthFunc != null) _depthFunc(less ? GL_LESS : GL_LEQUAL);
    }

    /// <summary>
    /// Clears colour, depth and stencil in one call: a depth-and-stencil buffer cleared only in
    /// part is cleared pixel by pixel by a software renderer, all of it at once is a fast fill.
    /// </summary>
    public static void ClearAll(float r, float g, float b, float a)
    {
        if (_clear == null || _clearColor == null) { Raylib_cs.Rlgl.ClearColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)(a * 255)); Raylib_cs.Rlgl.ClearScreenBuffers(); return; }
        _clearColor(r, g, b, a);
        if (_clearStencil != null) _clearStencil(0);
        _clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>Waits until the driver has drawn everything asked of it (the frame-time view only).</summary>
    public static void Finish()
    {
        if (_finish != null) _finish();
    }

    /// <summary>
    /// Hands what was sent so far to the driver without waiting: a software renderer's raster
    /// threads start shading it while the rest of the frame is still being sent, instead of all
    /// of it at the swap.
    /// </summary>
    public static void Flush()
    {
        if (_flush != null) _flush();
    }

    /// <summary>
    /// Each pixel takes the first of the shadows drawn over it and no more: the stencil counts the
    /// shadows on a pixel and only a pixel at zero lets one through.
    /// </summary>
    public static void OncePerPixel(bool on)
    {
        if (_stencilFunc == null || _stencilOp == null || _enable == null || _disable == null) return;
        if (on)
        {
            _enable(GL_STENCIL_TEST);
            _stencilFunc(GL_EQUAL, 0, 0xFF);
            _stencilOp(GL_KEEP, GL_KEEP, GL_INCR);
        }
        else
        {
            _stencilFunc(GL_ALWAYS, 0, 0xFF);
            _stencilOp(GL_KEEP, GL_KEEP, GL_KEEP);
            _disable(GL_STENCIL_TEST);
        }
    }

    /// <summary>Turns colour writes off or back on; false when the driver gives no such call (then nothing changed).</summary>
    public static bool ColourWrites(bool on)
    {
        if (_colorMask == null) return false;
        byte v = on ? (byte)1 : (byte)0;
        _colorMask(v, v, v, v);
        return true;
    }

    public static bool HasStencilCalls => _stencilFunc != null && _stencilOp != null;


    /// <summary>What the driver calls its renderer ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or "".</summary>
    public static string RendererName()
    {
        if (_getString == null) return "";
        var p = _getString(GL_RENDERER);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    public static int MaxSamples()
    {
        if (_getIntegerv == null) return 0;
        int n = 0;
        _getIntegerv(GL_MAX_SAMPLES, &n);
        return n;
    }

    /// <summary>The framebuffer object calls (OpenGL 3); false when the driver lacks one of them.</summary>
    public static bool LoadFramebufferCalls()
    {
        if (_fboLoaded) return BlitFramebuffer != null;
        _fboLoaded = true;
        var gen = Proc("glGenFramebuffers"); var del = Proc("glDeleteFramebuffers"); var bind = Proc("glBindFramebuffer");
        var genR = Proc("glGenRenderbuffers"); var delR = Proc("glDeleteRenderbuffers"); var bindR = Proc("glBindRenderbuffer");
        var store = Proc("glRenderbufferStorageMultisample"); var attach = Proc("glFramebufferRenderbuffer");
        var check = Proc("glCheckFramebufferStatus"); var blit = Proc("glBlitFramebuffer");
        var tex2d = Proc("glFramebufferTexture2D");
        if (tex2d != 0) FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)tex2d;
        if (gen == 0 || del == 0 || bind == 0 || genR == 0 || delR == 0 || bindR == 0 || store == 0 || attach == 0 || check == 0 || blit == 0) return false;
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)gen;
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)del;
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bindR;
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)store;
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)check;
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        return true;
    }

    static IntPtr Proc(string name)
    {
        if (_getProc != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes)
            {
                var p = _getProc(b);
                if (p != 0) return p;
            }
        }
        return _lib != 0 && NativeLibrary.TryGetExport(_lib, name, out var e) ? e : 0;
    }
}
