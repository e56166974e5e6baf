/*
 * Spawns floating texts from the car template's pool at nearly the same place and checks that they
 * spread out and fade as a whole. Each text is placed before Show is called, then handed back to
 * the pool with a 2 s delay, so it stays alive while the tests step through its rise and fade. One
 * test reads the collected draw items, the other the screen rectangles of the pills.
 */
using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.presentation;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.game;

/// <summary>Lap texts that start together stay readable, and a faded one leaves nothing behind.</summary>
public sealed class FloatingTextScenario
{
    [Fact]
    public void TwoLapTextsAtOnePlaceStackAndTheirOutlineFadesWithThem()
    {
        using var map = new MainMap();
        var at = new Vector3(0, 2, -1);
        var (first, second) = map.Host.Run(() =>
        {
            var template = map.Host.Run(() => map.Game.carTemplate.GetComponent<Car>()!.floatingTextTemplate!);
            FloatingText Spawn(string text)
            {
                var o = ObjectPoolManager.Instance.SpawnObject(template);
                o.Transform.Position = at;
                var f = o.GetComponent<FloatingText>()!;
                f.Show(text);
                ObjectPoolManager.Instance.RemoveObject(o, 2f);
                return f;
            }
            // The tuple is built from left to right, so "100" is already showing when "1,600"
            // looks for its place and has to move up.
            return (Spawn("100"), Spawn("1,600"));
        });
        float gap = map.Host.Run(() => second.Transform.Position.Y - first.Transform.Position.Y);
        Assert.True(gap >= second.Extent.Y - 1e-4f, $"the second text starts only {gap} above the first");

        // Halfway through the fade (it holds for half the rise) the outline is as faint as the text it surrounds.
        map.Host.Advance(0.9);
        var items = new List<UiDrawItem>();
        map.Host.Run(() => UiDrawList.CollectWorld(map.Host.World, items));
        // The "or" belongs to the pattern, so both strings are matched against Text and the kind
        // check applies to both.
        var faded = items.Where(i => i.Kind == UiDrawKind.Text && i.Text is "100" or "1,600").ToList();
        Assert.NotEmpty(faded);
        // These limits prove that the sample falls inside the fade; at full or zero alpha the
        // outline check would show nothing.
        Assert.All(faded, i => Assert.InRange(i.Color.A, 0.05f, 0.95f));
        Assert.All(faded, i => Assert.True(i.OutlineColor.A <= i.Color.A + 1e-4f, $"outline alpha {i.OutlineColor.A} over a text of alpha {i.Color.A}"));
    }

    /// <summary>However many amounts start at one place at once, no two that show print over each other.</summary>
    [Theory]
    [InlineData("110|1,760")]
    [InlineData("1,760|110|55")]
    [InlineData("12.5K|1,760|110|110|9,999,999")]
    public void AmountsStartingTogetherNeverOverprint(string together)
    {
        // Split at a bar because the amounts contain commas.
        var amounts = together.Split('|');
        using var map = new MainMap();
        var at = new Vector3(-0.5f, 2, -1);
        var shown = map.Host.Run(() =>
        {
            var template = map.Game.carTemplate.GetComponent<Car>()!.floatingTextTemplate!;
            return amounts.Select((text, i) =>
            {
                var o = ObjectPoolManager.Instance.SpawnObject(template);
                // Alternates between x -0.5 and -0.2, so neighbours overlap without lying exactly
                // on each other.
                o.Transform.Position = at + new Vector3(0.3f * (i % 2), 0, 0);
                var f = o.GetComponent<FloatingText>()!;
                f.Show(text);
                ObjectPoolManager.Instance.RemoveObject(o, 2f);
                return f;
            }).ToList();
        });
        for (int frame = 0; frame < 40; frame++)
        {
            map.Host.Step();
            // Read anew each frame, since texts move and an earlier one may stop showing. The
            // newest must stay visible throughout.
            var pills = map.Host.Run(() => shown.Where(f => f.IsShowing).Select(f => (f.label!.Value, f.pill!.ScreenRect)).ToList());
            Assert.Contains(pills, p => p.Value == amounts[^1]);
            // Compares each pair once, by index, so two texts with the same amount are still told
            // apart. Rectangles that only touch have an intersection of zero width or height and
            // pass.
            for (int i = 0; i < pills.Count; i++)
                for (int j = i + 1; j < pills.Count; j++)
                    Assert.True(pills[i].ScreenRect.Intersect(pills[j].ScreenRect) is { Width: <= 0 } or { Height: <= 0 },
                        $"'{pills[i].Value}' at {pills[i].ScreenRect} prints over '{pills[j].Value}' at {pills[j].ScreenRect}");
        }
    }
}
