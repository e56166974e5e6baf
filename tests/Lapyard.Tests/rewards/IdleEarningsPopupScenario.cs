/*
 * Drives the idle-earnings popup through its buttons and checks its labels, its wait for a video
 * and the state it leaves behind. PayForAbsence credits the amount and opens the popup, after
 * which pressing the doubler either starts a video at once or, with none ready, shows the
 * LoadingAd overlay and waits. Host.Ads.Ready and NextOutcome steer that wait, and stepping frames
 * lets the outcome, the fades and the count-up happen. The DoubledEarnings flag is shared with
 * ZN_AdController, so the tests also check that closing the popup clears it.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Tests.rewards;

/// <summary>The idle-earnings popup: the amount, the time away, doubling by video and the wait for one.</summary>
public sealed class IdleEarningsPopupScenario
{
    static IdleEarningsPopupController Popup(MainMap map) => map.Host.Run(() => IdleEarningsPopupController.Instance!);

    /// <summary>Pays an idle amount and announces it, as the return from an absence does.</summary>
    static void PayForAbsence(MainMap map, Value amount, TimeSpan away) => map.Host.Run(() =>
    {
        // The amount is credited here, before the popup opens; the popup only announces it. A
        // doubling video therefore has to pay it just once more.
        map.Game.CurrCurrency = map.Game.CurrCurrency + amount;
        map.Game.LifetimeEarnings = map.Game.LifetimeEarnings + amount;
        Popup(map).ShowEarningsPopup(amount, away);
    });

    [Fact]
    public void AwayHalfAnHourThenDoubledByVideoTheBalanceGrowsByTwiceTheAmountAndThePopupCloses()
    {
        using var map = new MainMap();
        var start = map.Game.CurrCurrency;
        map.Host.SetPaused(true);
        map.Host.Clock.Pass(TimeSpan.FromMinutes(30));
        map.Host.SetPaused(false);
        PayForAbsence(map, 1234, TimeSpan.FromMinutes(30));
        map.Host.Step();
        Assert.True(map.Object("IdleEarningsPopup").ActiveSelf);
        Assert.True(map.Game.UIIsOpen);
        Assert.Equal("1,234", map.Label("Earnings"));
        Assert.Equal("Away 30 min", map.Label("Away"));

        map.ClickButton("DoublerButton");
        // A video is ready, so it starts straight from the press and the waiting overlay must not
        // appear.
        Assert.False(map.Object("LoadingAd").ActiveSelf);
        map.Host.Step(2);
        Assert.False(map.Object("DoublerButton").ActiveSelf);
        // Gives the label time to count up from 1,234 to 2,468, while the popup is still open.
        map.Host.Advance(0.8);
        Assert.Equal("2,468", map.Label("Earnings"));
        Assert.Equal(5, map.Played("sfx_idle_earnings"));
        Assert.True(map.Object("IdleEarningsPopup").ActiveSelf);
        // After a doubling the popup closes by itself; no button is pressed here.
        map.Host.Advance(1.6);
        Assert.False(map.Object("IdleEarningsPopup").ActiveSelf);
        Assert.False(map.Game.UIIsOpen);
        Assert.False(map.Host.Run(() => ZN_AdController.Instance!.DoubledEarnings));
        map.Settle(3);
        // The first 1234 came from PayForAbsence and the second from the video. Comparing the
        // shown texts ignores differences too small to display.
        Assert.Equal(NumberNotation.Text(start + 2468), NumberNotation.Text(map.Game.CurrCurrency + map.Game.CurrencyToAdd));
    }

    [Theory]
    [InlineData("none", 1)]   // no video at all: one toast after 7.5 s
    [InlineData("video", 0)]  // a video ready 2 s into the wait starts at once
    [InlineData("cancel", 0)] // cancelled at 2 s: no toast
    public void WithNoVideoReadyThePopupWaitsUpToSevenAndAHalfSeconds(string ending, int toasts)
    {
        using var map = new MainMap();
        PayForAbsence(map, 500, TimeSpan.FromHours(3.2));
        map.Host.Step();
        // The popup offered the doubler with a video ready; the video is gone by the time it is pressed.
        map.Host.Ads.Ready = false;
        Assert.Equal("Away 3 h 12 min", map.Label("Away"));
        map.ClickButton("DoublerButton");
        map.Host.Step();
        Assert.True(map.Object("LoadingAd").ActiveSelf);
        map.Host.Advance(2);
        if (ending == "video") map.Host.Ads.Ready = true;
        if (ending == "cancel") map.ClickButton("CancelButton");
        int toastsSeen = 0;
        bool showing = false;
        // These 7 s follow the 2 s already waited, so the loop runs past the 7.5 s limit. A toast
        // stays up for many frames, so only its appearance is counted, not each frame that shows
        // it.
        for (int i = 0; i < 7 * 60; i++)
        {
            map.Host.Step();
            bool now = map.Toast == "Sorry, Ad is not available";
            if (now && !showing) toastsSeen++;
            showing = now;
        }
        map.Settle(1);
        Assert.Equal(toasts, toastsSeen);
        Assert.False(map.Object("LoadingAd").ActiveSelf);
        // Only a video that became ready during the wait is shown, and only once; running out of
        // time or cancelling shows none.
        Assert.Equal(ending == "video" ? 1 : 0, map.Host.Ads.ShowCount);
        Assert.False(Popup(map).IsWaitingForVideo);

        // A later wait works as the first did.
        map.Host.Ads.Ready = false;
        map.Host.Advance(2.1);
        // A paid video has doubled the amount and closed the popup by now, so only the endings
        // that leave it open can try a second wait.
        if (Popup(map).IsOpen)
        {
            map.ClickButton("DoublerButton");
            map.Host.Step();
            Assert.True(Popup(map).IsWaitingForVideo);
        }
    }

    [Fact]
    public void ClosingThePopupClearsTheDoubledFlagWhetherOrNotItDoubled()
    {
        using var map = new MainMap();
        PayForAbsence(map, 500, TimeSpan.FromMinutes(5));
        map.Host.Step();
        // Sets the flag by hand, without any video, so the check covers the clearing done on
        // closing and not the doubling itself.
        map.Host.Run(() => ZN_AdController.Instance!.DoubledEarnings = true);
        map.ClickButton("CollectButton");
        map.Settle(1);
        Assert.False(map.Host.Run(() => ZN_AdController.Instance!.DoubledEarnings));
        Assert.False(map.Object("IdleEarningsPopup").ActiveSelf);
        Assert.False(map.Game.UIIsOpen);
    }

    [Fact]
    public void AnAmountBeyondTheTextRangeStillShows()
    {
        using var map = new MainMap();
        var huge = new Value { value = 1.5, coreExponent = 600 };
        PayForAbsence(map, huge, TimeSpan.FromDays(2.25));
        map.Host.Step();
        // The expected text comes from the same formatter, so this holds the popup to the common
        // notation without fixing how so large a number looks. The time away splits as 2.25 days =
        // 2 d and 0.25 × 24 = 6 h.
        Assert.Equal(NumberNotation.Text(huge), map.Label("Earnings"));
        Assert.Equal("Away 2 d 6 h", map.Label("Away"));
        // Amounts this large log the big-number safety line; nothing else may go wrong.
        Assert.All(map.Errors, e => Assert.Equal("Safety triggered!", e.Text));
    }

    /// <summary>
    /// Runs three waits on one map, each ending differently: the popup closed half a second in, the
    /// video closed early, and the time running out. After the first two, the next press must be
    /// able to start waiting again, so no leftover state may survive them.
    /// </summary>
    [Fact]
    public void AWaitCutShortByClosingThePopupOrByAVideoClosedEarlyNeverBlocksTheNextWait()
    {
        using var map = new MainMap();
        map.Host.Ads.Ready = false;
        PayForAbsence(map, 500, TimeSpan.FromMinutes(5));
        map.Host.Step();
        map.ClickButton("DoublerButton");
        map.Host.Step(30);
        map.Host.Run(() => Popup(map).HideEarningsPopup()); // closed mid-wait
        map.Settle(1);

        PayForAbsence(map, 700, TimeSpan.FromMinutes(6));
        map.Host.Step();
        map.ClickButton("DoublerButton");
        map.Host.Step();
        Assert.True(Popup(map).IsWaitingForVideo);
        map.Host.Ads.NextOutcome = AdOutcome.ClosedEarly;
        map.Host.Ads.Ready = true; // the wait starts it; the player closes it early
        map.Host.Step(20); // the overlay fades out over 0.2 s
        Assert.False(Popup(map).IsWaitingForVideo);
        Assert.False(map.Object("LoadingAd").ActiveSelf);

        map.Host.Ads.Ready = false;
        map.Host.Advance(2.1);
        map.ClickButton("DoublerButton");
        map.Host.Step();
        Assert.True(Popup(map).IsWaitingForVideo);
        // Longer than the 7.5 s limit: the overlay goes, but the popup stays open with the
        // undoubled 700 still to collect.
        map.Host.Advance(8);
        Assert.False(map.Object("LoadingAd").ActiveSelf);
        Assert.True(map.Object("IdleEarningsPopup").ActiveSelf);
        Assert.Equal("700", map.Label("Earnings"));
    }
}
