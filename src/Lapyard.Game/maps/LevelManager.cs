using Lapyard.Game.content;
using Lapyard.Platform.Services;
using System.Collections;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Lapyard.Game.persistence;

namespace Lapyard.Game.maps;

/// <summary>
/// The map manager: one object for the whole run, surviving every scene change. It knows the maps
/// and which are unlocked, shows the map bar once two are, switches maps behind a coloured loading
/// screen, raises a map's notification dot when, while not shown, it ran out of hypermode or had
/// time to fill its free spots with crates, and keeps every map's focus timeline (the other half
/// of this class) from which the time away is paid.
/// </summary>
public sealed partial class LevelManager : Component, IApplicationEvents
{
    public const float SceneLoadDelay = 0.7f;
    /// <summary>The map buttons' own animation: played forward on the map switched to, backwards on the one left.</summary>
    public const string MapBarSelectAnimation = "LevelButton";

    public List<LevelSetting> levelSettings = new();
    public int currentLevel;
    public string levelUnlockedPrefix = "UnlockedLevel_";
    public string saveExistsKey = "LevelManagerSaveExistsKey";
    public string levelDataExistsKey = "LevelManagerlevelDataExistsKey";
    public bool ExtraLevelsEnabled;
    public CanvasGroup? loadingScreenGroup;
    public Image? LoadingScreenBackground;
    public Image? LoadingScreenIcon;
    public Text? loadingText;
    public float fadeDelayHypermode = 0.6f;
    public float fadeDelay = 0.15f;
    public float fadeTime = 0.5f;
    bool isLoading;
    readonly Dictionary<int, Routine> crateDropRoutines = new();
    bool started;
    bool isCopy;
    Routine? fade;
    Action<Scene, LoadSceneMode>? pendingLoadHandler;

    public static LevelManager? Instance => GameWorld.Current.Instances.Get<LevelManager>();

    /// <summary>
    /// A collaborator of the open map. The manager outlives every map, so it looks them up at each use;
    /// while a map is open a missing one is reported (see Collaborators), elsewhere there is none to find.
    /// </summary>
    T? OnMap<T>() where T : Component =>
        Maps.All.Any(m => m.SceneName == World.Scenes.ActiveScene.Name) ? Collaborators.Require<T>(this) : World.Instances.Get<T>();

    public bool ExtraLevelsActive => ExtraLevelsEnabled;
    /// <summary>A map switch is under way: from the tap until the new map's scene has loaded.</summary>
    public bool IsLoading => isLoading;

    protected override void OnCreated()
    {
        if (Instance is { } other && other != this)
        {
            // A later scene brought its own copy: the first one keeps running.
            isCopy = true;
            GameObject.Destroy(GameObject);
            return;
        }
        World.Instances.ClaimFirst(this);
        World.Scenes.DontDestroyOnLoad(GameObject);
        LoadingScreenBackground?.GameObject.SetActive(false);
    }

    protected override void OnStarted() => StartUp();

    protected override void OnDestroyed()
    {
        if (!isCopy) SavePoint.Current.Unregister(this);
        if (pendingLoadHandler != null) World.Scenes.SceneLoaded -= pendingLoadHandler;
        World.Scenes.SceneLoaded -= FocusGainedOnFirstLoad;
    }

    /// <summary>
    /// Turns multi-map mode on, reads the unlock flags and the timelines. Runs when the manager
    /// starts, or at once when a map scene had to create the manager itself, so the map's own
    /// earnings check finds it ready. Runs once.
    /// </summary>
    public void StartUp()
    {
        if (started || isCopy) return;
        started = true;
        ExtraLevelsEnabled = true;
        var settings = World.Services.Settings;
        if (settings.HasKey(saveExistsKey)) Load();
        if (levelSettings.Count > 0) levelSettings[0].unlocked = true;
        var active = World.Scenes.ActiveScene.Name;
        int shown = levelSettings.FindIndex(s => s.sceneName == active);
        if (shown >= 0) currentLevel = shown;
        UpdateButtons();
        World.Scenes.SceneLoaded += FocusGainedOnFirstLoad;
        // The save point finishes an interrupted save before the timing file is read.
        SavePoint.Current.Register(this);
        if (settings.HasKey(levelDataExistsKey) && World.Services.Files.Exists(savePath)) LoadLevelData();
        else
        {
            InitializeLevelSaveData();
            settings.SetInt(levelDataExistsKey, 1);
        }
    }

    void FocusGainedOnFirstLoad(Scene scene, LoadSceneMode mode)
    {
        World.Scenes.SceneLoaded -= FocusGainedOnFirstLoad;
        OnApplicationFocus(true);
    }

    // ---- maps and unlocks -------------------------------------------------------------------

    public LevelSetting? GetLevelSettingByName(string name) => levelSettings.Find(s => s.sceneName == name);

    public string GetAnalyticsName() =>
        currentLevel >= 0 && currentLevel < levelSettings.Count ? levelSettings[currentLevel].analyticsName : "";

    public int UnlockedCount => levelSettings.Count(s => s.unlocked);

    /// <summary>Unlock flags to the settings store, flushed at once; unlocks are never removed.</summary>
    public void Save()
    {
        var settings = World.Services.Settings;
        for (int i = 0; i < levelSettings.Count; i++)
            if (levelSettings[i].unlocked) settings.SetInt(levelUnlockedPrefix + i, 1);
        settings.SetInt(saveExistsKey, 1);
        settings.Save();
    }

    /// <summary>A map is unlocked exactly when its flag exists; the first map is always playable.</summary>
    public void Load()
    {
        var settings = World.Services.Settings;
        for (int i = 0; i < levelSettings.Count; i++)
            levelSettings[i].unlocked = i == 0 || settings.HasKey(levelUnlockedPrefix + i);
    }

    /// <summary>Opens the next map once the car level that unlocks it is reached on this one, and stores that at once.</summary>
    public void UpdateUnlockRequirements()
    {
        if (!ExtraLevelsEnabled) return;
        var game = OnMap<GameController>();
        if (game == null) return;
        int i = levelSettings.FindIndex(s => s.sceneName == game.GameObject.Scene?.Name);
        if (i >= 0 && i + 1 < levelSettings.Count && game.GetHighestCarLevel() >= game.unlockCarLevel && !levelSettings[i + 1].unlocked)
        {
            levelSettings[i + 1].unlocked = true;
            Lapyard.Game.stats.GameStatistics.Reached(Lapyard.Game.stats.StatKind.MapsUnlocked, UnlockedCount);
            World.Log.Debug("Map unlocked: " + levelSettings[i + 1].sceneName);
            // Kept at once: a crash before the next focus loss must not take the new map away.
            Save();
            SavePoint.Current.Request();
        }
        UpdateButtons();
    }

    /// <summary>Shows one button per unlocked map, and the dots of maps not looked at since; nothing while fewer than two are unlocked.</summary>
    public void UpdateButtons()
    {
        foreach (var s in levelSettings)
        {
            s.button?.GameObject.SetActive(false);
            s.NotificationIcon?.SetActive(false);
        }
        if (UnlockedCount < 2) return;
        foreach (var s in levelSettings)
        {
            if (!s.unlocked) continue;
            s.button?.GameObject.SetActive(true);
            if (!s.hasBeenClicked) s.NotificationIcon?.SetActive(true);
        }
    }

    // ---- switching maps ---------------------------------------------------------------------

    /// <summary>The player tapped map button <paramref name="level"/>.</summary>
    public void LevelButtonPressed(int level)
    {
        if (!ExtraLevelsEnabled || isLoading || level < 0 || level >= levelSettings.Count) return;
        var target = levelSettings[level];
        if (!target.unlocked) return;
        if (!target.hasBeenClicked)
        {
            target.hasBeenClicked = true;
            target.NotificationIcon?.SetActive(false);
        }
        if (level == currentLevel) return;

        SetIndicatorTimers(level);
        var from = levelSettings[currentLevel].button?.GameObject;
        if (from != null) World.Tweens.PlayBackwards(from, MapBarSelectAnimation);
        if (target.button != null) World.Tweens.Restart(target.button.GameObject, MapBarSelectAnimation);
        StartRoutine(LoadSceneDelayed(target.sceneName, SceneLoadDelay));
        OnApplicationFocus(false);
        isLoading = true;
        currentLevel = level;
        ShowLoadingScreen(target);
    }

    IEnumerator LoadSceneDelayed(string sceneName, float delay)
    {
        yield return new WaitSeconds(delay);
        pendingLoadHandler = OnSwitchedSceneLoaded;
        World.Scenes.SceneLoaded += pendingLoadHandler;
        OnMap<DataController>()?.Save();
        // The next map reads the files this save writes (the timing file, the challenges, the statistics).
        SavePoint.Current.Flush();
        World.Scenes.LoadScene(sceneName);
    }

    void OnSwitchedSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (pendingLoadHandler != null) World.Scenes.SceneLoaded -= pendingLoadHandler;
        pendingLoadHandler = null;
        isLoading = false;
        HideLoadingScreen();
        OnApplicationFocus(true);
    }

    /// <summary>
    /// Arms the dot of the map being left (<see cref="currentLevel"/>): it lights up once the map's
    /// hypermode has run out, or once crates would have filled its free spots, whichever comes first.
    /// </summary>
    public void SetIndicatorTimers(int level)
    {
        if (crateDropRoutines.Remove(level, out var pending)) pending.Stop();
        var rewards = OnMap<RandomRewardController>();
        if (rewards == null) return;
        var left = levelSettings[currentLevel];
        int leftIndex = currentLevel;
        float free = OnMap<ParkingController>()?.GetAmountOfOpenSpots() ?? 0;
        float w = free * rewards.GetCrateSpawnFrequency() * 60f;
        left.notificationReason = LevelSetting.NotificationReason.None;
        float h = OnMap<ZN_AdController>()?.currHypermodeDuration ?? 0f;
        if (h > 0)
        {
            w = w != 0 ? Math.Min(h, w) : h;
            if (w == h) left.notificationReason = LevelSetting.NotificationReason.HypermodeFinished;
        }
        if (w > 0)
        {
            if (crateDropRoutines.Remove(leftIndex, out var old)) old.Stop();
            crateDropRoutines[leftIndex] = StartRoutine(RaiseDotAfter(left, w));
        }
    }

    /// <summary>The pending dot timers by map index (a map has at most one).</summary>
    public IReadOnlyDictionary<int, Routine> CrateDropRoutines => crateDropRoutines;

    IEnumerator RaiseDotAfter(LevelSetting setting, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        setting.hasBeenClicked = false;
        if (UnlockedCount >= 2) setting.NotificationIcon?.SetActive(true);
        int index = levelSettings.IndexOf(setting);
        crateDropRoutines.Remove(index);
    }

    // ---- the loading screen -----------------------------------------------------------------

    void ShowLoadingScreen(LevelSetting setting)
    {
        if (LoadingScreenBackground == null) return;
        LoadingScreenBackground.Color = setting.loadingScreenColor;
        if (LoadingScreenIcon != null) LoadingScreenIcon.Sprite = setting.loadingScreenIcon;
        LoadingScreenBackground.GameObject.SetActive(true);
        StartFade(fadeIn: true, hideAtEnd: false, hypermodeDelay: fadeDelayHypermode);
    }

    void HideLoadingScreen() => StartFade(fadeIn: false, hideAtEnd: true, hypermodeDelay: fadeDelayHypermode);

    /// <summary>Shows the first map's loading screen until the next scene has loaded.</summary>
    public void ShowInitialLoadingScreen()
    {
        if (levelSettings.Count == 0) return;
        ShowLoadingScreen(levelSettings[0]);
        void Loaded(Scene s, LoadSceneMode m)
        {
            World.Scenes.SceneLoaded -= Loaded;
            StartFade(fadeIn: false, hideAtEnd: true, hypermodeDelay: fadeDelay);
        }
        World.Scenes.SceneLoaded += Loaded;
    }

    /// <summary>The loading screen is on its way in or shown.</summary>
    public bool LoadingScreenShown => LoadingScreenBackground is { GameObject.ActiveSelf: true };

    void StartFade(bool fadeIn, bool hideAtEnd, float hypermodeDelay)
    {
        StopRoutine(fade);
        fade = StartRoutine(Fade(fadeIn, fadeTime, fadeDelay, hypermodeDelay, hideAtEnd));
    }

    IEnumerator Fade(bool fadeIn, float duration, float delay, float hypermodeDelay, bool hideAtEnd)
    {
        float t = 0;
        if (loadingScreenGroup != null) loadingScreenGroup.Alpha = fadeIn ? 0 : 1;
        if (!fadeIn) yield return new WaitSeconds(OnMap<ZN_AdController>() is { CanUseHyperMode: false } ? hypermodeDelay : delay);
        while (t < duration)
        {
            t += World.Time.DeltaTime;
            if (loadingScreenGroup != null) loadingScreenGroup.Alpha = fadeIn ? t / duration : 1 - t / duration;
            yield return null;
        }
        if (hideAtEnd) LoadingScreenBackground?.GameObject.SetActive(false);
    }
}
