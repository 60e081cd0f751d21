using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>One bike in a race: who rides it, how far round the line it is, and when it finished.</summary>
public sealed class RaceRider : Component
{
    public string RiderName = "Rider";
    public bool IsPlayer;
    public Motorbike? Bike;

    /// <summary>Metres along the racing line since the start line; negative on the grid behind it.</summary>
    public float Progress;
    /// <summary>Metres right of the line.</summary>
    public float Offset;
    public bool Finished;
    /// <summary>Seconds from GO to the finish line.</summary>
    public float FinishTime;
    public int Place;
    /// <summary>The next checkpoint to ride through, counted over the whole race (the start line is 0, passed on the grid).</summary>
    public int NextCheckpoint = 1;
    /// <summary>The checkpoint it rode past off the track and must go back through, or -1.</summary>
    public int MissedGate = -1;
    /// <summary>Times it rode past a checkpoint off the track.</summary>
    public int Missed;
    /// <summary>How far round the race counts it: its progress, but never past the next checkpoint it has still to ride through.</summary>
    public float Distance;
    /// <summary>Laps begun, counting only those that follow the track (1 on the first lap).</summary>
    public int LapsBegun(float lapLength) => Math.Max(1, (int)MathF.Floor(Distance / MathF.Max(1f, lapLength)) + 1);

    internal int Hint;
    internal int Lap = -1;
    internal float LastS;
    internal float LastProgress;
    /// <summary>The missed checkpoint the race last put this (computer) rider back before.</summary>
    internal int ReturnedTo = -1;
    internal float Stalled;
    internal bool WasDown;
    /// <summary>Times this rider has come off in the race.</summary>
    public int Crashes;
    /// <summary>Times the race put it back on the line for standing still or wandering off.</summary>
    public int Unstuck;
    /// <summary>Where along the line it last rode upright: a crash puts it back there.</summary>
    internal float DownAt;
    /// <summary>A finished bike rolls aside to its place in the row beyond the line: from, to, and how far it has got (negative: not moving).</summary>
    internal Vector3 ParkFrom, ParkTo;
    internal Quaternion ParkFromTurn, ParkToTurn;
    internal float ParkClock = -1f;
}

/// <summary>
/// Runs a race on a <see cref="RaceLine"/>: holds every rider through the 3-2-1-GO countdown, follows
/// each rider's progress round the line, keeps the standings (finished riders in the order they
/// arrived, then by progress), puts a crashed or stuck bike back on the line where it was, and
/// tells the finish line when a rider completes the race. The race interface shows what it keeps.
/// </summary>
public sealed class RaceDirector : Component
{
    public RaceLine? Line;
    public int Laps = 1;
    public float CountdownSeconds = 3f;
    public readonly List<RaceRider> Riders = new(16);
    /// <summary>The finish line that is told of each arrival.</summary>
    public LevelsController? Finish;
    RaceHud? _hud;

    /// <summary>
    /// The countdown's big text, the standings rows, the player's position and the checkpoint notice (each gate
    /// passed, a missed one until it is ridden through, with a hint below); checked as the builder hands them over.
    /// </summary>
    public RaceHud Hud
    {
        get => _hud ?? throw Shell.ScreenParts.NotHanded(this, "race HUD");
        set => _hud = Shell.ScreenParts.Checked(value);
    }
    /// <summary>The banners of the gates after the start line, in order; the player's next one is lit.</summary>
    public MeshRenderer[] GateBanners = Array.Empty<MeshRenderer>();

    /// <summary>A checkpoint counts when a rider passes it this far from the line at most, beyond the track's half width (kerbs and a bit of sand).</summary>
    public const float GateMargin = 5f;
    /// <summary>Seconds the notice of a checkpoint passed stays up.</summary>
    public const float NoticeSeconds = 1.6f;
    /// <summary>A rider put back for a missed checkpoint stands this far before it.</summary>
    public const float BeforeGate = 6f;

    /// <summary>Seconds a bike may stand still after GO before it is put back on the line.</summary>
    public const float StuckSeconds = 4f;

    public float Clock { get; private set; }
    public bool Started => Clock >= CountdownSeconds;
    /// <summary>True while the countdown holds every rider on the grid.</summary>
    public bool Holding => !Started;
    /// <summary>Seconds since GO.</summary>
    public float RaceTime => MathF.Max(0f, Clock - CountdownSeconds);
    public int FinishedCount { get; private set; }

    RaceRider[] _order = Array.Empty<RaceRider>();
    int _shownCount = -1;
    readonly int[] _shownOrder = new int[32];
    readonly int[] _shownGap = new int[32];
    int _shownCountdown = -2, _shownPosition = -1;

    static readonly string[] GapTexts = MakeGaps();
    static readonly string[] PlaceTexts = MakePlaces();

    static string[] MakeGaps()
    {
        var t = new string[1000];
        t[0] = "";
        for (int i = 1; i < t.Length; i++) t[i] = "+" + i + " m";
        return t;
    }

    static string[] MakePlaces()
    {
        var t = new string[33];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public void Add(RaceRider rider)
    {
        Riders.Add(rider);
        _order = Riders.ToArray();
        if (Line != null && rider.Bike != null)
        {
            // A bike on the grid behind the start line is on the lap before the first.
            rider.Hint = Line.Nearest(rider.Bike.Transform.Position);
            float s = Line.Locate(rider.Bike.Transform.Position, ref rider.Hint, out rider.Offset);
            rider.Lap = s > Line.Length * 0.5f ? -1 : 0;
            rider.LastS = s;
            rider.LastProgress = rider.Lap * Line.Length + s;
            Track(rider);
        }
    }

    /// <summary>
    /// Finds a bike again after it was put somewhere by hand: on the nearest stretch of the line,
    /// in the lap it was riding.
    /// </summary>
    public void Relocate(RaceRider r)
    {
        if (Line == null || r.Bike == null) return;
        r.Hint = Line.Nearest(r.Bike.Transform.Position);
        float s = Line.Locate(r.Bike.Transform.Position, ref r.Hint, out r.Offset);
        r.Lap = Math.Max(r.Lap, 0);
        r.LastS = s;
        r.Progress = r.LastProgress = r.Lap * Line.Length + s;
        // Put there by hand: the checkpoints behind it count as ridden.
        r.NextCheckpoint = 1;
        while (r.NextCheckpoint < CheckpointCount && CheckpointAt(r.NextCheckpoint) <= r.Progress) r.NextCheckpoint++;
        r.MissedGate = -1;
        Track(r);
    }

    /// <summary>Puts a bike back on the line where it is, on a clear spot (the player's reset key).</summary>
    /// <summary>A rider who missed a checkpoint goes back to just before it, to ride through it this time.</summary>
    public void PutBack(RaceRider r)
    {
        if (Line == null || r.Bike == null || r.Finished || Holding) return;
        r.DownAt = r.MissedGate >= 0 ? CheckpointAt(r.MissedGate) - BeforeGate : r.Progress;
        var at = ClearSpot(r, out var heading, out float s);
        r.Bike.PlaceAt(at + new Vector3(0f, 0.05f, 0f), RaceLine.Facing(heading));
        r.Stalled = 0f;
        SetProgress(r, s);
    }

    /// <summary>Tells the race where a bike now stands along it, after it was moved there.</summary>
    void SetProgress(RaceRider r, float progress)
    {
        var line = Line!;
        r.Lap = (int)MathF.Floor(progress / line.Length);
        r.LastS = line.Wrap(progress);
        r.Hint = line.Segment(r.LastS);
        r.Progress = r.LastProgress = progress;
        r.Distance = MathF.Min(progress, GateDistance(r));
    }

    /// <summary>The player's reset key.</summary>
    public void PutPlayerBack() { if (Player is { } p) PutBack(p); }

    /// <summary>The rider in a place (1-based) of the standings, or null.</summary>
    public RaceRider? InPlace(int place) => place >= 1 && place <= _order.Length ? _order[place - 1] : null;

    public RaceRider? Player
    {
        get
        {
            foreach (var r in Riders) if (r.IsPlayer) return r;
            return null;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Line == null) return;
        Clock += Time.DeltaTime;
        foreach (var r in Riders)
        {
            if (r.Bike == null || r.Finished) continue;
            Track(r);
            if (Started) Watch(r, Time.DeltaTime);
            if (r.Progress >= Laps * Line.Length && r.NextCheckpoint >= CheckpointCount) Arrive(r);
        }
        Rank();
    }

    /// <summary>
    /// The next checkpoint counts when the rider rides through it: its place on the line passed going
    /// forward, on any lap, no further off the line than the gate reaches. Ridden past off the track
    /// (cutting across) it is missed, and every checkpoint after it waits until it is ridden through;
    /// a lap ridden round again to reach it does not count twice.
    /// </summary>
    void Gates(RaceRider r)
    {
        var line = Line!;
        int c = line.Checkpoints.Length;
        int k = r.NextCheckpoint;
        if (k >= CheckpointCount || r.Bike!.Crashed) return;
        float at = line.Checkpoints[k % c];
        float prev = MathF.Floor((r.LastProgress - at) / line.Length), now = MathF.Floor((r.Progress - at) / line.Length);
        if (now <= prev) return;
        if (MathF.Abs(r.Offset) <= line.Width * 0.5f + GateMargin)
        {
            r.NextCheckpoint++;
            r.MissedGate = r.ReturnedTo = -1;
            // Reached by riding round again: the extra lap is not counted.
            int extra = (int)MathF.Round((r.Progress - CheckpointAt(k)) / line.Length);
            if (extra > 0) { r.Lap -= extra; r.Progress -= extra * line.Length; }
            if (r.IsPlayer) _passedAt = Clock;
        }
        else if (r.MissedGate != k)
        {
            r.MissedGate = k;
            r.Missed++;
        }
    }

    /// <summary>Where the rider's next checkpoint stands, over the whole race (the finish after the last).</summary>
    float GateDistance(RaceRider r) => r.NextCheckpoint >= CheckpointCount ? float.MaxValue : CheckpointAt(r.NextCheckpoint);

    /// <summary>Progress along the line, laps counted as the line wraps past the start.</summary>
    void Track(RaceRider r)
    {
        var line = Line!;
        float s = line.Locate(r.Bike!.Transform.Position, ref r.Hint, out r.Offset);
        float half = line.Length * 0.5f;
        if (r.LastS - s > half) r.Lap++;
        else if (s - r.LastS > half) r.Lap--;
        r.LastS = s;
        r.Progress = r.Lap * line.Length + s;
        Gates(r);
        r.LastProgress = r.Progress;
        r.Distance = MathF.Min(r.Progress, GateDistance(r));
    }

    /// <summary>Checkpoints over the whole race: those of one lap, every lap.</summary>
    public int CheckpointCount => Line == null ? 0 : Laps * Line.Checkpoints.Length;

    float CheckpointAt(int k)
    {
        int c = Line!.Checkpoints.Length;
        return k / c * Line.Length + Line.Checkpoints[k % c];
    }

    /// <summary>Where a crash puts the bike back: on the line where it went down; a bike that stands still too long goes there too.</summary>
    void Watch(RaceRider r, float dt)
    {
        var bike = r.Bike!;
        var line = Line!;
        if (!bike.Crashed)
        {
            // A crash off the track while a checkpoint is missed goes back before that checkpoint.
            r.DownAt = r.MissedGate >= 0 ? CheckpointAt(r.MissedGate) - BeforeGate : r.Progress;
            line.At(r.DownAt, out var heading);
            var at = line.SurfaceAt(r.DownAt, 0f);
            bike.Checkpoint = at + new Vector3(0f, 0.05f, 0f);
            bike.CheckpointFacing = RaceLine.Facing(heading);
        }
        else
        {
            // Down: back on the line where it fell, on a spot no other bike stands on.
            var at = ClearSpot(r, out var heading);
            bike.Checkpoint = at + new Vector3(0f, 0.05f, 0f);
            bike.CheckpointFacing = RaceLine.Facing(heading);
        }
        if (bike.Crashed && !r.WasDown) r.Crashes++;
        r.WasDown = bike.Crashed;
        bool still = MathF.Abs(bike.Speed) < 1f && !bike.Crashed;
        bool offLine = MathF.Abs(r.Offset) > line.Width * 2.5f;
        r.Stalled = still || offLine ? r.Stalled + dt : 0f;
        // A computer rider cannot ride back to a checkpoint it was pushed past off the track: it is put before it at once.
        if (r.MissedGate >= 0 && r.MissedGate != r.ReturnedTo && !r.IsPlayer && !bike.Crashed && r.GetComponent<ComputerRider>() is { Enabled: true })
        {
            r.ReturnedTo = r.MissedGate;
            PutBack(r);
            return;
        }
        // A computer rider (the autopilot too) that stands still or wanders off is put back; the player's own bike has its reset key.
        if (r.Stalled > StuckSeconds && r.GetComponent<ComputerRider>() is { Enabled: true })
        {
            r.Unstuck++;
            PutBack(r);
        }
    }

    static readonly float[] SpotsBack = { 0f, 0f, 0f, -5f, -5f, -5f, -10f, -10f, -10f, -15f };
    static readonly float[] SpotsAcross = { 0f, 3f, -3f, 0f, 3f, -3f, 0f, 3f, -3f, 0f };

    Vector3 ClearSpot(RaceRider r, out Vector3 heading) => ClearSpot(r, out heading, out _);

    Vector3 ClearSpot(RaceRider r, out Vector3 heading, out float s)
    {
        var line = Line!;
        Vector3 at = default;
        heading = Vector3.UnitZ;
        s = r.DownAt;
        for (int k = 0; k < SpotsBack.Length; k++)
        {
            s = r.DownAt + SpotsBack[k];
            line.At(s, out heading);
            at = line.SurfaceAt(s, SpotsAcross[k]);
            bool taken = false;
            foreach (var o in Riders)
            {
                if (o == r || o.Bike == null) continue;
                // A bike that is down will stand where it is put back, not where it lies.
                var p = o.Bike.Crashed ? o.Bike.Checkpoint : o.Bike.Transform.Position;
                float dx = p.X - at.X, dz = p.Z - at.Z;
                if (dx * dx + dz * dz < 3f * 3f) { taken = true; break; }
            }
            if (!taken) return at;
        }
        return at;
    }

    void Arrive(RaceRider r)
    {
        r.Finished = true;
        r.FinishTime = RaceTime;
        FinishedCount++;
        r.Place = FinishedCount;
        Finish?.Arrive(r.Object);
        // Stopped on the line, the bike is moved aside into the row of finishers, in the order they came in,
        // so the riders still coming see a clear line and the finishers do not stand in one another.
        if (r.Bike != null && r.GetComponent<Platform.Physics.Body>() is { IsKinematic: true } && Line != null)
        {
            float s = ParkAhead + ParkGap * (r.Place - 1);
            Line.At(s, out var heading);
            var at = Line.SurfaceAt(s, Line.Width * 0.5f + ParkAside);
            r.ParkFrom = r.Bike.Transform.Position;
            r.ParkFromTurn = r.Bike.Transform.Rotation;
            r.ParkTo = new Vector3(at.X, r.ParkFrom.Y, at.Z);
            r.ParkToTurn = RaceLine.Facing(heading);
            r.ParkClock = 0f;
        }
    }

    /// <summary>The row of finishers: the first this far past the line, each next one this much further, this far off the track's right edge.</summary>
    const float ParkAhead = 8f, ParkGap = 5f, ParkAside = 3f;
    /// <summary>Seconds a finished bike takes to roll into its place.</summary>
    public const float ParkSeconds = 2.5f;

    void Park(RaceRider r, float dt)
    {
        r.ParkClock = MathF.Min(ParkSeconds, r.ParkClock + dt);
        float k = r.ParkClock / ParkSeconds;
        k = k * k * (3f - 2f * k);
        r.Bike!.Transform.Position = Vector3.Lerp(r.ParkFrom, r.ParkTo, k);
        r.Bike.Transform.Rotation = Quaternion.Slerp(r.ParkFromTurn, r.ParkToTurn, k);
        if (r.ParkClock >= ParkSeconds) r.ParkClock = -1f;
    }

    /// <summary>Finished riders in the order they came in, then the rest by progress.</summary>
    void Rank()
    {
        var o = _order;
        for (int i = 1; i < o.Length; i++)
        {
            var x = o[i];
            int j = i - 1;
            while (j >= 0 && Ahead(x, o[j])) { o[j + 1] = o[j]; j--; }
            o[j + 1] = x;
        }
        for (int i = 0; i < o.Length; i++) if (!o[i].Finished) o[i].Place = i + 1;
    }

    static bool Ahead(RaceRider a, RaceRider b)
    {
        if (a.Finished != b.Finished) return a.Finished;
        if (a.Finished) return a.FinishTime < b.FinishTime;
        return a.Distance > b.Distance;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        foreach (var r in Riders) if (r.ParkClock >= 0f && r.Bike != null) Park(r, dt);
        Show();
    }

    /// <summary>Writes the countdown, the standings and the player's place, only when they change.</summary>
    void Show()
    {
        // A race whose build failed has said so; it runs on without a HUD.
        var hud = _hud;
        if (hud == null) return;
        int c = Clock < CountdownSeconds ? (int)MathF.Ceiling(CountdownSeconds - Clock) : Clock < CountdownSeconds + 1f ? 0 : -1;
        if (c != _shownCountdown)
        {
            _shownCountdown = c;
            hud.Countdown.Object.SetActive(c >= 0);
            if (c >= 0) hud.Countdown.Text = c == 0 ? "GO!" : PlaceTexts[Math.Min(c, 32)];
        }
        var names = hud.StandingNames;
        var gaps = hud.StandingGaps;
        var leader = _order.Length > 0 ? _order[0] : null;
        int rows = Math.Min(Math.Min(names.Length, gaps.Length), _order.Length);
        for (int i = 0; i < rows; i++)
        {
            var r = _order[i];
            int id = r.GetHashCode();
            int gap = leader == null || r == leader || r.Finished ? 0 : Math.Clamp((int)(leader.Distance - r.Distance), 0, GapTexts.Length - 1);
            if (_shownCount == rows && _shownOrder[i] == id && _shownGap[i] == gap) continue;
            _shownOrder[i] = id;
            _shownGap[i] = gap;
            names[i].Text = r.RiderName;
            names[i].Colour = r.IsPlayer ? Content.Theme.Accent : Content.Theme.Text;
            gaps[i].Text = GapTexts[gap];
        }
        _shownCount = rows;
        var player = Player;
        if (player != null && player.Place != _shownPosition)
        {
            _shownPosition = player.Place;
            hud.Position.Text = PlaceTexts[Math.Min(player.Place, 32)];
        }
        if (player != null) ShowGates(player, hud);
    }

    string[] _passedTexts = Array.Empty<string>(), _missedTexts = Array.Empty<string>();
    float _passedAt = -100f;
    int _shownGate = -2, _shownNotice = -2;

    /// <summary>The player's checkpoint notice and the lit banner of its next gate, written when they change.</summary>
    void ShowGates(RaceRider player, RaceHud hud)
    {
        int c = Line!.Checkpoints.Length;
        if (_passedTexts.Length != CheckpointCount + 1)
        {
            _passedTexts = new string[CheckpointCount + 1];
            _missedTexts = new string[CheckpointCount + 1];
            for (int k = 0; k <= CheckpointCount; k++)
            {
                int gate = k % c;
                _passedTexts[k] = gate == 0 ? "Lap " + (k / c + 1) : "Checkpoint " + gate + " / " + (c - 1);
                _missedTexts[k] = "Missed checkpoint " + gate + "!  Ride back through it";
            }
        }
        // Notice: a missed gate while it is missed (that beats all), else the gate just passed for a moment.
        int notice = player.Finished ? -1
            : player.MissedGate >= 0 ? 1000 + player.MissedGate
            : Clock - _passedAt < NoticeSeconds && player.NextCheckpoint - 1 > 0 ? player.NextCheckpoint - 1 : -1;
        if (notice != _shownNotice)
        {
            _shownNotice = notice;
            var chip = hud.CheckpointChip;
            var text = hud.CheckpointText;
            chip.Object.SetActive(notice >= 0);
            hud.CheckpointHint.Object.SetActive(notice >= 1000);
            // The chip is as tall as what it says: one line for a gate passed, two with the hint.
            chip.SizeDelta = new Vector2(chip.SizeDelta.X, notice >= 1000 ? 84f : 54f);
            if (notice >= 1000) { text.Text = _missedTexts[notice - 1000]; text.Colour = Content.Theme.Danger; }
            else if (notice >= 0) { text.Text = _passedTexts[Math.Min(notice, CheckpointCount)]; text.Colour = Content.Theme.Good; }
        }
        // The gate to ride through next, lit in the accent colour; a missed one in red (+100 keeps the two apart).
        int next = player.Finished ? -1 : player.MissedGate >= 0 ? 100 + player.MissedGate % c : player.NextCheckpoint % c;
        if (next == _shownGate) return;
        _shownGate = next;
        for (int g = 0; g < GateBanners.Length; g++)
        {
            var m = GateBanners[g].Material;
            if (m == null) continue;
            bool lit = g + 1 == next % 100;
            m.Colour = lit ? (player.MissedGate >= 0 ? Content.Theme.Danger : Content.Theme.Accent) : GateIdle;
            m.Emission = lit ? m.Colour.WithAlpha(1f) : Colour.Black;
        }
    }

    /// <summary>A gate that is not the player's next one.</summary>
    static readonly Colour GateIdle = Colour.FromHex(0x6B6258);
}

