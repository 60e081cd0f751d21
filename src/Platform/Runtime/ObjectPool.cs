using System.Numerics;

namespace Dustline.Platform.Runtime;

/// <summary>
/// Copies of one template made ahead and reused: <see cref="Take"/> hands out an idle copy
/// (switched on, placed), <see cref="Return"/> switches it off and puts it back. Nothing is
/// destroyed while the scene runs; an empty pool builds one more copy. Copies go out in the order
/// they went idle (the first made first, then the longest idle), so every copy gets used in turn.
/// The copies belong to the pool's scene and end with it.
/// </summary>
public sealed class ObjectPool
{
    readonly Scene _scene;
    readonly Template _template;
    readonly Queue<SceneObject> _idle;
    readonly HashSet<SceneObject> _out;

    public ObjectPool(Scene scene, Template template, int prewarm)
    {
        if (prewarm < 0) throw new ArgumentOutOfRangeException(nameof(prewarm));
        _scene = scene;
        _template = template;
        _idle = new Queue<SceneObject>(prewarm);
        _out = new HashSet<SceneObject>(prewarm, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < prewarm; i++) _idle.Enqueue(Make());
    }

    /// <summary>Copies ever made (idle and handed out).</summary>
    public int Made { get; private set; }

    public int IdleCount => _idle.Count;
    public int OutCount => _out.Count;

    SceneObject Make()
    {
        var o = _scene.World.InstantiateInactive(_template, _scene);
        Made++;
        return o;
    }

    /// <summary>An idle copy, placed and switched on (its components get their enabled calls now).</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        var o = _idle.Count > 0 ? _idle.Dequeue() : Make();
        _out.Add(o);
        o.Transform.SetLocalPose(position, rotation);
        o.SetActive(true);
        return o;
    }

    public SceneObject Take(Vector3 position) => Take(position, _template.Rotation);

    /// <summary>Switches a handed-out copy off and makes it idle; false for an object not out of this pool.</summary>
    public bool Return(SceneObject o)
    {
        if (o.IsDestroyed || !_out.Remove(o)) return false;
        o.SetActive(false);
        _idle.Enqueue(o);
        return true;
    }
}
