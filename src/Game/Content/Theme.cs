/*
 * Fixes the named colours that the UI builders read as they create an object, so a change of value
 * here reaches the elements coloured by that name. Accent, Secondary and Danger each have a Hover
 * and a Pressed partner, and UiKit.Button assigns each three as one set according to its style.
 */
using Dustline.Platform.Render;

namespace Dustline.Game.Content;

/// <summary>The game's palette: sand, dusk navy and a hot orange accent.</summary>
public static class Theme
{
    public static readonly Colour Backdrop = Colour.FromHex(0x141A26);
    public static readonly Colour Panel = Colour.FromHex(0x1E2636);
    public static readonly Colour PanelLight = Colour.FromHex(0x2C3850);
    /// <summary>
    /// Primary buttons wear this set and write on it in TextDark, while the other styles use Text,
    /// so a much darker accent would make their labels hard to read.
    /// </summary>
    public static readonly Colour Accent = Colour.FromHex(0xF2A516);
    public static readonly Colour AccentHover = Colour.FromHex(0xFFC04D);
    public static readonly Colour AccentPressed = Colour.FromHex(0xC98205);
    public static readonly Colour Secondary = Colour.FromHex(0x3B82C4);
    public static readonly Colour SecondaryHover = Colour.FromHex(0x5AA0E0);
    public static readonly Colour SecondaryPressed = Colour.FromHex(0x2A5F92);
    public static readonly Colour Danger = Colour.FromHex(0xD9473B);
    public static readonly Colour DangerHover = Colour.FromHex(0xEF6A5F);
    public static readonly Colour DangerPressed = Colour.FromHex(0xA8332A);
    /// <summary>
    /// One colour serves every button style, since UiKit.Button sets it outside the style switch.
    /// </summary>
    public static readonly Colour Disabled = Colour.FromHex(0x5A5F69);
    public static readonly Colour Text = Colour.FromHex(0xF5F1E8);
    public static readonly Colour TextDim = Colour.FromHex(0xA9B2C3);
    public static readonly Colour TextDark = Colour.FromHex(0x1B1B1B);
    public static readonly Colour Coin = Colour.FromHex(0xFFD24A);
    public static readonly Colour Good = Colour.FromHex(0x46C46A);
    public static readonly Colour Sand = Colour.FromHex(0xD8B77A);
    public static readonly Colour Road = Colour.FromHex(0x3A3D44);
}
