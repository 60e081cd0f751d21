using System.Globalization;
using System.Runtime.InteropServices;

namespace Dustline.Platform.Store;

/// <summary>
/// Settings store kept in <c>settings.dat</c> inside a folder, with the previous good file kept
/// as <c>settings.dat.bak</c>. A flush writes a temporary file, syncs it and swaps it in, so a
/// crash at any point leaves either the old or the new settings on disk.
/// </summary>
public sealed class FileStore : TableStore
{
    public const string FileName = "settings.dat";

    private readonly Action<string> _logError;
    private readonly string _folder;
    private readonly string _mainPath;
    private readonly string _backupPath;
    private readonly string _tempPath;

    // Set after a failed flush so a disk that keeps failing logs once, not once a frame.
    private bool _lastFlushFailed;

    public FileStore(string folder, Action<string> logError)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(logError);
        _logError = logError;
        _folder = Path.GetFullPath(folder);
        _mainPath = Path.Combine(_folder, FileName);
        _backupPath = _mainPath + ".bak";
        _tempPath = _mainPath + ".tmp";
        Load();
    }

    /// <summary>The game's per-user data folder.</summary>
    public static string DefaultFolder() => DefaultFolder(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string DefaultFolder(bool isLinux, string? xdgDataHome, string home, string localAppData)
    {
        if (!isLinux)
            return Path.Combine(localAppData, "Dustline");
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "Dustline");
        return Path.Combine(home, ".local", "share", "Dustline");
    }


    public override void Flush()
    {
        if (!Table.IsDirty)
            return;
        byte[] bytes = StoreFormat.Encode(Table.Values);
        try
        {
            Directory.CreateDirectory(_folder);
            using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(_mainPath))
                File.Replace(_tempPath, _mainPath, _backupPath, ignoreMetadataErrors: true);
            else
                File.Move(_tempPath, _mainPath);
            FolderSync.TrySync(_folder);
            Table.MarkClean();
            _lastFlushFailed = false;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(_tempPath);
            if (!_lastFlushFailed)
                Log($"could not save settings to {_mainPath}; will retry: {e.Message}");
            _lastFlushFailed = true;
        }
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log($"could not create settings folder {_folder}; starting from defaults: {e.Message}");
            return;
        }

        // A temporary file is only ever a write that did not finish; the main file is still whole.
        TryDelete(_tempPath);

        var main = Read(_mainPath, out bool mainExists);
        if (main != null)
        {
            Table.Load(main);
            return;
        }

        var backup = Read(_backupPath, out bool backupExists);
        bool backupBad = backupExists && backup == null;

        // Bad files are kept for inspection but moved out of the way, so the next flush cannot
        // turn one into the backup and the next start does not trip over it again.
        var notes = new List<string>();
        if (mainExists)
            notes.Add($"{_mainPath} was corrupt or truncated ({MoveAside(_mainPath)})");
        else if (backup != null || backupBad)
            notes.Add($"{_mainPath} was missing");
        if (backupBad)
            notes.Add($"the backup {_backupPath} was corrupt or truncated ({MoveAside(_backupPath)})");

        if (backup != null)
        {
            Table.Load(backup);
            // The main file is gone; the next flush writes it again with the backup's values.
            Table.MarkDirty();
            notes.Add("loaded settings from the backup");
        }
        else if (notes.Count > 0)
        {
            notes.Add("starting from defaults");
        }
        if (notes.Count > 0)
            Log(string.Join("; ", notes));
    }

    private static Dictionary<string, StoredValue>? Read(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists)
            return null;
        try
        {
            return StoreFormat.TryDecode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return null;
        }
    }

    /// <summary>Renames a bad file to a timestamped name beside it; returns what happened, for the log.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = $"{path}.corrupt-{stamp}" + (attempt == 0 ? "" : $"-{attempt}");
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(path, target);
                return $"moved to {target}";
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                return $"could not move it aside: {e.Message}";
            }
        }
        return "could not move it aside: too many earlier copies";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A leftover temporary file is harmless: it is never read and the next flush overwrites it.
        }
    }

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private void Log(string message) =>
        _logError("settings store: " + message.ReplaceLineEndings(" "));

    /// <summary>
    /// Syncs a folder so a rename inside it survives a power cut. Linux only; elsewhere, or when
    /// the C library cannot be reached, this is skipped.
    /// </summary>
    private static class FolderSync
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate int OpenFn([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate int FdFn(int fd);

        private static readonly Lazy<(OpenFn Open, FdFn Fsync, FdFn Close)?> Functions = new(Bind);

        public static void TrySync(string folder)
        {
            if (!OperatingSystem.IsLinux() || Functions.Value is not { } f)
                return;
            const int ReadOnly = 0;
            int fd = f.Open(folder, ReadOnly);
            if (fd < 0)
                return;
            f.Fsync(fd);
            f.Close(fd);
        }

        private static (OpenFn, FdFn, FdFn)? Bind()
        {
            if (!OperatingSystem.IsLinux())
                return null;
            foreach (string name in new[] { "libc.so.6", "libc" })
            {
                if (!NativeLibrary.TryLoad(name, out IntPtr lib))
                    continue;
                if (NativeLibrary.TryGetExport(lib, "open", out IntPtr open)
                    && NativeLibrary.TryGetExport(lib, "fsync", out IntPtr fsync)
                    && NativeLibrary.TryGetExport(lib, "close", out IntPtr close))
                {
                    return (Marshal.GetDelegateForFunctionPointer<OpenFn>(open),
                        Marshal.GetDelegateForFunctionPointer<FdFn>(fsync),
                        Marshal.GetDelegateForFunctionPointer<FdFn>(close));
                }
            }
            return null;
        }
    }
}
