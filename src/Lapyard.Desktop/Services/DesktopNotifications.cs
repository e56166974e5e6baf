using System.ComponentModel;
using System.Diagnostics;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Local notifications on the desktop. A desktop game cannot wake itself, so a notification is only
/// shown if it falls due while the game still runs: through <c>notify-send</c> when it is on the
/// PATH, otherwise as a log line. What is still pending at shutdown is logged.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    public const string AppName = "Lapyard";

    readonly ILog log;
    readonly Func<DateTime> utcNow;
    readonly List<ScheduledNotification> pending = new();
    Action<string, string>? show;

    /// <param name="utcNow">the game's clock</param>
    /// <param name="show">shows one notification (title, text); null uses notify-send or the log</param>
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
            if (FindNotifySend() is { } path) show = (t, x) => NotifySend(path, t, x);
            else
            {
                log.Warning("notify-send is not on the PATH; notifications go to the log");
                show = LogOnly;
            }
        }
        show(n.Title, n.Text);
    }

    void LogOnly(string title, string text) => log.Debug($"Notification: {title} | {text}");

    void NotifySend(string path, string title, string text)
    {
        // notify-send needs a summary; a notification without a title is shown under the game's name.
        var summary = string.IsNullOrWhiteSpace(title) ? AppName : title;
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=" + AppName);
        // Everything after "--" is text, even a title that begins with "-".
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(summary);
        start.ArgumentList.Add(text);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"notify-send failed, notifications go to the log from now on: {e.Message}");
            show = LogOnly;
            LogOnly(title, text);
        }
    }

    /// <summary>The notify-send executable on the PATH, if any.</summary>
    public static string? FindNotifySend()
    {
        if (OperatingSystem.IsWindows()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
