using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>Reminders scheduled when the player leaves the map, cleared on return, and the player's switch.</summary>
public class ReminderScenario
{
    static MainMap WithIncome(bool income)
    {
        var map = new MainMap();
        if (income)
        {
            map.Host.Run(() => map.Place(0, 1).HandleRaceStart(false));
            Assert.True(map.Host.StepUntil(() => map.Host.Run(() => map.Lot.GetCurrentTotalCurrencyPerSecond().coreValue > 0), 600));
        }
        map.Host.Step(5);
        return map;
    }

    static string[] Entries(string[] texts) => texts.Select(t => t.Replace("|", " / ")).ToArray();

    /// <summary>A challenge reminder only when its slot is at least three minutes away; with no income it is all that comes.</summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(120f, null)]
    [InlineData(179.9f, null)]
    [InlineData(180f, 180L)]
    [InlineData(600f, 600L)]
    [InlineData(3000.7f, 3000L)]
    public void WithoutIncomeOnlyTheChallengeReminderComes(float cooldown, long? due)
    {
        using var map = WithIncome(false);
        map.Host.Run(() => map.Game.earliestChallengeTime = () => cooldown);
        map.Host.SetFocus(false);
        var scheduled = map.Host.Notifications.Scheduled;
        if (due is not long seconds)
        {
            Assert.Empty(scheduled);
            return;
        }
        var n = Assert.Single(scheduled);
        Assert.Equal(TimeSpan.FromSeconds(seconds), n.Delay);
        Assert.Equal(("", GameController.ChallengeReminderText), (n.Title, n.Text));
    }

    /// <summary>With income the full-earnings reminder comes at the time cap, its follow-up a day later, each a drawn title and message.</summary>
    [Fact]
    public void WithIncomeTheIdleRemindersComeAtTheCapAndADayLater()
    {
        using var map = WithIncome(true);
        map.Host.Run(() => map.Game.earliestChallengeTime = () => 600f);
        map.Host.SetPaused(true);
        var scheduled = map.Host.Notifications.Scheduled.OrderBy(n => n.Delay).ToList();
        Assert.Equal([600, 28_800, 115_200], scheduled.Select(n => n.Delay.TotalSeconds));
        Assert.Contains($"{scheduled[1].Title} / {scheduled[1].Text}", Entries(map.Game.idleEarningsText));
        Assert.Contains($"{scheduled[2].Title} / {scheduled[2].Text}", Entries(map.Game.idleEarningsReminderText));
        Assert.Equal(3, scheduled.Select(n => n.Tag).Distinct().Count());
        Assert.All(scheduled, n => Assert.True(Guid.TryParse(n.Tag, out _)));
    }

    /// <summary>Coming back takes every reminder back, and a permission asked before is asked again.</summary>
    [Fact]
    public void ReturningClearsEverythingAndAsksAgain()
    {
        using var map = WithIncome(true);
        var n = map.Host.Notifications;
        map.Host.Run(NotificationManager.RegisterNotificationTypes);
        Assert.Equal(1, map.Host.Settings.GetInt(NotificationManager.PermissionAskedSaveKey));
        Assert.Equal(1, n.PermissionRequests);

        map.Host.SetFocus(false);
        Assert.Equal(2, n.Scheduled.Count);
        map.Host.SetFocus(true);
        Assert.Empty(n.Scheduled);
        Assert.True(n.ClearedShown >= 2);
        Assert.Equal(3, n.PermissionRequests);
    }

    /// <summary>With the switch off nothing is scheduled, cleared or requested, even when permission was asked before.</summary>
    [Fact]
    public void WithTheSwitchOffNothingIsScheduledClearedOrRequested()
    {
        using var map = WithIncome(true);
        var n = map.Host.Notifications;
        map.Host.Run(NotificationManager.RegisterNotificationTypes);
        map.Host.Run(() => NotificationManager.SetNotificationsActive(false));
        map.Host.Run(() => map.Game.earliestChallengeTime = () => 600f);
        n.Schedule("shown before", "", TimeSpan.FromHours(1), "tag");
        var before = (n.Cancelled, n.ClearedShown, n.PermissionRequests);

        map.Host.SetFocus(false);
        map.Host.SetFocus(true);
        map.Host.Run(NotificationManager.RegisterNotificationTypes);
        Assert.Equal(before, (n.Cancelled, n.ClearedShown, n.PermissionRequests));
        Assert.Equal("shown before", Assert.Single(n.Scheduled).Title);

        // The switch is the stored one: a new run reads it off again.
        using var again = new MainMap(map.Host.Restart());
        Assert.False(again.Host.Run(NotificationManager.AreNotificationsEnabled));
    }
}
