using Lapyard.Tests.challenges;

namespace Lapyard.Tests.screen;

/// <summary>
/// Every pair of screens, opened one after the other and closed in both orders: after each step the
/// map's blocking, the menu, the side buttons, the map bar and the keyboard's top layer are what the
/// rules give for the screens still open.
/// </summary>
public sealed class ScreenLayerPairsTests
{
    public static TheoryData<string> Firsts => new(OpenScreen.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Firsts))]
    public void Each_pair_in_both_close_orders_leaves_the_screen_as_the_open_ones_say(string firstName)
    {
        using var c = new ChallengeMap();
        c.Map.Host.Run(() => Lapyard.Game.maps.LevelManager.Instance!.levelSettings[1].unlocked = true);
        var first = OpenScreen.Named(firstName);
        var faults = new List<string>();
        foreach (var second in OpenScreen.All.Where(s => s != first))
            foreach (bool firstClosesFirst in new[] { true, false })
            {
                var model = new ScreenModel();
                void Step(string what, Action act, Action<ScreenModel> expect, double settle)
                {
                    c.Host.Run(act);
                    expect(model);
                    c.Host.Advance(settle);
                    foreach (var d in ScreenView.Differences(c.Map, model)) faults.Add($"{first}, {second}, {what}: {d}");
                }
                Step("open " + first, first.Open, m => m.Opened(first), 0.6);
                Step("open " + second, second.Open, m => m.Opened(second), 0.6);
                var (a, b) = firstClosesFirst ? (first, second) : (second, first);
                Step("close " + a, a.Close, m => m.Closed(a), a.CloseSeconds);
                Step("close " + b, b.Close, m => m.Closed(b), b.CloseSeconds);
                Assert.Empty(model.Open);
            }
        Assert.True(faults.Count == 0, faults.Count + " differences:\n" + string.Join("\n", faults.Take(60)));
        Assert.Empty(c.Map.Errors);
    }
}
