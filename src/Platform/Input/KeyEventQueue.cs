namespace Dustline.Platform.Input;

/// <summary>
/// Presses and releases of the keys in the order the window reported them. A frame takes each
/// key's press and the release after it, so a tap whose press and release both came between two
/// frames still counts once; a second tap of the same key squeezed into one frame waits for the
/// next frame, so it counts too.
/// </summary>
public sealed class KeyEventQueue
{
    // A ring of key changes; a frame rarely waits on more than a handful.
    readonly (Key Key, bool Down)[] _events = new (Key, bool)[256];
    int _head, _count;

    public int Count => _count;

    /// <summary>Records a press (true) or a release (false). Changes beyond the ring's room are dropped.</summary>
    public void Add(Key key, bool down)
    {
        if (key == Key.None || _count == _events.Length) return;
        _events[(_head + _count) % _events.Length] = (key, down);
        _count++;
    }

    public void Clear() { _head = 0; _count = 0; }

    /// <summary>The oldest change, left in the queue.</summary>
    internal (Key Key, bool Down) Peek() => _events[_head];

    internal void Pop()
    {
        _head = (_head + 1) % _events.Length;
        _count--;
    }
}
