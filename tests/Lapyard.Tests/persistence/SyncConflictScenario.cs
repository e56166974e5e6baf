/*
 * Checks what happens when a file sync tool leaves a second copy of a save beside the real one.
 * The first test covers the name matching by itself. The other two build a real conflict on disk:
 * one map saves a balance of 5,000, that file is copied under a conflict name, and a save of 777
 * replaces the original. A restarted map on that folder must then open the chooser, and a button
 * click settles which game is played on. NoRoomForBackups stands between the host and its files in
 * the last test, to make the backup fail on demand.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Platform.Input;
using Lapyard.Tests.game;

namespace Lapyard.Tests.persistence;

public class SyncConflictScenario
{
    /// <summary>
    /// A match needs the save's whole stem, then a conflict mark, then the same extension at the
    /// very end. So "/dataA2 (2).txt" belongs to "/dataA2.txt", while "/dataA2 (1).txt" is refused
    /// for "/data.txt" although it begins with the same letters. A bracket holding a word other
    /// than the conflict phrase, as in "(copy)", does not count.
    /// </summary>
    [Theory]
    [InlineData("/data.txt", "/data.sync-conflict-20270104-101500-ABCDEFG.txt", true)]
    [InlineData("/data.txt", "/data (Ada's conflicted copy 2027-01-04).txt", true)]
    [InlineData("/data.txt", "/data (conflicted copy 2027-01-04 101500).txt", true)]
    [InlineData("/data.txt", "/data (1).txt", true)]
    [InlineData("/dataA2.txt", "/dataA2 (2).txt", true)]
    [InlineData("/data.txt", "/dataA2 (1).txt", false)]          // another map's copy
    [InlineData("/data.txt", "/dataA2.sync-conflict-1.txt", false)]
    [InlineData("/data.txt", "/data.txt", false)]
    [InlineData("/data.txt", "/data.txt.backup-20270104T101500000Z", false)]
    [InlineData("/data.txt", "/data (1).txt.temp", false)]
    [InlineData("/data.txt", "/data (copy).txt", false)]
    [InlineData("/data.txt", "/sub/data (1).txt", false)]
    public void TheCopiesSyncToolsMakeAreKnownByTheSavesOwnName(string save, string name, bool copy) =>
        Assert.Equal(copy, SyncConflicts.IsConflictCopy(save, name));

    /// <summary>
    /// Balances are compared as text, so the expected number goes through the game's own value type
    /// to get the same formatting as the actual one.
    /// </summary>
    static string B(int balance) => ((Quorvex.Zarnith.Value)balance).ToString();

    /// <summary>
    /// The balance has to be set before Save. The callers copy data.txt straight afterwards, so
    /// they rely on the save being on disk when this returns.
    /// </summary>
    static void SaveWithBalance(MainMap map, int balance) => map.Host.Run(() =>
    {
        map.Game.CurrCurrency = balance;
        DataController.Instance!.Save();
    });

    /// <summary>
    /// Two computers played on one synced save: the sync tool's copy holds the other computer's
    /// game (balance 5,000), the save this computer's (777). The map asks, never picks, and keeps
    /// the one not chosen as a backup.
    /// </summary>
    [Theory]
    [InlineData("data.sync-conflict-20270104-101500-ABCDEFG.txt", false)]
    [InlineData("data.sync-conflict-20270104-101500-ABCDEFG.txt", true)]
    [InlineData("data (Ada's conflicted copy 2027-01-04).txt", false)]
    [InlineData("data (Ada's conflicted copy 2027-01-04).txt", true)]
    [InlineData("data (1).txt", false)]
    [InlineData("data (1).txt", true)]
    public void BothSavesAreShownAndTheOneNotChosenIsKeptAsABackup(string copyName, bool chooseCopy)
    {
        using var first = new MainMap();
        SaveWithBalance(first, 5000);
        // The sync tool: the other computer's save arrives under a copy's name.
        File.Copy(Path.Combine(first.Host.DataDir, "data.txt"), Path.Combine(first.Host.DataDir, copyName));
        // Must come after the copy: saving 777 first would leave both files with the same balance
        // and no way to tell which one was chosen.
        SaveWithBalance(first, 777);

        using var map = new MainMap(first.Host.Restart());
        map.Host.Advance(0.5);
        var chooser = map.Host.Run(() => SaveConflictChooser.Instance!);
        Assert.True(chooser.IsOpen);
        Assert.Equal(B(777), chooser.Current!.Value.balance.ToString());
        Assert.Equal(B(5000), chooser.Copy!.Value.balance.ToString());
        Assert.Contains("5,000", map.Host.Run(() => map.Object("KeepOtherCopy").GetComponentInChildren<Lapyard.Platform.UI.Text>()!.Value));
        // Escape picks nothing.
        map.Host.PressKey(Key.Escape);
        map.Host.Advance(0.5);
        Assert.True(chooser.IsOpen);

        // With chooseCopy true the map goes on with 5,000 and 777 becomes the backup; with false
        // it is the other way round.
        map.ClickButton(chooseCopy ? "KeepOtherCopy" : "KeepCurrentSave");
        map.Host.Advance(1);
        Assert.Equal(chooseCopy ? B(5000) : B(777), map.Game.CurrCurrency.ToString());
        Assert.False(File.Exists(Path.Combine(map.Host.DataDir, copyName)));
        // The game not chosen is expected at index 0, ahead of any other backup in the list.
        var backups = map.Host.Run(() => SaveBackups.List(map.Host.World, "/data.txt"));
        Assert.Equal(chooseCopy ? B(777) : B(5000), backups[0].balance.ToString());
        Assert.False(map.Host.Run(() => SaveConflictChooser.Instance!.IsOpen));

        // Asked once: the next start plays on the chosen save.
        using var again = new MainMap(map.Host.Restart());
        again.Host.Advance(0.5);
        Assert.False(again.Host.Run(() => SaveConflictChooser.Instance!.IsOpen));
        Assert.Equal(chooseCopy ? B(5000) : B(777), again.Game.CurrCurrency.ToString());
    }

    /// <summary>The copy goes only once it is kept: a backup the disk refuses leaves the copy where it is, and says so.</summary>
    [Fact]
    public void ACopyWhoseBackupCannotBeWrittenStaysInTheFolder()
    {
        NoRoomForBackups? disk = null;
        // The lambda stores the wrapper it makes in disk, so after a restart that wraps the files
        // again, disk refers to the newest one.
        using var first = new MainMap(Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance,
            new Lapyard.Platform.Hosting.HeadlessOptions { Culture = MainMap.English, WrapFiles = f => disk = new NoRoomForBackups(f) }));
        SaveWithBalance(first, 5000);
        const string copyName = "data (1).txt";
        File.Copy(Path.Combine(first.Host.DataDir, "data.txt"), Path.Combine(first.Host.DataDir, copyName));
        SaveWithBalance(first, 777);

        using var map = new MainMap(first.Host.Restart());
        map.Host.Advance(0.5);
        Assert.True(map.Host.Run(() => SaveConflictChooser.Instance!.IsOpen));
        // Switched on only once the chooser is open, so the writes made while the map starts still
        // succeed and the refusal meets the backup made by the click.
        disk!.Refuse = true;
        map.ClickButton("KeepCurrentSave");
        map.Host.Advance(1);

        // The failed backup does not undo the choice: play goes on with 777.
        Assert.Equal(B(777), map.Game.CurrCurrency.ToString());
        Assert.True(File.Exists(Path.Combine(map.Host.DataDir, copyName)), "the other computer's save is gone without a backup");
        Assert.Contains(map.Host.Log, l => l.Text.StartsWith("Sync: the other copy could not be kept as a backup"));
    }

    /// <summary>A disk with no room left for a backup file; every other file is written.</summary>
    sealed class NoRoomForBackups(Lapyard.Platform.Services.IFileStore inner) : Lapyard.Platform.Services.IFileStore
    {
        /// <summary>
        /// Volatile because the test sets it from its own thread while a write may be running on
        /// another.
        /// </summary>
        public volatile bool Refuse;
        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public string ReadAllText(string name) => inner.ReadAllText(name);
        public void WriteAllText(string name, string text)
        {
            // Throws before the inner store is reached, so a refused backup leaves nothing behind.
            // Names without the backup mark pass through, which lets the main save still be
            // written.
            if (Refuse && name.Contains(SaveBackups.FileMark)) throw new IOException("No space left on device", 28);
            inner.WriteAllText(name, text);
        }
        public void Delete(string name) => inner.Delete(name);
        public void Move(string from, string to) => inner.Move(from, to);
        public void Replace(string source, string target) => inner.Replace(source, target);
        public string FullPath(string name) => inner.FullPath(name);
        public IReadOnlyList<string> Names() => inner.Names();
    }
}
