using Lapyard.Platform.Hosting;

namespace Lapyard.Game.shell;

/// <summary>
/// Reminder notifications. Leaving the game schedules them, returning clears them; the reminder
/// texts and delays come with the notification settings, so scheduling is a no-op for now.
/// </summary>
public static class NotificationManager
{
    public static void ResetNotifications()
    {
        var n = GameWorld.Current.Services.Notifications;
        n.CancelAll();
        n.ClearShown();
    }

    public static void ScheduleNotifications() { }
}
