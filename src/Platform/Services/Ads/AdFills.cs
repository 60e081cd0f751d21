namespace Dustline.Platform.Services.Ads;

/// <summary>What answers the network's requests.</summary>
public interface IAdFill
{
    void Submit(AdTicket ticket);
    /// <summary>Called at the end of every frame with the world's real seconds.</summary>
    void Tick(double realNow);
    /// <summary>Seconds between refreshes of a loaded banner view; 0 for none.</summary>
    double RefreshSeconds { get; }
}

/// <summary>How the simulated network answers: fill rate, latency, failure codes, refresh interval.</summary>
public sealed class SimulatedFillSettings
{
    /// <summary>Share of ad requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;
    public double MinLatencySeconds { get; set; } = 0.3;
    public double MaxLatencySeconds { get; set; } = 1.5;
    /// <summary>Codes an unfilled request fails with, drawn evenly.</summary>
    public int[] FailureCodes { get; set; } = { AdError.NoFill };
    public double RefreshSeconds { get; set; } = 60;
    /// <summary>Adapters that report themselves not ready at initialisation.</summary>
    public string[] AdaptersNotReady { get; set; } = Array.Empty<string>();
}

/// <summary>
/// A network that answers every request by itself after a drawn latency (in the world's real
/// time), filling a share of them. Draws come from its own seeded source, so a run repeats.
/// </summary>
public sealed class SimulatedAdFill : IAdFill
{
    readonly List<(AdTicket Ticket, double Due)> _queue = new();
    readonly Random _random;
    int _served;

    public SimulatedAdFill(SimulatedFillSettings? settings = null, int seed = 1)
    {
        Settings = settings ?? new SimulatedFillSettings();
        _random = new Random(seed);
    }

    public SimulatedFillSettings Settings { get; }
    public double RefreshSeconds => Settings.RefreshSeconds;

    public void Submit(AdTicket ticket)
    {
        double lo = Math.Max(0, Settings.MinLatencySeconds), hi = Math.Max(lo, Settings.MaxLatencySeconds);
        _queue.Add((ticket, ticket.SubmittedAt + lo + _random.NextDouble() * (hi - lo)));
    }

    public void Tick(double realNow)
    {
        for (int i = 0; i < _queue.Count; i++)
        {
            var (t, due) = _queue[i];
            if (realNow < due) continue;
            _queue.RemoveAt(i--);
            Answer(t);
        }
    }

    void Answer(AdTicket t)
    {
        switch (t.Format)
        {
            case AdFormat.Initialization:
                var states = new AdapterStatus[AdNetwork.AdapterClasses.Length];
                for (int i = 0; i < states.Length; i++)
                {
                    var name = AdNetwork.AdapterClasses[i];
                    bool ready = Array.IndexOf(Settings.AdaptersNotReady, name) < 0;
                    states[i] = new AdapterStatus(name, ready ? AdapterStatus.Ready : AdapterStatus.NotReady, ready ? "Ready" : "Timed out");
                }
                t.Initialized(states);
                return;
            case AdFormat.ConsentUpdate:
            case AdFormat.ConsentForm:
                t.Fill();
                return;
        }
        if (_random.NextDouble() < Settings.FillRate) t.Fill(AdCreatives.Pick(_served++));
        else
        {
            var codes = Settings.FailureCodes;
            t.Fail(codes.Length == 0 ? AdError.NoFill : codes[_random.Next(codes.Length)]);
        }
    }
}

/// <summary>
/// A network for tests: nothing is answered until the test says so, oldest request of a kind first.
/// </summary>
public sealed class ScriptedAdFill : IAdFill
{
    readonly List<AdTicket> _pending = new();

    public double RefreshSeconds { get; set; }
    public IReadOnlyList<AdTicket> Pending => _pending;
    public List<AdTicket> Submitted { get; } = new();

    public void Submit(AdTicket ticket) { _pending.Add(ticket); Submitted.Add(ticket); }
    public void Tick(double realNow) { for (int i = _pending.Count - 1; i >= 0; i--) if (_pending[i].Done) _pending.RemoveAt(i); }

    public int CountPending(AdFormat format)
    {
        int n = 0;
        foreach (var t in _pending) if (!t.Done && t.Format == format) n++;
        return n;
    }

    public int CountSubmitted(AdFormat format)
    {
        int n = 0;
        foreach (var t in Submitted) if (t.Format == format) n++;
        return n;
    }

    AdTicket Take(AdFormat format)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.Done || t.Format != format) continue;
            _pending.RemoveAt(i);
            return t;
        }
        throw new InvalidOperationException("no pending " + format + " request");
    }

    public bool Has(AdFormat format) => CountPending(format) > 0;

    public AdTicket Fill(AdFormat format, AdCreative? creative = null) { var t = Take(format); t.Fill(creative); return t; }
    public AdTicket Fail(AdFormat format, int code = AdError.NoFill) { var t = Take(format); t.Fail(code); return t; }
    public AdTicket Empty(AdFormat format) { var t = Take(format); t.Empty(); return t; }

    /// <summary>Answers the pending initialisation, every adapter ready unless named not ready.</summary>
    public AdTicket Initialize(params string[] notReady)
    {
        var t = Take(AdFormat.Initialization);
        var states = new List<AdapterStatus>();
        foreach (var name in AdNetwork.AdapterClasses)
        {
            bool ready = Array.IndexOf(notReady, name) < 0;
            states.Add(new AdapterStatus(name, ready ? AdapterStatus.Ready : AdapterStatus.NotReady, ready ? "Ready" : "Timed out"));
        }
        t.Initialized(states);
        return t;
    }

    public AdTicket Initialize(IReadOnlyList<AdapterStatus> states) { var t = Take(AdFormat.Initialization); t.Initialized(states); return t; }

    /// <summary>Fills every pending ad request (not initialisation or consent) once.</summary>
    public int FillAllAds()
    {
        int n = 0;
        foreach (var t in _pending.ToArray())
            if (!t.Done && t.Format >= AdFormat.Banner) { _pending.Remove(t); t.Fill(); n++; }
        return n;
    }
}
