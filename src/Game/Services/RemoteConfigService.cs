using System.Globalization;
using System.Text.Json;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;

namespace Dustline.Game.Services;

/// <summary>Outcome of the last fetch: 0 means it succeeded.</summary>
public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime, FetchFailure Failure, string Detail);

/// <summary>One remote value, readable as text, as a 64-bit integer and as a bool.</summary>
public sealed class ConfigValue
{
    readonly JsonValueKind _kind;

    public ConfigValue(string text, JsonValueKind kind)
    {
        StringValue = text;
        _kind = kind;
    }

    public string StringValue { get; }

    /// <summary>The value as a whole number; false for text that is not one (or is out of 64-bit range).</summary>
    public bool TryGetLong(out long value)
    {
        var s = StringValue.Trim();
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // 90.0 or 9e1 still mean 90; 90.5 is not a whole number.
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && Math.Abs(d) < 9.2e18 && d == Math.Floor(d))
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    public long LongValue => TryGetLong(out var v) ? v : 0;

    /// <summary>
    /// The value as a bool: JSON true and false; numbers (non-zero is true); the words true, t, yes,
    /// y, on and false, f, no, n, off in any case, or a number, as text; empty text is false.
    /// Anything else (a null, an object, "maybe") is not a bool.
    /// </summary>
    public bool TryGetBool(out bool value)
    {
        value = false;
        switch (_kind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.String: case JsonValueKind.Number: break;
            default: return false;
        }
        var s = StringValue.Trim();
        if (s.Length == 0) return true;
        foreach (var word in TrueWords)
            if (s.Equals(word, StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        foreach (var word in FalseWords)
            if (s.Equals(word, StringComparison.OrdinalIgnoreCase)) return true;
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        value = d != 0;
        return true;
    }

    static readonly string[] TrueWords = { "true", "t", "yes", "y", "on" };
    static readonly string[] FalseWords = { "false", "f", "no", "n", "off" };

    /// <summary>The value as a bool, false when it is not one.</summary>
    public bool BooleanValue => TryGetBool(out var v) && v;

    public override string ToString() => StringValue;
}

/// <summary>
/// The game's remote-configuration service: fetches a JSON object of key-value pairs from the
/// endpoint of the build settings, keeps it aside until activated, and then serves it. One per world.
/// Fetches run off the game thread; their results are read on it after a posted continuation.
/// </summary>
public sealed class RemoteConfigService
{
    /// <summary>A configuration document is a handful of keys; anything bigger is refused.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    readonly World _world;
    readonly DocumentFetcher _fetcher = new();
    readonly object _gate = new();
    List<KeyValuePair<string, ConfigValue>> _fetched = new();
    List<KeyValuePair<string, ConfigValue>> _active = new();
    bool _hasFetched;
    FetchInfo _info = new(LastFetchStatus.Success, DateTime.UnixEpoch, FetchFailure.None, "");

    RemoteConfigService(World world) { _world = world; }

    /// <summary>The shared instance of this world.</summary>
    public static RemoteConfigService DefaultInstance(World world)
    {
        var s = world.Get<RemoteConfigService>();
        if (s == null) { s = new RemoteConfigService(world); world.Provide(s); }
        return s;
    }

    public FetchInfo Info { get { lock (_gate) return _info; } }

    /// <summary>The activated pairs, in the document's order.</summary>
    public IReadOnlyList<KeyValuePair<string, ConfigValue>> AllValues => _active;

    /// <summary>
    /// Asks the endpoint now (a cache expiry of zero: no stored copy is used). The task always
    /// completes, never faults; the outcome is in <see cref="Info"/>.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration; // nothing is cached between fetches, so every expiry means "ask now"
        var settings = _world.Get<BuildSettings>() ?? new BuildSettings();
        double seconds = double.IsFinite(settings.RemoteConfigTimeoutSeconds) ? settings.RemoteConfigTimeoutSeconds : 5;
        var timeout = TimeSpan.FromSeconds(Math.Clamp(seconds, 0.05, 60));
        bool reachable = _world.Device.Reachability != 0;
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Pending, Failure = FetchFailure.None, Detail = "" };
        return Task.Run(async () =>
        {
            FetchedDocument doc;
            try { doc = await _fetcher.GetTextAsync(settings.RemoteConfigEndpoint, settings.ContentFolder, timeout, MaxDocumentBytes, reachable).ConfigureAwait(false); }
            catch (Exception e) { doc = FetchedDocument.Fail(FetchFailure.Io, e.GetType().Name); }
            Complete(doc);
        });
    }

    void Complete(FetchedDocument doc)
    {
        List<KeyValuePair<string, ConfigValue>>? pairs = null;
        string detail = doc.Detail;
        var failure = doc.Failure;
        if (doc.Ok)
        {
            pairs = Parse(doc.Text!, out var why);
            if (pairs == null) { failure = FetchFailure.Io; detail = why; }
        }
        lock (_gate)
        {
            if (pairs != null)
            {
                _fetched = pairs;
                _hasFetched = true;
                _info = new FetchInfo(LastFetchStatus.Success, DateTime.UtcNow, FetchFailure.None, "");
            }
            else _info = _info with { LastFetchStatus = LastFetchStatus.Failure, Failure = failure, Detail = detail };
        }
    }

    /// <summary>The pairs of a JSON object, or null with the reason. A key given twice keeps its last value.</summary>
    internal static List<KeyValuePair<string, ConfigValue>>? Parse(string text, out string why)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return null; }
            var list = new List<KeyValuePair<string, ConfigValue>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                string s = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => "",
                    _ => v.GetRawText(),
                };
                var pair = new KeyValuePair<string, ConfigValue>(p.Name, new ConfigValue(s, v.ValueKind));
                int at = list.FindIndex(e => e.Key == p.Name);
                if (at >= 0) list[at] = pair; else list.Add(pair);
            }
            why = "";
            return list;
        }
        catch (JsonException) { why = "not JSON"; return null; }
    }

    /// <summary>Makes the last fetched values current. Runs on the game thread; true when there was something new.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (!_hasFetched) return Task.FromResult(false);
            _active = _fetched;
            _hasFetched = false;
            return Task.FromResult(true);
        }
    }
}

/// <summary>Continuations of outside tasks, brought onto the game thread.</summary>
public static class GameThreadTasks
{
    /// <summary>
    /// Runs <paramref name="next"/> with the finished task at the next frame of <paramref name="world"/>;
    /// the returned task completes after it has run.
    /// </summary>
    public static Task ContinueOnGameThread<T>(this T task, World world, Action<T> next) where T : Task
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Post() => world.GameThread.Post(() =>
        {
            try { next(task); done.TrySetResult(); }
            catch (Exception e) { done.TrySetException(e); throw; }
        });
        // A task that is already over goes straight to the next frame, with no detour through the pool.
        if (task.IsCompleted) Post();
        else task.ContinueWith(_ => Post(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return done.Task;
    }
}
