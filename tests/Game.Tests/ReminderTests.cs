/*
 * Checks the reminder that the menu schedules, from its timing to its toast and its return after a
 * restart. Boot builds the game on a headless host, with notifications whose clock is Run.Now plus
 * the game's real time, and waits until the shipped remote values are in. A test then sets the
 * hours, opens the menu with OpenMenuAndWait and reads the notification list. Hours has to be
 * called after Boot and before the menu opens.
 */
using Dustline.Game.Content;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class ReminderTests
{
    static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 0, TimeSpan.FromHours(1));

    sealed class Run
    {
        public required World World;
        public required HeadlessHost Host;
        public required LocalNotifications Notes;
        public required GameLog Log;
        public DateTimeOffset Now;
    }

    /// <summary>The game with its notifications on a clock the test moves with the game's own time.</summary>
    static Run Boot(string? folder = null)
    {
        var log = new GameLog { Out = null, ErrorOut = null };
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = new MemoryStore(), Log = log,
            Settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "data", "buildsettings.json")),
            Device = new DeviceServices { RecordOnly = true },
        });
        // The clock below captures this variable, not its value, so the notifications can be built
        // before the Run that holds them. A read of the clock before the assignment further down
        // would throw.
        Run? run = null;
        var notes = new LocalNotifications(folder, log.Error, () => run!.Now.AddSeconds(run.World.Time.RealTime));
        OnlineServicesContent.AttachNotifications(world, notes);
        var host = new HeadlessHost(world).Boot();
        run = new Run { World = world, Host = host, Notes = notes, Log = log, Now = Start };
        // The shipped remote values arrive first, so a test's own hours are not overwritten by them.
        var fetch = world.Get<RemoteConfigScript>()!.FetchTask!;
        // The fetch runs on real time while frames run as fast as they can, so the 1 ms sleep
        // gives it room. The bound of 5000 frames ends a stuck wait, and the check of Applied then
        // fails the test.
        for (int i = 0; i < 5000 && !fetch.IsCompleted; i++) { host.Step(); Thread.Sleep(1); }
        host.Step(2);
        Assert.True(world.Get<RemoteConfigScript>()!.Applied);
        return run;
    }

    static void Hours(Run run, int? hours)
    {
        // With no RemoteConfigScript in the world the reminder falls back to 20 hours, as the null
        // case below expects.
        if (hours == null) run.World.Withdraw<RemoteConfigScript>();
        else run.World.Get<RemoteConfigScript>()!.AllConfigData.PushNotification = hours.Value;
    }

    static DateTimeOffset OpenMenuAndWait(Run run, double seconds = 3.2)
    {
        run.World.LoadScene(SceneNames.Menu);
        run.Host.Step(1);
        // Read after one frame, so the menu has started and its three-second delay counts from
        // about this instant. The default wait of 3.2 s ends just past that delay.
        var started = run.Notes.Now;
        run.Host.RunSeconds(seconds);
        return started;
    }

    [Theory]
    [InlineData(24, 24)]
    [InlineData(1, 1)]
    [InlineData(null, 20)] // no remote configuration
    public void The_reminder_fires_the_remote_hours_after_the_menu_started_plus_three_seconds(int? remote, int hours)
    {
        var run = Boot();
        Hours(run, remote);
        var started = OpenMenuAndWait(run);
        var pending = Assert.Single(run.Notes.All);
        Assert.Equal(NotificationStatus.Scheduled, run.Notes.CheckScheduledNotificationStatus(pending.Id));
        var expected = started.AddHours(hours).AddSeconds(3);
        // For 24 hours the reminder is due 24 h and 3 s after the menu started, because the hours
        // count from the end of the delay; the tenth of a second absorbs frame steps.
        Assert.InRange((pending.FireTime - expected).TotalSeconds, -0.1, 0.1);
        Assert.Equal(("Hey, Rider!", "Your new track is waiting...", Notify.DefaultChannelId), (pending.Title, pending.Text, pending.ChannelId));
        Assert.Equal(("icon_0", "icon_1"), (pending.SmallIcon, pending.LargeIcon));
        var channel = Assert.Single(run.Notes.Channels);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Reminder notifications", 3), channel);
        Assert.Contains("Notification send successfully! ", run.Log.Lines);
    }

    [Fact]
    public void Nothing_is_scheduled_before_three_seconds()
    {
        var run = Boot();
        OpenMenuAndWait(run, 2.8);
        Assert.Empty(run.Notes.All);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-6)]
    [InlineData(int.MinValue)]
    public void Zero_or_fewer_hours_schedule_nothing_and_clear_earlier_reminders(int hours)
    {
        var run = Boot();
        run.Notes.RegisterChannel(Notify.Channel);
        // Due five hours ahead, so it is still waiting when the menu opens and has to be cleared
        // by it.
        run.Notes.SendNotification(new LocalNotification { Title = "old", FireTime = Start.AddHours(5) }, Notify.DefaultChannelId);
        Hours(run, hours);
        OpenMenuAndWait(run);
        Assert.Empty(run.Notes.All);
        Assert.Equal(SceneNames.Menu, run.World.ActiveScene.Name);
    }

    [Fact]
    public void Hours_too_many_for_a_date_are_taken_as_a_century()
    {
        var run = Boot();
        Hours(run, int.MaxValue);
        var started = OpenMenuAndWait(run);
        var pending = Assert.Single(run.Notes.All);
        // int.MaxValue hours are about 245,000 years, far past the year 9999 where DateTimeOffset
        // ends, so they must be capped before they are added. The hour either way covers the
        // three-second delay.
        Assert.InRange((pending.FireTime - started).TotalHours, Notify.MaxHours - 1, Notify.MaxHours + 1);
    }

    [Fact]
    public void Starting_the_menu_twice_within_the_delay_leaves_one_reminder_timed_from_the_second_start()
    {
        var run = Boot();
        Hours(run, 24);
        OpenMenuAndWait(run, 1.5);
        // By the end of this wait 4.7 s have passed since the first start, so a timer left over
        // from it would have fired and shown up as a second or wrongly timed reminder.
        var second = OpenMenuAndWait(run);
        var pending = Assert.Single(run.Notes.All);
        Assert.InRange((pending.FireTime - second.AddHours(24).AddSeconds(3)).TotalSeconds, -0.1, 0.1);

        OpenMenuAndWait(run);
        Assert.Single(run.Notes.All);
    }

    [Fact]
    public void A_reminder_on_display_is_removed_three_seconds_after_the_menu_starts()
    {
        var run = Boot();
        run.Notes.RegisterChannel(Notify.Channel);
        int shown = run.Notes.SendNotification(new LocalNotification { Title = "Hey, Rider!", Text = "t", FireTime = Start }, Notify.DefaultChannelId);
        run.Host.Step(120); // delivered at the next poll
        Assert.Equal(NotificationStatus.Delivered, run.Notes.CheckScheduledNotificationStatus(shown));
        run.World.LoadScene(SceneNames.Menu);
        run.Host.RunSeconds(2.5);
        Assert.Equal(NotificationStatus.Delivered, run.Notes.CheckScheduledNotificationStatus(shown));
        // 2.5 s plus 0.7 s passes the three-second mark, where the menu clears delivered notes
        // too; an id that is no longer held reads as Unknown.
        run.Host.RunSeconds(0.7);
        Assert.Equal(NotificationStatus.Unknown, run.Notes.CheckScheduledNotificationStatus(shown));
    }

    [Fact]
    public void A_reminder_that_comes_due_while_the_game_runs_shows_a_toast()
    {
        var run = Boot();
        Hours(run, 1);
        OpenMenuAndWait(run);
        Assert.Null(Toasts.For(run.World).Current);
        run.Now = run.Now.AddHours(1); // an hour later on the machine's clock
        // The clock is now about 0.2 s past the fire time (1 h and 3.2 s against 1 h and 3 s); the
        // 1.5 s leave room for the poll that delivers it.
        run.Host.RunSeconds(1.5);
        var toast = Toasts.For(run.World).Current;
        Assert.NotNull(toast);
        Assert.Equal(("Hey, Rider!", "Your new track is waiting..."), (toast!.Title, toast.Text));
        Assert.Equal(NotificationStatus.Delivered, run.Notes.CheckScheduledNotificationStatus(run.Notes.All[0].Id));
        run.Host.RunSeconds(Toasts.ShowSeconds + 0.5);
        Assert.Null(Toasts.For(run.World).Current);
    }

    [Fact]
    public void The_reminder_survives_a_restart_of_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("dustline-reminder-").FullName;
        try
        {
            var first = Boot(folder);
            Hours(first, 24);
            OpenMenuAndWait(first);
            var pending = Assert.Single(first.Notes.All);

            // A second instance on the same folder plays the restarted game. Its clock is two
            // hours on, well before the 24-hour reminder is due, and its error callback throws, so
            // a complaint while loading fails the test.
            var again = new LocalNotifications(folder, line => throw new Xunit.Sdk.XunitException("unexpected: " + line), () => Start.AddHours(2));
            var kept = Assert.Single(again.All);
            Assert.Equal(pending, kept);
            Assert.Equal(NotificationStatus.Scheduled, again.CheckScheduledNotificationStatus(kept.Id));
        }
        finally { Directory.Delete(folder, true); }
    }
}
