using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// On every pooled object that streams past the player: traffic cars (with lights, lane changes
/// and slowing down behind others) and scenery pieces. Passed objects go back to the pool.
/// </summary>
public sealed class MoveObject : Component
{
    public const float PassedX = 15f;
    public const float LaneBound = 5.8f;

    public bool Car;
    public bool SwitchesLine;
    public int SlowDownDistance;
    public float VehicleLength = 6f;
    public bool SameDirection = true;
    public string PoolId = "";
    public ObjectPool? ObjectPool;
    public bool NearMiss;
    public bool Collision;
    public float RandomSpeed;
    public float NextPosition;
    public SceneObject? LightLeft, LightRight;
    public CarSpawner? CarSpawner;
    public ScrollTexture? ScrollTextureScript;
    public float MoveSpeed;
    public RoutineHandle? SwitchLineCoroutine;

    bool _initialised;
    // How far the object's coins reach behind its origin (upstream, along its own -x): a coin row
    // goes back to the pool only once its last coin is past too. Negative until measured.
    float _coinReach = -1f;
    static readonly Wait Blink = Wait.Seconds(0.25f);
    readonly Wait _laneWait = Wait.Settable();

    protected override void OnCreated()
    {
        // Made with the copy, so that no later trip has to make them.
        _attemptHandle ??= IdleRoutineHandle();
        SwitchLineCoroutine ??= IdleRoutineHandle();
    }

    protected override void OnFirstFrame()
    {
        if (!_initialised) Initialise();
    }

    protected override void OnEnabled() => OnRoad(World).Add(this);
    protected override void OnDisabled() => OnRoad(World).Remove(this);

    /// <summary>The traffic and scenery pieces out on the road now, for the player's near-miss check.</summary>
    public static ActiveSet<MoveObject> OnRoad(World world)
    {
        var set = world.Get<ActiveSet<MoveObject>>();
        if (set == null) { set = new ActiveSet<MoveObject>(); world.Provide(set); }
        return set;
    }

    RoadTransitions? _transitions;

    /// <summary>Starts a trip: run on the first frame and again each time the pool hands the object out.</summary>
    public void Initialise()
    {
        _initialised = true;
        if (_coinReach < 0) _coinReach = CoinReach();
        var run = HighwayRun.Of(Scene);
        ScrollTextureScript = run.Road;
        _transitions = run.Transitions;
        RandomSpeed = Random.Range(2.5f, 3.0f);
        NextPosition = 0;
        MoveSpeed = 0;
        if (Car && SwitchesLine)
        {
            LightLeft = Object.Child("light left");
            LightRight = Object.Child("light right");
            LightLeft?.SetActive(false);
            LightRight?.SetActive(false);
            CarSpawner = run.Spawner;
        }
        if (Random.Range(0, 3) == 0 && Car && SwitchesLine)
        {
            // A car makes one attempt per trip; a trip started again replaces the attempt under way.
            if (_attemptHandle is { IsRunning: true }) StopRoutine(_attemptHandle);
            _attemptHandle = StartRoutine(_attempt.Restart(), _attemptHandle);
        }
    }

    float Speed => ScrollTextureScript != null ? ScrollTextureScript.ScrollSpeed : 0f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        float s = Speed;
        var t = Transform;
        if (Car)
        {
            var pos = t.Position;
            var back = -t.Right;
            if (SlowDownDistance > 0 && RoadRays.Hits(Scene, pos + new Vector3(0, 0.5f, 0), back, SlowDownDistance, Object)) RandomSpeed += dt;
            if (SameDirection) t.Position = pos + t.Right * (dt * s * RandomSpeed);
            else t.Position = pos - t.Right * (dt * s * RandomSpeed * 3.5f);
        }
        else t.Position += new Vector3(dt * s * 6f, 0, 0);

        var p = t.Position;
        // The rearmost coin trails the origin by the reach when the row faces down the road, by nothing when it is turned round.
        if (p.X - _coinReach * MathF.Max(0f, t.Right.X) > PassedX) { ReturnToPool(); return; }
        if (!Car && p.X < -50f && _transitions != null && _transitions.RiverPresent) { ReturnToPool(); return; }

        if (MoveSpeed != 0)
        {
            t.Position += t.Forward * (dt * MoveSpeed);
            float z = t.Position.Z;
            if ((z >= NextPosition && MoveSpeed > 0) || (z <= NextPosition && MoveSpeed < 0))
            {
                if (SwitchLineCoroutine != null) StopRoutine(SwitchLineCoroutine);
                LightRight?.SetActive(false);
                LightLeft?.SetActive(false);
                MoveSpeed = 0;
            }
        }
    }

    float CoinReach()
    {
        var t = Transform;
        float reach = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.GetComponent<Coin>() != null) reach = MathF.Max(reach, -c.LocalPosition.X * t.LocalScale.X);
        }
        return reach;
    }

    void ReturnToPool()
    {
        if (ObjectPool != null) ObjectPool.AddToStorage(Object, PoolId);
        else Object.SetActive(false);
    }

    public IEnumerator<Wait?> OtherLine()
    {
        yield return LaneWait();
        TryLaneChange();
    }

    /// <summary>The wait before the attempt: a faster road brings the decision sooner.</summary>
    Wait LaneWait()
    {
        float s = Speed > 0 ? Speed : 1f;
        return _laneWait.For(Random.Range(0.2f, 0.5f) * (1f / s) * 10f);
    }

    void TryLaneChange()
    {
        // An oncoming car is turned round: its side rays and sideways step point away from the
        // lane it would aim for, so it would drift off the road blinking. It keeps its lane.
        if (!SameDirection) return;
        int d = Random.Range(0, 2);
        float z = Transform.Position.Z;
        if (!CanSwitchLine(d)) return;
        if (d == 1 && z < LaneBound) { NextPosition = z + 4; StartBlinking(true); }
        else if (d == 0 && z > -LaneBound) { NextPosition = z - 4; StartBlinking(false); }
    }

    void StartBlinking(bool right)
    {
        // One blink at a time: the last trip's ended when its lane was reached or the car was stored.
        if (SwitchLineCoroutine is { IsRunning: true }) StopRoutine(SwitchLineCoroutine);
        SwitchLineCoroutine = StartRoutine(_blink.Restart(right), SwitchLineCoroutine);
    }

    /// <summary>Whether a lane change towards +z (1) or -z (0) is clear of cars and of the centre line.</summary>
    public bool CanSwitchLine(int direction)
    {
        if (direction != 0 && direction != 1) return true;
        var t = Transform;
        var pos = t.Position;
        var dir = direction == 1 ? t.Forward : -t.Forward;
        for (int i = 0; i < 5; i++)
        {
            float offset = VehicleLength * (1f - i * 0.5f);
            if (RoadRays.Hits(Scene, new Vector3(pos.X + offset, pos.Y + 0.5f, pos.Z), dir, 6f, Object)) return false;
        }
        if (CarSpawner == null || CarSpawner.LeftSameDirection == CarSpawner.RightSameDirection) return true;
        float z = pos.Z;
        if (direction == 1) return !(z > -4 && z < 0);
        return !(z > 0 && z < 4);
    }

    public IEnumerator<Wait?> SwitchLine(bool right)
    {
        var light = BeginLaneChange(right);
        while (true)
        {
            yield return Blink;
            light?.SetActive(!light.ActiveSelf);
        }
    }

    SceneObject? BeginLaneChange(bool right)
    {
        MoveSpeed = right ? 2 : -2;
        return right ? LightRight : LightLeft;
    }

    RoutineHandle? _attemptHandle;
    readonly LaneRoutine _attempt, _blink;

    public MoveObject()
    {
        _attempt = new LaneRoutine(this, blink: false);
        _blink = new LaneRoutine(this, blink: true);
    }

    /// <summary>
    /// <see cref="OtherLine"/> and <see cref="SwitchLine"/> as routines the car keeps and starts
    /// again on every trip: an iterator would be a new object each time a pooled car sets off.
    /// </summary>
    sealed class LaneRoutine : IEnumerator<Wait?>
    {
        readonly MoveObject _car;
        readonly bool _blinks;
        bool _right, _started;
        SceneObject? _light;

        public LaneRoutine(MoveObject car, bool blink) { _car = car; _blinks = blink; }

        public LaneRoutine Restart(bool right = false)
        {
            _right = right;
            _started = false;
            Current = null;
            return this;
        }

        public Wait? Current { get; private set; }
        object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_blinks)
            {
                if (!_started) { _started = true; _light = _car.BeginLaneChange(_right); }
                else _light?.SetActive(!_light.ActiveSelf);
                Current = Blink;
                return true;
            }
            if (!_started) { _started = true; Current = _car.LaneWait(); return true; }
            Current = null;
            _car.TryLaneChange();
            return false;
        }

        public void Reset() => Restart(_right);
        public void Dispose() { }
    }
}

/// <summary>
/// Components that are switched on now, kept by their own enable and disable calls so that no
/// frame has to search the scene. Swap-remove keeps it allocation-free.
/// </summary>
public sealed class ActiveSet<T> where T : class
{
    readonly List<T> _items = new(256);

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        int last = _items.Count - 1;
        _items[i] = _items[last];
        _items.RemoveAt(last);
    }

    public void Clear() => _items.Clear();
}
