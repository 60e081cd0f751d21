/*
 * Checks the settings stores through their public calls and through the files FileStore leaves on
 * disk. Tests of damage take reference bytes from real flushes, cut, flip or replace them in a
 * fresh folder, then open a new FileStore there. AssertHolds compares the result with one of two
 * generations of values, so a test can tell which file was read. Lines sent to the log callback
 * are collected and counted in the recovery tests, because a silent recovery or a noisy clean
 * start is also a failure.
 */
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the root folder and the counter are not
/// shared between cases, and Dispose runs after each one.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private const string Dat = "settings.dat";

    // Two generations of a player's settings; the newer one changes every value and adds a key.
    private static readonly Dictionary<string, object> Old = new()
    {
        ["audio volume"] = 0.8f,
        ["best lap ms"] = 61_234,
        ["camera \"chase\" distance"] = 4.5f,
    };

    /// <summary>
    /// Holds every key of Old, so applying New over Old leaves exactly New. Tests that write both
    /// generations to one store rely on this.
    /// </summary>
    private static readonly Dictionary<string, object> New = new()
    {
        ["audio volume"] = 0.25f,
        ["best lap ms"] = 59_870,
        ["camera \"chase\" distance"] = -3f,
        ["piste ünïcødé 🏍"] = 42,
    };

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below Old and New; above
    /// them it would read null and the type would fail to load.
    /// </summary>
    private static readonly string[] AllKeys = Old.Keys.Union(New.Keys).ToArray();

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dustline-store-" + Guid.NewGuid().ToString("N"));
    private int _folders;

    public void Dispose()
    {
        // A case that never wrote to disk has no root folder, and deleting a missing directory
        // throws.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Only makes up a path. Tests that plant files by hand must create the directory first; the
    /// others leave that to the store's flush.
    /// </summary>
    private string NewFolder() => Path.Combine(_root, (_folders++).ToString());

    private static void Apply(ISettingsStore store, IReadOnlyDictionary<string, object> values)
    {
        foreach (var (key, value) in values)
        {
            // The boxed type picks the setter. The cast below unboxes, so a double or long in a
            // table throws instead of being converted.
            if (value is int i)
                store.SetInt(key, i);
            else
                store.SetFloat(key, (float)value);
        }
    }

    /// <summary>Checks every known key: present ones hold the exact value and kind, the rest are absent.</summary>
    private static void AssertHolds(ISettingsStore store, IReadOnlyDictionary<string, object> expected, string because)
    {
        // Walks the keys of both generations, not just the expected ones, so a leftover shows up:
        // when Old is expected, the key found only in New must be absent.
        foreach (var key in AllKeys)
        {
            if (!expected.TryGetValue(key, out var value))
            {
                Assert.False(store.HasKey(key), $"{because}: '{key}' should be absent");
                continue;
            }
            Assert.True(store.HasKey(key), $"{because}: '{key}' should be present");
            if (value is int i)
            {
                // ~i differs from i for every int (42 gives -43), so a returned default cannot
                // pass for the stored value.
                Assert.Equal(i, store.GetInt(key, ~i));
                // Reading a key as the other kind must hand back the caller's default, not a
                // converted number.
                Assert.Equal(-17.5f, store.GetFloat(key, -17.5f));
            }
            else
            {
                float f = (float)value;
                // Keeps the default different from the expected value: 1 is used unless f is
                // itself 1, then 2.
                float otherDefault = f == 1f ? 2f : 1f;
                // Compares bits, because float equality treats 0 and -0 as the same.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, otherDefault)));
                Assert.Equal(-17, store.GetInt(key, -17));
            }
        }
    }

    /// <summary>The file bytes a real flush writes for the given values.</summary>
    private byte[] FileBytesFor(IReadOnlyDictionary<string, object> values)
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        Apply(store, values);
        // The folder is new, so this is its first save and the bytes depend on no earlier
        // generation.
        store.Flush();
        return File.ReadAllBytes(Path.Combine(folder, Dat));
    }

    /// <summary>
    /// The file variant throws from its log callback, so tests that use it also expect the store to
    /// have nothing to report.
    /// </summary>
    private static ISettingsStore Create(string kind, string folder) => kind switch
    {
        "memory" => new MemoryStore(),
        "file" => new FileStore(folder, line => throw new Xunit.Sdk.XunitException("unexpected log: " + line)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void KindsAreSeparateAndTheLastWriteReplacesTheOtherKind(string kind)
    {
        var store = Create(kind, NewFolder());

        store.SetInt("grip", 5);
        Assert.Equal(5, store.GetInt("grip", -1));
        Assert.Equal(-1f, store.GetFloat("grip", -1f));

        store.SetFloat("grip", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("grip", -1f));
        Assert.Equal(-1, store.GetInt("grip", -1));
        Assert.True(store.HasKey("grip"));

        // Keys are case-sensitive: the differently cased name is absent and yields the default.
        Assert.False(store.HasKey("Grip"));
        Assert.Equal(9, store.GetInt("Grip", 9));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void DirtyFollowsUnsavedChanges(string kind)
    {
        string folder = NewFolder();
        var store = Create(kind, folder);
        Assert.False(store.IsDirty);

        // (write, expected dirty before the flush that follows it)
        var steps = new (Action Write, bool Dirty, string What)[]
        {
            (() => store.SetInt("a", 1), true, "new key"),
            (() => store.SetInt("a", 1), false, "same int"),
            (() => store.SetInt("a", 2), true, "changed int"),
            (() => store.SetFloat("a", 2f), true, "same number as the other kind"),
            (() => store.SetFloat("a", 2f), false, "same float"),
            (() => store.SetFloat("a", float.NaN), true, "NaN"),
            (() => store.SetFloat("a", float.NaN), false, "NaN again"),
            (() => store.SetFloat("a", -0f), true, "negative zero"),
            (() => store.DeleteAll(), true, "delete all"),
            (() => store.DeleteAll(), true, "delete all on empty"),
        };
        // Each row starts from the value the row before it left and flushed, so the order matters:
        // "same int" is clean only because 1 was just saved. Repeating NaN must count as no
        // change, although NaN == NaN is false.
        foreach (var (write, dirty, what) in steps)
        {
            write();
            Assert.True(dirty == store.IsDirty, $"after {what}: dirty should be {dirty}");
            store.Flush();
            Assert.False(store.IsDirty, $"flush after {what} should leave the store clean");
        }
    }

    [Fact]
    public void ValuesSurviveANewInstanceExactly()
    {
        var values = new Dictionary<string, object>
        {
            ["plain"] = 1,
            [""] = 2,
            [" spaced key "] = int.MinValue,
            ["quote \" and \\ backslash"] = int.MaxValue,
            ["tab\tnew\nline"] = 0,
            ["ünïcødé ключ 🏍"] = -1.5f,
            ["nan"] = float.NaN,
            ["negative zero"] = -0f,
            ["tiny"] = float.Epsilon,
            ["huge"] = float.NegativeInfinity,
            ["third"] = 1f / 3f,
        };
        string folder = NewFolder();
        var log = new List<string>();
        var store = new FileStore(folder, log.Add);
        store.SetFloat("plain", 9f); // replaced by an int below: only the int may come back
        store.SetInt("third", 3);    // replaced by a float below
        Apply(store, values);
        store.Flush();

        // A second instance on the same folder shares no memory with the first, so what it returns
        // must have come from disk.
        var reopened = new FileStore(folder, log.Add);

        foreach (var (key, value) in values)
        {
            Assert.True(reopened.HasKey(key), key);
            if (value is int i)
            {
                Assert.Equal(i, reopened.GetInt(key, ~i));
                Assert.Equal(7f, reopened.GetFloat(key, 7f));
            }
            else
            {
                float f = (float)value;
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, f == 1f ? 2f : 1f)));
                Assert.Equal(7, reopened.GetInt(key, 7));
            }
        }
        Assert.False(reopened.HasKey("never written"));
        // Loading values is not a change, so a store that was just opened has nothing to save.
        Assert.False(reopened.IsDirty);
        // Both instances write to this list, so neither the save nor the reopening may report
        // anything.
        Assert.Empty(log);
    }

    [Fact]
    public void DeleteAllIsPersisted()
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        Apply(store, New);
        store.Flush();

        // The values are already on disk here, so the next flush has to replace them; if the
        // emptied state were not saved, reopening would bring them back.
        store.DeleteAll();
        AssertHolds(store, new Dictionary<string, object>(), "after DeleteAll");
        Assert.True(store.IsDirty);
        store.Flush();

        AssertHolds(new FileStore(folder, _ => { }), new Dictionary<string, object>(), "reopened after DeleteAll");
    }

    [Fact]
    public void AFlushKeepsThePreviousFileAsTheBackup()
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        Apply(store, Old);
        store.Flush();
        // The second flush is what turns the file holding Old into the backup; after a single
        // flush there would be no earlier generation to fall back to.
        Apply(store, New);
        store.Flush();

        // Lose the main file as a crash would: the previous generation must still be there.
        string main = Path.Combine(folder, Dat);
        // Dropping just the last byte is enough for the file to be refused as a whole.
        File.WriteAllBytes(main, File.ReadAllBytes(main)[..^1]);
        var log = new List<string>();

        AssertHolds(new FileStore(folder, log.Add), Old, "reopened with a damaged main file");
        Assert.Single(log);
    }

    [Fact]
    public void RejectsAKeyThatCannotBeStoredAsText()
    {
        var store = new FileStore(NewFolder(), _ => { });
        Assert.Throws<ArgumentException>(() => store.SetInt("lone \ud800 surrogate", 1));
        // The refusal must come before any change to the store, or a later flush would have
        // something to save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void AWriteCutShortAtAnyByteLeavesTheOldOrTheNewValues()
    {
        byte[] oldBytes = FileBytesFor(Old);
        byte[] newBytes = FileBytesFor(New);

        // The upper bound is included on purpose: at k equal to the length the temporary file is
        // complete, yet the main file must still win.
        for (int k = 0; k <= newBytes.Length; k++)
        {
            // Cut while writing the temporary file: the main file is untouched.
            string folder = NewFolder();
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Dat), oldBytes);
            File.WriteAllBytes(Path.Combine(folder, Dat + ".tmp"), newBytes[..k]);
            var log = new List<string>();

            var store = new FileStore(folder, log.Add);

            AssertHolds(store, Old, $"temporary file cut at {k}");
            Assert.Empty(log);
            Assert.False(File.Exists(Path.Combine(folder, Dat + ".tmp")), "stale temporary file should be removed");
        }

        for (int k = 0; k <= newBytes.Length; k++)
        {
            // The main file itself came out short (no sync before a crash); the backup is good.
            string folder = NewFolder();
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Dat), newBytes[..k]);
            File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), oldBytes);
            var log = new List<string>();

            var store = new FileStore(folder, log.Add);

            // Only the full length counts as a good main file. Every shorter cut, including the
            // empty file at k = 0, must give the backup's values and one log line.
            bool whole = k == newBytes.Length;
            AssertHolds(store, whole ? New : Old, $"main file cut at {k}");
            Assert.Equal(whole ? 0 : 1, log.Count);
        }
    }

    [Fact]
    public void AFlippedBitAnywhereInTheMainFileFallsBackToTheBackup()
    {
        byte[] oldBytes = FileBytesFor(Old);
        byte[] newBytes = FileBytesFor(New);

        for (int i = 0; i < newBytes.Length; i++)
        {
            // Works on a copy, so each round has a single wrong bit instead of collecting those of
            // earlier rounds.
            byte[] bad = (byte[])newBytes.Clone();
            // One bit per byte, moving along with the index: byte 0 gets mask 1, byte 10 gets mask
            // 4 (10 % 8 = 2).
            bad[i] ^= (byte)(1 << (i % 8));
            string folder = NewFolder();
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Dat), bad);
            File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), oldBytes);
            var log = new List<string>();

            var store = new FileStore(folder, log.Add);

            AssertHolds(store, Old, $"bit flipped in byte {i}");
            Assert.Single(log);
        }
    }

    public enum Content { Missing, Good, Empty, Garbage, Flipped, Truncated }

    /// <summary>
    /// With both files missing it is a first start, which logs nothing; a missing main file beside
    /// a backup logs one line, even if that backup is bad. Two bad files still give one line, not
    /// two.
    /// </summary>
    public static TheoryData<Content, Content, string, int> RecoveryCases => new()
    {
        // main file, backup, values expected ("new" = main's, "old" = backup's), error lines
        { Content.Missing, Content.Missing, "none", 0 },
        { Content.Good, Content.Missing, "new", 0 },
        { Content.Good, Content.Garbage, "new", 0 },
        { Content.Missing, Content.Good, "old", 1 },
        { Content.Missing, Content.Flipped, "none", 1 },
        { Content.Empty, Content.Good, "old", 1 },
        { Content.Garbage, Content.Good, "old", 1 },
        { Content.Truncated, Content.Good, "old", 1 },
        { Content.Flipped, Content.Missing, "none", 1 },
        { Content.Flipped, Content.Truncated, "none", 1 },
        { Content.Empty, Content.Empty, "none", 1 },
        { Content.Garbage, Content.Flipped, "none", 1 },
    };

    /// <summary>
    /// Plants the two files, opens the store, and checks three things in turn: the values and log
    /// lines, the bad file set aside, and a second start after a flush.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecoveryCases))]
    public void OpeningRecoversFromBadFilesAndStaysRecovered(Content main, Content backup, string expected, int errorLines)
    {
        byte[] oldBytes = FileBytesFor(Old);
        byte[] newBytes = FileBytesFor(New);
        string folder = NewFolder();
        Directory.CreateDirectory(folder);
        // Main is made from New and the backup from Old, so the values found reveal which file was
        // used. Null means no file is written.
        byte[]? mainBytes = Make(main, newBytes);
        byte[]? backupBytes = Make(backup, oldBytes);
        if (mainBytes != null)
            File.WriteAllBytes(Path.Combine(folder, Dat), mainBytes);
        if (backupBytes != null)
            File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), backupBytes);
        var log = new List<string>();
        var want = expected switch { "new" => New, "old" => Old, _ => new Dictionary<string, object>() };

        var store = new FileStore(folder, log.Add);

        AssertHolds(store, want, "on open");
        Assert.Equal(errorLines, log.Count);

        // A bad main file is kept aside byte for byte, never deleted.
        string[] aside = Directory.GetFiles(folder, Dat + ".corrupt-*");
        // A missing file leaves nothing to set aside, but an empty one exists and counts as bad.
        bool mainWasBad = mainBytes != null && main != Content.Good;
        Assert.Equal(mainWasBad ? 1 : 0, aside.Length);
        if (mainWasBad)
            Assert.Equal(mainBytes, File.ReadAllBytes(aside[0]));

        // After the flush the frame loop makes, the next start is clean and silent.
        store.Flush();
        Assert.False(store.IsDirty);
        var later = new List<string>();
        // Silence here shows the flush wrote a good main file even though no setting was changed
        // after opening.
        AssertHolds(new FileStore(folder, later.Add), want, "after recovery and a flush");
        Assert.Empty(later);
    }

    /// <summary>
    /// Null stands for no file and an empty array for a file of zero bytes, which the store must
    /// treat differently.
    /// </summary>
    private static byte[]? Make(Content content, byte[] good) => content switch
    {
        Content.Missing => null,
        Content.Good => good,
        Content.Empty => [],
        Content.Garbage => "audio volume=0.8\n"u8.ToArray(),
        Content.Flipped => Flip(good, good.Length / 2),
        Content.Truncated => good[..^1],
        _ => throw new ArgumentOutOfRangeException(nameof(content)),
    };

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        // XOR toggles a bit, so the byte is sure to change, whereas writing a fixed value might
        // match what was there.
        copy[at] ^= 0x10;
        return copy;
    }

    [Fact]
    public void AFailedFlushStaysDirtyLogsOnceAndALaterFlushSucceeds()
    {
        // The folder itself is a file: nothing the store may move out of the way.
        string folder = NewFolder();
        double now = 100;
        var log = new List<string>();
        // The store reads its time from this captured variable, so adding to now moves its clock
        // without any real waiting.
        var store = new FileStore(folder, log.Add, () => now);
        Apply(store, Old);
        store.Flush();
        Apply(store, New);
        // Blocking also wipes the files of the first flush, so the final check can pass only if
        // the store kept its values in memory.
        Action clear = BlockFolder(folder);

        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Single(log);
        now += 60;
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Single(log); // a disk that keeps failing is reported once, not every frame

        // Removes the obstacle but does not restore the folder; the next flush has to create it
        // again.
        clear();
        now += 60;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Single(log);
        Assert.Null(store.SaveProblem);
        AssertHolds(new FileStore(folder, log.Add), New, "after the retried flush");
        Assert.Single(log);
    }

    /// <summary>
    /// Puts a plain file where the folder was, so nothing can be created beneath that path. The
    /// returned action undoes it.
    /// </summary>
    private static Action BlockFolder(string folder)
    {
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        return () => File.Delete(folder);
    }

    /// <summary>
    /// A relative XDG path is ignored just like an empty or null one, and Windows and macOS
    /// disregard the variable even when it is absolute.
    /// </summary>
    [Theory]
    [InlineData(FileStore.DataSystem.Linux, "/xdg/data", "/xdg/data/Dustline")]
    [InlineData(FileStore.DataSystem.Linux, "", "/home/rider/.local/share/Dustline")]
    [InlineData(FileStore.DataSystem.Linux, null, "/home/rider/.local/share/Dustline")]
    [InlineData(FileStore.DataSystem.Linux, "relative/data", "/home/rider/.local/share/Dustline")]
    [InlineData(FileStore.DataSystem.Windows, "/xdg/data", "/appdata/roaming/Dustline")]
    [InlineData(FileStore.DataSystem.MacOS, "/xdg/data", "/home/rider/Library/Application Support/Dustline")]
    public void DefaultFolderFollowsThePlatformConvention(FileStore.DataSystem system, string? xdgDataHome, string expected)
    {
        // System and base paths are passed in, so all three conventions can be checked on any
        // machine; separators are then evened out on both sides.
        string actual = FileStore.DefaultFolder(system, xdgDataHome, "/home/rider", "/appdata/roaming");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }
}
