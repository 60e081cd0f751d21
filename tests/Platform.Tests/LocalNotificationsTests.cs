/*
 * Takes LocalNotifications through sending, delivery, cancelling, restarts and damaged files, and
 * checks the arguments built for notify-send. Time comes from a clock function passed to the
 * constructor, so the tests set it by hand instead of waiting. Tests of the saved file use a
 * temporary folder that they delete at the end, and the others pass null for it. Recorder collects
 * what would be shown on the desktop.
 */
using Dustline.Platform.Services;
using Xunit;

namespace Dustline.Platform.Tests;

public class LocalNotificationsTests
{
    static readonly DateTimeOffset Now = new(2026, 7, 1, 18, 0, 0, TimeSpan.FromHours(2));
    static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Reminder notifications");

    static string NewFolder() => Directory.CreateTempSubdirectory("dustline-notes-").FullName;

    static LocalNotification Note(double hours, string title = "Hey") => new() { Title = title, Text = "text", FireTime = Now.AddHours(hours) };

    sealed class Recorder : IDesktopNotifier
    {
        public readonly List<ScheduledNotification> Shown = new();
        public void Show(ScheduledNotification n) => Shown.Add(n);
    }

    [Fact]
    public void Sending_needs_a_channel_and_the_status_follows_the_notification_through_its_life()
    {
        var log = new List<string>();
        // The lambda below captures this variable, so assigning clock later moves the time that
        // notes sees.
        var clock = Now;
        var notes = new LocalNotifications(null, log.Add, () => clock);
        // No channel is registered yet, so the send is refused: it returns 0, which is no
        // identifier, and writes one log line.
        Assert.Equal(0, notes.SendNotification(Note(1), "channel_id"));
        Assert.Single(log);

        notes.RegisterChannel(Channel);
        notes.RegisterChannel(Channel); // again: harmless
        Assert.Single(notes.Channels);
        int early = notes.SendNotification(Note(1), "channel_id");
        int late = notes.SendNotification(Note(5), "channel_id");
        Assert.NotEqual(early, late);
        Assert.Equal(NotificationStatus.Scheduled, notes.CheckScheduledNotificationStatus(early));

        var desk = new Recorder();
        notes.Desktop = desk;
        var delivered = new List<int>();
        notes.Delivered += n => delivered.Add(n.Id);
        // At Now nothing is due. One hour later the early one has just reached its FireTime, which
        // already counts as due, and the late one, at five hours, stays scheduled.
        Assert.Equal(0, notes.DeliverDue());
        clock = Now.AddHours(1);
        Assert.Equal(1, notes.DeliverDue());
        Assert.Equal(0, notes.DeliverDue()); // shown once
        Assert.Equal(new[] { early }, delivered);
        Assert.Equal(early, Assert.Single(desk.Shown).Id);
        Assert.Equal(NotificationStatus.Delivered, notes.CheckScheduledNotificationStatus(early));

        notes.CancelAllDisplayedNotifications();
        Assert.Equal(NotificationStatus.Unknown, notes.CheckScheduledNotificationStatus(early));
        Assert.Equal(NotificationStatus.Scheduled, notes.CheckScheduledNotificationStatus(late));
        notes.CancelAllNotifications();
        Assert.Empty(notes.All);
        Assert.Equal(NotificationStatus.Unknown, notes.CheckScheduledNotificationStatus(late));
    }

    [Fact]
    public void The_schedule_is_kept_across_restarts_and_one_due_while_closed_is_not_shown_again()
    {
        var folder = NewFolder();
        try
        {
            var notes = new LocalNotifications(folder, _ => { }, () => Now);
            notes.RegisterChannel(Channel);
            int soon = notes.SendNotification(Note(1, "soon"), "channel_id");
            int later = notes.SendNotification(Note(48, "later"), "channel_id");
            Assert.False(File.Exists(notes.FilePath + ".tmp"));

            // The clock now stands at two hours, between soon (1) and later (48). The log function
            // throws, so a single complaint about the file while loading fails the test.
            var restarted = new LocalNotifications(folder, line => throw new Xunit.Sdk.XunitException(line), () => Now.AddHours(2));
            Assert.Equal(2, restarted.All.Count);
            Assert.Equal(NotificationStatus.Delivered, restarted.CheckScheduledNotificationStatus(soon));
            Assert.Equal(NotificationStatus.Scheduled, restarted.CheckScheduledNotificationStatus(later));
            var desk = new Recorder();
            restarted.Desktop = desk;
            // The one named soon passed its time before this instance was built. It was loaded as
            // Delivered, so it is neither counted nor shown here.
            Assert.Equal(0, restarted.DeliverDue());
            Assert.Empty(desk.Shown);

            // Identifiers go on from where they were, so an old one never names a new notification.
            restarted.RegisterChannel(Channel);
            Assert.True(restarted.SendNotification(Note(3), "channel_id") > later);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Except for "cut", which the test turns into the first half of a good file, each entry is the
    /// whole text of the damaged file: a bad date, another version, an array in place of an object,
    /// NUL characters, and nothing at all.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "cut",
        "{\"version\": 1, \"nextId\": 3, \"notifications\": [{\"id\": 1, \"fireTime\": \"not a date\"}]}",
        "{\"version\": 9, \"nextId\": 3, \"notifications\": []}",
        "[1, 2, 3]",
        "\0\0\0\0",
        "",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_schedule_cut_short_or_corrupt_is_moved_aside_with_one_line_and_the_next_save_works(string kind)
    {
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, LocalNotifications.FileName);
            var good = new LocalNotifications(folder, _ => { }, () => Now);
            good.RegisterChannel(Channel);
            good.SendNotification(Note(4), "channel_id");
            var bytes = File.ReadAllBytes(path);
            if (kind == "cut") File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            else File.WriteAllText(path, kind);

            var log = new List<string>();
            var notes = new LocalNotifications(folder, log.Add, () => Now);
            Assert.Empty(notes.All);
            // Single demands exactly one log line. The check on the .corrupt- name below shows
            // that the damaged file is set aside rather than deleted.
            var line = Assert.Single(log);
            Assert.Contains("starting with none scheduled", line);
            Assert.Single(Directory.GetFiles(folder, LocalNotifications.FileName + ".corrupt-*"));

            notes.RegisterChannel(Channel);
            int id = notes.SendNotification(Note(2), "channel_id");
            var reread = new LocalNotifications(folder, l => throw new Xunit.Sdk.XunitException(l), () => Now);
            Assert.Equal(id, Assert.Single(reread.All).Id);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_schedule_keeps_a_bounded_number()
    {
        var notes = new LocalNotifications(null, _ => { }, () => Now);
        notes.RegisterChannel(Channel);
        int last = 0;
        // Sends ten more than the limit, each due an hour later than the one before. The newest
        // must survive at the end of All, so room is made by dropping others and not by refusing
        // the send.
        for (int i = 0; i < LocalNotifications.MaxKept + 10; i++) last = notes.SendNotification(Note(1 + i), "channel_id");
        Assert.Equal(LocalNotifications.MaxKept, notes.All.Count);
        Assert.Equal(last, notes.All[^1].Id);
    }

    [Fact]
    public void Notify_send_gets_text_only_after_the_end_of_its_options()
    {
        if (OperatingSystem.IsWindows()) return; // notify-send is a Linux desktop's
        var folder = NewFolder();
        try
        {
            var program = Path.Combine(folder, "notify-send");
            File.WriteAllText(program, "");
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A relative PATH entry is never searched; an absolute one is.
            Assert.Null(NotifySendNotifier.Find(_ => null, "relative/bin"));
            // The program is found through the second PATH entry, after the relative one is passed
            // over. The icon lookup knows icon_1 alone and gives null for other names.
            var notifier = NotifySendNotifier.Find(name => name == "icon_1" ? "/data/icons/icon_1.png" : null, "relative" + Path.PathSeparator + folder);
            Assert.NotNull(notifier);
            var n = new ScheduledNotification(1, "channel_id", "--help; rm -rf ~", "line one\nline two $(id)", "icon_0", "icon_1", Now, false);
            // What follows "--" is text to notify-send, so a title beginning with --help is not
            // taken as an option. The line break in the body becomes a space, and $(id) stays as
            // written.
            Assert.Equal(new[] { "--app-name=Dustline", "--icon=/data/icons/icon_1.png", "--", "--help; rm -rf ~", "line one line two $(id)" }, notifier!.Arguments(n));
        }
        finally { Directory.Delete(folder, true); }
    }
}
