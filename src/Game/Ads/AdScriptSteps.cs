using System.Globalization;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// Scenario steps for meeting ads: set the simulated network's fill and latency, wait for a
/// full-screen ad or the consent form, watch an ad to its end, close it, and leave and come back
/// to the game; `ads cap SECONDS` sets the frequency cap's window (0 caps nothing).
///   ads fill SHARE | ads latency SECONDS | ads cap SECONDS | ad wait Interstitial|Rewarded|AppOpen | ad watch |
///   ad close | consent wait | app pause | app resume | next-frame (lets one frame be drawn)
/// </summary>
public static class AdScriptSteps
{
    sealed class FrameMark { public long Frame = -1; }

    public static void Offer(ScriptSteps steps)
    {
        steps.Add("next-frame", (w, a) =>
        {
            var mark = w.Get<FrameMark>();
            if (mark == null) { mark = new FrameMark(); w.Provide(mark); }
            if (mark.Frame < 0) { mark.Frame = w.Time.FrameCount; return ScriptSteps.NotYet; }
            if (w.Time.FrameCount == mark.Frame) return ScriptSteps.NotYet;
            mark.Frame = -1;
            return null;
        });
        steps.Add("ads", Ads);
        steps.Add("ad", Ad);
        steps.Add("consent", (w, a) =>
        {
            if (a.Length != 2 || a[1] != "wait") return "usage: consent wait";
            return Network(w)?.Consent.Showing != null ? null : ScriptSteps.NotYet;
        });
        steps.Add("app", (w, a) =>
        {
            if (a.Length != 2 || (a[1] != "pause" && a[1] != "resume")) return "usage: app pause|resume";
            w.SetAppPaused(a[1] == "pause");
            return null;
        });
    }

    static AdNetwork? Network(World w) => w.Get<AdNetwork>();

    static string? Ads(World w, string[] a)
    {
        if (a.Length != 3 || !double.TryParse(a[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            return "usage: ads fill SHARE | ads latency SECONDS | ads cap SECONDS";
        if (a[1] == "cap")
        {
            if (Network(w) is not { } net) return "no ad network";
            net.Cap.Settings.WindowSeconds = v;
            return null;
        }
        if (Network(w)?.Fill is not SimulatedAdFill sim) return "the ad network is not the simulated one";
        switch (a[1])
        {
            case "fill": if (v > 1) return "a fill share is from 0 to 1"; sim.Settings.FillRate = v; return null;
            case "latency": sim.Settings.MinLatencySeconds = sim.Settings.MaxLatencySeconds = v; return null;
            default: return "usage: ads fill SHARE | ads latency SECONDS | ads cap SECONDS";
        }
    }

    static string? Ad(World w, string[] a)
    {
        var net = Network(w);
        if (net == null) return "no ad network";
        if (a.Length == 3 && a[1] == "wait")
        {
            if (!Enum.TryParse<AdFormat>(a[2], true, out var format)) return "usage: ad wait Interstitial|Rewarded|AppOpen";
            var showing = net.Showing;
            if (showing == null) return ScriptSteps.NotYet;
            return showing.Format == format ? null : "a " + showing.Format + " ad is on screen, not a " + format + " ad";
        }
        if (a.Length != 2) return "usage: ad wait KIND | ad watch | ad close";
        var p = net.Showing;
        if (p == null) return "no full-screen ad is on screen";
        switch (a[1])
        {
            case "watch": p.WatchToEnd(); return null;
            case "close": return p.Close() ? null : "the close button is not there yet";
            default: return "usage: ad wait KIND | ad watch | ad close";
        }
    }
}
