using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>
/// An on-screen riding button: <see cref="Pressed"/> is 1 from the moment the pointer goes down on it
/// until it is let go. Only those two moments write the value, so a controller that holds it at 1
/// (the wheelie of free ride) keeps it there while the player leaves the button alone.
/// </summary>
public sealed class TouchButton : Component
{
    public float Pressed;
    UiButton? _button;
    bool _was;

    protected override void OnCreated() => _button = GetComponent<UiButton>();

    protected override void OnFrame() => Refresh();

    /// <summary>
    /// Takes the button's state now. The rider's input calls it before the physics steps, so a press
    /// acts in the frame it happens; the every-frame call keeps it current for anything else.
    /// </summary>
    public void Refresh()
    {
        bool now = _button != null && _button.IsPressed && _button.IsActiveAndEnabled;
        if (now == _was) return;
        _was = now;
        Pressed = now ? 1f : 0f;
    }

    protected override void OnDisabled()
    {
        if (_was) Pressed = 0f;
        _was = false;
    }
}

/// <summary>
/// Turns the player's keys, gamepad and on-screen buttons into the bike's intent. Keys: the arrows
/// ride (Up throttle, Down brake, Left/Right steer), W/S lean forward and back, A/D steer too, Space
/// wheelie, Shift brake. Gamepad: right trigger throttle, left trigger brake, left stick steer and
/// lean, A wheelie. While the ride is over (a fail or complete panel) the bike only brakes.
/// </summary>
public sealed class RiderInput : Component
{
    public Motorbike? Bike;
    public TouchButton? ForwardButton, BrakeButton, LeftButton, RightButton, LeanBackButton, LeanForwardButton, WheelieButton;

    /// <summary>The intent handed to the bike this frame (kept for the HUD and tests).</summary>
    public BikeIntent Current;

    /// <summary>Held on the spot (a race's countdown): the keys do nothing and the bike stands.</summary>
    public bool Held;

    /// <summary>A computer rider that rides the bike instead while it is switched on.</summary>
    public ComputerRider? Autopilot;

    /// <summary>The stunt or free-ride controller of this scene (none in a race).</summary>
    GameManager? _ride;

    protected override void OnCreated() => _ride = Scene.Get<GameManager>();

    // Before the frame's physics steps, so the keys of this frame already move the bike in them.
    protected override void OnBeforePhysics()
    {
        if (Bike == null) return;
        if (Autopilot != null && Autopilot.Enabled) return;
        Current = Held ? default : Read(World.Input);
        if (_ride != null && _ride.RideOver) Current = BikeIntent.RideOver(Bike);
        Bike.Intent = Current;
    }

    static float Pressed(TouchButton? b)
    {
        if (b == null) return 0f;
        b.Refresh();
        return b.Pressed;
    }

    public BikeIntent Read(InputState input)
    {
        var map = input.Actions ?? Controls.Of(World);
        float throttle = Math.Max(map.Value(Controls.Throttle, input), Pressed(ForwardButton));
        float brake = Math.Max(map.Value(Controls.Brake, input), Pressed(BrakeButton));
        float steer = map.Value(Controls.SteerRight, input) - map.Value(Controls.SteerLeft, input) + Pressed(RightButton) - Pressed(LeftButton);
        float lean = map.Value(Controls.LeanForward, input) - map.Value(Controls.LeanBack, input) + Pressed(LeanForwardButton) - Pressed(LeanBackButton);
        bool wheelie = map.Held(Controls.Wheelie, input) || Pressed(WheelieButton) >= 0.5f;
        return new BikeIntent
        {
            Throttle = Math.Clamp(throttle, 0f, 1f),
            Brake = Math.Clamp(brake, 0f, 1f),
            Steer = Math.Clamp(steer, -1f, 1f),
            Lean = Math.Clamp(lean, -1f, 1f),
            Wheelie = wheelie,
        };
    }
}
