using System.Collections.Concurrent;
using System.Diagnostics;
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

/// <summary>A test that starts a private session bus; skipped where dbus-daemon is not installed.</summary>
public sealed class NeedsDBusDaemonFactAttribute : FactAttribute
{
    public NeedsDBusDaemonFactAttribute()
    {
        if (!File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/bin/dbus-monitor")) Skip = "dbus-daemon or dbus-monitor is not installed.";
    }
}

/// <summary>Notifications through the desktop's notification service on the session bus, and what happens without one.</summary>
public sealed class DBusNotifierTests
{
    readonly CapturingLog log = new();

    /// <summary>Without a bus, or with one that cannot be reached, the game says so once and the notifications go to the log.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/lapyard-bus")]
    [InlineData("not an address")]
    public void WithoutAReachableBusNotificationsGoToTheLog(string address)
    {
        using var notifier = new DBusNotifier(log, "Lapyard", address);
        notifier.Show("Your earnings are full,", "time to expand!");
        notifier.Show("", "You unlocked a new challenge to complete!");
        Assert.False(notifier.Available);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Desktop notifications unavailable", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text == "Notification: Your earnings are full, | time to expand!");
        Assert.Contains(log.Lines, l => l.Text == "Notification:  | You unlocked a new challenge to complete!");
    }

    /// <summary>
    /// On a session bus the reminder goes out as the desktop notification service's Notify call,
    /// with the game's name, the title and the text; no title shows the game's name. A private bus
    /// and a monitor on it stand in for the desktop.
    /// </summary>
    [NeedsDBusDaemonFact]
    public void AReminderGoesOutAsANotifyCallOnTheSessionBus()
    {
        using var daemon = Start("/usr/bin/dbus-daemon", "--session", "--nofork", "--print-address=1", "--nopidfile");
        try
        {
            var address = daemon.StandardOutput.ReadLine()!.Trim();
            using var monitor = Start("/usr/bin/dbus-monitor", "--address", address, "interface='org.freedesktop.Notifications'");
            var seen = new BlockingCollection<string>();
            monitor.OutputDataReceived += (_, e) => { if (e.Data != null) seen.Add(e.Data.Trim()); };
            monitor.BeginOutputReadLine();
            try
            {
                // The monitor says nothing until it is listening; give it a call of its own to show it is.
                using (var ready = new DBusNotifier(new CapturingLog(), "Probe", address))
                    for (int i = 0; i < 50 && !Lines(seen).Any(l => l.Contains("\"Probe\"")); i++) ready.Show("probe", "probe");

                // Two notifiers: with no service on this bus, the error answering the first call ends its notifier's deliveries.
                using var notifier = new DBusNotifier(log, "Lapyard", address);
                using var untitled = new DBusNotifier(log, "Lapyard", address);
                notifier.Show("Forgot to collect?", "Collect now!");
                untitled.Show("", "You unlocked a new challenge to complete!");
                var calls = new List<List<string>>();
                var current = new List<string>();
                while (calls.Count < 2 && seen.TryTake(out var line, TimeSpan.FromSeconds(20)))
                {
                    if (line.StartsWith("method call", StringComparison.Ordinal))
                    {
                        current = new List<string> { line };
                        continue;
                    }
                    current.Add(line);
                    if (line.StartsWith("int32", StringComparison.Ordinal) && current.Any(l => l == "string \"Lapyard\"")) calls.Add(current);
                }
                Assert.Equal(2, calls.Count);
                Assert.All(calls, c => Assert.Contains("member=Notify", c[0]));
                Assert.Equal(["string \"Lapyard\"", "uint32 0", "string \"\"", "string \"Forgot to collect?\"", "string \"Collect now!\""], calls[0].Skip(1).Take(5));
                Assert.Equal(["string \"Lapyard\"", "string \"You unlocked a new challenge to complete!\""], calls[1].Skip(4).Take(2));
            }
            finally
            {
                monitor.Kill();
                monitor.WaitForExit();
            }
        }
        finally
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
    }

    /// <summary>A bus without a notification service answers with an error: the game says so once, and later reminders go to the log.</summary>
    [NeedsDBusDaemonFact]
    public void ABusWithoutTheServiceSendsLaterRemindersToTheLog()
    {
        using var daemon = Start("/usr/bin/dbus-daemon", "--session", "--nofork", "--print-address=1", "--nopidfile");
        try
        {
            var address = daemon.StandardOutput.ReadLine()!.Trim();
            using var notifier = new DBusNotifier(log, "Lapyard", address);
            notifier.Show("Forgot to collect?", "Collect now!");
            for (int i = 0; i < 200 && notifier.Available; i++)
            {
                Thread.Sleep(50);
                notifier.Drain();
            }
            Assert.False(notifier.Available);
            notifier.Show("Your earnings are full,", "time to expand!");
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("was not delivered", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Text == "Notification: Your earnings are full, | time to expand!");
        }
        finally
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
    }

    static List<string> Lines(BlockingCollection<string> seen)
    {
        var lines = new List<string>();
        while (seen.TryTake(out var l, TimeSpan.FromMilliseconds(100))) lines.Add(l);
        return lines;
    }

    static Process Start(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
