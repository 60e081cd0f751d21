namespace Dustline.Platform.Services.Ads;

/// <summary>How often the network lets one player see a full-screen ad (interstitial or app-open).</summary>
public sealed class FrequencyCapSettings
{
    /// <summary>At most one interstitial or app-open ad opens in this many real seconds; 0 turns every rule off.</summary>
    public double WindowSeconds { get; set; }
    /// <summary>No app-open ad within this many seconds after any full-screen ad closed (a rewarded video too).</summary>
    public double AppOpenGapSeconds { get; set; }
    /// <summary>A new player sees none until the game says the first ride is over.</summary>
    public bool HoldForNewPlayer { get; set; }
    /// <summary>No interstitial of the gameplay units while the game says a race is running.</summary>
    public bool NoGameplayDuringRace { get; set; }
}

/// <summary>
/// The network's frequency cap, as real networks keep one per user: it refuses a full-screen request
/// (answered as no fill) and a show (failed to open) that would break a rule. Rewarded videos are the
/// player's own choice and never capped. The game tells it what only the game knows: whether this is
/// a new player's first session before its first ride, and whether a race is running.
/// </summary>
public sealed class FrequencyCap
{
    readonly HashSet<string> _gameplayUnits = new(StringComparer.Ordinal);
    double _lastOpenedAt = double.NegativeInfinity, _lastClosedAt = double.NegativeInfinity;

    public FrequencyCap(FrequencyCapSettings? settings = null) => Settings = settings ?? new FrequencyCapSettings();

    public FrequencyCapSettings Settings { get; }
    public bool On => Settings.WindowSeconds > 0;

    /// <summary>Set by the game: a first session whose first ride has not finished yet.</summary>
    public bool NewPlayer { get; set; }
    /// <summary>Set by the game: a race is under way (not paused, not over).</summary>
    public bool RaceRunning { get; set; }

    /// <summary>Requests and shows the cap refused, by kind of rule.</summary>
    public int RefusedInWindow { get; private set; }
    public int RefusedNearAnother { get; private set; }
    public int RefusedForNewPlayer { get; private set; }
    public int RefusedInRace { get; private set; }

    /// <summary>The units the game shows between moments of play (the gameplay interstitials).</summary>
    public void SetGameplayUnits(params string[] unitIds)
    {
        _gameplayUnits.Clear();
        foreach (var id in unitIds) if (!string.IsNullOrEmpty(id)) _gameplayUnits.Add(id);
    }

    /// <summary>Why a request or show of this ad must be refused now, or null when it may go ahead; counted by rule.</summary>
    public string? Refusal(AdFormat format, string unitId, double realNow)
    {
        var why = Rule(format, unitId, realNow);
        switch (why)
        {
            case Rules.NewPlayer: RefusedForNewPlayer++; break;
            case Rules.Race: RefusedInRace++; break;
            case Rules.Window: RefusedInWindow++; break;
            case Rules.NearAnother: RefusedNearAnother++; break;
        }
        return why;
    }

    /// <summary>The same question, asked without counting (whether a held ad may be shown now).</summary>
    public bool Allows(AdFormat format, string unitId, double realNow) => Rule(format, unitId, realNow) == null;

    static class Rules
    {
        public const string NewPlayer = "a new player's first ride is not over", Race = "a race is running",
            Window = "one full-screen ad a window", NearAnother = "too soon after another full-screen ad";
    }

    string? Rule(AdFormat format, string unitId, double realNow)
    {
        if (!On || (format != AdFormat.Interstitial && format != AdFormat.AppOpen)) return null;
        if (Settings.HoldForNewPlayer && NewPlayer) return Rules.NewPlayer;
        if (Settings.NoGameplayDuringRace && RaceRunning && format == AdFormat.Interstitial && _gameplayUnits.Contains(unitId)) return Rules.Race;
        if (realNow - _lastOpenedAt < Settings.WindowSeconds) return Rules.Window;
        if (format == AdFormat.AppOpen && realNow - _lastClosedAt < Settings.AppOpenGapSeconds) return Rules.NearAnother;
        return null;
    }

    internal void Opened(AdFormat format, double realNow)
    {
        if (format == AdFormat.Interstitial || format == AdFormat.AppOpen) _lastOpenedAt = realNow;
    }

    internal void Closed(double realNow) => _lastClosedAt = realNow;
}
