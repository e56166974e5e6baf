using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Local notifications on the desktop. A desktop game cannot wake itself, so a notification is only
/// shown if it falls due while the game still runs (minimised or in the background): through the
/// desktop's notification service on the session bus, or as a log line where there is none. What
/// is still pending at shutdown is logged.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IDisposable
{
    public const string AppName = "Lapyard";

    readonly ILog log;
    readonly Func<DateTime> utcNow;
    readonly List<ScheduledNotification> pending = new();
    Action<string, string>? show;
    DBusNotifier? bus;

    /// <param name="utcNow">the game's clock</param>
    /// <param name="show">shows one notification (title, text); null uses the session bus, else the log</param>
    public DesktopNotifications(ILog log, Func<DateTime> utcNow, Action<string, string>? show = null)
    {
        this.log = log;
        this.utcNow = utcNow;
        this.show = show;
    }

    public IReadOnlyList<ScheduledNotification> Pending => pending;

    public bool PermissionGranted => true;

    public void RequestPermission(Action<bool> answered) => answered(true);

    public void RegisterType(string id, string name, string description) { }

    public void Schedule(string title, string text, TimeSpan delay, string tag) =>
        pending.Add(new ScheduledNotification(title ?? "", text ?? "", delay < TimeSpan.Zero ? TimeSpan.Zero : delay, tag ?? "", utcNow()));

    public void CancelAll() => pending.Clear();

    // A shown desktop notification belongs to the desktop's own centre; there is nothing to take back.
    public void ClearShown() { }

    public static DateTime DueUtc(ScheduledNotification n) => n.ScheduledAtUtc + n.Delay;

    /// <summary>Shows the notifications that have fallen due, in order of their due time.</summary>
    public void Update()
    {
        bus?.Drain();
        if (pending.Count == 0) return;
        var now = utcNow();
        var due = pending.Where(n => DueUtc(n) <= now).OrderBy(DueUtc).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(n => DueUtc(n) <= now);
        foreach (var n in due) Show(n);
    }

    /// <summary>Logs what could not be delivered because the game is closing.</summary>
    public void LogPending()
    {
        foreach (var n in pending.OrderBy(DueUtc))
            log.Debug($"Notification not delivered (the game closed first), due {DueUtc(n):u}: {n.Title} | {n.Text}");
    }

    void Show(ScheduledNotification n)
    {
        if (show == null)
        {
            bus = new DBusNotifier(log, AppName);
            show = bus.Show;
        }
        show(n.Title, n.Text);
    }

    public void Dispose() => bus?.Dispose();
}
