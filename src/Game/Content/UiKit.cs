/*
 * Builds the game's UI in code: a typical builder adds a child under the given parent, places it
 * with a UiRect, then adds the image, text or button that makes it visible. The larger pieces are
 * made from the smaller ones, so Button draws its face with Icon and Text, while CoinChip and
 * LoadingPanel start from Panel and Fill and adjust the result. Nothing is remembered here, so
 * callers keep the returned object or component if they mean to change it later.
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// Primary is reached through the default arm of the switch in UiKit.Button. A value added here
/// without an arm of its own would get Primary's colours but the light label, because the label
/// test looks for Primary by name.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Danger, Ghost }

/// <summary>Builders for the game's UI: canvases, panels, texts, buttons, coin chips and loading panels.</summary>
public static class UiKit
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>A plain container that fills its parent (no picture, lets the pointer through).</summary>
    public static SceneObject Layer(SceneObject parent, string name, bool active = true)
    {
        var o = parent.AddChild(name, active);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>
    /// The pointer setting of the image stays at its default, so a chip that must let presses
    /// through turns it off afterwards, as RideScore does for the timer. The corner radius is
    /// likewise a starting value that callers overwrite.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Anchor anchor, float x, float y, float w, float h, Colour colour, bool active = true)
    {
        var o = parent.AddChild(name, active);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, w, h));
        o.AddComponent<UiImage>(i => { i.Colour = colour; i.CornerRadius = 14; });
        return o;
    }

    /// <summary>A full-size panel (a dimmer or a screen background); it catches the pointer.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Colour colour, bool active = true, float margin = 0)
    {
        var o = parent.AddChild(name, active);
        o.AddComponent<UiRect>(r => r.Stretch(margin, margin, margin, margin));
        // Without a margin the picture meets its parent's edges and needs square corners; with one
        // it is an inset card and gets the same radius as Panel.
        o.AddComponent<UiImage>(i => { i.Colour = colour; i.CornerRadius = margin > 0 ? 14 : 0; });
        return o;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// Theme.Text is not; null selects it in the body.
    /// </summary>
    public static UiText Text(SceneObject parent, string name, string text, Anchor anchor, float x, float y, float w, float h,
        float size = 28, Colour? colour = null, TextAlign align = TextAlign.Center)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, w, h));
        return o.AddComponent<UiText>(t => { t.Text = text; t.FontSize = size; t.Colour = colour ?? Theme.Text; t.Align = align; });
    }

    public static UiImage Icon(SceneObject parent, string name, string icon, Anchor anchor, float x, float y, float size, Colour colour)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, size, size));
        // Icons lie on top of buttons and chips, so they are left out of pointer hits and a press
        // on one reaches what is beneath.
        return o.AddComponent<UiImage>(i => { i.Icon = icon; i.Colour = colour; i.RaycastTarget = false; });
    }

    public static UiButton Button(SceneObject parent, string name, string label, Anchor anchor, float x, float y, float w, float h,
        Action onClick, ButtonStyle style = ButtonStyle.Primary, string? icon = null, float fontSize = 30, Key shortcut = Key.None,
        int action = -1, bool focusable = true)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, w, h));
        // The radius stops at half the height: a button 30 high gets 15 and fully round ends, one
        // 60 high gets 18.
        o.AddComponent<UiImage>(i => { i.CornerRadius = Math.Min(18, h / 2); i.Outline = Colour.FromHex(0x000000, 0.35f); });
        var b = o.AddComponent<UiButton>(b =>
        {
            (b.Normal, b.Hover, b.Pressed) = style switch
            {
                ButtonStyle.Secondary => (Theme.Secondary, Theme.SecondaryHover, Theme.SecondaryPressed),
                ButtonStyle.Danger => (Theme.Danger, Theme.DangerHover, Theme.DangerPressed),
                ButtonStyle.Ghost => (Theme.PanelLight, Colour.FromHex(0x3A4866), Colour.FromHex(0x222B3D)),
                _ => (Theme.Accent, Theme.AccentHover, Theme.AccentPressed),
            };
            b.Disabled = Theme.Disabled;
            b.Shortcut = shortcut;
            b.ShortcutAction = action;
            b.Focusable = focusable;
            // An icon-only button passes an empty label, and its Prompt is then left as it was
            // instead of being blanked.
            if (label.Length > 0) b.Prompt = label;
        });
        // The click sound is attached here, so callers must not pass the returned button to Clicks
        // again or it would gain a second sound.
        Clicks(b);
        b.AddListener(onClick);
        var textColour = style == ButtonStyle.Primary ? Theme.TextDark : Theme.Text;
        // Three faces are possible: icon with label, icon alone in the centre, or label alone. The
        // last also takes a button with neither, which still gets an empty Label child.
        if (icon != null && label.Length > 0)
        {
            Icon(o, "Icon", icon, Anchor.Left, 14, 0, h * 0.55f, textColour);
            // The label is centred in the room right of the icon, so a long word on a short button does not run into it.
            float iconRight = 14 + h * 0.55f;
            // For a button 300 by 60 the icon is 33 wide and ends at 47. The label is then 239
            // wide and shifted 22.5 right of centre, so it spans 53 to 292, leaving 6 after the
            // icon and 8 at the right edge.
            var t = Text(o, "Label", label, Anchor.Center, MathF.Max(h * 0.2f, (iconRight - 2) * 0.5f), 0, w - iconRight - 14, h, fontSize, textColour);
            t.Shadow = false;
        }
        else if (icon != null) Icon(o, "Icon", icon, Anchor.Center, 0, 0, h * 0.6f, textColour);
        else { var t = Text(o, "Label", label, Anchor.Center, 0, 0, w - 12, h, fontSize, textColour); t.Shadow = false; }
        return b;
    }

    /// <summary>Every button of the game clicks audibly when pressed.</summary>
    public static UiButton Clicks(UiButton button)
    {
        // Looked up once and held by the listener, so the button must already belong to a world
        // when this is called.
        var audio = button.World.Audio;
        button.AddListener(() => audio.PlayOneShot(Sounds.Click, 0.8f));
        return button;
    }

    /// <summary>The coin chip in the top-right corner; returns its number text.</summary>
    public static UiText CoinChip(SceneObject canvas, string name = "CoinChip", float x = 24, float y = 20)
    {
        var chip = Panel(canvas, name, Anchor.TopRight, x, y, 230, 60, Colour.FromHex(0x000000, 0.55f));
        // Half the chip's height of 60, which makes its ends full half circles; change the two
        // together.
        chip.GetComponent<UiImage>()!.CornerRadius = 30;
        ClearOfBanner.On(chip);
        Icon(chip, "CoinIcon", "coin", Anchor.Left, 10, 0, 44, Theme.Coin);
        // The text starts at "0" and is not tied to any balance here, so the caller has to write
        // the amount into it.
        return Text(chip, "CoinText", "0", Anchor.Right, 18, 0, 160, 56, 32, Theme.Coin, TextAlign.Right);
    }

    /// <summary>A full-screen loading panel, hidden, with a bar that fills over the wait.</summary>
    public static SceneObject LoadingPanel(SceneObject canvas, string name = "Loading", string title = "Loading")
    {
        // Built inactive and slightly see-through; whoever starts a load has to activate the
        // returned panel.
        var panel = Fill(canvas, name, Theme.Backdrop.WithAlpha(0.97f), active: false);
        Text(panel, "Title", "DUSTLINE", Anchor.Center, 0, -150, 900, 120, 96, Theme.Accent);
        Text(panel, "Subtitle", title, Anchor.Center, 0, -60, 900, 50, 34, Theme.Text);
        var track = Panel(panel, "BarTrack", Anchor.Center, 0, 60, 760, 34, Colour.FromHex(0x0B0F17));
        track.GetComponent<UiImage>()!.CornerRadius = 17;
        var fill = track.AddChild("BarFill");
        fill.AddComponent<UiRect>(r => r.Stretch(4, 4, 4, 4));
        // The 4 unit inset leaves 26 of the track's 34 height, and 13 is half of that, so the
        // bar's round ends follow the track's. It starts at zero to agree with the "0%" text.
        var bar = fill.AddComponent<UiImage>(i => { i.Colour = Theme.Accent; i.Fill = FillMethod.Horizontal; i.FillAmount = 0; i.CornerRadius = 13; i.RaycastTarget = false; });
        var pct = Text(panel, "Percent", "0%", Anchor.Center, 0, 110, 300, 40, 28, Theme.TextDim);
        Text(panel, "Tip", "Tip: lean back on ramps to land on the rear wheel.", Anchor.Bottom, 0, 60, 1000, 40, 24, Theme.TextDim);
        // Added last because it is handed the bar and the percent text, which must exist by then.
        panel.AddComponent<LoadingPanel>(l => { l.Bar = bar; l.Percent = pct; });
        return panel;
    }
}
