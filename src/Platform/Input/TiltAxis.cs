namespace Dustline.Platform.Input;

/// <summary>
/// The desktop's stand-in for tilting a phone: the arrow keys or A/D ramp one analog axis
/// smoothly towards full tilt and back, and a gamepad's left stick sets it directly. The value is
/// an acceleration along the device's x axis, in g (a phone tilted by 30 degrees reads 0.5).
/// </summary>
public sealed class TiltAxis
{
    /// <summary>The acceleration at full tilt, in g.</summary>
    public float FullTilt = 0.5f;

    /// <summary>How fast the keys tilt the device, in full tilts per second.</summary>
    public float RampPerSecond = 3.5f;

    float _keys;

    public float Value { get; private set; }

    /// <summary>Moves the ramp on by a frame of real time and returns the acceleration.</summary>
    public float Step(InputState input, float realSeconds) =>
        Step(input.IsHeld(Key.Left) || input.IsHeld(Key.A), input.IsHeld(Key.Right) || input.IsHeld(Key.D), input.Stick.X, realSeconds);

    /// <summary>The same from whatever keys and stick the caller reads (the game's bound actions).</summary>
    public float Step(bool leftKey, bool rightKey, float stick, float realSeconds)
    {
        float target = 0;
        if (leftKey) target -= 1;
        if (rightKey) target += 1;
        float step = RampPerSecond * MathF.Max(0, realSeconds);
        _keys = _keys < target ? MathF.Min(target, _keys + step) : MathF.Max(target, _keys - step);
        float v = MathF.Abs(stick) > MathF.Abs(_keys) ? stick : _keys;
        Value = Math.Clamp(v, -1f, 1f) * FullTilt;
        return Value;
    }

    public void Reset() { _keys = 0; Value = 0; }
}
