/*
 * Runs the game headless on data folders whose save or settings cannot be read, moved or written,
 * and checks both the bytes left on disk and the notice the player sees. Each test breaks its
 * store first, with an exclusive handle, a folder in a file's place or a FailingFiles wrapper, and
 * only then builds a MainMap, because building the map loads the save. Focus loss, pause, elapsed
 * time or quit then asks for a save. SavedFullMap gives the bytes to compare with, and Banner
 * gives the notice or null.
 */
using Lapyard.Fixtures;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using static Lapyard.Tests.persistence.SavedMaps;

namespace Lapyard.Tests.persistence;

/// <summary>
/// A main save that exists but cannot be read (no permission, held by another program) is a player's
/// whole map: it is moved aside, or, when even that fails, the session plays unsaved and says so.
/// </summary>
public class UnreadableSaveTests
{
    /// <summary>A full map saved in a fresh folder; returns the folder and the save's bytes.</summary>
    internal static (string Dir, byte[] Save) SavedFullMap()
    {
        var dir = NewDataDir();
        var host = NewHost(dir);
        FullMapFixture.LoadAndSave(host);
        host.Settings.Save();
        return (dir, File.ReadAllBytes(dir + SavePath));
    }

    /// <summary>Holds the file as another program would: on Linux a read by the game fails while this is open.</summary>
    internal static FileStream HoldExclusively(string path) => new(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void ASaveHeldByAnotherProgramIsMovedAsideWholeAndTheNextSaveLeavesItAlone()
    {
        var (dir, saved) = SavedFullMap();
        MainMap map;
        // The file is held only while the map loads. On Linux the lock stops a second open but not
        // a rename, so the load fails while the move aside succeeds, and the later save finds the
        // path free.
        using (HoldExclusively(dir + SavePath)) map = new MainMap(NewHost(dir));

        Assert.Contains(map.Errors, l => l.Text.StartsWith(SaveDataUtility.LoadErrorText));
        // Assert.Single also fails on two matches, so one unreadable save must leave exactly one
        // copy aside.
        var aside = Assert.Single(Directory.GetFiles(dir, "data.txt.damaged-*"));
        Assert.Equal(saved, File.ReadAllBytes(aside));

        // Losing focus asks for a save, which must create a new main save and leave the copy's
        // bytes as they were.
        map.Host.SetFocus(false);
        Assert.Equal(saved, File.ReadAllBytes(aside));
        Assert.True(File.Exists(dir + SavePath));
        Assert.Null(map.Host.Run(() => DataController.Instance!.ProgressProblem));
    }

    [Fact]
    public void ASaveThatCanNeitherBeReadNorMovedIsNeverWrittenOverAndThePlayerIsTold()
    {
        var (dir, saved) = SavedFullMap();
        // The lock alone would still let the save be renamed, so FailMove is needed to reach the
        // case where neither reading nor moving works.
        var host = HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = dir,
            Culture = MainMap.English,
            WrapFiles = files => new FailingFiles(files) { FailMove = true },
        });
        // Held across the whole session, so that no save trigger below meets a readable file.
        using var held = HoldExclusively(dir + SavePath);
        var map = new MainMap(host);
        map.Host.Step();

        Assert.Equal("1,000", map.Label("Balance"));
        var notice = Banner(map);
        Assert.NotNull(notice);
        Assert.StartsWith("Progress is not being saved: the saved game could not be read (another program holds it)", notice);
        Assert.Contains(dir, notice);

        // Every way a save is asked for: focus loss, pause, the periodic save, quit.
        map.Host.SetFocus(false);
        map.Host.SetFocus(true);
        map.Host.SetPaused(true);
        map.Host.SetPaused(false);
        // One second past the interval, so the periodic save has come due.
        map.Host.Advance(Autosave.Interval + 1);
        map.Host.Quit();
        // Released by hand because the read on the next line would fail against the test's own
        // lock. The second Dispose at the end of the scope does nothing.
        held.Dispose();
        Assert.Equal(saved, File.ReadAllBytes(dir + SavePath));
        // No temporary file may remain either.
        Assert.Empty(Directory.GetFiles(dir, "data.txt.temp"));
    }

    [Fact]
    public void ASettingsStoreThatCannotBeWrittenChangesNothingThatIsLoadedOrSaved()
    {
        var (dir, _) = SavedFullMap();
        var expected = ReadSaveJson(dir);
        File.Delete(dir + "/settings.json");
        // A folder under the file's name makes writing fail for any user, whereas file permissions
        // would not stop root.
        Directory.CreateDirectory(dir + "/settings.json");

        var map = new MainMap(NewHost(dir));
        map.Host.Step();
        int cars = System.Text.Json.Nodes.JsonNode.Parse(expected)!["parkingSpotsData"]!.AsArray().Count(e => (bool)e!["hasCar"]!);
        // Guards the comparison below: with an almost empty map, equal counts would prove little.
        Assert.True(cars > 20);
        Assert.Equal(cars, map.Lot.GetCarCount());
        Assert.True(map.Host.Run(() => DataController.Instance!.DoneLoading));
        Assert.Contains("settings.json", Banner(map));

        map.Host.Advance(0.2); // past the restart of the racing cars
        map.Host.SetFocus(false);
        var after = System.Text.Json.Nodes.JsonNode.Parse(ReadSaveJson(dir))!;
        var before = System.Text.Json.Nodes.JsonNode.Parse(expected)!;
        // Flattens each spot to "spotId:hasCar:carData", so one string comparison covers the
        // spots' order and their contents.
        static string Cars(System.Text.Json.Nodes.JsonNode save) => string.Join(";", save["parkingSpotsData"]!.AsArray()
            .Select(e => $"{e!["spotId"]}:{e["hasCar"]}:{e["carData"]!.ToJsonString()}"));
        Assert.Equal(Cars(before), Cars(after));
        Assert.Equal(before["currentCurrencyVal"]!.ToJsonString(), after["currentCurrencyVal"]!.ToJsonString());

        // The next save trigger retries the settings too; once they are written the notice goes.
        Directory.Delete(dir + "/settings.json");
        // Focus was lost above, so it has to come back before losing it again counts as a change
        // and asks for a save.
        map.Host.SetFocus(true);
        map.Host.SetFocus(false);
        map.Host.Step();
        Assert.True(File.Exists(dir + "/settings.json"));
        Assert.Null(Banner(map));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenShowsTheReasonAndFolderUntilASaveGoesThrough()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir + SavePath);
        var map = new MainMap(NewHost(dir));
        // Loading with a folder in the save's place shows nothing yet; the notice comes only once
        // a save has failed.
        Assert.Null(Banner(map));

        map.Host.SetFocus(false);
        map.Host.Step();
        Assert.Equal("Progress is not being saved: data.txt is a folder, not a file\nin " + map.Host.Files.Root, Banner(map));
        map.Host.SetFocus(true);
        // Time passing does not clear the notice; it stays until a save succeeds.
        map.Host.Advance(5);
        Assert.NotNull(Banner(map));

        Directory.Delete(dir + SavePath);
        map.Host.SetFocus(false);
        map.Host.Step();
        Assert.Null(Banner(map));
        Assert.True(File.Exists(dir + SavePath));
    }

    [Fact]
    public void AFullDiskIsNamedAsSuch()
    {
        // The 28 becomes the exception's HResult, where .NET on Linux keeps the system error
        // number; 28 is "no space left on device".
        var host = HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions
        {
            Culture = MainMap.English,
            WrapFiles = files => new FailingFiles(files) { FailWrite = new IOException("No space left on device : '/x/data.txt.temp'", 28) },
        });
        var map = new MainMap(host);
        map.Host.SetFocus(false);
        map.Host.Step();
        Assert.StartsWith("Progress is not being saved: no space left on the disk", Banner(map));
    }

    /// <summary>The notice's text while it shows, else null.</summary>
    internal static string? Banner(MainMap map) => map.Host.Run(() =>
        map.Host.Find<SaveProblemBanner>() is { } b && b.panel.ActiveInHierarchy ? b.message.Value : null);
}

/// <summary>A file store whose moves or writes fail as a broken or full disk's would.</summary>
sealed class FailingFiles(IFileStore inner) : IFileStore
{
    public bool FailMove { get; set; }
    public Exception? FailWrite { get; set; }

    public string Root => inner.Root;
    public bool Exists(string name) => inner.Exists(name);
    public string ReadAllText(string name) => inner.ReadAllText(name);
    public void WriteAllText(string name, string text)
    {
        // Settings are let through, so only the other writes fail. The same exception object is
        // thrown each time.
        if (FailWrite != null && !name.StartsWith("/settings")) throw FailWrite;
        inner.WriteAllText(name, text);
    }
    public void Delete(string name) => inner.Delete(name);
    public void Move(string from, string to)
    {
        // Only Move is refused. Replace still reaches the real store, so a save that wrongly went
        // ahead could overwrite its target and be noticed.
        if (FailMove) throw new IOException("Operation not permitted : '" + from + "'", 1);
        inner.Move(from, to);
    }
    public void Replace(string source, string target) => inner.Replace(source, target);
    public string FullPath(string name) => inner.FullPath(name);
    public IReadOnlyList<string> Names() => inner.Names();
}
