using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The <c>--bench-render SCENE</c> measurement, run in the real window with no frame cap: first an
/// empty scene, then the named one, each timed after a warm-up. For each it prints the frames, the
/// draw calls a frame, the median, 99th-percentile and longest whole-loop frame, the process's CPU
/// time a frame (every thread, so the GL driver's too) and the bytes allocated a frame, and apart from
/// those the game code's own time and bytes a frame (<see cref="GameWorld.RunFrame"/> alone); the named
/// scene's figures also as a ratio to the empty window's.
/// </summary>
internal sealed class RenderBench
{
    public const int EmptyWarmup = 120;
    public const int EmptyFrames = 600;
    public const int SceneWarmup = 600;
    public const int SceneFrames = 1200;

    readonly string scene;
    readonly bool measure;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<Phase> finished = new();
    Phase? current;
    int sceneFrame = -1;
    (int Pages, int OwnTextures, double PageFill) lastAtlas;
    (long Copies, long Redraws, long AboveDim) keptAtStart, lastKept;
    (Lapyard.Desktop.Rendering.PresentMode Mode, long PartFrames, double PartShare) presentAtStart, lastPresent;

    /// <param name="measure">False when the scene is only set up (for a screenshot of it).</param>
    public RenderBench(string scene, IGameDefinition game, bool measure)
    {
        this.scene = scene;
        this.measure = measure;
        Game = BenchScenes.Wrap(game);
        current = measure ? new Phase("empty window", EmptyWarmup, EmptyFrames) : null;
        if (!measure) sceneFrame = 0;
    }

    public IGameDefinition Game { get; }

    public bool Done { get; private set; }

    /// <summary>Before each game frame: opens and prepares the named scene once the empty one is measured.</summary>
    public void BeforeFrame(GameWorld world)
    {
        if (sceneFrame < 0) return;
        using var scope = world.Enter();
        if (sceneFrame == 0) world.Scenes.LoadScene(BenchScenes.SceneFor(scene));
        else BenchScenes.Prepare(scene, sceneFrame);
        sceneFrame++;
    }

    long gameStartTicks, gameStartBytes;

    /// <summary>Just before the game's frame runs.</summary>
    public void GameFrameStarting()
    {
        gameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        gameStartTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Just after the game's frame ran: its time and bytes count towards the stretch being measured.</summary>
    public void GameFrameDone()
    {
        long ticks = Stopwatch.GetTimestamp() - gameStartTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - gameStartBytes;
        current?.CountGame(ticks, bytes);
    }

    /// <summary>Called once a loop, after the frame was drawn, with the draw calls it issued.</summary>
    /// <param name="present">How frames reach the window, how many were drawn only in part and the sum of the shares of the window those drew.</param>
    public void FrameDone(long drawCalls, (int Pages, int OwnTextures, double PageFill) atlas, (long Copies, long Redraws, long AboveDim) kept,
        (Lapyard.Desktop.Rendering.PresentMode Mode, long PartFrames, double PartShare) present)
    {
        if (current == null || Done) return;
        lastAtlas = atlas;
        lastKept = kept;
        lastPresent = present;
        if (finished.Count == 1 && current.Warming)
        {
            keptAtStart = kept;
            presentAtStart = present;
        }
        if (current.Count(drawCalls, clock.Elapsed.Ticks)) return;
        finished.Add(current);
        if (finished.Count == 1)
        {
            current = new Phase(scene, SceneWarmup, SceneFrames);
            sceneFrame = 0;
            return;
        }
        current = null;
        Done = true;
        Console.WriteLine(Report());
    }

    string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Format(c, "render bench ({0} cores):", Environment.ProcessorCount));
        text.AppendLine("  scene          frames  draws/frame  p50 ms  p99 ms  max ms  cpu ms/frame  bytes/frame  game µs/frame  game bytes/frame");
        foreach (var p in finished)
            text.AppendLine(string.Format(c, "  {0,-13} {1,7} {2,12:0.0} {3,7:0.000} {4,7:0.000} {5,7:0.000} {6,13:0.000} {7,12:0} {8,14:0.0} {9,17:0.0}",
                p.Name, p.Frames, p.DrawCalls, p.Percentile(0.5), p.Percentile(0.99), p.Percentile(1.0), p.CpuPerFrame, p.BytesPerFrame,
                p.GameMicrosecondsPerFrame, p.GameBytesPerFrame));
        text.AppendLine(string.Format(c, "  pictures: {0} atlas page(s) {1:0.0} % full, {2} texture(s) of their own",
            lastAtlas.Pages, lastAtlas.PageFill * 100, lastAtlas.OwnTextures));
        text.AppendLine(string.Format(c, "  kept layer: copied in {0} of {1} frames, drawn again {2} times; above a popup's dim in {3} frames",
            lastKept.Copies - keptAtStart.Copies, finished[1].Frames, lastKept.Redraws - keptAtStart.Redraws, lastKept.AboveDim - keptAtStart.AboveDim));
        long parts = lastPresent.PartFrames - presentAtStart.PartFrames;
        text.AppendLine(string.Format(c, "  presented by {0}: {1} of {2} frames drawn in part, {3:0.0} % of the window in those on average",
            lastPresent.Mode, parts, finished[1].Frames, parts == 0 ? 0 : (lastPresent.PartShare - presentAtStart.PartShare) / parts * 100));
        var (e, s) = (finished[0], finished[1]);
        text.Append(string.Format(c, "  {0} / empty: p50 {1:0.00}x, p99 {2:0.00}x, cpu {3:0.00}x",
            s.Name, s.Percentile(0.5) / e.Percentile(0.5), s.Percentile(0.99) / e.Percentile(0.99), s.CpuPerFrame / e.CpuPerFrame));
        return text.ToString();
    }

    /// <summary>One measured stretch: a warm-up, then the counted frames.</summary>
    sealed class Phase(string name, int warmup, int frames)
    {
        readonly double[] loopMs = new double[frames];
        long lastTicks = -1, drawCalls, bytesAtStart, gameTicks, gameBytes;
        TimeSpan cpuAtStart;
        int seen;

        /// <summary>The game code's own share of a counted frame.</summary>
        public void CountGame(long ticks, long bytes)
        {
            if (seen < warmup || seen >= warmup + frames) return;
            gameTicks += ticks;
            gameBytes += bytes;
        }

        public double GameMicrosecondsPerFrame => gameTicks * 1e6 / Stopwatch.Frequency / frames;
        public double GameBytesPerFrame => gameBytes / (double)frames;

        public string Name => name;
        public bool Warming => seen <= warmup;
        public int Frames => frames;
        public double DrawCalls => drawCalls / (double)frames;
        public double CpuPerFrame { get; private set; }
        public double BytesPerFrame { get; private set; }

        /// <summary>Counts a drawn frame; false once the phase has all its frames.</summary>
        public bool Count(long calls, long ticks)
        {
            int measured = seen - warmup;
            if (measured >= 0 && lastTicks >= 0)
            {
                loopMs[measured] = (ticks - lastTicks) * 1000.0 / TimeSpan.TicksPerSecond;
                drawCalls += calls;
            }
            lastTicks = ticks;
            seen++;
            if (seen == warmup)
            {
                // The frame after this one is the first counted: its loop starts now.
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                bytesAtStart = GC.GetTotalAllocatedBytes(precise: true);
            }
            if (seen < warmup + frames) return true;
            CpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames;
            BytesPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - bytesAtStart) / (double)frames;
            return false;
        }

        public double Percentile(double q)
        {
            var sorted = (double[])loopMs.Clone();
            Array.Sort(sorted);
            int i = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
            return sorted[i];
        }
    }
}
