namespace Lapyard.Platform.Services;

/// <summary>
/// Where a game's files are written: one background thread takes the writes handed to it and does
/// them one after the other, in the order they were handed over, never two at once. The frame that
/// makes a save hands over its texts and goes on; the disk work (a temporary file, its flush to the
/// disk, the rename, the folder's flush) happens beside it.
/// <para>
/// What a write found (done or failed, its log lines) comes back to the game's own thread through
/// <see cref="FileWrite.Finished"/>, in the order of hand-over, whenever the game next asks:
/// <see cref="DeliverFinished"/>, <see cref="Flush"/>, or the next <see cref="Hand"/>. Whatever
/// reads the files back (a map opening, an export, the backups list, a quit) calls
/// <see cref="Flush"/> first, so it sees every write handed over before it.
/// </para>
/// The thread is started on the first hand-over and ends after a minute with nothing to do (longer
/// than the game's autosave interval, so a playing game keeps its thread). Once disposed, a write
/// handed over is done at once by the caller.
/// </summary>
public sealed class FileWriter : IDisposable
{
    /// <summary>How long <see cref="Flush"/> waits for the disk before it gives up and says so.</summary>
    public static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(10);
    static readonly TimeSpan IdleEnd = TimeSpan.FromMinutes(1);

    readonly object gate = new();
    readonly Queue<FileWrite> waiting = new();
    readonly Queue<FileWrite> finished = new();
    readonly ILog log;
    FileWrite? writing;
    FileWrite? last;
    Thread? thread;
    bool delivering;
    bool disposed;

    public FileWriter(ILog log) => this.log = log;

    /// <summary>Hands over one write, done after every one handed over before it.</summary>
    public void Hand(FileWrite write)
    {
        DeliverFinished();
        bool shutDown;
        lock (gate)
        {
            shutDown = disposed;
            if (!shutDown)
            {
                write.state = FileWrite.State.Waiting;
                waiting.Enqueue(write);
                last = write;
                if (thread == null)
                {
                    thread = new Thread(Work) { IsBackground = true, Name = "File writer" };
                    thread.Start();
                }
                else Monitor.PulseAll(gate);
            }
        }
        if (!shutDown) return;
        // A write after the shut-down's flush (a late settings save) still reaches the disk, here and now.
        Run(write);
        write.state = FileWrite.State.Done;
        write.Deliver(log);
    }

    /// <summary>Hands over one write, or does it at once (and delivers it) where the game has no writer.</summary>
    public static void Hand(FileWriter? writer, FileWrite write, ILog log)
    {
        if (writer != null)
        {
            writer.Hand(write);
            return;
        }
        Run(write);
        write.Deliver(log);
    }

    /// <summary>
    /// Offers the write handed over last to <paramref name="amend"/> while the thread has not begun it
    /// and nothing was handed over after it, so that a newer write of the same files can be folded into
    /// it without changing the order of anything; true when <paramref name="amend"/> took the change.
    /// </summary>
    public bool AmendLast<T>(Func<T, bool> amend) where T : FileWrite
    {
        lock (gate)
        {
            if (last is not T t || t.state != FileWrite.State.Waiting) return false;
            return amend(t);
        }
    }

    /// <summary>True while a write handed over is not done yet.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return waiting.Count > 0 || writing != null;
        }
    }

    /// <summary>
    /// Waits until every write handed over so far is done (at most <see cref="FlushLimit"/>), then
    /// delivers what they found. False, with an error in the log, when the disk did not finish in time.
    /// </summary>
    public bool Flush() => Flush(FlushLimit);

    public bool Flush(TimeSpan limit)
    {
        bool done = WaitUntilWritten(limit);
        DeliverFinished();
        if (!done)
            log.Error($"The disk has not finished the game's writes after {limit.TotalSeconds:0.#} s; the game goes on, and they are done when the disk answers.");
        return done;
    }

    /// <summary>
    /// Waits until every write handed over so far is done, at most <paramref name="limit"/>, without
    /// telling the game (for a caller on another thread: what they found waits for the game's next ask).
    /// </summary>
    public bool WaitUntilWritten(TimeSpan limit)
    {
        lock (gate)
        {
            long end = Environment.TickCount64 + (long)limit.TotalMilliseconds;
            while (waiting.Count > 0 || writing != null)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) break;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return waiting.Count == 0 && writing == null;
        }
    }

    /// <summary>Tells every finished write what it found, in the order they were handed over (on the game's thread).</summary>
    public void DeliverFinished()
    {
        // A write's news may hand over another write, which delivers; the first delivery keeps the order.
        if (delivering) return;
        delivering = true;
        try
        {
            while (true)
            {
                FileWrite next;
                lock (gate)
                {
                    if (finished.Count == 0) return;
                    next = finished.Dequeue();
                }
                next.Deliver(log);
            }
        }
        finally
        {
            delivering = false;
        }
    }

    void Work()
    {
        while (true)
        {
            FileWrite write;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    if (disposed || (!Monitor.Wait(gate, IdleEnd) && waiting.Count == 0))
                    {
                        thread = null;
                        return;
                    }
                }
                write = waiting.Dequeue();
                write.state = FileWrite.State.Writing;
                writing = write;
            }
            Run(write);
            lock (gate)
            {
                write.state = FileWrite.State.Done;
                writing = null;
                finished.Enqueue(write);
                Monitor.PulseAll(gate);
            }
        }
    }

    static void Run(FileWrite write)
    {
        try { write.Write(); }
        catch (Exception e)
        {
            // Whatever escapes a write is told on the game's thread, not lost with the thread.
            write.unexpected = e;
        }
    }

    /// <summary>Waits for the writes handed over (as <see cref="Flush()"/>) and lets the thread end.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }
}

/// <summary>
/// One piece of disk work handed to a <see cref="FileWriter"/>: <see cref="Write"/> runs on the
/// writer's thread and touches nothing of the game (the texts are made before it is handed over);
/// <see cref="Finished"/> runs on the game's thread once it is done, where its outcome is told.
/// </summary>
public abstract class FileWrite
{
    internal enum State { New, Waiting, Writing, Done }

    internal State state;
    internal Exception? unexpected;
    List<(LogLevel Level, string Text)>? lines;

    /// <summary>The disk work, on the writer's thread.</summary>
    protected internal abstract void Write();

    /// <summary>What the write found, told on the game's thread after <see cref="Write"/> and the log lines it kept.</summary>
    protected internal abstract void Finished();

    /// <summary>A log line from the writer's thread, written to the game's log when the write is delivered.</summary>
    protected void Log(LogLevel level, string text) => (lines ??= new()).Add((level, text));

    /// <summary>A log that keeps the lines for the game's thread, for code that writes through an <see cref="ILog"/>.</summary>
    protected ILog KeptLog => keptLog ??= new Kept(this);

    ILog? keptLog;

    /// <summary>What escaped <see cref="Write"/>, when something did (a fault of the write's own code); the log has it already.</summary>
    protected Exception? Unexpected => unexpected;

    internal void Deliver(ILog log)
    {
        if (lines != null)
            foreach (var (level, text) in lines) log.Write(level, text);
        lines = null;
        if (unexpected is { } e) log.Error("A write to the disk failed unexpectedly: " + e);
        Finished();
    }

    sealed class Kept(FileWrite owner) : ILog
    {
        public void Write(LogLevel level, string text) => owner.Log(level, text);
    }
}
