using System.Numerics;
using Dustline.Platform.Audio;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Dustline.Platform.Ui;

namespace Dustline.Platform.Runtime;

/// <summary>What a world is made with: the store, the seed, the log and the device services.</summary>
public sealed class WorldOptions
{
    public ISettingsStore? Store { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public GameLog? Log { get; init; }
    public DeviceServices? Device { get; init; }
}

/// <summary>
/// One running game: its time, scenes, objects, routines, delayed calls, store, input, UI and sound.
/// Nothing here is process-wide, so several worlds can run side by side in tests.
/// </summary>
public sealed class World
{
    readonly List<Component> _components = new();
    // Per-phase lists: only enabled components whose type overrides the phase.
    readonly ComponentList _beforePhysicsPhase = new(ComponentList.BeforePhysicsSlot);
    readonly ComponentList _physicsPhase = new(ComponentList.PhysicsSlot);
    readonly ComponentList _framePhase = new(ComponentList.FrameSlot);
    readonly ComponentList _afterFramePhase = new(ComponentList.AfterFrameSlot);
    readonly ComponentList _appPausePhase = new(ComponentList.AppPauseSlot);
    readonly List<Component> _starting = new();
    readonly List<ComponentList> _registries = new();
    long _serial, _physicsSteps;
    readonly List<Component> _pendingActivation = new();
    readonly List<SceneObject> _pendingDestroy = new();
    readonly List<Component> _pendingDestroyComponents = new();
    int _batchDepth;
    int _pendingLoad = -1;
    bool _appPaused;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new GameLog();
        Store = options.Store ?? new MemoryStore();
        Random = new GameRandom(options.Seed);
        Device = options.Device ?? new DeviceServices();
        Renderers = NewRegistry<MeshRenderer>();
        Cameras = NewRegistry<Camera>();
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Ui = new UiSystem(this);
        PersistentScene = new Scene(this, "Persistent", -1, persistentHolder: true);
        ActiveScene = new Scene(this, "", -1);
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public GameThread GameThread { get; } = new();
    public ISettingsStore Store { get; }
    public DeviceServices Device { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; } = new();
    public Graphics Graphics { get; } = new();
    public DisplaySystem Display { get; } = new();
    public SceneCatalogue Scenes { get; } = new();
    public RoutineScheduler Routines { get; }

    /// <summary>Enabled mesh renderers of every loaded scene, in creation order.</summary>
    public ComponentRegistry<MeshRenderer> Renderers { get; }

    /// <summary>Enabled cameras of every loaded scene, in creation order.</summary>
    public ComponentRegistry<Camera> Cameras { get; }

    /// <summary>A registry whose holes this world closes at the end of each frame.</summary>
    public ComponentRegistry<T> NewRegistry<T>() where T : Component
    {
        var r = new ComponentRegistry<T>();
        _registries.Add(r.List);
        return r;
    }
    public DelayedCalls Calls { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>While set, game time stands still whatever the time scale (full-screen content of an outside service is up).</summary>
    public bool GameTimeHeld { get; set; }
    public bool AppPaused => _appPaused;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Called at the very end of each frame (the host draws after it).</summary>
    public event Action? FrameEnded;

    public IReadOnlyList<Component> AllComponents => _components;

    readonly Dictionary<Type, object> _services = new();

    /// <summary>Hands the game's own services (settings, analytics, ...) to every component of this world.</summary>
    public void Provide<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Takes a service away again (a test's way to run the game without it).</summary>
    public void Withdraw<T>() where T : class => _services.Remove(typeof(T));

    // ---- scene loading ----

    /// <summary>Loads the first scene of the catalogue at once.</summary>
    public void Start()
    {
        if (Scenes.Count == 0) throw new InvalidOperationException("no scenes registered");
        LoadNow(0);
    }

    /// <summary>Asks for a scene by name; it loads before the next frame. Unknown names load nothing.</summary>
    public bool LoadScene(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) { Log.Error("no scene named " + name); return false; }
        _pendingLoad = i;
        return true;
    }

    /// <summary>Asks for a scene by its build index; it loads before the next frame.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count) { Log.Error("no scene at index " + buildIndex); return false; }
        _pendingLoad = buildIndex;
        return true;
    }

    public bool IsLoadPending => _pendingLoad >= 0;

    void LoadNow(int index)
    {
        // A scene change is a moment the player expects progress to be safe.
        if (Store.IsDirty) Store.Flush();
        var old = ActiveScene;
        Routines.StopAllIn(old);
        Calls.CancelAllIn(old);
        var roots = old.Roots;
        for (int i = 0; i < roots.Count; i++) DestroyNow(roots[i], parentGoing: true);
        old.ForgetAll();
        CompactRegistry();
        CompactLists();

        var scene = new Scene(this, Scenes.NameAt(index), index);
        ActiveScene = scene;
        BeginBatch();
        try { Scenes.BuilderAt(index)(scene); }
        catch (Exception e) { Log.Error("scene " + scene.Name + " failed to build: " + e.Message); }
        finally { EndBatch(); }
        Ui.SceneChanged();
        SceneLoaded?.Invoke(scene);
    }

    // ---- frame loop ----

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(double realDelta)
    {
        if (_pendingLoad >= 0) { int i = _pendingLoad; _pendingLoad = -1; LoadNow(i); }
        Time.FrameCount++;
        GameThread.Drain(Log);
        Input.TakeQueuedKeys();

        double real = Math.Clamp(realDelta, 0, GameTime.MaxFrameTime);
        double game = GameTimeHeld ? 0 : real * Time.TimeScale;
        Time.RealDeltaTime = (float)real;
        Time.RealTime += real;
        Time.DeltaTime = (float)game;
        Time.Time += game;

        long frame = Time.FrameCount;
        // Intent from this frame's input (keys, pad, and the pointer on a held button), so the steps
        // below already act on it.
        Ui.TakePointerButtons();
        for (int i = 0; i < _beforePhysicsPhase.Count; i++)
        {
            var c = _beforePhysicsPhase[i];
            if (c == null || !c.Started || c.BeforePhysicsStamp == frame) continue;
            c.BeforePhysicsStamp = frame;
            try { c.CallBeforePhysics(); } catch (Exception e) { Fail(c, "before physics", e); }
        }
        PhysicsSteps(game);
        Time.DeltaTime = (float)game;

        Ui.Process();

        RunFirstFrames();
        // By index up to the live count: a component switched on during the walk still gets its call.
        for (int i = 0; i < _framePhase.Count; i++)
        {
            var c = _framePhase[i];
            if (c == null || !c.Started || c.FrameStamp == frame) continue;
            c.FrameStamp = frame;
            try { c.CallFrame(); } catch (Exception e) { Fail(c, "frame", e); }
        }
        Routines.Resume();
        Calls.RunDue();
        for (int i = 0; i < _afterFramePhase.Count; i++)
        {
            var c = _afterFramePhase[i];
            if (c == null || !c.Started || c.AfterFrameStamp == frame) continue;
            c.AfterFrameStamp = frame;
            try { c.CallAfterFrame(); } catch (Exception e) { Fail(c, "after frame", e); }
        }

        EndOfFrame();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    readonly Physics.PhysicsClock _physicsClock = new();

    /// <summary>Stopwatch ticks the last frame spent in physics steps (the frame-time view shows them).</summary>
    public long LastPhysicsTicks { get; private set; }

    void PhysicsSteps(double game)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        PhysicsStepsTimed(game);
        LastPhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    void PhysicsStepsTimed(double game)
    {
        int steps = _physicsClock.BeginFrame(this, game);
        for (int s = 0; s < steps; s++)
        {
            Time.InPhysicsStep = true;
            Time.DeltaTime = GameTime.PhysicsStep;
            RunPhysicsStepCalls();
            _physicsClock.Step(this, s, steps);
            Time.InPhysicsStep = false;
        }
        _physicsClock.EndFrame(this);
    }

    /// <summary>The components' own physics-step calls of one fixed step.</summary>
    void RunPhysicsStepCalls()
    {
        long step = ++_physicsSteps;
        for (int i = 0; i < _physicsPhase.Count; i++)
        {
            var c = _physicsPhase[i];
            if (c == null || !c.Started || c.PhysicsStamp == step) continue;
            c.PhysicsStamp = step;
            try { c.CallPhysicsStep(); } catch (Exception e) { Fail(c, "physics step", e); }
        }
    }

    /// <summary>Components switched on since the last frame get their first-frame call (those made now wait a frame).</summary>
    void RunFirstFrames()
    {
        int n = _starting.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _starting[i];
            c.Starting = false;
            if (!c.Live || c.Started || c.IsDestroyed) continue;
            c.Started = true;
            if ((c.Phases & Phases.FirstFrame) == 0) continue;
            try { c.CallFirstFrame(); } catch (Exception e) { Fail(c, "first frame", e); }
        }
        _starting.RemoveRange(0, n);
    }

    void EndOfFrame()
    {
        bool destroyed = false;
        if (_pendingDestroyComponents.Count > 0)
        {
            for (int i = 0; i < _pendingDestroyComponents.Count; i++) DestroyComponentNow(_pendingDestroyComponents[i]);
            _pendingDestroyComponents.Clear();
            destroyed = true;
        }
        if (_pendingDestroy.Count > 0)
        {
            // Destroy calls made by OnDestroyed land in the same batch.
            for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i], parentGoing: false);
            _pendingDestroy.Clear();
            ActiveScene.Sweep();
            PersistentScene.Sweep();
            destroyed = true;
        }
        // One sweep a frame, whatever the number of objects destroyed in it.
        if (destroyed) CompactRegistry();
        CompactLists();
        // Encoded now, written by the store's background writer: the frame does not wait for the disk.
        if (Store.IsDirty) Store.SaveInBackground();
    }

    void CompactLists()
    {
        _beforePhysicsPhase.Compact();
        _physicsPhase.Compact();
        _framePhase.Compact();
        _afterFramePhase.Compact();
        _appPausePhase.Compact();
        for (int i = 0; i < _registries.Count; i++) _registries[i].Compact();
    }

    void Fail(Component c, string phase, Exception e) =>
        Log.Error(c.GetType().Name + " on " + c.Object.Name + " failed in " + phase + ": " + e.Message);

    /// <summary>Window focus or minimise changes, as the host sees them.</summary>
    public void SetAppPaused(bool paused)
    {
        if (paused == _appPaused) return;
        _appPaused = paused;
        // A paused app may be closed without another frame.
        if (paused && Store.IsDirty) Store.Flush();
        for (int i = 0; i < _appPausePhase.Count; i++)
        {
            var c = _appPausePhase[i];
            if (c == null) continue;
            try { c.CallAppPause(paused); } catch (Exception e) { Fail(c, "app pause", e); }
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the run: the store reaches the disk (waiting for a write on its way).</summary>
    public void Shutdown()
    {
        if (Store.IsDirty) Store.Flush();
    }

    // ---- lifecycle plumbing ----

    readonly Stack<int> _batchStarts = new();

    /// <summary>While a batch is open, created/enabled calls wait until it closes (scene and template builds).</summary>
    public void BeginBatch()
    {
        _batchStarts.Push(_pendingActivation.Count);
        _batchDepth++;
    }

    public void EndBatch()
    {
        int start = _batchStarts.Pop();
        if (--_batchDepth > 0) return; // the outer batch runs them
        // A build started from a created call (a template made in OnCreated) runs its own range and
        // removes it, so this loop only ever sees its own entries.
        for (int i = start; i < _pendingActivation.Count; i++) RunActivation(_pendingActivation[i]);
        _pendingActivation.RemoveRange(start, _pendingActivation.Count - start);
    }

    internal void RegisterComponent(Component c)
    {
        c.RegistryIndex = _components.Count;
        c.Serial = ++_serial;
        _components.Add(c);
    }

    internal void Activate(Component c)
    {
        if (_batchDepth > 0) { _pendingActivation.Add(c); return; }
        RunActivation(c);
    }

    void RunActivation(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.CallCreated(); } catch (Exception e) { Fail(c, "created", e); }
        }
        if (c.Enabled && !c.Live && !c.IsDestroyed && c.Object.ActiveInHierarchy)
        {
            c.Live = true;
            JoinPhases(c);
            try { c.CallEnabled(); } catch (Exception e) { Fail(c, "enabled", e); }
        }
    }

    internal void Deactivate(Component c, bool objectDeactivated)
    {
        if (c.Live)
        {
            c.Live = false;
            LeavePhases(c);
            try { c.CallDisabled(); } catch (Exception e) { Fail(c, "disabled", e); }
        }
        if (objectDeactivated) Routines.StopAll(c);
    }

    void JoinPhases(Component c)
    {
        var p = c.Phases;
        if ((p & Phases.BeforePhysics) != 0) _beforePhysicsPhase.Add(c);
        if ((p & Phases.PhysicsStep) != 0) _physicsPhase.Add(c);
        if ((p & Phases.Frame) != 0) _framePhase.Add(c);
        if ((p & Phases.AfterFrame) != 0) _afterFramePhase.Add(c);
        if ((p & Phases.AppPause) != 0) _appPausePhase.Add(c);
        if (!c.Started && !c.Starting) { c.Starting = true; _starting.Add(c); }
    }

    void LeavePhases(Component c)
    {
        _beforePhysicsPhase.Remove(c);
        _physicsPhase.Remove(c);
        _framePhase.Remove(c);
        _afterFramePhase.Remove(c);
        _appPausePhase.Remove(c);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyQueued) return;
        o.DestroyQueued = true;
        _pendingDestroy.Add(o);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _pendingDestroyComponents.Add(c);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c, objectDeactivated: true);
        Calls.CancelAll(c);
        if (c.Created) { try { c.CallDestroyed(); } catch (Exception e) { Fail(c, "destroyed", e); } }
        c.IsDestroyed = true;
        c.Object.ComponentList.Remove(c);
    }

    /// <summary>
    /// Ends an object and everything below it. The scene's lists and the component registry drop
    /// the dead in one sweep afterwards, so a destroy costs the same in a scene of any size.
    /// </summary>
    void DestroyNow(SceneObject o, bool parentGoing)
    {
        if (o.IsDestroyed) return;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) Deactivate(list[i], objectDeactivated: true);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Calls.CancelAll(c);
            if (c.Created && !c.IsDestroyed) { try { c.CallDestroyed(); } catch (Exception e) { Fail(c, "destroyed", e); } }
            c.IsDestroyed = true;
        }
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).Object, parentGoing: true);
        o.IsDestroyed = true;
        if (!parentGoing) t.DetachFromParentForDestroy();
        t.ForgetChildrenForDestroy();
    }

    void CompactRegistry() => _components.RemoveAll(static c => c.IsDestroyed);

    // ---- finding ----

    /// <summary>The first active object with this name, in the active scene or among the persistent ones.</summary>
    public SceneObject? Find(string name) => ActiveScene.Find(name) ?? PersistentScene.Find(name);

    /// <summary>The first object with this name, active or not.</summary>
    public SceneObject? FindAny(string name) => ActiveScene.FindAny(name) ?? PersistentScene.FindAny(name);

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in ActiveScene.Objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        foreach (var o in PersistentScene.Objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in ActiveScene.Objects) if (o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
        foreach (var o in PersistentScene.Objects) if (o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>The first component of this type on an active object (a scan: not for every frame).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Object.ActiveInHierarchy) return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Object.ActiveInHierarchy) into.Add(t);
    }

    // ---- templates ----

    /// <summary>Builds a fresh copy of the template, named "NAME(Clone)", in the active scene.</summary>
    public SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var scene = parent?.Object.Scene ?? ActiveScene;
            var root = scene.CreateObject(template.Name + "(Clone)", parent);
            root.Tag = template.Tag;
            root.Transform.LocalPosition = position ?? template.Position;
            root.Transform.LocalRotation = rotation ?? template.Rotation;
            root.Transform.LocalScale = template.Scale;
            template.Build(root);
            return root;
        }
        finally { EndBatch(); }
    }

    /// <summary>Builds a switched-off copy of the template as a root of <paramref name="scene"/> (for pools).</summary>
    internal SceneObject InstantiateInactive(Template template, Scene scene)
    {
        BeginBatch();
        try
        {
            var root = scene.CreateObject(template.Name + "(Clone)", null, active: false);
            root.Tag = template.Tag;
            root.Transform.LocalPosition = template.Position;
            root.Transform.LocalRotation = template.Rotation;
            root.Transform.LocalScale = template.Scale;
            template.Build(root);
            return root;
        }
        finally { EndBatch(); }
    }
}

/// <summary>The game's scene list: a name and a builder for each, the first at build index 0.</summary>
public sealed class SceneCatalogue
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public int Count => _scenes.Count;

    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException("scene registered twice: " + name);
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => _scenes[index].Name;

    internal Action<Scene> BuilderAt(int index) => _scenes[index].Build;

    public IEnumerable<string> Names { get { foreach (var s in _scenes) yield return s.Name; } }
}

/// <summary>A factory of object graphs: a name, its own placement, and the code that fills a fresh root.</summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build) { Name = name; Build = build; }

    public string Name { get; }
    public Action<SceneObject> Build { get; }
    public string Tag { get; init; } = "Untagged";
    public Vector3 Position { get; init; } = Vector3.Zero;
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
}
