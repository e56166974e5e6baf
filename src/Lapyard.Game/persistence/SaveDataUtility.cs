using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// Stores and loads records as enciphered (and optionally compressed) JSON files in the
/// persistent-data folder. Names begin with "/" and are joined to the folder as they are. Without an
/// explicit file store and log, the running game's are used.
/// </summary>
public static class SaveDataUtility
{
    /// <summary>What a damaged file is renamed to, with the time it was found: beside it, under a name nothing reads or overwrites.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// Keeps a file that cannot be read aside (<see cref="DamagedSuffix"/> + UTC time, a number
    /// added when that name is taken), so a fresh one can be written in its place; true when it moved.
    /// </summary>
    public static bool MoveAside(string path, string what)
    {
        WaitForWrites();
        var world = GameWorld.Current;
        var files = world.Services.Files;
        var stamp = world.Services.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + DamagedSuffix + stamp;
        try
        {
            for (int n = 1; files.Exists(target); n++) target = path + DamagedSuffix + stamp + "-" + n;
            files.Move(path, target);
            world.Log.Warning("The damaged " + what + " is kept as " + target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error(LoadErrorText + e.Message);
            return false;
        }
    }

    /// <summary>Why a file of the game did not read, in a few words for the save-problem banner ("it is too big").</summary>
    public static string ReadFailureReason(Exception e) => e switch
    {
        FileRefusedException { NotRegular: true } => "it is not a regular file",
        FileRefusedException => "it is too big",
        UnauthorizedAccessException => "no permission to read it",
        IOException { HResult: 11 or 32 or unchecked((int)0x80070020) or unchecked((int)0x80070021) } => "another program holds it",
        IOException => IoErrors.Describe(e),
        _ => "it is damaged",
    };

    public const string WriteErrorText = "Error writing save file!:";
    public const string LoadErrorText = "Error loading save file!:";
    public const string TempSuffix = ".temp";

    /// <summary>
    /// Field-by-name, indented; members missing from a file keep their defaults and unknown ones are
    /// skipped. NaN and infinities are written as named literals, so such a value never makes a save fail.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = GameJsonContext.Attach(new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    /// <summary>The compressed, enciphered file that the map timing record uses.</summary>
    public static bool Save(string savePath, object data, IFileStore? files = null, ILog? log = null)
        => Write(savePath, ToJson(data, data.GetType()), compress: true, files, log);

    /// <summary>A new record from a compressed, enciphered file; null when the file does not exist.</summary>
    public static T? Load<T>(string savePath, IFileStore? files = null, ILog? log = null) where T : class
        => Load<T>(savePath, compressed: true, files, log);

    /// <summary>
    /// Writes the record's JSON, compressed first when asked, enciphered, through the write protocol.
    /// False when the file could not be written (the failure is logged, nothing is retried).
    /// </summary>
    public static bool Save<T>(T data, string savePath, bool compress, IFileStore? files = null, ILog? log = null)
        => Write(savePath, ToJson(data, typeof(T)), compress, files, log);

    /// <summary>
    /// A new record read from the file, or null when it does not exist. A file that does not decode
    /// (base64, cipher, compression or JSON) throws; what that means is the caller's to decide.
    /// </summary>
    public static T? Load<T>(string savePath, bool compressed, IFileStore? files = null, ILog? log = null) where T : class
    {
        var text = ReadFile(savePath, files);
        if (text is null) return null;
        var json = Decrypt(text);
        if (compressed) json = StringCompressor.DecompressString(json);
        (log ?? CurrentServices.Log).Debug("Loaded data:" + json);
        return FromJson<T>(json);
    }

    public static string Encypt(string data) => EncryptionHelper.Encrypt(data);

    public static string Decrypt(string data) => EncryptionHelper.Decrypt(data);

    public static string ToJson<T>(T data) => ToJson(data, typeof(T));

    /// <summary>The record in <paramref name="json"/>; a JSON null is a damaged file, not a record.</summary>
    public static T FromJson<T>(string json)
        => JsonSerializer.Deserialize(json, GameJsonContext.For<T>(JsonOptions)) ?? throw new JsonException("The save file holds no record.");

    /// <summary>
    /// The write protocol: the whole text goes to name + ".temp", flushed to disk, which then replaces
    /// the target in one rename. Whenever the process stops, the target holds the old or the new
    /// content, never neither. An input/output failure is logged and reported as false.
    /// </summary>
    public static bool WriteFile(string savePath, string text, IFileStore? files = null, ILog? log = null)
        => WriteFile(savePath, text, out _, files, log);

    /// <summary>The write protocol, handing back the failure (null on success) for a caller that tells the player.</summary>
    public static bool WriteFile(string savePath, string text, out Exception? failure, IFileStore? files = null, ILog? log = null)
    {
        // Written here and now: after what the game handed to its writer before, never before it.
        WaitForWrites();
        files ??= CurrentServices.Files;
        var temp = savePath + TempSuffix;
        try
        {
            files.WriteAllText(temp, text);
            files.Replace(temp, savePath);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? CurrentServices.Log).Error(WriteErrorText + e.Message);
            failure = e;
            return false;
        }
    }

    /// <summary>
    /// The file's whole text, or null when it does not exist, once every write handed over before is
    /// done. Read failures reach the caller.
    /// </summary>
    public static string? ReadFile(string savePath, IFileStore? files = null)
    {
        WaitForWrites();
        files ??= CurrentServices.Files;
        return files.Exists(savePath) ? files.ReadAllText(savePath) : null;
    }

    static bool Write(string savePath, string json, bool compress, IFileStore? files, ILog? log)
    {
        log ??= CurrentServices.Log;
        log.Debug("Save data:" + json);
        var text = Encypt(compress ? StringCompressor.CompressString(json) : json);
        return WriteFile(savePath, text, files, log);
    }

    static string ToJson(object? data, Type type) => JsonSerializer.Serialize(data, JsonOptions.GetTypeInfo(type));

    /// <summary>
    /// Makes ahead of need what the serializer and the cipher build on first use for the records a
    /// start reads and writes (the map timing file, the main save), so the first real read costs its
    /// own decoding only. Meant for a worker thread while the window opens; it touches no game and no
    /// file. It only saves time: should it fail, the real read does the same work and reports its own errors.
    /// </summary>
    public static void WarmUp(SaveCipherSettings cipher)
    {
        try
        {
            var timing = new LevelSaveData();
            timing.levelData["warm-up"] = new LevelDataCollection();
            var text = EncryptionHelper.Encrypt(StringCompressor.CompressString(ToJson(timing)), cipher);
            FromJson<LevelSaveData>(StringCompressor.DecompressString(EncryptionHelper.Decrypt(text, cipher)));
            FromJson<GameData>(ToJson(new GameData()));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    /// <summary>
    /// Waits until the running game's writer has done every write handed to it (see
    /// <see cref="FileWriter.Flush()"/>): whatever reads the files back, or writes beside the writer,
    /// goes after them. Nothing to wait for outside a game, and on the writer's own thread.
    /// </summary>
    public static void WaitForWrites() => GameWorld.CurrentOrNull?.Services.Writer?.Flush();

    static GameServices CurrentServices => GameWorld.Current.Services;
}
