using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustline.Platform.Input;
using Raylib_cs;
using PKey = Dustline.Platform.Input.Key;

namespace Dustline.Desktop;

/// <summary>
/// Hears every press and release of a key as the window system sends it, not only whether the
/// key is down when a frame asks: a tap whose press and release arrive together would otherwise
/// be lost between two frames. The window library's own key handler keeps running; ours is
/// chained in front of it. Where that cannot be set up, the window library's queue of pressed
/// keys still reports each tap, and the release follows from the key's state.
/// </summary>
internal sealed unsafe class KeyEvents : IDisposable
{
    const int Release = 0, Press = 1;

    static KeyEventQueue? _queue;
    static PKey[] _byCode = Array.Empty<PKey>();
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _previous;

    readonly IntPtr _window;
    readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>> _setCallback;
    readonly (PKey Key, KeyboardKey Raylib)[] _map;
    readonly bool[] _queuedPress;

    /// <summary>True when every key change reaches the queue from the window's own events.</summary>
    public bool Active { get; }

    KeyEvents((PKey, KeyboardKey)[] map, IntPtr window, IntPtr setCallback, KeyEventQueue queue) : this(map)
    {
        _window = window;
        _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)setCallback;
        _queue = queue;
        _previous = _setCallback(window, &OnKey);
        Active = true;
    }

    KeyEvents((PKey, KeyboardKey)[] map)
    {
        _map = map;
        _queuedPress = new bool[Enum.GetValues<PKey>().Length];
        int top = 0;
        foreach (var (_, rl) in map) top = Math.Max(top, (int)rl);
        _byCode = new PKey[top + 1];
        foreach (var (k, rl) in map) if ((int)rl >= 0) _byCode[(int)rl] = k;
    }

    /// <summary>Chains our handler in front of the window library's; call once the window is open.</summary>
    public static KeyEvents Attach((PKey, KeyboardKey)[] map, KeyEventQueue queue, Action<string> log)
    {
        try
        {
            if (OperatingSystem.IsLinux() && PointerEvents.WindowLibrary.TryFind("glfwSetKeyCallback", out var setCallback, out var currentContext))
            {
                var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
                if (window != IntPtr.Zero) return new KeyEvents(map, window, setCallback, queue);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            log("keys: key events unavailable (" + e.Message + "); reading the queue of pressed keys");
            return new KeyEvents(map);
        }
        log("keys: key events unavailable; reading the queue of pressed keys");
        return new KeyEvents(map);
    }

    /// <summary>Without the window's events: each queued press, then a release for every key that is up again.</summary>
    public void Poll(InputState input)
    {
        if (Active) return;
        var queue = input.KeyEvents;
        Array.Clear(_queuedPress);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code < 0 || code >= _byCode.Length || _byCode[code] == PKey.None) continue;
            var k = _byCode[code];
            queue.Add(k, true);
            _queuedPress[(int)k] = true;
        }
        foreach (var (k, rl) in _map)
            if ((input.IsHeld(k) || _queuedPress[(int)k]) && !Raylib.IsKeyDown(rl)) queue.Add(k, false);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_previous != null) _previous(window, key, scancode, action, mods);
        if ((action != Press && action != Release) || key < 0 || key >= _byCode.Length) return;
        var k = _byCode[key];
        if (k != PKey.None) _queue?.Add(k, action == Press);
    }

    public void Dispose()
    {
        if (!Active) return;
        _setCallback(_window, _previous);
        _previous = null;
        _queue = null;
    }
}
