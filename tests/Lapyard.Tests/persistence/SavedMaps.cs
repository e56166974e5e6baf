using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;

namespace Lapyard.Tests.persistence;

/// <summary>Main saves written straight into a data folder, and the "Main" map started on that folder.</summary>
static class SavedMaps
{
    public const string SavePath = "/data.txt";

    public static string NewDataDir() => TemporaryDataFolders.Make("save");

    public static HeadlessHost NewHost(string dataDir) =>
        HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dataDir, Culture = MainMap.English });

    /// <summary>Writes the text as the main save of "Main", enciphered unless <paramref name="plain"/>.</summary>
    public static void WriteSave(string dataDir, string json, bool plain = false)
        => new FolderFileStore(dataDir).WriteAllText(SavePath, plain ? json : EncryptionHelper.Encrypt(json));

    public static void WriteSave(string dataDir, GameData data) => WriteSave(dataDir, SaveDataUtility.ToJson(data));

    public static string ReadSaveJson(string dataDir) => EncryptionHelper.Decrypt(File.ReadAllText(dataDir + SavePath));

    /// <summary>A record holding <paramref name="spots"/> as the parking entries, in order, otherwise new.</summary>
    public static GameData WithSpots(params GameData.ParkingSpotData[] spots)
    {
        var data = new GameData();
        data.parkingSpotsData.AddRange(spots);
        return data;
    }

    /// <summary>A spot entry; with a car when <paramref name="level"/> is given.</summary>
    public static GameData.ParkingSpotData Spot(int id, int? level = null, bool racing = false, bool wrapped = false, bool active = true) => new()
    {
        spotId = id,
        isActive = active,
        hasCar = level != null,
        carData = new GameData.CarData { carLevel = level ?? 0, isRacing = racing, isWrapped = wrapped },
    };

    public static IEnumerable<LogLine> Warnings(this HeadlessHost host) => host.Log.Where(l => l.Level == LogLevel.Warning);
}
