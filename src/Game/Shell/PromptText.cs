using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// A line of key hints that names the current bindings: rebuilt only when a binding changes or
/// the player moves between the keys and a gamepad (then it shows the pad's glyphs).
/// </summary>
public sealed class PromptText : Component
{
    /// <summary>The words for the table and the device used last.</summary>
    public Func<ActionMap, InputDevice, string>? Build;

    /// <summary>
    /// A menu's hint (set by <see cref="OnMenu"/>): what Enter does and what the way back is called.
    /// The Enter word follows the focus, so the hint names what Enter presses now: the screen's
    /// word on its main choice, the focused button's own word elsewhere, nothing on a question.
    /// </summary>
    public string? Confirm, Back;
    /// <summary>Words in front of a menu's hint, for the device used last.</summary>
    public Func<InputDevice, string>? Lead;

    int _version = -1;
    InputDevice _device = (InputDevice)(-1);
    Component? _focus;
    bool _focusTakesEnter;
    UiText? _text;

    // Shown again after a rebind made while hidden: the new words are there from the first frame.
    protected override void OnEnabled()
    {
        _version = -1;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        if (Build == null && Confirm == null) return;
        var map = Controls.Of(World);
        // The mouse leaves the last keyboard or pad wording in place.
        var device = World.Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        var focus = Confirm != null ? World.Ui.Focused : null;
        bool takes = Confirm != null && World.Ui.FocusTakesEnter;
        if (map.Version == _version && device == _device && focus == _focus && takes == _focusTakesEnter) return;
        _version = map.Version;
        _device = device;
        _focus = focus;
        _focusTakesEnter = takes;
        _text ??= GetComponent<UiText>();
        if (_text == null) return;
        _text.Text = Confirm != null ? (Lead?.Invoke(device) ?? "") + Menu(device, ConfirmWord(focus, takes), Back ?? "") : Build!(map, device);
    }

    /// <summary>What Enter presses with the focus here, in the hint's words.</summary>
    string ConfirmWord(Component? focus, bool focusTakesEnter)
    {
        if (focus == null) return Confirm!; // Enter goes to the screen's main button
        if (!focusTakesEnter) return "";     // a question waits for an answer
        return focus switch
        {
            UiButton b when b.Shortcut == Key.Enter => Confirm!,
            UiButton b => string.IsNullOrEmpty(b.Prompt) ? "Select" : b.Prompt,
            UiDropdown => "Change",
            _ => "",
        };
    }

    /// <summary>Hints of a menu: its confirm and back, on the keys or the pad.</summary>
    public static string Menu(InputDevice d, string confirm, string back) =>
        (confirm.Length > 0 ? Controls.Confirm(d) + "  " + confirm + "     " : "") + (back.Length > 0 ? Controls.Back(d) + "  " + back : "");

    /// <summary>Puts a menu's hints on a text: Enter's word follows the focus (see <see cref="Confirm"/>).</summary>
    public static PromptText OnMenu(UiText text, string confirm, string back, Func<InputDevice, string>? lead = null)
    {
        var p = text.Object.AddComponent<PromptText>(p => { p.Confirm = confirm; p.Back = back; p.Lead = lead; });
        text.Text = (lead?.Invoke(InputDevice.Keyboard) ?? "") + Menu(InputDevice.Keyboard, confirm, back);
        return p;
    }

    /// <summary>Puts hints on a text; the text shows them from its first frame.</summary>
    public static PromptText On(UiText text, Func<ActionMap, InputDevice, string> build)
    {
        var p = text.Object.AddComponent<PromptText>(p => p.Build = build);
        text.Text = build(Controls.Of(text.World), InputDevice.Keyboard);
        return p;
    }
}
