using System.Numerics;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.game;

/// <summary>
/// A map built without one of its parts says which part is missing, loudly and once, and plays on
/// without crashing: either the build stops naming the part whose piece a later part needs, or the
/// map opens and every component that goes without a collaborator of that part logs it.
/// </summary>
public sealed class MissingPartTests
{
    /// <summary>The real game with its "Main" map built from a given part list.</summary>
    sealed class MapWithParts(IReadOnlyList<IMapPart> parts) : IGameDefinition, ILocalizedGame
    {
        public string Name => LapyardGame.Instance.Name;
        public IReadOnlyList<SceneDefinition> Scenes { get; } =
            [.. LapyardGame.Instance.Scenes.Select(s => s.Name == Maps.Main.SceneName
                ? new SceneDefinition(s.Name, s.BuildIndex, _ => MapSceneBuilder.Build(Maps.Main, parts)) : s)];
        public string StartScene => Maps.Main.SceneName;
        public void Configure(GameWorld world) => ((IGameDefinition)LapyardGame.Instance).Configure(world);
        public IReadOnlyList<(string Name, string Code)> Languages => LapyardGame.Instance.Languages;
        public void LoadTables(TableLocalization localization, IResourceStore resources, ILog log) => LapyardGame.Instance.LoadTables(localization, resources, log);
    }

    /// <summary>Opens the map, plays a little (three presses of Buy, a car dragged onto the track to lap, focus lost and back) and quits.</summary>
    static (Exception? Thrown, IReadOnlyList<LogLine> Log, int Racing) Play(IReadOnlyList<IMapPart> parts)
    {
        using var host = HeadlessHost.Create(new MapWithParts(parts), new HeadlessOptions { Culture = MainMap.English });
        try
        {
            host.LoadScene("Main");
            host.Run(() => Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial());
            host.Step(30);
            for (int i = 0; i < 3; i++)
            {
                host.Click(new Vector2(540, 1828));
                host.Step(40);
            }
            var car = host.FindAll<Car>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);
            var pad = host.Run(() => GameController.Instance?.StartObject);
            if (car != null && pad != null && host.World.MainCamera != null) host.Drag(host.ToScreen(car), host.ToScreen(pad), 12);
            host.Step(240);
            int racing = host.Run(() => RaceController.Instance?.CurrCarsOnTrack ?? 0);
            host.SetFocus(false);
            host.SetFocus(true);
            host.Step(10);
            host.Quit();
            return (null, host.Log.ToList(), racing);
        }
        catch (Exception e)
        {
            return (e.InnerException ?? e, host.Log.ToList(), 0);
        }
    }

    static bool Crashed(LogLine line) => line.Text.Contains("Exception", StringComparison.Ordinal);

    const string Stops = "the build stops";

    /// <summary>
    /// Each part but the data controller's, and what a map without it says: the collaborators its
    /// absence leaves missing (each named with the part), or that the build stops naming the part.
    /// Parts nothing else looks up, and the ones the rules use only "if it exists", leave the log quiet.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "ScreenLayersPart", ["ScreenLayers"] },
        { "LevelManagerPart", [Stops] },
        { "CameraPart", [] },
        { "GroundPart", [] },
        { "TrackPart", [Stops] },
        { "StartPadPart", [Stops] },
        { "HudPart", [Stops] },
        { "CarTemplatePart", [Stops] },
        { "ToastPart", ["InformationPopupController"] },
        { "TrackLimitPart", [Stops] },
        { "MapBarPart", ["LevelButtons"] },
        { "LotPart", ["ParkingController"] },
        { "RacePart", ["RaceController"] },
        { "SaveProblemPart", [] },
        { "CrashNoticePart", [] },
        { "LevelPopupPart", ["LevelPopupController"] },
        { "UnlockPopupPart", ["UnlockPopupController"] },
        { "AdPart", ["Ad"] },
        { "AdBoostsPart", ["ZN_AdController"] },
        { "ShopPart", [Stops] },
        { "UpgradeOfferPart", ["UpgradeCarPopup"] },
        { "RatePromptPart", [] },
        { "IdleEarningsPopupPart", ["IdleEarningsPopupController"] },
        { "RandomRewardsPart", [Stops] },
        { "SpinnerPart", [] },
        { "DailyChallengesPart", ["DailyChallengePrompt"] },
        { "PoolPart", [] },
        { "TutorialPart", ["TutorialController"] },
        { "SettingsPart", [] },
        { "ComfortPart", ["ComfortMenu"] },
        { "StatisticsPart", ["StatisticsScreen"] },
        { "AchievementsPart", ["AchievementGallery"] },
        { "SceneDependentGraphicsPart", [] },
        { "GameControllerPart", [Stops] },
        { "HypermodePart", [] },
        { "DeskPart", [] },
        { "SaveConflictPart", [] },
        { "PadPart", [] },
    };

    [Fact]
    public void EveryPartHasACase()
    {
        var named = Cases.Select(c => (string)c[0]).ToHashSet();
        Assert.Equal(MapSceneBuilder.Parts.Count - 1, named.Count);
        Assert.All(MapSceneBuilder.Parts.Take(MapSceneBuilder.Parts.Count - 1), p => Assert.Contains(p.GetType().Name, named));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMapWithoutAPartNamesItAndDoesNotCrash(string left, string[] missing)
    {
        var (thrown, log, _) = Play([.. MapSceneBuilder.Parts.Where(p => p.GetType().Name != left)]);

        Assert.DoesNotContain(log, Crashed);
        if (missing is [Stops])
        {
            // A later part needs a piece of this one: the build stops, naming the piece and the part.
            Assert.IsType<InvalidOperationException>(thrown);
            Assert.Contains(left + " publishes it", thrown!.Message);
            return;
        }
        Assert.Null(thrown);
        var reports = log.Where(l => l.Level == LogLevel.Error && l.Text.Contains("should have built it", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        foreach (var type in missing)
            Assert.Contains(reports, e => e.Contains($"no {type} on map Main; {left} should have built it", StringComparison.Ordinal));
        // Only the missing part is blamed, and each component reports each missing collaborator once.
        Assert.All(reports, e => Assert.Contains(left + " should have built it", e));
        Assert.Equal(reports.Count, reports.Distinct().Count());
        if (missing.Length == 0) Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheWholeMapMissesNothing()
    {
        var (thrown, log, racing) = Play(MapSceneBuilder.Parts);
        Assert.Null(thrown);
        Assert.Equal(1, racing);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error || Crashed(l));
    }

    public static TheoryData<string> EveryMap => [.. Maps.All.Select(m => m.SceneName)];

    [Theory]
    [MemberData(nameof(EveryMap))]
    public void EveryMapFindsAllItsCollaborators(string scene)
    {
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene(scene);
        host.Step(120);
        host.Quit();
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error || Crashed(l));
    }

    [Fact]
    public void AQuitWithTheDataControllerGoneSaysTheSaveHadNowhereToGo()
    {
        using var map = new MainMap();
        map.Host.Run(() => GameObject.Destroy(DataController.Instance!.GameObject));
        map.Host.Step();
        map.Host.Quit();
        Assert.Contains(map.Host.Log, l => l.Level == LogLevel.Error
            && l.Text.StartsWith("GameController: no DataController on map Main; DataControllerPart should have built it", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheDataControllerTheListIsRefusedNamingIt()
    {
        var (thrown, _, _) = Play([.. MapSceneBuilder.Parts.Where(p => p is not DataControllerPart)]);
        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("no data controller part", thrown!.Message);
    }

    static bool Names(LogLine line, string text) => line.Level == LogLevel.Error && line.Text.StartsWith(text, StringComparison.Ordinal);

    [Fact]
    public void TheDeskKeyWithTheStripGoneNamesItsPart()
    {
        using var map = new MainMap();
        map.Host.Run(() => GameObject.Destroy(map.Host.FindObject("DeskStrip")!));
        map.Host.Step();
        map.Host.PressKey(Key.D);
        map.Host.Step();
        Assert.Contains(map.Host.Log, l => Names(l, "KeyboardControls: no DeskMode on map Main; DeskPart should have built it"));
    }

    [Fact]
    public void APauseKeyWithTheToastGoneNamesItsPart()
    {
        using var map = new MainMap();
        map.Host.Run(() => GameObject.Destroy(map.Host.FindObject("ToastCanvas")!));
        map.Host.Step();
        map.Host.PressKey(Key.P);
        map.Host.Step();
        Assert.Contains(map.Host.Log, l => Names(l, "AutomationController: no InformationPopupController on map Main; ToastPart should have built it"));
    }
}
