using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// The challenge file, "/challengedata" + suffix + ".txt" in the persistent-data folder: the
/// enciphered, pretty-printed JSON of the player's challenge state, written through the same
/// temporary file and atomic replace as the main save.
/// </summary>
public static class DataController
{
    public const string LoadErrorText = SaveDataUtility.LoadErrorText;
    public const string EmptyFileText = "Loaded challenge file is empty.";

    /// <summary>Added to the file name; empty unless a game sets it.</summary>
    public static string filenameSuffix
    {
        get => GameWorld.Current.State<DailyChallengeManager.State>().filenameSuffix;
        set => GameWorld.Current.State<DailyChallengeManager.State>().filenameSuffix = value ?? "";
    }

    public static string GetSavePath() => "/challengedata" + filenameSuffix + ".txt";

    /// <summary>
    /// The deciphered JSON text, or an empty text when there is no file. A file that cannot be read
    /// or deciphered throws (an empty one as <see cref="InvalidDataException"/>).
    /// </summary>
    public static string Load()
    {
        var text = SaveDataUtility.ReadFile(GetSavePath(), GameWorld.Current.Services.Files);
        if (text == null) return "";
        if (text.Length == 0) throw new InvalidDataException(EmptyFileText);
        return Decrypt(text);
    }

    public static string Encypt(string data) => EncryptionHelper.Encrypt(data);

    public static string Decrypt(string data) => EncryptionHelper.Decrypt(data);

    internal static ChallengeSaveData Parse(string json) => SaveDataUtility.FromJson<ChallengeSaveData>(json);

    internal static bool IsDecodeFailure(Exception e) =>
        e is FormatException or CryptographicException or JsonException or InvalidDataException or NotSupportedException or ArgumentException;

    /// <summary>
    /// Keeps a file that does not decode under a name nothing reads or overwrites, beside it, as the
    /// main save does with its own, so a fresh state can be written in its place.
    /// </summary>
    internal static bool MoveAside() => SaveDataUtility.MoveAside(GetSavePath(), "challenge file");
}
