using System.Globalization;
using System.Runtime.InteropServices;

namespace Dustline.Platform.Store;

/// <summary>
/// Crash-safe writes of the files the game keeps (the settings store, the reminder schedule): the
/// new bytes go to a temporary file beside their place, are synced, and replace the old file with
/// one rename, so a crash at any instant leaves either the old file or the new one whole.
/// </summary>
internal static class SafeFile
{
    /// <summary>Writes and syncs the bytes beside their place, then swaps them in with one rename.</summary>
    /// <param name="step">Called after each change on disk, with its name (tests stop a save there, as a crash would).</param>
    public static void Publish(string folder, string tempPath, string path, byte[] bytes, string what, Action<string>? step = null)
    {
        // A new file of its own: whatever else is at the temporary path (a link, a pipe) fails the save instead of being followed.
        using (var fs = RegularFile.CreateNew(tempPath))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        step?.Invoke("wrote the " + what + " copy");
        File.Move(tempPath, path, overwrite: true);
        FolderSync.TrySync(folder);
        step?.Invoke("swapped in the " + what);
    }

    /// <summary>Renames a bad file (or whatever is in the way) to a timestamped name beside it; returns what happened, for the log.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = $"{path}.corrupt-{stamp}" + (attempt == 0 ? "" : $"-{attempt}");
            if (RegularFile.KindOf(target) != PathKind.Missing)
                continue;
            try
            {
                if (RegularFile.KindOf(path) == PathKind.Folder)
                    Directory.Move(path, target);
                else
                    File.Move(path, target);
                return $"moved to {target}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"could not move it aside: {e.Message}";
            }
        }
        return "could not move it aside: too many earlier copies";
    }

    /// <summary>
    /// Syncs a folder so a rename inside it survives a power cut. Linux only; elsewhere, or when
    /// the C library cannot be reached, this is skipped.
    /// </summary>
    public static class FolderSync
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
