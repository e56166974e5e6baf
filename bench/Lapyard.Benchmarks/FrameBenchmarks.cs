/*
 * Builds one heavy scene and measures the cost of running it, in time and in allocated bytes.
 * BusyScene.Start hosts the scene and steps it past its start-up, and both users below begin from
 * that settled host. FrameBenchmarks lets BenchmarkDotNet time a whole frame and the tween update
 * alone. FrameAllocations instead reads the thread's allocation counter around three runs of equal
 * length: bare world frames, host steps, and frames with a pointer drag. The counters kept by
 * LapCounter and Draggable are printed with its results, to show that triggers and dragging really
 * took place.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;

namespace Lapyard.Benchmarks;

/// <summary>
/// A busy headless scene: 500 sprites, 200 endless tweens (moves, scales, fades, colour, shakes
/// and Catmull-Rom laps) and 100 routines, stepped frame by frame. The lapping cars also carry a
/// trail and a trigger collider and cross a finish line; ten sprites emit particles.
/// </summary>
public sealed class BusyScene : IGameDefinition
{
    public const int Sprites = 500;
    /// <summary>
    /// Build gives tweens and routines to the lowest sprite indexes, one each, so neither this nor
    /// Routines may exceed Sprites, or fewer would be made than the constant says.
    /// </summary>
    public const int TweenCount = 200;
    public const int Routines = 100;

    public string Name => "bench";
    public IReadOnlyList<SceneDefinition> Scenes => [new SceneDefinition("busy", 0, Build)];
    public string StartScene => "busy";

    static readonly Vector3[] Track = [new(0, 0, 0), new(4, 0, 0), new(5, 3, 0), new(2, 6, 0), new(-1, 3, 0)];

    static void Build(SceneBuildContext context)
    {
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera());
        var tweens = context.World.Tweens;
        var finish = new GameObject("finish") { Tag = "Finish" };
        // Sits halfway along the track's first leg, from (0, 0) to (4, 0), and is taller than it
        // is wide, so that lapping cars pass through it.
        finish.Transform.Position = new Vector3(2, 0, 0);
        finish.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 2f) });
        finish.AddComponent(new LapCounter());
        var handle = new GameObject("handle");
        // Keeps the handle away from the sprite grid, which begins at (0, 0), and from the track's
        // points.
        handle.Transform.Position = new Vector3(-2, -2, 0);
        handle.AddComponent(new BoxCollider2D());
        handle.AddComponent(new Draggable());
        // The index decides a sprite's load: 0–99 get a routine and a tween, 100–199 a tween only,
        // 200–489 just the renderer, and 490–499 a particle emitter.
        for (int i = 0; i < Sprites; i++)
        {
            var o = new GameObject("sprite" + i);
            // Lays out 25 columns by 20 rows; the integer division gives the row, so sprite 26
            // stands at (1, 1).
            o.Transform.Position = new Vector3(i % 25, i / 25, 0);
            o.AddComponent(new SpriteRenderer { Sprite = "car", Order = i });
            if (i < Routines) o.AddComponent(new Ticker());
            if (i >= Sprites - 10) o.AddComponent(new ParticleEmitter { Loop = true, EmissionRate = 20, Burst = 5, StartLifetime = 0.8f, PlayOnEnable = true });
            // Anything meant for all 500 sprites must go above this line.
            if (i >= TweenCount) continue;
            // Shares 200 tweens among six kinds: remainders 0 and 1 get 34 each and the others 33,
            // which makes 33 lapping cars. The loop count of -1 keeps them running, so the load
            // does not fade during a long measurement.
            switch (i % 6)
            {
                case 0: tweens.Move(o, o.Transform.Position + new Vector3(1, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tweens.Scale(o, 1.3f, 0.4f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                case 2: tweens.Fade(o, 0.2f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                case 3: tweens.Color(o, Color.Yellow, 0.6f).SetLoops(-1, LoopType.Restart); break;
                case 4: tweens.ShakePosition(o, 0.5f, 0.1f, 40).SetLoops(-1); break;
                default:
                    o.AddComponent(new CircleCollider2D { Radius = 0.3f });
                    o.AddComponent(new TrailRenderer { Time = 0.75f });
                    tweens.Path(o, Track, 3f, new PathOptions { Closed = true, Orientation = PathOrientation.TopDown2D })
                        .SetEase(Ease.Linear).SetLoops(-1);
                    break;
            }
        }
    }

    /// <summary>A routine that waits a frame, then a cached game-time wait, for ever.</summary>
    sealed class Ticker : Component
    {
        /// <summary>
        /// One instance serves all the routines; creating a wait at the yield would add an
        /// allocation per round to the measured bytes.
        /// </summary>
        static readonly WaitSeconds Tenth = new(0.1);
        public int Ticks;

        protected override void OnStarted() => StartRoutine(Run());

        IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Tenth;
            }
        }
    }

    /// <summary>Follows the pointer while held, as a dragged car does.</summary>
    public sealed class Draggable : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
    {
        public int Drags;
        public bool OnPointerDown(PointerEventData e) => true;
        /// <summary>
        /// No grab offset is kept, so the object's position jumps to the pointer itself.
        /// </summary>
        public void OnPointerDrag(PointerEventData e) { Drags++; Transform.Position = e.WorldPosition; }
        public void OnPointerUp(PointerEventData e) { }
    }

    public sealed class LapCounter : Component, ITriggerHandler
    {
        public int Laps;
        /// <summary>
        /// Counts any collider that enters, without looking at which one it is.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => Laps++;
    }

    public static HeadlessHost Start()
    {
        var host = HeadlessHost.Create(new BusyScene());
        host.LoadScene("busy");
        host.Step(120); // past every start-up step and first-use allocation
        return host;
    }
}

/// <summary>
/// The scene is not rebuilt between invocations: a call carries on from where the last one left it,
/// which works because the tweens and routines never finish.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = BusyScene.Start();

    /// <summary>One frame of the busy scene: starts, steps, routines, tweens, triggers, late steps, end of frame.</summary>
    [Benchmark]
    public void Frame() => host.World.RunFrame(1f / 60f);

    /// <summary>The tween update alone, for the 200 running tweens.</summary>
    [Benchmark]
    public void TweensOnly()
    {
        // Update is called directly here rather than through RunFrame, so the world is entered by
        // hand; the cost of entering and leaving is part of the measured time.
        using var scope = host.World.Enter();
        host.World.Tweens.Update();
    }
}

/// <summary>Counts the bytes the frame loop allocates once the busy scene has settled.</summary>
public static class FrameAllocations
{
    /// <summary>
    /// The averages divide by frames, which must be above 0; the command line's Count falls back to
    /// 1000 for anything else.
    /// </summary>
    public static void Run(int frames = 1000)
    {
        var host = BusyScene.Start();
        var world = host.World;
        // Read after the set-up, so building and warming the scene is left out. The counter covers
        // this thread only, so allocations made on other threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.RunFrame(1f / 60f);
        long worldBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // Runs as many frames as the loop above, which lets the two per-frame figures be compared
        // directly.
        host.Step(frames);
        long hostBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same scene while the pointer drags an object about.
        var handle = host.FindObject("handle")!;
        var grab = host.ToScreen(handle);
        world.Pointer.QueueDown(grab);
        // Lets the press be handled and the drag get going before the counter is read.
        host.Step(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The x offset changes on each pass, so the pointer never rests: pass 49 is at (49,
            // 19), pass 50 at (0, 20), and the pattern repeats after 150.
            world.Pointer.QueueMove(grab + new Vector2(i % 50, i % 30));
            world.RunFrame(1f / 60f);
        }
        // Taken before the release is queued, so letting go is not counted.
        long dragBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Pointer.QueueUp(grab);
        host.Step();

        // Crossings are totals since the scene was built, warm-up included, not those of one
        // measured run.
        Console.WriteLine($"Busy scene: {BusyScene.Sprites} sprites, {world.Tweens.Count} tweens, {world.Scheduler.RoutineCount} routines, "
            + $"{host.Find<BusyScene.LapCounter>()!.Laps} finish-line crossings, {host.Find<BusyScene.Draggable>()!.Drags} drag frames");
        Console.WriteLine($"While dragging:     {dragBytes} bytes over {frames} frames = {dragBytes / (double)frames:0.##} bytes per frame");
        Console.WriteLine($"GameWorld.RunFrame: {worldBytes} bytes over {frames} frames = {worldBytes / (double)frames:0.##} bytes per frame");
        Console.WriteLine($"HeadlessHost.Step:  {hostBytes} bytes over {frames} frames = {hostBytes / (double)frames:0.##} bytes per frame");
    }
}
