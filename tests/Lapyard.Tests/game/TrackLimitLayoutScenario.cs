/*
 * Steps one MainMap through capacities 1 to 10 and compares the screen rectangles of the active
 * arrows, the sign and the START object. The map is reused, so each pass starts from the layout
 * the previous capacity left. Rectangles are collected inside Host.Run and asserted outside it.
 */
using Lapyard.Game.presentation;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.game;

/// <summary>The capacity column and its "n/m" sign stay apart however many cars the track takes.</summary>
public sealed class TrackLimitLayoutScenario
{
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as Y 0 to 10 and Y 10 to 20, do
    /// not count as overlapping.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TheSignStaysClearOfTheArrowsForEveryCapacity()
    {
        using var map = new MainMap();
        for (int capacity = 1; capacity <= 10; capacity++)
        {
            map.Host.Run(() => map.Race.MaxCarsOnTrack = capacity);
            map.Host.Step(2);
            var (sign, arrows, startTop) = map.Host.Run(() =>
            {
                var indicator = TrackLimitIndicator.Instance!;
                // Inactive arrows are dropped, so the count matches the capacity only when exactly
                // that many are showing.
                var active = indicator.arrows.Where(a => a.GameObject.ActiveInHierarchy).Select(a => a.RectTransform.ScreenRect).ToList();
                return (indicator.bonusEarningsSign!.RectTransform.ScreenRect, active, map.Host.ToScreen(map.Game.StartObject).Y);
            });
            Assert.Equal(capacity, arrows.Count);
            Assert.All(arrows, a => Assert.False(Overlap(a, sign), $"capacity {capacity}: an arrow at {a} overlaps the sign at {sign}"));
            // Each arrow sits above the sign, and the sign above the START pad.
            Assert.All(arrows, a => Assert.True(a.Y + a.Height <= sign.Y, $"capacity {capacity}: arrow {a} is not above the sign {sign}"));
            Assert.True(sign.Y + sign.Height < startTop, $"capacity {capacity}: the sign {sign} reaches the START pad");
            for (int i = 1; i < arrows.Count; i++) Assert.False(Overlap(arrows[i - 1], arrows[i]), $"capacity {capacity}: arrows overlap");
        }
    }
}
