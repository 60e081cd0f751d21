using System.Globalization;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;

namespace Dustline.Game.Services;

/// <summary>
/// Schedules the one reminder that invites the player back, 3 s after its scene starts, for the
/// remotely configured number of hours later (20 without the remote configuration). Each start
/// replaces the pending reminder, so it fires only if the player stays away for the whole delay.
/// </summary>
public sealed class Notify : Component
{
    public const string DefaultChannelId = "channel_id";
    public const string Title = "Hey, Rider!";
    public const string Text = "Your new track is waiting...";
    public const int HoursWithoutRemote = 20;
    /// <summary>Hours beyond this (a century) are taken as this: the fire time must stay a date.</summary>
    public const int MaxHours = 24 * 365 * 100;

    public static readonly NotificationChannel Channel = new(DefaultChannelId, "Default Channel", "Reminder notifications", NotificationChannel.DefaultImportance);

    protected override void OnFirstFrame() => CallLater(nameof(PushNotification), 3f, PushNotification);

    public void PushNotification()
    {
        var notifications = World.Get<LocalNotifications>();
        if (notifications == null) { Log.Info("no local notifications on this machine; no reminder"); return; }
        notifications.CancelAllDisplayedNotifications();
        notifications.RegisterChannel(Channel);
        var note = new LocalNotification { Title = Title, Text = Text };

        var config = World.Get<RemoteConfigScript>();
        int hours = config != null ? config.AllConfigData.PushNotification : HoursWithoutRemote;
        if (hours <= 0)
        {
            // A reminder due now or in the past would greet a player who is already here; the
            // operators' 0 (or a negative number) means no reminder at all, so earlier ones go too.
            notifications.CancelAllNotifications();
            Log.Info("no reminder scheduled: Push_Notification is " + hours.ToString(CultureInfo.InvariantCulture) + " hours");
            return;
        }
        note.FireTime = notifications.Now.AddHours(Math.Min(hours, MaxHours));

        Log.Info("Notification Send");
        note.SmallIcon = "icon_0";
        note.LargeIcon = "icon_1";
        Log.Info("Notification send successfully! ");

        int id = notifications.SendNotification(note, DefaultChannelId);
        if (notifications.CheckScheduledNotificationStatus(id) == NotificationStatus.Scheduled)
        {
            // Clears the one just sent and any left from earlier runs, then sends it again: one pending reminder.
            notifications.CancelAllNotifications();
            notifications.SendNotification(note, DefaultChannelId);
        }
    }
}
