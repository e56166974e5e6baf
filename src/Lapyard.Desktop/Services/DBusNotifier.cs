using System.Collections.Concurrent;
using Lapyard.Platform.Services;
using Tmds.DBus.Protocol;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Shows a notification through the desktop's own notification service on the session bus
/// (org.freedesktop.Notifications). Without a session bus, or when the service cannot be reached,
/// it says so once in the log and from then on writes notifications to the log instead.
/// The bus answers on its own threads; what it reports is logged from the game's thread, at the
/// next notification or <see cref="Drain"/>.
/// </summary>
public sealed class DBusNotifier : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    readonly ILog log;
    readonly string appName;
    readonly string? address;
    readonly ConcurrentQueue<string> failures = new();
    DBusConnection? connection;
    bool unavailable;
    int failed;

    /// <param name="address">the bus address; null takes the session bus of this login</param>
    public DBusNotifier(ILog log, string appName, string? address = null)
    {
        this.log = log;
        this.appName = appName;
        this.address = address ?? DBusAddress.Session;
    }

    /// <summary>Whether notifications still go to the bus (false once it proved unreachable).</summary>
    public bool Available => !unavailable;

    public void Show(string title, string text)
    {
        Drain();
        if (unavailable || Connect() is not { } bus)
        {
            LogOnly(title, text);
            return;
        }
        // A notification without a title is shown under the game's name.
        var summary = string.IsNullOrWhiteSpace(title) ? appName : title;
        try
        {
            var call = bus.CallMethodAsync(Notify(bus, summary, text ?? ""), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
            call.ContinueWith(t => Fail(t.Exception?.GetBaseException().Message ?? "no answer"), TaskContinuationOptions.OnlyOnFaulted);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or ObjectDisposedException or InvalidOperationException)
        {
            GiveUp("the notification service refused the call: " + e.Message);
            LogOnly(title, text ?? "");
        }
    }

    /// <summary>Logs what the bus reported since the last call; a failed delivery sends later notifications to the log.</summary>
    public void Drain()
    {
        while (failures.TryDequeue(out var message)) GiveUp("a notification was not delivered: " + message);
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    DBusConnection? Connect()
    {
        if (connection != null) return connection;
        if (string.IsNullOrEmpty(address))
        {
            GiveUp("there is no session bus");
            return null;
        }
        var bus = new DBusConnection(address);
        try
        {
            if (!bus.ConnectAsync().AsTask().Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer in time");
            return connection = bus;
        }
        catch (Exception e) when (e is AggregateException or TimeoutException or DBusConnectionException or ArgumentException or IOException)
        {
            bus.Dispose();
            GiveUp("the session bus could not be reached: " + (e is AggregateException a ? a.GetBaseException().Message : e.Message));
            return null;
        }
    }

    MessageBuffer Notify(DBusConnection bus, string summary, string body)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    void Fail(string message)
    {
        if (Interlocked.Exchange(ref failed, 1) == 0) failures.Enqueue(message);
    }

    void GiveUp(string why)
    {
        if (unavailable) return;
        unavailable = true;
        log.Warning($"Desktop notifications unavailable ({why}); notifications go to the log");
    }

    void LogOnly(string title, string text) => log.Debug($"Notification: {title} | {text}");
}
