using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.desk;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Game.spinner;
using Lapyard.Game.stats;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Module.DoubleSpinner;
using Quorvex.Pellory.Ads;
using DataController = Lapyard.Game.persistence.DataController;
using Lapyard.Game.maps;

namespace Lapyard.Game.content;

/// <summary>
/// How a component finds the map's other components. A component resolves the ones it needs once,
/// when it is created or started, or on first use (<see cref="Keep{T}"/>) where they are built after
/// it or it is used before it starts; a required one that is missing means the map was built without
/// the part that makes it, and an error line says which component went without which collaborator
/// and which part should have built it (once per game for each pair, so a per-frame caller does not
/// flood the log). The caller then goes on without it. Only the collaborators the rules name as
/// "if it exists" (the track-capacity indicator, the settings menu, the rate prompt) are looked up
/// without a word when they are absent, through their own <c>Instance</c>, at the call that uses them.
/// </summary>
public static class Collaborators
{
    /// <summary>The part of <see cref="MapSceneBuilder.Parts"/> that builds each collaborator and each published piece.</summary>
    static readonly Dictionary<Type, Type> builtBy = new()
    {
        [typeof(ScreenLayers)] = typeof(ScreenLayersPart),
        [typeof(LevelManager)] = typeof(LevelManagerPart),
        [typeof(Track)] = typeof(TrackPart),
        [typeof(StartPad)] = typeof(StartPadPart),
        [typeof(Hud)] = typeof(HudPart),
        [typeof(Templates)] = typeof(CarTemplatePart),
        [typeof(InformationPopupController)] = typeof(ToastPart),
        [typeof(TrackLimitIndicator)] = typeof(TrackLimitPart),
        [typeof(LevelButtons)] = typeof(MapBarPart),
        [typeof(ParkingController)] = typeof(LotPart),
        [typeof(ParkingSpotsGrid)] = typeof(LotPart),
        [typeof(RaceController)] = typeof(RacePart),
        [typeof(LevelPopupController)] = typeof(LevelPopupPart),
        [typeof(UnlockPopupController)] = typeof(UnlockPopupPart),
        [typeof(Ad)] = typeof(AdPart),
        [typeof(ZN_AdController)] = typeof(AdBoostsPart),
        [typeof(ShopPopupController)] = typeof(ShopPart),
        [typeof(UpgradeCarPopup)] = typeof(UpgradeOfferPart),
        [typeof(ImprovedRateUsPrompt)] = typeof(RatePromptPart),
        [typeof(IdleEarningsPopupController)] = typeof(IdleEarningsPopupPart),
        [typeof(RewardTemplates)] = typeof(RandomRewardsPart),
        [typeof(RandomRewardController)] = typeof(RandomRewardsPart),
        [typeof(DoubleSpinner)] = typeof(SpinnerPart),
        [typeof(DoubleSpinnerController)] = typeof(SpinnerPart),
        [typeof(DailyChallengePrompt)] = typeof(DailyChallengesPart),
        [typeof(TutorialController)] = typeof(TutorialPart),
        [typeof(FoldoutMenu)] = typeof(SettingsPart),
        [typeof(ComfortMenu)] = typeof(ComfortPart),
        [typeof(RestoreMenu)] = typeof(ComfortPart),
        [typeof(AutomationController)] = typeof(ComfortPart),
        [typeof(StatisticsScreen)] = typeof(StatisticsPart),
        [typeof(AchievementGallery)] = typeof(AchievementsPart),
        [typeof(AchievementBanner)] = typeof(AchievementsPart),
        [typeof(GameController)] = typeof(GameControllerPart),
        [typeof(DeskMode)] = typeof(DeskPart),
        [typeof(SaveConflictChooser)] = typeof(SaveConflictPart),
        [typeof(DataController)] = typeof(DataControllerPart),
    };

    /// <summary>The part that builds <paramref name="collaborator"/>, or null for a type no part is known to build.</summary>
    public static Type? PartThatBuilds(Type collaborator) => builtBy.GetValueOrDefault(collaborator);

    /// <summary>
    /// The map's <typeparamref name="T"/> for <paramref name="asking"/>; when there is none, an error line
    /// naming the asker, <typeparamref name="T"/> and the part that should have built it, and null.
    /// </summary>
    public static T? Require<T>(Component asking) where T : Component => Require<T>(asking.World, asking.GetType().Name);

    /// <summary>
    /// The collaborator kept in <paramref name="found"/>, looked up again (<see cref="Require{T}(Component)"/>)
    /// while there is none or the kept one has been destroyed: a component's
    /// <c>GameController? Game => Collaborators.Keep(ref game, this);</c> finds it once and keeps it.
    /// </summary>
    public static T? Keep<T>(ref T? found, Component asking) where T : Component =>
        found is { IsDestroyed: false } ? found : found = Require<T>(asking);

    /// <summary>As <see cref="Require{T}(Component)"/>, in the running game, for code outside a component (a save record, a button of a part), named by <paramref name="asking"/>.</summary>
    public static T? Require<T>(string asking) where T : Component => Require<T>(GameWorld.Current, asking);

    /// <summary>As <see cref="Require{T}(Component)"/>, for code outside a component (a save record, a rule), named by <paramref name="asking"/>.</summary>
    public static T? Require<T>(GameWorld world, string asking) where T : Component
    {
        if (world.Instances.Get<T>() is { } found) return found;
        Missing(world, asking, typeof(T));
        return null;
    }

    static string MissingText(string asking, Type collaborator, string scene)
    {
        string part = PartThatBuilds(collaborator)?.Name ?? "no part of the map";
        return $"{asking}: no {collaborator.Name} on map {scene}; {part} should have built it. {asking} goes on without it.";
    }

    // Only a map is built from parts; a scene made some other way (the start-up scene, a test's
    // scene of a few objects) has no part to blame, so there the miss is a debug line.
    static void Missing(GameWorld world, string asking, Type collaborator)
    {
        if (!world.State<Reported>().pairs.Add((asking, collaborator))) return;
        string scene = world.Scenes.ActiveScene?.Name ?? "";
        if (Maps.All.Any(m => m.SceneName == scene)) world.Log.Error(MissingText(asking, collaborator, scene));
        else world.Log.Debug($"{asking}: no {collaborator.Name} in scene {scene}, which is not a map; {asking} goes on without it.");
    }

    /// <summary>The pairs already reported in this game.</summary>
    sealed class Reported
    {
        public readonly HashSet<(string, Type)> pairs = new();
    }
}
