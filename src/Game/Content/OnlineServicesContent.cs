using Dustline.Game.Services;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>The online services that live for the whole run, put into the first scene.</summary>
public static class OnlineServicesContent
{
    /// <summary>Values that hold until a fetch is activated, and for the whole run when it fails.</summary>
    public static ConfigData Defaults() => new() { RateUs = true, GameplayAds = 150, PushNotification = 20 };

    /// <summary>Adds the remote configuration to the first scene of this world's run.</summary>
    public static void Register(World world)
    {
        world.Get<FirstSceneHooks>()?.Hooks.Add(AddToFirstScene);
    }

    public static void AddToFirstScene(Scene scene)
    {
        var o = scene.CreateObject("RemoteConfig");
        o.AddComponent<RemoteConfigScript>(r => r.AllConfigData = Defaults());
        if (scene.World.Get<LocalNotifications>() == null) AttachNotifications(scene.World, NotificationsFor(scene.World));
    }

    /// <summary>The local notifications of this run: the schedule in the data folder (memory only without one).</summary>
    static LocalNotifications NotificationsFor(World world)
    {
        var n = new LocalNotifications(world.Get<DataFolder>()?.Path, world.Log.Error);
        // Tests and scripted tours stay off the player's desktop.
        if (!world.Device.RecordOnly) n.Desktop = NotifySendNotifier.Find(name => IconFile(world, name));
        return n;
    }

    /// <summary>Makes the notifications the world's own: due ones are delivered while the game runs, with a toast.</summary>
    public static void AttachNotifications(World world, LocalNotifications notifications)
    {
        world.Provide(notifications);
        var toasts = Toasts.For(world);
        notifications.Delivered += n => toasts.Show(n.Title, n.Text);
        notifications.Attach(world);
    }

    /// <summary>The shipped picture of an icon resource ("icon_0", "icon_1"), or null.</summary>
    public static string? IconFile(World world, string name)
    {
        if (name.Length == 0 || name.Length > 32) return null;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return null;
        var settings = world.Get<BuildSettings>();
        if (settings == null) return null;
        var path = settings.ContentPath(Path.Combine("icons", name + ".png"));
        // Handed to the desktop's notifier by name: only a regular file of the content folder, never a link.
        return Platform.Store.RegularFile.KindOf(path) == Platform.Store.PathKind.File ? path : null;
    }
}
