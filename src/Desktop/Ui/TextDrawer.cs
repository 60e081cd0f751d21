using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// Draws text with a system font (found through fontconfig) or Raylib's built-in one. Each string
/// keeps its native copy and measured size, so drawing the same text every frame allocates nothing.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    const int LoadSize = 96;

    readonly Dictionary<string, Entry> _cache = new();
    readonly List<string> _stale = new();
    Font _font;
    readonly bool _ownFont;
    int _frame;

    sealed class Entry
    {
        public IntPtr Utf8;
        public Vector2 UnitSize; // size at a font size of 1
        public int LastUsed;
    }

    public string FontName { get; }

    /// <summary>Strings with a native copy kept now.</summary>
    public int CachedCount => _cache.Count;

    public TextDrawer()
    {
        var path = FindSystemFont();
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                _font = font;
                _ownFont = true;
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                FontName = Path.GetFileName(path);
                return;
            }
        }
        _font = Raylib.GetFontDefault();
        FontName = "built-in";
    }

    bool BuiltIn => !_ownFont;

    /// <summary>The font's picture.</summary>
    public Texture2D Texture => _font.Texture;

    /// <summary>The UI's painter while the UI draws: text needs the shader that reads the font's picture.</summary>
    internal UiPaint? Paint { get; set; }

    float Spacing(float size) => BuiltIn ? size / 10f : size * 0.01f;

    /// <summary>Call once a frame: strings unseen for a while give their native copy back.</summary>
    public void NextFrame()
    {
        _frame++;
        if ((_frame & 511) != 0) return;
        _stale.Clear();
        foreach (var kv in _cache) if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var k in _stale)
        {
            if (_cache.Remove(k, out var e)) Marshal.FreeCoTaskMem(e.Utf8);
        }
    }

    Entry Get(string text)
    {
        if (!_cache.TryGetValue(text, out var e))
        {
            e = new Entry { Utf8 = Marshal.StringToCoTaskMemUTF8(text) };
            var size = Raylib.MeasureTextEx(_font, (sbyte*)e.Utf8, LoadSize, Spacing(LoadSize));
            e.UnitSize = size / LoadSize;
            _cache[text] = e;
        }
        e.LastUsed = _frame;
        return e;
    }

    public Vector2 Measure(string text, float size) => text.Length == 0 ? Vector2.Zero : Get(text).UnitSize * size;

    // One native buffer for texts drawn from characters: encoded afresh at each call, kept between calls.
    byte* _scratch;
    int _scratchBytes;

    sbyte* Encode(ReadOnlySpan<char> text)
    {
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _scratchBytes)
        {
            if (_scratch != null) NativeMemory.Free(_scratch);
            _scratchBytes = Math.Max(need, 128);
            _scratch = (byte*)NativeMemory.Alloc((nuint)_scratchBytes);
        }
        int n = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(_scratch, _scratchBytes - 1));
        _scratch[n] = 0;
        return (sbyte*)_scratch;
    }

    /// <summary>Measures characters that are not a string (a readout that changes every few frames); allocates nothing.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0) return Vector2.Zero;
        return Raylib.MeasureTextEx(_font, Encode(text), LoadSize, Spacing(LoadSize)) / LoadSize * size;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color colour)
    {
        if (text.Length == 0 || colour.A == 0) return;
        Paint?.Texels();
        Raylib.DrawTextEx(_font, Encode(text), new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), colour);
    }

    public void Draw(string text, Vector2 position, float size, Color colour)
    {
        if (text.Length == 0 || colour.A == 0) return;
        Paint?.Texels();
        var e = Get(text);
        Raylib.DrawTextEx(_font, (sbyte*)e.Utf8, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), colour);
    }

    static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file)) return file;
            }
        }
        catch (Exception) { /* no fontconfig: try the usual places */ }
        foreach (var f in new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", @"C:\Windows\Fonts\arialbd.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
        })
            if (File.Exists(f)) return f;
        return null;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values) Marshal.FreeCoTaskMem(e.Utf8);
        _cache.Clear();
        if (_scratch != null) { NativeMemory.Free(_scratch); _scratch = null; _scratchBytes = 0; }
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
