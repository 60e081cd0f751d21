using Dustline.Platform.Store;

namespace Dustline.Platform.Runtime;

/// <summary>
/// A behaviour attached to a scene object. The world calls these, in this order within a frame:
///  1. <see cref="OnCreated"/> once, when its object first becomes active (after the scene or template
///     that made it has been built); then <see cref="OnEnabled"/>. <see cref="OnDisabled"/> when it or
///     its object is switched off; <see cref="OnDestroyed"/> at the end of its life.
///  2. <see cref="OnBeforePhysics"/> once a frame, after the frame's input is in and before its physics
///     steps: where the player's intent is written, so a key pressed in a frame moves the bike in that
///     frame's steps. It runs even when no step is due. The pointer going down or up on a button is
///     already in (so a held on-screen button acts in the same steps); its click comes after the steps.
///     Physics, at a fixed <see cref="Physics.PhysicsWorld.StepSeconds"/> (1/120 s) of game time, zero or
///     more steps per frame (at most <see cref="Physics.PhysicsWorld.MaxStepsPerFrame"/>). Each step is
///     <see cref="OnPhysicsStep"/> on every component, then the simulation, then the calls that step
///     produced, in this order: <see cref="OnContactBegin"/>, <see cref="OnContactEnd"/>,
///     <see cref="OnTriggerEntered"/>, <see cref="OnTriggerExited"/>, each to the enabled components of
///     both colliders' objects (and of the body's object when a collider sits below it). A collider
///     switched off ends its touches and overlaps; the other side (and the body it belonged to) hears it
///     after the next step; so does a teleported body, of the touches of its old pose. After
///     the last step, simulated bodies' transforms are set between their last two step poses.
///  3. <see cref="OnFirstFrame"/> once, before its first every-frame call.
///  4. <see cref="OnFrame"/>; then timed routines resume, then due delayed calls run; then <see cref="OnAfterFrame"/>.
///  5. <see cref="OnAppPause"/> when the window loses or regains focus, or is minimised and restored.
/// Objects destroyed during a frame go at its end. A scene load asked for during a frame happens
/// before the next one. <see cref="OnBeforePhysics"/>, <see cref="OnPhysicsStep"/> and every-frame calls reach only components whose
/// <see cref="OnFirstFrame"/> has run; contact and trigger calls reach every enabled component.
/// Each phase walks only the enabled components whose type overrides it (see <see cref="PhaseTable"/>),
/// in creation order; a component switched on or off mid-frame joins or leaves at once, and no
/// component gets the same call twice in one frame.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    SceneObject? _object;

    internal bool Created, Live, Started, Starting, DestroyQueued;
    internal int RegistryIndex = -1;
    /// <summary>Creation order in its world; phase lists and registries keep to it.</summary>
    internal long Serial;
    internal Phases Phases;
    internal ListSlots Slots;
    internal long FrameStamp = -1, AfterFrameStamp = -1, PhysicsStamp = -1, BeforePhysicsStamp = -1;

    protected Component()
    {
        for (int i = 0; i < ComponentList.SlotCount; i++) Slots[i] = -1;
    }

    public SceneObject Object => _object ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public GameTime Time => World.Time;
    public ISettingsStore Store => World.Store;
    public GameLog Log => World.Log;
    public GameRandom Random => World.Random;
    public Scene Scene => Object.Scene;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            if (_object == null || !Object.ActiveInHierarchy || IsDestroyed) return;
            if (value) World.Activate(this);
            else World.Deactivate(this, objectDeactivated: false);
        }
    }

    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    internal void Attach(SceneObject o)
    {
        _object = o;
        Phases = PhaseTable.Of(GetType());
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnBeforePhysics() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnContactBegin(Physics.Contact contact) { }
    protected virtual void OnContactEnd(Physics.Contact contact) { }
    protected virtual void OnTriggerEntered(Physics.Collider other) { }
    protected virtual void OnTriggerExited(Physics.Collider other) { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnAppPause(bool paused) { }


    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallBeforePhysics() => OnBeforePhysics();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallContactBegin(in Physics.Contact contact) => OnContactBegin(contact);
    internal void CallContactEnd(in Physics.Contact contact) => OnContactEnd(contact);
    internal void CallTriggerEntered(Physics.Collider other) => OnTriggerEntered(other);
    internal void CallTriggerExited(Physics.Collider other) => OnTriggerExited(other);
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallAppPause(bool paused) => OnAppPause(paused);

    /// <summary>Starts a timed routine: it runs to its first wait at once, then resumes after each wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait?> routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine on <paramref name="reuse"/> when that one of this component has ended
    /// (for a routine started again and again, such as once per pooled trip); otherwise on a new handle.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait?> routine, RoutineHandle? reuse) => World.Routines.Start(this, routine, reuse);

    /// <summary>A handle of this component that runs nothing yet, made ahead for <see cref="StartRoutine(IEnumerator{Wait?}, RoutineHandle?)"/>.</summary>
    public RoutineHandle IdleRoutineHandle() => new(this);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time, under a name.</summary>
    public void CallLater(string name, float seconds, Action action) => World.Calls.Schedule(this, name, seconds, action);

    public bool IsCallPending(string name) => World.Calls.IsPending(this, name);

    public void CancelCall(string name) => World.Calls.Cancel(this, name);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new() => Object.AddComponent(init);
}
