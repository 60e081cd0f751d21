using System.Diagnostics;
using System.Globalization;
using Dustline.Platform.Store;

// Kills a process that saves settings in a loop, at random instants, and checks what a restart
// finds: every confirmed save still there, never a mix of two saves, and a whole backup beside
// the main file once a save has completed. Run by hand (it takes a while); not part of CI:
//   dotnet run -c Release --project tests/StoreKillHarness -- [--trials N] [--seed S] [--damage P]
// --damage P: in that share of trials the main file is overwritten with random bytes while the
// saver runs, as a player or a failing disk might; the backup must survive that too.

if (args.Length >= 2 && args[0] == "--child") return Child.Run(args[1]);

int trials = 1000, seed = Environment.TickCount;
double damageShare = 0.2;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--trials" when i + 1 < args.Length: trials = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--damage" when i + 1 < args.Length: damageShare = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine("usage: StoreKillHarness [--trials N] [--seed S] [--damage SHARE]"); return 2;
    }
}
return new Harness(trials, seed, damageShare).Run();

sealed class Harness(int trials, int seed, double damageShare)
{
    const int KillsPerFolder = 25;
    readonly Random _random = new(seed);
    readonly string _root = Path.Combine(Path.GetTempPath(), "dustline-kill-" + Guid.NewGuid().ToString("N"));
    int _lost, _mixed, _missingBackups, _badBackups, _damaged, _savesSeen;

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"store kill harness: {trials} trials, seed {seed}, damage share {damageShare.ToString(CultureInfo.InvariantCulture)}");
        string folder = "";
        for (int t = 0; t < trials; t++)
        {
            if (t % KillsPerFolder == 0) folder = Path.Combine(_root, (t / KillsPerFolder).ToString(CultureInfo.InvariantCulture));
            Trial(folder, t);
            if ((t + 1) % 100 == 0) Console.WriteLine($"  {t + 1} trials, {Failures} failures, {_missingBackups} missing backups ({clock.Elapsed.TotalSeconds:F0} s)");
        }
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        Console.WriteLine($"trials: {trials}, failures: {Failures} (confirmed save lost: {_lost}, values from two saves mixed: {_mixed}, "
            + $"backup not whole: {_badBackups}), missing backups: {_missingBackups}, trials with a damaged main file: {_damaged}, "
            + $"saves confirmed before kills: {_savesSeen}, {clock.Elapsed.TotalSeconds:F1} s");
        return Failures == 0 && _missingBackups == 0 ? 0 : 1;
    }

    int Failures => _lost + _mixed + _badBackups;

    void Trial(string folder, int index)
    {
        // A backup that was there before the saver started must be there at every instant after;
        // a folder whose first save was cut short may not have one yet.
        string backup = Path.Combine(folder, FileStore.FileName + ".bak");
        bool hadBackupAtStart = File.Exists(backup);
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        // Started the same way as this process (an apphost or "dotnet harness.dll").
        string self = typeof(Harness).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).StartsWith("Dustline", StringComparison.Ordinal)) psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(folder);
        using var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, _) => { }; // the saver's recovery lines are expected; the checks below judge
        child.BeginErrorReadLine();
        long confirmed = 0;
        long completed = 0;
        string? line = child.StandardOutput.ReadLine(); // "ready GEN": the store is open and holds GEN
        if (line == null || !line.StartsWith("ready ", StringComparison.Ordinal)) throw new InvalidOperationException("child did not start: " + line);

        // Read confirmations while waiting for the kill instant.
        var reader = Task.Run(() =>
        {
            string? l;
            while ((l = child.StandardOutput.ReadLine()) != null)
                if (l.StartsWith("saved ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref confirmed, long.Parse(l[6..], CultureInfo.InvariantCulture));
                    Interlocked.Increment(ref completed);
                }
        });
        bool damage = _random.NextDouble() < damageShare;
        int waitMs = _random.Next(0, 40);
        if (damage)
        {
            Thread.Sleep(_random.Next(0, 10));
            var junk = new byte[200];
            _random.NextBytes(junk);
            try { File.WriteAllBytes(Path.Combine(folder, FileStore.FileName), junk); } catch (IOException) { }
            _damaged++;
        }
        Thread.Sleep(waitMs);
        // Spin a random fraction of a millisecond more, so kills do not line up with the sleep tick.
        var spin = Stopwatch.StartNew();
        double extra = _random.NextDouble();
        while (spin.Elapsed.TotalMilliseconds < extra) { }
        child.Kill();
        child.WaitForExit();
        reader.Wait();
        long lastConfirmed = Interlocked.Read(ref confirmed);
        _savesSeen += (int)Interlocked.Read(ref completed);

        // The backup first: opening the store tidies the folder.
        bool saveCompleted = hadBackupAtStart || lastConfirmed > 0;
        if (saveCompleted)
        {
            if (!File.Exists(backup)) { _missingBackups++; Report(index, "no backup after a completed save"); }
            else if (ReadCopy(backup) is not { } copy || Generation(copy) is not { } g || g <= 0) { _badBackups++; Report(index, "the backup is not a whole save"); }
        }

        var store = new FileStore(folder, _ => { });
        long found = Generation(store) ?? -1;
        if (found < 0) { _mixed++; Report(index, "values from different saves"); return; }
        if (!damage && found < lastConfirmed) { _lost++; Report(index, $"confirmed save {lastConfirmed} lost, found {found}"); }
    }

    static void Report(int trial, string what) => Console.WriteLine($"  trial {trial}: {what}");

    /// <summary>Opens a copy of one file as a store of its own; null when the store found it damaged.</summary>
    FileStore? ReadCopy(string file)
    {
        string copy = Path.Combine(_root, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.Copy(file, Path.Combine(copy, FileStore.FileName));
        bool damaged = false;
        var store = new FileStore(copy, _ => damaged = true);
        Directory.Delete(copy, recursive: true);
        return damaged ? null : store;
    }

    /// <summary>The save's generation when every key agrees with it (0 for an empty store), -1 for a mix, null for nothing.</summary>
    static long? Generation(FileStore store)
    {
        if (!store.HasKey("gen")) return store.HasKey("a") || store.HasKey("b") || store.HasKey("c") ? -1 : 0;
        long g = store.GetInt("gen", -1);
        bool whole = store.GetInt("a", -1) == unchecked((int)(g * 3)) && store.GetFloat("b", -1f) == g / 2f && store.GetInt("c", 1) == -g;
        return whole ? g : -1;
    }
}

static class Child
{
    /// <summary>
    /// Writes a new generation of four values every millisecond or so until killed, and ends each round as
    /// the frame loop ends a frame: the store encodes and hands the bytes to its background writer,
    /// so generations come far faster than the disk and are coalesced. A generation is confirmed
    /// once a finished write holds it.
    /// </summary>
    public static int Run(string folder)
    {
        // The harness holds our input open; when it goes (stopped by hand), so do we.
        new Thread(() => { Console.In.ReadToEnd(); Environment.Exit(0); }) { IsBackground = true }.Start();
        var store = new FileStore(folder, line => Console.Error.WriteLine(line));
        long gen = store.GetInt("gen", 0);
        // A running game has its writer's threads up already; start them before the kills begin.
        Task.Run(() => { }).Wait();
        Console.WriteLine("ready " + gen.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        var written = new Queue<(long Changes, long Gen)>();
        while (true)
        {
            gen++;
            store.SetInt("gen", (int)gen);
            store.SetInt("a", (int)(gen * 3));
            store.SetFloat("b", gen / 2f);
            store.SetInt("c", (int)-gen);
            written.Enqueue((store.Changes, gen));
            store.SaveInBackground(); // the frame loop's call; a failing save would wait for its retry timer
            long saved = -1;
            while (written.Count > 0 && written.Peek().Changes <= store.SavedChanges) saved = written.Dequeue().Gen;
            if (saved >= 0)
            {
                Console.WriteLine("saved " + saved.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            // Rounds of about a millisecond: still far faster than the disk, and the writer is not
            // starved of a core by a spinning loop.
            Thread.Sleep(1);
        }
    }
}
