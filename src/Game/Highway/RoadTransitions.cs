using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>One scheduled change of the road surface.</summary>
public sealed class RoadTransition
{
    public int minDelay;
    public int maxDelay;
    public Template? transitionRoadObject;
    public Template? newRoadObject;
    /// <summary>Bit i set: roadside list i of the pool may be used while this road is current.</summary>
    public int environmentMask;
}

/// <summary>
/// On "Road manager": from time to time slides a connecting piece and then a new road piece in
/// from the distance, retires the old piece, and says which roadside scenery fits the road now.
/// A piece is in place when its x reaches 6.65.
/// </summary>
public sealed class RoadTransitions : Component
{
    public const float InPlaceX = 6.65f;
    public const string RoadRiver = "road river(Clone)";

    public List<RoadTransition> roadTransitions = new();
    public SceneObject? startRoadObject;
    public SceneObject? water;
    public string[] roadPartsWithWater = Array.Empty<string>();
    public bool roadTransition;
    public int transitionIndex = -1;
    public int startEnvironmentMask = -1;
    public bool transitionStart;
    public SceneObject? currentRoadObject;
    public SceneObject? newRoadObject;

    ScrollTexture? _road;
    string[] _waterClones = Array.Empty<string>();

    /// <summary>The mask the pool draws roadside scenery by.</summary>
    public int CurrentEnvironmentMask =>
        transitionIndex < 0 || transitionIndex >= roadTransitions.Count ? startEnvironmentMask : roadTransitions[transitionIndex].environmentMask;

    /// <summary>A road piece of this instance name is on the road now (pieces come only from here).</summary>
    public bool IsPresent(string cloneName) =>
        (currentRoadObject != null && !currentRoadObject.IsDestroyed && currentRoadObject.Name == cloneName)
        || (newRoadObject != null && !newRoadObject.IsDestroyed && newRoadObject.Name == cloneName);

    public bool RiverPresent => IsPresent(RoadRiver);

    protected override void OnFirstFrame()
    {
        _road = GetComponent<ScrollTexture>() ?? World.FindObjectOfType<ScrollTexture>();
        _waterClones = new string[roadPartsWithWater.Length];
        for (int i = 0; i < roadPartsWithWater.Length; i++) _waterClones[i] = roadPartsWithWater[i] + "(Clone)";
        StartRoutine(Schedule());
    }

    IEnumerator<Wait?> Schedule()
    {
        transitionIndex = -1;
        if (startRoadObject == null) yield break;
        currentRoadObject = startRoadObject;
        var wait = Wait.Settable();
        for (int i = 0; i < roadTransitions.Count; i++)
        {
            var entry = roadTransitions[i];
            yield return wait.For(Random.Range(entry.minDelay, entry.maxDelay));
            transitionIndex = i;
            if (entry.transitionRoadObject != null && entry.newRoadObject != null) startTransition();
            else Log.Info("element " + i + " of the road transitions is not complete");
        }
    }

    public void startTransition()
    {
        newRoadObject = World.Instantiate(roadTransitions[transitionIndex].transitionRoadObject!, Transform.Position, Transform.Rotation);
        roadTransition = true;
        transitionStart = true;
    }

    protected override void OnFrame()
    {
        checkWater();
        if (!roadTransition || newRoadObject == null) return;
        float dt = Time.DeltaTime;
        float s = _road != null ? _road.scrollSpeed : 0f;
        if (newRoadObject.Transform.Position.X < InPlaceX)
        {
            if (currentRoadObject != null) Slide(currentRoadObject, dt * s * 7f);
            Slide(newRoadObject, dt * s * 7f);
            return;
        }
        if (transitionStart) endTransition();
        else
        {
            PutInPlace(newRoadObject);
            roadTransition = false;
            World.Destroy(currentRoadObject);
            currentRoadObject = newRoadObject;
        }
    }

    static void Slide(SceneObject o, float by) => o.Transform.Position += o.Transform.Right * by;

    static void PutInPlace(SceneObject o)
    {
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(InPlaceX, p.Y, p.Z);
    }

    public void endTransition()
    {
        World.Destroy(currentRoadObject);
        PutInPlace(newRoadObject!);
        currentRoadObject = newRoadObject;
        newRoadObject = World.Instantiate(roadTransitions[transitionIndex].newRoadObject!, Transform.Position, Transform.Rotation);
        transitionStart = false;
    }

    public void checkWater()
    {
        if (water == null) return;
        bool any = false;
        for (int i = 0; i < _waterClones.Length && !any; i++) any = IsPresent(_waterClones[i]);
        if (water.ActiveSelf != any) water.SetActive(any);
    }
}
