using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

// Scene content knows this component by its all-lower-case name.
/// <summary>A closed path: its child objects, in child order, are its points; after the last comes the first.</summary>
public sealed class WaypointPath : Component
{
    /// <summary>Radius of the marker the editor view draws at each point.</summary>
    public float WaypointSize = 1f;

    public Transform? NextWaypoint(Transform? currentWaypoint)
    {
        var t = Transform;
        if (t.ChildCount == 0) return null;
        if (currentWaypoint == null) return t.GetChild(0);
        int i = currentWaypoint.SiblingIndex;
        return i < t.ChildCount - 1 ? t.GetChild(i + 1) : t.GetChild(0);
    }
}

/// <summary>
/// Walks its object from point to point of a path at a constant speed in game time, pausing at the
/// start and at every point reached; loops round the path, or stops at its last point and may switch
/// its object off there.
/// </summary>
public sealed class StepMover : Component
{
    public WaypointPath? Waypoints;
    public bool IsMoving;
    public bool IsLoop;
    public bool SwitchOffAtEnd;
    public Transform? LastWaypoint;
    public float MoveSpeed = 3f;
    public float ReachDistance = 0.1f;
    public Transform? CurrentWaypoint;
    public List<string> AnimationNames = new();
    public float WaitAtPoint;
    public SceneObject? Person;
    public int AnimationIndex;

    protected override void OnFirstFrame()
    {
        AnimationIndex = 0;
        WaitOnPoint(false);
        Person = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        if (Waypoints == null) return;
        CurrentWaypoint = Waypoints.NextWaypoint(null);
        Face(CurrentWaypoint);
        var path = Waypoints.Transform;
        LastWaypoint = path.ChildCount > 0 ? path.GetChild(path.ChildCount - 1) : null;
    }

    protected override void OnFrame()
    {
        if (IsMoving) MoveAlongPath();
    }

    public void MoveAlongPath()
    {
        if (CurrentWaypoint == null || Waypoints == null) return;
        if (Vector3.Distance(Transform.Position, CurrentWaypoint.Position) < ReachDistance)
        {
            CurrentWaypoint = Waypoints.NextWaypoint(CurrentWaypoint);
            Face(CurrentWaypoint);
            WaitOnPoint(true);
        }
        if (CurrentWaypoint == null) return;
        var to = CurrentWaypoint.Position - Transform.Position;
        float dist = to.Length();
        float step = MoveSpeed * Time.DeltaTime;
        Transform.Position = dist <= step || dist < 1e-6f ? CurrentWaypoint.Position : Transform.Position + to / dist * step;
        if (LastWaypoint != null && Vector3.Distance(Transform.Position, LastWaypoint.Position) < ReachDistance && !IsLoop && IsMoving) StopMoving();
    }

    public void StopMoving()
    {
        IsMoving = false;
        if (SwitchOffAtEnd) Object.SetActive(false);
    }

    /// <summary>Counts the points reached; the name of the animation is not used.</summary>
    public void ChangeAnimation(int index) => AnimationIndex++;

    public IEnumerator<Wait?> PauseAtPoint(bool isChange)
    {
        IsMoving = false;
        _resumesAt = Time.Time + WaitAtPoint;
        yield return Wait.Seconds(WaitAtPoint);
        if (isChange) ChangeAnimation(AnimationIndex);
        IsMoving = true;
    }

    double _resumesAt;
    PointWait? _pointWait;
    RoutineHandle? _pointHandle;

    /// <summary>
    /// Starts the pause at a point as a timed routine. A mover pauses at every point of every lap,
    /// so the routine of the last pause is run again once it has finished instead of making a new one.
    /// </summary>
    void WaitOnPoint(bool isChange)
    {
        bool free = _pointWait != null && _pointHandle is { IsRunning: false };
        if (!free) _pointWait = new PointWait(this);
        _pointWait!.Begin(isChange);
        _pointHandle = StartRoutine(_pointWait, free ? _pointHandle : null);
    }

    /// <summary>The pause at a point (what <see cref="PauseAtPoint"/> does), as a routine that can be run again.</summary>
    sealed class PointWait : IEnumerator<Wait?>
    {
        readonly StepMover _mover;
        readonly Wait _wait = Wait.Settable();
        bool _change;
        int _state;

        public PointWait(StepMover mover) { _mover = mover; }

        public void Begin(bool isChange) { _change = isChange; _state = 0; Current = null; }

        public Wait? Current { get; private set; }
        object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var m = _mover;
            switch (_state)
            {
                case 0:
                    m.IsMoving = false;
                    m._resumesAt = m.Time.Time + m.WaitAtPoint;
                    Current = _wait.For(m.WaitAtPoint);
                    _state = 1;
                    return true;
                case 1:
                    if (_change) m.ChangeAnimation(m.AnimationIndex);
                    m.IsMoving = true;
                    _state = 2;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin(_change);
        public void Dispose() { }
    }

    /// <summary>
    /// Where its object will be <paramref name="seconds"/> of game time from now, walking and pausing
    /// as it does (for a rider who times its run past it).
    /// </summary>
    public Vector3 PositionAfter(float seconds)
    {
        var at = Transform.Position;
        if (Waypoints == null || CurrentWaypoint == null) return at;
        var target = CurrentWaypoint;
        bool moving = IsMoving;
        float left = seconds, wait = moving ? 0f : (float)Math.Max(0.0, _resumesAt - Time.Time);
        for (int guard = 0; guard < 64 && left > 0f; guard++)
        {
            if (!moving)
            {
                if (wait >= left) return at;
                left -= wait;
                moving = true;
            }
            if (Vector3.Distance(at, target.Position) < ReachDistance)
            {
                if (!IsLoop && target == LastWaypoint) return at;
                target = Waypoints.NextWaypoint(target);
                if (target == null) return at;
                moving = false;
                wait = WaitAtPoint;
                continue;
            }
            var to = target.Position - at;
            float dist = to.Length(), travel = MoveSpeed * left;
            if (MoveSpeed <= 0f) return at;
            if (travel < dist) return at + to / dist * travel;
            left -= dist / MoveSpeed;
            at = target.Position;
        }
        return at;
    }

    void Face(Transform? point)
    {
        if (point == null) return;
        var dir = point.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Content.Models.LookRotation(dir);
    }
}

/// <summary>
/// Rocks its object to and fro about its z axis: <see cref="Angle"/> degrees each side of where it
/// started, one full swing every 2π / <see cref="Speed"/> seconds of game time.
/// </summary>
public sealed class Pendulum : Component
{
    public float Angle = 90f;
    public float Speed = 1.5f;
    public Quaternion StartRotation, EndRotation;
    public float StartTime;

    protected override void OnFirstFrame()
    {
        StartRotation = PendulumRotation(Angle);
        EndRotation = PendulumRotation(-Angle);
    }

    public Quaternion PendulumRotation(float angle)
    {
        var e = Transform.LocalEulerAngles;
        float z = e.Z + angle;
        if (z > 180f) z -= 360f;
        else if (z < -180f) z += 360f;
        return Euler.FromDegrees(e.X, e.Y, z);
    }

    protected override void OnPhysicsStep()
    {
        StartTime += Time.DeltaTime;
        float t = (MathF.Sin(StartTime * Speed + MathF.PI / 2f) + 1f) * 0.5f;
        Transform.LocalRotation = Nlerp(StartRotation, EndRotation, t);
    }

    /// <summary>Its local rotation <paramref name="seconds"/> of game time from now.</summary>
    public Quaternion LocalRotationAfter(float seconds)
    {
        float t = (MathF.Sin((StartTime + seconds) * Speed + MathF.PI / 2f) + 1f) * 0.5f;
        return Nlerp(StartRotation, EndRotation, t);
    }

    /// <summary>Component-wise blend of two rotations, normalised; keeps the sign of the first.</summary>
    static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }
}
