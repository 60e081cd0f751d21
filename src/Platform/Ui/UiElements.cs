using System.Numerics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Ui;

/// <summary>A rectangle on the reference canvas, in pixels, y down.</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}

public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Places a UI element inside its parent's rectangle (or the canvas): anchors are fractions of the
/// parent (0,0 top-left), the pivot is a fraction of the element, Position moves the pivot from the
/// anchor point and SizeDelta is added to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 SizeDelta = new(100, 100);

    internal Rect Cached;
    internal long CachedStamp = -1;

    /// <summary>A fixed-size element pinned to an anchor of its parent; x and y move it inwards from that anchor.</summary>
    public void Place(Anchor anchor, float x, float y, float w, float h)
    {
        var a = AnchorPoint(anchor);
        AnchorMin = AnchorMax = Pivot = a;
        // Offsets point inwards: from the right edge x moves left, from the bottom y moves up.
        float sx = a.X > 0.75f ? -1 : 1, sy = a.Y > 0.75f ? -1 : 1;
        Position = new Vector2(a.X is > 0.25f and < 0.75f ? x : sx * x, a.Y is > 0.25f and < 0.75f ? y : sy * y);
        SizeDelta = new Vector2(w, h);
    }

    /// <summary>Fills the parent, less the margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2, (top - bottom) / 2);
    }

    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };

    /// <summary>The element's rectangle on the canvas this frame.</summary>
    public Rect Rect => World.Ui.RectOf(this);
}

/// <summary>The root of a UI tree; higher sort orders draw on top and get the pointer first.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    protected override void OnEnabled() => World.Ui.Canvases.Add(this);
    protected override void OnDisabled() => World.Ui.Canvases.Remove(this);
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured, optionally textured or iconed rectangle, with a fill amount for bars and timers.</summary>
public sealed class UiImage : Component
{
    public Colour Colour = Colour.White;
    /// <summary>A texture known to the renderer by name.</summary>
    public string? Texture;
    /// <summary>Pixels got at run time (a downloaded picture); drawn in place of the named texture.</summary>
    public Render.Sprite? Sprite;
    /// <summary>A procedural icon drawn by the renderer: "lock", "coin", "star", "play", "back", "video", "cross", ...</summary>
    public string? Icon;
    public FillMethod Fill = FillMethod.None;
    public float FillAmount = 1f;
    public float CornerRadius = 8f;
    public Colour? Outline;
    /// <summary>Whether the element catches the pointer (and so hides what lies under it).</summary>
    public bool RaycastTarget = true;
}

public enum TextAlign { Left, Center, Right }

public sealed class UiText : Component
{
    string _text = "";
    char[] _chars = Array.Empty<char>();
    int _length;
    bool _inChars;
    bool _stringBehind;

    /// <summary>The text shown. After <see cref="SetChars"/> the string is made when first read, once per change.</summary>
    public string Text
    {
        get
        {
            if (_stringBehind)
            {
                _text = new string(_chars, 0, _length);
                _stringBehind = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _inChars = false;
            _stringBehind = false;
        }
    }

    /// <summary>
    /// Shows these characters without making a string: for a readout that changes every few frames
    /// (a distance, a count-up). The renderer draws <see cref="Chars"/>.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_inChars && chars.SequenceEqual(_chars.AsSpan(0, _length))) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _inChars = true;
        _stringBehind = true;
    }

    /// <summary>Makes room for <paramref name="length"/> characters ahead, so the first <see cref="SetChars"/> of a readout allocates nothing later.</summary>
    public void ReserveChars(int length)
    {
        if (_chars.Length < length) _chars = new char[length];
    }

    /// <summary>Whether the text was last set as characters (drawn from <see cref="Chars"/>, not from a string).</summary>
    public bool HoldsChars => _inChars;

    /// <summary>The characters shown now, however they were set.</summary>
    public ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    public float FontSize = 28f;
    public Colour Colour = Colour.White;
    public TextAlign Align = TextAlign.Center;
    public bool Shadow = true;
}

/// <summary>A clickable element; the look of its image follows hover, press and disabled states.</summary>
public sealed class UiButton : Component
{
    readonly List<Action> _onClick = new();

    public bool Interactable = true;
    public Colour Normal = Colour.FromHex(0xF2A516);
    public Colour Hover = Colour.FromHex(0xFFC04D);
    public Colour Pressed = Colour.FromHex(0xC98205);
    public Colour Disabled = Colour.FromHex(0x6B6B6B);
    /// <summary>Key that also clicks the button while it is visible (Enter, Escape, ...).</summary>
    public Input.Key Shortcut = Input.Key.None;
    /// <summary>An action of the game's table that also clicks the button while it is visible (pause, camera), or -1.</summary>
    public int ShortcutAction = -1;
    /// <summary>Whether arrows and the d-pad may rest on it; the riding buttons of a head-up display are left out.</summary>
    public bool Focusable = true;
    /// <summary>Takes the focus first when its panel comes up (the safe answer of a question).</summary>
    public bool PreferFocus;
    /// <summary>What a key hint calls this button while the focus rests on it ("Ride", "Settings"); null when it has no word.</summary>
    public string? Prompt;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public int Clicks { get; private set; }

    protected override void OnEnabled() => World.Ui.Buttons.Add(this);

    protected override void OnDisabled()
    {
        World.Ui.Buttons.Remove(this);
        IsHovered = false;
    }

    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>The colour the button's image shows now.</summary>
    public Colour CurrentColour => !Interactable ? Disabled : IsPressed ? Pressed : IsHovered ? Hover : Normal;

    /// <summary>What a player's click does: every listener, in order.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicks++;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error("button " + Object.Name + " failed: " + e.Message); }
        }
    }
}

public sealed class UiSlider : Component
{
    readonly List<Action<float>> _changed = new();
    float _value;

    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Colour Track = Colour.FromHex(0x2A2F3A);
    public Colour FillColour = Colour.FromHex(0xF2A516);

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Min, Max);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            foreach (var a in _changed.ToArray()) a(v);
        }
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueSilently(float value) => _value = Math.Clamp(value, Min, Max);

    public float Normalised => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public void AddListener(Action<float> a) => _changed.Add(a);
}

public sealed class UiDropdown : Component
{
    readonly List<Action<int>> _changed = new();
    int _value;

    public List<string> Options = new();
    public bool Interactable = true;
    public bool Expanded { get; internal set; }

    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            foreach (var a in _changed.ToArray()) a(v);
        }
    }

    public void SetValueSilently(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    public void AddListener(Action<int> a) => _changed.Add(a);

    /// <summary>Rectangle of option i of the open list, below the dropdown.</summary>
    public Rect OptionRect(int i)
    {
        var r = World.Ui.RectOf(GetComponent<UiRect>()!);
        return new Rect(r.X, r.Bottom + i * r.H, r.W, r.H);
    }
}

/// <summary>Group opacity: multiplies the alpha of everything below and can switch off its pointer input.</summary>
public sealed class UiGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksPointer = true;
}
