/*
 * Reads the world's current toast afresh on each call and paints it at once, box first and texts
 * last, keeping no state between frames.
 */
using System.Numerics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// The toast of the moment (a reminder that came due while the game runs), at the top centre over
/// every screen, fading in and out. It catches no clicks.
/// </summary>
internal sealed class ToastView
{
    const float TitleSize = 24f, TextSize = 19f, Pad = 16f, Top = 18f, Fade = 0.35f;
    static readonly Color Back = new((byte)18, (byte)22, (byte)32, (byte)235), Accent = new((byte)242, (byte)165, (byte)22, (byte)255),
        Ink = new((byte)245, (byte)241, (byte)232, (byte)255), Dim = new((byte)190, (byte)198, (byte)212, (byte)255);

    public void Draw(World world, TextDrawer text, float scale)
    {
        var toast = world.Get<Toasts>()?.Current;
        if (toast == null) return;
        double now = world.Time.RealTime;
        // The nearer of the two ends sets the opacity: 0.07 s after showing, or before the end,
        // gives 0.07 / 0.35 = 0.2. Past the end the value is negative and clamps to 0.
        float alpha = (float)Math.Clamp(Math.Min(now - toast.ShownAt, toast.Until - now) / Fade, 0, 1);
        if (alpha <= 0.01f) return;
        float ts = TitleSize * scale, xs = TextSize * scale, pad = Pad * scale;
        var mt = text.Measure(toast.Title, ts);
        var mx = text.Measure(toast.Text, xs);
        // The extra 6 makes room for the accent bar; the texts below start that much further
        // right.
        float w = MathF.Max(mt.X, mx.X) + pad * 2 + 6 * scale, h = mt.Y + mx.Y + pad * 1.6f;
        // The canvas is in reference pixels, so it is scaled before the window-pixel width is
        // taken off.
        float x = (world.Ui.CanvasSize.X * scale - w) / 2, y = Top * scale;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.3f, 8, Fadeout(Back, alpha));
        Raylib.DrawRectangleRec(new Rectangle(x + pad * 0.4f, y + h * 0.2f, 4 * scale, h * 0.6f), Fadeout(Accent, alpha));
        text.Draw(toast.Title, new Vector2(x + pad + 6 * scale, y + pad * 0.6f), ts, Fadeout(Ink, alpha));
        text.Draw(toast.Text, new Vector2(x + pad + 6 * scale, y + pad * 0.6f + mt.Y + 2 * scale), xs, Fadeout(Dim, alpha));
    }

    /// <summary>
    /// Scales the colour's own alpha, so the 235 backing at half fade becomes 117.
    /// </summary>
    static Color Fadeout(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));
}
