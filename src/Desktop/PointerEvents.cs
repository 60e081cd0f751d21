using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustline.Platform.Input;
using Raylib_cs;

namespace Dustline.Desktop;

/// <summary>
/// Hears every press and release of the left mouse button as the window system sends it, not
/// only the button's state when a frame asks: a tap whose press and release arrive together
/// would otherwise be lost between two frames. The window library's own button handler keeps
/// running; ours is chained in front of it. Where that cannot be set up (another platform, a
/// library built without its symbol table), the button is read once a frame as before.
/// </summary>
internal sealed unsafe class PointerEvents : IDisposable
{
    const int LeftButton = 0, Press = 1, Release = 0;

    static PointerButtonQueue? _queue;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;

    readonly IntPtr _window;
    readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> _setCallback;

    /// <summary>True when every button change reaches the queue.</summary>
    public bool Active { get; }

    PointerEvents(IntPtr window, IntPtr setCallback, PointerButtonQueue queue)
    {
        _window = window;
        _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setCallback;
        _queue = queue;
        _previous = _setCallback(window, &OnButton);
        Active = true;
    }

    PointerEvents() { }

    /// <summary>Chains our handler in front of the window library's; call once the window is open.</summary>
    public static PointerEvents Attach(PointerButtonQueue queue, Action<string> log)
    {
        try
        {
            if (OperatingSystem.IsLinux() && WindowLibrary.TryFind("glfwSetMouseButtonCallback", out var setCallback, out var currentContext))
            {
                var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
                if (window != IntPtr.Zero) return new PointerEvents(window, setCallback, queue);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            log("pointer: button events unavailable (" + e.Message + "); reading the button once a frame");
            return new PointerEvents();
        }
        log("pointer: button events unavailable; reading the button once a frame");
        return new PointerEvents();
    }

    /// <summary>Writes the pointer of this frame: its place, and its button from the events or, without them, as it is now.</summary>
    public void Write(InputState input, Vector2 position)
    {
        if (Active) input.MovePointer(position);
        else input.SetPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != null) _previous(window, button, action, mods);
        if (button == LeftButton && (action == Press || action == Release)) _queue?.Add(action == Press);
    }

    public void Dispose()
    {
        if (!Active) return;
        _setCallback(_window, _previous);
        _previous = null;
        _queue = null;
    }

    /// <summary>
    /// Finds one of the window library's callback setters inside the Raylib library, where it is
    /// linked in but not exported: its address is read from the library's symbol table and placed
    /// by the offset of an exported function.
    /// </summary>
    internal static class WindowLibrary
    {
        public static bool TryFind(string setter, out IntPtr setCallback, out IntPtr getCurrentContext)
        {
            setCallback = getCurrentContext = IntPtr.Zero;
            string? path = LoadedPath("libraylib");
            if (path == null) return false;
            var lib = NativeLibrary.Load(path);
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            var symbols = Symbols(File.ReadAllBytes(path), "InitWindow", setter, "glfwGetCurrentContext");
            if (symbols.Count != 3) return false;
            long bias = initWindow - symbols["InitWindow"];
            setCallback = (IntPtr)(bias + symbols[setter]);
            getCurrentContext = (IntPtr)(bias + symbols["glfwGetCurrentContext"]);
            return true;
        }

        static string? LoadedPath(string name)
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
            }
            return null;
        }

        /// <summary>Values of the named functions in an ELF64 little-endian file's symbol table.</summary>
        static Dictionary<string, long> Symbols(byte[] elf, params string[] names)
        {
            var found = new Dictionary<string, long>(StringComparer.Ordinal);
            var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF library");
            var span = elf.AsSpan();
            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            const uint SymbolTable = 2;
            for (int i = 0; i < sectionCount; i++)
            {
                var sh = Slice(span, sectionsAt + (long)i * sectionSize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
                long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
                long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]);
                var strings = Slice(span, sectionsAt + (long)link * sectionSize, 64);
                long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
                long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
                var table = Slice(span, stringsAt, stringsSize);
                if (entry < 24) throw new InvalidDataException("bad symbol table");
                for (long s = 0; s + entry <= size; s += entry)
                {
                    var sym = Slice(span, at + s, 24);
                    long value = (long)BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if (value == 0) continue;
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (nameAt >= table.Length) continue;
                    var rest = table[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 0) continue;
                    for (int n = 0; n < names.Length; n++)
                        if (rest[..end].SequenceEqual(wanted[n])) found[names[n]] = value;
                }
            }
            return found;
        }

        static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long at, long length)
        {
            if (at < 0 || length < 0 || at + length > span.Length) throw new InvalidDataException("truncated library");
            return span.Slice((int)at, (int)length);
        }
    }
}
