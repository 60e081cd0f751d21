using System.Runtime.InteropServices;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The OpenGL calls Raylib does not wrap: the depth test used for shadows that must not darken
/// twice, the name of the renderer (to tell a software one), and the multisampled off-screen
/// target of the quality levels. Missing entry points leave each of them alone.
/// </summary>
internal static unsafe class GlExtras
{
    const int GL_LESS = 0x0201, GL_LEQUAL = 0x0203, GL_MULTISAMPLE = 0x809D, GL_RENDERER = 0x1F01;
    public const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41,
        GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0,
        GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57;

    static delegate* unmanaged<int, void> _depthFunc;
    static delegate* unmanaged<int, void> _enable;
    static delegate* unmanaged<int, void> _disable;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<byte*, IntPtr> _getProc;
    static IntPtr _lib;
    static bool _loaded, _fboLoaded;

    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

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
            if (_depthFunc != null) { _lib = lib; return; }
        }
    }

    public static bool HasDepthFunc => _depthFunc != null;

    public static void DepthLess(bool less)
    {
        if (_depthFunc != null) _depthFunc(less ? GL_LESS : GL_LEQUAL);
    }

    public static void Multisample(bool on)
    {
        if (on && _enable != null) _enable(GL_MULTISAMPLE);
        else if (!on && _disable != null) _disable(GL_MULTISAMPLE);
    }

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
