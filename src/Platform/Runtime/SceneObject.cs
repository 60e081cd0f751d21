namespace Dustline.Platform.Runtime;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components.
/// An object is active in the hierarchy when it and every ancestor are active.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public World World => Scene.World;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Set when the object survives scene loads.</summary>
    public bool IsPersistent => Scene.IsPersistentHolder;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    public void SetActive(bool active)
    {
        if (active == _activeSelf || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActiveChanged(was);
    }

    /// <summary>Adds a component; <paramref name="init"/> fills its fields before it is created.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        ComponentList.Add(c);
        init?.Invoke(c);
        World.RegisterComponent(c);
        if (ActiveInHierarchy) World.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>The first component of this type on the object or below it (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T found && !c.IsDestroyed) into.Add(found);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Object.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A child object by name or "a/b" path (inactive children too).</summary>
    public SceneObject? Child(string path) => Transform.Find(path)?.Object;

    /// <summary>Creates a child object.</summary>
    public SceneObject AddChild(string name, bool active = true) => Scene.CreateObject(name, Transform, active);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void MakePersistent()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        MoveToScene(World.PersistentScene);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene target)
    {
        if (target == Scene) return;
        bool inPhysics = Physics.PhysicsWorld.Leave(this);
        bool root = Transform.Parent == null;
        if (root) Scene.RemoveRoot(this);
        Scene.RemoveObject(this);
        Scene = target;
        target.AddObject(this);
        if (root) target.AddRoot(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.MoveToScene(target);
        if (inPhysics) Physics.PhysicsWorld.Rejoin(this);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        foreach (var c in ComponentList)
        {
            if (now) World.Activate(c);
            else World.Deactivate(c, objectDeactivated: true);
        }
        // By index: the children list is read through an interface, whose enumerator would be boxed.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (child._activeSelf) child.HierarchyActiveChanged(wasActive);
        }
    }
}
