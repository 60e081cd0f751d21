using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dustline.Platform.Store;

/// <summary>What sits at a path, without following a link or opening it.</summary>
public enum PathKind { Missing, File, Folder, Link, Other }

public enum ReadOutcome { Ok, Missing, NotRegular, TooLarge, Unreadable }

/// <summary>The bytes of a file, or why there are none. <see cref="Why"/> is short enough for a log line.</summary>
public readonly record struct FileRead(ReadOutcome Outcome, byte[]? Bytes, PathKind Kind, string Why)
{
    public bool Ok => Outcome == ReadOutcome.Ok;
}

/// <summary>How an append went: written, refused, or the file at its cap (nothing written).</summary>
public enum AppendOutcome { Written, Full, Failed }

/// <summary>
/// The one way the game opens a file it reads or writes (the settings store and its backup, the
/// controls, the reminders, analytics, build settings, scripts, shipped documents, screenshots).
/// Every file is opened without following a link and without blocking, and what was opened is
/// judged by its handle, never by a look at the name beforehand (a link swapped in between the
/// look and the open would be followed). Only regular files are read or written, never more than
/// a cap; a pipe would hang the game and a device would read without end.
/// </summary>
public static class RegularFile
{
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Folder => "a folder",
        PathKind.Link => "a link",
        PathKind.Other => "not a regular file (a pipe, socket or device)",
        PathKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>What is at the path now, for tidying up and for messages; never a reason to trust an open.</summary>
    public static PathKind KindOf(string path)
    {
        if (Native.Available && Native.KindOf(path, out var kind)) return kind;
        // No C library to ask: what .NET can tell on its own.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.File : PathKind.Missing;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes; the last part of the path is never a link.</summary>
    public static FileRead Read(string path, int maxBytes)
    {
        var opened = OpenForRead(path, null);
        return ReadOpened(opened, maxBytes);
    }

    /// <summary>
    /// Reads a file named by a relative path inside <paramref name="root"/>: no part of the path may
    /// be a link, "." or "..", so nothing outside the folder is ever reached.
    /// </summary>
    public static FileRead ReadWithin(string root, string relative, int maxBytes)
    {
        if (!IsPlainRelative(relative))
            return new FileRead(ReadOutcome.NotRegular, null, PathKind.Other, "is not a plain path inside " + root);
        var opened = OpenForRead(Path.Combine(root, relative), Native.Available ? (root, relative) : null);
        return ReadOpened(opened, maxBytes);
    }

    /// <summary>
    /// Reads a file inside <paramref name="root"/>, named by the parts of a plain relative path (split
    /// once by the caller), into <paramref name="buffer"/>: a buffer rented from the shared pool and
    /// grown through it. For a file read again and again (a promotion picture every few seconds), so
    /// a read makes nothing new. The same checks as <see cref="ReadWithin"/>.
    /// </summary>
    public static ReadOutcome ReadWithinInto(string root, string[] parts, int maxBytes, ref byte[] buffer, out int length, out string why)
    {
        length = 0;
        why = "";
        if (!Native.Available || !Faults.Empty)
        {
            // Without the C library (or with faults planned by a test) the ordinary read, copied over.
            var read = ReadWithin(root, string.Join('/', parts), maxBytes);
            why = read.Why;
            if (!read.Ok) return read.Outcome;
            Grow(ref buffer, read.Bytes!.Length, 0);
            read.Bytes.CopyTo(buffer, 0);
            length = read.Bytes.Length;
            return ReadOutcome.Ok;
        }
        int fd = Native.OpenWithinParts(root, parts, out int errno);
        if (fd < 0) { var failed = FromErrno(errno); why = failed.Why; return failed.Outcome; }
        try
        {
            var kind = Native.KindOfHandle(fd, out int statErrno);
            if (kind != PathKind.File)
            {
                var failed = statErrno != 0 ? FromErrno(statErrno) : new Opened(null, ReadOutcome.NotRegular, kind, "is " + Describe(kind));
                why = failed.Why;
                return failed.Outcome;
            }
            if (buffer.Length == 0) Grow(ref buffer, 4096, 0);
            int total = 0;
            while (total <= maxBytes)
            {
                if (total == buffer.Length) Grow(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2), total);
                long n = Native.Read(fd, buffer, total, Math.Min(buffer.Length, maxBytes + 1) - total, out int readErrno);
                if (n < 0) { why = "could not be read: " + Native.Message(readErrno); return ReadOutcome.Unreadable; }
                if (n == 0) break;
                total += (int)n;
            }
            if (total > maxBytes) { why = "is larger than " + maxBytes + " bytes"; return ReadOutcome.TooLarge; }
            length = total;
            return ReadOutcome.Ok;
        }
        finally { Native.Close(fd); }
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

    /// <summary>True for a relative path of plain names ("promo/a.png"), without "..", "." or a root.</summary>
    public static bool IsPlainRelative(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return false;
        foreach (var part in relative.Split('/', '\\'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>
    /// Appends to a regular file (made when missing), never past <paramref name="maxFileBytes"/>:
    /// an append that would cross the cap writes nothing and says <see cref="AppendOutcome.Full"/>.
    /// </summary>
    public static AppendOutcome Append(string path, ReadOnlySpan<byte> bytes, long maxFileBytes, out string why)
    {
        why = "";
        try
        {
            using var handle = OpenHandle(path, FileOp.Append);
            long length = RandomAccess.GetLength(handle);
            if (length + bytes.Length > maxFileBytes)
            {
                why = "has reached its cap of " + maxFileBytes + " bytes";
                return AppendOutcome.Full;
            }
            RandomAccess.Write(handle, bytes, length);
            return AppendOutcome.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = OneLine(e.Message);
            return AppendOutcome.Failed;
        }
    }

    /// <summary>A new regular file for writing; fails if anything at all is at the path (a file, a link, a pipe).</summary>
    public static FileStream CreateNew(string path)
    {
        var handle = OpenHandle(path, FileOp.CreateNew);
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    // ---- opening ----

    internal enum FileOp { Read, Append, CreateNew }

    readonly record struct Opened(SafeFileHandle? Handle, ReadOutcome Outcome, PathKind Kind, string Why);

    static FileRead ReadOpened(Opened opened, int maxBytes)
    {
        if (opened.Handle == null) return new FileRead(opened.Outcome, null, opened.Kind, opened.Why);
        try
        {
            using var stream = new FileStream(opened.Handle, FileAccess.Read, bufferSize: 1);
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
            return new FileRead(ReadOutcome.Unreadable, null, PathKind.File, "could not be read: " + OneLine(e.Message));
        }
    }

    static Opened OpenForRead(string path, (string Root, string Relative)? within)
    {
        if (Faults.For(path, FileOp.Read) is int injected)
            return FromErrno(injected);
        if (!Native.Available) return ManagedOpenForRead(path);
        int fd = within is { } w ? Native.OpenWithin(w.Root, w.Relative, out int errno) : Native.Open(path, Native.ReadFlags, 0, out errno);
        if (fd < 0) return FromErrno(errno);
        var kind = Native.KindOfHandle(fd, out int statErrno);
        if (kind != PathKind.File)
        {
            Native.Close(fd);
            if (statErrno != 0) return FromErrno(statErrno);
            return new Opened(null, ReadOutcome.NotRegular, kind, "is " + Describe(kind));
        }
        return new Opened(new SafeFileHandle(fd, ownsHandle: true), ReadOutcome.Ok, PathKind.File, "");
    }

    /// <summary>Why an open failed, in a player's words, with the kind of thing found where the C library says.</summary>
    static Opened FromErrno(int errno) => errno switch
    {
        Native.ENOENT => new Opened(null, ReadOutcome.Missing, PathKind.Missing, "missing"),
        Native.ELOOP or Native.EMLINK => new Opened(null, ReadOutcome.NotRegular, PathKind.Link, "is " + Describe(PathKind.Link)),
        Native.ENXIO or Native.EISDIR => new Opened(null, ReadOutcome.NotRegular, PathKind.Other, "is " + Describe(PathKind.Other)),
        Native.ENOTDIR => new Opened(null, ReadOutcome.NotRegular, PathKind.Other, "is not inside a folder (a part of its path is a link or a file)"),
        _ => new Opened(null, ReadOutcome.Unreadable, PathKind.File, "could not be read: " + Native.Message(errno)),
    };

    static Opened ManagedOpenForRead(string path)
    {
        var kind = KindOf(path);
        if (kind == PathKind.Missing) return new Opened(null, ReadOutcome.Missing, kind, "missing");
        if (kind != PathKind.File) return new Opened(null, ReadOutcome.NotRegular, kind, "is " + Describe(kind));
        try { return new Opened(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read), ReadOutcome.Ok, PathKind.File, ""); }
        catch (FileNotFoundException) { return new Opened(null, ReadOutcome.Missing, PathKind.Missing, "missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Opened(null, ReadOutcome.Unreadable, PathKind.File, "could not be read: " + OneLine(e.Message));
        }
    }

    /// <summary>Opens for appending or creating; throws an IOException that carries the C library's error number.</summary>
    static SafeFileHandle OpenHandle(string path, FileOp op)
    {
        if (Faults.For(path, op) is int injected) throw Native.Error(injected, path);
        if (!Native.Available)
            return op == FileOp.CreateNew
                ? File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)
                : ManagedAppend(path);
        int flags = op == FileOp.CreateNew ? Native.CreateNewFlags : Native.AppendFlags;
        int fd = Native.Open(path, flags, Native.FileMode, out int errno);
        if (fd < 0) throw Native.Error(errno, path);
        var kind = Native.KindOfHandle(fd, out int statErrno);
        if (kind != PathKind.File)
        {
            Native.Close(fd);
            throw statErrno != 0 ? Native.Error(statErrno, path) : new IOException(path + " is " + Describe(kind));
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    static SafeFileHandle ManagedAppend(string path)
    {
        var kind = KindOf(path);
        if (kind is not (PathKind.File or PathKind.Missing)) throw new IOException(path + " is " + Describe(kind));
        return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>
    /// Failures the disk would give (no permission, a full disk) made to order for tests, which
    /// cannot meet them for real when they run as the superuser. Keyed by path or folder.
    /// </summary>
    internal static class Faults
    {
        static readonly ConcurrentDictionary<string, (FileOp Op, int Errno)> Planned = new(StringComparer.Ordinal);

        /// <summary>Makes every <paramref name="op"/> of the path, or of any file under it, fail with the error number.</summary>
        public static void Inject(string path, FileOp op, int errno) => Planned[Path.GetFullPath(path) + "|" + op] = (op, errno);

        public static void Clear(string path)
        {
            var full = Path.GetFullPath(path);
            foreach (var key in Planned.Keys)
                if (key.StartsWith(full + "|", StringComparison.Ordinal)) Planned.TryRemove(key, out _);
        }

        public static bool Empty => Planned.IsEmpty;

        public static int? For(string path, FileOp op)
        {
            if (Planned.IsEmpty) return null;
            var full = Path.GetFullPath(path);
            foreach (var (key, plan) in Planned)
            {
                if (plan.Op != op) continue;
                var at = key[..key.LastIndexOf('|')];
                if (full == at || full.StartsWith(at + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return plan.Errno;
            }
            return null;
        }
    }

    /// <summary>The C library's view of files (Linux): open without following links or blocking, and the type of what was opened.</summary>
    internal static class Native
    {
        public const int ENOENT = 2, EIO = 5, ENXIO = 6, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EMLINK = 31, ELOOP = 40;
        const int AtFdCwd = -100, AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1;
        const int StatxModeOffset = 28;
        const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeFolder = 0x4000, ModeLink = 0xA000;
        const int WriteOnly = 1, Create = 0x40, Exclusive = 0x80, NoTty = 0x100, AppendMode = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
        // The two flags whose numbers differ between processor families.
        static readonly bool ArmFamily = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
        static readonly int NoFollow = ArmFamily ? 0x8000 : 0x20000;
        static readonly int FolderOnly = ArmFamily ? 0x4000 : 0x10000;

        public static readonly int ReadFlags = NonBlocking | NoTty | NoFollow | CloseOnExec;
        public static readonly int AppendFlags = WriteOnly | Create | AppendMode | NonBlocking | NoTty | NoFollow | CloseOnExec;
        public static readonly int CreateNewFlags = WriteOnly | Create | Exclusive | NonBlocking | NoTty | NoFollow | CloseOnExec;
        static readonly int WalkFlags = FolderOnly | NoFollow | CloseOnExec;
        public const int FileMode = 0x1A4; // rw-r--r--

        static bool _missing = !OperatingSystem.IsLinux() || !KnownFamily();
        public static bool Available => !_missing;

        static bool KnownFamily() => RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.X86
            or Architecture.Arm or Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64;

        [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        static extern int OpenFd(string path, int flags, int mode);

        [DllImport("libc.so.6", EntryPoint = "openat", SetLastError = true)]
        static extern int OpenAt(int dirFd, string path, int flags, int mode);

        [DllImport("libc.so.6", EntryPoint = "read", SetLastError = true)]
        static extern nint ReadFd(int fd, ref byte buffer, nint count);

        /// <summary>Reads into part of a buffer; the count read (0 at the end), or -1 with the error number.</summary>
        public static long Read(int fd, byte[] buffer, int offset, int count, out int errno)
        {
            errno = 0;
            if (count <= 0) return 0;
            nint n = ReadFd(fd, ref buffer[offset], count);
            if (n < 0) errno = Marshal.GetLastPInvokeError();
            return n;
        }

        // One answer buffer a thread for statx: a file read every few seconds makes no new one.
        [ThreadStatic] static byte[]? _statBuffer;

        [DllImport("libc.so.6", EntryPoint = "close")]
        static extern int CloseFd(int fd);

        [DllImport("libc.so.6", EntryPoint = "strerror")]
        static extern IntPtr StrError(int errno);

        public static int Open(string path, int flags, int mode, out int errno)
        {
            errno = 0;
            try
            {
                int fd = OpenFd(path, flags, mode);
                if (fd < 0) errno = Marshal.GetLastPInvokeError();
                return fd;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
                errno = EIO;
                return -1;
            }
        }

        /// <summary>Opens root/relative one folder at a time, never following a link on the way.</summary>
        public static int OpenWithin(string root, string relative, out int errno) => OpenWithinParts(root, relative.Split('/', '\\'), out errno);

        /// <summary>As <see cref="OpenWithin"/>, with the relative path already split into its names.</summary>
        public static int OpenWithinParts(string root, string[] parts, out int errno)
        {
            int dir = Open(root, FolderOnly | CloseOnExec, 0, out errno);
            if (dir < 0) return -1;
            for (int i = 0; i < parts.Length; i++)
            {
                bool last = i == parts.Length - 1;
                int next = OpenAt(dir, parts[i], last ? ReadFlags : WalkFlags, 0);
                if (next < 0) errno = Marshal.GetLastPInvokeError();
                CloseFd(dir);
                if (next < 0) return -1;
                dir = next;
            }
            return dir;
        }

        public static void Close(int fd) => CloseFd(fd);

        public static bool KindOf(string path, out PathKind kind)
        {
            kind = PathKind.Missing;
            var buffer = _statBuffer ??= new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    return errno is ENOENT or ENOTDIR;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
                return false;
            }
            kind = KindFromMode(BitConverter.ToUInt16(buffer, StatxModeOffset));
            return true;
        }

        /// <summary>The type of what an open handle refers to.</summary>
        public static PathKind KindOfHandle(int fd, out int errno)
        {
            errno = 0;
            var buffer = _statBuffer ??= new byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return PathKind.Other;
            }
            return KindFromMode(BitConverter.ToUInt16(buffer, StatxModeOffset));
        }

        static PathKind KindFromMode(int mode) => (mode & ModeTypeMask) switch
        {
            ModeRegular => PathKind.File,
            ModeFolder => PathKind.Folder,
            ModeLink => PathKind.Link,
            _ => PathKind.Other,
        };

        public static string Message(int errno)
        {
            try { return Marshal.PtrToStringUTF8(StrError(errno)) ?? "error " + errno; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "error " + errno; }
        }

        /// <summary>The exception .NET itself would raise for the error number, carrying it for the store's reasons.</summary>
        public static Exception Error(int errno, string path) => errno switch
        {
            EACCES or 1 => new UnauthorizedAccessException(path + ": " + Message(errno)),
            ELOOP or EMLINK => new IOException(path + " is a link", errno),
            ENXIO => new IOException(path + " is " + Describe(PathKind.Other), errno),
            _ => new IOException(path + ": " + Message(errno), errno),
        };
    }
}
