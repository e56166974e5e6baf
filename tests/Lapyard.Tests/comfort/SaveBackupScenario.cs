/*
 * Exercises the backups kept beside a map's save: how many stay, what a restore brings back, and
 * which files the index is able to name. The tests give each save its own balance, so that a
 * backup can be recognised by the balance it carries. They then read the outcome through
 * SaveBackups.List, the restore menu or the data folder itself. Calls into the game go through
 * Host.Run, and the menu is shown and stepped before a row is pressed.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Tests.game;
using Quorvex.Zarnith;

namespace Lapyard.Tests.comfort;

public sealed class SaveBackupScenario
{
    static Value Amount(double m, long e) => new() { coreValue = m, coreExponent = e };

    /// <summary>
    /// A balance turns up in a backup only once a later save has replaced it: after saving 1000 and
    /// then 2000, the list holds 1000 while 2000 is the current save.
    /// </summary>
    static void SaveWithBalance(MainMap map, double balance)
    {
        map.Host.Run(() =>
        {
            map.Game.CurrCurrency = balance;
            DataController.Instance!.Save();
        });
        map.Host.Advance(1);
    }

    [Fact]
    public void AfterTenSavesFiveRemainNewestFirst()
    {
        using var map = new MainMap();
        for (int i = 1; i <= 10; i++) SaveWithBalance(map, 1000 * i);
        var list = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
        Assert.Equal(5, list.Count);
        // Each backup is the save the next one replaced: the ninth save's balance is the newest.
        Assert.Equal([9000d, 8000, 7000, 6000, 5000], list.Select(b => b.balance.coreValue * Math.Pow(10, b.balance.coreExponent)));
        // Pairs each backup with the one after it. Equal times are allowed, so only a step from
        // older to newer fails.
        Assert.True(list.Zip(list.Skip(1)).All(p => p.First.takenUtc >= p.Second.takenUtc));
        // The pruned files are gone from the folder.
        Assert.Equal(5, Directory.GetFiles(map.Host.DataDir, "data.txt.backup-*").Length);
    }

    [Fact]
    public void OnePerDayIsKeptForAWeekBesideTheNewestFive()
    {
        using var map = new MainMap();
        // Nine saves a day apart carry balances 100 to 108. The six quick saves that follow fill
        // the newest five places with 5004 down to 5000, so whatever comes after those places was
        // kept by the daily rule.
        for (int day = 0; day < 9; day++)
        {
            SaveWithBalance(map, 100 + day);
            map.Host.Clock.Pass(TimeSpan.FromDays(1));
        }
        for (int i = 0; i < 6; i++) SaveWithBalance(map, 5000 + i);
        var list = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
        var now = map.Host.Run(() => map.Host.World.Services.Clock.UtcNow);
        Assert.True(list.Count > 5);
        Assert.All(list.Skip(5), b => Assert.True((now - b.takenUtc).TotalDays < 7));
        // The counts match only if no two of the older backups share a UTC date.
        Assert.Equal(list.Skip(5).Count(), list.Skip(5).Select(b => b.takenUtc.Date).Distinct().Count());
    }

    [Fact]
    public void ARestoreBringsBackTheExactBalanceAndLotAndKeepsTheCurrentSave()
    {
        using var map = new MainMap();
        map.Place(0, 2);
        map.Place(2, 5);
        SaveWithBalance(map, 123456.5);
        // An empty spot is written as -1, so comparing the lists checks both which spots are taken
        // and the level of each car.
        var lot = map.Host.Run(() => map.Lot.parkingSpots.Select(s => s.CurrCar?.CarLevel ?? -1).ToList());
        // Play on: a different lot and balance, saved twice.
        map.Host.Run(() => ClearLot(map));
        SaveWithBalance(map, 42);
        SaveWithBalance(map, 43);

        map.Host.Run(() => RestoreMenu.Instance!.Show());
        map.Host.Step();
        var shown = map.Host.Run(() => RestoreMenu.Instance!.Shown);
        // The wanted save is not the newest backup, as the save of 42 came after it, so its row is
        // found by balance. FindIndex gives -1 when there is no such row.
        int index = shown.ToList().FindIndex(b => b.balance == (Value)123456.5);
        Assert.True(index >= 0);
        map.Host.Run(() => RestoreMenu.Instance!.PressedRow(index));
        map.Host.Run(() => RestoreMenu.Instance!.PressedConfirm());
        map.Host.Step(3);

        Assert.Equal((Value)123456.5, map.Host.Run(() => map.Game.CurrCurrency));
        Assert.Equal(lot, map.Host.Run(() => map.Lot.parkingSpots.Select(s => s.CurrCar?.CarLevel ?? -1).ToList()));
        var after = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
        // The restore replaced the save of 43, which must now be the newest backup and not be
        // lost.
        Assert.Equal((Value)43, after[0].balance);
    }

    static void ClearLot(MainMap map)
    {
        // The spot lets go of its car before the car is destroyed, so that it does not go on
        // holding a destroyed object. Empty spots are passed over.
        foreach (var s in map.Lot.parkingSpots)
            if (s.CurrCar is { } car) { s.Release(car); Lapyard.Platform.Scenes.GameObject.Destroy(car.GameObject); }
    }

    [Fact]
    public void ADamagedSaveIsNeverKeptAsABackup()
    {
        using var map = new MainMap();
        SaveWithBalance(map, 500);
        File.WriteAllText(Path.Combine(map.Host.DataDir, "data.txt"), "not a save");
        SaveWithBalance(map, 600);
        var list = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
        Assert.All(list, b => Assert.NotEqual((Value)600, b.balance));
        // Reads the files directly, because a copy of the damaged text could lie in the folder
        // without appearing in the list.
        Assert.DoesNotContain(Directory.GetFiles(map.Host.DataDir, "data.txt.backup-*"), f => File.ReadAllText(f) == "not a save");
    }

    /// <summary>
    /// Each case pairs an index entry with the file its path leads to, relative to the data folder.
    /// In the first, ".." cancels the made-up backup name and leaves data_desert.txt.
    /// </summary>
    [Theory]
    // climbing out of the backup's own name to another file of the folder
    [InlineData("/data.txt.backup-x/../data_desert.txt", "data_desert.txt")]
    [InlineData("/data.txt.backup-20260101T000000000Z/../stats.json", "stats.json")]
    [InlineData("/data.txt.backup-20260101T000000000Z/../../outside.txt", "../outside.txt")]
    // a separator inside the stamp, or another kind of name after the mark
    [InlineData("/data.txt.backup-20260101T000000000Z/x", "data.txt.backup-20260101T000000000Z/x")]
    [InlineData("/data.txt.backup-LevelData", "data.txt.backup-LevelData")]
    [InlineData("/data.txt.backup-20260101T000000000Z\\..\\LevelData", "data.txt.backup-20260101T000000000Z\\..\\LevelData")]
    public void AHandEditedIndexNeverDeletesNorOffersAFileThatIsNotOneOfTheMapsBackups(string entry, string victim)
    {
        using var map = new MainMap();
        // GetFullPath resolves the "..", so one victim lies beside the data folder, not in it.
        // Another lies in a subfolder, which the next line creates.
        var victimPath = Path.GetFullPath(Path.Combine(map.Host.DataDir, victim));
        Directory.CreateDirectory(Path.GetDirectoryName(victimPath)!);
        File.WriteAllText(victimPath, "another file's content");
        try
        {
            map.Host.Run(() =>
            {
                var settings = map.Host.World.Services.Settings;
                // Twelve copies are more than the five newest that are kept by count, so pruning
                // has surplus entries to deal with.
                settings.SetString(SaveBackups.IndexKeyPrefix + "/data.txt", string.Join("|", Enumerable.Repeat(entry, 12)));
                settings.Save();
            });
            // Enough saves that the index is pruned several times over.
            for (int i = 1; i <= 8; i++) SaveWithBalance(map, 100 * i);

            Assert.Equal("another file's content", File.ReadAllText(victimPath));
            var list = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
            // A genuine name ends in eight digits, T, nine digits and Z, with an optional number
            // after it, as in 20260101T000000000Z-2.
            Assert.All(list, b => Assert.Matches(@"^/data\.txt\.backup-\d{8}T\d{9}Z(-\d+)?$", b.file));
            Assert.DoesNotContain(entry, map.Host.Run(() => map.Host.World.Services.Settings.GetString(SaveBackups.IndexKeyPrefix + "/data.txt")));
            Assert.Contains(map.Host.Log, l => l.Text.Contains("not one of its backups"));
        }
        finally
        {
            File.Delete(victimPath);
        }
    }

    [Fact]
    public void TheRestoreListNeverShowsABackupWhoseFileIsGone()
    {
        using var map = new MainMap();
        for (int i = 1; i <= 4; i++) SaveWithBalance(map, 1000 * i);
        map.Host.Run(() => RestoreMenu.Instance!.Show());
        map.Host.Step();
        var shown = map.Host.Run(() => RestoreMenu.Instance!.Shown.ToList());
        Assert.Equal(3, shown.Count);
        // The leading slash has to go, as Path.Combine drops the data folder when its second part
        // is rooted.
        File.Delete(Path.Combine(map.Host.DataDir, shown[1].file.TrimStart('/')));

        // The row of the gone file asks nothing and the list is shown afresh without it.
        map.Host.Run(() => RestoreMenu.Instance!.PressedRow(1));
        var menu = map.Host.Run(() => RestoreMenu.Instance!);
        Assert.False(menu.confirm!.ActiveSelf);
        // Here shown is a copy made before the deletion, so its first and third entries can be
        // compared with the menu's refreshed list.
        Assert.Equal([shown[0].file, shown[2].file], map.Host.Run(() => menu.Shown.Select(b => b.file).ToList()));
        Assert.Equal(2, menu.rows.Count(r => r.GameObject.ActiveSelf));
    }
}
