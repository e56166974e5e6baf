/*
 * Exercises the prize wheel through its presses, its stored settings and a simulated clock. Each
 * test builds a WheelFixture, which can seed settings and time before the scene loads or
 * reconfigure the wheel, then spins, waits for the result and collects. A paid inner spin opens a
 * prize, a video may add one outer spin that changes it, and collecting hands it over and makes
 * the next paid spin possible. The spin counter and the next refill instant are the state that
 * survives between runs, so many tests write those two keys first and check what the wheel makes
 * of them.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Quorvex.Module.DoubleSpinner;
using Xunit;

namespace Lapyard.Tests.spinner;

/// <summary>The prize wheel's spins, refills, video spin and collect, on a wheel alone in a scene.</summary>
public sealed class DoubleSpinnerTests
{
    /// <summary>
    /// The refill period the tests expect of a wheel whose NewSpinAfterSeconds is left alone; it
    /// has to match the wheel's own default.
    /// </summary>
    static readonly TimeSpan Interval = TimeSpan.FromHours(4);
    static readonly DateTime Start = new HeadlessOptions().StartTime;

    [Fact]
    public void A_first_start_gives_five_spins_and_the_refill_clock_stands_at_a_full_period_while_full()
    {
        using var f = new WheelFixture();
        Assert.Equal(5, f.Wheel.SpinCount);
        Assert.Equal("Spins: 5", f.Text("Counter"));
        // Beside a full counter the caption says the spins are there, not that there are none.
        Assert.Equal("All spins ready!", f.Text("NewSpin"));
        // While the counter is full the refill instant is at most one interval ahead and does not
        // move, so it is kept here to compare again after ten seconds.
        var shown = f.Wheel.NewSpinTime;
        Assert.True(shown <= f.Host.Clock.DeviceUtcNow + Interval);

        // Standing full, the instant stays put (nothing new to save) …
        f.Host.Advance(10);
        Assert.Equal(shown, f.Wheel.NewSpinTime);
        // … and the first spin spent starts a whole period from then.
        var pressed = f.Host.Clock.DeviceUtcNow;
        f.Spin();
        // The period is counted from the press, not from the moment the ring stops. The tenth of a
        // second allows for the frame in which the press is handled.
        Assert.InRange(f.Wheel.NewSpinTime, pressed + Interval, pressed + Interval + TimeSpan.FromSeconds(0.1));
        Assert.StartsWith("New spin available afer 03:59:", f.Text("NewSpin"));
    }

    [Fact]
    public void After_five_paid_spins_the_counter_shows_0_and_presses_do_nothing()
    {
        using var f = new WheelFixture();
        // With no video ready, a finished inner spin offers only collect, so each round of the
        // loop is one paid spin and one prize.
        f.Host.Ads.Ready = false;
        for (int i = 0; i < 5; i++)
        {
            f.Spin();
            f.Host.Run(() => f.Wheel.OnCollectPress());
        }
        Assert.Equal("Spins: 0", f.Text("Counter"));
        Assert.Equal(5, f.Collected.Count);

        // With no spins left and no prize open, this press must neither start a ring nor take the
        // counter below 0.
        f.Host.Run(() => f.Wheel.OnSpinPress());
        f.Host.Step();
        Assert.False(f.Wheel.WaitingForSpinResult);
        Assert.Equal(0, f.Wheel.SpinCount);
        Assert.False(f.Wheel.CanSpin());
    }

    [Fact]
    public void Below_the_maximum_the_countdown_shows_the_time_left_in_whole_seconds()
    {
        // A period of 25 hours makes the countdown cross a day, which shows as "1." before the
        // hours. Just under 25 hours are left after the spin, so the text has the form 1.00:59:ss.
        using var f = new WheelFixture(configure: w => w.NewSpinAfterSeconds = 25 * 3600);
        f.Spin();
        var left = f.Wheel.NewSpinTime - f.Host.Clock.DeviceUtcNow;
        // The time left is cut down to whole seconds, not rounded, so a remainder of 58.9 s is
        // expected to show as 58.
        var expected = TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds));
        Assert.Equal($"New spin available afer 1.00:{expected.Minutes:D2}:{expected.Seconds:D2}", f.Text("NewSpin"));
    }

    /// <summary>
    /// The first refill falls at the due hour and another every 4 hours after it. With 4 kept, due
    /// in 4 and 9 hours away, those at hours 4 and 8 count, giving 6. With 3 kept, due in 1 and 30
    /// away, hours 1, 5, 9 and so on to 29 give 8 more, so 11. A refill falling exactly on the
    /// return counts too, as hour 20 does in the third row.
    /// </summary>
    [Theory]
    // spins kept, refill due after leaving, time away → spins on return
    [InlineData(4, 4, 9, 6)]    // the catch-up may pass the maximum
    [InlineData(4, 4, 3, 4)]
    [InlineData(0, 4, 20, 5)]
    [InlineData(3, 1, 30, 11)]
    public void Spins_come_back_over_the_time_away(int kept, int dueHours, int awayHours, int expected)
    {
        using var f = new WheelFixture(beforeLoad: h =>
        {
            h.Settings.SetInt(DoubleSpinner.SpinCountKey, kept);
            h.Settings.SetString(DoubleSpinner.SpinCountNewKey, DoubleSpinner.EncodeTime(h.Clock.DeviceUtcNow + TimeSpan.FromHours(dueHours)));
            // The time away must pass after the refill instant is stored and before the wheel
            // loads, since the wheel works out the missed refills when it starts.
            h.Clock.Pass(TimeSpan.FromHours(awayHours));
        });
        Assert.Equal(expected, f.Wheel.SpinCount);
    }

    [Fact]
    public void A_stored_refill_far_ahead_comes_one_interval_from_now_and_the_device_clock_put_back_changes_nothing()
    {
        using var f = new WheelFixture(beforeLoad: h =>
        {
            h.Settings.SetInt(DoubleSpinner.SpinCountKey, 2);
            h.Settings.SetString(DoubleSpinner.SpinCountNewKey, DoubleSpinner.EncodeTime(h.Clock.UtcNow + TimeSpan.FromDays(400)));
        });
        // A refill can never be further off than one interval, so the stored 400 days are cut to 4
        // hours while the 2 kept spins stay as they are.
        Assert.Equal(f.Host.Clock.UtcNow + Interval, f.Wheel.NewSpinTime);
        Assert.Equal(2, f.Wheel.SpinCount);

        var due = f.Wheel.NewSpinTime;
        // Jump moves only the device clock. The refill instant and its countdown are measured on
        // the game's clock, so both stay as they were.
        f.Host.Clock.Jump(TimeSpan.FromDays(-30));
        f.Host.Step();
        Assert.Equal(due, f.Wheel.NewSpinTime);
        Assert.StartsWith("New spin available afer 03:59:59", f.Text("NewSpin"));
    }

    /// <summary>The refill follows the game's own clock: the device clock moved a year ahead and back adds nothing; real time away still does.</summary>
    [Fact]
    public void A_device_clock_moved_forward_and_back_adds_no_spin_while_time_away_still_refills()
    {
        using var f = new WheelFixture(beforeLoad: h =>
        {
            h.Settings.SetInt(DoubleSpinner.SpinCountKey, 1);
            h.Settings.SetString(DoubleSpinner.SpinCountNewKey, DoubleSpinner.EncodeTime(h.Clock.UtcNow + Interval));
        });
        f.Host.Clock.Jump(TimeSpan.FromDays(365));
        f.Host.Step(3);
        f.Host.Clock.Jump(TimeSpan.FromDays(-365));
        f.Host.Step(3);
        Assert.Equal(1, f.Wheel.SpinCount);

        // Pass lets real time go by, unlike Jump. Two and a half intervals are 10 hours, which
        // covers the refills at hours 4 and 8, so 1 spin becomes 3.
        f.Host.Clock.Pass(Interval * 2.5);
        f.Host.Step();
        Assert.Equal(3, f.Wheel.SpinCount);
    }

    [Theory]
    [InlineData("tomorrow")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("near the end")]
    public void An_unreadable_stored_refill_time_starts_the_wheel_afresh_with_a_warning(string stored)
    {
        // This value decodes to a real date, but one minute before the end of the DateTime range,
        // where adding a 4-hour interval would overflow. It has to be treated like text that is no
        // time at all.
        if (stored == "near the end") stored = DoubleSpinner.EncodeTime(DateTime.MaxValue - TimeSpan.FromMinutes(1));
        using var f = new WheelFixture(beforeLoad: h =>
        {
            h.Settings.SetInt(DoubleSpinner.SpinCountKey, 1);
            h.Settings.SetString(DoubleSpinner.SpinCountNewKey, stored);
        });
        var loaded = f.Host.Clock.DeviceUtcNow;
        f.Host.Step(30);
        // Starting afresh also drops the stored count of 1 and gives the full five spins.
        Assert.Equal(5, f.Wheel.SpinCount);
        // The new period starts when the wheel loads, slightly before the clock is read here, so
        // the range reaches one second back.
        Assert.InRange(f.Wheel.NewSpinTime, loaded - TimeSpan.FromSeconds(1) + Interval, loaded + Interval);
        Assert.Contains(f.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Spinner: the stored refill time", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each case pairs a piece of the expected error text with the change that breaks the wheel.
    /// The curve cases end at or below 0, the prize cases divide by zero or set an infinite value,
    /// and the last leaves no time between refills.
    /// </summary>
    public static TheoryData<string, Action<DoubleSpinner>> Refused => new()
    {
        { "ends at 0", w => w.SpinSpeedFallCurve = WheelFixture.EndingAt(0f) },
        { "ends at -0.5", w => w.SpinSpeedFallCurve = WheelFixture.EndingAt(-0.5f) },
        { "divides by 0", w => w.spinLayers[1].Rewards = [new("/0", RewardEffect.Divide, 0f)] },
        { "no finite value", w => w.spinLayers[0].Rewards = [new("?", RewardEffect.Equals, float.PositiveInfinity)] },
        { "refill interval must be above 0", w => w.NewSpinAfterSeconds = 0f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wheel_that_could_give_no_result_or_an_infinite_prize_is_refused_at_start(string problem, Action<DoubleSpinner> configure)
    {
        using var f = new WheelFixture(configure: configure);
        Assert.Contains(f.Host.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("Spinner: ", StringComparison.Ordinal) && l.Text.Contains(problem));
        // A refused wheel stays in the scene but takes no presses: no ring turns and the counter
        // keeps its five spins.
        f.Host.Run(() => f.Wheel.OnSpinPress());
        f.Host.Step(10);
        Assert.False(f.Wheel.WaitingForSpinResult);
        Assert.Equal(5, f.Wheel.SpinCount);
        Assert.False(f.Wheel.Usable);
    }

    [Fact]
    public void The_ring_stops_with_the_segment_it_paid_under_the_pointer()
    {
        // Eight different rewards of 10 to 80 let the paid amount identify its segment: index 2
        // pays 30. The reward's index, the ring's angle and the prize can then be checked against
        // one another.
        SpinReward[] inner = [.. Enumerable.Range(0, 8).Select(i => new SpinReward($"{i}", RewardEffect.Equals, 10 * (i + 1)))];
        // Several seeds are tried so that the check does not rest on one random outcome.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var f = new WheelFixture(inner, options: new HeadlessOptions { Seed = seed });
            f.Host.Ads.Ready = false;
            f.Spin();
            var layer = f.Wheel.spinLayers[0];
            int index = Array.IndexOf(inner, layer.spunReward);
            Assert.Equal(0f, DoubleSpinner.DeltaAngle(layer.Angle, DoubleSpinner.StopAngle(index, 8)), 3);
            Assert.Equal(10f * (index + 1), f.Wheel.Reward);
            // Held on its result: the ring does not idle on while the prize waits.
            f.Host.Step(30);
            // An idle ring turns by 0.06 a step, so thirty steps of idling would have moved it by
            // 1.8 and failed this comparison.
            Assert.Equal(0f, DoubleSpinner.DeltaAngle(layer.Angle, DoubleSpinner.StopAngle(index, 8)), 3);
        }
    }

    [Fact]
    public void The_video_spin_multiplies_the_inner_prize_and_then_only_collect_remains()
    {
        using var f = new WheelFixture();
        f.Spin();
        Assert.Equal(100f, f.Wheel.Reward);
        Assert.Equal("Spin outer for ad!", f.Text("SpinButtonText"));
        Assert.Equal("Collect 100!", f.Text("CollectButtonText"));

        f.Host.Run(() => f.Wheel.OnSpinPress());
        f.Host.Step();
        // The second press goes to the video, and the outer ring turns only once that has paid.
        // The counter stays at 4 because the outer spin costs no spin.
        Assert.Equal(1, f.Host.Ads.ShowCount);
        f.WaitForResult();
        Assert.Equal(RewardSpinType.Double, f.Wheel.SpinningType);
        Assert.Equal(200f, f.Wheel.Reward);
        Assert.Equal(4, f.Wheel.SpinCount);
        Assert.False(f.Shown("SpinButton"));
        Assert.Equal("Collect 200!", f.Text("CollectButtonText"));

        f.Host.Run(() => f.Wheel.OnCollectPress());
        Assert.Equal([200f], f.Collected);
        Assert.True(f.Shown("SpinButton"));
        Assert.False(f.Shown("CollectButton"));
        Assert.Equal("Spin inner!", f.Text("SpinButtonText"));
    }

    [Fact]
    public void With_no_video_at_the_end_of_the_inner_spin_only_collect_remains()
    {
        using var f = new WheelFixture();
        f.Host.Ads.Ready = false;
        f.Spin();
        Assert.False(f.Shown("SpinButton"));
        Assert.True(f.Shown("CollectButton"));
        Assert.Equal("Collect 100!", f.Text("CollectButtonText"));
    }

    [Theory]
    [InlineData(AdOutcome.DisplayFailure)]
    [InlineData(AdOutcome.ClosedEarly)]
    public void A_video_that_does_not_pay_leaves_the_prize_to_collect(AdOutcome outcome)
    {
        using var f = new WheelFixture();
        f.Spin();
        f.Host.Ads.NextOutcome = outcome;
        f.Host.Run(() => f.Wheel.OnSpinPress());
        f.Host.Step(5);
        // A failed or closed video must leave the wheel at rest with the inner prize still open,
        // so that nothing already won is lost.
        Assert.False(f.Wheel.WaitingForSpinResult);
        Assert.True(f.Wheel.RewardOpen);

        // The offer still stands: a second try, past the ad service's spacing of requests, shows another video.
        f.Host.Advance(2.5);
        f.Host.Ads.Ready = true;
        f.Host.Ads.NextOutcome = AdOutcome.Reward;
        f.Host.Run(() => f.Wheel.OnSpinPress());
        f.Host.Step();
        Assert.Equal(2, f.Host.Ads.ShowCount);
        f.WaitForResult();
        f.Host.Run(() => f.Wheel.OnCollectPress());
        Assert.Equal([200f], f.Collected);
    }

    [Fact]
    public void A_double_spin_keeps_the_prize_it_changes_and_a_single_spin_starts_afresh()
    {
        // A prize starts from 1 and multiplications apply before additions, whatever order they
        // were won in. The +50 gives 51, the first x3 gives 1 * 3 + 50 = 53, not 153, and the
        // second gives 1 * 9 + 50 = 59.
        using var f = new WheelFixture([new("+50", RewardEffect.Add, 50)], [new("x3", RewardEffect.Multiply, 3)]);
        f.Host.Ads.Ready = false;
        f.Spin();
        Assert.Equal(51f, f.Wheel.Reward);
        // The double spin is started directly, since no video is ready and a press could not lead
        // to one.
        f.Host.Run(() => f.Wheel.InitiateSpin(false, true, true, RewardSpinType.Double));
        f.WaitForResult();
        Assert.Equal(1f * 3 + 50, f.Wheel.Reward);
        f.Host.Run(() => f.Wheel.InitiateSpin(false, true, true, RewardSpinType.Double));
        f.WaitForResult();
        Assert.Equal(1f * 9 + 50, f.Wheel.Reward);

        f.Host.Run(() => f.Wheel.OnCollectPress());
        f.Spin();
        Assert.Equal(51f, f.Wheel.Reward);
    }

    [Fact]
    public void Presses_while_a_ring_turns_neither_cost_a_spin_nor_collect()
    {
        using var f = new WheelFixture();
        f.Host.Run(() => f.Wheel.OnSpinPress());
        // A few frames let the ring get going, so that the presses that follow arrive in the
        // middle of a spin.
        f.Host.Step(3);
        f.Host.Run(() =>
        {
            f.Wheel.OnSpinPress();
            f.Wheel.OnSpinPress();
            f.Wheel.OnCollectPress();
        });
        f.WaitForResult();
        // Only the first press was paid for. The later ones are dropped and not kept for after the
        // spin, so no video is shown and nothing is collected either.
        Assert.Equal(4, f.Wheel.SpinCount);
        Assert.Empty(f.Collected);
        Assert.Equal(0, f.Host.Ads.ShowCount);
    }

    [Fact]
    public void Idle_rings_turn_slowly_in_opposite_directions()
    {
        using var f = new WheelFixture();
        var inner = f.Wheel.spinLayers[0];
        var outer = f.Wheel.spinLayers[1];
        float a = inner.Angle, b = outer.Angle;
        f.Host.Step(10);
        // Ten steps at 3 * 0.02 each make 0.6. DeltaAngle gives the signed difference, so the
        // outer ring's expected value is negative.
        Assert.Equal(10 * 3f * 0.02f, DoubleSpinner.DeltaAngle(a, inner.Angle), 3);
        Assert.Equal(-10 * 3f * 0.02f, DoubleSpinner.DeltaAngle(b, outer.Angle), 3);
    }

    [Fact]
    public void One_video_at_a_time_and_one_paid_after_collecting_changes_nothing()
    {
        using var f = new WheelFixture();
        f.Spin();
        // All three presses happen before the host steps, so the prize is collected while the
        // video is still pending. When the video then pays there is no prize left to change: no
        // outer spin starts and only the 100 is collected.
        f.Host.Run(() =>
        {
            f.Wheel.OnSpinPress();
            f.Wheel.OnSpinPress();
            f.Wheel.OnCollectPress();
        });
        f.Host.Step(5);
        Assert.Equal(1, f.Host.Ads.ShowCount);
        Assert.False(f.Wheel.WaitingForSpinResult);
        Assert.Equal(RewardSpinType.Single, f.Wheel.SpinningType);
        Assert.Equal([100f], f.Collected);
    }

    [Fact]
    public void Losing_focus_stores_the_counter_and_the_refill_time()
    {
        using var f = new WheelFixture();
        f.Host.Ads.Ready = false;
        f.Spin();
        // Losing focus is enough to write both values, with no need to quit. The refill instant
        // must decode to exactly the one the wheel holds.
        f.Host.SetFocus(false);
        Assert.Equal(4, f.Host.Settings.GetInt(DoubleSpinner.SpinCountKey));
        Assert.Equal(f.Wheel.NewSpinTime, DoubleSpinner.DecodeTime(f.Host.Settings.GetString(DoubleSpinner.SpinCountNewKey), Interval));
    }
}
