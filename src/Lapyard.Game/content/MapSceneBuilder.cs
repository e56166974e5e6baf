using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.desk;
using Lapyard.Game.economy;
using Lapyard.Game.gamepad;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Game.spinner;
using Lapyard.Game.stats;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Scenes;
using Lapyard.Game.maps;

namespace Lapyard.Game.content;

/// <summary>
/// Builds a map scene from its definition as an ordered list of parts, one per feature. The order
/// is the order of creation: a part may use what the parts before it published, and controllers
/// that others look up when they are created come before those that look them up. The data
/// controller comes last, because its load pushes the saved state into every controller before it,
/// so none of their start values (the balance of 1000 among them) overwrites a loaded one.
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>The world is 9 × 16 units at the reference view: 120 canvas pixels per unit.</summary>
    public const float CameraSize = 8f;

    /// <summary>Canvas pixels per world unit at the reference view (1920 / (2 × <see cref="CameraSize"/>)).</summary>
    public const float PixelsPerUnit = 120f;

    /// <summary>The parts of every map, in building order.</summary>
    public static IReadOnlyList<IMapPart> Parts { get; } =
    [
        new ScreenLayersPart(),
        new LevelManagerPart(),
        new CameraPart(),
        new GroundPart(),
        new TrackPart(),
        new StartPadPart(),
        new HudPart(),
        new CarTemplatePart(),
        new ToastPart(),
        new TrackLimitPart(),
        new MapBarPart(),
        new LotPart(),
        new RacePart(),
        new SaveProblemPart(),
        new CrashNoticePart(),
        new LevelPopupPart(),
        new UnlockPopupPart(),
        new AdPart(),
        new AdBoostsPart(),
        new ShopPart(),
        new UpgradeOfferPart(),
        new RatePromptPart(),
        new IdleEarningsPopupPart(),
        new RandomRewardsPart(),
        new SpinnerPart(),
        new DailyChallengesPart(),
        new PoolPart(),
        new TutorialPart(),
        new SettingsPart(),
        new ComfortPart(),
        new PadPart(),
        new StatisticsPart(),
        new AchievementsPart(),
        new DeskPart(),
        new SaveConflictPart(),
        new SceneDependentGraphicsPart(),
        new GameControllerPart(),
        new HypermodePart(),
        new DataControllerPart(),
    ];

    public static Action<SceneBuildContext> For(MapDefinition map) => _ => Build(map, Parts);

    public static void Build(MapDefinition map) => Build(map, Parts);

    public static void Build(MapDefinition map, IReadOnlyList<IMapPart> parts)
    {
        CheckOrder(parts);
        var ctx = new MapBuildContext(map);
        foreach (var part in parts) part.Build(ctx);
    }

    /// <summary>The data controller must be the last part: a part after it would build controllers its load never reaches.</summary>
    public static void CheckOrder(IReadOnlyList<IMapPart> parts)
    {
        int data = -1;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is DataControllerPart) data = data < 0 ? i : throw new InvalidOperationException("A map has two data controller parts.");
        if (data < 0) throw new InvalidOperationException("A map has no data controller part: its saved state would never load.");
        if (data != parts.Count - 1)
            throw new InvalidOperationException($"The part {parts[data + 1].GetType().Name} comes after the data controller; the data controller must be the last part of a map.");
    }
}
