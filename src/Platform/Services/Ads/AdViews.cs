namespace Dustline.Platform.Services.Ads;

/// <summary>
/// A banner view: made once for an ad unit, size and position, loaded with a request, then
/// refreshed by the network at its refresh interval. Each load or refresh ends in a loaded or a
/// failed callback; a failed refresh keeps the last ad. Hidden views draw nothing.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork _network;
    readonly Action<AdTicket> _answered;
    AdTicket? _last;

    internal BannerView(AdNetwork network, string unitId, AdSize size, BannerPosition position)
    {
        _network = network; UnitId = unitId; Size = size; Position = position;
        _answered = Answered;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public BannerPosition Position { get; private set; }
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }
    /// <summary>The ad on the view, once one has loaded.</summary>
    public AdCreative? Creative { get; private set; }
    public bool HasAd => Creative != null;
    public bool Requesting { get; private set; }
    public int Loads { get; private set; }
    internal double NextRefreshAt;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd()
    {
        if (Destroyed || Requesting) return;
        Requesting = true;
        _network.Submit(_last = new AdTicket(Format, UnitId, HasAd, _network.RealNow, _answered));
    }

    AdFormat Format => Size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;

    internal void Refresh()
    {
        if (Destroyed || Requesting) return;
        Requesting = true;
        // The last request has been answered (nothing is requesting): it goes out again as the refresh.
        if (_last is { Done: true } t) t.Renew(_network.RealNow);
        else _last = new AdTicket(Format, UnitId, true, _network.RealNow, _answered);
        _network.Submit(_last);
    }

    void Answered(AdTicket t)
    {
        Requesting = false;
        NextRefreshAt = _network.RealNow + _network.Fill.RefreshSeconds;
        if (Destroyed) return;
        if (t.Creative != null)
        {
            Creative = _network.Distinct(t.Creative, this);
            Loads++;
            OnBannerAdLoaded?.Invoke();
        }
        else OnBannerAdLoadFailed?.Invoke(t.Error ?? AdError.Of(AdError.InternalError));
    }

    public void Show() { if (!Destroyed) Visible = true; }
    public void Hide() => Visible = false;
    public void SetPosition(BannerPosition position) => Position = position;

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        Visible = false;
        _network.Forget(this);
    }
}

/// <summary>A loaded interstitial, rewarded or app-open ad, with every callback the network raises for it.</summary>
public abstract class FullScreenAd
{
    readonly AdNetwork _network;
    bool _shown;

    protected FullScreenAd(AdNetwork network, AdFormat format, string unitId, AdCreative creative)
    {
        _network = network; Format = format; UnitId = unitId; Creative = creative;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdCreative Creative { get; }
    public bool Destroyed { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Held, not yet shown, not destroyed, and the network's frequency cap lets it show now.</summary>
    public bool CanShowAd() => !_shown && !Destroyed && _network.Cap.Allows(Format, UnitId, _network.RealNow);

    /// <summary>The network's description of the answer that brought this ad.</summary>
    public string GetResponseInfo() => "{ unit: " + UnitId + ", product: " + Creative.Product + " }";

    public void Destroy() => Destroyed = true;

    protected void Present(Action<AdReward>? onReward)
    {
        if (_shown || Destroyed)
        {
            OnAdFullScreenContentFailed?.Invoke(AdError.Of(Destroyed ? AdError.NotReady : AdError.AlreadyShown));
            return;
        }
        var s = _network.Settings;
        var p = new AdPresentation(this, _network, onReward,
            Format == AdFormat.Rewarded ? s.RewardedVideoSeconds : 0,
            Format switch { AdFormat.Rewarded => 0, AdFormat.AppOpen => s.AppOpenCountdownSeconds, _ => s.InterstitialCountdownSeconds },
            s.Reward);
        if (!_network.Present(p))
        {
            OnAdFullScreenContentFailed?.Invoke(AdError.Of(AdError.NotReady));
            return;
        }
        _shown = true;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(1000 + Creative.Pattern * 250, "USD"));
    }

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork n, string unitId, AdCreative c) : base(n, AdFormat.Interstitial, unitId, c) { }
    public void Show() => Present(null);
}

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork n, string unitId, AdCreative c) : base(n, AdFormat.Rewarded, unitId, c) { }
    /// <summary>Shows the video; <paramref name="onReward"/> runs once if the player watches it to its end.</summary>
    public void Show(Action<AdReward> onReward) => Present(onReward);
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdNetwork n, string unitId, AdCreative c, ScreenOrientation orientation) : base(n, AdFormat.AppOpen, unitId, c) => Orientation = orientation;
    public ScreenOrientation Orientation { get; }
    public void Show() => Present(null);
}

/// <summary>
/// A full-screen ad on screen: its clock in real seconds, when it may be closed, and for a rewarded
/// video whether it has been watched to its end (only then is the reward earned).
/// </summary>
public sealed class AdPresentation
{
    readonly AdNetwork _network;
    readonly Action<AdReward>? _onReward;
    readonly AdReward _reward;

    internal AdPresentation(FullScreenAd ad, AdNetwork network, Action<AdReward>? onReward, double videoSeconds, double closeAfter, AdReward reward)
    {
        Ad = ad; _network = network; _onReward = onReward; VideoSeconds = videoSeconds; CloseAfterSeconds = closeAfter; _reward = reward;
    }

    public FullScreenAd Ad { get; }
    public AdFormat Format => Ad.Format;
    public double Elapsed { get; private set; }
    /// <summary>Length of the video (rewarded only, else 0).</summary>
    public double VideoSeconds { get; }
    public double CloseAfterSeconds { get; }
    public bool Earned { get; private set; }
    public bool Closed { get; private set; }

    /// <summary>The close button is there: at once for a rewarded video (closing early earns nothing), after the countdown otherwise.</summary>
    public bool CanClose => Elapsed >= CloseAfterSeconds;

    /// <summary>Whole seconds left of the countdown or of the video.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, (Format == AdFormat.Rewarded ? VideoSeconds : CloseAfterSeconds) - Elapsed));

    public void Advance(double seconds)
    {
        if (Closed) return;
        Elapsed += seconds;
        if (!Earned && _onReward != null && Elapsed >= VideoSeconds)
        {
            Earned = true;
            _onReward(_reward);
        }
    }

    /// <summary>Runs the clock to the end: the video is watched, the countdown over.</summary>
    public void WatchToEnd() => Advance(Math.Max(VideoSeconds, CloseAfterSeconds) - Elapsed + 1e-6);

    /// <summary>The player presses the close button; false while it is not there yet.</summary>
    public bool Close()
    {
        if (Closed || !CanClose) return false;
        Closed = true;
        _network.Dismissed(this);
        Ad.RaiseClosed();
        return true;
    }

    /// <summary>The player taps the ad itself.</summary>
    public void Click() { if (!Closed) Ad.RaiseClicked(); }
}

/// <summary>Our own fictional products, drawn procedurally by the window.</summary>
public static class AdCreatives
{
    public static readonly AdCreative[] All =
    {
        new("Cactus Cola", "Fizz that survives the desert", 0x1F8A5B, 0xF6E27A, 0),
        new("DuneGrip Tyres", "Bite into every dune", 0x2B2D42, 0xF28C28, 1),
        new("Mirage Maps", "Never ride lost again", 0x3A6EA5, 0xFFFFFF, 2),
        new("Sunstop Shades", "See the horizon, not the glare", 0xE07A1F, 0x1B1B1B, 3),
        new("Rattlesnake Radio", "Canyon-deep bass", 0x6A2C70, 0xF9ED69, 4),
        new("Oasis Water Co.", "Cold water, hot roads", 0x0E7C86, 0xE3F6F5, 5),
    };

    public static AdCreative Pick(int n) => All[(n % All.Length + All.Length) % All.Length];
}
