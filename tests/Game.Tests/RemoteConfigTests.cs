/*
 * Runs the remote configuration against real HTTP answers from a server in the same process, and
 * against files in the data folder. Start boots the game with a chosen endpoint, which begins the
 * fetch, and returns without waiting for it; UntilFetched then steps frames until the fetch is
 * done and its result has been handled. Tests read the outcome from AllConfigData, the fetch info
 * and the log, so UntilFetched has to come before those checks unless the state right after boot
 * is what is tested. Two tests skip the game and call RemoteConfigService.Parse directly.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dustline.Game.Content;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>An HTTP server on 127.0.0.1 at a free port that answers every request with the handler.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Func<HttpListenerContext, Task> _handler;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written by the accept loop and read from the test's thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    int _hits;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // HttpListener needs a port number in its prefix, so a socket bound to port 0 first lets
        // the system pick a free one. The probe has to stop before the listener can take that
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = "http://127.0.0.1:" + port + "/";
        _listener.Prefixes.Add(Address);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }
    public int Hits => Volatile.Read(ref _hits);
    public CancellationToken Stopping => _stop.Token;

    public static LoopbackServer Answering(int status, string body, string contentType = "application/json") =>
        new(async ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            var bytes = Encoding.UTF8.GetBytes(body);
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });

    /// <summary>
    /// Accepts requests until the listener stops: Stop makes the pending GetContextAsync throw, and
    /// the catch ends the loop.
    /// </summary>
    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _hits);
            // Run apart from the loop, so a handler that hangs doesn't keep later requests from
            // being accepted. Its exceptions, such as a write to a client that has gone, end here.
            _ = Task.Run(async () => { try { await _handler(ctx); } catch (Exception) { } });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

public class RemoteConfigTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "data");

    sealed class Run
    {
        public required World World;
        public required HeadlessHost Host;
        public required GameLog Log;
        /// <summary>
        /// Looked up on each use, so after a second configuration is added this is the newer one,
        /// and UntilFetched waits for that one's fetch.
        /// </summary>
        public RemoteConfigScript Config => World.Get<RemoteConfigScript>()!;

        /// <summary>Steps frames until the fetch has come back and been dealt with (real time is what the server takes).</summary>
        public void UntilFetched(double realSeconds = 30)
        {
            var task = Config.FetchTask!;
            var clock = Stopwatch.StartNew();
            // The limit is real time because the server and the timeout run on it; the number of
            // frames stepped meanwhile varies from run to run.
            while (!task.IsCompleted && clock.Elapsed.TotalSeconds < realSeconds) { Host.Step(); Thread.Sleep(1); }
            Assert.True(task.IsCompleted, "the fetch did not come back in " + realSeconds + " s");
            Host.Step(2); // the activation continues on the next frame
        }
    }

    /// <summary>
    /// The timeout is in seconds of real time, and a reachability of 0 makes the device offline.
    /// </summary>
    static Run Start(string endpoint, double timeout = 3, int reachability = 2)
    {
        var log = new GameLog { Out = null, ErrorOut = null };
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = new MemoryStore(),
            Log = log,
            Settings = new BuildSettings { RemoteConfigEndpoint = endpoint, RemoteConfigTimeoutSeconds = timeout, ContentFolder = Content },
            Device = new DeviceServices { RecordOnly = true, Reachability = reachability },
        });
        var host = new HeadlessHost(world).Boot();
        return new Run { World = world, Host = host, Log = log };
    }

    static void AssertDefaults(ConfigData data)
    {
        // Compared with a fresh set of defaults instead of literals, so changing a default value
        // doesn't break these checks.
        var d = OnlineServicesContent.Defaults();
        Assert.Equal((d.RateUs, d.GameplayAds, d.PushNotification), (data.RateUs, data.GameplayAds, data.PushNotification));
    }

    [Fact]
    public void Good_values_from_the_server_replace_the_defaults_and_the_menu_follows_them()
    {
        // Extra matches no field, yet it counts among the four values and gets its own log line.
        using var server = LoopbackServer.Answering(200, "{\"Rate_US\": false, \"Gameplay_Ads\": 90, \"Push_Notification\": 12, \"Extra\": \"x\"}");
        var run = Start(server.Address + "config?token=SECRET-TOKEN");
        run.UntilFetched();
        var data = run.Config.AllConfigData;
        Assert.True(run.Config.Applied);
        Assert.Equal((false, 90L, 12), (data.RateUs, data.GameplayAds, data.PushNotification));
        Assert.Equal(LastFetchStatus.Success, RemoteConfigService.DefaultInstance(run.World).Info.LastFetchStatus);
        Assert.Contains("Total values: 4", run.Log.Lines);
        Assert.Contains("Key :Extra", run.Log.Lines);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("Remote data loaded and ready for use. Last fetch time "));
        // The token is part of the address, so a log line that printed the endpoint in full would
        // fail here.
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("SECRET-TOKEN"));
        Assert.Equal(1, server.Hits);

        run.World.LoadScene(SceneNames.Menu);
        run.Host.Step(2);
        Assert.False(run.World.FindAny("RateUsButton")!.ActiveSelf);
    }

    [Fact]
    public void The_first_log_line_is_the_defaults_as_json_then_the_fetch_starts()
    {
        var run = Start("remoteconfig.json");
        var lines = run.Log.Lines;
        int json = lines.ToList().FindIndex(l => l.StartsWith("json:"));
        Assert.True(json >= 0);
        using var doc = JsonDocument.Parse(lines[json]["json:".Length..]);
        var d = OnlineServicesContent.Defaults();
        // The logged names differ from the server's keys: RateUs here against Rate_US there,
        // GamePlay_Ads against Gameplay_Ads. Only Push_Notification is the same in both.
        Assert.Equal(d.RateUs, doc.RootElement.GetProperty("RateUs").GetBoolean());
        Assert.Equal(d.GameplayAds, doc.RootElement.GetProperty("GamePlay_Ads").GetInt64());
        Assert.Equal(d.PushNotification, doc.RootElement.GetProperty("Push_Notification").GetInt32());
        Assert.Equal("Fetching data...", lines[json + 1]);
        Assert.True(run.Config.Object.IsPersistent);
    }

    /// <summary>
    /// The first body is readable JSON, so the status alone must reject it. The others are an empty
    /// 404, text that isn't JSON, an array, a bare string, an object cut short, and valid JSON
    /// whose padding alone is MaxDocumentBytes long, which puts the whole document over the limit.
    /// Where a body says Rate_US is false, a half-applied document would show as a changed default.
    /// </summary>
    public static TheoryData<int, string> Failures => new()
    {
        { 500, "{\"Rate_US\": false, \"Gameplay_Ads\": 1}" },
        { 404, "" },
        { 200, "<html>not json</html>" },
        { 200, "[\"Rate_US\", false]" },
        { 200, "\"Rate_US\"" },
        { 200, "{\"Rate_US\": false, \"Gameplay_Ads\": " },
        { 200, "{\"Rate_US\": false, \"Pad\": \"" + new string('x', RemoteConfigService.MaxDocumentBytes) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_keeps_the_defaults_logs_one_error_and_the_game_plays_on(int status, string body)
    {
        using var server = LoopbackServer.Answering(status, body);
        var run = Start(server.Address + "config?key=SECRET");
        run.UntilFetched();
        AssertDefaults(run.Config.AllConfigData);
        Assert.False(run.Config.Applied);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.DefaultInstance(run.World).Info.LastFetchStatus);
        Assert.Contains("FetchComplete was unsuccessful\nLastFetchStatus: Failure", run.Log.Errors);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("SECRET"));
        run.Host.RunSeconds(10.1);
        Assert.Equal(SceneNames.CutScene, run.World.ActiveScene.Name);
        run.World.LoadScene(SceneNames.Menu);
        run.Host.Step(2);
        Assert.True(run.World.FindAny("RateUsButton")!.ActiveSelf); // the default: shown
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_timeout_while_the_game_runs_on()
    {
        // Never completes and ignores the server's stop, so the client's own timeout is the only
        // thing that can end the fetch.
        using var server = new LoopbackServer(ctx => Task.Delay(Timeout.Infinite, CancellationToken.None));
        var run = Start(server.Address, timeout: 0.5);
        long frames = run.World.Time.FrameCount;
        var clock = Stopwatch.StartNew();
        run.UntilFetched();
        // The lower bound is under the 0.5 s timeout because the fetch began during Start, before
        // this clock.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 20); // well short of the wait above: the timeout, not the wait, ended it
        Assert.True(run.World.Time.FrameCount - frames > 10, "frames kept running while the server was silent");
        AssertDefaults(run.Config.AllConfigData);
        Assert.Equal(FetchFailure.Timeout, RemoteConfigService.DefaultInstance(run.World).Info.Failure);
        Assert.True(run.Host.RunUntil(() => run.World.ActiveScene.Name == SceneNames.CutScene, 60 * 11));
    }

    [Fact]
    public void Keys_are_matched_exactly_so_field_names_and_other_letter_cases_are_ignored()
    {
        // Seven near misses: other letter cases, a missing underscore, and a trailing space in the
        // last. The document itself is good, so it counts as applied with seven values while no
        // field changes.
        using var server = LoopbackServer.Answering(200,
            "{\"RateUs\": false, \"rate_us\": false, \"RATE_US\": false, \"GamePlay_Ads\": 5, \"gameplay_ads\": 6, \"push_notification\": 7, \"Push_Notification \": 8}");
        var run = Start(server.Address);
        run.UntilFetched();
        Assert.True(run.Config.Applied);
        AssertDefaults(run.Config.AllConfigData);
        Assert.Contains("Total values: 7", run.Log.Lines);
    }

    [Theory]
    [InlineData("4294967298", 9_000_000_000L, 2)]             // 2^32 + 2 keeps its low 32 bits
    [InlineData("\"4294967298\"", 9_000_000_000L, 2)]         // the same, sent as text
    [InlineData("2147483648", 9_000_000_000L, int.MinValue)]  // 2^31 lands on the sign bit
    [InlineData("-1", 9_000_000_000L, -1)]
    public void Values_above_32_bits_are_read_as_64_bit_integers_and_the_hours_keep_the_low_32_bits(string push, long ads, int hours)
    {
        using var server = LoopbackServer.Answering(200, "{\"Gameplay_Ads\": " + ads + ", \"Push_Notification\": " + push + "}");
        var run = Start(server.Address);
        run.UntilFetched();
        // 9,000,000,000 is above 2^32, so a value cut to 32 bits would read 410,065,408 here.
        Assert.Equal(ads, run.Config.AllConfigData.GameplayAds);
        // Only the hours are narrowed: 4294967298 less 4294967296 leaves 2, and the value is not
        // refused for its size.
        Assert.Equal(hours, run.Config.AllConfigData.PushNotification);
    }

    [Fact]
    public void A_value_that_is_not_a_whole_number_keeps_that_field_and_the_others_still_apply()
    {
        // One field fails on its text and one by exceeding the 64-bit range, which ends near 9.2 *
        // 10^18. Rate_US arrives as text and is still read as false, so a bad field doesn't stop
        // the rest.
        using var server = LoopbackServer.Answering(200, "{\"Gameplay_Ads\": \"soon\", \"Push_Notification\": 99999999999999999999, \"Rate_US\": \"false\"}");
        var run = Start(server.Address);
        run.UntilFetched();
        var d = OnlineServicesContent.Defaults();
        Assert.Equal(d.GameplayAds, run.Config.AllConfigData.GameplayAds);
        Assert.Equal(d.PushNotification, run.Config.AllConfigData.PushNotification);
        Assert.True(run.Config.Applied, string.Join("\n", run.Log.Lines));
        Assert.False(run.Config.AllConfigData.RateUs);
        Assert.Equal(2, run.Log.Errors.Count(e => e.Contains("is not a whole number")));
    }

    [Fact]
    public void The_shipped_endpoint_file_is_read_from_the_data_folder()
    {
        var run = Start("remoteconfig.json");
        run.UntilFetched();
        // The expected values come from the file itself, so the shipped numbers can change without
        // touching this test. GetBoolean and GetInt32 throw if the file holds another JSON type.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "remoteconfig.json")));
        var root = doc.RootElement;
        var data = run.Config.AllConfigData;
        Assert.True(run.Config.Applied);
        Assert.Equal(root.GetProperty("Rate_US").GetBoolean(), data.RateUs);
        Assert.Equal(root.GetProperty("Gameplay_Ads").GetInt64(), data.GameplayAds);
        Assert.Equal(root.GetProperty("Push_Notification").GetInt32(), data.PushNotification);
    }

    [Theory]
    [InlineData("../buildsettings.json")]
    [InlineData("/etc/hostname")]
    [InlineData("no-such-file.json")]
    [InlineData("ftp://127.0.0.1/config")]
    [InlineData("")]
    public void An_endpoint_outside_the_data_folder_or_of_another_kind_is_refused(string endpoint)
    {
        // A refused endpoint still has to complete its fetch, or UntilFetched would fail; the
        // refusal shows as a Failure status with the defaults kept.
        var run = Start(endpoint);
        run.UntilFetched();
        AssertDefaults(run.Config.AllConfigData);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.DefaultInstance(run.World).Info.LastFetchStatus);
    }

    [Fact]
    public void Offline_no_request_goes_out_and_the_defaults_stay()
    {
        using var server = LoopbackServer.Answering(200, "{\"Rate_US\": false}");
        var run = Start(server.Address, reachability: 0);
        run.UntilFetched();
        AssertDefaults(run.Config.AllConfigData);
        // The server is up and would have turned RateUs off; no hits shows that the offline check
        // comes before the request.
        Assert.Equal(0, server.Hits);
        Assert.Equal(FetchFailure.Offline, RemoteConfigService.DefaultInstance(run.World).Info.Failure);
    }

    [Fact]
    public void A_second_configuration_becomes_the_instance_and_fetches_again_while_the_first_keeps_its_own_values()
    {
        using var server = LoopbackServer.Answering(200, "{\"Gameplay_Ads\": 90}");
        var run = Start(server.Address);
        run.UntilFetched();
        var first = run.Config;
        // The callback gives the new component its own data as it is added; the 7 marks that set
        // until the second fetch replaces it with 90.
        var second = run.World.ActiveScene.CreateObject("RemoteConfig2").AddComponent<RemoteConfigScript>(r => r.AllConfigData = new ConfigData { GameplayAds = 7 });
        Assert.Same(second, run.World.Get<RemoteConfigScript>());
        Assert.Equal(7, second.AllConfigData.GameplayAds);
        run.UntilFetched();
        Assert.Equal(2, server.Hits);
        Assert.Equal(90, second.AllConfigData.GameplayAds);
        Assert.False(first.IsDestroyed);
        Assert.Equal(90, first.AllConfigData.GameplayAds);
        Assert.NotSame(first.AllConfigData, second.AllConfigData);
    }

    [Theory]
    [InlineData("true", true, 0L, false)]
    [InlineData("\"yes\"", true, 0L, false)]
    [InlineData("\"TRUE\"", true, 0L, false)]
    [InlineData("\"0\"", false, 0L, true)]
    [InlineData("1", true, 1L, true)]
    [InlineData("90.0", true, 90L, true)]
    [InlineData("90.5", true, 0L, false)]
    [InlineData("\" 42 \"", true, 42L, true)]
    [InlineData("null", false, 0L, false)]
    [InlineData("{\"a\":1}", false, 0L, false)]
    public void Every_value_reads_as_text_a_64_bit_integer_and_a_bool(string json, bool asBool, long asLong, bool isWhole)
    {
        var pairs = RemoteConfigService.Parse("{\"k\": " + json + "}", out _)!;
        var v = Assert.Single(pairs).Value;
        Assert.Equal(asBool, v.BooleanValue);
        // TryGetLong tells a real zero from a value that is no whole number: "0" gives true with
        // 0, "yes" gives false with 0, while LongValue is 0 for both. 90.0 counts as whole and
        // 90.5 doesn't.
        Assert.Equal(isWhole, v.TryGetLong(out var l));
        Assert.Equal(asLong, l);
        Assert.Equal(asLong, v.LongValue);
        Assert.NotNull(v.StringValue);
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_value_in_its_first_place()
    {
        var pairs = RemoteConfigService.Parse("{\"a\": 1, \"b\": 2, \"a\": 3}", out _)!;
        // The second "a" replaces the value 1 with 3 but doesn't move behind "b", so the order is
        // that of first appearance.
        Assert.Equal(new[] { "a:3", "b:2" }, pairs.Select(p => p.Key + ":" + p.Value.StringValue));
    }

    [Theory]
    [InlineData(500, "{}", "HTTP 500")]
    [InlineData(200, "<html>not json</html>", "not JSON")]
    [InlineData(200, "[\"Rate_US\", false]", "not a JSON object")]
    public void A_failed_fetch_puts_its_reason_on_the_error_log_beside_the_fixed_error_text(int status, string body, string reason)
    {
        using var server = LoopbackServer.Answering(status, body);
        var run = Start(server.Address);
        run.UntilFetched();
        var errors = run.Log.Errors;
        int fixedText = errors.ToList().IndexOf("FetchComplete was unsuccessful\nLastFetchStatus: Failure");
        // The reason is expected straight after the fixed text. IndexOf gives -1 when that text is
        // missing, so this is checked before the index is used.
        Assert.True(fixedText >= 0, string.Join(" | ", errors));
        Assert.Equal("remote configuration kept its defaults: " + reason, errors[fixedText + 1]);
    }

    [Theory]
    [InlineData("\"maybe\"")]
    [InlineData("{\"on\": true}")]
    [InlineData("[true]")]
    [InlineData("null")]
    public void A_rate_us_value_that_is_not_true_or_false_logs_one_error_and_keeps_its_default(string json)
    {
        // Through BooleanValue null would read as false, but for this key an unclear value keeps
        // the default. Gameplay_Ads is there to show that the rest of the document is applied.
        using var server = LoopbackServer.Answering(200, "{\"Rate_US\": " + json + ", \"Gameplay_Ads\": 90}");
        var run = Start(server.Address);
        run.UntilFetched();
        Assert.True(run.Config.Applied);
        Assert.Equal(OnlineServicesContent.Defaults().RateUs, run.Config.AllConfigData.RateUs);
        Assert.Equal(90, run.Config.AllConfigData.GameplayAds);
        Assert.Single(run.Log.Errors, e => e.Contains("Rate_US is not true or false"));
        Assert.Single(run.Log.Errors);
    }

    [Theory]
    [InlineData("\"off\"", false)]
    [InlineData("\"Yes\"", true)]
    [InlineData("0", false)]
    [InlineData("\"1\"", true)]
    [InlineData("false", false)]
    public void Rate_us_values_that_mean_true_or_false_still_apply(string json, bool expected)
    {
        using var server = LoopbackServer.Answering(200, "{\"Rate_US\": " + json + "}");
        var run = Start(server.Address);
        run.UntilFetched();
        Assert.Equal(expected, run.Config.AllConfigData.RateUs);
        // Where the expected value equals the default, the empty error log is what tells an
        // accepted value from a refused one.
        Assert.Empty(run.Log.Errors);
    }
}
