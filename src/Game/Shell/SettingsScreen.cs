using System.Globalization;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The settings screen: an overlay in the scene it was opened from (the menu or a pause panel),
/// so closing it returns there with the game as it was, still paused. Three pages: the display
/// (window or fullscreen, window size, vertical sync, frame-rate cap, graphics quality), the
/// sound (master, music, effects) and the controls, where a row is rebound by choosing it and
/// pressing the new key or pad control. A key another action holds is swapped, never shared.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int DisplayPage = 0, SoundPage = 1, ControlsPage = 2;

    /// <summary>A rebind that hears nothing gives up after this many real seconds.</summary>
    public const float ListenSeconds = 6f;

    SettingsParts? _parts;

    /// <summary>The overlay, its pages, tabs and values, as the settings panel's builder made them; checked as they are handed over.</summary>
    public SettingsParts Parts
    {
        get => _parts ?? throw ScreenParts.NotHanded(this, "settings screen");
        set => _parts = ScreenParts.Checked(value);
    }

    public int Page { get; private set; }
    public bool IsOpen => _parts != null && _parts.Panel.ActiveSelf;

    /// <summary>The action whose slot waits for a key or pad control, or -1.</summary>
    public int ListeningAction { get; private set; } = -1;
    public BindSlot ListeningSlot { get; private set; }

    static readonly Colour ActiveTab = Colour.FromHex(0x3B82C4), TabColour = Colour.FromHex(0x2C3850, 0.96f), TabHover = Colour.FromHex(0x3A4866);

    Component? _returnFocus;
    long _listenFrame;
    double _listenUntil;
    int _shownVersion = -1;
    InputDevice _shownDevice = (InputDevice)(-1);

    ActionMap Map => Controls.Of(World);

    protected override void OnDestroyed()
    {
        if (ListeningAction >= 0) World.Ui.Captured = false;
    }

    public void Open() => OpenFrom(null);

    /// <summary>Opens the screen; closing it puts the focus back on <paramref name="opener"/> (or where it was).</summary>
    public void OpenFrom(Component? opener)
    {
        _returnFocus = opener ?? World.Ui.Focused;
        Parts.Panel.SetActive(true);
        ShowPage(Page);
        Refresh();
    }

    public void Close()
    {
        StopListening();
        Parts.Panel.SetActive(false);
        // On the keys or the pad the focus goes back to the control that opened the screen; after the
        // mouse it starts afresh on the screen's main button, which the hints name.
        if (_returnFocus != null && _returnFocus.IsActiveAndEnabled && World.Input.LastDevice != InputDevice.Pointer) World.Ui.Focus(_returnFocus);
        _returnFocus = null;
    }

    public void ShowPage(int page)
    {
        StopListening();
        Page = Math.Clamp(page, 0, Math.Max(0, Parts.Pages.Length - 1));
        for (int i = 0; i < Parts.Pages.Length; i++) Parts.Pages[i].SetActive(i == Page);
        for (int i = 0; i < Parts.Tabs.Length; i++)
        {
            // The open page's tab stays marked under the pointer too.
            Parts.Tabs[i].Normal = i == Page ? ActiveTab : TabColour;
            Parts.Tabs[i].Hover = i == Page ? ActiveTab : TabHover;
        }
        if (IsOpen && Page < Parts.Tabs.Length) World.Ui.Focus(Parts.Tabs[Page]);
        SetStatus("");
    }

    // ---- display ----

    public void ToggleFullscreen() => World.Display.ToggleFullscreen();

    /// <summary>The next window size of the list (after the largest, the smallest again).</summary>
    public void NextWindowSize()
    {
        var d = World.Display.Current;
        var sizes = DisplayMode.Sizes;
        int at = -1;
        for (int i = 0; i < sizes.Length; i++) if (sizes[i].W == d.Width && sizes[i].H == d.Height) at = i;
        var next = sizes[(at + 1) % sizes.Length];
        // A new size is a window of that size.
        World.Display.Apply(d with { Width = next.W, Height = next.H, Fullscreen = false });
    }

    public void ToggleVSync() => World.Display.Apply(World.Display.Current with { VSync = !World.Display.Current.VSync });

    public void NextFrameCap()
    {
        var d = World.Display.Current;
        int at = Array.IndexOf(DisplayMode.Caps, d.FrameCap);
        World.Display.Apply(d with { FrameCap = DisplayMode.Caps[(at + 1) % DisplayMode.Caps.Length] });
    }

    /// <summary>The next graphics quality level, stored as the highway's dropdown stores it.</summary>
    public void NextQuality()
    {
        int level = (SharedSettings.Quality(World) + 1) % World.Graphics.LevelCount;
        SharedSettings.SetQuality(World, level);
    }

    /// <summary>Shows or hides the ghost of the best ride on the stunt levels, from the next ride on ("GhostOff" in the store).</summary>
    public void ToggleGhost() => Store.SetInt(Keys.GhostOff, GhostShown ? 1 : 0);

    public bool GhostShown => Store.GetInt(Keys.GhostOff, 0) == 0;

    // ---- sound ----

    public void SetMaster(float v) { SharedSettings.SetMasterVolume(World, v); RefreshSound(); }

    public void SetMusic(float v) { ControlsFile.Of(World)?.SetMusic(v); if (ControlsFile.Of(World) == null) World.Audio.MusicVolume = v; RefreshSound(); }

    public void SetEffects(float v) { ControlsFile.Of(World)?.SetEffects(v); if (ControlsFile.Of(World) == null) World.Audio.EffectsVolume = v; RefreshSound(); }

    // ---- controls ----

    /// <summary>Starts listening for a new key (or pad control, for the pad slot) of an action.</summary>
    public void Rebind(int action, BindSlot slot)
    {
        if (action < 0 || action >= Map.Count) return;
        ListeningAction = action;
        ListeningSlot = slot;
        _listenFrame = Time.FrameCount;
        _listenUntil = Time.RealTime + ListenSeconds;
        World.Ui.Captured = true;
        SetStatus(slot == BindSlot.Pad
            ? "Press a gamepad button or push a stick for " + Map.Def(action).Label + "   (Esc cancels)"
            : "Press a key for " + Map.Def(action).Label + "   (Esc cancels)");
        RefreshControls(force: true);
    }

    public void ResetControls()
    {
        StopListening();
        Map.ResetToDefaults();
        SetStatus("Every control is back on its default.");
    }

    void StopListening()
    {
        if (ListeningAction < 0) return;
        ListeningAction = -1;
        World.Ui.Captured = false;
        RefreshControls(force: true);
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (ListeningAction >= 0) Listen();
        Refresh();
    }

    void Listen()
    {
        var input = World.Input;
        // The press that started the rebind is not its answer.
        if (Time.FrameCount == _listenFrame) return;
        if (Time.RealTime > _listenUntil || input.PointerPressed) { StopListening(); SetStatus("Nothing changed."); return; }
        int action = ListeningAction;
        string label = Map.Def(action).Label;
        if (ListeningSlot == BindSlot.Pad)
        {
            if (input.WasPressed(Key.Escape)) { StopListening(); SetStatus("Nothing changed."); return; }
            var pad = input.FirstPressedPad();
            if (pad == PadControl.None) return;
            int swapped = Map.RebindPad(action, pad);
            StopListening();
            SetStatus(Said(label, Controls.PadGlyph(pad), swapped, Controls.PadGlyph(swapped >= 0 ? Map[swapped].Pad : PadControl.None)));
            return;
        }
        var key = input.FirstPressedKey();
        if (key == Key.None || ActionMap.IsReserved(key)) return;
        // Escape cancels, except for the pause action, which may want it back.
        if (key == Key.Escape && action != Controls.Pause) { StopListening(); SetStatus("Nothing changed."); return; }
        // The swapped action takes the key this slot held before.
        Key old = ListeningSlot == BindSlot.Key ? Map[action].Key : Map[action].AltKey;
        int took = Map.RebindKey(action, key, ListeningSlot);
        StopListening();
        SetStatus(Said(label, Controls.KeyName(key), took, Controls.KeyName(old)));
    }

    string Said(string label, string what, int swapped, string swappedNow) =>
        swapped < 0 ? label + " is now on " + what + "."
            : label + " is now on " + what + "; " + Map.Def(swapped).Label + " took " + swappedNow + " in exchange.";

    void SetStatus(string s)
    {
        if (_parts != null && _parts.Status.Text != s) _parts.Status.Text = s;
    }

    // ---- what the screen shows ----

    void Refresh()
    {
        RefreshDisplay();
        RefreshSound();
        RefreshControls(force: false);
    }

    void RefreshDisplay()
    {
        var d = World.Display.Current;
        Set(Parts.WindowText, d.Fullscreen ? "Fullscreen" : "Windowed");
        Set(Parts.SizeText, SizeName(d.Width, d.Height));
        Set(Parts.VSyncText, d.VSync ? "On" : "Off");
        Set(Parts.CapText, d.FrameCap == 0 ? "No cap" : CapName(d.FrameCap));
        Set(Parts.GhostText, GhostShown ? "On" : "Off");
        Set(Parts.QualityText, Graphics.LevelNames[Math.Clamp(SharedSettings.Quality(World), 0, Graphics.LevelNames.Length - 1)]);
    }

    // Shared by every world of the process (tests run several at once), hence concurrent.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> SizeNames = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> CapNames = new();

    static string SizeName(int w, int h) =>
        SizeNames.GetOrAdd((long)w << 32 | (uint)h, static (_, size) => size.W.ToString(CultureInfo.InvariantCulture) + " x " + size.H.ToString(CultureInfo.InvariantCulture), (W: w, H: h));

    static string CapName(int fps) =>
        CapNames.GetOrAdd(fps, static f => f.ToString(CultureInfo.InvariantCulture) + " fps");

    static readonly string[] Percents = BuildPercents();

    static string[] BuildPercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return p;
    }

    void RefreshSound()
    {
        var a = World.Audio;
        Parts.Master.SetValueSilently(a.MasterVolume);
        Parts.Music.SetValueSilently(a.MusicVolume);
        Parts.Effects.SetValueSilently(a.EffectsVolume);
        Set(Parts.MasterText, Percents[(int)MathF.Round(a.MasterVolume * 100)]);
        Set(Parts.MusicText, Percents[(int)MathF.Round(a.MusicVolume * 100)]);
        Set(Parts.EffectsText, Percents[(int)MathF.Round(a.EffectsVolume * 100)]);
    }

    void RefreshControls(bool force)
    {
        var map = Map;
        var device = World.Input.LastDevice;
        if (!force && map.Version == _shownVersion && device == _shownDevice) return;
        _shownVersion = map.Version;
        _shownDevice = device;
        for (int i = 0; i < map.Count && i < Parts.KeyTexts.Length; i++)
        {
            var b = map[i];
            bool listening = i == ListeningAction;
            Set(Parts.KeyTexts[i], listening && ListeningSlot == BindSlot.Key ? "..." : Controls.KeyName(b.Key));
            Set(Parts.AltTexts[i], listening && ListeningSlot == BindSlot.AltKey ? "..." : Controls.KeyName(b.AltKey));
            Set(Parts.PadTexts[i], listening && ListeningSlot == BindSlot.Pad ? "..." : Controls.PadGlyph(b.Pad));
        }
        Set(Parts.Hints, device == InputDevice.Gamepad
            ? "D-pad  move     (A)  choose     (B)  back"
            : "Arrows  move     Enter  choose     Esc  back");
    }

    static void Set(UiText? t, string s)
    {
        if (t != null && !ReferenceEquals(t.Text, s) && t.Text != s) t.Text = s;
    }
}
