using System.Numerics;
using Dustline.Platform.Runtime;
using Copies = Dustline.Platform.Runtime.ObjectPool;

namespace Dustline.Game.Highway;

/// <summary>One template of the pool with its idle instances, oldest first.</summary>
public sealed class PoolEntry
{
    public Template? TemplateObject;

    /// <summary>The idle and handed-out copies of the template; made when the pool first needs them.</summary>
    public Copies? Storage;

    /// <summary>The pool id of this entry's instances, made once.</summary>
    internal string Id = "";

    public PoolEntry() { }
    public PoolEntry(Template template) { TemplateObject = template; }

    public int IdleCount => Storage?.IdleCount ?? 0;
}

/// <summary>
/// Everything that streams past the player comes from here and goes back here: nothing is
/// destroyed during a run. Idle instances are handed out again, oldest first, before new ones are
/// made, so a template has only as many instances as were ever out at once.
/// </summary>
public sealed class ObjectPool : Component
{
    public const string BridgeId = "bridge";

    public List<PoolEntry> RoadSideObjects = new();
    public List<PoolEntry> Cars = new();
    public Template? Bridge;
    public Copies? BridgeStorage;

    HighwayRun? _run;
    readonly List<int> _allowed = new(64);

    HighwayRun Run => _run ??= HighwayRun.Of(Scene);

    /// <summary>The run's road scroller, road transitions and traffic spawner, for every pooled object.</summary>
    public ScrollTexture? Road => Run.Road;
    public RoadTransitions? Transitions => Run.Transitions;
    public CarSpawner? Spawner => Run.Spawner;

    protected override void OnCreated() => NameIds();

    void NameIds()
    {
        for (int i = 0; i < Cars.Count; i++) Cars[i].Id = "1" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < RoadSideObjects.Count; i++) RoadSideObjects[i].Id = "0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The most instances of this entry that were ever out at once.</summary>
    public static int MadeOf(PoolEntry entry) => entry.Storage?.Made ?? 0;

    public int BridgesMade => BridgeStorage?.Made ?? 0;

    /// <summary>An instance from <paramref name="objects"/> (a random entry) or a bridge; null when the mask allows nothing.</summary>
    public SceneObject? PoolObject(List<PoolEntry> objects, bool returnBridge)
    {
        if (returnBridge) return GetObject(objects, 0, true);
        int index = ReferenceEquals(objects, Cars) ? Random.Range(0, objects.Count) : NewRandomIndex();
        if (index == -1) return null;
        return GetObject(objects, index, false);
    }

    public SceneObject GetObject(List<PoolEntry> objects, int randomIndex, bool returnBridge)
    {
        Copies copies;
        Template template;
        string id;
        if (returnBridge)
        {
            template = Bridge ?? throw new InvalidOperationException("the pool has no bridge template");
            copies = BridgeStorage ??= new Copies(Scene, template, 0);
            id = BridgeId;
        }
        else
        {
            var entry = objects[randomIndex];
            if (entry.Id.Length == 0) NameIds();
            template = entry.TemplateObject ?? throw new InvalidOperationException("pool entry " + randomIndex + " has no template");
            copies = entry.Storage ??= new Copies(Scene, template, 0);
            id = entry.Id;
        }

        if (copies.IdleCount > 0)
        {
            // A stored instance comes back at the origin until the caller places it, and starts a new trip.
            var o = copies.Take(Vector3.Zero, Quaternion.Identity);
            var trip = o.GetComponent<MoveObject>();
            if (trip != null)
            {
                // To the player a recycled car is a new car: it can be passed closely or hit again.
                trip.NearMiss = false;
                trip.Collision = false;
                trip.Initialise();
            }
            return o;
        }

        // A new instance is made at the template's own place; its trip starts on its first frame.
        var made = copies.Take(template.Position, template.Rotation);
        made.Transform.SetParent(Transform, keepWorld: true);
        var move = made.GetComponent<MoveObject>();
        if (move != null)
        {
            move.PoolId = id;
            move.ObjectPool = this;
        }
        return made;
    }

    /// <summary>
    /// Call once a handed-out object has been placed: its body jumps there. Without this the physics
    /// would sweep it from where it was switched on (the origin) to its place, through the player.
    /// </summary>
    public static void Settle(SceneObject o)
    {
        var body = o.GetComponent<Dustline.Platform.Physics.Body>();
        if (body != null) body.Teleport(o.Transform.Position, o.Transform.Rotation);
        // By index: walking the children with foreach would box an enumerator per object.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Settle(t.GetChild(i).Object);
    }

    /// <summary>Takes an object back: switched off, at the origin, at the end of its storage.</summary>
    public void AddToStorage(SceneObject sceneObject, string objectId)
    {
        var copies = StorageOf(objectId);
        if (copies == null || !copies.Return(sceneObject)) sceneObject.SetActive(false);
        sceneObject.Transform.Position = Vector3.Zero;
    }

    /// <summary>The storage a pool id names: "bridge", or the list digit (1 cars, else roadside) and the entry index.</summary>
    Copies? StorageOf(string objectId)
    {
        if (objectId == BridgeId) return BridgeStorage;
        if (objectId.Length < 2) return null;
        // Parsed by hand: this runs for every passed object and must not allocate.
        int index = 0;
        for (int i = 1; i < objectId.Length; i++)
        {
            int d = objectId[i] - '0';
            if (d < 0 || d > 9) return null;
            index = index * 10 + d;
        }
        var list = objectId[0] == '1' ? Cars : RoadSideObjects;
        return index < list.Count ? list[index].Storage : null;
    }

    /// <summary>A random roadside entry that the current environment mask allows, or -1.</summary>
    public int NewRandomIndex()
    {
        var transitions = Transitions;
        int mask = transitions == null ? -1 : transitions.CurrentEnvironmentMask;
        _allowed.Clear();
        for (int i = 0; i < RoadSideObjects.Count; i++)
            if ((mask & (1 << (i % 32))) != 0) _allowed.Add(i);
        return _allowed.Count == 0 ? -1 : _allowed[Random.Range(0, _allowed.Count)];
    }
}
