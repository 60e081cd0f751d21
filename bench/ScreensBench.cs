using System.Diagnostics;
using Dustline.Game;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>Frame cost and allocations of each menu screen once it has settled (headless, UI included).</summary>
public static class ScreensBench
{
    internal static readonly string[] Screens = { SceneNames.Menu, SceneNames.Mode, SceneNames.Player, SceneNames.Level };

    /// <summary>
    /// The game with a player who has seen the intro, has coins and a mode picked. Offline with no
    /// ads answered, or (with <paramref name="banners"/>) online with a network that fills every
    /// request at once, so the screens show their banners.
    /// </summary>
    internal static World MenuWorld(bool banners = false)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.SkipCut, 1);
        store.SetInt(Keys.Coins, 1234);
        store.SetInt(Keys.Mode, 1);
        store.SetInt(Keys.GDPRConsentAd, 1);
        return QuietGame.Create(store, online: banners,
            ads: banners ? s => { s.FillRate = 1; s.MinLatencySeconds = s.MaxLatencySeconds = 0.05; }
        : null);
    }

    static int BannersShowing(World world)
    {
        int n = 0;
        var views = world.Get<AdNetwork>()!.Banners;
        for (int i = 0; i < views.Count; i++) if (views[i].Visible && views[i].HasAd) n++;
        return n;
    }

    public static int Run(string[] args)
    {
        var world = MenuWorld(banners: true);
        var host = new HeadlessHost(world).Boot();
        // Online just long enough for the banners to load; the screens then run offline, so what
        // is measured is the screens and their banners, not the cross-promotion's downloads.
        host.Step(120);
        world.Device.Reachability = 0;
        const int frames = 1200;
        var samples = new long[frames];
        foreach (var name in Screens)
        {
            world.LoadScene(name);
            host.Step(600); // settle: first frames, banner retries
            double warm = Warmup.Run(() => world.Frame(HeadlessHost.DefaultFrameTime));
            using var types = new AllocationTypes();
            var promo = Dustline.Game.Services.PromoDownloads.For(world);
            int requests = promo.PictureRequests, decodes = promo.PictureDecodes;
            types.Recording = true;
            var (ns, bytes) = Measure(world, samples);
            types.Recording = false;
            if (bytes > 0) types.Print();
            Console.WriteLine("frame-ns-" + name + ": " + ns);
            Console.WriteLine("alloc-bytes-per-frame-" + name + ": " + bytes / frames);
            Console.WriteLine("alloc-bytes-over-" + frames + "-frames-" + name + ": " + bytes);
            // The menu's promotion card asks for its picture every cycle; an unchanged one is not decoded again.
            if (promo.PictureRequests > requests)
                Console.WriteLine("promo-pictures-" + name + ": " + (promo.PictureRequests - requests) + " asked, " + (promo.PictureDecodes - decodes) + " decoded");
            Console.WriteLine("banners-showing-" + name + ": " + BannersShowing(world));
            // A whole refresh interval, so every banner view sends its refresh and gets a new ad.
            var (refreshBytes, refreshes) = OverRefresh(world);
            Console.WriteLine("alloc-bytes-over-banner-refreshes-" + name + ": " + refreshBytes + " (" + refreshes + " refreshes)");
            // The bare baseline: the same screen with its banners put away.
            var views = world.Get<AdNetwork>()!.Banners;
            for (int i = 0; i < views.Count; i++) views[i].Hide();
            host.Step(2);
            var (bare, _) = Measure(world, samples);
            Console.WriteLine("banner-frame-ratio-" + name + ": " + ((double)ns / Math.Max(1, bare)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            Warmup.Print("warmup-seconds-" + name, warm);
        }
        return 0;
    }

    /// <summary>Bytes allocated over one refresh interval of the banner views and a little more, and how many new ads they got.</summary>
    static (long Bytes, int Refreshes) OverRefresh(World world)
    {
        var net = world.Get<AdNetwork>()!;
        int frames = (int)((net.Fill.RefreshSeconds + 2) / HeadlessHost.DefaultFrameTime);
        int loads = 0;
        for (int i = 0; i < net.Banners.Count; i++) loads -= net.Banners[i].Loads;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Frame(HeadlessHost.DefaultFrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < net.Banners.Count; i++) loads += net.Banners[i].Loads;
        return (bytes, loads);
    }

    /// <summary>Median frame time in nanoseconds and the bytes allocated over the frames.</summary>
    static (long Ns, long Bytes) Measure(World world, long[] samples)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(HeadlessHost.DefaultFrameTime);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return ((long)(samples[samples.Length / 2] * 1e9 / Stopwatch.Frequency), bytes);
    }
}
