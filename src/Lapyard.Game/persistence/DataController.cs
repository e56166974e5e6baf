using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// The map's main save: loads it when the scene is built, hands its text to the <see cref="SavePoint"/>
/// at the save moments written there, and re-reads its time-related part on return to the foreground. While
/// loading, <see cref="DoneLoading"/> is false so the controllers tell restored values from live play.
/// A main save that exists but cannot be read is never written over in that session: it is moved
/// aside, or, when even that fails, the map plays unsaved and <see cref="ProgressProblem"/> says why.
/// </summary>
public sealed class DataController : Component, IFrameStep, ISavedFile
{
    public const string FirstLaunchKey = "FirstLaunchDataControllerKey";
    public const string EmptyFileText = "Loaded safe file is empty.";
    public const string DamagedSuffix = SaveDataUtility.DamagedSuffix;

    public string filenameSuffix = "";
    public bool debug;
    public string saveFilePath = "/data.txt";
    public GameData data = null!;
    bool doneLoading;
    public List<int> racerIDs = new();
    public bool firstLauch;

    /// <summary>Why the last write of the main save failed, or why saving is held back; null while saves go through.</summary>
    string? writeProblem;
    /// <summary>Set when the main save could not be read nor moved aside: it stays untouched for the rest of the run.</summary>
    string? heldBack;
    /// <summary>Set when the main save was just replaced from outside and the map reopens on it: nothing is written until then.</summary>
    string? reopening;
    readonly Autosave autosave;
    /// <summary>The main save's text as last read and decoded, the first-run rule it was read under, and its JSON.</summary>
    (string Text, bool FirstLaunch, string Json)? lastDecoded;
    /// <summary>
    /// The main save's text as the file holds it once the writer is done (the last read or handed
    /// over), kept as the backup of the save that replaces it; null when that is not known.
    /// </summary>
    string? fileText;

    public DataController() => autosave = new Autosave(this);

    public static DataController? Instance => GameWorld.Current.Instances.Get<DataController>();

    /// <summary>True once the map's state is loaded, or when the scene has no data controller at all.</summary>
    public static bool DoneLoadingNow => Instance?.DoneLoading ?? true;

    public bool DoneLoading => doneLoading;

    /// <summary>True while the main save is left alone because it could not be read.</summary>
    public bool SavingHeldBack => heldBack != null || reopening != null;

    /// <summary>
    /// Why progress is not reaching the disk ("no space left on device"), or null while it is: the
    /// main save could not be read, or its last write failed, or the settings could not be written.
    /// </summary>
    public string? ProgressProblem => heldBack ?? writeProblem ?? World.Services.Settings.WriteProblem ?? SavePoint.Current.Problem ?? Files.RefusalReason;

    public string GetSavePath() => "/data" + filenameSuffix + ".txt";

    /// <summary>
    /// Writes nothing more for the rest of this scene: the file was just replaced from outside (a
    /// restored backup) and the map is about to load it afresh.
    /// </summary>
    /// <remarks>Progress is not at risk meanwhile, so this is no <see cref="ProgressProblem"/>.</remarks>
    public void HoldBackUntilReload(string reason) => reopening = reason;

    IFileStore Files => World.Services.Files;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        if (debug && World.Services.Platform.IsDevelopmentBuild) SeedFromInstalledFile();
        // The save point finishes an interrupted save before the main save is read.
        if (Instance == this) SavePoint.Current.Register(this);
        data = new GameData();
        Load();
    }

    protected override void OnDestroyed() => SavePoint.Current.Unregister(this);

    public void Step() => autosave.Step(World.Time.UnscaledDeltaTime);

    // ---- loading ----------------------------------------------------------------------------

    public void Load()
    {
        var path = GetSavePath();
        World.Log.Debug("Loading main save: " + Files.FullPath(path));
        try
        {
            var loaded = ReadRecord(path, fullLoad: true);
            if (loaded != null)
            {
                data = loaded;
                data.LoadAllData();
            }
        }
        finally
        {
            doneLoading = true;
            autosave.Loaded();
        }
    }

    public void LoadOnlyTime()
    {
        CheckFirstLaunch();
        // Right after the full load, with nothing written since, the file holds the record just read:
        // its JSON is taken again instead of reading and deciphering the file a second time.
        if (lastDecoded is { } last && last.FirstLaunch == firstLauch)
        {
            lastDecoded = null;
            data = SaveDataUtility.FromJson<GameData>(last.Json);
            new EarningsSettlement(data).LoadOnlyTime();
            return;
        }
        SaveDataUtility.WaitForWrites();
        if (!Files.Exists(GetSavePath())) return;
        var loaded = ReadRecord(GetSavePath(), fullLoad: false);
        if (loaded == null) return;
        data = loaded;
        new EarningsSettlement(data).LoadOnlyTime();
    }

    public void PrestigeEarningsCheck() => new EarningsSettlement(data).PrestigeEarningsCheck();

    /// <summary>
    /// The record in the main save, or null when there is none or it cannot be read. A file that does
    /// not decode, or is too big to be a save, is moved aside under a name nothing reads or overwrites,
    /// and the map starts afresh; so is one the full load cannot read at all (no permission, held by
    /// another program). A device or pipe under the save's name is no save: it is left where it is.
    /// </summary>
    GameData? ReadRecord(string path, bool fullLoad)
    {
        string? text;
        try
        {
            text = SaveDataUtility.ReadFile(path, Files);
            if (text == null) return null;
        }
        catch (FileRefusedException e) when (e.NotRegular)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            // After a full load the map in memory is the player's; a failed re-read loses nothing.
            if (fullLoad) SetAside(path, ReadReason(e));
            return null;
        }
        if (text.Length == 0)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + EmptyFileText);
            return null;
        }

        try
        {
            return Parse(text);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            // Once the map is loaded, what is in memory is newer than the file; only a full load holds saves back.
            if (fullLoad) SetAside(path, "the saved game is damaged");
            else MoveAside(path);
            data = new GameData();
            return null;
        }
    }

    GameData Parse(string text)
    {
        CheckFirstLaunch();
        // The time-only restore as the scene starts reads the file the full load has just read:
        // the same text under the same first-run rule gives the same JSON, deciphered once.
        if (lastDecoded is { } last)
        {
            // Kept for that one read only, so a large save's text is not held for the whole run.
            lastDecoded = null;
            if (last.FirstLaunch == firstLauch && last.Text == text) return SaveDataUtility.FromJson<GameData>(last.Json);
        }
        string clear;
        try
        {
            clear = Decrypt(text);
        }
        catch (FormatException) when (text.TrimStart().StartsWith('{'))
        {
            // A plain JSON save after the first run (a seeded one, or one the first run never got to encipher).
            clear = text;
        }
        GameData record;
        try
        {
            record = SaveDataUtility.FromJson<GameData>(clear);
        }
        catch (JsonException) when (firstLauch)
        {
            // The settings store was lost but the save kept: it is enciphered as usual.
            clear = EncryptionHelper.Decrypt(text);
            record = SaveDataUtility.FromJson<GameData>(clear);
        }
        lastDecoded = (text, firstLauch, clear);
        fileText = text;
        return record;
    }

    static string ReadReason(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to read it",
        IOException { HResult: 11 or 32 or unchecked((int)0x80070020) or unchecked((int)0x80070021) } => "another program holds it",
        _ => IoErrors.Describe(e),
    };

    static bool IsDecodeFailure(Exception e) =>
        e is FormatException or CryptographicException or JsonException or InvalidDataException or NotSupportedException;

    /// <summary>Moves an unreadable main save aside; when that fails too, holds every later save back so it is never overwritten.</summary>
    void SetAside(string path, string reason)
    {
        if (MoveAside(path)) return;
        heldBack = "the saved game could not be read (" + reason + ") and is left untouched";
        World.Log.Error("The main save " + Files.FullPath(path) + " could not be read nor moved aside; this session is not saved.");
    }

    static bool MoveAside(string path) => SaveDataUtility.MoveAside(path, "main save");

    // ---- saving -----------------------------------------------------------------------------

    /// <summary>Commits every changed file of the game, the main save always (see <see cref="SavePoint"/> for when).</summary>
    public void Save() => SavePoint.Current.Commit(force: true);

    /// <summary>The periodic save: every changed file, the main save skipped when nothing but its instant would change.</summary>
    internal void SaveIfChanged() => SavePoint.Current.Commit();

    SaveOrder ISavedFile.Order => SaveOrder.MainSave;

    string ISavedFile.Path => GetSavePath();

    string? ISavedFile.Problem => heldBack ?? writeProblem;

    /// <summary>
    /// A merge or a sale still animating would lose a car or a price: an unforced commit waits for
    /// them (all the files with it), a forced one ends them in <see cref="ISavedFile.Prepare"/>.
    /// </summary>
    bool ISavedFile.Ready(bool force)
    {
        if (force || !doneLoading || GameObject.Scene is { IsUnloading: true }) return true;
        foreach (var car in World.FindAll<Car>())
            if (!car.IsDestroyed && car.HasPendingActions) return false;
        return true;
    }

    /// <summary>The main save's text for a commit.</summary>
    string? ISavedFile.Prepare(bool force)
    {
        // A map being left was saved when it was left; while its objects go, what they hold is no save.
        if (!doneLoading || GameObject.Scene is { IsUnloading: true }) return null;
        if (heldBack != null)
        {
            autosave.Saved();
            World.Log.Warning("Not saved: " + heldBack + ".");
            return null;
        }
        if (reopening != null)
        {
            autosave.Saved();
            World.Log.Debug("Not saved: " + reopening + ".");
            return null;
        }
        if (force)
            foreach (var car in World.FindAll<Car>())
                if (!car.IsDestroyed && car.HasPendingActions) car.FinishPendingActions();
        data.SetAllData();
        var key = Autosave.ContentKey(data);
        autosave.Saved();
        if (!force && !autosave.Changed(key)) return null;
        // The save about to be replaced is kept as a backup; its text is known, so the disk is not read for it.
        if (fileText != null) SaveBackups.Keep(World, GetSavePath(), fileText);
        else SaveBackups.KeepPrevious(World, GetSavePath());
        autosave.Written(key);
        // The file is about to change: what was read from it is no longer what it holds.
        lastDecoded = null;
        fileText = Encypt(SaveDataUtility.ToJson(data));
        return fileText;
    }

    void ISavedFile.Written(Exception? failure)
    {
        if (failure == null)
        {
            if (writeProblem != null) World.Log.Debug("The main save is written again.");
            writeProblem = null;
        }
        else
        {
            writeProblem = IoErrors.Describe(failure, GetSavePath());
            // What the disk holds is not known now: the next save is written whatever changed, and
            // its backup is taken from the disk.
            autosave.Forget();
            fileText = null;
        }
        // Settings that failed to reach the disk are tried again with every save.
        if (World.Services.Settings.WriteProblem != null) World.Services.Settings.Save();
    }

    // ---- the cipher and the first-run rule ----------------------------------------------------

    public string Encypt(string _text)
    {
        firstLauch = false;
        return EncryptionHelper.Encrypt(_text);
    }

    /// <summary>During an installation's first run, up to its first save, the save is taken as plain JSON.</summary>
    public string Decrypt(string _text)
    {
        CheckFirstLaunch();
        return firstLauch ? _text : EncryptionHelper.Decrypt(_text);
    }

    void CheckFirstLaunch()
    {
        var settings = World.Services.Settings;
        if (!settings.HasKey(FirstLaunchKey))
        {
            firstLauch = true;
            settings.SetInt(FirstLaunchKey, 0);
            // A failed write is kept pending by the store and tried again later; the load goes on.
            settings.Save();
        }
    }

    /// <summary>Development aid: starts the map from a save file shipped with the game's resources.</summary>
    void SeedFromInstalledFile()
    {
        var name = saveFilePath.TrimStart('/');
        if (!World.Services.Resources.TryReadText(name, out var text))
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + "no seed file '" + name + "' among the game's resources.");
            return;
        }
        try
        {
            Files.WriteAllText("/data.txt", text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
        }
    }
}
