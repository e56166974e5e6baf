/*
 * Checks moving a whole data folder from one game to another as a single text.
 * ExportOfAPlayedFolder plays two maps and returns their export. The tests then import it into
 * another folder, damage it first, or craft its settings so that the backup index names other
 * files. An import is followed by a reload before its result is read, either by restarting the
 * host or by stepping it after the menu's import button. Helpers that edit an export compute its
 * checksum again, so that the checks behind the checksum are reached.
 */
using Lapyard.Game;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Lapyard.Tests.maps;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Tests.comfort;

public sealed class SaveTransferScenario
{
    /// <summary>
    /// Leaves a folder with two maps visited and the first one loaded, then exports it. The balance
    /// and lot are read before the quit, while the map is still running, and the export is taken
    /// after it.
    /// </summary>
    static string ExportOfAPlayedFolder(out Value balance, out List<int> lot)
    {
        using var world = new MapWorld();
        world.Unlock(1);
        var game = world.Game;
        world.Host.Run(() => game.CurrCurrency = new Value { coreValue = 7654.25, coreExponent = 9 });
        world.Host.Run(() => { game.SpawnNewCarFromLoad(Lapyard.Game.cars.ParkingController.Instance!.GetParkingSpotById(1)!, 3); });
        // Going to the second map and back makes both maps part of the export, which the import
        // message later counts as two.
        world.SwitchTo(1);
        world.SwitchTo(0);
        balance = world.Balance;
        lot = world.Host.Run(() => Lapyard.Game.cars.ParkingController.Instance!.parkingSpots.Select(s => s.CurrCar?.CarLevel ?? -1).ToList());
        world.Host.Quit();
        return world.Host.Run(() => SaveTransfer.Export(world.Host.World));
    }

    [Fact]
    public void AnExportImportedIntoAnEmptyFolderReproducesEveryMap()
    {
        string export = ExportOfAPlayedFolder(out var balance, out var lot);
        using var fresh = new MainMap();
        // Import returns null when it succeeds and the reason as text when it refuses.
        Assert.Null(fresh.Host.Run(() => SaveTransfer.Import(fresh.Host.World, export)));
        // The running map still has its own state in memory. It is held back before the quit so
        // that it cannot save that state over the imported files.
        fresh.Host.Run(() => DataController.Instance!.HoldBackUntilReload("import"));
        fresh.Host.Quit();

        using var again = new MapWorld(fresh.Host.Restart());
        Assert.Equal(balance, again.Balance);
        Assert.Equal(lot, again.Host.Run(() => Lapyard.Game.cars.ParkingController.Instance!.parkingSpots.Select(s => s.CurrCar?.CarLevel ?? -1).ToList()));
        // Nothing in this test unlocks the second map, so the unlocked state can only have come
        // from the import.
        Assert.True(again.Host.Run(() => LevelManager.Instance!.levelSettings[1].unlocked));
        again.SwitchTo(1);
        Assert.Equal("A2_Main", again.Scene);
    }

    [Fact]
    public void ExportWritesTheFileAndCopiesTheSameTextToTheClipboard()
    {
        using var map = new MainMap();
        map.Host.Run(() => RestoreMenu.Instance!.Show());
        map.Host.Step();
        map.Host.Run(() => RestoreMenu.Instance!.PressedExport());
        string file = File.ReadAllText(Path.Combine(map.Host.DataDir, "lapyard-export.txt"));
        var clipboard = (Lapyard.Platform.Services.MemoryClipboard)map.Host.World.Services.Clipboard;
        Assert.Equal(file, clipboard.Text);
        // Check answers in two ways: a result with no refusal for a good export, as here.
        Assert.NotNull(SaveTransfer.Check(file, out var refusal));
        Assert.Null(refusal);
        Assert.StartsWith("Exported to ", map.Toast);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("foreign")]
    [InlineData("version")]
    [InlineData("badsave")]
    [InlineData("timing file alone")]
    public void ADamagedOrForeignExportIsRefusedAndChangesNothing(string damage)
    {
        string export = ExportOfAPlayedFolder(out _, out _);
        // "badsave" takes the last arm, where Rehashed ruins the main save. "timing file alone"
        // removes every map's save from the body and keeps the other files. The version case needs
        // the exact text with its space: if the export were written differently, Replace would
        // change nothing and the import would be accepted.
        string text = damage switch
        {
            "flip" => Flip(export),
            "truncate" => export[..(export.Length / 2)],
            "foreign" => "{\"format\":\"other-game\",\"version\":1}",
            "version" => export.Replace("\"version\": 1", "\"version\": 2"),
            "timing file alone" => Rehashed(export, body => { foreach (var m in Lapyard.Game.content.Maps.All) body["files"]!.AsObject().Remove(m.SaveFileName); }),
            _ => Rehashed(export),
        };
        using var map = new MainMap();
        // Saves first, so that the folder holds a save that a wrongly accepted import would
        // change.
        map.Host.Run(() => DataController.Instance!.Save());
        // Sorted because GetFiles promises no order. Path and content are compared together, so an
        // added, removed or edited file shows up.
        var before = Directory.GetFiles(map.Host.DataDir).OrderBy(f => f).Select(f => (f, File.ReadAllText(f))).ToList();
        string? refusal = map.Host.Run(() => SaveTransfer.Import(map.Host.World, text));
        Assert.False(string.IsNullOrEmpty(refusal));
        var after = Directory.GetFiles(map.Host.DataDir).OrderBy(f => f).Select(f => (f, File.ReadAllText(f))).ToList();
        Assert.Equal(before, after);
    }

    /// <summary>One character of the body changed, as a disk or a mail program might.</summary>
    static string Flip(string export)
    {
        // 200 characters past the key is meant to land inside the body's text, so the export must
        // be longer than that. An A becomes B and anything else becomes A, so the character is
        // sure to change.
        int at = export.IndexOf("\"body\"", StringComparison.Ordinal) + 200;
        var chars = export.ToCharArray();
        chars[at] = chars[at] == 'A' ? 'B' : 'A';
        return new string(chars);
    }

    /// <summary>A body whose main save no longer decodes, with a checksum made to match: the content check still refuses it.</summary>
    static string Rehashed(string export, Action<System.Text.Json.Nodes.JsonObject>? edit = null)
    {
        // The body is itself JSON stored as a string in the envelope, so it is parsed separately
        // and written back as a string.
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(export)!.AsObject();
        var body = System.Text.Json.Nodes.JsonNode.Parse((string)envelope["body"]!)!.AsObject();
        // A given edit takes the place of the default damage, and the main save then stays as it
        // was.
        if (edit != null) edit(body);
        else body["files"]!["/data.txt"] = "garbage";
        string b = body.ToJsonString();
        envelope["body"] = b;
        // The checksum covers the UTF-8 bytes of the very string stored as the body, so it is
        // computed after the edit.
        envelope["sha256"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(b)));
        return envelope.ToJsonString();
    }

    /// <summary>An export whose settings were edited and the checksum made to match again, as anyone can.</summary>
    static string WithSettings(string export, Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(export)!.AsObject();
        var body = System.Text.Json.Nodes.JsonNode.Parse((string)envelope["body"]!)!.AsObject();
        // Missing settings are replaced by an empty object, and Strings is created only when
        // absent, so existing entries survive the edit.
        var settings = body["settings"] as System.Text.Json.Nodes.JsonObject ?? new System.Text.Json.Nodes.JsonObject();
        body["settings"] = settings;
        settings["Strings"] ??= new System.Text.Json.Nodes.JsonObject();
        edit(settings["Strings"]!.AsObject());
        string b = body.ToJsonString();
        envelope["body"] = b;
        envelope["sha256"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(b)));
        return envelope.ToJsonString();
    }

    [Fact]
    public void ACraftedImportNeverDeletesAFileAndTheRestoreListStillOffersTheSaveItReplacedFirst()
    {
        string export = ExportOfAPlayedFolder(out _, out _);
        // Every file a game keeps, named through the backup index of the first map's save.
        string[] victims = ["data_desert.txt", "data_snow.txt", "LevelData", "stats.json", "achievements.json", "challenges.json", "clock.json"];
        string crafted = WithSettings(export, strings =>
        {
            // An entry such as "/data.txt.backup-x/../stats.json" begins like a backup but leads
            // to stats.json.
            strings[SaveBackups.IndexKeyPrefix + "/data.txt"] = string.Join("|", victims.Select(v => "/data.txt.backup-x/../" + v));
            // A harmless setting that must arrive. It shows that the imported settings were taken,
            // so the files did not survive merely because the settings were ignored.
            strings[NumberNotation.SettingsKey + "Text"] = "kept";
        });

        using var map = new MainMap();
        SaveBackupScenarioSaves(map, 31337);
        // Only missing files are made up, so those the game has already written keep their real
        // content.
        foreach (var v in victims.Where(v => !File.Exists(Path.Combine(map.Host.DataDir, v))))
            File.WriteAllText(Path.Combine(map.Host.DataDir, v), "kept " + v);
        var contents = victims.ToDictionary(v => v, v => File.ReadAllBytes(Path.Combine(map.Host.DataDir, v)));

        File.WriteAllText(Path.Combine(map.Host.DataDir, "lapyard-import.txt"), crafted);
        map.Host.Run(() => RestoreMenu.Instance!.Show());
        map.Host.Step();
        map.Host.Run(() => RestoreMenu.Instance!.PressedImport());
        // Gives the import and its reload time to finish. The balance then announced is the played
        // folder's 7654.25 with exponent 9, shown as 7,654B.
        map.Host.Step(3);

        // What it brought is on screen; the log does not call it a saving problem.
        Assert.Equal("Import done. Maps: 2, balance: 7,654B", map.Toast);
        Assert.DoesNotContain(map.Host.Log, l => l.Text.Contains("Progress is not being saved"));
        Assert.Equal("kept", map.Host.Run(() => map.Host.World.Services.Settings.GetString(NumberNotation.SettingsKey + "Text")));

        // Saving on prunes the index many times over: no file outside the backups goes.
        for (int i = 0; i < 8; i++) SaveBackupScenarioSaves(map, 1000 + i);
        // Eight saves are more than the five newest that are kept, so pruning has run by now.
        foreach (var v in victims)
            Assert.True(File.Exists(Path.Combine(map.Host.DataDir, v)), v + " was deleted");
        Assert.Equal(contents.Where(c => c.Key is "stats.json" or "achievements.json" or "challenges.json").Select(c => c.Value.Length),
            contents.Where(c => c.Key is "stats.json" or "achievements.json" or "challenges.json").Select(c => File.Exists(Path.Combine(map.Host.DataDir, c.Key)) ? c.Value.Length : -1));

        // Right after the import, the save it replaced is the first row of the restore list.
        using var fresh = new MainMap();
        // A second map is needed, as the eight saves above have put newer backups ahead of the one
        // the import made.
        SaveBackupScenarioSaves(fresh, 31337);
        File.WriteAllText(Path.Combine(fresh.Host.DataDir, "lapyard-import.txt"), crafted);
        fresh.Host.Run(() => RestoreMenu.Instance!.PressedImport());
        fresh.Host.Step(3);
        fresh.Host.Run(() => RestoreMenu.Instance!.Show());
        fresh.Host.Step();
        var first = fresh.Host.Run(() => RestoreMenu.Instance!.Shown[0]);
        Assert.Equal((Value)31337, first.balance);
    }

    static void SaveBackupScenarioSaves(MainMap map, double balance)
    {
        map.Host.Run(() =>
        {
            map.Game.CurrCurrency = balance;
            DataController.Instance!.Save();
        });
        map.Host.Advance(1);
    }
}
