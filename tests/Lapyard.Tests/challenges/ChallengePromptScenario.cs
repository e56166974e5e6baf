/*
 * Plays the challenge panel on a ChallengeMap with pointer clicks and reads the result from
 * labels, row looks and the saved state. A test usually completes a slot by reporting its stat,
 * opens the panel, claims, and then moves time forward. Two kinds of time matter: Host.Advance
 * runs the game so that delays and the panel's refresh happen, while Clock.Pass moves the clock
 * past a reset. The steps inside a test build on each other, so their order and waits matter.
 */
using DailyChallenges;
using Quorvex.Zarnith;

namespace Lapyard.Tests.challenges;

/// <summary>The challenge panel on the first map, played with the pointer.</summary>
public sealed class ChallengePromptScenario
{
    [Fact]
    public void Open_claim_a_completed_challenge_see_the_balance_rise_reroll_another_and_close()
    {
        using var c = new ChallengeMap();
        Assert.True(c.Shown("ChallengeButton"));
        Assert.False(c.Shown("ChallengeBadge"));
        Assert.False(c.Shown("ChallengePrompt"));

        // Two reports complete a challenge of this catalogue. Complete reads the stat from the
        // slot, so it works whichever challenge was drawn there.
        c.Complete(0);
        Assert.True(c.Shown("ChallengeBadge"));
        Assert.Equal("1", c.Map.Label("ChallengeBadgeCount"));

        c.Open();
        Assert.True(c.Shown("ChallengePrompt"));
        Assert.True(c.Map.Game.UIIsOpen);
        Assert.False(c.Shown("ChallengeBadge"));
        Assert.Equal("Turbo Starter", c.Map.Label("ChallengeMainRewardTitle"));
        Assert.Equal("0/3", c.Map.Label("ChallengeMainRewardProgress"));
        Assert.Equal(DailyChallengeLayout.RowLook.Claim, c.Row(0).Look);
        Assert.True(c.Shown("ChallengeClaimButton0"));
        Assert.True(c.Shown("ChallengeComplete0"));
        Assert.Equal("1,500", c.Map.Label("ChallengeRewardAmount0"));
        Assert.Equal(DailyChallengeLayout.RowLook.Running, c.Row(1).Look);
        Assert.Equal("0/2", c.Map.Label("ChallengeProgressText1"));

        var before = c.Balance;
        c.Map.ClickButton("ChallengeClaimButton0");
        // Balance includes the money still waiting in CurrencyToAdd, so the whole 1500 counts at
        // once, before it has reached CurrCurrency.
        Assert.Equal(before + 1500, c.Balance);
        Assert.Equal("1/3", c.Map.Label("ChallengeMainRewardProgress"));
        Assert.Equal(0.333f, c.Host.Run(() => c.Prompt.mainRewardSlider!.Value), 3);
        // The claimed row keeps its claim look a moment; a second press pays nothing more.
        Assert.Equal(DailyChallengeLayout.RowLook.Claim, c.Row(0).Look);
        c.Map.ClickButton("ChallengeClaimButton0");
        Assert.Equal(before + 1500, c.Balance);
        // Brackets the delay: the claim look is still there after 1.5 s and has given way to the
        // countdown 0.6 s later.
        c.Host.Advance(1.5);
        Assert.Equal(DailyChallengeLayout.RowLook.Claim, c.Row(0).Look);
        c.Host.Advance(0.6);
        Assert.Equal(DailyChallengeLayout.RowLook.Countdown, c.Row(0).Look);
        Assert.True(c.Shown("ChallengeCountdown0"));
        Assert.False(c.Shown("ChallengeText0"));
        // 59 min 58 s left: under an hour the seconds show, and run down while the panel is open.
        Assert.Equal("59:58", c.Map.Label("ChallengeCountdown0"));
        c.Host.Advance(2.05); // the panel refreshes once a second
        Assert.Matches("^59:5[67]$", c.Map.Label("ChallengeCountdown0"));

        // ToList takes the names before the click changes slot 1. With four challenges and three
        // slots, only the one not in play can satisfy the check below, so a reroll may not return
        // the challenge it replaces.
        var active = c.State.activeChallenges.Select(s => s.challenge.challengeName).ToList();
        Assert.True(c.Shown("ChallengeRerollButton1"));
        c.Map.ClickButton("ChallengeRerollButton1");
        var rerolled = c.Slot(1).challenge.challengeName;
        Assert.DoesNotContain(rerolled, active);
        Assert.Contains(rerolled, c.Map.Label("ChallengeText1"));
        // That was today's one reroll.
        Assert.False(c.Shown("ChallengeRerollButton1"));
        Assert.False(c.Shown("ChallengeRerollButton2"));

        c.Map.ClickButton("ChallengeCloseButton");
        c.Host.Advance(0.5);
        Assert.False(c.Shown("ChallengePrompt"));
        Assert.False(c.Prompt.PromptOpen);
        Assert.False(c.Map.Game.UIIsOpen);
        Assert.False(c.Shown("ChallengeBadge"));
        // Gives the pending money time to arrive, since the next check reads CurrCurrency alone.
        c.Host.Advance(3);
        Assert.Equal(Value.SafeString(before + 1500), Value.SafeString(c.Map.Game.CurrCurrency));
        Assert.Empty(c.Map.Errors);
    }

    [Fact]
    public void The_countdown_follows_the_slots_reset_time_and_the_slot_draws_anew_when_it_ends()
    {
        using var c = new ChallengeMap(ChallengeMap.FourForCash(resetMinutes: 121));
        c.Complete(2);
        c.Open();
        c.Map.ClickButton("ChallengeClaimButton2");
        c.Host.Advance(10);
        // 2 h 0 min 50 s left.
        Assert.Equal("02:01", c.Map.Label("ChallengeCountdown2"));
        // Passes the whole reset time on the clock. The advance after it is just over a second so
        // that the panel's once-a-second refresh notices.
        c.Host.Clock.Pass(TimeSpan.FromMinutes(121));
        c.Host.Advance(1.1);
        Assert.Equal(DailyChallengeLayout.RowLook.Running, c.Row(2).Look);
        Assert.False(c.Slot(2).completed);
        Assert.True(c.Shown("ChallengeText2"));
    }

    [Fact]
    public void A_claim_delay_cut_short_by_closing_the_panel_leaves_the_countdown_when_it_opens_again()
    {
        using var c = new ChallengeMap();
        c.Complete(0);
        c.Open();
        c.Map.ClickButton("ChallengeClaimButton0");
        c.Map.ClickButton("ChallengeCloseButton");
        // With the settling time in Open only about 1.5 s pass, a point at which the claim look
        // still holds in a panel left open. The countdown must therefore come from opening again,
        // not from the delay running out.
        c.Host.Advance(1);
        c.Open();
        Assert.Equal(DailyChallengeLayout.RowLook.Countdown, c.Row(0).Look);
        Assert.False(c.Shown("ChallengeClaimButton0"));
    }

    [Fact]
    public void Outside_the_challenge_cohort_the_button_is_hidden_and_the_panel_never_opens()
    {
        // A null cohort leaves the cohort setting unwritten. The player then gets no button or
        // panel, and no challenge save file is created either.
        using var c = new ChallengeMap(cohort: null);
        Assert.False(c.Shown("ChallengeButton"));
        Assert.True(c.Prompt.IsHidden);
        c.Host.Run(() => c.Prompt.OpenPrompt());
        c.Host.Advance(0.5);
        Assert.False(c.Shown("ChallengePrompt"));
        Assert.False(File.Exists(c.Host.DataDir + ChallengeHost.SavePath));
    }
}
