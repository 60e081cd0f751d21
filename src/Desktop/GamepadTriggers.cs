using Dustline.Platform.Input;
using Raylib_cs;

namespace Dustline.Desktop;

/// <summary>
/// The gamepad's analogue triggers (throttle and brake of the bike scenes), read after each frame
/// for the next one. Raylib reports a trigger from -1 (released) to 1 (pulled).
/// </summary>
internal static class GamepadTriggers
{
    public static void Write(InputState input)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0))
        {
            input.LeftTrigger = input.RightTrigger = 0f;
            return;
        }
        input.LeftTrigger = Pull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.RightTrigger = Pull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
    }

    static float Pull(float axis)
    {
        float v = Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);
        return v < 0.05f ? 0f : v;
    }
}
