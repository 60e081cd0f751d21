namespace Dustline.Platform.Input;

/// <summary>
/// Presses and releases of the pointer button in the order the window reported them. A frame takes
/// at most one press and the release after it, so a click whose press and release both came
/// between two frames (a touchpad tap, a quick click on a slow frame) is still one click, and a
/// double click squeezed into one frame becomes two clicks on two frames.
/// </summary>
public sealed class PointerButtonQueue
{
    // A ring of button changes; a frame never waits on more than a handful.
    readonly bool[] _downs = new bool[64];
    int _head, _count;

    public int Count => _count;

    /// <summary>Records a press (true) or a release (false). Changes beyond the ring's room are dropped.</summary>
    public void Add(bool down)
    {
        if (_count == _downs.Length) return;
        _downs[(_head + _count) % _downs.Length] = down;
        _count++;
    }

    public void Clear() { _head = 0; _count = 0; }

    /// <summary>
    /// Takes this frame's share: a press if the button was up, then a release if it follows. A
    /// press after a release waits for the next frame, so the UI never sees them out of order.
    /// </summary>
    public void Take(ref bool held, out bool pressed, out bool released)
    {
        pressed = released = false;
        while (_count > 0)
        {
            bool down = _downs[_head];
            if (down == held) { Pop(); continue; } // no change: a repeat the window sent twice
            if (down)
            {
                if (pressed) break;
                pressed = true;
                held = true;
                Pop();
                continue;
            }
            released = true;
            held = false;
            Pop();
            break;
        }
    }

    void Pop()
    {
        _head = (_head + 1) % _downs.Length;
        _count--;
    }
}
