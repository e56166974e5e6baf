using Lapyard.Platform.Services;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lapyard.Game.rewards;
using Lapyard.Game.persistence;

namespace Lapyard.Game.maps;

/// <summary>
/// The focus timelines: an entry for every unlocked map at every focus change, the map timing file
/// they live in, and the settlement of one map's timeline into active, idle and hypermode seconds.
/// </summary>
public sealed partial class LevelManager : ISavedFile
{
    public const float IdleThresholdSeconds = 180f;

    public string savePath = "/LevelData";
    /// <summary>The timing file's JSON once the writer is done: the last handed over; null when it must be written again.</summary>
    string? handedTimingJson;
    string? timingHeldBack;
    string? timingWriteProblem;
    public LevelSaveData? levelSaveData;
    /// <summary>
    /// A timeline keeps at most this many entries; older stretches are summed into the collection's
    /// folded seconds, in the settlement's own order, so the file stays small and the pay stays the same.
    /// </summary>
    public int maxTimelineEntries = 32;
    bool lastFocus;

    /// <summary>A guarded focus change, from the engine or from the game itself.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (focus == lastFocus || !ExtraLevelsEnabled || World.Scenes.ActiveScene.BuildIndex < 2) return;
        World.Log.Debug("Earnings:Apllication Focus: " + focus + " lastFocus:" + lastFocus);
        lastFocus = focus;
        FocusChanged(focus);
        if (!focus) Save();
    }

    public void OnApplicationPause(bool pause)
    {
        if (!pause == lastFocus || !ExtraLevelsEnabled || World.Scenes.ActiveScene.BuildIndex < 2) return;
        World.Log.Debug("Earnings:Apllication !Pause: " + !pause + " lastFocus:" + lastFocus);
        lastFocus = !pause;
        FocusChanged(!pause);
        if (pause) Save();
    }

    /// <summary>
    /// Quitting ends the stretch the game was shown: a window closed without losing focus first
    /// still records the focus loss, or the time played before it would be paid again as time away.
    /// </summary>
    public void OnApplicationQuit()
    {
        if (!ExtraLevelsEnabled) return;
        OnApplicationFocus(false);
        Save();
    }

    /// <summary>Appends an entry to every unlocked map's timeline; on focus loss keeps the shown map's hypermode and writes the file.</summary>
    public void FocusChanged(bool focus)
    {
        if (levelSaveData == null) InitializeLevelSaveData();
        long stamp = BinaryDate.FromUtc(World.Services.Clock.UtcNow);
        foreach (var (sceneName, collection) in levelSaveData!.levelData)
        {
            // A map that was removed from the game may still have a timeline in an older file.
            if (GetLevelSettingByName(sceneName) is not { unlocked: true }) continue;
            collection.list.Add(new LevelData(stamp, focus));
            Fold(collection);
        }
        if (focus) return;
        if (levelSaveData.levelData.TryGetValue(World.Scenes.ActiveScene.Name, out var shown))
        {
            float h = OnMap<ZN_AdController>()?.currHypermodeDuration ?? 0f;
            shown.hyperModeLeft = h > 0 ? h : 0;
        }
        SaveLevelData();
    }

    /// <summary>Settles one map's timeline and starts it afresh.</summary>
    public Earnings CalulateEarnings(string sceneName)
    {
        if (levelSaveData == null || !levelSaveData.levelData.TryGetValue(sceneName, out var collection))
            return new Earnings(0, 0, 0);
        var e = new Earnings(collection.foldedIdleSeconds, collection.foldedActiveSeconds, collection.hyperModeLeft);
        var list = collection.list;
        for (int i = 1; i < list.Count; i++)
        {
            var prev = list[i - 1];
            var cur = list[i];
            double d = BinaryDate.SecondsBetween(prev.dateTimeString, cur.dateTimeString);
            World.Log.Debug("Earnings:Scene:" + sceneName + " LevelData date1:" + Stamp(prev) + " focus:" + prev.focus
                + " date2:" + Stamp(cur) + " focus:" + cur.focus + " totalSeconds:" + d.ToString(CultureInfo.InvariantCulture));
            AddStretch(prev, cur, d, ref e.totalActiveSeconds, ref e.totalIdleSeconds);
        }
        levelSaveData.levelData[sceneName] = new LevelDataCollection();
        return e;
    }

    /// <summary>
    /// While the app ran with another map shown, the time is active; otherwise a stretch of 3 minutes
    /// or more is idle and a shorter one active.
    /// </summary>
    static void AddStretch(LevelData prev, LevelData cur, double seconds, ref double active, ref double idle)
    {
        if (prev.focus && !cur.focus) active += seconds;
        else if (seconds >= IdleThresholdSeconds) idle += seconds;
        else active += seconds;
    }

    /// <summary>Sums the oldest stretches of a timeline past <see cref="maxTimelineEntries"/> into its folded seconds.</summary>
    public void Fold(LevelDataCollection collection)
    {
        var list = collection.list;
        int excess = list.Count - Math.Max(2, maxTimelineEntries);
        if (excess <= 0) return;
        for (int i = 0; i < excess; i++)
        {
            double d = BinaryDate.SecondsBetween(list[i].dateTimeString, list[i + 1].dateTimeString);
            AddStretch(list[i], list[i + 1], d, ref collection.foldedActiveSeconds, ref collection.foldedIdleSeconds);
        }
        list.RemoveRange(0, excess);
    }

    static string Stamp(LevelData entry) =>
        BinaryDate.ToUtc(entry.dateTimeString).ToString("MM\\/dd HH:mm:ss", CultureInfo.InvariantCulture);

    // ---- the map timing file ----------------------------------------------------------------

    /// <summary>Commits the game's files, the timing file among them.</summary>
    public void SaveLevelData()
    {
        if (levelSaveData == null) return;
        SavePoint.Current.Commit();
    }

    SaveOrder ISavedFile.Order => SaveOrder.Timing;

    string ISavedFile.Path => savePath;

    string? ISavedFile.Problem => timingHeldBack ?? timingWriteProblem;

    string? ISavedFile.Prepare(bool force)
    {
        if (levelSaveData == null) return null;
        if (timingHeldBack != null)
        {
            World.Log.Warning("The map timing file is not saved: " + timingHeldBack + ".");
            return null;
        }
        var json = SaveDataUtility.ToJson(levelSaveData);
        if (json == handedTimingJson) return null;
        handedTimingJson = json;
        return SaveDataUtility.Encypt(StringCompressor.CompressString(json));
    }

    void ISavedFile.Written(Exception? failure)
    {
        if (failure == null)
        {
            timingWriteProblem = null;
            return;
        }
        timingWriteProblem = IoErrors.Describe(failure, savePath);
        // What the disk holds is not known now: the next commit writes the file again.
        handedTimingJson = null;
    }

    /// <summary>
    /// Reads the timelines. A file that does not decode, or whose two lists differ in length, is
    /// moved aside and every map starts a fresh timeline, so later focus changes keep working.
    /// </summary>
    public void LoadLevelData()
    {
        World.Log.Debug("Earnings:LoadLevelData!");
        handedTimingJson = null;
        try
        {
            levelSaveData = SaveDataUtility.Load<LevelSaveData>(savePath);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidDataException
                                   or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            MoveTimingFileAside(SaveDataUtility.ReadFailureReason(e));
            levelSaveData = null;
        }
        if (levelSaveData?.levelData == null)
        {
            InitializeLevelSaveData();
            return;
        }

        var data = levelSaveData.levelData;
        foreach (var key in data.Keys.ToList())
        {
            var collection = data[key] ?? new LevelDataCollection();
            collection.list ??= new();
            collection.list.RemoveAll(entry => entry == null);
            data[key] = collection;
        }
        foreach (var setting in levelSettings)
        {
            if (data.TryGetValue(setting.sceneName, out var collection))
            {
                var line = new StringBuilder("Earnings:Data from scene:" + setting.sceneName);
                foreach (var entry in collection.list) line.Append("\nDate:").Append(Stamp(entry)).Append(" focus:").Append(entry.focus);
                World.Log.Debug(line.ToString());
                Fold(collection);
            }
            else data[setting.sceneName] = new LevelDataCollection();
        }
    }

    /// <summary>A new, empty timeline for every map.</summary>
    public void InitializeLevelSaveData()
    {
        World.Log.Debug("Earnings:InitializeLevelSaveData!");
        levelSaveData = new LevelSaveData();
        foreach (var setting in levelSettings)
        {
            levelSaveData.levelData[setting.sceneName] = new LevelDataCollection();
            World.Log.Debug("Earnings:Initialize data for scene:" + setting.sceneName);
        }
    }

    /// <summary>A timing file that does not read is kept aside; when it cannot be moved, it is never written over this session.</summary>
    void MoveTimingFileAside(string reason)
    {
        if (SaveDataUtility.MoveAside(savePath, "map timing file")) return;
        timingHeldBack = "the map timing file could not be read (" + reason + ") and is left untouched";
        World.Log.Error("The map timing file " + World.Services.Files.FullPath(savePath) + " could not be read nor moved aside; it is not saved this session.");
    }
}
