using Lapyard.Game.cars;
using Lapyard.Game.shell;

namespace Lapyard.Game.economy;

/// <summary>The reminders scheduled when the player leaves the map and cleared when they come back.</summary>
public sealed partial class GameController
{
    /// <summary>Reminders for full idle earnings: a title and a message split at "|", each a localisation term.</summary>
    public string[] idleEarningsText =
    [
        "Your earnings are full,|time to expand!",
        "Your cars earned a lot,|spend it!",
        "Buy new cars|with your acquired earnings!",
    ];

    /// <summary>The same, a day after the earnings filled up.</summary>
    public string[] idleEarningsReminderText =
    [
        "Forgot to collect?|Collect now!",
        "Your earnings are full,|And waiting to be spent.",
        "Your earnings are full,|what are you waiting for?",
    ];

    public const string ChallengeReminderText = "You unlocked a new challenge to complete!";


    /// <summary>
    /// Seconds until a cooling challenge slot holds a new challenge: the engine's longest remaining
    /// cooldown, 0 when none cools or outside the challenge cohort. Tests may set another source.
    /// </summary>
    public Func<float> earliestChallengeTime = DailyChallenges.DailyChallengeManager.GetEarliestChallengeTime;

    public void ResetNotifications() => NotificationManager.ClearActiveNotifications();

    public void ScheduleNotifications()
    {
        ResetNotifications();
        var perSecond = lot?.GetCurrentTotalCurrencyPerSecond() ?? default;
        if (perSecond.coreValue > 0) ScheduleIdleNotifications();

        float challenge = earliestChallengeTime();
        if (challenge > 0f && float.IsFinite(challenge))
            NotificationManager.ScheduleNotification("", World.Services.Localization.Translate(ChallengeReminderText), (long)challenge);
    }

    public void ScheduleIdleNotifications()
    {
        float full = timeCapInMinutes * 60f;
        Schedule(idleEarningsText, (long)full);
        Schedule(idleEarningsReminderText, (long)(full + 86400f));
    }

    void Schedule(string[] texts, long fireAfterSec)
    {
        if (texts.Length == 0) return;
        var entry = texts[World.Random.Next(texts.Length)];
        int split = entry.IndexOf('|');
        var title = split < 0 ? entry : entry[..split];
        var message = split < 0 ? "" : entry[(split + 1)..];
        var loc = World.Services.Localization;
        NotificationManager.ScheduleNotification(loc.Translate(title), loc.Translate(message), fireAfterSec);
    }
}
