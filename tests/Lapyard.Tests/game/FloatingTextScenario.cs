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
                var o = ObjectPoolManager.FindOrCreate().SpawnObject(template);
                o.Transform.Position = at;
                var f = o.GetComponent<FloatingText>()!;
                f.Show(text);
                ObjectPoolManager.FindOrCreate().RemoveObject(o, 2f);
                return f;
            }
            return (Spawn("100"), Spawn("1,600"));
        });
        float gap = map.Host.Run(() => second.Transform.Position.Y - first.Transform.Position.Y);
        Assert.True(gap >= second.clearance.Y - 1e-4f, $"the second text starts only {gap} above the first");

        // Halfway through the fade the outline is as faint as the text it surrounds.
        map.Host.Advance(1.2);
        var items = new List<UiDrawItem>();
        map.Host.Run(() => UiDrawList.CollectWorld(map.Host.World, items));
        var faded = items.Where(i => i.Kind == UiDrawKind.Text && i.Text is "100" or "1,600").ToList();
        Assert.NotEmpty(faded);
        Assert.All(faded, i => Assert.InRange(i.Color.A, 0.05f, 0.95f));
        Assert.All(faded, i => Assert.True(i.OutlineColor.A <= i.Color.A + 1e-4f, $"outline alpha {i.OutlineColor.A} over a text of alpha {i.Color.A}"));
    }
}
