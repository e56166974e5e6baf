/*
 * Moves a data folder while this process still holds it, then checks both the old and the new
 * folder. The constructor locks home, builds a file store that checks that lock, writes the saves
 * through it and gives the store to the mover. Tests call MoveTo, directly or through Move: null
 * means the data moved, a text says why it did not. The store's Root shows which folder is in
 * play. Two tests then parse options against a made-up environment to see where the next start
 * would go.
 */
using Lapyard.Desktop;
using Lapyard.Desktop.Services;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

/// <summary>Moving the running game's data folder to one the player chose, and the next start on it.</summary>
public sealed class DataFolderMoveTests : IDisposable
{
    /// <summary>
    /// The order matters: the move test compares the old data.txt with Saves[0], and the copy
    /// failure needs at least two files to strike after the second.
    /// </summary>
    static readonly (string Name, string Text)[] Saves =
    [
        ("data.txt", "{\"currentCurrencyVal\": 5}"),
        ("challengedata.txt", "challenges"),
        ("settings.json", "{}"),
        ("stats.dat", new string('s', 70_000)),
    ];

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case works in a
    /// folder tree of its own.
    /// </summary>
    readonly string root = TemporaryDataFolders.MakeCreated("move");
    readonly string xdg;
    readonly string home;
    readonly DataFolderLock folderLock;
    readonly FolderFileStore files;
    readonly DataFolderMover mover;
    readonly MemoryLog log = new();

    public DataFolderMoveTests()
    {
        xdg = Path.Combine(root, "xdg");
        // With XDG_DATA_HOME set to xdg, this is the folder the options pick when no --data-dir is
        // given, which the next-start tests rely on.
        home = Path.Combine(xdg, "Lapyard");
        // The lock comes before the store, because the store is given its EnsureHeld; held is only
        // used once the outcome is known to be Held.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(home, out var held, out _, "pc-a", refreshes: false));
        folderLock = held!;
        files = new FolderFileStore(home, folderLock.EnsureHeld);
        foreach (var (name, text) in Saves) files.WriteAllText("/" + name, text);
        mover = new DataFolderMover(files, home, "pc-a", log);
    }

    /// <summary>
    /// The same path the tests build as their target, so that Dispose can look up a lock left there
    /// by a successful move or by the inUse row.
    /// </summary>
    string Synced => Path.Combine(root, "synced", "Lapyard");

    public void Dispose()
    {
        // Only this test's locks: other tests hold theirs meanwhile.
        DataFolderLock.HeldFor(Synced)?.Dispose();
        // Locks are found by folder because a move leaves the held one on another folder than
        // folderLock was taken for. They are released before the tree is deleted.
        DataFolderLock.HeldFor(home)?.Dispose();
        folderLock.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The read-back compares a fresh store on home with the moved one, so the old copy is read
    /// from home whatever folder the game's own store points to by then.
    /// </summary>
    string? Move(string target) => mover.MoveTo(target, moved => DataFolderReadBack.Check(new FolderFileStore(home), moved));

    /// <summary>
    /// Call this last: it ends by overwriting data.txt with "after", so the saves no longer match
    /// afterwards. Pass null when the target may rightly hold files with the saves' names, or is
    /// not a folder to search.
    /// </summary>
    void AssertStillOnTheOldFolder(string? targetFolder)
    {
        Assert.Equal(Path.GetFullPath(home), files.Root);
        foreach (var (name, text) in Saves) Assert.Equal(text, File.ReadAllText(Path.Combine(home, name)));
        Assert.False(File.Exists(Path.Combine(home, DataFolderPointer.FileName)));
        Assert.False(File.Exists(Path.Combine(home, DataFolderMove.NoteName)));
        if (targetFolder != null && Directory.Exists(targetFolder))
            foreach (var (name, _) in Saves) Assert.False(File.Exists(Path.Combine(targetFolder, name)));
        // The game plays on there: a save still reaches the old folder, under its lock.
        files.WriteAllText("/data.txt", "after");
        Assert.Equal("after", File.ReadAllText(Path.Combine(home, "data.txt")));
        // Asking again from this same process also gives AlreadyRunning, so this shows that the
        // failed move did not let go of the old folder's lock.
        Assert.Equal(DataFolderLock.Outcome.AlreadyRunning, DataFolderLock.TryAcquire(home, out _, out _, "pc-a", refreshes: false));
    }

    /// <summary>
    /// Each row's refusal is a piece of the expected reason, and null means the move must succeed.
    /// "new" has no case in the switch: neither the target nor its parent exists then.
    /// </summary>
    [Theory]
    [InlineData("new", null)]
    [InlineData("empty", null)]
    [InlineData("nonEmpty", "not empty")]
    [InlineData("anotherGame", "already holds a Lapyard data folder's files")]
    [InlineData("inside", "inside the data folder")]
    [InlineData("same", "data folder already")]
    [InlineData("file", "a file, not a folder")]
    [InlineData("relative", "full path")]
    [InlineData("unwritable", "cannot be written")]
    [InlineData("inUse", "already running")]
    public void OnlyANewOrEmptyFolderOutsideTakesTheData(string kind, string? refusal)
    {
        string target = Path.Combine(root, "synced", "Lapyard");
        switch (kind)
        {
            case "empty": Directory.CreateDirectory(target); break;
            case "nonEmpty": Directory.CreateDirectory(target); File.WriteAllText(Path.Combine(target, "holiday.jpg"), "photo"); break;
            case "anotherGame": Directory.CreateDirectory(target); File.WriteAllText(Path.Combine(target, "data.txt"), "theirs"); break;
            case "inside": target = Path.Combine(home, "sub"); break;
            // The trailing separator makes the text differ from home although the folder is the
            // same, so comparing plain strings would not be enough to refuse it.
            case "same": target = home + Path.DirectorySeparatorChar; break;
            case "file": Directory.CreateDirectory(Path.GetDirectoryName(target)!); File.WriteAllText(target, "x"); break;
            case "relative": target = "synced/Lapyard"; break;
            // An empty folder another copy of the game holds (its lock file is all there is).
            case "inUse": Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(target, out _, out _, "pc-a", refreshes: false)); break;
            // A folder that cannot be made: its parent is a file (root ignores permissions, this holds for everyone).
            case "unwritable": File.WriteAllText(Path.Combine(root, "plain"), "x"); target = Path.Combine(root, "plain", "Lapyard"); break;
        }
        // "same" takes no snapshot because the later check rewrites data.txt in that very folder,
        // and the comparison would fail. Targets that do not exist yet give null as well.
        var before = kind is not ("same" or "inUse") && Directory.Exists(target) ? Directory.GetFiles(target).ToDictionary(f => f, File.ReadAllText) : null;

        var reason = Move(target);

        if (refusal != null)
        {
            Assert.Contains(refusal, reason);
            // anotherGame has its own data.txt and "same" is home itself, so searching those
            // targets for stray saves would fail without any fault in the move.
            AssertStillOnTheOldFolder(kind is "nonEmpty" or "anotherGame" or "file" or "same" or "inside" ? null : target);
            if (before != null) Assert.Equal(before, Directory.GetFiles(target).ToDictionary(f => f, File.ReadAllText));
            // A refusal has to come before the target is made, or the "inside" row would leave an
            // empty sub folder among the saves.
            Assert.False(Directory.Exists(Path.Combine(home, "sub")));
            return;
        }
        Assert.Null(reason);
        Assert.Equal(Path.GetFullPath(target), files.Root);
        foreach (var (name, text) in Saves)
        {
            Assert.Equal(text, File.ReadAllText(Path.Combine(target, name)));
            // The old folder keeps its copy beside a note saying where the data went.
            Assert.Equal(text, File.ReadAllText(Path.Combine(home, name)));
        }
        Assert.Contains(Path.GetFullPath(target), File.ReadAllText(Path.Combine(home, DataFolderMove.NoteName)));
        // This is the store made before the move: the write must land in the target, while the old
        // data.txt keeps its first text.
        files.WriteAllText("/data.txt", "played on");
        Assert.Equal("played on", File.ReadAllText(Path.Combine(target, "data.txt")));
        Assert.Equal(Saves[0].Text, File.ReadAllText(Path.Combine(home, "data.txt")));
        // The lock moved with the data: the new folder is held, the old one free.
        Assert.Equal(DataFolderLock.Outcome.AlreadyRunning, DataFolderLock.TryAcquire(target, out _, out _, "pc-a", refreshes: false));
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(home, out var old, out _, "pc-a", refreshes: false));
        old!.Dispose();
    }

    /// <summary>
    /// The rows break the move at its three stages: while files are copied, when the copy is
    /// compared, and when the pointer to the new folder is written.
    /// </summary>
    [Theory]
    [InlineData("copy")]
    [InlineData("readBack")]
    [InlineData("pointer")]
    public void AFailureOnTheWayLosesNothingAndStaysOnTheOldFolder(string where)
    {
        string target = Path.Combine(root, "synced", "Lapyard");
        int copies = 0;
        // The hook throws after the second file, so complete copies already lie in the target and
        // have to be cleared away again.
        if (where == "copy")
            mover.AfterEachCopy = _ => { if (++copies == 2) throw new IOException("no space left on the disk"); };
        Func<IFileStore, string?> readBack = moved => DataFolderReadBack.Check(new FolderFileStore(home), moved);
        if (where == "readBack")
            readBack = moved =>
            {
                // A sync tool that changed a file under the copy: the read-back catches it.
                File.WriteAllText(Path.Combine(moved.Root, "challengedata.txt"), "changed");
                return DataFolderReadBack.Check(new FolderFileStore(home), moved);
            };
        if (where == "pointer")
        {
            // The pointer cannot be written: where it goes is a folder.
            Directory.CreateDirectory(Path.Combine(home, DataFolderPointer.FileName + ".temp"));
        }

        var reason = mover.MoveTo(target, readBack);

        Assert.NotNull(reason);
        if (where == "copy") Assert.Contains("no space", reason);
        if (where == "readBack") Assert.Contains("challengedata.txt reads differently", reason);
        if (where == "pointer") Directory.Delete(Path.Combine(home, DataFolderPointer.FileName + ".temp"));
        AssertStillOnTheOldFolder(target);
        // GetFiles throws on a missing folder, so the target itself must remain, with no file in
        // it, not even a lock.
        Assert.Empty(Directory.GetFiles(target));
        Assert.Contains(log.Lines, l => l.Contains("was not moved"));
    }

    [Fact]
    public void ALogThatGrowsDuringTheMoveDoesNotStopIt()
    {
        string target = Path.Combine(root, "synced", "Lapyard");
        File.WriteAllText(Path.Combine(home, "lapyard.log"), "first line\n");
        // The line is added just after the log was copied, so the two logs differ at read-back:
        // two lines in home, one in the target. The move must accept that for the log.
        mover.AfterEachCopy = name => { if (name == "/lapyard.log") File.AppendAllText(Path.Combine(home, "lapyard.log"), "a line from another thread\n"); };

        Assert.Null(Move(target));
        Assert.Equal("first line\n", File.ReadAllText(Path.Combine(target, "lapyard.log")));
    }

    [Fact]
    public void TheNextStartPlaysFromTheMovedFolderUnlessDataDirSaysOtherwise()
    {
        string target = Path.Combine(root, "synced", "Lapyard");
        Assert.Null(Move(target));
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => root, _ => null };

        var started = Options.Parse([], Env).Options!.FollowPointer(out var problem);
        Assert.Null(problem);
        Assert.Equal(Path.GetFullPath(target), started.DataDir);

        // The pointer still lies in home here, yet a folder named on the command line is used as
        // given.
        var given = Options.Parse(["--data-dir", home], Env).Options!.FollowPointer(out problem);
        Assert.Null(problem);
        Assert.Equal(Path.GetFullPath(home), given.DataDir);

        // The synced drive is not there: no new game starts elsewhere over the saves.
        DataFolderLock.HeldFor(target)?.Dispose();
        Directory.Move(target, target + "-away");
        // The pointer now names a path that does not exist. The options stay on home, and the
        // problem text is what tells the caller not to play there.
        var away = Options.Parse([], Env).Options!.FollowPointer(out problem);
        Assert.Contains("is missing", problem);
        Assert.Contains(DataFolderPointer.FileName, problem);
        Assert.Equal(Path.GetFullPath(home), away.DataDir);
    }

    [Fact]
    public void TheDataMovesBackIntoTheDefaultFolderOnceItHoldsNoOldCopy()
    {
        string target = Path.Combine(root, "synced", "Lapyard");
        Assert.Null(Move(target));
        files.WriteAllText("/data.txt", "played in the synced folder");
        // The old copy is still there: the default folder cannot take the data back over it.
        Assert.Contains("already holds", mover.MoveTo(home, moved => DataFolderReadBack.Check(new FolderFileStore(target), moved)));
        // Only the saves go; the note and the pointer from the first move stay in home, and
        // neither may count as an old copy.
        foreach (var (name, _) in Saves) File.Delete(Path.Combine(home, name));

        // The roles are swapped: the target is now the old folder, so the read-back compares
        // against it.
        Assert.Null(mover.MoveTo(home, moved => DataFolderReadBack.Check(new FolderFileStore(target), moved)));

        Assert.Equal(Path.GetFullPath(home), files.Root);
        Assert.Equal("played in the synced folder", File.ReadAllText(Path.Combine(home, "data.txt")));
        // A pointer left in home would send the next start back to the folder just abandoned.
        Assert.False(File.Exists(Path.Combine(home, DataFolderPointer.FileName)));
        Assert.False(File.Exists(Path.Combine(home, DataFolderMove.NoteName)));
        Assert.Contains(Path.GetFullPath(home), File.ReadAllText(Path.Combine(target, DataFolderMove.NoteName)));
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => root, _ => null };
        Assert.Equal(Path.GetFullPath(home), Options.Parse([], Env).Options!.FollowPointer(out _).DataDir);
    }

    sealed class MemoryLog : ILog
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// Locked so that lines from several threads cannot corrupt the list; the level is dropped,
        /// as the tests search the text only.
        /// </summary>
        public void Write(LogLevel level, string text) { lock (Lines) Lines.Add(text); }
    }
}
