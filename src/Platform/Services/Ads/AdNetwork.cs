using Dustline.Platform.Runtime;

namespace Dustline.Platform.Services.Ads;

/// <summary>
/// The ad network as the game talks to it: initialisation with the mediation adapters' states, the
/// adapters' privacy settings, consent, banner views, interstitial, rewarded and app-open ads, and an
/// executor that runs a step on the game thread at the next frame. Behind it an <see cref="IAdFill"/>
/// answers each request: a simulated network in the game, a scripted one in tests.
/// Every answer arrives on the game thread, at the end of a frame (or when a test gives it).
/// </summary>
public sealed class AdNetwork
{
    /// <summary>The network's own adapter: the game counts as initialised once it is ready.</summary>
    public const string CoreAdapterClass = "Dunefield.Ads.CoreAdapter";
    /// <summary>A mediation adapter that takes a consent flag, an age restriction and a do-not-sell flag.</summary>
    public const string SandpiperAdapterClass = "Dunefield.Mediation.Sandpiper.SandpiperAdapter";
    /// <summary>A mediation adapter that takes a consent status with a message version and a California privacy status.</summary>
    public const string TumbleweedAdapterClass = "Dunefield.Mediation.Tumbleweed.TumbleweedAdapter";

    public static readonly string[] AdapterClasses = { CoreAdapterClass, SandpiperAdapterClass, TumbleweedAdapterClass };

    readonly List<AdTicket> _pending = new();
    readonly List<AdTicket> _refused = new();
    readonly List<BannerView> _banners = new();
    readonly Action _tick;

    public AdNetwork(World world, IAdFill fill, AdNetworkSettings? settings = null)
    {
        World = world;
        Fill = fill;
        Settings = settings ?? new AdNetworkSettings();
        Consent = new ConsentInformation(this);
        Cap = new FrequencyCap(Settings.Capping);
        _tick = Tick;
        world.FrameEnded += _tick;
    }

    public World World { get; }
    public IAdFill Fill { get; }
    public AdNetworkSettings Settings { get; }
    public ConsentInformation Consent { get; }
    public SandpiperPrivacy Sandpiper { get; } = new();
    public TumbleweedPrivacy Tumbleweed { get; } = new();
    /// <summary>How often a full-screen ad may come; the game tells it a new player and a running race.</summary>
    public FrequencyCap Cap { get; }

    /// <summary>Every banner view made so far, in creation order (destroyed ones leave).</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdPresentation? Showing { get; private set; }

    /// <summary>Requests not yet answered.</summary>
    public IReadOnlyList<AdTicket> Pending => _pending;

    public int InitializationAttempts { get; private set; }

    /// <summary>Runs a step on the game thread at the next frame.</summary>
    public void RunOnGameThread(Action step) => World.GameThread.Post(step);

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done)
    {
        InitializationAttempts++;
        Submit(new AdTicket(AdFormat.Initialization, "", false, RealNow, t => done(t.Adapters ?? Array.Empty<AdapterStatus>())));
    }

    public BannerView CreateBanner(string unitId, AdSize size, BannerPosition position)
    {
        var view = new BannerView(this, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    public void LoadInterstitial(string unitId, Action<InterstitialAd?, AdError?> done) =>
        Submit(new AdTicket(AdFormat.Interstitial, unitId, false, RealNow, t =>
            done(t.Creative != null ? new InterstitialAd(this, unitId, t.Creative) : null, t.Error)));

    public void LoadRewarded(string unitId, Action<RewardedAd?, AdError?> done) =>
        Submit(new AdTicket(AdFormat.Rewarded, unitId, false, RealNow, t =>
            done(t.Creative != null ? new RewardedAd(this, unitId, t.Creative) : null, t.Error)));

    /// <summary>Loads an app-open ad for a screen orientation (the game asks for landscape-left).</summary>
    public void LoadAppOpen(string unitId, ScreenOrientation orientation, Action<AppOpenAd?, AdError?> done) =>
        Submit(new AdTicket(AdFormat.AppOpen, unitId, false, RealNow, t =>
            done(t.Creative != null ? new AppOpenAd(this, unitId, t.Creative, orientation) : null, t.Error)));

    internal double RealNow => World.Time.RealTime;

    internal void Submit(AdTicket ticket)
    {
        ticket.Network = this;
        _pending.Add(ticket);
        // A capped request never reaches the fill: it is answered "no fill" at the end of the frame.
        if (Cap.Refusal(ticket.Format, ticket.UnitId, RealNow) != null) _refused.Add(ticket);
        else Fill.Submit(ticket);
    }

    internal void Answered(AdTicket ticket) => _pending.Remove(ticket);

    internal void Forget(BannerView view) => _banners.Remove(view);

    /// <summary>
    /// The product a banner view gets: never one another view is carrying, so two banners side by
    /// side never show the same product (the network has more products than the game has views).
    /// </summary>
    internal AdCreative Distinct(AdCreative offered, BannerView view)
    {
        var all = AdCreatives.All;
        int start = Array.IndexOf(all, offered);
        if (start < 0) { if (!Carried(offered, view)) return offered; start = 0; }
        for (int k = 0; k < all.Length; k++)
        {
            var c = all[(start + k) % all.Length];
            if (!Carried(c, view)) return c;
        }
        return offered;
    }

    bool Carried(AdCreative c, BannerView except)
    {
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (b != except && b.Creative != null && b.Creative.Product == c.Product) return true;
        }
        return false;
    }

    internal bool Present(AdPresentation p)
    {
        if (Showing != null) return false;
        // An ad loaded before the cap closed still waits for it: a show is an impression.
        if (Cap.Refusal(p.Format, p.Ad.UnitId, RealNow) != null) return false;
        Showing = p;
        Cap.Opened(p.Format, RealNow);
        // Full-screen content takes the app away from the game: its time stands still beneath.
        World.GameTimeHeld = true;
        World.SetAppPaused(true);
        return true;
    }

    internal void Dismissed(AdPresentation p)
    {
        if (Showing != p) return;
        Showing = null;
        Cap.Closed(RealNow);
        World.GameTimeHeld = false;
        World.SetAppPaused(false);
    }

    void Tick()
    {
        double now = RealNow;
        for (int i = 0; i < _refused.Count; i++) _refused[i].Fail(AdError.NoFill);
        _refused.Clear();
        Fill.Tick(now);
        Showing?.Advance(World.Time.RealDeltaTime);
        double refresh = Fill.RefreshSeconds;
        if (refresh <= 0) return;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (b.HasAd && !b.Requesting && now >= b.NextRefreshAt) b.Refresh();
        }
    }
}

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait }

/// <summary>How full-screen ads behave on screen.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCountdownSeconds { get; set; } = 5;
    /// <summary>Seconds a rewarded video runs; closing before its end earns nothing.</summary>
    public double RewardedVideoSeconds { get; set; } = 15;
    /// <summary>Seconds before the app-open ad lets the player continue.</summary>
    public double AppOpenCountdownSeconds { get; set; } = 2;
    public AdReward Reward { get; set; } = new(10, "coins");
    /// <summary>The frequency cap's rules; off unless the build settings turn it on.</summary>
    public FrequencyCapSettings Capping { get; set; } = new();
}

/// <summary>One request to the network, answered once: filled, failed, or with neither an ad nor an error.</summary>
public sealed class AdTicket
{
    readonly Action<AdTicket> _answer;

    internal AdTicket(AdFormat format, string unitId, bool isRefresh, double submittedAt, Action<AdTicket> answer)
    {
        Format = format; UnitId = unitId; IsRefresh = isRefresh; SubmittedAt = submittedAt; _answer = answer;
    }

    internal AdNetwork? Network;
    public AdFormat Format { get; }
    public string UnitId { get; }
    public bool IsRefresh { get; private set; }
    /// <summary>Real seconds of the world when it was sent.</summary>
    public double SubmittedAt { get; private set; }
    public bool Done { get; private set; }
    public AdCreative? Creative { get; private set; }
    public AdError? Error { get; private set; }
    public IReadOnlyList<AdapterStatus>? Adapters { get; private set; }

    /// <summary>An ad (or, for initialisation and consent, a plain success).</summary>
    public void Fill(AdCreative? creative = null) { Creative = creative ?? AdCreatives.Pick(UnitId.Length); Answer(); }

    public void Fail(int code) { Error = AdError.Of(code); Answer(); }

    /// <summary>The odd answer the network can give: no ad and no error.</summary>
    public void Empty() => Answer();

    public void Initialized(IReadOnlyList<AdapterStatus> adapters) { Adapters = adapters; Answer(); }

    /// <summary>
    /// An answered banner request sent again as the view's next refresh: the same request, asked anew,
    /// so a view refreshing every minute makes no garbage.
    /// </summary>
    internal void Renew(double submittedAt)
    {
        IsRefresh = true; SubmittedAt = submittedAt;
        Done = false; Creative = null; Error = null; Adapters = null; Network = null;
    }

    void Answer()
    {
        if (Done) return;
        Done = true;
        Network?.Answered(this);
        _answer(this);
    }
}
