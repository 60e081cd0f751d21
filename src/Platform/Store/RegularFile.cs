using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dustline.Platform.Store;

/// <summary>What sits at a path, without following a link or opening it.</summary>
internal enum PathKind { Missing, File, Folder, Link, Other }

internal enum ReadOutcome { Ok, Missing, NotRegular, TooLarge, Unreadable }

/// <summary>The bytes of a file, or why there are none. <see cref="Why"/> is short enough for a log line.</summary>
internal readonly record struct FileRead(ReadOutcome Outcome, byte[]? Bytes, PathKind Kind, string Why)
{
    public bool Ok => Outcome == ReadOutcome.Ok;
}

/// <summary>
/// Reads small files the player's disk hands us without trusting them: only regular files, never
/// through a link, never more than a cap. A pipe would block the game for ever and a link to a
/// device would read without end, so neither is opened as if it were a file.
/// </summary>
internal static class RegularFile
{
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Folder => "a folder",
        PathKind.Link => "a link",
        PathKind.Other => "not a regular file (a pipe, socket or device)",
        PathKind.Missing => "missing",
        _ => "a file",
    };

    public static PathKind KindOf(string path)
    {
        if (Native.TryKindOf(path, out var kind)) return kind;
        // No C library to ask: what .NET can tell on its own.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.File : PathKind.Missing;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, int maxBytes)
    {
        var kind = KindOf(path);
        if (kind == PathKind.Missing) return new FileRead(ReadOutcome.Missing, null, kind, "missing");
        if (kind != PathKind.File) return new FileRead(ReadOutcome.NotRegular, null, kind, "is " + Describe(kind));
        try
        {
            using var stream = Open(path, out var openedKind);
            if (stream == null)
                return openedKind == PathKind.Missing
                    ? new FileRead(ReadOutcome.Missing, null, openedKind, "missing")
                    : new FileRead(ReadOutcome.NotRegular, null, openedKind, "is " + Describe(openedKind));
            // One byte past the cap is enough to know; a file growing while read stops there too.
            var buffer = new byte[(int)Math.Clamp(stream.Length + 1, 1, maxBytes + 1L)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
                return new FileRead(ReadOutcome.TooLarge, null, PathKind.File, "is larger than " + maxBytes + " bytes");
            return new FileRead(ReadOutcome.Ok, total == buffer.Length ? buffer : buffer[..total], PathKind.File, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(ReadOutcome.Unreadable, null, PathKind.File, "could not be read: " + e.Message.ReplaceLineEndings(" "));
        }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes into a buffer rented
    /// from the shared pool (grown through the pool when too small); the caller gives it back. For a
    /// file read again and again, so each read does not make a new array.
    /// </summary>
    public static ReadOutcome ReadInto(string path, int maxBytes, ref byte[] buffer, out int length, out string why)
    {
        length = 0;
        why = "";
        var kind = KindOf(path);
        if (kind == PathKind.Missing) { why = "missing"; return ReadOutcome.Missing; }
        if (kind != PathKind.File) { why = "is " + Describe(kind); return ReadOutcome.NotRegular; }
        if (Native.TryReadInto(path, maxBytes, ref buffer, out length, out var readKind))
        {
            if (readKind != PathKind.File) { length = 0; why = "is " + Describe(readKind); return ReadOutcome.NotRegular; }
            if (length > maxBytes) { length = 0; why = "is larger than " + maxBytes + " bytes"; return ReadOutcome.TooLarge; }
            return ReadOutcome.Ok;
        }
        try
        {
            using var stream = Open(path, out var openedKind);
            if (stream == null)
            {
                why = openedKind == PathKind.Missing ? "missing" : "is " + Describe(openedKind);
                return openedKind == PathKind.Missing ? ReadOutcome.Missing : ReadOutcome.NotRegular;
            }
            int want = (int)Math.Clamp(stream.Length + 1, 1, maxBytes + 1L);
            Grow(ref buffer, want, 0);
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Grow(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2), total);
                }
                int n = stream.Read(buffer, total, Math.Min(buffer.Length, maxBytes + 1) - total);
                if (n == 0) break;
                total += n;
                if (total > maxBytes) break;
            }
            if (total > maxBytes) { why = "is larger than " + maxBytes + " bytes"; return ReadOutcome.TooLarge; }
            length = total;
            return ReadOutcome.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "could not be read: " + e.Message.ReplaceLineEndings(" ");
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>Makes a pooled buffer hold at least <paramref name="size"/> bytes, keeping the first <paramref name="keep"/>.</summary>
    public static void Grow(ref byte[] buffer, int size, int keep)
    {
        if (buffer.Length >= size) return;
        var bigger = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        Array.Copy(buffer, bigger, keep);
        if (buffer.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        buffer = bigger;
    }

    /// <summary>
    /// Opens for reading without blocking on a pipe; null (with what it is) when the thing opened
    /// turns out not to be a regular file after all.
    /// </summary>
    static FileStream? Open(string path, out PathKind kind)
    {
        kind = PathKind.File;
        if (Native.TryOpenRegular(path, out var handle, out kind))
            return handle == null ? null : new FileStream(handle, FileAccess.Read, bufferSize: 1);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
    }

    /// <summary>The C library's view of files (Linux): open without blocking, and the file type.</summary>
    static class Native
    {
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
        const uint StatxType = 0x1;
        const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeFolder = 0x4000, ModeLink = 0xA000;
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
        const int NoEntry = 2, NotFolder = 20;
        const int StatxModeOffset = 28;

        static bool _unavailable = !OperatingSystem.IsLinux();

        // One answer buffer a thread: a file read every few seconds does not make a new one each time.
        [ThreadStatic] static byte[]? _statBuffer;

        [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        static extern int OpenFd(string path, int flags);

        [DllImport("libc.so.6", EntryPoint = "read", SetLastError = true)]
        static extern nint ReadFd(int fd, ref byte buffer, nint count);

        /// <summary>
        /// Opens, checks and reads a regular file with the C library alone, so nothing but the
        /// pooled buffer is touched; false when the C library cannot do it (the caller falls back).
        /// </summary>
        public static bool TryReadInto(string path, int maxBytes, ref byte[] buffer, out int length, out PathKind kind)
        {
            length = 0;
            kind = PathKind.File;
            if (_unavailable) return false;
            int fd;
            try { fd = OpenFd(path, ReadOnly | NonBlocking | CloseOnExec); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            if (fd < 0) return false;
            try
            {
                var stat = _statBuffer ??= new byte[256];
                if (Statx(fd, "", AtEmptyPath, StatxType, stat) != 0) return false;
                kind = KindFromMode(BitConverter.ToUInt16(stat, StatxModeOffset));
                if (kind != PathKind.File) return true;
                int total = 0;
                if (buffer.Length == 0) Grow(ref buffer, 4096, 0);
                while (total <= maxBytes)
                {
                    if (total == buffer.Length) Grow(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2), total);
                    nint n = ReadFd(fd, ref buffer[total], Math.Min(buffer.Length, maxBytes + 1) - total);
                    if (n < 0) return false;
                    if (n == 0) break;
                    total += (int)n;
                }
                length = total;
                return true;
            }
            finally { CloseFd(fd); }
        }

        [DllImport("libc.so.6", EntryPoint = "close")]
        static extern int CloseFd(int fd);

        public static bool TryKindOf(string path, out PathKind kind)
        {
            kind = PathKind.Missing;
            if (_unavailable) return false;
            var buffer = _statBuffer ??= new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == NoEntry || errno == NotFolder) return true;
                    return false; // let .NET try and report its own error
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            kind = KindFromMode(BitConverter.ToUInt16(buffer, StatxModeOffset));
            return true;
        }

        public static bool TryOpenRegular(string path, out SafeFileHandle? handle, out PathKind kind)
        {
            handle = null;
            kind = PathKind.File;
            if (_unavailable) return false;
            int fd;
            try { fd = OpenFd(path, ReadOnly | NonBlocking | CloseOnExec); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == NoEntry) { kind = PathKind.Missing; return true; }
                return false; // .NET opens it again and throws with its own message
            }
            var buffer = _statBuffer ??= new byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) != 0)
            {
                CloseFd(fd);
                return false;
            }
            kind = KindFromMode(BitConverter.ToUInt16(buffer, StatxModeOffset));
            if (kind != PathKind.File)
            {
                CloseFd(fd);
                return true;
            }
            handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            return true;
        }

        static PathKind KindFromMode(int mode) => (mode & ModeTypeMask) switch
        {
            ModeRegular => PathKind.File,
            ModeFolder => PathKind.Folder,
            ModeLink => PathKind.Link,
            _ => PathKind.Other,
        };
    }
}
