using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.shell;

/// <summary>
/// Reminder notifications through the platform's local notification service: permission, the
/// player's switch (settings key, 1 = on), scheduling and clearing. With the switch off nothing is
/// scheduled, cleared or requested. Its state is kept per game.
/// </summary>
public static class NotificationManager
{
    public const string PermissionAskedSaveKey = "NotificationManager_PermissionAskedSaveKey";
    public const string NotificationsEnabledSaveKey = "NotificationManager_NotificationsEnabledSaveKey";
    /// <summary>A reminder due sooner than this (seconds) is not worth a notification.</summary>
    public const int minNotificationTime = 180;
    const int AlertBadgeSound = 7;

    sealed class State
    {
        public bool notificationsEnabled = true;
    }

    static State S => GameWorld.Current.State<State>();

    /// <summary>Asks for permission to alert, badge and sound, and remembers that it was asked.</summary>
    public static void RegisterNotificationTypes()
    {
        if (!AreNotificationsEnabled()) return;
        RequestPermission();
        var settings = GameWorld.Current.Services.Settings;
        settings.SetInt(PermissionAskedSaveKey, 1);
        settings.Save();
    }

    /// <summary>Takes back every scheduled and shown reminder; a permission asked once is asked again.</summary>
    public static void ClearActiveNotifications()
    {
        var s = S;
        var services = GameWorld.Current.Services;
        s.notificationsEnabled = services.Settings.GetInt(NotificationsEnabledSaveKey, 1) == 1;
        if (!s.notificationsEnabled) return;
        services.Notifications.CancelAll();
        services.Notifications.ClearShown();
        if (services.Settings.HasKey(PermissionAskedSaveKey)) RequestPermission();
    }

    public static bool AreNotificationsEnabled() => S.notificationsEnabled;

    public static void SetNotificationsActive(bool value)
    {
        S.notificationsEnabled = value;
        var settings = GameWorld.Current.Services.Settings;
        settings.SetInt(NotificationsEnabledSaveKey, value ? 1 : 0);
        settings.Save();
    }

    /// <summary>Schedules one reminder; none while switched off or when it would fall due within three minutes.</summary>
    public static void ScheduleNotification(string title, string message, long fireAfterSec)
    {
        if (!S.notificationsEnabled || fireAfterSec < minNotificationTime) return;
        var n = CreateNotification(fireAfterSec, 0, title, message);
        GameWorld.Current.Services.Notifications.Schedule(n.Title, n.Text, n.Delay, n.Tag);
    }

    /// <summary>A one-off reminder with a fresh tag, due the given seconds from now.</summary>
    public static Notification CreateNotification(long fireAfterSec, long repeatInterval, string title, string message)
    {
        var bytes = new byte[16];
        GameWorld.Current.Random.NextBytes(bytes);
        var tag = new Guid(bytes).ToString();
        return new Notification(title ?? "", message ?? "", TimeSpan.FromSeconds(fireAfterSec), repeatInterval, tag);
    }

    static void RequestPermission()
    {
        // The answer may come later, from the desktop's notification service.
        var log = GameWorld.Current.Log;
        GameWorld.Current.Services.Notifications.RequestPermission(granted =>
            log.Debug($"Notifications: permission (type mask {AlertBadgeSound}) " + (granted ? "granted" : "refused")));
    }

    public readonly record struct Notification(string Title, string Text, TimeSpan Delay, long RepeatInterval, string Tag);
}
