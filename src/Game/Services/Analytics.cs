using System.Globalization;
using System.Text.Json;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Services;

/// <summary>One analytics event as it was sent.</summary>
public sealed record AnalyticsEvent(string Name, string Scene, DateTime Time, long Sequence);

/// <summary>
/// The analytics layer: an event is one JSON line appended to analytics.jsonl in the data folder
/// (kept in memory only when the run has no data folder) plus a log line. Nothing is sent while the
/// network is not reachable. One per world.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";
    const int MaxKept = 500;
    const int MaxNameLength = 100;

    readonly World _world;
    readonly List<AnalyticsEvent> _sent = new();
    long _sequence;
    bool _fileFailed;

    Analytics(World world) { _world = world; }

    public static Analytics For(World world)
    {
        var a = world.Get<Analytics>();
        if (a == null) { a = new Analytics(world); world.Provide(a); }
        return a;
    }

    /// <summary>Sends the event when the network is reachable; the last step of the operation that sends it.</summary>
    public static bool Send(World world, string eventName) => For(world).LogEvent(eventName);

    /// <summary>The events of this run, oldest first (the most recent few hundred).</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => _sent;

    /// <summary>The file events go to, or null when the run keeps them in memory only.</summary>
    public string? FilePath => _world.Get<DataFolder>() is { } folder ? Path.Combine(folder.Path, FileName) : null;

    public bool LogEvent(string eventName)
    {
        if (_world.Device.Reachability == 0) return false;
        if (string.IsNullOrWhiteSpace(eventName)) return false;
        if (eventName.Length > MaxNameLength) eventName = eventName[..MaxNameLength];

        var e = new AnalyticsEvent(eventName, _world.ActiveScene.Name, DateTime.UtcNow, ++_sequence);
        if (_sent.Count >= MaxKept) _sent.RemoveAt(0);
        _sent.Add(e);
        _world.Log.Info("analytics: " + eventName);
        Append(e);
        return true;
    }

    void Append(AnalyticsEvent e)
    {
        var path = FilePath;
        if (path == null || _fileFailed) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["event"] = e.Name,
                ["scene"] = e.Scene,
                ["time"] = e.Time.ToString("o", CultureInfo.InvariantCulture),
                ["seq"] = e.Sequence,
            });
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line, then memory only: the game plays on.
            _fileFailed = true;
            _world.Log.Error("analytics file not writable (" + ex.GetType().Name + "); events kept in memory");
        }
    }
}
