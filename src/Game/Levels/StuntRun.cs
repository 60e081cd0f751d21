using System.Globalization;
using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Levels;

/// <summary>What a complete panel shows of the ride: the time, the best, the stars and the tricks.</summary>
public sealed class RideResultsView
{
    public UiText? Time, Best, Tricks;
    public UiImage[] Stars = Array.Empty<UiImage>();
}

/// <summary>
/// One timed ride of a stunt level. The clock starts on the first step the rider asks anything of the
/// bike and counts physics steps, so it stops with the game (pause, the controls card) and slows
/// with slow motion, and every ride of the same intents takes the same time. Each step it counts the
/// tricks, records the intents for the ghost, and rides the ghost of the best ride beside the player.
/// At the finish it keeps the best time, the stars and the best trick score of the level, keeps the
/// ride as the new ghost when it is the best, and fills the complete panels.
/// It is created before the bikes, so its step runs before theirs: the intent it sees is the one they ride.
/// </summary>
public sealed class StuntRun : Component
{
    public static readonly Colour StarOn = Colour.FromHex(0xFFD24A), StarOff = Colour.FromHex(0x4A5266);

    /// <summary>A ghost further than this off its recorded ride at a key pose is put back on it.</summary>
    public const float DriftLimit = 0.75f;

    public GameManager? Manager;
    public Motorbike? Player;
    public TrickSensor? Sensor;
    public StuntFinish? Finish;
    public int Level;
    public StarTimes Stars;
    /// <summary>Fingerprint of the level and the player's bike, kept with the ghost.</summary>
    public ulong Layout;
    public int BikeIndex;

    /// <summary>The ghost of the best ride and the see-through bike that rides it (none when off or not yet ridden).</summary>
    public GhostRide? Ghost;
    public Motorbike? GhostBike;

    public UiText? TimeText, TricksText;
    public TrickPopups? Popups;
    public RideResultsView[] Results = Array.Empty<RideResultsView>();

    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    public int Steps { get; private set; }
    public float Seconds => Steps * GameTime.PhysicsStep;
    public readonly TrickCounter Tricks = new();
    /// <summary>This ride's intents so far.</summary>
    public GhostRide Recording { get; } = new();
    public GhostPlayback? Playback { get; private set; }
    /// <summary>Times the ghost was put back on its recorded ride.</summary>
    public int GhostResyncs { get; private set; }
    /// <summary>Set at the finish: stars earned, and whether the time and the trick score beat the stored ones.</summary>
    public int EarnedStars { get; private set; }
    public bool NewBest { get; private set; }
    public bool NewTrickBest { get; private set; }
    public bool GhostKept { get; private set; }

    Body? _playerBody, _ghostBody;
    Action? _onFinish;
    int _shownHundredths = -1, _shownScore = -1;

    protected override void OnCreated()
    {
        _playerBody = Player?.GetComponent<Body>();
        _ghostBody = GhostBike?.GetComponent<Body>();
        Recording.Level = Level;
        Recording.Bike = BikeIndex;
        Recording.Layout = Layout;
        if (Ghost != null) Playback = new GhostPlayback(Ghost);
        _onFinish = JudgeFinish;
        if (Finish != null) Finish.Reached += _onFinish;
    }

    protected override void OnDestroyed()
    {
        if (Finish != null && _onFinish != null) Finish.Reached -= _onFinish;
    }

    static bool Asks(in BikeIntent i) => i.Throttle > 0f || i.Brake > 0f || i.Steer != 0f || i.Lean != 0f || i.Wheelie;

    protected override void OnPhysicsStep()
    {
        if (Finished || Player == null) return;
        if (Manager != null && Manager.RideOver) return;
        var intent = Player.Intent;
        if (!Started)
        {
            if (!Asks(intent)) return;
            Started = true;
        }
        Steps++;
        if (Recording.Steps < GhostRide.MaxSteps) Recording.Add(intent, KeyOf(Player, _playerBody));
        if (Sensor != null) Tricks.Step(Sensor.Read(), GameTime.PhysicsStep);
        RideGhost();
    }

    void RideGhost()
    {
        if (Playback == null || GhostBike == null) return;
        GhostBike.Intent = Playback.Next(out bool keyDue, out var key);
        if (!keyDue || _ghostBody == null) return;
        if (key.Crashed)
        {
            if (!GhostBike.Crashed) GhostBike.Crash();
            return;
        }
        if (GhostBike.Crashed || Vector3.Distance(_ghostBody.Position, key.Position) > DriftLimit)
        {
            GhostBike.PlaceAt(key.Position, key.Rotation);
            _ghostBody.Velocity = key.Velocity;
            _ghostBody.AngularVelocity = key.Spin;
            GhostResyncs++;
        }
    }

    static GhostKey KeyOf(Motorbike bike, Body? body) => body == null ? default : new GhostKey
    {
        Position = body.Position, Rotation = body.Rotation, Velocity = body.Velocity, Spin = body.AngularVelocity, Crashed = bike.Crashed,
    };

    /// <summary>The finish was crossed: the ride's time, stars and tricks are judged and kept.</summary>
    void JudgeFinish()
    {
        if (Finished || !Started) return;
        Finished = true;
        Tricks.Finish();
        float seconds = Seconds;
        EarnedStars = StuntScoring.Stars(seconds, Stars);
        float best = Store.GetFloat(Keys.StuntBest(Level), 0f);
        NewBest = StuntScoring.IsBetter(seconds, best);
        if (NewBest) Store.SetFloat(Keys.StuntBest(Level), seconds);
        if (EarnedStars > Store.GetInt(Keys.StuntStars(Level), 0)) Store.SetInt(Keys.StuntStars(Level), EarnedStars);
        int trickBest = Store.GetInt(Keys.StuntTricks(Level), 0);
        NewTrickBest = Tricks.Score > trickBest;
        if (NewTrickBest) Store.SetInt(Keys.StuntTricks(Level), Tricks.Score);
        // The best ride becomes the ghost; so does any finish while the level has no ghost of its layout.
        if ((NewBest || Ghost == null) && Recording.Steps < GhostRide.MaxSteps)
            GhostKept = GhostBank.Of(World).Save(Recording);
        Log.Info("stunt: level " + (Level + 1) + " ridden in " + StuntScoring.Format(seconds) + ", " + EarnedStars + " stars, tricks " + Tricks.Score
            + (NewBest ? ", a new best" : ""));
        ShowResults(seconds, NewBest ? seconds : best, Math.Max(trickBest, Tricks.Score));
    }

    void ShowResults(float seconds, float best, int trickBest)
    {
        string time = "Time  " + StuntScoring.Format(seconds);
        string bestText = NewBest ? "New best time!" : "Best  " + StuntScoring.Format(best);
        string tricks = "Tricks  " + Tricks.Score.ToString("N0", CultureInfo.InvariantCulture)
            + (NewTrickBest && Tricks.Score > 0 ? "  (best!)" : "   best " + trickBest.ToString("N0", CultureInfo.InvariantCulture));
        foreach (var v in Results)
        {
            if (v.Time != null) v.Time.Text = time;
            if (v.Best != null) { v.Best.Text = bestText; v.Best.Colour = NewBest ? StarOn : Colour.FromHex(0xA9B2C3); }
            if (v.Tricks != null) v.Tricks.Text = tricks;
            for (int i = 0; i < v.Stars.Length; i++) v.Stars[i].Colour = i < EarnedStars ? StarOn : StarOff;
        }
    }

    protected override void OnFrame()
    {
        Span<char> words = stackalloc char[TrickPopups.MaxText];
        foreach (var e in Tricks.Events)
            Popups?.Show(words[..TrickPopups.Describe(e, words)], e.Kind == TrickKind.Lost ? Colour.FromHex(0xEF6A5F) : e.Kind == TrickKind.CleanLanding ? Colour.FromHex(0x46C46A) : StarOn);
        Tricks.Events.Clear();
        ShowClock();
    }

    void ShowClock()
    {
        int hundredths = (int)MathF.Floor(Seconds * 100f + 1e-3f);
        if (TimeText != null && hundredths != _shownHundredths)
        {
            _shownHundredths = hundredths;
            Span<char> buffer = stackalloc char[16];
            TimeText.SetChars(buffer[..StuntScoring.Format(Seconds, buffer)]);
        }
        if (TricksText != null && Tricks.Score != _shownScore)
        {
            _shownScore = Tricks.Score;
            Span<char> buffer = stackalloc char[24];
            "Tricks ".AsSpan().CopyTo(buffer);
            _shownScore.TryFormat(buffer[7..], out int n, default, CultureInfo.InvariantCulture);
            TricksText.SetChars(buffer[..(7 + n)]);
        }
    }
}

/// <summary>Short pop-ups on the riding screen as tricks happen: each rises and fades.</summary>
public sealed class TrickPopups : Component
{
    public const float Seconds = 1.6f;
    public UiText[] Slots = Array.Empty<UiText>();
    /// <summary>Where each slot rests, from the top of the screen.</summary>
    public float Top = 170f, Spacing = 52f;

    float[] _age = Array.Empty<float>();
    int _next;

    protected override void OnCreated()
    {
        _age = new float[Slots.Length];
        for (int i = 0; i < Slots.Length; i++) { _age[i] = Seconds; Slots[i].ReserveChars(MaxText); Slots[i].Object.SetActive(false); }
    }

    /// <summary>The newest pop-up takes the top slot; the older ones move down one.</summary>
    public void Show(string text, Colour colour) => Show(text.AsSpan(), colour);

    /// <summary>The same, from characters: a pop-up of a trick makes no string.</summary>
    public void Show(ReadOnlySpan<char> text, Colour colour)
    {
        if (Slots.Length == 0) return;
        int slot = _next;
        _next = (_next + 1) % Slots.Length;
        _age[slot] = 0f;
        var t = Slots[slot];
        t.SetChars(text);
        t.Colour = colour;
        t.Object.SetActive(true);
        Layout();
    }

    protected override void OnFrame()
    {
        // Real time, so a pop-up reads the same in slow motion; a paused game holds them.
        float dt = Time.TimeScale > 0f ? Time.RealDeltaTime : 0f;
        bool any = false;
        for (int i = 0; i < Slots.Length; i++)
        {
            if (_age[i] >= Seconds) continue;
            _age[i] += dt;
            any = true;
            var t = Slots[i];
            if (_age[i] >= Seconds) { t.Object.SetActive(false); continue; }
            float fade = Math.Clamp((Seconds - _age[i]) / 0.4f, 0f, 1f);
            t.Colour = t.Colour.WithAlpha(fade);
        }
        if (any) Layout();
    }

    void Layout()
    {
        // Newest on top: order the live slots by age.
        int rank = 0;
        for (int k = 0; k < Slots.Length; k++)
        {
            int i = ((_next - 1 - k) % Slots.Length + Slots.Length) % Slots.Length;
            if (_age[i] >= Seconds) continue;
            var rect = Slots[i].Object.GetComponent<UiRect>();
            if (rect != null) rect.Position = new Vector2(0f, Top + rank * Spacing + (0.25f - MathF.Min(_age[i], 0.25f)) * 40f);
            rank++;
        }
    }

    static readonly string[] Counts = { "", "", "DOUBLE ", "TRIPLE ", "QUADRUPLE " };

    /// <summary>The pop-up's words for a trick.</summary>
    public static string Describe(in TrickEvent e)
    {
        Span<char> buffer = stackalloc char[MaxText];
        return new string(buffer[..Describe(e, buffer)]);
    }

    /// <summary>Longest pop-up text.</summary>
    public const int MaxText = 64;

    /// <summary>Writes the pop-up's words for a trick into <paramref name="into"/> (<see cref="MaxText"/> long) and returns their length: a trick allocates nothing.</summary>
    public static int Describe(in TrickEvent e, Span<char> into)
    {
        var w = new CharWriter(into);
        switch (e.Kind)
        {
            case TrickKind.FrontFlip:
            case TrickKind.BackFlip:
            {
                int n = (int)e.Amount;
                if (n < Counts.Length) w.Add(Counts[n]);
                else { w.Add(n, null); w.Add("x "); }
                w.Add(e.Kind == TrickKind.FrontFlip ? "FRONT FLIP" : "BACKFLIP");
                w.Add("  +"); w.Add(e.Points, "N0");
                break;
            }
            case TrickKind.Air: w.Add("AIR "); w.Add(e.Amount, "0.0"); w.Add(" s  +"); w.Add(e.Points, "N0"); break;
            case TrickKind.CleanLanding: w.Add("CLEAN LANDING  +"); w.Add(e.Points, "N0"); break;
            case TrickKind.Wheelie: w.Add("WHEELIE "); w.Add(MathF.Round(e.Amount), null); w.Add(" m  +"); w.Add(e.Points, "N0"); break;
            default: w.Add("CRASHED  tricks lost ("); w.Add(e.Points, "N0"); w.Add(")"); break;
        }
        return w.Length;
    }

    ref struct CharWriter
    {
        readonly Span<char> _into;
        public int Length;

        public CharWriter(Span<char> into) { _into = into; Length = 0; }

        public void Add(string s)
        {
            int n = Math.Min(s.Length, _into.Length - Length);
            s.AsSpan(0, n).CopyTo(_into[Length..]);
            Length += n;
        }

        public void Add(int v, string? format)
        {
            if (v.TryFormat(_into[Length..], out int n, format, CultureInfo.InvariantCulture)) Length += n;
        }

        public void Add(float v, string? format)
        {
            if (v.TryFormat(_into[Length..], out int n, format, CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
