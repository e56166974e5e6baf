using System.Text.Json;
using System.Text.RegularExpressions;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>What a file of the game is to the save point: which file, what it holds now, and how its last write went.</summary>
public interface ISavedFile
{
    /// <summary>Where it stands in a commit's written order (lowest first).</summary>
    SaveOrder Order { get; }
    /// <summary>The file's name in the data folder ("/challengedata.txt").</summary>
    string Path { get; }
    /// <summary>
    /// The file's new text when it changed since the text last handed to the writer and may be written
    /// now; null otherwise. A text returned counts as handed over: the next call compares with it.
    /// </summary>
    string? Prepare(bool force);
    /// <summary>
    /// A text from <see cref="Prepare"/> reached the disk (a null failure) or did not; told on the
    /// game's thread once the writer is done with it, in the order of the texts. After a failure the
    /// next <see cref="Prepare"/> hands the file's text over again.
    /// </summary>
    void Written(Exception? failure);
    /// <summary>Why this file is not reaching the disk (held back, or its last write failed), or null.</summary>
    string? Problem { get; }
    /// <summary>False while this file's state is in the middle of a change (a merge animating): an unforced commit then waits.</summary>
    bool Ready(bool force) => true;
}

/// <summary>
/// A commit's written order. What records a reward as taken (a claim, a reroll, an unlock) comes
/// before what pays it (the map's balance and cars), so should the files ever be written one by
/// one, a kill between them can cost a reward but never pay one twice.
/// </summary>
public enum SaveOrder
{
    Challenges,
    Achievements,
    Statistics,
    Timing,
    MainSave,
}

/// <summary>
/// The one place where the files of a game are written: the map's main save, the challenge file,
/// the map timing file, the statistics and the achievements register here, and every save moment
/// commits all of them that changed, together.
///
/// The save moments:
/// - focus loss, pause and quit, and leaving a map for another (every file, the main save always;
///   the map's screens that close with it commit again, without the main save of a map going away);
/// - every <see cref="Autosave.Interval"/> seconds of play, and in the frame after a level-up, a new
///   car level or an area unlock (every changed file; a merge or sale in progress is waited for);
/// - right after a challenge claim, a reroll and a wheel prize's collection (every changed file,
///   the main save always), and in the frame after a wheel spin, an achievement unlock and a map
///   unlock (every changed file, waiting out a merge or sale in progress, see <see cref="Request"/>).
///
/// How a commit survives a kill: when more than one file changed, their new texts go first into one
/// journal (<see cref="JournalName"/>), written whole and renamed into place; then each file is
/// written through the usual temporary file and rename; then the journal is deleted. A game that
/// starts and finds a journal writes its files again from it before anything reads them, so after
/// a kill at any instant the files hold all of a commit or none of it: a claim is on disk exactly
/// when its payment is. Should the journal itself not be written (a full disk), the files are
/// written one by one in <see cref="SaveOrder"/>, whose worst case is a reward taken and not paid,
/// never a reward that can be claimed twice. Settings (the wheel's spin counter among them) are
/// their own store, saved by whoever changes them before the commit that follows, so there too a
/// spin is spent no later than its prize is paid.
///
/// Who writes: a commit's texts are made here, on the game's thread, so they are the state at the
/// save moment; the disk work (journal, files, journal deleted, in that order) is handed whole to the
/// game's <see cref="FileWriter"/>, which does it beside the frame, one piece of work at a time in the
/// order handed over, so commits never reorder or interleave. A commit that still waits for the
/// writer, with nothing handed over after it, takes in the next commit's texts and is written as one
/// (through the journal when it now holds several files): the disk then goes from the state before
/// both straight to the state after both, which is all of a save or none, in the same order. Each
/// file hears how its text went (<see cref="ISavedFile.Written"/>) on the game's thread once the
/// writer is done, in order; until then nothing counts as saved. Whatever reads the files back, and
/// every move that leaves the game or the map, waits for the writer first (<see cref="Flush"/>,
/// <see cref="SaveDataUtility.WaitForWrites"/>; see docs/architecture.md, "Who writes").
///
/// A file that exists but could not be read at start is moved aside or, when that fails, held back
/// from every write of the session; its reason feeds the save-problem banner, as do failed writes.
/// </summary>
public sealed class SavePoint
{
    public const string JournalName = "/savepoint.journal";

    /// <summary>The files a journal may name: the game's own, in the data folder itself.</summary>
    static readonly Regex JournalFileName = new(@"^/(data[A-Za-z0-9_\-]*\.txt|challengedata[A-Za-z0-9_\-]*\.txt|stats\.dat|achievements\.dat|LevelData)$");

    readonly List<ISavedFile> files = new();
    readonly List<ISavedFile> preparing = new();
    readonly List<(ISavedFile File, string Text)> changed = new();
    readonly List<Action> committing = new();
    bool recovered;
    bool requested;
    bool inCommit;
    bool again;
    bool againForced;
    int holds;
    bool heldCommit;
    bool heldForced;
    /// <summary>A journal that could not be applied at start stays on disk: every later commit replaces it.</summary>
    bool journalLeft;
    string? recoveryProblem;

    /// <summary>The running game's save point; the first use finishes a commit a kill interrupted.</summary>
    public static SavePoint Current
    {
        get
        {
            var point = GameWorld.Current.State<SavePoint>();
            if (!point.recovered)
            {
                point.recovered = true;
                point.Recover();
            }
            return point;
        }
    }

    /// <summary>Why some file of the game is not reaching the disk, or null while every one is.</summary>
    public string? Problem
    {
        get
        {
            // What the writer has finished since is taken in first, so a failed write shows as soon as it is known.
            GameWorld.Current.Services.Writer?.DeliverFinished();
            if (recoveryProblem != null) return recoveryProblem;
            foreach (var f in files)
                if (f.Problem is { } p) return p;
            return null;
        }
    }

    public void Register(ISavedFile file)
    {
        if (files.Contains(file)) return;
        files.Add(file);
        files.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Unregister(ISavedFile file) => files.Remove(file);

    /// <summary>Told at the start of every commit, before any file is asked for its text (play time is booked there).</summary>
    public void AddOnCommittingListener(Action call) => committing.Add(call);

    public void RemoveOnCommittingListener(Action call) => committing.Remove(call);

    /// <summary>
    /// Keeps the commits asked for until the result is disposed, then makes one: a change of several
    /// steps (a claim that also starts a boost) reaches the disk as one.
    /// </summary>
    public IDisposable Hold()
    {
        holds++;
        return new Release(this);
    }

    /// <summary>
    /// Asks for a commit at the next safe moment, for changes made in the middle of the game's own
    /// work (an achievement or a map unlocked by a merge, a spin started): the open map's autosave
    /// makes it in the next frame where no car is merging or being sold. With no map open it is made at once.
    /// </summary>
    public void Request()
    {
        if (files.Exists(static f => f.Order == SaveOrder.MainSave)) requested = true;
        else Commit();
    }

    /// <summary>Whether a commit was asked for since the last call; the autosave takes it.</summary>
    internal bool TakeRequest()
    {
        bool was = requested;
        requested = false;
        return was;
    }

    /// <summary>
    /// Writes every registered file that changed. <paramref name="force"/> writes the main save even
    /// when nothing in it changed, as the moments that leave the game do.
    /// </summary>
    public void Commit(bool force = false)
    {
        if (holds > 0)
        {
            heldCommit = true;
            heldForced |= force;
            return;
        }
        if (inCommit)
        {
            // A file's preparation asked for a commit (a merge finished by the save): one more follows.
            again = true;
            againForced |= force;
            return;
        }
        inCommit = true;
        try
        {
            do
            {
                bool f = force || againForced;
                again = againForced = false;
                force = false;
                CommitOnce(f);
            } while (again);
        }
        finally
        {
            inCommit = false;
        }
    }

    void CommitOnce(bool force)
    {
        var world = GameWorld.Current;
        foreach (var file in files)
            if (!file.Ready(force))
            {
                // All the files wait together; the autosave makes the commit once the map is at rest.
                requested = true;
                return;
            }
        for (int i = 0; i < committing.Count; i++) committing[i]();
        // Lists kept between commits (one is never made inside another), so a commit that finds
        // nothing changed, as the statistics' every 10 s on a still map, makes no garbage.
        changed.Clear();
        preparing.Clear();
        preparing.AddRange(files);
        foreach (var file in preparing)
            if (file.Prepare(force) is { } text) changed.Add((file, text));
        preparing.Clear();
        if (changed.Count == 0) return;

        var write = new CommitWrite(this, world, changed, journalLeft);
        changed.Clear();
        var writer = world.Services.Writer;
        // A commit still waiting for the writer, with nothing handed over after it, takes this one's
        // newer texts beside its own and is written as one: the disk then goes from the state before
        // both to the state after both, and nothing of either is lost.
        if (writer != null && writer.AmendLast<CommitWrite>(queued => queued.Absorb(write))) return;
        FileWriter.Hand(writer, write, world.Log);
    }

    /// <summary>
    /// Waits until every commit handed to the writer is on disk and its files told how it went (see
    /// <see cref="FileWriter.Flush()"/>); false when the disk did not answer in time (said in the log).
    /// </summary>
    public bool Flush() => GameWorld.Current.Services.Writer?.Flush() ?? true;

    /// <summary>The journal of a commit was deleted: a journal left at start is gone with it.</summary>
    void JournalDeleted()
    {
        journalLeft = false;
        recoveryProblem = null;
    }

    /// <summary>
    /// One commit's disk work, on the writer's thread: the journal when several files changed (or a
    /// journal left at start must be replaced), each file through the temporary file and rename in
    /// <see cref="SaveOrder"/>, then the journal deleted. Its files hear how it went on the game's thread.
    /// </summary>
    sealed class CommitWrite : FileWrite
    {
        sealed class Entry(ISavedFile file, string text)
        {
            public readonly string Path = file.Path;
            public readonly SaveOrder Order = file.Order;
            public string Text = text;
            /// <summary>Every file told of this write: more than one when a newer commit was folded in.</summary>
            public readonly List<ISavedFile> Told = [file];
            public bool Done;
            public Exception? Failure;
        }

        readonly SavePoint point;
        readonly IFileStore store;
        readonly List<Entry> entries = new();
        bool journalAlways;
        bool journalDeleted;

        public CommitWrite(SavePoint point, GameWorld world, List<(ISavedFile File, string Text)> changed, bool journalAlways)
        {
            this.point = point;
            store = world.Services.Files;
            this.journalAlways = journalAlways;
            foreach (var (file, text) in changed) entries.Add(new Entry(file, text));
        }

        /// <summary>Takes a newer commit's texts in place of this one's for the same files, and its other files beside them.</summary>
        public bool Absorb(CommitWrite newer)
        {
            if (newer.point != point || newer.store != store) return false;
            foreach (var e in newer.entries)
            {
                var mine = entries.Find(m => m.Path == e.Path);
                if (mine == null)
                {
                    entries.Add(e);
                    continue;
                }
                mine.Text = e.Text;
                mine.Told.AddRange(e.Told);
            }
            entries.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            journalAlways |= newer.journalAlways;
            return true;
        }

        protected override void Write()
        {
            var log = KeptLog;
            bool journalled = false;
            if (entries.Count > 1 || journalAlways)
            {
                var journal = new Journal { files = entries.Select(e => new JournalEntry { path = e.Path, text = e.Text }).ToList() };
                journalled = SaveDataUtility.WriteFile(JournalName, JsonSerializer.Serialize(journal, GameJsonContext.For<Journal>(SaveDataUtility.JsonOptions)), store, log);
                if (!journalled) log.Warning("The save journal could not be written; the files of this save are written one by one.");
            }
            bool allWritten = true;
            foreach (var e in entries)
            {
                bool ok = SaveDataUtility.WriteFile(e.Path, e.Text, out e.Failure, store, log);
                e.Done = true;
                allWritten &= ok;
            }
            if (!journalled || !allWritten) return;
            try
            {
                store.Delete(JournalName);
                journalDeleted = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in place it would only write these same texts again at the next start.
                log.Warning("The save journal could not be deleted: " + e.Message);
            }
        }

        protected override void Finished()
        {
            foreach (var e in entries)
            {
                // A write cut short by a fault of its own did not reach the files after it.
                var failure = e.Failure ?? (e.Done ? null : Unexpected ?? new IOException("the save was not written"));
                foreach (var file in e.Told) file.Written(failure);
            }
            if (journalDeleted) point.JournalDeleted();
        }
    }

    /// <summary>
    /// Finishes a commit a kill interrupted: every file named in the journal is written from it. A
    /// journal that does not read is moved aside and said on screen; the files stay as they are.
    /// </summary>
    void Recover()
    {
        var world = GameWorld.Current;
        var store = world.Services.Files;
        string? text;
        try
        {
            text = SaveDataUtility.ReadFile(JournalName, store);
            if (text == null) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error("The save journal " + store.FullPath(JournalName) + " could not be read: " + e.Message);
            SetJournalAside(world, "the last save before a stop could not be finished");
            return;
        }

        Journal? journal;
        try
        {
            journal = JsonSerializer.Deserialize(text, GameJsonContext.For<Journal>(SaveDataUtility.JsonOptions));
            if (journal?.files == null || journal.files.Count == 0) throw new JsonException("The save journal names no file.");
            foreach (var entry in journal.files)
                if (entry?.path == null || entry.text == null || !JournalFileName.IsMatch(entry.path))
                    throw new JsonException("The save journal names a file the game does not write: " + entry?.path);
        }
        catch (JsonException e)
        {
            world.Log.Error("The save journal is damaged: " + e.Message);
            SetJournalAside(world, "the last save before a stop is damaged");
            return;
        }

        bool all = true;
        foreach (var entry in journal.files)
            all &= SaveDataUtility.WriteFile(entry.path, entry.text, store, world.Log);
        if (!all)
        {
            journalLeft = true;
            recoveryProblem = "the last save before a stop could not be finished";
            world.Log.Error("The save journal could not be applied in full; it is kept and tried again with the next save.");
            return;
        }
        world.Log.Warning("A save interrupted by a stop was finished from its journal (" + journal.files.Count + " files).");
        try { store.Delete(JournalName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            journalLeft = true;
            world.Log.Warning("The save journal could not be deleted: " + e.Message);
        }
    }

    void SetJournalAside(GameWorld world, string reason)
    {
        if (SaveDataUtility.MoveAside(JournalName, "save journal")) return;
        // Not moved: it must not be applied over newer files at a later start, so every commit replaces it.
        journalLeft = true;
        recoveryProblem = reason;
    }

    sealed class Release(SavePoint point) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--point.holds > 0 || !point.heldCommit) return;
            bool force = point.heldForced;
            point.heldCommit = point.heldForced = false;
            point.Commit(force);
        }
    }

    public sealed class Journal
    {
        public List<JournalEntry> files = new();
    }

    public sealed class JournalEntry
    {
        public string path = "";
        public string text = "";
    }
}
