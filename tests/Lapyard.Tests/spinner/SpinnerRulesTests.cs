using Quorvex.Module.DoubleSpinner;
using Xunit;

namespace Lapyard.Tests.spinner;

/// <summary>The wheel's arithmetic: folding segments into a prize, which segment a ring stops on, which one the decorative wheel snaps to.</summary>
public sealed class SpinnerRulesTests
{
    [Theory]
    // effects applied in order after a reset → the prize
    [InlineData(new[] { RewardEffect.Equals, RewardEffect.Multiply }, new[] { 100f, 2f }, 200f)]
    [InlineData(new[] { RewardEffect.Add }, new[] { 50f }, 51f)]
    [InlineData(new[] { RewardEffect.Equals, RewardEffect.Divide, RewardEffect.Subtract }, new[] { 90f, 3f, 5f }, 25f)]
    [InlineData(new[] { RewardEffect.Equals, RewardEffect.Equals }, new[] { 10f, 40f }, 40f)]
    public void Segments_fold_into_base_times_factor_plus_addition(RewardEffect[] effects, float[] values, float expected)
    {
        var reward = new CumulativeReward();
        reward.Reset();
        for (int i = 0; i < effects.Length; i++) reward.ApplyModification(effects[i], values[i]);
        Assert.Equal(expected, reward.Evaluate(), 4);
    }

    [Theory]
    // angle, turn per step, segments → the segment the ring stops on
    [InlineData(10f, -1f, 8, 0)]    // turning clockwise onto segment 0
    [InlineData(10f, 1f, 8, 7)]     // moving away from 0: the next one ahead, at 45° (−315°)
    [InlineData(0f, 1f, 8, 7)]      // exactly on a stop: it is not approached, the next one is
    [InlineData(-44f, -1f, 8, 1)]
    [InlineData(-44f, -3f, 8, 2)]   // one step would pass segment 1 by more than it is away: the next
    [InlineData(170f, 2f, 2, 1)]
    [InlineData(10f, 1f, 1, 0)]     // a single segment just passed: round to it again
    public void A_ring_stops_on_the_nearest_segment_it_is_still_approaching(float angle, float speed, int segments, int expected) =>
        Assert.Equal(expected, DoubleSpinner.ChooseSegment(angle, speed, segments));

    [Theory]
    // accumulated angle → highlighted segment, snap angle
    [InlineData(100f, 2, 90f)]
    [InlineData(-20f, 0, 0f)]       // a spin ending at 340° is kept as −20°
    [InlineData(22.5f, 1, 45f)]     // 1.5 rounds to 2
    [InlineData(67.5f, 1, 45f)]     // 2.5 rounds to 2
    [InlineData(200f, 4, 180f)]
    [InlineData(230f, 5, -135f)]    // past 180° the snap angle loses a turn
    [InlineData(337.5f, 7, -45f)]
    public void The_decorative_wheel_counts_segments_of_45_degrees(float angle, int segment, float rotation)
    {
        Assert.Equal(segment, DoubleSpinnerController.SegmentIndex(angle));
        Assert.Equal(rotation, DoubleSpinnerController.RoundedRotation(segment));
    }

    [Fact]
    public void The_refill_time_is_stored_as_a_local_binary_date()
    {
        var instant = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);
        var text = DoubleSpinner.EncodeTime(instant);
        ulong bits = unchecked((ulong)long.Parse(text));
        Assert.Equal(2UL, bits >> 62);
        Assert.Equal(instant.Ticks, (long)(bits & 0x3FFF_FFFF_FFFF_FFFFUL));
        Assert.Equal(instant, DateTime.FromBinary(long.Parse(text)).ToUniversalTime());
        Assert.Equal(instant, DoubleSpinner.DecodeTime(text, TimeSpan.FromHours(4)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("-1")]                      // both kind bits set: no date
    [InlineData("4611686018427387903")]     // ticks past the last date
    public void An_unreadable_refill_time_decodes_to_nothing(string text) =>
        Assert.Null(DoubleSpinner.DecodeTime(text, TimeSpan.FromHours(4)));

    [Fact]
    public void A_refill_time_within_one_interval_of_the_last_date_decodes_to_nothing()
    {
        var interval = TimeSpan.FromHours(4);
        Assert.Null(DoubleSpinner.DecodeTime(DoubleSpinner.EncodeTime(DateTime.MaxValue - TimeSpan.FromHours(1)), interval));
        Assert.NotNull(DoubleSpinner.DecodeTime(DoubleSpinner.EncodeTime(DateTime.MaxValue - TimeSpan.FromHours(5)), interval));
    }
}
