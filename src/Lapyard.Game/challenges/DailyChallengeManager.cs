using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// The challenge engine, one per game. It holds the player's slots, applies the game's stat events,
/// completes challenges, grants rewards on claim, runs each slot's cooldown and the daily rerolls,
/// and advances the main reward. It works only for players of the cohort <see cref="CohortName"/>
/// and only once <see cref="InitializeDailyChallengeManager"/> has run; until then every call is a
/// no-op (listeners of <see cref="AddOnStatReportedListener"/> still hear every report).
/// Deadlines are UTC instants; only the reroll day follows the player's local midnight.
/// </summary>
public static partial class DailyChallengeManager
{
    public const string CohortName = "TimelyChallenges";
    public const string firstLaunchKey = "DailyChallengeFirstLaunchKey";

    /// <summary>The engine's state in one game.</summary>
    public sealed class State
    {
        internal ChallengeSaveData? challengeSaveData;
        internal readonly Dictionary<string, ChallengeCustomValue> customValues = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, RewardCustomValue> customRewards = new(StringComparer.Ordinal);
        internal readonly List<Action> challengeCompletedEvent = new();
        internal readonly List<Action<StatOptions, double, int>> statReportedEvent = new();
        internal bool initialized;
        internal bool? challengesActive;
        internal string filenameSuffix = "";
        internal readonly ChallengeFile file = new();
        // Today's local day as UTC instants, kept while the clock stays inside it and the zone is unchanged.
        internal TimeZoneInfo? dayZone;
        internal DateTime dayStartUtc, dayEndUtc;
    }

    /// <summary>The state, after the first-use step: the cohort is asked once per game.</summary>
    static State S
    {
        get
        {
            var s = GameWorld.Current.State<State>();
            if (s.challengesActive == null)
            {
                s.challengesActive = false;
                s.challengesActive = CohortQuery.IsPartOfCohort(CohortName) && ChallengeData.Instance.IsUsable;
            }
            return s;
        }
    }

    static GameServices Services => GameWorld.Current.Services;
    static ILog Log => GameWorld.Current.Log;
    static ChallengeData Config => ChallengeData.Instance;
    static DateTime UtcNow => Services.Clock.UtcNow;
    static TimeZoneInfo Zone => Services.Clock.Zone;

    /// <summary>The player belongs to the challenge cohort and the configuration can fill the slots.</summary>
    public static bool IsActive => S.challengesActive == true;

    public static bool IsInitialized => S.initialized;

    // ---- start-up ----------------------------------------------------------------------------

    /// <summary>
    /// Loads the player's slots, or creates them on the first launch. A missing, empty or damaged
    /// file after the first launch is logged (a damaged one moved aside) and the slots start afresh.
    /// </summary>
    public static void InitializeDailyChallengeManager()
    {
        var s = S;
        if (s.initialized || s.challengesActive != true) return;
        var settings = Services.Settings;
        // The save point finishes an interrupted save before the file is read.
        SavePoint.Current.Register(s.file);
        var loaded = LoadChallenges(expectFile: settings.HasKey(firstLaunchKey));
        if (loaded != null)
        {
            s.challengeSaveData = loaded;
            ChallengeStateRepair.Repair(loaded, Config, UtcNow, Zone, Log);
            RecomputeMainRewardAmount(loaded);
            s.file.Loaded(loaded);
        }
        else
        {
            InitChallenges();
        }
        settings.SetInt(firstLaunchKey, 1);
        settings.Save();
        s.initialized = true;
    }

    public static ChallengeSaveData? GetSaveData() => S.challengeSaveData;

    /// <summary>
    /// The state read from the challenge file, or null when there is none or it cannot be read. A file
    /// that exists but does not read (no permission, held by another program, too big, not a regular
    /// file, or damaged) is moved aside, as the main save is; when even that fails it is held back
    /// from every write of the session and the banner says so. Either way nothing of it is lost.
    /// </summary>
    static ChallengeSaveData? LoadChallenges(bool expectFile)
    {
        string json;
        try
        {
            json = DataController.Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(DataController.LoadErrorText + e.Message);
            SetAside(SaveDataUtility.ReadFailureReason(e));
            return null;
        }
        catch (Exception e) when (DataController.IsDecodeFailure(e))
        {
            Log.Error(DataController.LoadErrorText + e.Message);
            SetAside("it is damaged");
            return null;
        }
        if (json.Length == 0)
        {
            if (expectFile) Log.Warning("The challenge file " + DataController.GetSavePath() + " is missing; the challenges start afresh.");
            return null;
        }
        try
        {
            return DataController.Parse(json);
        }
        catch (Exception e) when (DataController.IsDecodeFailure(e))
        {
            Log.Error(DataController.LoadErrorText + e.Message);
            SetAside("it is damaged");
            return null;
        }
    }

    static void SetAside(string reason)
    {
        if (DataController.MoveAside()) return;
        S.file.HoldBack("the challenge file could not be read (" + reason + ") and is left untouched");
        Log.Error("The challenge file " + Services.Files.FullPath(DataController.GetSavePath()) + " could not be read nor moved aside; it is not saved this session.");
    }

    /// <summary>A new state: the first main reward, today's rerolls and one drawn challenge per slot; then saved.</summary>
    static void InitChallenges()
    {
        var config = Config;
        var random = GameWorld.Current.Random;
        var save = new ChallengeSaveData { mainRewardProgress = 0 };
        if (config.mainRewardRandomOrder)
        {
            save.mainRewardIndex = config.mainRewards.Length > 0 ? random.Next(config.mainRewards.Length) : 0;
            if (config.mainRewards.Length > 0) save.currentReward = config.mainRewards[save.mainRewardIndex].Clone();
        }
        else
        {
            save.mainRewardIndex = 0;
        }
        Log.Debug("InitChallenges! reward index:" + save.mainRewardIndex + " ChallengeData.Instance.mainRewardRandomOrder:" + config.mainRewardRandomOrder);
        save.mainRewardActive = config.mainRewardActive;
        if (save.mainRewardActive) save.currentReward = config.mainRewards[save.mainRewardIndex].Clone();
        save.reRollsActive = config.rerollAvailable;
        if (save.reRollsActive) ResetRerolls(save);

        S.challengeSaveData = save;
        var now = UtcNow;
        var slots = new List<ActiveChallenge>(config.dailyChallengeAmount);
        for (int i = 0; i < config.dailyChallengeAmount; i++)
        {
            save.activeChallenges = slots.ToArray();
            slots.Add(NewSlot(i, now));
        }
        save.activeChallenges = slots.ToArray();
        RecomputeMainRewardAmount(save);
        DebugPrintActiveChallenges();
        SaveChallenges();
    }

    /// <summary>
    /// A running slot with a drawn challenge; when nothing can be drawn the error is logged and the
    /// slot waits out a cooldown before it tries again, so it is never left without either.
    /// </summary>
    internal static ActiveChallenge NewSlot(int index, DateTime now)
    {
        try
        {
            var drawn = GetUnlockedChallenge();
            var slot = new ActiveChallenge(drawn.Challenge, false, now, index, false, false);
            drawn.ApplyTo(slot);
            return slot;
        }
        catch (ChallengeConfigurationException e)
        {
            Log.Error(e.Message);
            var waiting = new ActiveChallenge(new Challenge(), true, now.AddMinutes(Config.challengeResetTime), index, true, true);
            return waiting;
        }
    }

    static void RecomputeMainRewardAmount(ChallengeSaveData save)
    {
        if (!save.mainRewardActive && !Config.mainRewardActive) return;
        try
        {
            save.mainRewardAmount = GetVariableValues(save.currentReward.generalRewardData.variableData);
        }
        catch (ChallengeConfigurationException e)
        {
            // The amount stays as saved; the next start-up computes it again.
            Log.Error(e.Message);
        }
    }

    // ---- saving ------------------------------------------------------------------------------

    /// <summary>Commits the game's files, the challenge file among them; the screens call it when the app loses focus and when they go away.</summary>
    public static void SaveChallengeData()
    {
        var s = S;
        if (s.challengesActive != true || s.challengeSaveData == null) return;
        SaveChallenges();
    }

    static void SaveChallenges()
    {
        var save = S.challengeSaveData!;
        var first = save.activeChallenges.Length > 0 ? save.activeChallenges[0].challenge.challengeName : "";
        Log.Debug("Starting SaveChallenges! first challenge:" + first);
        SavePoint.Current.Commit();
    }

    // ---- queries -----------------------------------------------------------------------------

    public static int GetAvailableRerolls() => S is { challengesActive: true, challengeSaveData: { } save } ? save.reRollsRemaining : 0;

    /// <summary>Some slot is completed and waits for its reward to be claimed.</summary>
    public static bool ChallengesCompleted()
    {
        if (S is not { challengesActive: true, challengeSaveData: { } save }) return false;
        foreach (var slot in save.activeChallenges)
            if (slot.completed && !slot.collected) return true;
        return false;
    }

    /// <summary>The longest remaining cooldown among the cooling slots, in seconds; 0 when none is cooling.</summary>
    public static float GetEarliestChallengeTime()
    {
        if (S is not { challengesActive: true, challengeSaveData: { } save }) return 0f;
        var now = UtcNow;
        double longest = 0;
        foreach (var slot in save.activeChallenges)
        {
            if (!slot.IsCooling) continue;
            var left = (slot.GetResetTimeUtc() - now).TotalSeconds;
            if (left > longest) longest = left;
        }
        return (float)longest;
    }

    public static void DebugPrintActiveChallenges()
    {
        if (S.challengeSaveData is not { } save) return;
        foreach (var slot in save.activeChallenges)
            Log.Debug("Challenge running!:" + slot.GetChallengeName() + " Progress:" + slot.challengeProgress + " Goal:" + slot.finalChallengeGoal
                + " reward:" + slot.finalRewardValue + " completed:" + slot.completed + " collected:" + slot.collected
                + " Waiting for timing:" + slot.coolDownActive + " unlockTime:" + slot.GetResetTime());
    }
}
