using System.Numerics;

namespace Dustline.Platform.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None, Up, Down, Left, Right, A, D, W, S, Space, Enter, Escape, P, Backspace, LeftShift, F11, Tab
}

/// <summary>
/// Pointer, keys, gamepad and tilt of the current frame, written by the host before the frame runs.
/// Pointer positions are on the 1280x720 reference canvas.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Left stick of the first gamepad, -1..1 each axis (Y up).</summary>
    public Vector2 Stick { get; set; }

    public bool GamepadA { get; set; }
    public bool GamepadB { get; set; }

    /// <summary>Triggers of the first gamepad, 0 released to 1 pulled.</summary>
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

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
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _pressed[i] = true;
        if (!held && _held[i]) _released[i] = true;
        _held[i] = held;
    }

    /// <summary>Clears the edges once the frame has seen them.</summary>
    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerPressed = false;
        PointerReleased = false;
    }
}
