/*
 * Checks where an analytics event ends up: a JSON line in a file under the provided data folder, a
 * line in the game's log and an entry in the in-memory Sent list. Most cases open a scene through
 * ScreenTestKit, raise events by clicking buttons or calling Analytics.Send, then read those
 * places back. The rest put an obstacle at the path first, cut the network or fill the file to its
 * cap, and check that the game keeps playing. The file tests share one temporary path, which
 * Dispose clears.
 */
using System.Text.Json;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Xunit;

namespace Dustline.Game.Tests;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. xUnit builds a new instance for each case, so the GUID
    /// keeps cases apart even when they run in parallel.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dustline-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that ran without a data folder, or offline, leave nothing to delete, so a missing
        // directory is a normal end.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder_and_one_log_line()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
        game.Click("PrivacyButton");
        game.Click("MoreGamesButton");
        var lines = File.ReadAllLines(Path.Combine(_folder, Analytics.FileName));
        // Exactly two also shows that opening the menu sends no event of its own.
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { Menu.PrivacyPolicyEvent, Menu.MoreGamesEvent }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(SceneNames.Menu, e.GetProperty("scene").GetString()));
        // The sequence starts at 1 and rises by one per event.
        Assert.Equal(new long[] { 1, 2 }, events.Select(e => e.GetProperty("seq").GetInt64()));
        Assert.All(events, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
        Assert.Contains("analytics: " + Menu.PrivacyPolicyEvent, game.Log.Lines);
    }

    [Fact]
    public void Without_a_data_folder_events_are_kept_in_memory_only()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        // Fetched before the click and read after it, so this also needs For to hand back the
        // instance the button reports to.
        var analytics = Analytics.For(game.World);
        Assert.Null(analytics.FilePath);
        game.Click("BackButton");
        Assert.Equal(ModeSelection.BackEvent, Assert.Single(analytics.Sent).Name);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Nothing_is_sent_or_written_while_the_network_is_not_reachable()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.World.Provide(new DataFolder(_folder)), offline: true);
        // Tries both ways in, a direct call and a button. The empty Sent list below shows that
        // offline events are dropped, not queued for later.
        Assert.False(Analytics.Send(game.World, "Mode_selection"));
        game.Click("BackButton");
        Assert.Empty(Analytics.For(game.World).Sent);
        Assert.False(File.Exists(Path.Combine(_folder, Analytics.FileName)));
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("analytics:"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_one_error_line_and_the_events_stay_in_memory()
    {
        // A plain file at this path keeps the folder from being created. It is deleted in the
        // finally block because Dispose removes a directory, not a file.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var game = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
            game.Click("PrivacyButton");
            game.Click("RateUsButton");
            Assert.Equal(2, Analytics.For(game.World).Sent.Count);
            // Two events but a single matching error: the failure is reported once, not per event.
            Assert.Single(game.Log.Errors, e => e.StartsWith("analytics: " + Path.Combine(_folder, Analytics.FileName) + " cannot be written"));
            Assert.Equal(SceneNames.Menu, game.Scene);
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void Event_names_are_written_as_json_text_whatever_they_hold()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.World.Provide(new DataFolder(_folder)));
        // Written raw, the newline would split the event over two lines and the quotes would end
        // the JSON string early.
        const string name = "odd \"name\"\nwith\\breaks";
        Assert.True(Analytics.Send(game.World, name));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, Analytics.FileName)));
        Assert.Equal(name, JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
        // A blank name is refused, and Send says so by returning false.
        Assert.False(Analytics.Send(game.World, "  "));
    }

    public static TheoryData<string> InTheWay => new() { "link to a file outside", "link to /dev/null", "pipe", "folder" };

    /// <summary>A link, pipe or folder at analytics.jsonl: nothing outside is written, nothing waits, the game plays on.</summary>
    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Something_in_the_file_s_place_is_never_followed_or_waited_on(string kind)
    {
        // Elsewhere the case passes without checking anything, as it needs /dev/null and mkfifo.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_folder);
        // The outside file lies beside the folder, not in it, so Dispose would miss it and the
        // finally block deletes it.
        string path = Path.Combine(_folder, Analytics.FileName), outside = _folder + "-outside.txt";
        File.WriteAllText(outside, "a system file\n");
        try
        {
            switch (kind)
            {
                case "link to a file outside": File.CreateSymbolicLink(path, outside); break;
                case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
                case "pipe":
                    // The wait makes sure the pipe exists before the game tries to open it.
                    using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                    break;
                case "folder": Directory.CreateDirectory(path); break;
            }
            // On another thread: a pipe opened for writing would block the game for ever.
            var game = Bounded(() =>
            {
                var g = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
                g.Click("PrivacyButton");
                g.Click("RateUsButton");
                return g;
            }, kind);

            Assert.Equal("a system file\n", File.ReadAllText(outside));
            Assert.Equal(2, Analytics.For(game.World).Sent.Count);
            var error = Assert.Single(game.Log.Errors, e => e.StartsWith("analytics:"));
            Assert.Contains(path, error);
            Assert.Equal(SceneNames.Menu, game.Scene);
        }
        finally { File.Delete(outside); }
    }

    static T Bounded<T>(Func<T> action, string what)
    {
        // On a timeout the assertion throws before Result is read, which would otherwise block as
        // well. The stuck task is left running on its pool thread.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the game blocked on " + what);
        return task.Result;
    }

    [Fact]
    public void The_file_never_grows_past_its_cap_the_older_half_is_kept_once_beside_it()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, Analytics.FileName);
        const long cap = 1024 * 1024;
        // A file a few bytes short of the cap, as months of play would leave it.
        var old = "{\"event\":\"old\"}\n";
        // Each line is 16 ASCII bytes, so the loop stops at 1,048,560, which is 16 short of the
        // 1,048,576 cap. A real event line is longer than that, so the first click must roll the
        // file over.
        var sb = new System.Text.StringBuilder();
        while (sb.Length + old.Length <= cap - 8) sb.Append(old);
        File.WriteAllText(path, sb.ToString());
        // Already in place, so the rollover has to replace it.
        File.WriteAllText(path + ".1", "an even older half\n");

        var game = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
        game.Click("PrivacyButton");
        game.Click("RateUsButton");

        // The full file moved here whole, and the new one starts with the very event that did not
        // fit.
        Assert.Equal(sb.ToString(), File.ReadAllText(path + ".1"));
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { Menu.PrivacyPolicyEvent, Menu.RateUsEvent }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.True(new FileInfo(path + ".1").Length <= cap);
        Assert.False(File.Exists(path + ".2"));
        Assert.Empty(game.Log.Errors);
    }
}
