using System.Globalization;
using System.Text.Json;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Game.Services;

/// <summary>One analytics event as it was sent.</summary>
public sealed record AnalyticsEvent(string Name, string Scene, DateTime Time, long Sequence);

/// <summary>
/// The analytics layer: an event is one JSON line appended to analytics.jsonl in the data folder
/// (kept in memory only when the run has no data folder) plus a log line. Nothing is sent while the
/// network is not reachable. One per world. The file never grows past <see cref="MaxFileBytes"/>:
/// when it would, it becomes analytics.jsonl.1 (replacing the older one) and a new file starts, so
/// the two together never hold more than twice the cap. A file that cannot be written (a link, a
/// pipe, a full disk) is said once and the events stay in memory: the game plays on.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";
    const int MaxKept = 500;
    const int MaxNameLength = 100;
    /// <summary>About ten thousand events; past it the file is rotated.</summary>
    public const long MaxFileBytes = 1024 * 1024;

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
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var outcome = RegularFile.Append(path, bytes, MaxFileBytes, out var why);
            if (outcome == AppendOutcome.Full)
            {
                // The older half goes; the rename never follows a link at either name.
                File.Move(path, path + ".1", overwrite: true);
                outcome = RegularFile.Append(path, bytes, MaxFileBytes, out why);
            }
            if (outcome != AppendOutcome.Written) NotWritable(path, why);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NotWritable(path, ex.Message.ReplaceLineEndings(" "));
        }
    }

    void NotWritable(string path, string why)
    {
        // One line, then memory only: the game plays on.
        _fileFailed = true;
        _world.Log.Error("analytics: " + path + " cannot be written (" + why + "); events kept in memory");
    }
}
