using System.Numerics;
using Dustline.Desktop.Ui;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The frame-time view at the top left, below the pause buttons: milliseconds of update, physics, scene, UI and the
/// driver's share, averaged over a few frames. Written into one character buffer, so showing it
/// allocates nothing.
/// </summary>
internal sealed class FrameTimeView
{
    static readonly string[] Labels = { "update ", "physics", "scene  ", "ui     ", "driver ", "frame  " };
    readonly char[] _line = new char[48];
    FrameTimes _sum;
    public int Samples { get; private set; }

    public void Add(in FrameTimes t)
    {
        _sum.Update += t.Update; _sum.Physics += t.Physics; _sum.Scene += t.Scene;
        _sum.Ui += t.Ui; _sum.Driver += t.Driver; _sum.Total += t.Total;
        Samples++;
    }

    public FrameTimes TakeAverage()
    {
        double n = Math.Max(1, Samples);
        var a = new FrameTimes
        {
            Update = _sum.Update / n, Physics = _sum.Physics / n, Scene = _sum.Scene / n,
            Ui = _sum.Ui / n, Driver = _sum.Driver / n, Total = _sum.Total / n,
        };
        _sum = default;
        Samples = 0;
        return a;
    }

    public void Draw(TextDrawer text, in FrameTimes t, float scale)
    {
        float size = MathF.Max(12f, 18f * scale), pad = 8f * scale;
        float lineH = size * 1.15f;
        int rows = Labels.Length + 1;
        // Below the pause and view buttons of the bike screens, clear of the HUD's controls.
        var at = new Vector2(16f * scale, 104f * scale);
        float width = 0;
        for (int i = 0; i <= Labels.Length; i++) width = MathF.Max(width, text.Measure(Row(i, t), size).X);
        Raylib.DrawRectangle((int)at.X, (int)at.Y, (int)(width + 2 * pad), (int)(rows * lineH + 2 * pad), new Color(0, 0, 0, 170));
        at += new Vector2(pad, pad);
        var gold = new Color(255, 214, 102, 255);
        for (int i = 0; i <= Labels.Length; i++)
        {
            text.Draw(Row(i, t), at, size, i >= Labels.Length - 1 ? gold : Color.White);
            at.Y += lineH;
        }
    }

    ReadOnlySpan<char> Row(int i, in FrameTimes t)
    {
        if (i == Labels.Length) return Line("fps    ", t.Total > 0 ? 1000.0 / t.Total : 0, "");
        double ms = i switch { 0 => t.Update, 1 => t.Physics, 2 => t.Scene, 3 => t.Ui, 4 => t.Driver, _ => t.Total };
        return Line(Labels[i], ms, " ms");
    }

    ReadOnlySpan<char> Line(string label, double value, string unit)
    {
        var span = _line.AsSpan();
        label.AsSpan().CopyTo(span);
        int n = label.Length;
        span[n++] = ' ';
        value.TryFormat(span[n..], out int w, "F2", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        unit.AsSpan().CopyTo(span[n..]);
        return span[..(n + unit.Length)];
    }
}
