/*
 * Plays the data folder move through the panel's row, with the path handed over on the clipboard.
 * Open builds a headless map whose DataFolderMover keeps its home under a temporary root, and
 * PressMove fills the clipboard and clicks the row. One test follows a balance through the move
 * and into a second map opened on the new folder; the other checks that a refused path leaves the
 * game on its old folder.
 */
using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Quorvex.Zarnith;

namespace Lapyard.Tests.comfort;

/// <summary>The More panel's move row on a played map: what it saves, where the game plays on, what it says.</summary>
public sealed class DataFolderMoveScenario : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each theory row gets a root of its own and
    /// Dispose removes only that one.
    /// </summary>
    readonly string root = TemporaryDataFolders.MakeCreated("moverow");
    string Target => Path.Combine(root, "synced", "Lapyard");

    public void Dispose()
    {
        // Only this test's lock: other tests hold theirs meanwhile.
        DataFolderLock.HeldFor(Target)?.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// With no dataDir the choice of starting folder is left to the host; passing Target starts a
    /// map on the folder that was moved to. The mover's home sits under root, so data-folder.txt is
    /// written there and goes away with it.
    /// </summary>
    MainMap Open(string? dataDir = null) => new(HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
    {
        Culture = MainMap.English,
        DataDir = dataDir,
        DataFolder = files => new DataFolderMover(files, Path.Combine(root, "home"), "pc-a", new NullLog()),
    }));

    /// <summary>
    /// The clipboard has to be set before the click, since the row takes its path from there. The
    /// 40 steps let the panel open before its button is clicked, and the last step lets the result
    /// show before the caller reads the toast.
    /// </summary>
    static void PressMove(MainMap map, string? clipboard)
    {
        ((MemoryClipboard)map.Host.World.Services.Clipboard).Text = clipboard;
        map.Host.Run(() => ComfortMenu.Instance!.Show());
        map.Host.Step(40);
        map.ClickButton("ComfortMoveFolder");
        map.Host.Step();
    }

    [Fact]
    public void TheRowSavesTheLatestStateMovesItAndTheNextStartPlaysOnThere()
    {
        Value balance;
        using (var map = Open())
        {
            // Earned since the last save: the move must carry it.
            map.Host.Run(() => map.Game.CurrCurrency = new Value { coreValue = 4321.5, coreExponent = 6 });
            balance = map.Host.Run(() => map.Game.CurrCurrency);
            PressMove(map, "  " + Target + "\n");

            // The clipboard held spaces and a newline around the path, but the toast and the new
            // root show the bare path. Only a line break inside the text, as in "two\nlines"
            // below, is refused.
            Assert.Equal("Data folder moved to " + Target, map.Toast);
            Assert.Equal(Target, map.Host.World.Services.Files.Root);
            // Decoded from the file in the new folder rather than asked of the running game, which
            // proves that the unsaved balance reached the disk there.
            var moved = SaveBackups.Decode(File.ReadAllText(Path.Combine(Target, "data.txt")));
            Assert.NotNull(moved);
            Assert.Equal(balance, GameData.GetValueByCore(moved!.currentCurrencyVal, moved.currentCurrencyExp));
            Assert.Contains(Target, File.ReadAllText(Path.Combine(root, "home", "data-folder.txt")));
            map.Host.Quit();
        }
        using var again = Open(Target);
        Assert.Equal(balance, again.Host.Run(() => again.Game.CurrCurrency));
    }

    [Theory]
    [InlineData(null, "Copy the path of a new or empty folder, then press again")]
    [InlineData("two\nlines", "Copy the path of a new or empty folder, then press again")]
    [InlineData("relative/folder", "Not moved: give the full path of a folder")]
    [InlineData("nonEmpty", "Not moved: that folder is not empty; choose a new or empty folder")]
    public void ARefusedMoveSaysWhyAndPlaysOnInTheOldFolder(string? clipboard, string toast)
    {
        using var map = Open();
        string old = map.Host.World.Services.Files.Root;
        // Attribute arguments must be constants and Target depends on the temporary root, so
        // "nonEmpty" is a marker exchanged here for the real path, after a file has been put in
        // the folder.
        if (clipboard == "nonEmpty")
        {
            Directory.CreateDirectory(Target);
            File.WriteAllText(Path.Combine(Target, "notes.txt"), "mine");
            clipboard = Target;
        }
        PressMove(map, clipboard);

        Assert.Equal(toast, map.Toast);
        Assert.Equal(old, map.Host.World.Services.Files.Root);
        Assert.False(File.Exists(Path.Combine(root, "home", "data-folder.txt")));
        // The clipboard equals Target only in the non-empty row, where the player's file must be
        // the sole content. In the other rows a Target folder, if there is one, must hold no
        // files.
        if (Directory.Exists(Target)) Assert.Equal(clipboard == Target ? ["notes.txt"] : [], Directory.GetFiles(Target).Select(Path.GetFileName));
    }

    sealed class NullLog : ILog
    {
        public void Write(LogLevel level, string text) { }
    }
}
