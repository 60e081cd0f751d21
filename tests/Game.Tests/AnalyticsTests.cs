using System.Text.Json;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Xunit;

namespace Dustline.Game.Tests;

public sealed class AnalyticsTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dustline-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder_and_one_log_line()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
        game.Click("PrivacyButton");
        game.Click("MoreGamesButton");
        var lines = File.ReadAllLines(Path.Combine(_folder, Analytics.FileName));
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { Menu.PrivacyPolicyEvent, Menu.MoreGamesEvent }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(SceneNames.Menu, e.GetProperty("scene").GetString()));
        Assert.Equal(new long[] { 1, 2 }, events.Select(e => e.GetProperty("seq").GetInt64()));
        Assert.All(events, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
        Assert.Contains("analytics: " + Menu.PrivacyPolicyEvent, game.Log.Lines);
    }

    [Fact]
    public void Without_a_data_folder_events_are_kept_in_memory_only()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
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
        Assert.False(Analytics.Send(game.World, "Mode_selection"));
        game.Click("BackButton");
        Assert.Empty(Analytics.For(game.World).Sent);
        Assert.False(File.Exists(Path.Combine(_folder, Analytics.FileName)));
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("analytics:"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_one_error_line_and_the_events_stay_in_memory()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var game = ScreenTestKit.Open(SceneNames.Menu, g => g.World.Provide(new DataFolder(_folder)));
            game.Click("PrivacyButton");
            game.Click("RateUsButton");
            Assert.Equal(2, Analytics.For(game.World).Sent.Count);
            Assert.Single(game.Log.Errors, e => e.StartsWith("analytics file not writable"));
            Assert.Equal(SceneNames.Menu, game.Scene);
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void Event_names_are_written_as_json_text_whatever_they_hold()
    {
        var game = ScreenTestKit.Open(SceneNames.Mode, g => g.World.Provide(new DataFolder(_folder)));
        const string name = "odd \"name\"\nwith\\breaks";
        Assert.True(Analytics.Send(game.World, name));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, Analytics.FileName)));
        Assert.Equal(name, JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
        Assert.False(Analytics.Send(game.World, "  "));
    }
}
