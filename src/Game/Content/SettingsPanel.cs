/*
 * Lays out the settings card as an overlay that starts hidden, and wires its controls to one
 * SettingsScreen component. Nothing is kept here between calls: AddTo creates the screen component
 * first, because the tabs and the three page builders bind their callbacks to its methods. Each
 * page builder returns the controls and texts it made, and AddTo gathers them into a SettingsParts
 * for the screen. A caller runs AddTo first, then passes the returned screen to OpenButton for
 * each button that should open it.
 */
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>Builds the settings screen into a scene, over everything else, and the buttons that open it.</summary>
public static class SettingsPanel
{
    /// <summary>Above the screens' own canvases and their panels.</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// Pages are CardW - 60 wide and run from 100 to 560 below the card's top, so this height
    /// leaves 100 at the bottom. The status line, which reaches 62 + 34 = 96 up, and the hints fit
    /// there. Change the height together with Page and those two texts.
    /// </summary>
    const float CardW = 1140, CardH = 660;

    public static SettingsScreen AddTo(Scene scene)
    {
        // The component sits on its own object, not on the panel, so the panel can start inactive
        // without its host being inactive too.
        var host = scene.CreateObject("Settings");
        var screen = host.AddComponent<SettingsScreen>();
        var canvas = UiKit.Canvas(scene, "SettingsCanvas", SortOrder);
        var panel = UiKit.Fill(canvas, "SettingsPanel", Colour.FromHex(0x05070B, 0.72f), active: false);
        // The screen is all controls: no banner or rectangle may stand over it.
        panel.AddComponent<Ads.BannersHeldBack>();
        var card = UiKit.Panel(panel, "SettingsCard", Anchor.Center, 0, 0, CardW, CardH, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.7f);
        UiKit.Text(card, "SettingsTitle", "Settings", Anchor.TopLeft, 36, 20, 300, 60, 46, Theme.Accent, TextAlign.Left);

        // The order here is the page number: ShowPage gets the index, and Pages, Tabs and
        // PageFocus below must list their entries in the same order.
        string[] tabNames = { "Display", "Sound", "Controls" };
        var tabs = new UiButton[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas, so each tab captures its own
            // copy; with i itself, every tab would ask for page 3 after the loop.
            int page = i;
            tabs[i] = UiKit.Button(card, tabNames[i] + "Tab", tabNames[i], Anchor.Top, -200 + 200 * i, 22, 184, 56, () => screen.ShowPage(page), ButtonStyle.Ghost, fontSize: 28);
        }
        UiKit.Button(card, "SettingsBack", "Back", Anchor.TopRight, 28, 22, 170, 56, screen.Close, ButtonStyle.Ghost, icon: "back", fontSize: 28, shortcut: Key.Escape);

        var display = DisplayPage(card, screen);
        var sound = SoundPage(card, screen);
        var controls = ControlsPage(card, screen);

        var status = UiKit.Text(card, "SettingsStatus", "", Anchor.Bottom, 0, 62, CardW - 80, 34, 24, Theme.Coin);
        var hints = UiKit.Text(card, "SettingsHints", "", Anchor.BottomLeft, 36, 18, 700, 32, 22, Theme.TextDim, TextAlign.Left);
        // Handed over only once every control exists. The Values indexes follow the order of the
        // array DisplayPage returns, so a new row there must be matched here. KeyButtons[0] needs
        // at least one entry in Controls.Table, or building the screen throws.
        screen.Parts = new SettingsParts
        {
            Panel = panel,
            Pages = new[] { display.Page, sound.Page, controls.Page },
            Tabs = tabs,
            PageFocus = new Component[] { display.Window, sound.Master, controls.KeyButtons[0] },
            WindowText = display.Values[0], SizeText = display.Values[1], VSyncText = display.Values[2],
            CapText = display.Values[3], QualityText = display.Values[4], GhostText = display.Values[5],
            Master = sound.Master, Music = sound.Music, Effects = sound.Effects,
            MasterText = sound.MasterText, MusicText = sound.MusicText, EffectsText = sound.EffectsText,
            KeyTexts = controls.KeyTexts, AltTexts = controls.AltTexts, PadTexts = controls.PadTexts, KeyButtons = controls.KeyButtons,
            Status = status, Hints = hints,
        };
        return screen;
    }

    /// <summary>The gear button that opens the settings screen (on a menu or a pause panel).</summary>
    public static UiButton OpenButton(SceneObject parent, SettingsScreen screen, Anchor anchor, float x, float y, float w = 64, float h = 64)
    {
        // Declared before the lambda because the button needs its action to be built, while the
        // action needs the button. The lambda captures the variable, not its value, so a click
        // after this method returns passes the finished button.
        UiButton? self = null;
        Action open = () => screen.OpenFrom(self);
        // Only a clearly wide button has room for the word: the default 64 by 64 fails 64 > 96 and
        // shows the gear alone, while 200 by 64 gets the caption too.
        self = w > h * 1.5f
            ? UiKit.Button(parent, "SettingsButton", "Settings", anchor, x, y, w, h, open, ButtonStyle.Ghost, icon: "gear", fontSize: 26)
            : UiKit.Button(parent, "SettingsButton", "", anchor, x, y, w, h, open, ButtonStyle.Ghost, icon: "gear");
        self.Prompt = "Settings";
        return self;
    }

    static SceneObject Page(SceneObject card, string name)
    {
        var page = card.AddChild(name);
        page.AddComponent<UiRect>(r => r.Place(Anchor.Top, 0, 100, CardW - 60, 460));
        return page;
    }

    /// <summary>A labelled row whose value is a button that steps to the next choice.</summary>
    static (UiButton Button, UiText Value) ChoiceRow(SceneObject page, string name, string label, float y, Action onClick)
    {
        UiKit.Text(page, name + "Label", label, Anchor.TopLeft, 150, y + 8, 360, 44, 30, Theme.Text, TextAlign.Left);
        var b = UiKit.Button(page, name + "Button", "", Anchor.TopLeft, 560, y, 360, 60, onClick, ButtonStyle.Ghost, fontSize: 28);
        return (b, ScreenParts.Part<UiText>(b.Object));
    }

    /// <summary>
    /// Values runs in row order: window, size, vertical sync, frame cap, quality, ghost. Only the
    /// first button is returned, as the page's focus target.
    /// </summary>
    static (SceneObject Page, UiButton Window, UiText[] Values) DisplayPage(SceneObject card, SettingsScreen s)
    {
        var page = Page(card, "DisplayPage");
        var (window, wt) = ChoiceRow(page, "Window", "Window", 0, s.ToggleFullscreen);
        var (_, st) = ChoiceRow(page, "WindowSize", "Window size", 70, s.NextWindowSize);
        var (_, vt) = ChoiceRow(page, "VSync", "Vertical sync", 140, s.ToggleVSync);
        var (_, ct) = ChoiceRow(page, "FrameCap", "Frame-rate cap", 210, s.NextFrameCap);
        var (_, qt) = ChoiceRow(page, "Quality", "Graphics quality", 280, s.NextQuality);
        // The see-through rider of the best ride on each stunt level.
        var (_, gt) = ChoiceRow(page, "Ghost", "Ghost", 350, s.ToggleGhost);
        UiKit.Text(page, "DisplayNote", "F11 switches fullscreen at any time. Quality is the same choice as the highway's options. Ghost: your best ride of a stunt level rides beside you.", Anchor.TopLeft, 150, 422, 880, 30, 19, Theme.TextDim, TextAlign.Left);
        return (page, window, new[] { wt, st, vt, ct, qt, gt });
    }

    static (SceneObject Page, UiSlider Master, UiText MasterText, UiSlider Music, UiText MusicText, UiSlider Effects, UiText EffectsText) SoundPage(SceneObject card, SettingsScreen s)
    {
        var page = Page(card, "SoundPage");
        // Sound and controls are switched off as they are built, leaving the display page the one
        // active under the panel, in line with tab 0.
        page.SetActive(false);
        var (master, masterText) = VolumeRow(page, "Master", "Master volume", 30, s.SetMaster);
        var (music, musicText) = VolumeRow(page, "Music", "Music", 130, s.SetMusic);
        var (effects, effectsText) = VolumeRow(page, "Effects", "Effects", 230, s.SetEffects);
        UiKit.Text(page, "SoundNote", "Master volume is the highway's volume slider too. Left and Right change a chosen slider.", Anchor.TopLeft, 150, 330, 820, 30, 21, Theme.TextDim, TextAlign.Left);
        return (page, master, masterText, music, musicText, effects, effectsText);
    }

    static (UiSlider, UiText) VolumeRow(SceneObject page, string name, string label, float y, Action<float> changed)
    {
        UiKit.Text(page, name + "Label", label, Anchor.TopLeft, 150, y, 360, 44, 30, Theme.Text, TextAlign.Left);
        var o = page.AddChild(name + "Slider");
        o.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 460, y + 4, 420, 36));
        // The slider spans 0 to 1, so the screen's volume setters work in fractions, not percent.
        // The range is set before the listener is attached.
        var slider = o.AddComponent<UiSlider>(sl => { sl.Min = 0; sl.Max = 1; });
        slider.AddListener(changed);
        var value = UiKit.Text(page, name + "Value", "", Anchor.TopLeft, 900, y, 120, 44, 28, Theme.Coin, TextAlign.Left);
        return (slider, value);
    }

    static (SceneObject Page, UiText[] KeyTexts, UiText[] AltTexts, UiText[] PadTexts, UiButton[] KeyButtons) ControlsPage(SceneObject card, SettingsScreen s)
    {
        var page = Page(card, "ControlsPage");
        page.SetActive(false);
        var table = Controls.Table;
        // Rounds up so that an odd count puts the extra action in the left column: 11 actions give
        // 6 and 5.
        int n = table.Length, perColumn = (n + 1) / 2;
        var keyTexts = new UiText[n];
        var altTexts = new UiText[n];
        var padTexts = new UiText[n];
        var keyButtons = new UiButton[n];
        // Two columns and their 20 gap take 1060 of the page's 1080. Six rows put the end of the
        // reset button at 36 + 336 + 14 + 56 = 442 of 460; a seventh would push it to 498, past
        // the page, so more than 12 actions need a tighter layout.
        const float colW = 520, rowH = 56, top = 36;
        for (int c = 0; c < 2; c++)
        {
            float x0 = c * (colW + 20);
            UiKit.Text(page, "KeyHeader" + c, "Key", Anchor.TopLeft, x0 + 180, 0, 104, 30, 20, Theme.TextDim);
            UiKit.Text(page, "AltHeader" + c, "2nd key", Anchor.TopLeft, x0 + 294, 0, 104, 30, 20, Theme.TextDim);
            UiKit.Text(page, "PadHeader" + c, "Gamepad", Anchor.TopLeft, x0 + 408, 0, 112, 30, 20, Theme.TextDim);
        }
        for (int i = 0; i < n; i++)
        {
            // Fills the left column downwards, then the right: with 6 per column, action 7 lands
            // in column 1, row 1, at x 540, y 92. The copy in action gives the three lambdas below
            // their own index, as with the tabs.
            int action = i, col = i / perColumn, row = i % perColumn;
            float x0 = col * (colW + 20), y = top + row * rowH;
            string name = table[i].Name;
            UiKit.Text(page, name + "Label", table[i].Label, Anchor.TopLeft, x0, y + 8, 176, 36, 24, Theme.Text, TextAlign.Left);
            var key = UiKit.Button(page, name + "Key", "", Anchor.TopLeft, x0 + 180, y, 104, 48, () => s.Rebind(action, BindSlot.Key), ButtonStyle.Ghost, fontSize: 22);
            var alt = UiKit.Button(page, name + "Alt", "", Anchor.TopLeft, x0 + 294, y, 104, 48, () => s.Rebind(action, BindSlot.AltKey), ButtonStyle.Ghost, fontSize: 22);
            var pad = UiKit.Button(page, name + "Pad", "", Anchor.TopLeft, x0 + 408, y, 112, 48, () => s.Rebind(action, BindSlot.Pad), ButtonStyle.Ghost, fontSize: 19);
            // All four arrays share the table's index, the same number Rebind receives, so a text
            // can be found from the action it shows.
            keyButtons[i] = key;
            keyTexts[i] = ScreenParts.Part<UiText>(key.Object);
            altTexts[i] = ScreenParts.Part<UiText>(alt.Object);
            padTexts[i] = ScreenParts.Part<UiText>(pad.Object);
        }
        UiKit.Button(page, "ResetControls", "Reset to defaults", Anchor.TopLeft, 0, top + perColumn * rowH + 14, 300, 56, s.ResetControls, ButtonStyle.Danger, fontSize: 24);
        UiKit.Text(page, "ControlsNote", "Choose a box, then press the new key or button. A key in use is swapped.", Anchor.TopLeft, 320, top + perColumn * rowH + 26, 780, 30, 21, Theme.TextDim, TextAlign.Left);
        return (page, keyTexts, altTexts, padTexts, keyButtons);
    }
}
