using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>One scheduled change of the road surface.</summary>
public sealed class RoadTransition
{
    public int MinDelay;
    public int MaxDelay;
    public Template? TransitionRoadObject;
    public Template? NewRoadObject;
    /// <summary>Bit i set: roadside list i of the pool may be used while this road is current.</summary>
    public int EnvironmentMask;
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

    public List<RoadTransition> TransitionList = new();
    public SceneObject? StartRoadObject;
    public SceneObject? Water;
    public string[] RoadPartsWithWater = Array.Empty<string>();
    public bool InTransition;
    public int TransitionIndex = -1;
    public int StartEnvironmentMask = -1;
    public bool TransitionStart;
    public SceneObject? CurrentRoadObject;
    public SceneObject? NewRoadObject;

    ScrollTexture? _road;
    string[] _waterClones = Array.Empty<string>();

    /// <summary>The mask the pool draws roadside scenery by.</summary>
    public int CurrentEnvironmentMask =>
        TransitionIndex < 0 || TransitionIndex >= TransitionList.Count ? StartEnvironmentMask : TransitionList[TransitionIndex].EnvironmentMask;

    /// <summary>A road piece of this instance name is on the road now (pieces come only from here).</summary>
    public bool IsPresent(string cloneName) =>
        (CurrentRoadObject != null && !CurrentRoadObject.IsDestroyed && CurrentRoadObject.Name == cloneName)
        || (NewRoadObject != null && !NewRoadObject.IsDestroyed && NewRoadObject.Name == cloneName);

    public bool RiverPresent => IsPresent(RoadRiver);

    protected override void OnFirstFrame()
    {
        _road = GetComponent<ScrollTexture>() ?? World.FindObjectOfType<ScrollTexture>();
        _waterClones = new string[RoadPartsWithWater.Length];
        for (int i = 0; i < RoadPartsWithWater.Length; i++) _waterClones[i] = RoadPartsWithWater[i] + "(Clone)";
        StartRoutine(Schedule());
    }

    IEnumerator<Wait?> Schedule()
    {
        TransitionIndex = -1;
        if (StartRoadObject == null) yield break;
        CurrentRoadObject = StartRoadObject;
        var wait = Wait.Settable();
        for (int i = 0; i < TransitionList.Count; i++)
        {
            var entry = TransitionList[i];
            yield return wait.For(Random.Range(entry.MinDelay, entry.MaxDelay));
            TransitionIndex = i;
            if (entry.TransitionRoadObject != null && entry.NewRoadObject != null) StartTransition();
            else Log.Info("element " + i + " of the road transitions is not complete");
        }
    }

    public void StartTransition()
    {
        NewRoadObject = World.Instantiate(TransitionList[TransitionIndex].TransitionRoadObject!, Transform.Position, Transform.Rotation);
        InTransition = true;
        TransitionStart = true;
    }

    protected override void OnFrame()
    {
        CheckWater();
        if (!InTransition || NewRoadObject == null) return;
        float dt = Time.DeltaTime;
        float s = _road != null ? _road.ScrollSpeed : 0f;
        if (NewRoadObject.Transform.Position.X < InPlaceX)
        {
            if (CurrentRoadObject != null) Slide(CurrentRoadObject, dt * s * 7f);
            Slide(NewRoadObject, dt * s * 7f);
            return;
        }
        if (TransitionStart) EndTransition();
        else
        {
            PutInPlace(NewRoadObject);
            InTransition = false;
            World.Destroy(CurrentRoadObject);
            CurrentRoadObject = NewRoadObject;
        }
    }

    static void Slide(SceneObject o, float by) => o.Transform.Position += o.Transform.Right * by;

    static void PutInPlace(SceneObject o)
    {
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(InPlaceX, p.Y, p.Z);
    }

    public void EndTransition()
    {
        World.Destroy(CurrentRoadObject);
        PutInPlace(NewRoadObject!);
        CurrentRoadObject = NewRoadObject;
        NewRoadObject = World.Instantiate(TransitionList[TransitionIndex].NewRoadObject!, Transform.Position, Transform.Rotation);
        TransitionStart = false;
    }

    public void CheckWater()
    {
        if (Water == null) return;
        bool any = false;
        for (int i = 0; i < _waterClones.Length && !any; i++) any = IsPresent(_waterClones[i]);
        if (Water.ActiveSelf != any) Water.SetActive(any);
    }
}
