/*
 * Covers two edges of the challenge rows: the countdown text, tested as a plain function of a time
 * span, and a panel in which one row's reward type cannot be found.
 */
using DailyChallenges;

namespace Lapyard.Tests.challenges;

/// <summary>The rows' countdown text and a row whose reward has no receiver on the map.</summary>
public sealed class ChallengeRowTests
{
    /// <summary>
    /// From one hour up the text is hours and minutes with one minute added, even on an exact
    /// minute: 1:05:30 gives "01:06" and 1:00:00 gives "01:01". Whole days are dropped, so 25 hours
    /// also reads "01:01". Times already past stay at "00:00".
    /// </summary>
    [Theory]
    [InlineData(2, 0, 10, "02:01")]
    [InlineData(1, 5, 30, "01:06")]
    [InlineData(1, 0, 0, "01:01")]
    [InlineData(25, 0, 0, "01:01")]
    // Under an hour it shows minutes and seconds, so the last minute runs down visibly.
    [InlineData(0, 59, 30, "59:30")]
    [InlineData(0, 1, 0, "01:00")]
    [InlineData(0, 0, 59, "00:59")]
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(0, 0, -30, "00:00")]
    public void The_countdown_shows_hours_and_minutes_and_under_an_hour_minutes_and_seconds(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, DailyChallengeLayout.CountdownText(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void A_row_whose_reward_has_no_receiver_logs_the_error_and_the_other_rows_still_show()
    {
        using var c = new ChallengeMap(Catalogues.Of(
            Catalogues.Fill("Lost", StatOptions.LapDriven, 5, rewardType: "Nowhere"),
            Catalogues.Fill("Buy", StatOptions.CarBought, 5, 1500, rewardType: nameof(CurrencyReward)),
            Catalogues.Fill("Taps", StatOptions.CarSpedUp, 5, 1500, rewardType: nameof(CurrencyReward))));
        c.Open();
        Assert.True(c.Prompt.PromptOpen);
        Assert.Contains(c.Map.Errors, e => e.Text == "Custom reward type :Nowhere could not be found, must be active in the scene");
        // The draw decides which slot holds which challenge, so the broken row is found by name.
        int lost = Array.FindIndex(c.State.activeChallenges, s => s.challenge.challengeName == "Lost");
        for (int i = 0; i < 3; i++)
            if (i != lost) Assert.Equal("0/5", c.Map.Label("ChallengeProgressText" + i));
    }
}
