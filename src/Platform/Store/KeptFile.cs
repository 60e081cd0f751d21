namespace Dustline.Platform.Store;

/// <summary>
/// A small file of the game's own beside the settings store (the player's controls): read whole
/// with a size cap, written with the store's crash-safe swap, so a crash leaves the old file or
/// the new one, never half of one.
/// </summary>
public sealed class KeptFile
{
    readonly string _folder;

    public KeptFile(string folder, string fileName, int maxBytes)
    {
        _folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(_folder, fileName);
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }
    public int MaxBytes { get; }

    /// <summary>Tests stop a write here, as a crash would: called after each change on disk.</summary>
    internal Action<string>? StepHook;

    /// <summary>The file's bytes, or null with why not ("missing" when there is no file yet).</summary>
    public byte[]? Read(out string why, out bool missing)
    {
        var read = RegularFile.Read(FilePath, MaxBytes);
        missing = read.Outcome == ReadOutcome.Missing;
        why = read.Why;
        // Out of reach is not damaged: such a file is left as it is and never written over.
        if (read.Outcome == ReadOutcome.Unreadable)
        {
            Unreadable = true;
            why += "; it is left as it is and not written over";
        }
        return read.Ok ? read.Bytes : null;
    }

    /// <summary>True once a read found the file there but could not read it: writes are refused from then on.</summary>
    public bool Unreadable { get; private set; }

    /// <summary>Replaces the file with these bytes; null when done, else why it failed (the old file is then untouched).</summary>
    public string? Write(byte[] bytes)
    {
        if (Unreadable) return FilePath + " could not be read, so it is not written over";
        if (bytes.Length > MaxBytes) return "it would need " + bytes.Length + " bytes, more than " + MaxBytes;
        var temp = FilePath + ".tmp";
        try
        {
            if (File.Exists(_folder)) return _folder + " is a file, not a folder";
            Directory.CreateDirectory(_folder);
            var kind = RegularFile.KindOf(temp);
            if (kind == PathKind.File) File.Delete(temp);
            else if (kind != PathKind.Missing) SafeFile.MoveAside(temp);
            var target = RegularFile.KindOf(FilePath);
            if (target is not (PathKind.File or PathKind.Missing)) SafeFile.MoveAside(FilePath);
            SafeFile.Publish(_folder, temp, FilePath, bytes, Path.GetFileName(FilePath), StepHook);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>Renames an unreadable file aside so the next write starts clean; returns what happened.</summary>
    public string MoveAside() => SafeFile.MoveAside(FilePath);
}
