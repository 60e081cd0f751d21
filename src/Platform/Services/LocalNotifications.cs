using System.Globalization;
using System.Text;
using System.Text.Json;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Platform.Services;

/// <summary>Where a notification stands: 1 means it is scheduled and not yet delivered.</summary>
public enum NotificationStatus { Unknown = -1, Unavailable = 0, Scheduled = 1, Delivered = 2 }

/// <summary>A notification channel. Importance 3 is the default importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = NotificationChannel.DefaultImportance)
{
    public const int DefaultImportance = 3;
}

/// <summary>What a notification says and when it fires (the machine's local date and time).</summary>
public sealed class LocalNotification
{
    public string Title = "";
    public string Text = "";
    public string SmallIcon = "";
    public string LargeIcon = "";
    public DateTimeOffset FireTime;
}

/// <summary>A notification that was sent, with its identifier, as kept in the schedule.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon,
    DateTimeOffset FireTime, bool Delivered);

/// <summary>Shows a delivered notification on the desktop, where the desktop has a way.</summary>
public interface IDesktopNotifier
{
    void Show(ScheduledNotification notification);
}

/// <summary>
/// The game's local notifications: channels, notifications scheduled for a fire time, their status,
/// and cancelling. The schedule is kept in the data folder (written crash-safely), so a reminder
/// survives a restart. While the game runs, a due notification is delivered: shown on the desktop
/// (when a notifier is set) and as an in-game toast. One that came due while the game was closed
/// counts as delivered on the next start and is not shown again.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";
    const int MaxFileBytes = 64 * 1024;
    /// <summary>A game keeps a handful of reminders; a schedule never grows without end.</summary>
    public const int MaxKept = 32;
    const int Version = 1;
    const double PollSeconds = 1;

    readonly string? _folder;
    readonly KeptFile? _file;
    readonly Func<DateTimeOffset> _clock;
    readonly Action<string> _logError;
    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    readonly List<ScheduledNotification> _all = new();
    int _nextId = 1;
    bool _saveFailed;
    double _nextPoll;

    /// <param name="folder">The data folder, or null to keep the schedule in memory only.</param>
    /// <param name="clock">The machine's local date and time; <see cref="DateTimeOffset.Now"/> when omitted.</param>
    public LocalNotifications(string? folder, Action<string> logError, Func<DateTimeOffset>? clock = null)
    {
        _folder = folder == null ? null : Path.GetFullPath(folder);
        if (_folder != null) _file = new KeptFile(_folder, FileName, MaxFileBytes);
        _logError = logError;
        _clock = clock ?? (() => DateTimeOffset.Now);
        Load();
    }

    /// <summary>Shows delivered notifications on the desktop; null keeps them in the game.</summary>
    public IDesktopNotifier? Desktop { get; set; }

    /// <summary>Raised on the game thread for each notification delivered while the game runs.</summary>
    public event Action<ScheduledNotification>? Delivered;

    public DateTimeOffset Now => _clock();

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>Every notification sent and not cancelled, scheduled or on display, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> All => _all;

    /// <summary>Registering the same identifier again replaces it and is otherwise harmless.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        if (string.IsNullOrEmpty(channel.Id)) return;
        _channels[channel.Id] = channel;
    }

    /// <summary>Schedules the notification for its fire time on a registered channel; its identifier, or 0 when there is no such channel.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        if (!_channels.ContainsKey(channelId))
        {
            _logError("notification not sent: no channel " + channelId);
            return 0;
        }
        if (_all.Count >= MaxKept) _all.RemoveAt(0);
        var n = new ScheduledNotification(NewId(), channelId, notification.Title, notification.Text,
            notification.SmallIcon, notification.LargeIcon, notification.FireTime, Delivered: false);
        _all.Add(n);
        Save();
        return n.Id;
    }

    /// <summary>
    /// A positive identifier no kept notification has: counting on from the last, and back to 1
    /// after the largest, so an identifier never turns negative however long the schedule lives.
    /// </summary>
    int NewId()
    {
        int id = _nextId is > 0 ? _nextId : 1;
        while (InUse(id)) id = id == int.MaxValue ? 1 : id + 1;
        _nextId = id == int.MaxValue ? 1 : id + 1;
        return id;
    }

    bool InUse(int id)
    {
        foreach (var n in _all)
            if (n.Id == id) return true;
        return false;
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        foreach (var n in _all)
            if (n.Id == id) return n.Delivered ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
        return NotificationStatus.Unknown;
    }

    /// <summary>Removes the notifications on display; scheduled ones stay.</summary>
    public void CancelAllDisplayedNotifications()
    {
        if (_all.RemoveAll(n => n.Delivered) > 0) Save();
    }

    /// <summary>Removes every scheduled and every displayed notification.</summary>
    public void CancelAllNotifications()
    {
        if (_all.Count == 0) return;
        _all.Clear();
        Save();
    }

    /// <summary>Delivers every scheduled notification whose fire time has come; how many there were.</summary>
    public int DeliverDue()
    {
        var now = _clock();
        int delivered = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var n = _all[i];
            if (n.Delivered || n.FireTime > now) continue;
            _all[i] = n = n with { Delivered = true };
            delivered++;
            try { Desktop?.Show(n); }
            catch (Exception e) { _logError("desktop notification not shown (" + e.GetType().Name + ")"); }
            Delivered?.Invoke(n);
        }
        if (delivered > 0) Save();
        return delivered;
    }

    /// <summary>Looks for due notifications about once a real second, at the end of the world's frames.</summary>
    public void Attach(World world)
    {
        world.FrameEnded += () =>
        {
            double now = world.Time.RealTime;
            if (now < _nextPoll) return;
            _nextPoll = now + PollSeconds;
            DeliverDue();
        };
    }

    // The schedule file: a small JSON document, written whole with a crash-safe swap.

    void Load()
    {
        if (_file == null) return;
        var bytes = _file.Read(out var readWhy, out bool missing);
        if (missing) return;
        if (_file.Unreadable)
        {
            _logError("notifications: the schedule " + _file.FilePath + " " + readWhy + "; starting with none scheduled");
            return;
        }
        string? why = bytes != null ? Parse(bytes) : readWhy;
        if (why == null)
        {
            // Those that came due while the game was closed were the desktop's to show; they now sit on display.
            var now = _clock();
            for (int i = 0; i < _all.Count; i++)
                if (!_all[i].Delivered && _all[i].FireTime <= now) _all[i] = _all[i] with { Delivered = true };
            return;
        }
        _all.Clear();
        _nextId = 1;
        _logError("notifications: the schedule " + _file.FilePath + " " + why + " (" + _file.MoveAside() + "); starting with none scheduled");
    }

    /// <summary>Fills the schedule from the file; the reason it is unusable, or null.</summary>
    string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != Version
                || !root.TryGetProperty("nextId", out var next) || next.ValueKind != JsonValueKind.Number
                || !root.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                return "is not a schedule of this game";
            // A number past the identifiers' range starts the count again; NewId keeps them apart.
            int nextId = next.TryGetInt32(out var n32) && n32 > 0 ? n32 : 1;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return "holds an entry that is not a notification";
                if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var idValue) || idValue <= 0
                    || !e.TryGetProperty("fireTime", out var fire) || fire.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParse(fire.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var fireTime))
                    return "holds a notification without an identifier or fire time";
                _all.Add(new ScheduledNotification(idValue, Str(e, "channel"), Str(e, "title"), Str(e, "text"), Str(e, "smallIcon"), Str(e, "largeIcon"),
                    fireTime, e.TryGetProperty("delivered", out var d) && d.ValueKind == JsonValueKind.True));
                if (idValue >= nextId && idValue < int.MaxValue) nextId = idValue + 1;
                if (_all.Count > MaxKept) return "holds more notifications than a game keeps";
            }
            _nextId = Math.Max(1, nextId);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return "is cut short or corrupt";
        }
    }

    static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";

    byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("nextId", _nextId);
            w.WriteStartArray("notifications");
            foreach (var n in _all)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                w.WriteString("channel", n.ChannelId);
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("smallIcon", n.SmallIcon);
                w.WriteString("largeIcon", n.LargeIcon);
                w.WriteString("fireTime", n.FireTime.ToString("o", CultureInfo.InvariantCulture));
                w.WriteBoolean("delivered", n.Delivered);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Save()
    {
        if (_file == null) return;
        // The kept file's swap clears whatever a crash or a player left at the temporary path.
        var why = _file.Write(Encode());
        if (why == null) { _saveFailed = false; return; }
        // One line per run of failures; the schedule stays in memory for this run.
        if (!_saveFailed) _logError("notifications: the schedule could not be saved (" + why + "); kept for this run only");
        _saveFailed = true;
    }
}

/// <summary>
/// Desktop notifications through notify-send, when it is on the PATH: run with an argument list,
/// never through a shell, so a title or text is only ever text.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    readonly string _program;
    readonly Func<string, string?> _iconPath;

    NotifySendNotifier(string program, Func<string, string?> iconPath)
    {
        _program = program;
        _iconPath = iconPath;
    }

    /// <summary>The notifier, or null when the desktop has no notify-send.</summary>
    /// <param name="iconPath">The file of an icon resource by name, or null when there is none.</param>
    public static NotifySendNotifier? Find(Func<string, string?> iconPath, string? pathVariable = null)
    {
        var program = FindOnPath("notify-send", pathVariable ?? Environment.GetEnvironmentVariable("PATH"));
        return program == null ? null : new NotifySendNotifier(program, iconPath);
    }

    internal static string? FindOnPath(string name, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable) || OperatingSystem.IsWindows()) return null;
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would run whatever sits in the working folder
            var full = Path.Combine(dir, name);
            if (File.Exists(full) && (File.GetUnixFileMode(full) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return full;
        }
        return null;
    }

    /// <summary>The program's arguments for a notification: options first, then "--", then title and text.</summary>
    internal IReadOnlyList<string> Arguments(ScheduledNotification n)
    {
        var args = new List<string> { "--app-name=Dustline" };
        var icon = _iconPath(n.LargeIcon) ?? _iconPath(n.SmallIcon);
        if (icon != null) args.Add("--icon=" + icon);
        args.Add("--");
        args.Add(Clean(n.Title, 120));
        args.Add(Clean(n.Text, 400));
        return args;
    }

    public void Show(ScheduledNotification notification)
    {
        var psi = new System.Diagnostics.ProcessStartInfo
        {
            FileName = _program, UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false,
        };
        foreach (var a in Arguments(notification)) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi);
    }

    static string Clean(string s, int max)
    {
        var b = new StringBuilder(Math.Min(s.Length, max));
        foreach (var c in s)
        {
            if (b.Length >= max) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }
}
