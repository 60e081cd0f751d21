using System.Numerics;
using Dustline.Platform.Runtime;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// A small strip at the bottom edge, on every scene, while progress cannot be saved: what is wrong,
/// in a few words, until a save succeeds. It sits below every screen's lowest buttons and catches
/// no clicks.
/// </summary>
internal sealed class SaveNotice
{
    const float FontSize = 15f, PadX = 12f, Height = 24f, Bottom = 5f, Mark = 4f;
    static readonly Color Back = new((byte)24, (byte)20, (byte)18, (byte)215), Accent = new((byte)226, (byte)80, (byte)64, (byte)255),
        Ink = new((byte)250, (byte)238, (byte)226, (byte)255);

    string? _problem;
    string _text = "";

    public void Draw(World world, TextDrawer text, float scale)
    {
        var problem = world.Store.SaveProblem;
        if (problem == null) return;
        // The line is built when the reason changes, not every frame.
        if (!ReferenceEquals(problem, _problem))
        {
            _problem = problem;
            _text = "Progress cannot be saved: " + problem;
        }
        var canvas = world.Ui.CanvasSize;
        float size = FontSize * scale, pad = PadX * scale, h = Height * scale, mark = Mark * scale;
        var m = text.Measure(_text, size);
        float w = m.X + pad * 2 + mark;
        float x = (canvas.X * scale - w) / 2, y = canvas.Y * scale - Bottom * scale - h;
        var box = new Rectangle(x, y, w, h);
        Raylib.DrawRectangleRounded(box, 0.45f, 6, Back);
        Raylib.DrawRectangleRec(new Rectangle(x + h * 0.25f, y + h * 0.2f, mark, h * 0.6f), Accent);
        text.Draw(_text, new Vector2(x + mark + pad, y + (h - m.Y) / 2), size, Ink);
    }
}
