using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

// Scene content knows this component by its all-lower-case name.
/// <summary>A closed path: its child objects, in child order, are its points; after the last comes the first.</summary>
public sealed class WaypointPath : Component
{
    /// <summary>Radius of the marker the editor view draws at each point.</summary>
    public float wpsize = 1f;

    public Transform? nextwaypoint(Transform? crntwaypoint)
    {
        var t = Transform;
        if (t.ChildCount == 0) return null;
        if (crntwaypoint == null) return t.GetChild(0);
        int i = crntwaypoint.SiblingIndex;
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
    public WaypointPath? waypoints;
    public bool ismove;
    public bool isloop;
    public bool is_offat_end;
    public Transform? last_wp;
    public float mvspd = 3f;
    public float distanfwp = 0.1f;
    public Transform? currentwp;
    public List<string> animiationname = new();
    public float wait_to_delay;
    public SceneObject? person;
    public int index_anim;

    protected override void OnFirstFrame()
    {
        index_anim = 0;
        WaitOnPoint(false);
        person = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        if (waypoints == null) return;
        currentwp = waypoints.nextwaypoint(null);
        Face(currentwp);
        var path = waypoints.Transform;
        last_wp = path.ChildCount > 0 ? path.GetChild(path.ChildCount - 1) : null;
    }

    protected override void OnFrame()
    {
        if (ismove) movementfuction();
    }

    public void movementfuction()
    {
        if (currentwp == null || waypoints == null) return;
        if (Vector3.Distance(Transform.Position, currentwp.Position) < distanfwp)
        {
            currentwp = waypoints.nextwaypoint(currentwp);
            Face(currentwp);
            WaitOnPoint(true);
        }
        if (currentwp == null) return;
        var to = currentwp.Position - Transform.Position;
        float dist = to.Length();
        float step = mvspd * Time.DeltaTime;
        Transform.Position = dist <= step || dist < 1e-6f ? currentwp.Position : Transform.Position + to / dist * step;
        if (last_wp != null && Vector3.Distance(Transform.Position, last_wp.Position) < distanfwp && !isloop && ismove) stopmove();
    }

    public void stopmove()
    {
        ismove = false;
        if (is_offat_end) Object.SetActive(false);
    }

    /// <summary>Counts the points reached; the name of the animation is not used.</summary>
    public void changeanimation(int index) => index_anim++;

    public IEnumerator<Wait?> setwaiton_point(bool ischange)
    {
        ismove = false;
        _resumesAt = Time.Time + wait_to_delay;
        yield return Wait.Seconds(wait_to_delay);
        if (ischange) changeanimation(index_anim);
        ismove = true;
    }

    double _resumesAt;
    PointWait? _pointWait;
    RoutineHandle? _pointHandle;

    /// <summary>
    /// Starts the pause at a point as a timed routine. A mover pauses at every point of every lap,
    /// so the routine of the last pause is run again once it has finished instead of making a new one.
    /// </summary>
    void WaitOnPoint(bool ischange)
    {
        bool free = _pointWait != null && _pointHandle is { IsRunning: false };
        if (!free) _pointWait = new PointWait(this);
        _pointWait!.Begin(ischange);
        _pointHandle = StartRoutine(_pointWait, free ? _pointHandle : null);
    }

    /// <summary>The pause at a point (what <see cref="setwaiton_point"/> does), as a routine that can be run again.</summary>
    sealed class PointWait : IEnumerator<Wait?>
    {
        readonly StepMover _mover;
        readonly Wait _wait = Wait.Settable();
        bool _change;
        int _state;

        public PointWait(StepMover mover) { _mover = mover; }

        public void Begin(bool ischange) { _change = ischange; _state = 0; Current = null; }

        public Wait? Current { get; private set; }
        object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var m = _mover;
            switch (_state)
            {
                case 0:
                    m.ismove = false;
                    m._resumesAt = m.Time.Time + m.wait_to_delay;
                    Current = _wait.For(m.wait_to_delay);
                    _state = 1;
                    return true;
                case 1:
                    if (_change) m.changeanimation(m.index_anim);
                    m.ismove = true;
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
        if (waypoints == null || currentwp == null) return at;
        var target = currentwp;
        bool moving = ismove;
        float left = seconds, wait = moving ? 0f : (float)Math.Max(0.0, _resumesAt - Time.Time);
        for (int guard = 0; guard < 64 && left > 0f; guard++)
        {
            if (!moving)
            {
                if (wait >= left) return at;
                left -= wait;
                moving = true;
            }
            if (Vector3.Distance(at, target.Position) < distanfwp)
            {
                if (!isloop && target == last_wp) return at;
                target = waypoints.nextwaypoint(target);
                if (target == null) return at;
                moving = false;
                wait = wait_to_delay;
                continue;
            }
            var to = target.Position - at;
            float dist = to.Length(), travel = mvspd * left;
            if (mvspd <= 0f) return at;
            if (travel < dist) return at + to / dist * travel;
            left -= dist / mvspd;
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
/// Rocks its object to and fro about its z axis: <see cref="angle"/> degrees each side of where it
/// started, one full swing every 2π / <see cref="speed"/> seconds of game time.
/// </summary>
public sealed class Pendulum : Component
{
    public float angle = 90f;
    public float speed = 1.5f;
    public Quaternion qStart, qEnd;
    public float startTime;

    protected override void OnFirstFrame()
    {
        qStart = PendulumRotation(angle);
        qEnd = PendulumRotation(-angle);
    }

    public Quaternion PendulumRotation(float _angle)
    {
        var e = Transform.LocalEulerAngles;
        float z = e.Z + _angle;
        if (z > 180f) z -= 360f;
        else if (z < -180f) z += 360f;
        return Euler.FromDegrees(e.X, e.Y, z);
    }

    protected override void OnPhysicsStep()
    {
        startTime += Time.DeltaTime;
        float t = (MathF.Sin(startTime * speed + MathF.PI / 2f) + 1f) * 0.5f;
        Transform.LocalRotation = Nlerp(qStart, qEnd, t);
    }

    /// <summary>Its local rotation <paramref name="seconds"/> of game time from now.</summary>
    public Quaternion LocalRotationAfter(float seconds)
    {
        float t = (MathF.Sin((startTime + seconds) * speed + MathF.PI / 2f) + 1f) * 0.5f;
        return Nlerp(qStart, qEnd, t);
    }

    /// <summary>Component-wise blend of two rotations, normalised; keeps the sign of the first.</summary>
    static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }
}
