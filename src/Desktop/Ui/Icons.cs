/*
 * Draws named pictograms from simple Raylib shapes, with coordinates given as fractions of a
 * square box whose centre is (0, 0) and whose y axis points down, so the edges lie at -0.5 and
 * 0.5. Draw resolves the name, stores the box and colour in static fields, then runs one switch
 * case that calls the shape helpers. Those helpers scale by the stored fields, so they mean
 * nothing until Draw has set them, and two Draw calls must not overlap. Later shapes paint over
 * earlier ones, which is how holes and marks are made.
 */
using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// The game's icons, drawn from triangles, thick lines, rings and circles inside a square box so
/// they stay crisp at any window size. Unknown names draw nothing.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Keep in step with the switch in Draw: a name listed here without a case would return true
    /// and draw nothing, and a case missing from here would never be reached.
    /// </summary>
    public static readonly string[] Names =
    {
        "lock", "coin", "star", "play", "back", "video", "cross", "check", "gear", "home", "pause", "restart",
        "next", "cart", "info", "exit", "plus", "minus", "left", "right", "up", "down", "sound", "mute", "trophy", "menu", "camera",
    };

    /// <summary>Other names the game may use for the same pictures.</summary>
    static string Canonical(string name) => name switch
    {
        "settings" => "gear",
        "shop" => "cart",
        "close" => "cross",
        "ok" => "check",
        "replay" => "restart",
        "film" => "video",
        "ad" => "video",
        "quit" => "exit",
        "music" => "sound",
        _ => name,
    };

    /// <summary>
    /// Accepts the alternative names too: "shop" becomes "cart", which is listed. The match is
    /// case-sensitive.
    /// </summary>
    public static bool Exists(string name) => Array.IndexOf(Names, Canonical(name)) >= 0;

    // The box being drawn: centre and side in window pixels.
    static float _cx, _cy, _s;
    static Color _c;

    /// <summary>
    /// Box units to window pixels: with the centre at (100, 50) and a side of 40, P(0.5, -0.25) is
    /// (120, 40).
    /// </summary>
    static Vector2 P(float x, float y) => new(_cx + x * _s, _cy + y * _s);

    /// <summary>Draws the icon centred in the rectangle, as large as its shorter side allows.</summary>
    public static bool Draw(string name, Rectangle box, Color colour)
    {
        // Resolved first because the switch below knows only the canonical names.
        name = Canonical(name);
        if (!Exists(name)) return false;
        // An 80 by 40 box at the origin gives centre (40, 20) and side 40, leaving 20 pixels free
        // at the left and right.
        _cx = box.X + box.Width / 2; _cy = box.Y + box.Height / 2; _s = MathF.Min(box.Width, box.Height); _c = colour;
        var shade = Shade(colour);
        switch (name)
        {
            case "lock":
                // Angles are in degrees and run clockwise from the right, as y points down, so 180
                // to 360 is the upper half. The two legs below span 0.15 to 0.23 from the middle,
                // the same as the ring's radii, so they continue it.
                Ring(0, -0.13f, 0.15f, 0.23f, 180, 360);
                Rect(-0.23f, -0.14f, 0.08f, 0.16f);
                Rect(0.15f, -0.14f, 0.08f, 0.16f);
                RoundRect(-0.31f, -0.04f, 0.62f, 0.48f, 0.08f, _c);
                Circle(0, 0.14f, 0.065f, shade);
                RectC(-0.03f, 0.14f, 0.06f, 0.15f, shade);
                break;
            case "coin":
                Circle(0, 0, 0.47f, _c);
                // The shade disc between two discs of the main colour leaves a thin rim showing
                // from 0.31 to 0.37.
                Circle(0, 0, 0.37f, shade);
                Circle(0, 0, 0.31f, _c);
                RoundRect(-0.05f, -0.19f, 0.1f, 0.38f, 0.05f, shade);
                break;
            case "star":
                Star(0, 0.03f, 0.5f, 0.21f);
                break;
            case "play":
                Tri(P(-0.28f, -0.38f), P(-0.28f, 0.38f), P(0.4f, 0));
                break;
            case "back":
                Tri(P(-0.44f, 0), P(-0.04f, -0.36f), P(-0.04f, 0.36f));
                // Starts at -0.1, inside the arrowhead that ends at -0.04, so no gap shows between
                // head and shaft.
                Rect(-0.1f, -0.12f, 0.5f, 0.24f);
                break;
            case "next":
                Tri(P(-0.36f, -0.35f), P(-0.36f, 0.35f), P(0.2f, 0));
                Rect(0.22f, -0.35f, 0.13f, 0.7f);
                break;
            case "camera":
                RoundRect(-0.44f, -0.22f, 0.88f, 0.58f, 0.1f, _c);
                RoundRect(-0.2f, -0.34f, 0.3f, 0.16f, 0.05f, _c);
                Circle(0.02f, 0.07f, 0.2f, shade);
                Circle(0.02f, 0.07f, 0.12f, _c);
                Circle(0.3f, -0.1f, 0.045f, shade);
                break;
            case "video":
                RoundRect(-0.46f, -0.28f, 0.62f, 0.56f, 0.1f, _c);
                Tri(P(0.2f, 0), P(0.46f, -0.26f), P(0.46f, 0.26f));
                Tri(P(-0.24f, -0.13f), P(-0.24f, 0.13f), P(-0.02f, 0), shade);
                break;
            case "cross":
                Line(-0.3f, -0.3f, 0.3f, 0.3f, 0.14f);
                Line(0.3f, -0.3f, -0.3f, 0.3f, 0.14f);
                break;
            case "check":
                Line(-0.34f, 0.02f, -0.1f, 0.27f, 0.14f);
                Line(-0.1f, 0.27f, 0.36f, -0.26f, 0.14f);
                break;
            case "gear":
                // Eight teeth, 45 degrees apart. Each is turned about its own middle, hence an
                // origin of half its size, and reaches from 0.26 to 0.48, so its foot lies under
                // the ring's outer edge at 0.34.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * 45f;
                    float rad = a * MathF.PI / 180f;
                    var c = P(MathF.Cos(rad) * 0.37f, MathF.Sin(rad) * 0.37f);
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, 0.22f * _s, 0.17f * _s), new Vector2(0.11f * _s, 0.085f * _s), a, _c);
                }
                Ring(0, 0, 0.13f, 0.34f, 0, 360);
                break;
            case "home":
                Tri(P(-0.48f, -0.02f), P(0, -0.44f), P(0.48f, -0.02f));
                Rect(-0.32f, -0.06f, 0.64f, 0.48f);
                Rect(0.16f, -0.36f, 0.1f, 0.2f);
                RectC(-0.09f, 0.16f, 0.18f, 0.26f, shade);
                break;
            case "pause":
                RoundRect(-0.3f, -0.38f, 0.2f, 0.76f, 0.05f, _c);
                RoundRect(0.1f, -0.38f, 0.2f, 0.76f, 0.05f, _c);
                break;
            case "restart":
            {
                // Sweeps 295 degrees and leaves a gap of 65 for the arrowhead, which sits at the
                // 235-degree end.
                Ring(0, 0.02f, 0.24f, 0.36f, -60, 235);
                float th = 235f * MathF.PI / 180f;
                // The end of the arc at radius 0.3, midway between 0.24 and 0.36. Below, t is the
                // direction of travel along the arc and n points outwards.
                var p = new Vector2(MathF.Cos(th) * 0.3f, 0.02f + MathF.Sin(th) * 0.3f);
                var t = new Vector2(-MathF.Sin(th), MathF.Cos(th));
                var n = new Vector2(MathF.Cos(th), MathF.Sin(th));
                var tip = p + t * 0.2f;
                // The base starts 0.02 behind the arc's end to overlap it, and is 0.16 wide on
                // either side against the ring's 0.06.
                var b0 = p - t * 0.02f + n * 0.16f;
                var b1 = p - t * 0.02f - n * 0.16f;
                Tri(P(tip.X, tip.Y), P(b0.X, b0.Y), P(b1.X, b1.Y));
                break;
            }
            case "cart":
                // The basket is a four-sided shape cut along the diagonal from (-0.3, -0.22) to
                // (0.33, 0.14).
                Tri(P(-0.3f, -0.22f), P(0.44f, -0.22f), P(0.33f, 0.14f));
                Tri(P(-0.3f, -0.22f), P(0.33f, 0.14f), P(-0.2f, 0.14f));
                Line(-0.46f, -0.36f, -0.33f, -0.36f, 0.08f);
                Line(-0.33f, -0.36f, -0.2f, 0.14f, 0.08f);
                Circle(-0.12f, 0.3f, 0.08f, _c);
                Circle(0.26f, 0.3f, 0.08f, _c);
                break;
            case "info":
                Ring(0, 0, 0.37f, 0.47f, 0, 360);
                Circle(0, -0.2f, 0.07f, _c);
                RoundRect(-0.055f, -0.07f, 0.11f, 0.32f, 0.04f, _c);
                break;
            case "exit":
                Line(0.06f, -0.4f, -0.36f, -0.4f, 0.1f);
                Line(-0.36f, -0.4f, -0.36f, 0.4f, 0.1f);
                Line(-0.36f, 0.4f, 0.06f, 0.4f, 0.1f);
                Line(-0.12f, 0, 0.26f, 0, 0.12f);
                Tri(P(0.47f, 0), P(0.22f, -0.2f), P(0.22f, 0.2f));
                break;
            case "plus":
                Line(0, -0.34f, 0, 0.34f, 0.15f);
                Line(-0.34f, 0, 0.34f, 0, 0.15f);
                break;
            case "minus":
                Line(-0.34f, 0, 0.34f, 0, 0.15f);
                break;
            case "left": Chevron(-1, 0); break;
            case "right": Chevron(1, 0); break;
            case "up": Chevron(0, -1); break;
            case "down": Chevron(0, 1); break;
            case "sound":
            case "mute":
                // Both names share the speaker: a box plus a cone, itself cut into two triangles.
                // Only the marks on the right differ.
                Rect(-0.42f, -0.13f, 0.18f, 0.26f);
                Tri(P(-0.3f, -0.13f), P(-0.02f, -0.38f), P(-0.02f, 0.38f));
                Tri(P(-0.3f, -0.13f), P(-0.02f, 0.38f), P(-0.3f, 0.13f));
                // "music" has already become "sound" here, so this one test separates the two
                // cases.
                if (name == "sound")
                {
                    Ring(-0.02f, 0, 0.16f, 0.23f, -50, 50);
                    Ring(-0.02f, 0, 0.31f, 0.38f, -50, 50);
                }
                else
                {
                    Line(0.12f, -0.15f, 0.42f, 0.15f, 0.09f);
                    Line(0.42f, -0.15f, 0.12f, 0.15f, 0.09f);
                }
                break;
            case "trophy":
                // The handles are half rings: 90 to 270 is the left half, -90 to 90 the right. The
                // cup is drawn after them and covers their inner ends.
                Ring(-0.27f, -0.16f, 0.08f, 0.15f, 90, 270);
                Ring(0.27f, -0.16f, 0.08f, 0.15f, -90, 90);
                RoundRect(-0.28f, -0.4f, 0.56f, 0.36f, 0.04f, _c);
                Circle(0, -0.04f, 0.28f, _c);
                Rect(-0.06f, 0.18f, 0.12f, 0.14f);
                RoundRect(-0.22f, 0.3f, 0.44f, 0.12f, 0.03f, _c);
                break;
            case "menu":
                Line(-0.32f, -0.24f, 0.32f, -0.24f, 0.12f);
                Line(-0.32f, 0, 0.32f, 0, 0.12f);
                Line(-0.32f, 0.24f, 0.32f, 0.24f, 0.12f);
                break;
        }
        return true;
    }

    /// <summary>A tone that reads against the icon's own colour, for holes and marks inside it.</summary>
    static Color Shade(Color c)
    {
        // Weighted brightness from 0 to 1. Bright colours are darkened to 62% (white gives 158 per
        // channel); others gain 90 per channel, capped at 255 so the byte cast cannot wrap (black
        // gives 90). Alpha is kept, so marks fade with the icon.
        float lum = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
        float k = lum > 0.45f ? 0.62f : 1f;
        if (lum > 0.45f) return new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
        return new Color((byte)Math.Min(255, c.R + 90), (byte)Math.Min(255, c.G + 90), (byte)Math.Min(255, c.B + 90), c.A);
    }

    static void Tri(Vector2 a, Vector2 b, Vector2 c) => Tri(a, b, c, _c);

    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // Raylib fills triangles wound counter-clockwise on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, a positive cross product means clockwise: (0,0), (1,0), (0,1) gives 1.
        // Swapping two corners reverses it, so callers may list corners in any order; without the
        // swap Raylib would cull the triangle.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    static void Rect(float x, float y, float w, float h) => RectC(x, y, w, h, _c);

    /// <summary>
    /// Here and in RoundRect, x and y are the top left corner in box units, not the middle.
    /// </summary>
    static void RectC(float x, float y, float w, float h, Color col) =>
        Raylib.DrawRectangleRec(new Rectangle(_cx + x * _s, _cy + y * _s, w * _s, h * _s), col);

    static void RoundRect(float x, float y, float w, float h, float r, Color col)
    {
        float side = MathF.Min(w, h);
        // Raylib wants roundness as a share of half the shorter side, not a radius: the lock's
        // body, with r 0.08 and a shorter side of 0.48, gives 0.33. The scale cancels out, so box
        // units will do.
        Raylib.DrawRectangleRounded(new Rectangle(_cx + x * _s, _cy + y * _s, w * _s, h * _s), Math.Clamp(2 * r / side, 0, 1), 6, col);
    }

    static void Circle(float x, float y, float r, Color col) => Raylib.DrawCircleV(P(x, y), r * _s, col);

    /// <summary>
    /// The sweep is cut into 36 segments whatever its length; the colour is always the icon's own.
    /// </summary>
    static void Ring(float x, float y, float inner, float outer, float from, float to) =>
        Raylib.DrawRing(P(x, y), inner * _s, outer * _s, from, to, 36, _c);

    /// <summary>
    /// A disc at each end rounds the caps and fills the corner where two lines meet. It also adds
    /// half the thickness to the reach: the plus, drawn to 0.34 at 0.15 thick, extends to 0.415.
    /// </summary>
    static void Line(float x0, float y0, float x1, float y1, float thick)
    {
        var a = P(x0, y0); var b = P(x1, y1);
        Bar(a, b, thick * _s, _c);
        Raylib.DrawCircleV(a, thick * _s / 2, _c);
        Raylib.DrawCircleV(b, thick * _s / 2, _c);
    }

    /// <summary>
    /// A thick line as two triangles, the same ones a line strip gives, drawn like the other shapes
    /// so the icon stays in the batch of the panels and texts round it.
    /// </summary>
    static void Bar(Vector2 a, Vector2 b, float thick, Color col)
    {
        var d = b - a;
        float length = d.Length();
        // A zero length would divide by zero on the next line.
        if (length <= 0 || thick <= 0) return;
        float k = thick / (2 * length);
        // At right angles to the line and half its thickness long: d = (10, 0) with thickness 4
        // gives k = 0.2 and a side of (0, 2).
        var side = new Vector2(-k * d.Y, k * d.X);
        Vector2 p0 = a - side, p1 = a + side, p2 = b - side, p3 = b + side;
        Raylib.DrawTriangle(p2, p0, p1, col);
        Raylib.DrawTriangle(p3, p1, p2, col);
    }

    static void Chevron(int dx, int dy)
    {
        // A thick ">" pointing along (dx, dy).
        float px = -dy, py = dx;
        // For (1, 0) the strokes run from (-0.14, 0.3) to the tip (0.16, 0) and back to (-0.14,
        // -0.3). The vector (px, py) is the direction turned a quarter, which spreads the arms.
        Line(-dx * 0.14f + px * 0.3f, -dy * 0.14f + py * 0.3f, dx * 0.16f, dy * 0.16f, 0.14f);
        Line(dx * 0.16f, dy * 0.16f, -dx * 0.14f - px * 0.3f, -dy * 0.14f - py * 0.3f, 0.14f);
    }

    static void Star(float x, float y, float outer, float inner)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart, starting at -90, which is straight up. Even ones lie on
            // the outer radius and odd ones on the inner.
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = P(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        var c = P(x, y);
        // A fan of ten triangles round the centre; the remainder joins point 9 back to point 0 and
        // closes the outline.
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10]);
    }
}
