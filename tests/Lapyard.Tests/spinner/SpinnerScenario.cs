/*
 * Drives the first map's prize wheel in a headless game: the tests click named buttons, let frames
 * pass, then compare labels, balance and wheel state. Most open the popup, let it settle for half
 * a second, then call SpinAndWait, which has to finish before the reward is read or collected. Two
 * tests cover persistence instead, one across a quit and restart, the other across repeated map
 * changes.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.spinner;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Quorvex.Module.DoubleSpinner;
using Quorvex.Zarnith;
using Xunit;

namespace Lapyard.Tests.spinner;

/// <summary>The prize wheel on the first map, played with the pointer.</summary>
public sealed class SpinnerScenario
{
    /// <summary>
    /// Adds the part of the money still waiting in CurrencyToAdd, so the sum already includes a
    /// prize whose count-in has not finished.
    /// </summary>
    static Value Balance(MainMap map) => map.Host.Run(() => map.Game.CurrCurrency + map.Game.CurrencyToAdd);
    static DoubleSpinner Wheel(MainMap map) => map.Host.Run(() => DoubleSpinner.Instance!);
    static bool Active(MainMap map, string name) => map.Object(name).ActiveInHierarchy;

    /// <summary>
    /// Waits for the spin to start and only then for it to end; without the first wait, the second
    /// would succeed at once on a wheel that has not begun to turn. It returns with the reward
    /// open, ready to be collected or spun again.
    /// </summary>
    static void SpinAndWait(MainMap map)
    {
        map.ClickButton("SpinButton");
        // A video spin starts when the video has paid, a few frames on.
        Assert.True(map.Host.StepUntil(() => Wheel(map).WaitingForSpinResult, 10), "No spin started.");
        Assert.True(map.Host.StepUntil(() => !Wheel(map).WaitingForSpinResult, 60 * 10), "The wheel never stopped.");
        Assert.True(Wheel(map).RewardOpen);
        // The button row lays itself out again on the next frame.
        map.Host.Step();
    }

    [Fact]
    public void Open_the_wheel_spin_collect_and_the_balance_rises_by_the_prize()
    {
        using var map = new MainMap();
        // With no video ready, no outer spin is offered after the free one, so the spin button is
        // gone once the wheel stops.
        map.Host.Ads.Ready = false;
        Assert.True(Active(map, "SpinnerBadge"));
        Assert.Equal("5", map.Label("SpinnerCount"));
        Assert.False(Active(map, "SpinnerPopup"));

        map.ClickButton("SpinnerButton");
        map.Settle(0.5);
        Assert.True(Active(map, "SpinnerPopup"));
        Assert.True(map.Game.UIIsOpen);
        Assert.Equal("Spins: 5", map.Label("SpinCounterText"));
        Assert.Equal("Spin inner!", map.Label("SpinButtonText"));

        SpinAndWait(map);
        var wheel = Wheel(map);
        var prize = map.Host.Run(() => SpinnerPrize.For(wheel.Reward));
        // One unit is a lap of the best car: a level-0 car earns 50 a lap.
        Assert.Equal(map.Host.Run(() => (Value)50 * (Value)wheel.Reward), prize);
        Assert.Equal($"Collect {NumberNotation.Text(prize)}!", map.Label("CollectButtonText"));
        Assert.False(Active(map, "SpinButton"));
        Assert.Equal("4", map.Label("SpinnerCount"));

        var before = Balance(map);
        map.ClickButton("SpinnerCollectButton");
        // Compared without a step in between: the whole prize must be in one of Balance's two
        // terms as soon as the button is clicked.
        Assert.Equal(before + prize, Balance(map));
        Assert.Equal($"Received reward: {NumberNotation.Text(prize)}", map.Label("RewardText"));
        map.Settle(3);
        // The balance flow counts it in, to the same amount as shown.
        Assert.Equal(NumberNotation.Text(before + prize), NumberNotation.Text(map.Game.CurrCurrency));

        map.ClickButton("SpinnerCloseButton");
        map.Settle(0.5);
        Assert.False(Active(map, "SpinnerPopup"));
        Assert.False(map.Game.UIIsOpen);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void The_video_spin_multiplies_the_prize_paid()
    {
        using var map = new MainMap();
        map.ClickButton("SpinnerButton");
        map.Settle(0.5);
        SpinAndWait(map);
        // Read before the second spin, because Reward then holds the product of both rings.
        float inner = Wheel(map).Reward;
        Assert.Equal("Spin outer for ad!", map.Label("SpinButtonText"));

        SpinAndWait(map);
        var wheel = Wheel(map);
        Assert.Equal(RewardSpinType.Double, wheel.SpinningType);
        Assert.Equal(inner * wheel.spinLayers[1].spunReward!.value, wheel.Reward);
        // The first spin took the count from 5 to 4; the video spin leaves it there.
        Assert.Equal(4, wheel.SpinCount);
        var before = Balance(map);
        map.ClickButton("SpinnerCollectButton");
        Assert.Equal(before + map.Host.Run(() => SpinnerPrize.For(wheel.Reward)), Balance(map));
    }

    [Fact]
    public void The_prize_follows_the_best_car_unlocked_and_the_labels_show_it_when_the_wheel_opens()
    {
        using var map = new MainMap();
        Assert.Equal((Value)500, map.Host.Run(() => SpinnerPrize.For(10)));
        map.Host.Run(() => map.Game.UnlockCar(3, false));
        // The same 10 units are worth 10 × 50 = 500 with a level-0 car and 10 × 400 = 4000 once
        // level 3 is unlocked.
        Assert.Equal((Value)4000, map.Host.Run(() => SpinnerPrize.For(10)));

        map.ClickButton("SpinnerButton");
        var labels = map.Host.Run(() => map.Object("InnerRing").GetComponentsInChildren<Text>().Select(t => t.Value).ToList());
        // At 400 a unit, these two labels stand for segments of 10 and 100 units.
        Assert.Contains("4,000", labels);
        Assert.Contains("40,000", labels);
    }

    [Fact]
    public void The_badge_hides_when_no_spin_is_free()
    {
        using var map = new MainMap();
        map.Host.Run(() => Wheel(map).SpinCount = 0);
        // The badge is checked a frame after the count changes, which gives it a chance to follow.
        map.Host.Step();
        Assert.False(Active(map, "SpinnerBadge"));
        map.Host.Run(() => Wheel(map).SpinCount = 2);
        map.Host.Step();
        Assert.True(Active(map, "SpinnerBadge"));
        Assert.Equal("2", map.Label("SpinnerCount"));
    }

    [Fact]
    public void Spins_used_stay_used_after_a_restart()
    {
        using var first = new MainMap();
        first.Host.Ads.Ready = false;
        first.ClickButton("SpinnerButton");
        first.Settle(0.5);
        SpinAndWait(first);
        first.ClickButton("SpinnerCollectButton");
        // Taken before quitting, as the value the restarted game has to bring back exactly.
        var refill = Wheel(first).NewSpinTime;
        first.Host.Quit();

        using var second = new MainMap(first.Host.Restart());
        Assert.Equal(4, Wheel(second).SpinCount);
        Assert.Equal(refill, Wheel(second).NewSpinTime);
        // A warning here would mean the restarted wheel complained about its stored state, even if
        // the count happened to match.
        Assert.DoesNotContain(second.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Spinner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Maps opened and closed with the wheel standing full leave its stored refill instant as it was,
    /// so the wheel gives the settings file nothing new to write.
    /// </summary>
    [Fact]
    public void Changing_maps_with_a_full_wheel_keeps_the_stored_refill_instant()
    {
        using var map = new Lapyard.Tests.maps.MapWorld();
        map.Unlock(1);
        map.SwitchTo(1);
        var stored = map.Host.Settings.GetString(DoubleSpinner.SpinCountNewKey);
        // Guards the final comparison, which would also hold if nothing had ever been stored.
        Assert.NotEqual("", stored);
        for (int round = 0; round < 2; round++)
        {
            // Time passes before each switch, so a refill instant worked out afresh from the clock
            // would differ from the stored one.
            map.Host.Advance(2);
            map.SwitchTo(0);
            map.Host.Advance(2);
            map.SwitchTo(1);
        }
        Assert.Equal(stored, map.Host.Settings.GetString(DoubleSpinner.SpinCountNewKey));
    }
}
