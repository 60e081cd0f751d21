using Dustline.Platform.Physics;
using Dustline.Platform.Render;

namespace Dustline.Platform.Runtime;

/// <summary>A loaded scene: its root objects, its physics world and its look (sky, fog, sun).</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<SceneObject> _all = new();

    internal Scene(World world, string name, int buildIndex, bool persistentHolder = false)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        IsPersistentHolder = persistentHolder;
        Physics = new PhysicsWorld(this);
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsPersistentHolder { get; }
    public PhysicsWorld Physics { get; }
    public SceneLook Look { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;

    readonly Dictionary<Type, object> _context = new();

    /// <summary>
    /// Hands the scene's own context (its run, its race, its controller) to the components of this
    /// scene; it goes with the scene, so nothing of one scene or one world reaches another.
    /// </summary>
    public void Provide<T>(T context) where T : class => _context[typeof(T)] = context;

    /// <summary>What <see cref="Provide{T}"/> handed this scene, or null.</summary>
    public T? Get<T>() where T : class => _context.TryGetValue(typeof(T), out var c) ? (T)c : null;

    /// <summary>Every object of the scene, in creation order, active or not.</summary>
    public IReadOnlyList<SceneObject> Objects => _all;

    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name);
        if (!active) o.SetActiveSilently(false);
        _all.Add(o);
        // A new object has no components yet, so joining its parent needs none of SetParent's work.
        if (parent != null) o.Transform.AttachAtCreation(parent);
        else _roots.Add(o);
        return o;
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _all) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in _all) if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o)
    {
        // Recent roots are the ones re-parented most: look from the end.
        int i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    /// <summary>Drops destroyed objects from the lists in one pass (the end of a frame that destroyed some).</summary>
    internal void Sweep()
    {
        _all.RemoveAll(static o => o.IsDestroyed);
        _roots.RemoveAll(static o => o.IsDestroyed);
    }

    internal void ForgetAll()
    {
        _all.Clear();
        _context.Clear();
        _roots.Clear();
    }
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void AddObject(SceneObject o) => _all.Add(o);
    internal void RemoveObject(SceneObject o) => _all.Remove(o);

    public override string ToString() => Name;
}
