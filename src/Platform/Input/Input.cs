using System.Numerics;

namespace Dustline.Platform.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None, Up, Down, Left, Right, A, D, W, S, Space, Enter, Escape, P, Backspace, LeftShift, F11, Tab,
    // Every other key a player may bind an action to.
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Minus, Equal, Grave, Backslash,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F12,
}

/// <summary>
/// The controls of a gamepad, each read as 0 (released) to 1 (fully pressed): the buttons, the
/// d-pad, the triggers and each direction of each stick.
/// </summary>
public enum PadControl
{
    None, A, B, X, Y, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Back, Start, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>What the player touched last: prompts show key names or gamepad glyphs after it.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>
/// Pointer, keys, gamepad and tilt of the current frame, written by the host before the frame runs.
/// Pointer positions are on the 1280x720 reference canvas.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    static readonly int PadCount = Enum.GetValues<PadControl>().Length;
    readonly float[] _pad = new float[PadCount];
    readonly bool[] _padPressed = new bool[PadCount];

    /// <summary>A control counts as pressed from half its travel (a stick pushed halfway, a trigger half pulled).</summary>
    public const float PadPressPoint = 0.5f;

    /// <summary>The game's table of actions, when it has one; buttons with an action shortcut read it.</summary>
    public ActionMap? Actions { get; set; }

    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>Whether a gamepad is plugged in now.</summary>
    public bool GamepadConnected { get; set; }

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Left stick of the first gamepad, -1..1 each axis (Y up); its four directions are pad controls.</summary>
    public Vector2 Stick
    {
        get => new(Pad(PadControl.LeftStickRight) - Pad(PadControl.LeftStickLeft), Pad(PadControl.LeftStickUp) - Pad(PadControl.LeftStickDown));
        set
        {
            SetPad(PadControl.LeftStickLeft, MathF.Max(0, -value.X));
            SetPad(PadControl.LeftStickRight, MathF.Max(0, value.X));
            SetPad(PadControl.LeftStickUp, MathF.Max(0, value.Y));
            SetPad(PadControl.LeftStickDown, MathF.Max(0, -value.Y));
        }
    }

    public bool GamepadA { get => Pad(PadControl.A) >= PadPressPoint; set => SetPad(PadControl.A, value ? 1 : 0); }
    public bool GamepadB { get => Pad(PadControl.B) >= PadPressPoint; set => SetPad(PadControl.B, value ? 1 : 0); }

    /// <summary>Triggers of the first gamepad, 0 released to 1 pulled.</summary>
    public float LeftTrigger { get => Pad(PadControl.LeftTrigger); set => SetPad(PadControl.LeftTrigger, value); }
    public float RightTrigger { get => Pad(PadControl.RightTrigger); set => SetPad(PadControl.RightTrigger, value); }

    /// <summary>How far a pad control is pressed, 0..1.</summary>
    public float Pad(PadControl c) => _pad[(int)c];

    public bool PadHeld(PadControl c) => c != PadControl.None && _pad[(int)c] >= PadPressPoint;

    /// <summary>True on the frame a pad control crossed its press point.</summary>
    public bool PadWasPressed(PadControl c) => _padPressed[(int)c];

    /// <summary>Sets a pad control for this frame; crossing the press point is an edge and makes the pad the last device.</summary>
    public void SetPad(PadControl c, float value)
    {
        if (c == PadControl.None) return;
        int i = (int)c;
        float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
        if (v >= PadPressPoint && _pad[i] < PadPressPoint) { _padPressed[i] = true; LastDevice = InputDevice.Gamepad; }
        _pad[i] = v;
    }

    /// <summary>Lets every pad control go (the pad was unplugged).</summary>
    public void ReleasePad()
    {
        for (int i = 1; i < _pad.Length; i++) _pad[i] = 0;
    }

    /// <summary>The first key pressed this frame, or None (a rebind listens with it).</summary>
    public Key FirstPressedKey()
    {
        for (int i = 1; i < _pressed.Length; i++) if (_pressed[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad control that crossed its press point this frame, or None.</summary>
    public PadControl FirstPressedPad()
    {
        for (int i = 1; i < _padPressed.Length; i++) if (_padPressed[i]) return (PadControl)i;
        return PadControl.None;
    }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Device tilt as an acceleration in g: X is left-right tilt. Keys and the stick drive it on the desktop.</summary>
    public Vector3 Acceleration
    {
        get
        {
            float x = Stick.X;
            if (IsHeld(Key.Left) || IsHeld(Key.A)) x -= 1f;
            if (IsHeld(Key.Right) || IsHeld(Key.D)) x += 1f;
            return new Vector3(Math.Clamp(x, -1f, 1f) * 0.5f, -1f, 0f);
        }
    }

    public bool IsHeld(Key k) => _held[(int)k];
    public bool WasPressed(Key k) => _pressed[(int)k];
    public bool WasReleased(Key k) => _released[(int)k];

    /// <summary>Sets the pointer for this frame; press and release edges follow from the last frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPressed = held && !PointerHeld;
        if (PointerPressed) LastDevice = InputDevice.Pointer;
        PointerReleased = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>
    /// Presses and releases the window reported since the last frame, in order. While any wait,
    /// they decide the button at the start of the next frame, so a press and release that both
    /// came between two frames still reach the UI as a click.
    /// </summary>
    public PointerButtonQueue PointerButtons { get; } = new();

    /// <summary>Moves the pointer and leaves the button to <see cref="PointerButtons"/>.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Takes this frame's press and release from the queue (the UI does this first thing each frame).</summary>
    internal void TakeQueuedPointerButtons()
    {
        if (PointerButtons.Count == 0) return;
        bool held = PointerHeld;
        PointerButtons.Take(ref held, out bool pressed, out bool released);
        PointerHeld = held;
        PointerPressed |= pressed;
        PointerReleased |= released;
        if (pressed) LastDevice = InputDevice.Pointer;
    }

    /// <summary>
    /// Key presses and releases the window reported since the last frame, in order; the frame
    /// takes them before anything reads the keys, so a tap shorter than a frame is still a press.
    /// </summary>
    public KeyEventQueue KeyEvents { get; } = new();

    /// <summary>
    /// Takes this frame's key changes from the queue: one press, and the releases around it. A
    /// second press waits for the next frame with every change after it, so each tap is seen on a
    /// frame of its own (a screen answers one key a frame) and the order of taps is kept.
    /// </summary>
    internal void TakeQueuedKeys()
    {
        var q = KeyEvents;
        bool pressed = false;
        while (q.Count > 0)
        {
            var (k, down) = q.Peek();
            int i = (int)k;
            if (down == _held[i]) { q.Pop(); continue; } // no change: a repeat
            if (down && (pressed || _pressed[i] || _released[i])) break;
            q.Pop();
            pressed |= down;
            SetKey(k, down);
        }
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) { _pressed[i] = true; LastDevice = InputDevice.Keyboard; }
        if (!held && _held[i]) _released[i] = true;
        _held[i] = held;
    }

    /// <summary>Clears the edges once the frame has seen them.</summary>
    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        PointerPressed = false;
        PointerReleased = false;
    }
}
