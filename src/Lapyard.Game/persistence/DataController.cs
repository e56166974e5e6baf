using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lapyard.Game.cars;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// The map's main save: loads it when the scene is built, writes it on focus loss, pause, quit and
/// map change, and re-reads its time-related part on return to the foreground. While loading,
/// <see cref="DoneLoading"/> is false so the controllers tell restored values from live play.
/// </summary>
public sealed class DataController : Component
{
    public const string FirstLaunchKey = "FirstLaunchDataControllerKey";
    public const string EmptyFileText = "Loaded safe file is empty.";
    public const string DamagedSuffix = ".damaged-";

    public string filenameSuffix = "";
    public bool debug;
    public string saveFilePath = "/data.txt";
    public GameData data = null!;
    bool doneLoading;
    public List<int> racerIDs = new();
    public bool firstLauch;

    public static DataController? Instance => GameWorld.Current.Instances.Get<DataController>();

    /// <summary>True once the map's state is loaded, or when the scene has no data controller at all.</summary>
    public static bool DoneLoadingNow => Instance?.DoneLoading ?? true;

    public bool DoneLoading => doneLoading;

    public string GetSavePath() => "/data" + filenameSuffix + ".txt";

    IFileStore Files => World.Services.Files;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        if (debug && World.Services.Platform.IsDevelopmentBuild) SeedFromInstalledFile();
        data = new GameData();
        Load();
    }

    // ---- loading ----------------------------------------------------------------------------

    public void Load()
    {
        var path = GetSavePath();
        World.Log.Debug("Loading main save: " + Files.FullPath(path));
        try
        {
            var loaded = ReadRecord(path);
            if (loaded != null)
            {
                data = loaded;
                data.LoadAllData();
            }
        }
        finally
        {
            doneLoading = true;
        }
    }

    public void LoadOnlyTime()
    {
        CheckFirstLaunch();
        if (!Files.Exists(GetSavePath())) return;
        var loaded = ReadRecord(GetSavePath());
        if (loaded == null) return;
        data = loaded;
        data.LoadOnlyTime();
    }

    public void PrestigeEarningsCheck() => data.PrestigeEarningsCheck();

    /// <summary>
    /// The record in the main save, or null when there is none or it cannot be read. A file that does
    /// not decode is moved aside under a name nothing reads or overwrites, and the map starts afresh.
    /// </summary>
    GameData? ReadRecord(string path)
    {
        string? text;
        try
        {
            text = SaveDataUtility.ReadFile(path, Files);
            if (text == null) return null;
            if (text.Length == 0) throw new IOException(EmptyFileText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            return null;
        }

        try
        {
            return Parse(text);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
            MoveAside(path);
            data = new GameData();
            return null;
        }
    }

    GameData Parse(string text)
    {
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
        try
        {
            return SaveDataUtility.FromJson<GameData>(clear);
        }
        catch (JsonException) when (firstLauch)
        {
            // The settings store was lost but the save kept: it is enciphered as usual.
            return SaveDataUtility.FromJson<GameData>(EncryptionHelper.Decrypt(text));
        }
    }

    static bool IsDecodeFailure(Exception e) =>
        e is FormatException or CryptographicException or JsonException or InvalidDataException or NotSupportedException;

    void MoveAside(string path)
    {
        var stamp = World.Services.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + DamagedSuffix + stamp;
        for (int n = 1; Files.Exists(target); n++) target = path + DamagedSuffix + stamp + "-" + n;
        try
        {
            Files.Move(path, target);
            World.Log.Warning("The damaged main save is kept as " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
        }
    }

    // ---- saving -----------------------------------------------------------------------------

    public void Save()
    {
        // A merge or a sale still animating would lose a car or a price; end them now.
        foreach (var car in World.FindAll<Car>())
            if (!car.IsDestroyed) car.FinishPendingActions();
        data.SetAllData();
        SaveDataUtility.WriteFile(GetSavePath(), Encypt(SaveDataUtility.ToJson(data)), Files, World.Log);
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
            settings.Save();
        }
    }

    /// <summary>Development aid: starts the map from a save file shipped beside the game.</summary>
    void SeedFromInstalledFile()
    {
        try
        {
            var installed = new FolderFileStore(AppContext.BaseDirectory);
            Files.WriteAllText("/data.txt", installed.ReadAllText(saveFilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error(SaveDataUtility.LoadErrorText + e.Message);
        }
    }
}
