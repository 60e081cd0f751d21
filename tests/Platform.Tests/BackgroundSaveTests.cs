using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Saves leave the frame: one background write at a time, coalesced, and flushed at the moments that matter.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "dustline-background-" + Guid.NewGuid().ToString("N"));
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    string NewFolder() => Path.Combine(_root, Guid.NewGuid().ToString("N"));

    /// <summary>Writes the frame number every frame, as a run that picks up a coin each frame would.</summary>
    sealed class EveryFrameWriter : Component
    {
        protected override void OnFrame() => Store.SetInt("frame", (int)Time.FrameCount);
    }

    static World NewWorld(FileStore store) =>
        new(new WorldOptions { Store = store, Log = new GameLog { Out = null, ErrorOut = null } });

    static int OnDisk(string folder, string key) => new FileStore(folder, _ => { }).GetInt(key, -1);

    [Fact]
    public void AFrameHandsItsSaveToTheWriterAndLaterFramesAreCoalescedIntoTheNextWrite()
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        var world = NewWorld(store);
        world.Scenes.Register("A", s => s.CreateObject("w").AddComponent<EveryFrameWriter>());
        world.Scenes.Register("B", s => { });
        var host = new HeadlessHost(world).Boot();

        // The disk is slow: the first write holds at its first step until the test lets it go.
        int gameThread = Environment.CurrentManagedThreadId, firstWriter = -1, writes = 0;
        using var disk = new ManualResetEventSlim(false);
        store.StepHook = step =>
        {
            if (step != "checked the main file") return;
            if (Interlocked.Increment(ref writes) == 1)
            {
                firstWriter = Environment.CurrentManagedThreadId;
                Assert.True(disk.Wait(Patience));
            }
        };

        host.Step(10);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writes) == 1, Patience));
        host.Step(10);
        Assert.Equal(1, Volatile.Read(ref writes)); // twenty frames wrote; one write is on the disk, the rest wait
        Assert.True(store.IsDirty);
        Assert.NotEqual(gameThread, firstWriter);

        disk.Set();
        int newest = store.GetInt("frame");
        world.LoadScene("B");
        host.Step(1); // the scene change waits for the write on the disk, then writes the newest values
        Assert.Equal(newest, OnDisk(folder, "frame"));
        Assert.Equal(2, Volatile.Read(ref writes));
        Assert.False(store.IsDirty);
        Assert.Equal(store.Changes, store.SavedChanges);
    }

    public static TheoryData<string> FlushMoments => new() { "scene change", "app pause", "quit" };

    [Theory]
    [MemberData(nameof(FlushMoments))]
    public void ChangesReachTheDiskWithoutAnotherFrameAt(string moment)
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { });
        var world = NewWorld(store);
        world.Scenes.Register("A", s => s.CreateObject("w").AddComponent<EveryFrameWriter>());
        world.Scenes.Register("B", s => { });
        var host = new HeadlessHost(world).Boot();
        host.Step(3); // a write may be on its way
        store.SetInt("coins", 250); // written after the last frame's end

        switch (moment)
        {
            case "scene change": world.LoadScene("B"); host.Step(1); break;
            case "app pause": world.SetAppPaused(true); break;
            case "quit": world.Shutdown(); break;
        }

        Assert.Equal(250, OnDisk(folder, "coins"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void ABackgroundWriteThatFailsIsRetriedOnTheTimerAndSaidOnce()
    {
        string folder = NewFolder();
        double now = 0;
        var log = new List<string>();
        var store = new FileStore(folder, log.Add, () => now);
        store.SetInt("gen", 1);
        store.Flush();
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "the data folder became a file");
        int attemptsBefore = store.SaveAttempts;
        store.SetInt("gen", 2);

        // A minute of frames; each waits for the disk so the count does not depend on its speed.
        for (int frame = 0; frame < 3600; frame++, now += 1.0 / 60)
        {
            store.SaveInBackground();
            Assert.True(store.WaitForDisk(Patience));
        }
        Assert.InRange(store.SaveAttempts - attemptsBefore, 4, 10);
        Assert.Equal("the data folder is a file", store.SaveProblem);
        Assert.True(store.IsDirty);
        Assert.Single(log);

        File.Delete(folder);
        for (int frame = 0; frame < 60 * 31 && store.IsDirty; frame++, now += 1.0 / 60)
        {
            store.SaveInBackground();
            Assert.True(store.WaitForDisk(Patience));
        }
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, OnDisk(folder, "gen"));
    }

    [Fact]
    public void WritingOnTheFrameStillWorksWhenAskedFor()
    {
        string folder = NewFolder();
        var store = new FileStore(folder, _ => { }) { WritesInBackground = false };
        store.SetInt("coins", 7);
        store.SaveInBackground();
        Assert.False(store.IsDirty); // nothing left on its way: the write happened in the call
        Assert.Equal(7, OnDisk(folder, "coins"));
    }
}
