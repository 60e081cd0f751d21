namespace Dustline.Platform.Input;

/// <summary>What one action answers to: a key, a second key, and a gamepad control.</summary>
public readonly record struct Binding(Key Key, Key AltKey, PadControl Pad);

/// <summary>One row of the table: the action's stored name, its label, its defaults and the play it belongs to.</summary>
/// <param name="Contexts">
/// Bit mask of the kinds of play the action is live in. Two actions may share a key only when they
/// never are live together (the bike's steering and the highway's lane changes).
/// </param>
public sealed record ActionDef(string Name, string Label, Binding Defaults, int Contexts);

/// <summary>Which of an action's three slots a rebind fills.</summary>
public enum BindSlot { Key, AltKey, Pad }

/// <summary>
/// The table of the game's actions: each answers to its keys and its pad control. The game code
/// asks for actions, never for raw keys, so a rebind reaches every reader at once. A rebind that
/// takes a key or control another live action holds gives that action the old one instead, so
/// no key ever does two things by accident.
/// </summary>
public sealed class ActionMap
{
    readonly ActionDef[] _defs;
    readonly Binding[] _now;

    /// <summary>Keys the window keeps for itself (fullscreen); they are never bound.</summary>
    public static bool IsReserved(Key k) => k is Key.None or Key.F11;

    public ActionMap(IReadOnlyList<ActionDef> defs)
    {
        _defs = new ActionDef[defs.Count];
        _now = new Binding[defs.Count];
        for (int i = 0; i < defs.Count; i++) { _defs[i] = defs[i]; _now[i] = defs[i].Defaults; }
    }

    public int Count => _defs.Length;

    /// <summary>Goes up by one at every change, so a prompt rebuilds its text only then.</summary>
    public int Version { get; private set; }

    public event Action? Changed;

    public ActionDef Def(int action) => _defs[action];

    public Binding this[int action] => _now[action];

    /// <summary>The action stored under this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _defs.Length; i++) if (_defs[i].Name == name) return i;
        return -1;
    }

    // ---- reading the input ----

    /// <summary>How far the action is pressed, 0..1: a held key is 1, a pad control its own travel.</summary>
    public float Value(int action, InputState input)
    {
        var b = _now[action];
        if (KeyHeld(b, input)) return 1f;
        return b.Pad == PadControl.None ? 0f : input.Pad(b.Pad);
    }

    public bool Held(int action, InputState input) => Value(action, input) >= InputState.PadPressPoint;

    /// <summary>Only the keys of the action (the highway's tilt ramps them; the stick sets it directly).</summary>
    public bool KeyHeld(int action, InputState input) => KeyHeld(_now[action], input);

    /// <summary>Only the pad control of the action, 0..1.</summary>
    public float PadValue(int action, InputState input) => _now[action].Pad == PadControl.None ? 0f : input.Pad(_now[action].Pad);

    public bool WasPressed(int action, InputState input)
    {
        var b = _now[action];
        return (b.Key != Key.None && input.WasPressed(b.Key)) || (b.AltKey != Key.None && input.WasPressed(b.AltKey))
            || (b.Pad != PadControl.None && input.PadWasPressed(b.Pad));
    }

    static bool KeyHeld(Binding b, InputState input) =>
        (b.Key != Key.None && input.IsHeld(b.Key)) || (b.AltKey != Key.None && input.IsHeld(b.AltKey));

    // ---- changing the table ----

    /// <summary>
    /// Binds a key to an action's key slot. When another live action holds it, that action takes
    /// the key this slot held before (the swap); returns the first such action, or -1 when none was touched.
    /// </summary>
    public int RebindKey(int action, Key key, BindSlot slot = BindSlot.Key)
    {
        if (slot == BindSlot.Pad) throw new ArgumentException("a key goes in a key slot", nameof(slot));
        if (IsReserved(key)) return -1;
        var b = _now[action];
        Key old = slot == BindSlot.Key ? b.Key : b.AltKey;
        if (old == key) return -1;
        int swapped = -1;
        // The action's own other slot: the two keys change places.
        Key other = slot == BindSlot.Key ? b.AltKey : b.Key;
        if (other == key) b = slot == BindSlot.Key ? b with { AltKey = old } : b with { Key = old };
        else
        {
            for (int i = 0; i < _now.Length; i++)
            {
                if (i == action || !Overlap(i, action)) continue;
                var o = _now[i];
                if (o.Key == key) o = o with { Key = old };
                else if (o.AltKey == key) o = o with { AltKey = old };
                else continue;
                // A second key left the same as the first does nothing; clear it.
                if (o.Key == o.AltKey) o = o with { AltKey = Key.None };
                _now[i] = o;
                if (swapped < 0) swapped = i;
            }
        }
        _now[action] = slot == BindSlot.Key ? b with { Key = key } : b with { AltKey = key };
        if (_now[action].Key == _now[action].AltKey) _now[action] = _now[action] with { AltKey = Key.None };
        Touch();
        return swapped;
    }

    /// <summary>Binds a pad control to an action, swapping with a live action that held it; returns that action or -1.</summary>
    public int RebindPad(int action, PadControl pad)
    {
        var old = _now[action].Pad;
        if (old == pad || pad == PadControl.None) return -1;
        int swapped = -1;
        for (int i = 0; i < _now.Length; i++)
        {
            if (i == action || !Overlap(i, action) || _now[i].Pad != pad) continue;
            _now[i] = _now[i] with { Pad = old };
            swapped = i;
        }
        _now[action] = _now[action] with { Pad = pad };
        Touch();
        return swapped;
    }

    /// <summary>Takes a key away from an action's slot (the second key may be left empty).</summary>
    public void Clear(int action, BindSlot slot)
    {
        var b = _now[action];
        _now[action] = slot switch { BindSlot.Key => b with { Key = Key.None }, BindSlot.AltKey => b with { AltKey = Key.None }, _ => b with { Pad = PadControl.None } };
        Touch();
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < _defs.Length; i++) _now[i] = _defs[i].Defaults;
        Touch();
    }

    /// <summary>
    /// Sets a whole table read from a file, row by row, and then mends what it could not have:
    /// a key or control that two live actions both hold stays with the first and the later goes
    /// back to its default, or to nothing when that is taken too. Returns the names of the mended rows.
    /// </summary>
    public List<string> Load(IReadOnlyList<(int Action, Binding Binding)> rows)
    {
        for (int i = 0; i < rows.Count; i++) _now[rows[i].Action] = rows[i].Binding;
        var mended = new List<string>();
        for (int i = 0; i < _now.Length; i++)
        {
            var b = _now[i];
            if (IsReserved(b.Key) && b.Key != Key.None) b = b with { Key = Key.None };
            if (IsReserved(b.AltKey) && b.AltKey != Key.None) b = b with { AltKey = Key.None };
            bool changed = false;
            if (b.Key != Key.None && KeyTakenBefore(i, b.Key)) { b = b with { Key = FreeKey(i, _defs[i].Defaults.Key) }; changed = true; }
            if (b.AltKey != Key.None && (b.AltKey == b.Key || KeyTakenBefore(i, b.AltKey))) { b = b with { AltKey = Key.None }; changed = true; }
            if (b.Pad != PadControl.None && PadTakenBefore(i, b.Pad)) { b = b with { Pad = FreePad(i, _defs[i].Defaults.Pad) }; changed = true; }
            _now[i] = b;
            if (changed) mended.Add(_defs[i].Name);
        }
        Touch();
        return mended;
    }

    Key FreeKey(int action, Key k) => k != Key.None && !KeyTakenBefore(action, k) && !KeyTakenAfter(action, k) ? k : Key.None;

    PadControl FreePad(int action, PadControl p)
    {
        if (p == PadControl.None) return p;
        for (int i = 0; i < _now.Length; i++) if (i != action && Overlap(i, action) && _now[i].Pad == p) return PadControl.None;
        return p;
    }

    bool KeyTakenBefore(int action, Key k)
    {
        for (int i = 0; i < action; i++) if (Overlap(i, action) && (_now[i].Key == k || _now[i].AltKey == k)) return true;
        return false;
    }

    bool KeyTakenAfter(int action, Key k)
    {
        for (int i = action + 1; i < _now.Length; i++) if (Overlap(i, action) && (_now[i].Key == k || _now[i].AltKey == k)) return true;
        return false;
    }

    bool PadTakenBefore(int action, PadControl p)
    {
        for (int i = 0; i < action; i++) if (Overlap(i, action) && _now[i].Pad == p) return true;
        return false;
    }

    bool Overlap(int a, int b) => (_defs[a].Contexts & _defs[b].Contexts) != 0;

    void Touch()
    {
        Version++;
        Changed?.Invoke();
    }
}
