using System.Diagnostics;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Saves cut short at every step, bad things in the store's place, and saves that keep failing.</summary>
public sealed class StoreSafetyTests : IDisposable
{
    private const string Dat = FileStore.FileName;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dustline-safety-" + Guid.NewGuid().ToString("N"));
    private int _folders;

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    private string NewFolder()
    {
        string f = Path.Combine(_root, (_folders++).ToString());
        Directory.CreateDirectory(f);
        return f;
    }

    /// <summary>A crash at a chosen step: nothing after it runs, as if the process were killed there.</summary>
    private sealed class Crash : Exception;

    /// <summary>"gen" and two values tied to it; a store holding a mix of two saves fails the tie.</summary>
    private static void WriteGeneration(ISettingsStore store, int gen)
    {
        store.SetInt("gen", gen);
        store.SetInt("coins", gen * 100);
        store.SetFloat("volume", gen / 10f);
    }

    /// <summary>The generation a store holds: 0 when empty, -1 when its values do not belong together.</summary>
    private static int GenerationOf(ISettingsStore store)
    {
        if (!store.HasKey("gen"))
            return store.HasKey("coins") || store.HasKey("volume") ? -1 : 0;
        int g = store.GetInt("gen", -1);
        return store.GetInt("coins", -1) == g * 100 && store.GetFloat("volume", -1f) == g / 10f ? g : -1;
    }

    private static byte[] BytesOf(int gen)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dustline-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FileStore(folder, _ => { });
            WriteGeneration(store, gen);
            store.Flush();
            return File.ReadAllBytes(Path.Combine(folder, Dat));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The generation in a lone file, read through a store of its own; -1 when it is not a whole save.</summary>
    private int GenerationInFile(string path)
    {
        string copy = NewFolder();
        File.Copy(path, Path.Combine(copy, Dat));
        var log = new List<string>();
        var store = new FileStore(copy, log.Add);
        return log.Count == 0 ? GenerationOf(store) : -1;
    }

    public static TheoryData<string> StartingPoints => new() { "first save", "main and backup", "main only", "damaged main" };

    /// <summary>Lays out the folder before the save of generation 3; returns the generations a good backup may hold afterwards.</summary>
    private static int[] Prepare(string folder, string start)
    {
        switch (start)
        {
            case "first save":
                return [3];
            case "main and backup":
                File.WriteAllBytes(Path.Combine(folder, Dat), BytesOf(2));
                File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), BytesOf(1));
                return [1, 2];
            case "main only":
                File.WriteAllBytes(Path.Combine(folder, Dat), BytesOf(2));
                return [2, 3];
            case "damaged main":
                File.WriteAllBytes(Path.Combine(folder, Dat), BytesOf(2));
                File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), BytesOf(1));
                return [1, 3];
            default:
                throw new ArgumentOutOfRangeException(nameof(start));
        }
    }

    [Theory]
    [MemberData(nameof(StartingPoints))]
    public void ASaveCutAtEveryStepLeavesWholeValuesAndAGoodBackup(string start)
    {
        var stepsOfAFullSave = new List<string>();
        for (int cut = 0; ; cut++)
        {
            string folder = NewFolder();
            int[] backupMayHold = Prepare(folder, start);
            // Where a backup was there before, one must be there at every instant.
            bool backupBefore = start is "main and backup" or "damaged main";
            var store = new FileStore(folder, _ => { });
            int before = GenerationOf(store);
            if (start == "damaged main")
            {
                // Damaged while the game runs: the store read it whole, the disk now holds noise.
                var noise = new byte[200];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(Path.Combine(folder, Dat), noise);
            }
            WriteGeneration(store, 3);
            int reached = 0;
            var steps = new List<string>();
            store.StepHook = step =>
            {
                steps.Add(step);
                if (reached++ == cut)
                    throw new Crash();
            };
            bool crashed = false;
            try { store.Flush(); }
            catch (Crash) { crashed = true; }

            string where = $"{start}, cut after step {cut} ({(crashed ? steps[^1] : "none: the save finished")})";
            string backup = Path.Combine(folder, Dat + ".bak");
            if (backupBefore || !crashed)
            {
                Assert.True(File.Exists(backup), where + ": there must be a backup");
                Assert.Contains(GenerationInFile(backup), backupMayHold);
            }
            else if (File.Exists(backup))
            {
                Assert.Contains(GenerationInFile(backup), backupMayHold);
            }
            Assert.False(!crashed && Directory.EnumerateFiles(folder, "*.tmp").Any(), where + ": a finished save leaves no temporary file");

            int after = GenerationOf(new FileStore(folder, _ => { }));
            Assert.True(after == 3 || after == before || (start == "damaged main" && after == 1), $"{where}: reopened with generation {after}");

            if (!crashed)
            {
                stepsOfAFullSave = steps;
                break;
            }
        }
        // The hook saw every step: a check, then a copy and a swap for the backup and for the main
        // file; with the main file damaged there is no good file to keep, and the old backup stays.
        Assert.True(stepsOfAFullSave.Count == (start == "damaged main" ? 3 : 5), string.Join(", ", stepsOfAFullSave));
    }

    /// <summary>A store that has saved generations 1 and 2: the main file holds 2, the backup 1.</summary>
    private static FileStore TwoSaves(string folder, List<string> log)
    {
        var store = new FileStore(folder, log.Add);
        WriteGeneration(store, 1);
        store.Flush();
        WriteGeneration(store, 2);
        store.Flush();
        return store;
    }

    [Fact]
    public void AMainFileDamagedWhileTheGameRunsIsNeverKeptAsTheBackup()
    {
        string folder = NewFolder();
        var log = new List<string>();
        var store = TwoSaves(folder, log);
        var noise = new byte[200];
        new Random(3).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(folder, Dat), noise);

        WriteGeneration(store, 3);
        store.Flush();

        Assert.Equal(1, GenerationInFile(Path.Combine(folder, Dat + ".bak")));
        Assert.Equal(3, GenerationInFile(Path.Combine(folder, Dat)));
        string aside = Assert.Single(Directory.GetFiles(folder, Dat + ".corrupt-*"));
        Assert.Equal(noise, File.ReadAllBytes(aside));
        Assert.Single(log);
    }

    public static TheoryData<string> NotRegular => new() { "folder", "link to /dev/zero", "link to a good file", "pipe", "too large" };

    /// <summary>Puts something that is not a small regular file at <paramref name="path"/>.</summary>
    private static void PutInTheWay(string kind, string path, byte[] goodBytes)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a good file":
                string target = path + "-target";
                File.WriteAllBytes(target, goodBytes);
                File.CreateSymbolicLink(path, target);
                break;
            case "pipe":
                MakePipe(path);
                break;
            case "too large":
                var big = new byte[FileStore.MaxFileBytes + 1];
                goodBytes.CopyTo(big, 0);
                File.WriteAllBytes(path, big);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static bool Unix => OperatingSystem.IsLinux();

    /// <summary>Runs the action on another thread and fails the test if it has not ended in 15 s (a pipe would block for ever).</summary>
    private static T Bounded<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(15)), "it did not finish: the store blocked or read without end");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void AMainFileThatIsNotASmallRegularFileIsMovedAsideAndTheBackupUsed(string kind)
    {
        if (!Unix)
            return;
        string folder = NewFolder();
        PutInTheWay(kind, Path.Combine(folder, Dat), BytesOf(2));
        File.WriteAllBytes(Path.Combine(folder, Dat + ".bak"), BytesOf(1));
        var log = new List<string>();

        var store = Bounded(() => new FileStore(folder, log.Add));

        Assert.Equal(1, GenerationOf(store));
        string line = Assert.Single(log);
        Assert.Contains("moved to", line);
        Assert.Equal(PathKind.Missing, RegularFile.KindOf(Path.Combine(folder, Dat)));
        Assert.Single(Directory.GetFileSystemEntries(folder, Dat + ".corrupt-*"));

        // The backup's values are written back as the main file, and the next start is quiet.
        store.Flush();
        var later = new List<string>();
        Assert.Equal(1, GenerationOf(new FileStore(folder, later.Add)));
        Assert.Empty(later);
    }

    public static TheoryData<string, string> Obstacles => new()
    {
        { ".tmp", "folder" }, { "", "folder" }, { ".bak", "folder" }, { ".bak.tmp", "folder" },
        { "", "pipe" }, { ".bak", "pipe" }, { ".tmp", "pipe" }, { "", "link to /dev/zero" }, { ".bak", "link to /dev/zero" },
        { ".tmp", "link to /dev/zero" }, { ".bak.tmp", "link to a good file" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void SomethingInTheWayOfASaveIsMovedAsideOnceAndTheSaveGoesThrough(string suffix, string kind)
    {
        if (!Unix)
            return;
        string folder = NewFolder();
        var log = new List<string>();
        var store = TwoSaves(folder, log);
        string path = Path.Combine(folder, Dat + suffix);
        if (RegularFile.KindOf(path) == PathKind.File)
            File.Delete(path);
        PutInTheWay(kind, path, BytesOf(9));

        WriteGeneration(store, 3);
        Bounded(() => { store.Flush(); return 0; });

        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Single(log);
        Assert.Equal(3, GenerationInFile(Path.Combine(folder, Dat)));
        // The backup is the last good main file; with the main file itself in the way, the older backup stays.
        Assert.Equal(suffix == "" ? 1 : 2, GenerationInFile(Path.Combine(folder, Dat + ".bak")));
        Assert.Single(Directory.GetFileSystemEntries(folder, Dat + suffix + ".corrupt-*"));

        // Moved once: the next save finds its way clear and says nothing.
        WriteGeneration(store, 4);
        store.Flush();
        Assert.Single(log);
        Assert.Equal(3, GenerationInFile(Path.Combine(folder, Dat + ".bak")));
    }

    public static TheoryData<string> OutOfReach => new() { "settings.dat at start", "the data folder at start", "settings.dat while playing" };

    /// <summary>
    /// A whole settings.dat that cannot be read (no read permission, which the superuser running the
    /// tests never meets: the guarded file layer makes the failure) is not corrupt: it is not moved
    /// aside, the player is told, and no save replaces it or its backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void AnUnreadableSettingsFileIsToldLeftUntouchedAndNeverSavedOver(string what)
    {
        string folder = NewFolder();
        var log = new List<string>();
        var store = TwoSaves(folder, log);
        string main = Path.Combine(folder, Dat), backup = main + ".bak";
        byte[] mainBytes = File.ReadAllBytes(main), backupBytes = File.ReadAllBytes(backup);
        string blocked = what.StartsWith("the data folder", StringComparison.Ordinal) ? folder : main;
        RegularFile.Faults.Inject(blocked, RegularFile.FileOp.Read, 13);
        try
        {
            if (what.EndsWith("at start", StringComparison.Ordinal))
            {
                store = new FileStore(folder, log.Add);
                // The backup is out of reach too when the whole folder is: then the run starts from defaults.
                Assert.Equal(blocked == main ? 1 : 0, GenerationOf(store));
            }
            Assert.Equal(what.EndsWith("at start", StringComparison.Ordinal), store.SaveProblem != null);

            WriteGeneration(store, 3);
            store.Flush();
            store.SaveNow();

            Assert.True(store.IsDirty);
            Assert.StartsWith("settings.dat cannot be read", store.SaveProblem);
            Assert.Equal(mainBytes, File.ReadAllBytes(main));
            Assert.Equal(backupBytes, File.ReadAllBytes(backup));
            Assert.Empty(Directory.GetFileSystemEntries(folder, "*.corrupt-*"));
            Assert.Single(log, l => l.Contains("cannot be read") || l.Contains("could not be read"));
        }
        finally { RegularFile.Faults.Clear(blocked); }

        var later = new List<string>();
        Assert.Equal(2, GenerationOf(new FileStore(folder, later.Add)));
        Assert.Empty(later);
    }

    [Fact]
    public void FailingSavesRetryOnATimerNotEveryFrameAndSayWhyUntilASaveSucceeds()
    {
        string folder = NewFolder();
        double now = 0;
        var log = new List<string>();
        var store = new FileStore(folder, log.Add, () => now);
        WriteGeneration(store, 1);
        store.Flush();
        Assert.Null(store.SaveProblem);
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "the data folder became a file");
        int attemptsBefore = store.SaveAttempts;

        WriteGeneration(store, 2);
        // A minute of frames at 60 a second.
        for (int frame = 0; frame < 3600; frame++, now += 1.0 / 60)
            store.Flush();

        int attempts = store.SaveAttempts - attemptsBefore;
        Assert.InRange(attempts, 4, 10);
        Assert.Equal("the data folder is a file", store.SaveProblem);
        Assert.True(store.IsDirty);
        Assert.Single(log);

        File.Delete(folder);
        for (int frame = 0; frame < 60 * 31 && store.IsDirty; frame++, now += 1.0 / 60)
            store.Flush();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, GenerationOf(new FileStore(folder, _ => { })));
    }

    [Fact]
    public void QuittingSavesAtOnceWhateverTheRetryTimerSays()
    {
        string folder = NewFolder();
        double now = 0;
        var store = new FileStore(folder, _ => { }, () => now);
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        WriteGeneration(store, 5);
        store.Flush();
        Assert.NotNull(store.SaveProblem);
        File.Delete(folder);

        store.Flush();
        Assert.True(store.IsDirty); // the timer has not run out
        store.SaveNow();
        Assert.False(store.IsDirty);
        Assert.Equal(5, GenerationOf(new FileStore(folder, _ => { })));
    }

    [Fact]
    public void SettingsTooLargeForAFileAreNotWrittenAndThePlayerIsTold()
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        WriteGeneration(store, 1);
        store.Flush();
        byte[] saved = File.ReadAllBytes(Path.Combine(folder, Dat));
        for (int i = 0; i < 3000; i++)
            store.SetInt("car number " + i + " with a long display name", 1);

        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal("the settings have grown too large", store.SaveProblem);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(folder, Dat)));
    }

    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(30, "the disk is read-only")]
    [InlineData(122, "the disk quota is used up")]
    [InlineData(5, "the disk reported an error")]
    [InlineData(99999, "the disk refused the write")]
    public void AFailedSaveIsExplainedInAFewWords(int errno, string reason)
    {
        Assert.Equal(reason, FileStore.ReasonFor(new IOException("native message", errno)));
        Assert.Equal("the data folder does not allow writing", FileStore.ReasonFor(new UnauthorizedAccessException()));
    }

    [Fact]
    public void MemoryStoresNeverReportASaveProblem()
    {
        ISettingsStore store = new MemoryStore();
        store.SetInt("a", 1);
        store.Flush();
        Assert.Null(store.SaveProblem);
    }
}
