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

    int _version = -1;
    InputDevice _device = (InputDevice)(-1);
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
        if (Build == null) return;
        var map = Controls.Of(World);
        // The mouse leaves the last keyboard or pad wording in place.
        var device = World.Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (map.Version == _version && device == _device) return;
        _version = map.Version;
        _device = device;
        _text ??= GetComponent<UiText>();
        if (_text != null) _text.Text = Build(map, device);
    }

    /// <summary>Hints of a menu: its confirm and back, on the keys or the pad.</summary>
    public static string Menu(InputDevice d, string confirm, string back) =>
        (confirm.Length > 0 ? Controls.Confirm(d) + "  " + confirm + "     " : "") + (back.Length > 0 ? Controls.Back(d) + "  " + back : "");

    /// <summary>Puts hints on a text; the text shows them from its first frame.</summary>
    public static PromptText On(UiText text, Func<ActionMap, InputDevice, string> build)
    {
        var p = text.Object.AddComponent<PromptText>(p => p.Build = build);
        text.Text = build(Controls.Of(text.World), InputDevice.Keyboard);
        return p;
    }
}
