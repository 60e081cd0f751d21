namespace Dustline.Platform.Runtime;

/// <summary>What a timed routine waits for before it resumes.</summary>
public sealed class Wait
{
    public enum Kind { Frame, GameSeconds, RealSeconds }

    readonly bool _settable;

    Wait(Kind kind, double seconds, bool settable = false) { WaitKind = kind; Duration = seconds; _settable = settable; }

    public Kind WaitKind { get; }
    public double Duration { get; private set; }

    /// <summary>Resume on the next frame. Yielding null means the same.</summary>
    public static readonly Wait Frame = new(Kind.Frame, 0);

    /// <summary>Resume after this many seconds of game time (frozen at time scale 0). Safe to cache and reuse.</summary>
    public static Wait Seconds(double s) => new(Kind.GameSeconds, s);

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(double s) => new(Kind.RealSeconds, s);

    /// <summary>
    /// A wait of game time whose length is set before each yield (a random wait): a routine keeps
    /// one instead of making a new wait every time. The length is read when the wait is yielded,
    /// so setting it again changes no wait already under way, even one of another routine.
    /// </summary>
    public static Wait Settable() => new(Kind.GameSeconds, 0, settable: true);

    /// <summary>Sets the length of a settable wait, for the yield that follows.</summary>
    public Wait For(double seconds)
    {
        if (!_settable) throw new InvalidOperationException("only a settable wait changes its length");
        Duration = seconds;
        return this;
    }
}

/// <summary>A running timed routine; pass it to StopRoutine.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait?> body) { Owner = owner; Body = body; }
    internal RoutineHandle(Component owner) { Owner = owner; Body = null!; IsRunning = false; }
    internal readonly Component Owner;
    internal IEnumerator<Wait?> Body;
    /// <summary>In the scheduler's list (a stopped routine leaves it at the next resume pass).</summary>
    internal bool Listed;
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal long WaitFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs every timed routine of a world.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<RoutineHandle> _running = new();

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait?> body, RoutineHandle? reuse = null)
    {
        RoutineHandle h;
        // A finished handle of the same component, out of the list, is taken again instead of a new one.
        if (reuse != null && reuse.Owner == owner && !reuse.IsRunning && !reuse.Listed)
        {
            h = reuse;
            h.Body = body;
            h.IsRunning = true;
            h.WaitFrame = 0;
        }
        else h = new RoutineHandle(owner, body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            // A switched-off object cannot run routines.
            _world.Log.Error("routine not started: " + owner.Object.Name + " is inactive");
            h.IsRunning = false;
            return h;
        }
        _running.Add(h);
        h.Listed = true;
        Step(h);
        return h;
    }

    internal void Stop(RoutineHandle? h)
    {
        if (h != null) h.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var h in _running) if (h.Owner == owner) h.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var h in _running) if (h.Owner.Object == obj) h.IsRunning = false;
    }

    internal void StopAllIn(Scene scene)
    {
        foreach (var h in _running) if (h.Owner.Object.Scene == scene) h.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    internal void Resume()
    {
        var time = _world.Time;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.WaitFrame >= time.FrameCount) continue;
            bool due = h.WaitKind switch
            {
                Wait.Kind.Frame => true,
                Wait.Kind.GameSeconds => time.Time + 1e-7 >= h.ResumeAt,
                _ => time.RealTime + 1e-7 >= h.ResumeAt,
            };
            if (due) Step(h);
        }
        _running.RemoveAll(static h =>
        {
            if (h.IsRunning) return false;
            h.Listed = false;
            return true;
        });
    }

    void Step(RoutineHandle h)
    {
        bool more;
        try { more = h.Body.MoveNext(); }
        catch (Exception e)
        {
            _world.Log.Error("routine of " + h.Owner.Object.Name + " failed: " + e.Message);
            more = false;
        }
        if (!more || !h.IsRunning) { h.IsRunning = false; return; }
        var w = h.Body.Current ?? Wait.Frame;
        h.WaitKind = w.WaitKind;
        h.WaitFrame = _world.Time.FrameCount;
        h.ResumeAt = w.WaitKind == Wait.Kind.RealSeconds ? _world.Time.RealTime + w.Duration : _world.Time.Time + w.Duration;
    }
}

/// <summary>Named operations called once after some seconds of game time.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public double Due;
        public long Frame;
        public Action Action = null!;
        public bool Cancelled;
    }

    readonly World _world;
    readonly List<Entry> _pending = new();
    // Entries of calls that ran or were cancelled, taken again by the next calls: effects that end
    // themselves after a moment schedule one every few frames.
    readonly Stack<Entry> _spare = new();

    internal DelayedCalls(World world) { _world = world; }

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string name, float seconds, Action action)
    {
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Due = _world.Time.Time + seconds;
        e.Frame = _world.Time.FrameCount;
        e.Action = action;
        e.Cancelled = false;
        _pending.Add(e);
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _pending) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Whether any component of the world has a pending call of this name.</summary>
    public bool AnyPending(string name)
    {
        foreach (var e in _pending) if (!e.Cancelled && e.Name == name) return true;
        return false;
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _pending) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _pending) if (e.Owner == owner) e.Cancelled = true;
    }

    internal void CancelAllIn(Scene scene)
    {
        foreach (var e in _pending) if (e.Owner.Object.Scene == scene) e.Cancelled = true;
    }

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.Time + 1e-7;
        long frame = _world.Time.FrameCount;
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _pending[i];
            if (e.Cancelled || e.Due > now || e.Frame >= frame) continue;
            e.Cancelled = true;
            if (e.Owner.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { _world.Log.Error("delayed call " + e.Name + " failed: " + ex.Message); }
        }
        // Calls scheduled by the calls that ran are kept; the done ones go back to the spares.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (!e.Cancelled) { _pending[kept++] = e; continue; }
            e.Owner = null!;
            e.Action = null!;
            _spare.Push(e);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
