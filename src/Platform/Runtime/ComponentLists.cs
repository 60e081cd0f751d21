using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dustline.Platform.Runtime;

/// <summary>The every-frame phases a component type can take part in.</summary>
[Flags]
public enum Phases
{
    None = 0,
    PhysicsStep = 1,
    FirstFrame = 2,
    Frame = 4,
    AfterFrame = 8,
    AppPause = 16,
    BeforePhysics = 32,
}

/// <summary>
/// Which phases each component type overrides, looked up once per type: a type that never
/// overrides <c>OnFrame</c> is never visited by the frame phase.
/// </summary>
public static class PhaseTable
{
    static readonly ConcurrentDictionary<Type, Phases> Known = new();

    public static Phases Of(Type type) => Known.GetOrAdd(type, static t => Detect(t));

    static Phases Detect(Type t)
    {
        var p = Phases.None;
        if (Overrides(t, "OnPhysicsStep")) p |= Phases.PhysicsStep;
        if (Overrides(t, "OnFirstFrame")) p |= Phases.FirstFrame;
        if (Overrides(t, "OnFrame")) p |= Phases.Frame;
        if (Overrides(t, "OnAfterFrame")) p |= Phases.AfterFrame;
        if (Overrides(t, "OnAppPause")) p |= Phases.AppPause;
        if (Overrides(t, "OnBeforePhysics")) p |= Phases.BeforePhysics;
        return p;
    }

    static bool Overrides(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>Where a component sits in each list it belongs to (-1 when it is not in it).</summary>
[InlineArray(ComponentList.SlotCount)]
internal struct ListSlots
{
    int _first;
}

/// <summary>
/// Components in creation order with O(1) removal: a removed entry leaves a hole that
/// <see cref="Compact"/> closes at the end of the frame, so a phase walking the list is never
/// disturbed by a component switching off during it. A component switched back on later goes
/// back to its creation place at the next compaction.
/// </summary>
public sealed class ComponentList
{
    internal const int SlotCount = 6;
    internal const int PhysicsSlot = 0, FrameSlot = 1, AfterFrameSlot = 2, AppPauseSlot = 3, RegistrySlot = 4, BeforePhysicsSlot = 5;

    readonly int _slot;
    Component?[] _items = new Component?[16];
    int _count, _holes;
    long _lastSerial; // highest serial added since the last compaction
    bool _unsorted;

    internal ComponentList(int slot) { _slot = slot; }

    /// <summary>Entries including holes; index with <see cref="this[int]"/> and skip nulls.</summary>
    public int Count => _count;

    /// <summary>Entries that are not holes.</summary>
    public int LiveCount => _count - _holes;

    public Component? this[int index] => _items[index];

    internal bool Contains(Component c) => c.Slots[_slot] >= 0;

    internal void Add(Component c)
    {
        if (c.Slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (c.Serial < _lastSerial) _unsorted = true;
        else _lastSerial = c.Serial;
        c.Slots[_slot] = _count;
        _items[_count++] = c;
    }

    internal void Remove(Component c)
    {
        int i = c.Slots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.Slots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes and puts re-added components back in creation order.</summary>
    internal void Compact()
    {
        if (_holes == 0 && !_unsorted) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c != null) _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        if (_unsorted) SortBySerial();
        _unsorted = false;
        for (int i = 0; i < _count; i++) _items[i]!.Slots[_slot] = i;
        _lastSerial = _count > 0 ? _items[_count - 1]!.Serial : 0;
    }

    /// <summary>
    /// Puts the few components switched back on since the last compaction into their creation
    /// places: the rest is already in order, so each one out of place is found by a binary search
    /// and the entries after it shift up one. Allocates nothing, unlike a sort with a comparer.
    /// </summary>
    void SortBySerial()
    {
        for (int i = 1; i < _count; i++)
        {
            var c = _items[i]!;
            long serial = c.Serial;
            if (_items[i - 1]!.Serial <= serial) continue;
            int lo = 0, hi = i - 1; // first entry in [0, i) with a larger serial
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_items[mid]!.Serial > serial) hi = mid;
                else lo = mid + 1;
            }
            Array.Copy(_items, lo, _items, lo + 1, i - lo);
            _items[lo] = c;
        }
    }
}

/// <summary>
/// The enabled components of one kind (renderers, cameras, canvases, buttons): each adds itself
/// when enabled and leaves when disabled, so nobody scans the scene to find them. Walk it by
/// index and skip nulls (holes left by components switched off this frame).
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    internal readonly ComponentList List = new(ComponentList.RegistrySlot);

    public int Count => List.Count;
    public int LiveCount => List.LiveCount;
    public T? this[int index] => Unsafe.As<T?>(List[index]);

    internal void Add(T c) => List.Add(c);
    internal void Remove(T c) => List.Remove(c);
}
