using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

/// <summary>The background writer does writes one at a time in hand-over order, and tells their outcome on the caller's thread, in that order.</summary>
public class FileWriterTests
{
    /// <summary>A write that notes where and when it ran, and can be held until the test lets it go.</summary>
    sealed class Noting(string name, List<string> done, List<string> told, ManualResetEventSlim? gate = null) : FileWrite
    {
        public int WriteThread;
        public int FinishedThread;
        public string Name = name;

        protected internal override void Write()
        {
            WriteThread = Environment.CurrentManagedThreadId;
            if (gate != null && !gate.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("never let go");
            lock (done) done.Add(Name);
        }

        protected internal override void Finished()
        {
            FinishedThread = Environment.CurrentManagedThreadId;
            told.Add(Name);
        }
    }

    sealed class Throwing : FileWrite
    {
        public bool Told;
        public Exception? Seen;
        protected internal override void Write() => throw new InvalidOperationException("broken write");
        protected internal override void Finished()
        {
            Told = true;
            Seen = Unexpected;
        }
    }

    [Fact]
    public void WritesRunAwayFromTheCallerInOrderAndAreToldOnItInOrder()
    {
        var log = new CapturingLog();
        using var writer = new FileWriter(log);
        var done = new List<string>();
        var told = new List<string>();
        using var gate = new ManualResetEventSlim(false);
        var first = new Noting("a", done, told, gate);
        writer.Hand(first);
        var rest = Enumerable.Range(0, 20).Select(i => new Noting("b" + i, done, told)).ToList();
        foreach (var w in rest) writer.Hand(w);
        // The caller is not held up by a write that waits for the disk.
        Assert.True(writer.Busy);
        writer.DeliverFinished();
        Assert.Empty(told);
        gate.Set();
        Assert.True(writer.Flush());

        var order = new[] { "a" }.Concat(rest.Select(w => w.Name)).ToList();
        Assert.Equal(order, done);
        Assert.Equal(order, told);
        int me = Environment.CurrentManagedThreadId;
        Assert.All(rest.Prepend(first), w => Assert.NotEqual(me, w.WriteThread));
        Assert.All(rest.Prepend(first), w => Assert.Equal(me, w.FinishedThread));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OnlyTheLastWriteWaitingAndNotBegunCanBeAmended()
    {
        using var writer = new FileWriter(new CapturingLog());
        var done = new List<string>();
        var told = new List<string>();
        using var gate = new ManualResetEventSlim(false);
        var writing = new Noting("writing", done, told, gate);
        writer.Hand(writing);
        SpinWait.SpinUntil(() => writing.WriteThread != 0, TimeSpan.FromSeconds(5));
        // Begun: no longer to be changed.
        Assert.False(writer.AmendLast<Noting>(_ => true));

        var waiting = new Noting("waiting", done, told);
        writer.Hand(waiting);
        Assert.True(writer.AmendLast<Noting>(w =>
        {
            w.Name += "+newer";
            return true;
        }));
        // A write of another kind after it: the waiting one is no longer last, so nothing moves ahead of that.
        writer.Hand(new Throwing());
        Assert.False(writer.AmendLast<Noting>(_ => true));
        gate.Set();
        writer.Flush();
        Assert.Equal(["writing", "waiting+newer"], done);
    }

    [Fact]
    public void AWriteThatThrowsIsLoggedAndStillTold()
    {
        var log = new CapturingLog();
        using var writer = new FileWriter(log);
        var broken = new Throwing();
        var done = new List<string>();
        var after = new Noting("after", done, new List<string>());
        writer.Hand(broken);
        writer.Hand(after);
        writer.Flush();
        Assert.True(broken.Told);
        Assert.IsType<InvalidOperationException>(broken.Seen);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken write"));
        // The writer goes on with the next write.
        Assert.Equal(["after"], done);
    }

    [Fact]
    public void AFlushTheDiskDoesNotAnswerGivesUpAndSaysSo()
    {
        var log = new CapturingLog();
        using var writer = new FileWriter(log);
        var done = new List<string>();
        var told = new List<string>();
        using var gate = new ManualResetEventSlim(false);
        writer.Hand(new Noting("stuck", done, told, gate));
        Assert.False(writer.Flush(TimeSpan.FromMilliseconds(50)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The disk has not finished the game's writes"));
        Assert.Empty(told);
        gate.Set();
        Assert.True(writer.Flush());
        Assert.Equal(["stuck"], told);
    }

    /// <summary>Where the game has no writer, and after the writer's shut-down, a write is done and told by its caller at once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutARunningWriterAWriteIsDoneAndToldAtOnce(bool afterShutDown)
    {
        var log = new CapturingLog();
        var done = new List<string>();
        var told = new List<string>();
        var write = new Noting("now", done, told);
        var writer = afterShutDown ? new FileWriter(log) : null;
        writer?.Dispose();
        FileWriter.Hand(writer, write, log);
        Assert.Equal(["now"], done);
        Assert.Equal(["now"], told);
        Assert.Equal(Environment.CurrentManagedThreadId, write.WriteThread);
    }
}
