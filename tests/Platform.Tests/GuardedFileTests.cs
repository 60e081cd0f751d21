/*
 * Exercises RegularFile, and KeptFile and LocalNotifications which keep files of their own, mostly
 * against paths where something other than a regular file lies. Each test builds its layout under
 * a fresh temporary _root, often with a file outside the target folder whose text shows whether a
 * link was followed. Put and MakePipe place the obstacle, and Bounded runs calls that could block
 * on it. Tests that need pipes or links return early when not on Linux, so they pass there without
 * checking anything.
 */
using System.Diagnostics;
using System.Text;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>The one guarded way to files: links, pipes and devices in a file's place, and races with the name.</summary>
public sealed class GuardedFileTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("dustline-guard-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static bool Unix => OperatingSystem.IsLinux();

    static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the action on another thread; one that blocks on a pipe fails the test instead of hanging it.</summary>
    static T Bounded<T>(Func<T> action)
    {
        // The wait gives up after 15 seconds but does not stop the action, whose thread may stay
        // blocked. An exception in the action comes out of Wait as an AggregateException.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(15)), "it blocked or read without end");
        return task.Result;
    }

    [Fact]
    public void A_link_swapped_in_between_a_look_and_the_open_is_never_followed()
    {
        if (!Unix) return;
        string outside = Path.Combine(_root, "outside.txt"), folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(outside, "outside");
        string path = Path.Combine(folder, "settings.dat"), file = path + ".file", link = path + ".link";
        File.WriteAllText(file, "inside");
        // Swaps a regular file and a link to the outside file into the name, each with one rename.
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The copy is made under another name first, so the rename puts a complete file at
                // the path and a read never meets a half-written one.
                File.Copy(file, path + ".f", overwrite: true);
                File.Move(path + ".f", path, overwrite: true);
                // CreateSymbolicLink throws if the name is taken. File.Exists follows a link, so
                // LinkTarget is asked as well to notice one whose target is gone.
                if (File.Exists(link) || new FileInfo(link).LinkTarget != null) File.Delete(link);
                File.CreateSymbolicLink(link, outside);
                File.Move(link, path, overwrite: true);
            }
        });
        int regular = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed.TotalSeconds < 3 && regular + refused < 20_000)
            {
                var read = RegularFile.Read(path, 1024);
                if (read.Ok)
                {
                    Assert.Equal("inside", Encoding.UTF8.GetString(read.Bytes!));
                    regular++;
                }
                else refused++;
            }
        }
        finally
        {
            // The swapper must be told to stop before it is waited for, and must end before
            // Dispose deletes the folder under it. GetResult also brings out an exception that
            // ended the swapper early.
            stop.Cancel();
            Bounded(() => { swapper.GetAwaiter().GetResult(); return 0; });
        }
        // Both counts must be above zero; with only one kind seen, the swap never met the reads
        // and the test would prove nothing.
        Assert.True(regular > 0 && refused > 0, $"the swap raced the reads ({regular} read, {refused} refused)");
    }

    /// <summary>
    /// Each row names a thing for Put to place and the outcome Read gives for it. Put has no case
    /// for "missing", so the path stays empty there.
    /// </summary>
    public static TheoryData<string, ReadOutcome> InTheWay => new()
    {
        { "folder", ReadOutcome.NotRegular },
        { "pipe", ReadOutcome.NotRegular },
        { "link to /dev/zero", ReadOutcome.NotRegular },
        { "link to a small file", ReadOutcome.NotRegular },
        { "4 GB sparse file", ReadOutcome.TooLarge },
        { "missing", ReadOutcome.Missing },
    };

    static void Put(string kind, string path, string outside)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": MakePipe(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a small file": File.CreateSymbolicLink(path, outside); break;
            case "4 GB sparse file":
                // The shift is done on a long: 4L << 30 is 4,294,967,296, which an int cannot
                // hold. SetLength gives the file its size without the test writing any data.
                using (var f = File.Create(path)) f.SetLength(4L << 30);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Only_a_small_regular_file_is_read_and_the_reason_fits_one_line(string kind, ReadOutcome outcome)
    {
        if (!Unix) return;
        string outside = Path.Combine(_root, "outside.txt"), path = Path.Combine(_root, "thing");
        File.WriteAllText(outside, "{}");
        Put(kind, path, outside);

        // The limit is far above the two bytes of the small linked file, so that case is refused
        // for being a link and not for its size.
        var read = Bounded(() => RegularFile.Read(path, 64 * 1024));

        Assert.Equal(outcome, read.Outcome);
        Assert.Null(read.Bytes);
        Assert.DoesNotContain('\n', read.Why);
    }

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void An_append_never_goes_through_a_link_or_waits_on_a_pipe(string kind, ReadOutcome outcome)
    {
        if (!Unix || kind == "4 GB sparse file") return;
        string outside = Path.Combine(_root, "outside.txt"), path = Path.Combine(_root, "events.jsonl");
        File.WriteAllText(outside, "{}");
        Put(kind, path, outside);

        var result = Bounded(() => (RegularFile.Append(path, "line\n"u8.ToArray(), 1024, out var why), why));

        // Holds for each kind, and counts most for the link to this file: a followed link would
        // have added the line here.
        Assert.Equal("{}", File.ReadAllText(outside));
        if (outcome == ReadOutcome.Missing)
        {
            Assert.Equal(AppendOutcome.Written, result.Item1);
            Assert.Equal("line\n", File.ReadAllText(path));
        }
        else
        {
            Assert.Equal(AppendOutcome.Failed, result.Item1);
            Assert.DoesNotContain('\n', result.why);
        }
    }

    [Fact]
    public void An_append_that_would_pass_the_cap_writes_nothing()
    {
        string path = Path.Combine(_root, "events.jsonl");
        Assert.Equal(AppendOutcome.Written, RegularFile.Append(path, new byte[1000], 1024, out _));
        // 1000 + 25 is 1025, one byte past the cap. The length check below shows that not even the
        // 24 bytes that would have fitted were written.
        Assert.Equal(AppendOutcome.Full, RegularFile.Append(path, new byte[25], 1024, out var why));
        Assert.Contains("1024", why);
        Assert.Equal(1000, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("promo/../../outside.txt")]
    [InlineData("linked/secret.txt")]
    [InlineData("promo/link.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("promo//a.txt")]
    public void A_file_inside_a_folder_is_reached_through_no_link_and_no_way_out(string relative)
    {
        if (!Unix) return;
        string content = Path.Combine(_root, "content"), elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(Path.Combine(content, "promo"));
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(content, "promo", "a.txt"), "shipped");
        File.WriteAllText(Path.Combine(elsewhere, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(_root, "outside.txt"), "secret");
        // A link as a folder on the way (linked/secret.txt) and a link as the last name
        // (promo/link.txt) are separate cases, since checking only the final name would miss the
        // first.
        Directory.CreateSymbolicLink(Path.Combine(content, "linked"), elsewhere);
        File.CreateSymbolicLink(Path.Combine(content, "promo", "link.txt"), Path.Combine(elsewhere, "secret.txt"));

        // Reading a good path first shows that the layout works, so a refusal below comes from the
        // relative path. Even promo//a.txt, which the system would resolve to this same file, is
        // refused.
        Assert.Equal("shipped", Encoding.UTF8.GetString(RegularFile.ReadWithin(content, "promo/a.txt", 1024).Bytes!));
        var read = RegularFile.ReadWithin(content, relative, 1024);
        Assert.False(read.Ok, relative + " was read");
    }

    [Fact]
    public void A_new_file_is_never_made_through_a_link_left_at_its_name()
    {
        if (!Unix) return;
        string target = Path.Combine(_root, "made-elsewhere"), path = Path.Combine(_root, "settings.dat.tmp");
        // The target does not exist, so an ordinary create would follow the link and make it
        // there; its absence below shows that this did not happen.
        File.CreateSymbolicLink(path, target);
        Assert.ThrowsAny<IOException>(() => RegularFile.CreateNew(path).Dispose());
        Assert.False(File.Exists(target));
    }

    // ---- the reminders' file ----

    static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Reminder notifications");

    static LocalNotification Note() => new() { Title = "Hey", Text = "text", FireTime = DateTimeOffset.Now.AddHours(20) };

    [Fact]
    public void Reminder_identifiers_never_wrap_to_a_negative_number_and_the_schedule_reloads()
    {
        string folder = Path.Combine(_root, "notes");
        Directory.CreateDirectory(folder);
        // 2147483647 is int.MaxValue, so counting on by plain addition would turn negative after
        // the first new reminder. Identifier 1 is taken by the stored one, so starting over at 1
        // would clash.
        File.WriteAllText(Path.Combine(folder, LocalNotifications.FileName),
            "{\"version\": 1, \"nextId\": 2147483647, \"notifications\": [{\"id\": 1, \"channel\": \"channel_id\", \"fireTime\": \"2099-01-01T00:00:00+00:00\"}]}");
        var log = new List<string>();
        var notes = new LocalNotifications(folder, log.Add);
        notes.RegisterChannel(Channel);

        var ids = new List<int> { notes.SendNotification(Note(), "channel_id"), notes.SendNotification(Note(), "channel_id"), notes.SendNotification(Note(), "channel_id") };

        Assert.All(ids, id => Assert.True(id > 0, "identifier " + id));
        Assert.Equal(4, notes.All.Select(n => n.Id).Distinct().Count());
        var again = new LocalNotifications(folder, log.Add);
        Assert.Equal(4, again.All.Count);
        Assert.Empty(log);
    }

    public static TheoryData<string> Leftovers => new() { "folder", "pipe", "link to a file outside" };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Whatever_is_left_at_a_kept_file_s_temporary_path_is_cleared_and_writes_go_through(string kind)
    {
        if (!Unix) return;
        string folder = Path.Combine(_root, "kept"), outside = Path.Combine(_root, "outside.txt");
        Directory.CreateDirectory(folder);
        File.WriteAllText(outside, "outside");
        var file = new KeptFile(folder, "controls.cfg", 1024);
        string temp = file.FilePath + ".tmp";
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(temp); break;
            case "pipe": MakePipe(temp); break;
            default: File.CreateSymbolicLink(temp, outside); break;
        }

        // A null result means the write went through. Only this first write is bounded, as it is
        // the one that meets the obstacle; the second shows that an existing file is replaced.
        Assert.Null(Bounded(() => file.Write("one"u8.ToArray())));
        Assert.Null(file.Write("two"u8.ToArray()));

        Assert.Equal("two", File.ReadAllText(file.FilePath));
        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Equal(PathKind.Missing, RegularFile.KindOf(temp));
    }

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Whatever_is_left_at_the_reminders_temporary_path_is_cleared_and_saves_go_through(string kind)
    {
        if (!Unix) return;
        string folder = Path.Combine(_root, "notes"), outside = Path.Combine(_root, "outside.txt");
        Directory.CreateDirectory(folder);
        File.WriteAllText(outside, "outside");
        string temp = Path.Combine(folder, LocalNotifications.FileName + ".tmp");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(temp); break;
            case "pipe": MakePipe(temp); break;
            default: File.CreateSymbolicLink(temp, outside); break;
        }
        var log = new List<string>();
        // Loading and saving both run inside Bounded, because either could be the step that
        // touches a pipe at the temporary path. The channel comes first, as a send needs one.
        var notes = Bounded(() =>
        {
            var n = new LocalNotifications(folder, log.Add);
            n.RegisterChannel(Channel);
            n.SendNotification(Note(), "channel_id");
            n.SendNotification(Note(), "channel_id");
            return n;
        });

        Assert.Empty(log);
        Assert.Equal("outside", File.ReadAllText(outside));
        // A new instance on the same folder has only the file to go by, so two entries show that
        // both reminders reached it.
        Assert.Equal(2, new LocalNotifications(folder, log.Add).All.Count);
        Assert.Empty(log);
    }
}
