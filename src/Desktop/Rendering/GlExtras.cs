using System.Runtime.InteropServices;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The two OpenGL switches Raylib does not wrap: the depth test used for shadows that must not
/// darken twice, and multisampling for the quality levels. Missing entry points leave both alone.
/// </summary>
internal static unsafe class GlExtras
{
    const int GL_LESS = 0x0201, GL_LEQUAL = 0x0203, GL_MULTISAMPLE = 0x809D;

    static delegate* unmanaged<int, void> _depthFunc;
    static delegate* unmanaged<int, void> _enable;
    static delegate* unmanaged<int, void> _disable;
    static bool _loaded;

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
            if (_depthFunc != null) return;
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
}
