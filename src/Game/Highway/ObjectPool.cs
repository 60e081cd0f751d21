using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>One template of the pool with its idle instances, oldest first.</summary>
public sealed class poolObject
{
    public Template? templateObject;
    public readonly Queue<SceneObject> storage = new();

    /// <summary>The pool id of this entry's instances, made once.</summary>
    internal string Id = "";

    public poolObject() { }
    public poolObject(Template template) { templateObject = template; }
}

/// <summary>
/// Everything that streams past the player comes from here and goes back here: nothing is
/// destroyed during a run. Idle instances are handed out again, oldest first, before new ones are
/// made, so a template has only as many instances as were ever out at once.
/// </summary>
public sealed class ObjectPool : Component
{
    public const string BridgeId = "bridge";

    public List<poolObject> roadSideObjects = new();
    public List<poolObject> cars = new();
    public Template? bridge;
    public readonly Queue<SceneObject> bridgeStorage = new();

    public static ObjectPool? Instance;

    RoadTransitions? _transitions;
    ScrollTexture? _road;
    CarSpawner? _spawner;

    /// <summary>The run's road scroller, road transitions and traffic spawner, found once for every pooled object.</summary>
    public ScrollTexture? Road => _road ??= World.FindObjectOfType<ScrollTexture>();
    public RoadTransitions? Transitions => _transitions ??= World.FindObjectOfType<RoadTransitions>();
    public CarSpawner? Spawner => _spawner ??= World.FindObjectOfType<CarSpawner>();
    readonly List<int> _allowed = new(64);
    readonly Dictionary<Template, int> _made = new();

    protected override void OnCreated()
    {
        Instance = this;
        NameIds();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    void NameIds()
    {
        for (int i = 0; i < cars.Count; i++) cars[i].Id = "1" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < roadSideObjects.Count; i++) roadSideObjects[i].Id = "0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>How many instances of a template the pool has ever made.</summary>
    public int MadeOf(Template t) => _made.TryGetValue(t, out int n) ? n : 0;

    public IReadOnlyDictionary<Template, int> Made => _made;

    /// <summary>An instance from <paramref name="objects"/> (a random entry) or a bridge; null when the mask allows nothing.</summary>
    public SceneObject? PoolObject(List<poolObject> objects, bool returnBridge)
    {
        if (returnBridge) return getObject(objects, 0, true);
        int index = ReferenceEquals(objects, cars) ? Random.Range(0, objects.Count) : newRandomIndex();
        if (index == -1) return null;
        return getObject(objects, index, false);
    }

    public SceneObject getObject(List<poolObject> objects, int randomIndex, bool returnBridge)
    {
        Queue<SceneObject> storage;
        Template template;
        string id;
        if (returnBridge)
        {
            storage = bridgeStorage;
            template = bridge ?? throw new InvalidOperationException("the pool has no bridge template");
            id = BridgeId;
        }
        else
        {
            var entry = objects[randomIndex];
            if (entry.Id.Length == 0) NameIds();
            storage = entry.storage;
            template = entry.templateObject ?? throw new InvalidOperationException("pool entry " + randomIndex + " has no template");
            id = entry.Id;
        }

        if (storage.Count > 0)
        {
            var o = storage.Dequeue();
            o.SetActive(true);
            o.GetComponent<MoveObject>()?.Initialise();
            return o;
        }

        var made = World.Instantiate(template, template.Position, template.Rotation);
        made.Transform.SetParent(Transform, keepWorld: true);
        var move = made.GetComponent<MoveObject>();
        if (move != null)
        {
            move.poolID = id;
            move.objectPool = this;
        }
        _made[template] = MadeOf(template) + 1;
        return made;
    }

    /// <summary>Takes an object back: switched off, at the origin, at the end of its storage.</summary>
    public void addToStorage(SceneObject sceneObject, string objectID)
    {
        sceneObject.SetActive(false);
        sceneObject.Transform.Position = System.Numerics.Vector3.Zero;
        if (objectID == BridgeId) { bridgeStorage.Enqueue(sceneObject); return; }
        if (objectID.Length < 2) return;
        // Parsed by hand: this runs for every passed object and must not allocate.
        int index = 0;
        for (int i = 1; i < objectID.Length; i++)
        {
            int d = objectID[i] - '0';
            if (d < 0 || d > 9) return;
            index = index * 10 + d;
        }
        var list = objectID[0] == '1' ? cars : roadSideObjects;
        if (index < list.Count) list[index].storage.Enqueue(sceneObject);
    }

    /// <summary>A random roadside entry that the current environment mask allows, or -1.</summary>
    public int newRandomIndex()
    {
        var transitions = Transitions;
        int mask = transitions == null ? -1 : transitions.CurrentEnvironmentMask;
        _allowed.Clear();
        for (int i = 0; i < roadSideObjects.Count; i++)
            if ((mask & (1 << (i % 32))) != 0) _allowed.Add(i);
        return _allowed.Count == 0 ? -1 : _allowed[Random.Range(0, _allowed.Count)];
    }
}
