/*
 * Contract for registering notification types and scheduling texts by delay and tag, with the
 * permission answer delivered through a callback and a record describing one scheduled request.
 */
namespace Lapyard.Platform.Services;

public readonly record struct ScheduledNotification(string Title, string Text, TimeSpan Delay, string Tag, DateTime ScheduledAtUtc);

/// <summary>Local notifications scheduled by the game.</summary>
public interface INotificationService
{
    void RegisterType(string id, string name, string description);
    void Schedule(string title, string text, TimeSpan delay, string tag);
    void CancelAll();
    void ClearShown();
    bool PermissionGranted { get; }
    void RequestPermission(Action<bool> answered);
}
