using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// Draws the UI of a world from its draw list: the reference canvas scaled to the window, panels,
/// bars, icons, texts, sliders and dropdowns, with group opacity. A dropdown draws its own box,
/// caption and arrow; its open list goes over everything else.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    static readonly Colour DropBox = Colour.FromHex(0x2C3850), DropText = Colour.FromHex(0xF5F1E8),
        DropHighlight = Colour.FromHex(0xF2A516), DropList = Colour.FromHex(0x1E2636), Outline = Colour.FromHex(0x000000, 0.4f);

    readonly TextDrawer _text;
    readonly TextureBank? _textures;
    readonly SaveNotice _saveNotice = new();
    readonly ToastView _toast = new();
    readonly UiPaint _paint = new();
    readonly TextQueue _held = new();
    bool _hold;
    float _scale = 1f;

    public UiRenderer(TextureBank? textures)
    {
        _text = new TextDrawer();
        _textures = textures;
    }

    public TextDrawer Text => _text;

    /// <summary>
    /// Panels, bars and icons painted flat by a shader of their own (see <see cref="UiPaint"/>);
    /// off, they read the white texel of the shapes' picture as text reads the font's.
    /// </summary>
    public bool FlatShapes { get; set; } = true;

    /// <summary>
    /// Texts held back while the shapes round them are drawn, and drawn before any shape that
    /// could cover them (see <see cref="TextQueue"/>); off, each text is drawn with its item.
    /// </summary>
    public bool HoldTexts { get; set; } = true;

    /// <summary>When set, each frame's UI is counted into it (draws, switches, vertices, pixels).</summary>
    public UiDrawCount? Count { get; set; }

    /// <summary>Shader switches in the last UI frame.</summary>
    public int LastPaintSwitches => _paint.Switches;

    /// <summary>
    /// Adds the window rectangles this frame's opaque panels will cover (flat fills at full
    /// opacity; a rounded one by its inner cross), pulled in by <paramref name="inset"/> pixels
    /// for the edge filter that reads neighbours. A panel fading in or out is see-through and
    /// stays out. <paramref name="list"/> is this frame's draw list, the one the UI is then drawn
    /// from, and <paramref name="scale"/> the window pixels per reference pixel.
    /// </summary>
    public static void CollectCovered(IReadOnlyList<UiDrawItem> list, float scale, List<Rectangle> covered, float inset)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var image = item.Object.GetComponent<UiImage>();
            if (image == null || !image.IsActiveAndEnabled || image.Fill != FillMethod.None) continue;
            if (image.Icon != null || image.Sprite != null || image.Texture != null) continue;
            var colour = image.Colour;
            var button = item.Object.GetComponent<UiButton>();
            if (button != null && button.IsActiveAndEnabled) colour = Multiply(colour, button.CurrentColour);
            if (SceneRenderer.ToColor(colour, item.Alpha).A < 255) continue;
            var box = new Rectangle(item.Rect.X * scale, item.Rect.Y * scale, item.Rect.W * scale, item.Rect.H * scale);
            float side = MathF.Min(box.Width, box.Height);
            float radius = Math.Clamp(image.CornerRadius * scale, 0f, side / 2);
            // Whole pixels a little inside the edges; a rounded corner's curve stays out.
            float e = inset + 1f;
            Add(covered, box.X + radius + e, box.Y + e, box.X + box.Width - radius - e, box.Y + box.Height - e);
            if (radius >= 0.5f) Add(covered, box.X + e, box.Y + radius + e, box.X + box.Width - e, box.Y + box.Height - radius - e);
        }
    }

    static void Add(List<Rectangle> covered, float x0, float y0, float x1, float y1)
    {
        x0 = MathF.Ceiling(x0); y0 = MathF.Ceiling(y0); x1 = MathF.Floor(x1); y1 = MathF.Floor(y1);
        // Small chips are not worth a quad.
        if (x1 - x0 < 16 || y1 - y0 < 16) return;
        covered.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Lays the UI out and draws it.</summary>
    public void Draw(World world) => Draw(world, world.Ui.BuildDrawList());

    /// <summary>Draws the UI from this frame's draw list (already built, e.g. for the covered rectangles).</summary>
    public void Draw(World world, IReadOnlyList<UiDrawItem> list)
    {
        _text.NextFrame();
        _textures?.NextFrame();
        if (Count != null) { Count.FontTexture = _text.Texture.Id; Count.Begin(); }
        _paint.BeforeSwitch = Count != null ? _countSwitch ??= () => Count?.Take(true) : null;
        _paint.Begin(FlatShapes);
        _text.Paint = _paint;
        _scale = world.Ui.Scale;
        // Icons and panels are filled both ways round; no face is a back face on the screen.
        Rlgl.DisableBackfaceCulling();
        _hold = HoldTexts;
        for (int i = 0; i < list.Count; i++) DrawItem(list[i]);
        _hold = false;
        _held.Flush(_text);
        DrawFocus(world);
        var open = world.Ui.OpenDropdown;
        if (open != null && open.IsActiveAndEnabled && open.Expanded) DrawOpenList(open, world.Input.PointerPosition);
        _saveNotice.Draw(world, _text, _scale);
        _toast.Draw(world, _text, _scale);
        _paint.End();
        _text.Paint = null;
        Count?.End();
    }

    Action? _countSwitch;

    static readonly Colour FocusRing = Colour.FromHex(0xFFF3C4), FocusShadow = Colour.FromHex(0x000000, 0.55f);

    /// <summary>A bright ring round the control the keys and the pad are on, a little outside its edge.</summary>
    void DrawFocus(World world)
    {
        if (!world.Ui.FocusVisible || world.Ui.Focused?.GetComponent<UiRect>() is not { } rect) return;
        var r = world.Ui.RectOf(rect);
        float grow = 6;
        var box = Px(new Rect(r.X - grow, r.Y - grow, r.W + 2 * grow, r.H + 2 * grow));
        _paint.Shapes();
        float radius = Math.Min(22, r.H / 2 + grow) * _scale;
        RoundedOutline(box, radius, MathF.Max(2f, 6f * _scale), SceneRenderer.ToColor(FocusShadow));
        RoundedOutline(box, radius, MathF.Max(1.5f, 3.5f * _scale), SceneRenderer.ToColor(FocusRing));
    }

    Rectangle Px(Rect r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    void DrawItem(in UiDrawItem item)
    {
        float alpha = item.Alpha;
        if (alpha <= 0.003f) return;
        var o = item.Object;
        var box = Px(item.Rect);
        var image = o.GetComponent<UiImage>();
        if (image != null && image.IsActiveAndEnabled) DrawImage(o, image, box, alpha);
        var slider = o.GetComponent<UiSlider>();
        if (slider != null && slider.IsActiveAndEnabled) DrawSlider(slider, box, alpha);
        var dropdown = o.GetComponent<UiDropdown>();
        if (dropdown != null && dropdown.IsActiveAndEnabled) DrawDropdown(dropdown, box, alpha);
        var text = o.GetComponent<UiText>();
        if (text != null && text.IsActiveAndEnabled) DrawText(text, box, alpha);
    }

    void DrawImage(SceneObject o, UiImage image, Rectangle box, float alpha)
    {
        var colour = image.Colour;
        var button = o.GetComponent<UiButton>();
        if (button != null && button.IsActiveAndEnabled) colour = Multiply(colour, button.CurrentColour);
        var c = SceneRenderer.ToColor(colour, alpha);
        float amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Fill != FillMethod.None && amount <= 0f) return;

        if (image.Icon != null)
        {
            if (c.A == 0) return;
            Shapes(Grow(box, 2f + 0.15f * MathF.Min(box.Width, box.Height)));
            bool clip = image.Fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f;
            if (clip) BeginClip(image.Fill, amount, box);
            Icons.Draw(image.Icon, box, c);
            if (clip) EndClip();
            return;
        }
        if (image.Sprite != null && _textures != null && _textures.TryGet(image.Sprite.Texture, out var picture))
        {
            var src = new Rectangle(0, 0, picture.Width, picture.Height);
            if (c.A > 0) { Picture(box); Raylib.DrawTexturePro(picture, src, box, Vector2.Zero, 0, c); }
            return;
        }
        if (image.Texture != null && _textures != null && _textures.TryGet(image.Texture, out var tex))
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (c.A > 0) { Picture(box); Raylib.DrawTexturePro(tex, src, box, Vector2.Zero, 0, c); }
            return;
        }
        float radius = image.CornerRadius * _scale;
        Shapes(Grow(box, 4f + 3f * _scale));
        if (c.A > 0)
        {
            switch (image.Fill)
            {
                case FillMethod.Radial:
                {
                    var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
                    float r = MathF.Min(box.Width, box.Height) / 2;
                    Raylib.DrawCircleSector(centre, r, -90f, -90f + 360f * amount, Math.Max(8, (int)(64 * amount)), c);
                    break;
                }
                case FillMethod.Horizontal:
                case FillMethod.Vertical:
                    BeginClip(image.Fill, amount, box);
                    RoundedRect(box, radius, c);
                    EndClip();
                    break;
                default:
                    RoundedRect(box, radius, c);
                    break;
            }
        }
        if (image.Outline is { } outline && image.Fill == FillMethod.None)
        {
            var oc = SceneRenderer.ToColor(outline, alpha);
            if (oc.A > 0) RoundedOutline(box, radius, MathF.Max(1f, 2f * _scale), oc);
        }
    }

    void EndClip()
    {
        Count?.Take(true);
        Raylib.EndScissorMode();
    }

    void BeginClip(FillMethod fill, float amount, Rectangle box)
    {
        Count?.Take(true);
        if (fill == FillMethod.Horizontal)
            Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width * amount), (int)MathF.Ceiling(box.Height));
        else
        {
            // Vertical bars fill from the bottom up.
            float h = box.Height * amount;
            Raylib.BeginScissorMode((int)box.X, (int)(box.Y + box.Height - h), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(h));
        }
    }

    static void RoundedRect(Rectangle box, float radius, Color c)
    {
        float side = MathF.Min(box.Width, box.Height);
        if (side <= 0) return;
        if (radius < 0.5f) { Raylib.DrawRectangleRec(box, c); return; }
        Raylib.DrawRectangleRounded(box, Math.Clamp(2 * radius / side, 0f, 1f), Segments(radius), c);
    }

    static void RoundedOutline(Rectangle box, float radius, float thick, Color c)
    {
        float side = MathF.Min(box.Width, box.Height);
        if (side <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(box, Math.Clamp(2 * radius / side, 0f, 1f), Segments(radius), thick, c);
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    void DrawText(UiText t, Rectangle box, float alpha)
    {
        // A text held as characters (a readout that changes every few frames) is drawn without a string.
        string? str = t.HoldsChars ? null : t.Text;
        var s = t.Chars;
        if (s.Length == 0) return;
        float size = MathF.Max(1f, t.FontSize * _scale);
        var m = Measure(str, s, size);
        // Too long for its box: shrink to fit rather than spill over its neighbours.
        if (m.X > box.Width && m.X > 0) { size *= box.Width / m.X; m = Measure(str, s, size); }
        float x = t.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - m.X,
            _ => box.X + (box.Width - m.X) / 2,
        };
        float y = box.Y + (box.Height - m.Y) / 2;
        var colour = SceneRenderer.ToColor(t.Colour, alpha);
        if (t.Shadow)
        {
            float d = MathF.Max(1f, size * 0.05f);
            Draw(str, s, new Vector2(x + d, y + d), size, new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.5f)));
        }
        Draw(str, s, new Vector2(x, y), size, colour);
    }

    /// <summary>Shapes inside <paramref name="bounds"/> follow: held texts they could cover are drawn first.</summary>
    void Shapes(Rectangle bounds)
    {
        if (_held.Count > 0 && _held.Overlaps(bounds)) _held.Flush(_text);
        _paint.Shapes();
    }

    /// <summary>A picture inside <paramref name="box"/> follows.</summary>
    void Picture(Rectangle box)
    {
        if (_held.Count > 0 && _held.Overlaps(Grow(box, 2f))) _held.Flush(_text);
        _paint.Texels();
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    Vector2 Measure(string? str, ReadOnlySpan<char> chars, float size) => str != null ? _text.Measure(str, size) : _text.Measure(chars, size);

    void Draw(string? str, ReadOnlySpan<char> chars, Vector2 at, float size, Color colour)
    {
        if (_hold && colour.A > 0)
        {
            _held.Add(str, chars, at, size, colour, TextQueue.BoundsOf(at, Measure(str, chars, size), size));
            return;
        }
        if (str != null) _text.Draw(str, at, size, colour);
        else _text.Draw(chars, at, size, colour);
    }

    void DrawSlider(UiSlider s, Rectangle box, float alpha)
    {
        float n = Math.Clamp(s.Normalised, 0f, 1f);
        float th = s.Interactable ? MathF.Max(6f * _scale, box.Height * 0.3f) : box.Height;
        var track = new Rectangle(box.X, box.Y + (box.Height - th) / 2, box.Width, th);
        // The knob (and its shadow) reaches past the track's ends and the box's height.
        Shapes(Grow(box, 4f + 3f * _scale + MathF.Max(th, box.Height * 0.42f)));
        RoundedRect(track, th / 2, SceneRenderer.ToColor(s.Track, alpha));
        if (n > 0)
        {
            var fill = new Rectangle(track.X, track.Y, MathF.Max(th, track.Width * n), th);
            RoundedRect(fill, th / 2, SceneRenderer.ToColor(s.FillColour, alpha));
        }
        // A slider the player cannot move is a display bar: no knob.
        if (!s.Interactable) return;
        var knob = new Vector2(box.X + box.Width * n, box.Y + box.Height / 2);
        float r = MathF.Max(th, box.Height * 0.42f);
        Raylib.DrawCircleV(knob + new Vector2(0, 2 * _scale), r, SceneRenderer.ToColor(Colour.Black, alpha * 0.3f));
        Raylib.DrawCircleV(knob, r, SceneRenderer.ToColor(Colour.White, alpha));
        Raylib.DrawCircleV(knob, r * 0.45f, SceneRenderer.ToColor(s.FillColour, alpha));
    }

    void DrawDropdown(UiDropdown d, Rectangle box, float alpha)
    {
        float radius = MathF.Min(10f * _scale, box.Height / 2);
        Shapes(Grow(box, 4f + 3f * _scale));
        RoundedRect(box, radius, SceneRenderer.ToColor(d.Interactable ? DropBox : Colour.FromHex(0x3A3F4A), alpha));
        RoundedOutline(box, radius, MathF.Max(1f, 2f * _scale), SceneRenderer.ToColor(Outline, alpha));
        float pad = box.Height * 0.3f;
        var arrow = box.Height * 0.22f;
        var ac = new Vector2(box.X + box.Width - pad - arrow, box.Y + box.Height / 2);
        var colour = SceneRenderer.ToColor(DropText, alpha);
        if (d.Expanded) Raylib.DrawTriangle(ac + new Vector2(-arrow, arrow * 0.5f), ac + new Vector2(arrow, arrow * 0.5f), ac + new Vector2(0, -arrow * 0.6f), colour);
        else Raylib.DrawTriangle(ac + new Vector2(-arrow, -arrow * 0.5f), ac + new Vector2(0, arrow * 0.6f), ac + new Vector2(arrow, -arrow * 0.5f), colour);
        if (d.Options.Count == 0) return;
        var caption = d.Options[Math.Clamp(d.Value, 0, d.Options.Count - 1)];
        Caption(caption, new Rectangle(box.X + pad, box.Y, box.Width - 3 * pad - 2 * arrow, box.Height), colour);
    }

    void Caption(string s, Rectangle box, Color colour)
    {
        float size = box.Height * 0.5f;
        var m = _text.Measure(s, size);
        if (m.X > box.Width && m.X > 0) { size *= box.Width / m.X; m = _text.Measure(s, size); }
        Draw(s, s, new Vector2(box.X, box.Y + (box.Height - m.Y) / 2), size, colour);
    }

    void DrawOpenList(UiDropdown d, Vector2 pointer)
    {
        if (d.Options.Count == 0) return;
        var first = Px(d.OptionRect(0));
        var last = Px(d.OptionRect(d.Options.Count - 1));
        var all = new Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        float radius = MathF.Min(10f * _scale, first.Height / 2);
        _held.Flush(_text);
        _paint.Shapes();
        RoundedRect(new Rectangle(all.X + 3 * _scale, all.Y + 4 * _scale, all.Width, all.Height), radius, new Color(0, 0, 0, 90));
        RoundedRect(all, radius, SceneRenderer.ToColor(DropList));
        for (int i = 0; i < d.Options.Count; i++)
        {
            var rect = d.OptionRect(i);
            var box = Px(rect);
            bool hover = rect.Contains(pointer);
            if (hover) { _paint.Shapes(); RoundedRect(box, radius, SceneRenderer.ToColor(DropBox)); }
            var colour = SceneRenderer.ToColor(i == d.Value ? DropHighlight : DropText);
            float pad = box.Height * 0.3f;
            Caption(d.Options[i], new Rectangle(box.X + pad, box.Y, box.Width - 2 * pad, box.Height), colour);
        }
        _paint.Shapes();
        RoundedOutline(all, radius, MathF.Max(1f, 2f * _scale), SceneRenderer.ToColor(Outline));
    }

    static Colour Multiply(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose()
    {
        _paint.Dispose();
        _text.Dispose();
    }
}
