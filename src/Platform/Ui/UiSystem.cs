using System.Numerics;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Ui;

/// <summary>One visible UI element, in the order it is drawn. Interactive is false inside a group that lets the pointer through.</summary>
public readonly record struct UiDrawItem(SceneObject Object, Rect Rect, float Alpha, int Depth, bool Interactive);

/// <summary>
/// Lays out every canvas on the reference canvas scaled to the window, finds what the pointer is
/// over, and turns presses and releases into clicks, slider drags and dropdown picks.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<UiDrawItem> _draw = new();
    long _stamp;
    Component? _pressedTarget;
    UiDropdown? _openDropdown;
    bool _pressTaken;

    internal UiSystem(World world)
    {
        _world = world;
        Canvases = world.NewRegistry<Canvas>();
        Buttons = world.NewRegistry<UiButton>();
    }

    /// <summary>Enabled canvases, in creation order.</summary>
    public ComponentRegistry<Canvas> Canvases { get; }

    /// <summary>Enabled buttons, in creation order.</summary>
    public ComponentRegistry<UiButton> Buttons { get; }

    /// <summary>Canvas size in reference pixels: the short side of the window maps to 1280x720.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float sw = Math.Max(1, _world.Input.ScreenWidth), sh = Math.Max(1, _world.Input.ScreenHeight);
            float scale = Math.Min(sw / ReferenceWidth, sh / ReferenceHeight);
            return new Vector2(sw / scale, sh / scale);
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => Math.Min(Math.Max(1, _world.Input.ScreenWidth) / ReferenceWidth, Math.Max(1, _world.Input.ScreenHeight) / ReferenceHeight);

    /// <summary>True when the pointer is over an element that catches it.</summary>
    public bool PointerOverUi { get; private set; }

    public UiDropdown? OpenDropdown => _openDropdown;

    internal void SceneChanged() { _pressedTarget = null; _openDropdown = null; Focused = null; _focusMoved = false; Captured = false; }

    /// <summary>The control that Enter or the pad's confirm presses and that the arrows move from; null when none can take it.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The focus ring shows while the player is on the keys or the pad, not the mouse.</summary>
    public bool FocusVisible => Focused != null && _world.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Set while something listens to the raw keys (a rebind): no shortcut, move or press reaches the UI.</summary>
    public bool Captured { get; set; }

    /// <summary>Whether Enter presses the focus now; false while a question's safe answer waits to be chosen.</summary>
    public bool FocusTakesEnter => Focused != null && (_focusMoved || Focused is not UiButton { PreferFocus: true });

    /// <summary>Puts the focus on a control (a screen that opens with a choice already made).</summary>
    public void Focus(Component? control) { Focused = control; _focusMoved = control != null; }

    public Rect RectOf(UiRect r)
    {
        if (r.CachedStamp == _stamp) return r.Cached;
        r.Cached = Layout(r, r.Position);
        r.CachedStamp = _stamp;
        return r.Cached;
    }

    /// <summary>Where the element would sit with its offset at <paramref name="position"/>; nothing is cached.</summary>
    public Rect RectAt(UiRect r, Vector2 position) => Layout(r, position);

    Rect Layout(UiRect r, Vector2 position)
    {
        Rect parent;
        var p = r.Object.Transform.Parent?.Object.GetComponentInParent<UiRect>();
        if (p != null) parent = RectOf(p);
        else { var s = CanvasSize; parent = new Rect(0, 0, s.X, s.Y); }
        float ax0 = parent.X + r.AnchorMin.X * parent.W, ay0 = parent.Y + r.AnchorMin.Y * parent.H;
        float ax1 = parent.X + r.AnchorMax.X * parent.W, ay1 = parent.Y + r.AnchorMax.Y * parent.H;
        float w = ax1 - ax0 + r.SizeDelta.X, h = ay1 - ay0 + r.SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * r.Pivot.X + position.X, py = ay0 + (ay1 - ay0) * r.Pivot.Y + position.Y;
        return new Rect(px - w * r.Pivot.X, py - h * r.Pivot.Y, w, h);
    }

    /// <summary>Visible elements in draw order (canvases by sort order, parents before children).</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _stamp++;
        _draw.Clear();
        CollectCanvases();
        foreach (var c in _canvases) Collect(c.Object, 1f, 0, true);
        return _draw;
    }

    void CollectCanvases()
    {
        _canvases.Clear();
        var all = Canvases;
        for (int i = 0; i < all.Count; i++) if (all[i] is { } c) _canvases.Add(c);
        // Stable insertion sort by sort order (few canvases, no allocation).
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i]; int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    void Collect(SceneObject o, float alpha, int depth, bool interactive)
    {
        if (!o.ActiveInHierarchy) return;
        var g = o.GetComponent<UiGroup>();
        if (g != null && g.IsActiveAndEnabled)
        {
            alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            interactive &= g.Interactable && g.BlocksPointer;
        }
        var rect = o.GetComponent<UiRect>();
        if (rect != null) _draw.Add(new UiDrawItem(o, RectOf(rect), alpha, depth, interactive));
        // By index: a foreach over the read-only list would box its enumerator on every frame.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Object, alpha, depth + 1, interactive);
    }

    /// <summary>The top element under a canvas point that catches the pointer, with the control it belongs to.</summary>
    public (SceneObject? Hit, Component? Control) HitTest(Vector2 point)
    {
        BuildDrawList();
        return HitTestBuilt(point);
    }

    /// <summary>The same over this frame's draw list, without building it again.</summary>
    (SceneObject? Hit, Component? Control) HitTestBuilt(Vector2 point)
    {
        var list = _draw;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.Interactive) continue;
            if (!item.Rect.Contains(point)) continue;
            var o = item.Object;
            var img = o.GetComponent<UiImage>();
            bool catches = (img != null && img.IsActiveAndEnabled && img.RaycastTarget)
                || o.GetComponent<UiButton>() != null || o.GetComponent<UiSlider>() != null || o.GetComponent<UiDropdown>() != null;
            if (!catches) continue;
            return (o, ControlOf(o));
        }
        return (null, null);
    }

    static Component? ControlOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var obj = t.Object;
            var b = obj.GetComponent<UiButton>(); if (b != null && b.IsActiveAndEnabled) return b;
            var s = obj.GetComponent<UiSlider>(); if (s != null && s.IsActiveAndEnabled) return s;
            var d = obj.GetComponent<UiDropdown>(); if (d != null && d.IsActiveAndEnabled) return d;
            if (obj.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Runs once a frame before the physics steps: the pointer going down or up reaches the button
    /// under it at once, so a held riding button acts in this frame's steps. Clicks, drags and picks
    /// wait for <see cref="Process"/> after the steps, as before.
    /// </summary>
    internal void TakePointerButtons()
    {
        var input = _world.Input;
        input.TakeQueuedPointerButtons();
        _pressTaken = false;
        // An open dropdown list takes a press itself (in Process).
        if (input.PointerPressed && (_openDropdown == null || !_openDropdown.IsActiveAndEnabled))
        {
            var (_, control) = HitTest(input.PointerPosition);
            _pressedTarget = control;
            if (control is UiButton b && b.Interactable) b.IsPressed = true;
            _pressTaken = true;
        }
        if (input.PointerReleased && _pressedTarget is UiButton released) released.IsPressed = false;
    }

    /// <summary>Runs once a frame, before the every-frame calls.</summary>
    internal void Process()
    {
        var input = _world.Input;
        input.TakeQueuedPointerButtons();
        bool pressTaken = _pressTaken;
        _pressTaken = false;
        var pos = input.PointerPosition;

        if (_openDropdown != null && (!_openDropdown.IsActiveAndEnabled))
            _openDropdown = null;

        // An open dropdown list takes the pointer first.
        if (_openDropdown != null && input.PointerPressed)
        {
            var dd = _openDropdown;
            for (int i = 0; i < dd.Options.Count; i++)
                if (dd.OptionRect(i).Contains(pos)) { dd.Expanded = false; _openDropdown = null; dd.Value = i; PointerOverUi = true; return; }
            dd.Expanded = false;
            _openDropdown = null;
            var self = dd.GetComponent<UiRect>();
            if (self != null && RectOf(self).Contains(pos)) { PointerOverUi = true; return; }
        }

        var (hit, control) = HitTest(pos);
        PointerOverUi = hit != null;
        HoverOnly(control);

        if (input.PointerPressed && !pressTaken)
        {
            _pressedTarget = control;
            if (control is UiButton b && b.Interactable) b.IsPressed = true;
        }
        if (input.PointerHeld && _pressedTarget is UiSlider s && s.Interactable && s.IsActiveAndEnabled)
        {
            var r = RectOf(s.GetComponent<UiRect>()!);
            float t = r.W > 0 ? Math.Clamp((pos.X - r.X) / r.W, 0f, 1f) : 0f;
            s.Value = s.Min + (s.Max - s.Min) * t;
        }
        if (input.PointerReleased)
        {
            var pressed = _pressedTarget;
            _pressedTarget = null;
            if (pressed is UiButton pb) pb.IsPressed = false;
            if (pressed != null && pressed == control)
            {
                if (control is UiButton btn) btn.Click();
                else if (control is UiDropdown dd && dd.Interactable) { dd.Expanded = true; _openDropdown = dd; }
            }
        }

        if (Captured) return;
        bool back = input.PadWasPressed(PadControl.B);
        KeepFocus();
        // The pad's confirm always presses the focus, and so does Enter: the focus starts on the
        // screen's main button, so Enter keeps its meaning there. Only a question's safe answer waits
        // for the player to move to it (or away), so Enter never answers a question by itself.
        bool confirm = input.PadWasPressed(PadControl.A) || (FocusTakesEnter && input.WasPressed(Key.Enter));
        if (confirm && Focused != null) { Press(Focused); return; }
        if (ProcessShortcuts(input, back)) return;
        Navigate(input);
    }

    // ---- focus: the keyboard's and the pad's way round a screen ----

    readonly List<Component> _focusable = new();
    bool _focusMoved;

    /// <summary>Keeps the focus on a control the player can reach, or moves it to the screen's first choice.</summary>
    void KeepFocus()
    {
        if (Focused != null && CanFocus(Focused)) return;
        Focused = null;
        _focusMoved = false;
        CollectFocusable();
        Component? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < _focusable.Count; i++)
        {
            var c = _focusable[i];
            // The panel's safe answer, then its main action (the one Enter pressed before), then the first that is not a way back.
            int rank = c is UiButton b ? (b.PreferFocus ? 0 : b.Shortcut == Key.Enter ? 1 : b.Shortcut == Key.Escape ? 3 : 2) : 2;
            if (rank < bestRank) { best = c; bestRank = rank; }
        }
        Focused = best;
    }

    bool CanFocus(Component c)
    {
        if (!c.IsActiveAndEnabled) return false;
        if (c is UiButton b ? !b.Focusable || !b.Interactable : c is UiSlider s ? !s.Interactable : c is UiDropdown d && !d.Interactable) return false;
        if (!IsReachable(c.Object)) return false;
        var r = c.GetComponent<UiRect>();
        return r != null && HitTestBuilt(RectOf(r).Center).Control == c;
    }

    /// <summary>Every control of this frame's draw list that the focus may rest on, in draw order.</summary>
    void CollectFocusable()
    {
        _focusable.Clear();
        for (int i = 0; i < _draw.Count; i++)
        {
            var item = _draw[i];
            if (!item.Interactive) continue;
            var o = item.Object;
            Component? c = o.GetComponent<UiButton>();
            if (c == null) c = o.GetComponent<UiSlider>();
            if (c == null) c = o.GetComponent<UiDropdown>();
            if (c != null && CanFocus(c)) _focusable.Add(c);
        }
    }

    static void Press(Component c)
    {
        if (c is UiButton b) b.Click();
        else if (c is UiDropdown d && d.Options.Count > 0) d.Value = (d.Value + 1) % d.Options.Count;
    }

    void Navigate(InputState input)
    {
        int dx = 0, dy = 0;
        if (input.WasPressed(Key.Up) || input.PadWasPressed(PadControl.DpadUp) || input.PadWasPressed(PadControl.LeftStickUp)) dy = -1;
        else if (input.WasPressed(Key.Down) || input.PadWasPressed(PadControl.DpadDown) || input.PadWasPressed(PadControl.LeftStickDown)) dy = 1;
        else if (input.WasPressed(Key.Left) || input.PadWasPressed(PadControl.DpadLeft) || input.PadWasPressed(PadControl.LeftStickLeft)) dx = -1;
        else if (input.WasPressed(Key.Right) || input.PadWasPressed(PadControl.DpadRight) || input.PadWasPressed(PadControl.LeftStickRight)) dx = 1;
        if (dx == 0 && dy == 0 || Focused == null) return;
        // Sideways on a slider or a dropdown changes it instead of leaving it.
        if (dx != 0 && Focused is UiSlider s) { s.Value += dx * (s.WholeNumbers ? 1 : (s.Max - s.Min) / 20f); return; }
        if (dx != 0 && Focused is UiDropdown dd) { dd.Value += dx; return; }
        var next = Neighbour(Focused, dx, dy);
        if (next != null) { Focused = next; _focusMoved = true; }
    }

    /// <summary>The nearest reachable control in a direction; one further across the way counts double.</summary>
    public Component? Neighbour(Component from, int dx, int dy)
    {
        var fr = from.GetComponent<UiRect>();
        if (fr == null) return null;
        var a = RectOf(fr);
        CollectFocusable();
        Component? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusable.Count; i++)
        {
            var c = _focusable[i];
            if (c == from) continue;
            var b = RectOf(c.GetComponent<UiRect>()!);
            // The gap along the way, edge to edge, and the offset across it, centre to centre.
            float along = dx > 0 ? b.X - a.Right : dx < 0 ? a.X - b.Right : dy > 0 ? b.Y - a.Bottom : a.Y - b.Bottom;
            float centreAlong = dx != 0 ? (b.Center.X - a.Center.X) * dx : (b.Center.Y - a.Center.Y) * dy;
            if (centreAlong <= 0.5f || along < -Math.Min(a.W, a.H) * 0.5f) continue;
            float across = dx != 0 ? MathF.Abs(b.Center.Y - a.Center.Y) : MathF.Abs(b.Center.X - a.Center.X);
            float score = MathF.Max(0, along) + 2 * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    void HoverOnly(Component? control)
    {
        var all = Buttons;
        for (int i = 0; i < all.Count; i++) if (all[i] is { } b) b.IsHovered = b == control;
    }

    /// <summary>Clicks the first reachable button whose key, action or (for Escape) the pad's back was pressed; true when one was.</summary>
    bool ProcessShortcuts(InputState input, bool back)
    {
        var all = Buttons;
        var actions = input.Actions;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b == null) continue;
            bool pressed = b.Shortcut != Key.None && (input.WasPressed(b.Shortcut) || (back && b.Shortcut == Key.Escape));
            if (!pressed && b.ShortcutAction >= 0 && actions != null && b.ShortcutAction < actions.Count) pressed = actions.WasPressed(b.ShortcutAction, input);
            if (!pressed || !b.IsActiveAndEnabled || !b.Interactable) continue;
            // Only a button the player could click: visible, not under a blocking group, not covered.
            if (!IsReachable(b.Object) || WhyNotClickable(b.Object) != null) continue;
            b.Click();
            return true;
        }
        return false;
    }

    static bool IsReachable(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<UiGroup>();
            if (g != null && g.IsActiveAndEnabled && (!g.Interactable || g.Alpha <= 0.01f)) return false;
        }
        return true;
    }

    /// <summary>Why a player could not click this object now, or null when a click at its centre reaches it.</summary>
    public string? WhyNotClickable(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return "not active";
        var b = o.GetComponent<UiButton>();
        if (b == null) return "no button";
        if (!b.Interactable) return "not interactable";
        var r = o.GetComponent<UiRect>();
        if (r == null) return "no rectangle";
        var (hit, control) = HitTest(RectOf(r).Center);
        if (control != b) return "covered by " + (hit?.Name ?? "nothing (outside the screen?)");
        return null;
    }
}
