using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// Texts held back while the shapes round them are drawn, so the UI's texts go to the driver in a
/// few runs instead of one run between every two panels. A shape that would cover a held text
/// (by its generous bounds) has the held texts drawn first, so every pixel is painted in the
/// order it was before; texts keep their order among themselves. Holds characters of its own for
/// texts that are not strings, and allocates nothing once warm.
/// </summary>
public sealed class TextQueue
{
    public struct Entry
    {
        public string? Text;
        public int Start, Length;
        public Vector2 At;
        public float Size;
        public Color Colour;
        public Rectangle Bounds;
    }

    Entry[] _entries = new Entry[32];
    char[] _chars = new char[256];
    int _count, _used;

    public int Count => _count;

    public ref readonly Entry this[int i] => ref _entries[i];

    public ReadOnlySpan<char> Chars(in Entry e) => e.Text != null ? e.Text.AsSpan() : _chars.AsSpan(e.Start, e.Length);

    /// <summary>
    /// The window pixels a text drawn at <paramref name="at"/> with the measured size can touch:
    /// its glyphs' padded quads reach a little past the measured box on every side.
    /// </summary>
    public static Rectangle BoundsOf(Vector2 at, Vector2 measured, float size)
    {
        float pad = 2f + 0.25f * size;
        return new Rectangle(at.X - pad, at.Y - pad, measured.X + 2 * pad, measured.Y + 2 * pad);
    }

    public void Add(string? text, ReadOnlySpan<char> chars, Vector2 at, float size, Color colour, Rectangle bounds)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        ref var e = ref _entries[_count++];
        e.Text = text;
        e.At = at; e.Size = size; e.Colour = colour; e.Bounds = bounds;
        if (text != null) { e.Start = 0; e.Length = text.Length; return; }
        if (_used + chars.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _used + chars.Length));
        chars.CopyTo(_chars.AsSpan(_used));
        e.Start = _used; e.Length = chars.Length;
        _used += chars.Length;
    }

    /// <summary>True when a shape inside <paramref name="bounds"/> could paint over a held text.</summary>
    public bool Overlaps(Rectangle bounds)
    {
        for (int i = 0; i < _count; i++)
        {
            var b = _entries[i].Bounds;
            if (b.X < bounds.X + bounds.Width && bounds.X < b.X + b.Width && b.Y < bounds.Y + bounds.Height && bounds.Y < b.Y + b.Height) return true;
        }
        return false;
    }

    /// <summary>Draws the held texts in their order and lets them go.</summary>
    public void Flush(TextDrawer drawer)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Text != null) drawer.Draw(e.Text, e.At, e.Size, e.Colour);
            else drawer.Draw(_chars.AsSpan(e.Start, e.Length), e.At, e.Size, e.Colour);
            e.Text = null;
        }
        Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _entries[i].Text = null;
        _count = 0;
        _used = 0;
    }
}
