using Dustline.Platform.Input;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Shell;

/// <summary>
/// Every action of the game with its default keys and gamepad control. The bike scenes and the
/// highway run read these actions, never raw keys; the settings screen rebinds them.
/// </summary>
public static class Controls
{
    public const int Throttle = 0, Brake = 1, SteerLeft = 2, SteerRight = 3, LeanForward = 4, LeanBack = 5, Wheelie = 6,
        Pause = 7, Camera = 8, Reposition = 9, HighwayLeft = 10, HighwayRight = 11;

    // The bike's steering and the highway's lane changes are never live together, so they may share keys.
    const int Bike = 1, Highway = 2, Both = Bike | Highway;

    public static readonly ActionDef[] Table =
    {
        new("Throttle", "Throttle", new(Key.Up, Key.None, PadControl.RightTrigger), Bike),
        new("Brake", "Brake", new(Key.Down, Key.LeftShift, PadControl.LeftTrigger), Bike),
        new("SteerLeft", "Steer left", new(Key.Left, Key.A, PadControl.LeftStickLeft), Bike),
        new("SteerRight", "Steer right", new(Key.Right, Key.D, PadControl.LeftStickRight), Bike),
        new("LeanForward", "Lean forward", new(Key.W, Key.None, PadControl.LeftStickUp), Bike),
        new("LeanBack", "Lean back", new(Key.S, Key.None, PadControl.LeftStickDown), Bike),
        new("Wheelie", "Wheelie", new(Key.Space, Key.None, PadControl.A), Bike),
        new("Pause", "Pause", new(Key.Escape, Key.None, PadControl.Start), Both),
        new("Camera", "Camera", new(Key.Tab, Key.None, PadControl.Y), Both),
        new("Reposition", "Reposition", new(Key.Backspace, Key.None, PadControl.X), Bike),
        new("HighwayLeft", "Highway left", new(Key.Left, Key.A, PadControl.LeftStickLeft), Highway),
        new("HighwayRight", "Highway right", new(Key.Right, Key.D, PadControl.LeftStickRight), Highway),
    };

    /// <summary>The world's table, made with the defaults the first time it is asked for.</summary>
    public static ActionMap Of(World world) => world.Input.Actions ??= new ActionMap(Table);

    /// <summary>The name of a key as a prompt shows it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        Key.Backslash => "\\",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(k - Key.Keypad0),
        _ => k.ToString(),
    };

    /// <summary>The glyph of a gamepad control, as the prompts draw it.</summary>
    public static string PadGlyph(PadControl p) => p switch
    {
        PadControl.None => "-",
        PadControl.A => "(A)",
        PadControl.B => "(B)",
        PadControl.X => "(X)",
        PadControl.Y => "(Y)",
        PadControl.LeftBumper => "[LB]",
        PadControl.RightBumper => "[RB]",
        PadControl.LeftTrigger => "[LT]",
        PadControl.RightTrigger => "[RT]",
        PadControl.Back => "[Back]",
        PadControl.Start => "[Start]",
        PadControl.LeftStickPress => "(L3)",
        PadControl.RightStickPress => "(R3)",
        PadControl.DpadUp => "D-pad up",
        PadControl.DpadDown => "D-pad down",
        PadControl.DpadLeft => "D-pad left",
        PadControl.DpadRight => "D-pad right",
        PadControl.LeftStickLeft => "L-stick left",
        PadControl.LeftStickRight => "L-stick right",
        PadControl.LeftStickUp => "L-stick up",
        PadControl.LeftStickDown => "L-stick down",
        PadControl.RightStickLeft => "R-stick left",
        PadControl.RightStickRight => "R-stick right",
        PadControl.RightStickUp => "R-stick up",
        PadControl.RightStickDown => "R-stick down",
        _ => p.ToString(),
    };

    /// <summary>An action's binding as a prompt shows it: its gamepad glyph while the pad was used last, else its key.</summary>
    public static string Prompt(ActionMap map, int action, InputDevice device)
    {
        var b = map[action];
        if (device == InputDevice.Gamepad && b.Pad != PadControl.None) return PadGlyph(b.Pad);
        if (b.Key != Key.None) return KeyName(b.Key);
        return b.AltKey != Key.None ? KeyName(b.AltKey) : PadGlyph(b.Pad);
    }

    /// <summary>An action's keys (with its second key) or, while a pad is in use, its glyph.</summary>
    public static string PromptWithSecond(ActionMap map, int action, InputDevice device)
    {
        var b = map[action];
        if (device == InputDevice.Gamepad && b.Pad != PadControl.None) return PadGlyph(b.Pad);
        return b.AltKey == Key.None ? KeyName(b.Key) : KeyName(b.Key) + " or " + KeyName(b.AltKey);
    }

    /// <summary>The menus' own confirm and back: Enter and Escape on the keys, A and B on the pad.</summary>
    public static string Confirm(InputDevice device) => device == InputDevice.Gamepad ? "(A)" : "Enter";

    public static string Back(InputDevice device) => device == InputDevice.Gamepad ? "(B)" : "Esc";
}
