namespace Dustline.Platform.Store;

/// <summary>
/// Settings store kept in <c>settings.dat</c> inside a folder, with the previous good file kept
/// as <c>settings.dat.bak</c>. A save first copies the current good file to the backup (written,
/// synced, then swapped in), and only then swaps the new file in, so at every instant of a save
/// there is a whole main file and, after the first save, a whole backup. A main file that fails
/// its checksum is moved aside, never kept as the backup. The frame's end encodes the settings on
/// the game thread and one background write at a time puts them on disk, so a save never holds up
/// a frame; <see cref="Flush"/> waits for the disk (scene change, app pause, quit).
/// </summary>
public sealed class FileStore : TableStore
{
    public const string FileName = "settings.dat";

    /// <summary>Progress is a few hundred bytes; a file larger than this is not ours and is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Waits between attempts while saves keep failing: the disk is not hammered every frame.</summary>
    internal static readonly double[] RetryDelays = { 1, 2, 4, 8, 15, 30 };

    private readonly Action<string> _logError;
    private readonly Func<double> _clock;
    private readonly string _folder;
    private readonly string _mainPath;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly string _backupTempPath;

    private int _failures;

    /// <summary>Set when settings.dat is there but cannot be read: it is not corrupt, so it is left as it is and never saved over.</summary>
    private string? _unreadable;

    /// <summary>Saves tried so far, failed or not (tests check the retry timer with it).</summary>
    internal int SaveAttempts { get; private set; }
    private double _retryAt;
    private string? _loggedProblem;

    /// <summary>Tests stop a save here, as a crash would: called after each change on disk, with its name.</summary>
    internal Action<string>? StepHook;

    /// <param name="clock">Seconds on a steady clock, for the retry timer; real time when omitted.</param>
    public FileStore(string folder, Action<string> logError, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(logError);
        _logError = logError;
        _clock = clock ?? SteadySeconds;
        _folder = Path.GetFullPath(folder);
        _mainPath = Path.Combine(_folder, FileName);
        _backupPath = _mainPath + ".bak";
        _tempPath = _mainPath + ".tmp";
        _backupTempPath = _backupPath + ".tmp";
        Load();
    }

    private static double SteadySeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Why progress cannot be saved right now (for the player), or null while saves succeed.</summary>
    public override string? SaveProblem => _saveProblem;
    private string? _saveProblem;

    /// <summary>The systems whose own place for per-user game data the game follows.</summary>
    public enum DataSystem { Linux, Windows, MacOS }

    /// <summary>The game's per-user data folder, in this system's own place for it.</summary>
    public static string DefaultFolder() => DefaultFolder(
        OperatingSystem.IsWindows() ? DataSystem.Windows : OperatingSystem.IsMacOS() ? DataSystem.MacOS : DataSystem.Linux,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// XDG's data home on Linux (and other Unix systems), %APPDATA% on Windows, Application Support on macOS.
    /// </summary>
    internal static string DefaultFolder(DataSystem system, string? xdgDataHome, string home, string appData)
    {
        switch (system)
        {
            case DataSystem.Windows:
                return Path.Combine(appData, "Dustline");
            case DataSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Dustline");
        }
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "Dustline");
        return Path.Combine(home, ".local", "share", "Dustline");
    }

    /// <summary>
    /// While true (the default), <see cref="SaveInBackground"/> hands the encoded settings to a
    /// background write; while false it saves on the calling thread (benchmarks compare the two).
    /// </summary>
    public bool WritesInBackground { get; set; } = true;

    // At most one write is on the disk at a time. Changes made meanwhile wait in the table and go
    // out together in the next write, so saves that come faster than the disk are coalesced.
    private Task<SaveOutcome>? _writing;
    private long _savedChanges;

    /// <summary>True while changes wait in memory or a write of them is still on its way to the disk.</summary>
    public override bool IsDirty => Table.IsDirty || _writing != null;

    /// <summary>Writes that changed the settings since the store was opened.</summary>
    public long Changes => Table.Changes;

    /// <summary>How many of <see cref="Changes"/> a finished save holds on disk, as of the last call that took in a write.</summary>
    public long SavedChanges => _savedChanges;

    /// <summary>
    /// The frame's end: takes in a finished write, then, when changes wait and no write is on the
    /// disk, encodes them here and hands the bytes to the background writer. Never waits for the disk.
    /// </summary>
    public override void SaveInBackground()
    {
        if (!WritesInBackground)
        {
            Flush();
            return;
        }
        if (_writing != null)
        {
            if (!_writing.IsCompleted)
                return;
            TakeInWrite();
        }
        if (!Table.IsDirty || (_failures > 0 && _clock() < _retryAt))
            return;
        if (Encode() is not { } bytes)
            return;
        long changes = Table.Changes;
        Table.MarkClean();
        _writing = Task.Run(() => Write(bytes, changes));
    }

    /// <summary>Saves pending changes and waits until they are on disk; after a failed save it waits for the retry timer.</summary>
    public override void Flush()
    {
        WaitForWrite();
        if (!Table.IsDirty)
            return;
        if (_failures > 0 && _clock() < _retryAt)
            return;
        Save();
    }

    /// <summary>Saves pending changes now, whatever the retry timer says (the game is quitting).</summary>
    public void SaveNow()
    {
        WaitForWrite();
        if (Table.IsDirty)
            Save();
    }

    /// <summary>
    /// For a process on its way out, from any thread: lets a write already on the disk finish.
    /// Touches nothing else; false when it did not finish in time.
    /// </summary>
    public bool WaitForDisk(TimeSpan timeout)
    {
        var writing = _writing;
        return writing == null || ((IAsyncResult)writing).AsyncWaitHandle.WaitOne(timeout);
    }

    private void WaitForWrite()
    {
        if (_writing == null)
            return;
        ((IAsyncResult)_writing).AsyncWaitHandle.WaitOne();
        TakeInWrite();
    }

    /// <summary>On the game thread: the finished write's log lines, and its success or failure.</summary>
    private void TakeInWrite()
    {
        var writing = _writing!;
        _writing = null;
        SaveOutcome outcome = writing.IsCompletedSuccessfully
            ? writing.Result
            : new SaveOutcome(0) { Reason = "the disk refused the write", LogLine = $"could not save settings to {_mainPath}: {writing.Exception?.InnerException?.Message}" };
        Apply(outcome);
    }

    private void Save()
    {
        if (Encode() is not { } bytes)
            return;
        long changes = Table.Changes;
        Table.MarkClean();
        SaveOutcome outcome;
        try
        {
            outcome = Write(bytes, changes);
        }
        catch
        {
            Table.MarkDirty();
            throw;
        }
        Apply(outcome);
    }

    /// <summary>The settings as the bytes of a file, on the game thread; null when they cannot be saved.</summary>
    private byte[]? Encode()
    {
        SaveAttempts++;
        if (_unreadable != null)
        {
            Failed(_unreadable, $"progress not saved: {_unreadable}");
            return null;
        }
        byte[] bytes = StoreFormat.Encode(Table.Values);
        if (bytes.Length > MaxFileBytes)
        {
            Failed("the settings have grown too large",
                $"the settings need {bytes.Length} bytes, more than the {MaxFileBytes} a file may hold");
            return null;
        }
        return bytes;
    }

    private void Apply(SaveOutcome outcome)
    {
        foreach (string line in outcome.Lines)
            Log(line);
        if (outcome.Unreadable != null)
            _unreadable = outcome.Unreadable;
        if (outcome.Reason != null)
        {
            // The table holds the newest values; the retry writes those.
            Table.MarkDirty();
            Failed(outcome.Reason, outcome.LogLine!);
            return;
        }
        _savedChanges = Math.Max(_savedChanges, outcome.Changes);
        _saveProblem = null;
        _loggedProblem = null;
        _failures = 0;
    }

    /// <summary>What one write did, handed back to the game thread: its log lines, and why it failed.</summary>
    private sealed class SaveOutcome(long changes)
    {
        public long Changes { get; } = changes;
        public List<string> Lines { get; } = new();
        public string? Reason { get; set; }
        public string? LogLine { get; set; }
        /// <summary>Set when settings.dat turned out to be there but out of reach: no later save goes over it.</summary>
        public string? Unreadable { get; set; }
    }

    /// <summary>The disk part of a save, on the background writer or the game thread: touches only files and its outcome.</summary>
    private SaveOutcome Write(byte[] bytes, long changes)
    {
        var outcome = new SaveOutcome(changes);
        try
        {
            if (File.Exists(_folder))
                return Failure(outcome, "the data folder is a file", $"{_folder} is a file, not a folder");
            Directory.CreateDirectory(_folder);
            ClearLeftover(_tempPath, outcome.Lines);
            ClearLeftover(_backupTempPath, outcome.Lines);
            var backupKind = RegularFile.KindOf(_backupPath);
            if (backupKind is not (PathKind.File or PathKind.Missing))
                MoveAsideLogged(_backupPath, "the backup " + _backupPath + " is " + RegularFile.Describe(backupKind), outcome.Lines);

            // The file on disk now becomes the backup, but only if it is whole: the player may
            // have damaged it since it was read.
            var current = RegularFile.Read(_mainPath, MaxFileBytes);
            if (current.Outcome == ReadOutcome.Unreadable)
            {
                outcome.Unreadable = Unreadable(_mainPath, current);
                return Failure(outcome, outcome.Unreadable, $"{_mainPath} {current.Why}; it is left as it is and nothing is saved over it");
            }
            byte[]? good = current.Ok && StoreFormat.TryDecode(current.Bytes) != null ? current.Bytes : null;
            if (good == null && current.Outcome != ReadOutcome.Missing)
                MoveAsideLogged(_mainPath, _mainPath + " " + WhatIsWrong(current) + " and is not kept as the backup", outcome.Lines);
            Step("checked the main file");

            if (good != null)
                Publish(_backupTempPath, _backupPath, good, "backup");

            Publish(_tempPath, _mainPath, bytes, "main");

            // No good file to keep: the new one is the backup too, unless a good older one is there.
            if (good == null && !IsGood(_backupPath))
                Publish(_backupTempPath, _backupPath, bytes, "first backup");
            return outcome;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(_tempPath);
            TryDelete(_backupTempPath);
            return Failure(outcome, ReasonFor(e), $"could not save settings to {_mainPath}: {e.Message}");
        }
    }

    private static SaveOutcome Failure(SaveOutcome outcome, string reason, string logLine)
    {
        outcome.Reason = reason;
        outcome.LogLine = logLine;
        return outcome;
    }

    /// <summary>Writes and syncs the bytes beside their place, then swaps them in with one rename.</summary>
    private void Publish(string tempPath, string path, byte[] bytes, string what) =>
        SafeFile.Publish(_folder, tempPath, path, bytes, what, StepHook);

    private void Step(string name) => StepHook?.Invoke(name);

    private static bool IsGood(string path)
    {
        var read = RegularFile.Read(path, MaxFileBytes);
        return read.Ok && StoreFormat.TryDecode(read.Bytes) != null;
    }

    private void Failed(string reason, string logLine)
    {
        _failures++;
        _retryAt = _clock() + RetryDelays[Math.Min(_failures, RetryDelays.Length) - 1];
        _saveProblem = reason;
        // Once per kind of trouble, not once per attempt.
        if (_loggedProblem != reason)
            Log(logLine + "; will retry");
        _loggedProblem = reason;
    }

    /// <summary>A short reason a player can act on.</summary>
    internal static string ReasonFor(Exception e)
    {
        if (e is UnauthorizedAccessException)
            return "the data folder does not allow writing";
        if (e is DirectoryNotFoundException)
            return "the data folder is missing";
        return (e.HResult & 0xFFFF) switch
        {
            28 => "the disk is full",
            122 => "the disk quota is used up",
            30 => "the disk is read-only",
            13 or 1 => "the data folder does not allow writing",
            20 => "the data folder is not a folder",
            5 => "the disk reported an error",
            _ => "the disk refused the write",
        };
    }

    /// <summary>A temporary file is only ever a save that did not finish; anything else there is moved aside.</summary>
    private static void ClearLeftover(string path, List<string> log)
    {
        switch (RegularFile.KindOf(path))
        {
            case PathKind.Missing:
                return;
            case PathKind.File:
                File.Delete(path);
                return;
            case var kind:
                MoveAsideLogged(path, path + " is " + RegularFile.Describe(kind), log);
                return;
        }
    }

    /// <summary>The line goes to the log from the game thread, when the write is taken in.</summary>
    private static void MoveAsideLogged(string path, string what, List<string> log) => log.Add($"{what} ({MoveAside(path)})");

    private void Load()
    {
        if (File.Exists(_folder))
        {
            Log($"the settings folder {_folder} is a file; starting from defaults");
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log($"could not create settings folder {_folder}; starting from defaults: {e.Message}");
            return;
        }

        var notes = new List<string>();
        // Temporary files are only ever writes that did not finish; the main file is still whole.
        foreach (var leftover in new[] { _tempPath, _backupTempPath })
        {
            var kind = RegularFile.KindOf(leftover);
            if (kind == PathKind.File)
                TryDelete(leftover);
            else if (kind != PathKind.Missing)
                notes.Add($"{leftover} is {RegularFile.Describe(kind)} ({MoveAside(leftover)})");
        }

        var main = ReadStore(_mainPath, out var mainRead);
        if (main != null)
        {
            Table.Load(main);
            if (notes.Count > 0)
                Log(string.Join("; ", notes));
            return;
        }

        var backup = ReadStore(_backupPath, out var backupRead);
        // Not corrupt, only out of reach: kept as it is, and this run saves nothing over it (the
        // backup counts too when it is all there is, as the next save would replace it).
        var outOfReach = mainRead.Outcome == ReadOutcome.Unreadable ? (_mainPath, mainRead)
            : mainRead.Outcome == ReadOutcome.Missing && backupRead.Outcome == ReadOutcome.Unreadable ? (_backupPath, backupRead)
            : ((string, FileRead)?)null;
        if (outOfReach is var (unreadablePath, unreadableRead))
        {
            _unreadable = Unreadable(unreadablePath, unreadableRead);
            _saveProblem = _unreadable;
            _loggedProblem = _unreadable; // said once here; the saves it stops say nothing more
            notes.Add($"{unreadablePath} {unreadableRead.Why}; it is left as it is and this run saves nothing over it");
            if (backup != null)
            {
                Table.Load(backup);
                notes.Add("playing on with the values of the backup");
            }
            else
            {
                notes.Add("playing on from defaults");
            }
            Log(string.Join("; ", notes));
            return;
        }
        bool mainExists = mainRead.Outcome != ReadOutcome.Missing;
        bool backupBad = backupRead.Outcome is not (ReadOutcome.Missing or ReadOutcome.Unreadable) && backup == null;

        // Bad files are kept for inspection but moved out of the way, so the next save cannot
        // turn one into the backup and the next start does not trip over it again.
        if (mainExists)
            notes.Add($"{_mainPath} {WhatIsWrong(mainRead)} ({MoveAside(_mainPath)})");
        else if (backup != null || backupBad)
            notes.Add($"{_mainPath} was missing");
        if (backupBad)
            notes.Add($"the backup {_backupPath} {WhatIsWrong(backupRead)} ({MoveAside(_backupPath)})");

        if (backup != null)
        {
            Table.Load(backup);
            // The main file is gone; the next save writes it again with the backup's values.
            Table.MarkDirty();
            notes.Add("loaded settings from the backup");
        }
        else if (notes.Count > 0 && (mainExists || backupBad))
        {
            notes.Add("starting from defaults");
        }
        if (notes.Count > 0)
            Log(string.Join("; ", notes));
    }

    /// <summary>What the player is told while settings.dat cannot be read.</summary>
    private static string Unreadable(string path, FileRead read) =>
        Path.GetFileName(path) + " cannot be read (" + read.Why.Replace("could not be read: ", "", StringComparison.Ordinal) + "), so it is left untouched";

    private static string WhatIsWrong(FileRead read) => read.Ok ? "was corrupt or truncated" : read.Why;

    private static Dictionary<string, StoredValue>? ReadStore(string path, out FileRead read)
    {
        read = RegularFile.Read(path, MaxFileBytes);
        return read.Ok ? StoreFormat.TryDecode(read.Bytes) : null;
    }

    private static string MoveAside(string path) => SafeFile.MoveAside(path);

    private static void TryDelete(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) == PathKind.File)
                File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A leftover temporary file is harmless: it is never read and the next save clears it.
        }
    }

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private void Log(string message) =>
        _logError("settings store: " + message.ReplaceLineEndings(" "));

}
