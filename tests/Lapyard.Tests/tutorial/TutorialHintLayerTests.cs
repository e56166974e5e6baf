using Lapyard.Game.desk;
using Lapyard.Game.screen;
using Lapyard.Tests.game;
using Lapyard.Tests.screen;

namespace Lapyard.Tests.tutorial;

/// <summary>A tutorial hint lies on the map: everything opened over the map is drawn over it.</summary>
public sealed class TutorialHintLayerTests
{
    public static TheoryData<string> Layers => new([.. OpenScreen.All.Select(s => s.Name), "desk strip", "crash notice"]);

    [Theory]
    [MemberData(nameof(Layers))]
    public void EveryLayerIsDrawnOverTheHint(string name)
    {
        var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new() { Culture = MainMap.English });
        // The challenge panel opens only for players in its cohort.
        host.Settings.SetString(Lapyard.Game.shell.CohortQuery.CohortKey, DailyChallenges.DailyChallengeManager.CohortName);
        // The crash notice opens by itself on the map after a run that crashed.
        if (name == "crash notice") host.PlatformInfo.PreviousCrashReport = "crash-20270104-101500.txt";
        using var map = new MainMap(host, tutorial: true);
        map.Host.Step(30);
        var hint = map.Object("BuyHint");
        Assert.True(hint.ActiveInHierarchy);
        Action open = name switch
        {
            "desk strip" => () => DeskMode.Instance!.Enter(),
            "crash notice" => () => { },
            _ => OpenScreen.Named(name).Open,
        };
        map.Host.Run(open);
        map.Host.Step(60);

        var layers = map.Host.Run(() => ScreenLayers.Instance!.Open.Where(l => l.Visible && l.Root != null).ToList());
        Assert.NotEmpty(layers);
        Assert.True(hint.ActiveInHierarchy);
        foreach (var layer in layers)
            foreach (var part in hint.GetComponentsInChildren<Lapyard.Platform.UI.RectTransform>(true))
                Assert.True(map.Host.Run(() => DrawOrder.Compare(layer.Root, part.GameObject)) > 0, $"{part.GameObject.Name} of the hint is drawn over the {layer.Name}");
    }
}
