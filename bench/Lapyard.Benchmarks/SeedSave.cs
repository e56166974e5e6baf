using Lapyard.Game.persistence;
using Lapyard.Platform.Services;

namespace Lapyard.Benchmarks;

/// <summary>
/// Writes a "Main" save of a player well into the game into a data folder, so the real window can
/// be opened on a busy map (<c>seed DIR [level] [racing]</c>): every spot open and taken, the track
/// at its capacity, the consent already given.
/// </summary>
public static class SeedSave
{
    public static void Run(string dir, int level, int racing)
    {
        Directory.CreateDirectory(dir);
        var data = new GameData
        {
            currentLevel = level,
            watchedTutorial = 1,
            currentCurrencyVal = 12.5,
            currentCurrencyExp = 6,
            maxCarsOnTrack = Math.Clamp(racing, 1, 10),
            highestCarLevel = 9,
            currentCarsOwned = 21,
            carsBought = Enumerable.Repeat(3, 20).ToList(),
        };
        for (int i = 0; i < 21; i++)
        {
            data.parkingSpotsData.Add(new GameData.ParkingSpotData
            {
                spotId = i,
                isActive = true,
                hasCar = true,
                carData = new GameData.CarData { carLevel = i % 10, isRacing = i < racing },
            });
        }
        var files = new FolderFileStore(dir);
        files.WriteAllText("/data.txt", EncryptionHelper.Encrypt(SaveDataUtility.ToJson(data)));
        var settings = new JsonSettingsStore(files, new Lapyard.Platform.Hosting.CapturingLog());
        settings.SetInt("GdprAccepted", 1);
        settings.SetInt("SetInitialUnlock", 1);
        settings.Save();
        Console.WriteLine($"Wrote a level-{level} save with {racing} racing into {dir}");
    }
}
