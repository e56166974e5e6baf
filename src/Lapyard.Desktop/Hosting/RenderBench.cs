using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The <c>--bench-render</c> measurement: a busy scene (500 sprites, 200 running tweens, 100
/// routines) run in the real window with no frame cap, timed after a warm-up. Prints the game
/// frame, the drawing, the whole loop per frame and the bytes allocated per frame.
/// </summary>
internal sealed class RenderBench
{
    public const int WarmupFrames = 240;
    public const int MeasuredFrames = 1200;

    readonly Stopwatch update = new();
    readonly Stopwatch draw = new();
    readonly Stopwatch loop = new();
    long allocatedAtStart;
    int frame;

    public static IGameDefinition Game { get; } = new BenchGame();

    public bool Done => frame >= WarmupFrames + MeasuredFrames;

    public void BeginUpdate() { if (Measuring) update.Start(); }
    public void EndUpdate() => update.Stop();
    public void BeginDraw() { if (Measuring) draw.Start(); }
    public void EndDraw() => draw.Stop();

    bool Measuring => frame >= WarmupFrames;

    /// <summary>Called once a loop, after the frame was drawn.</summary>
    public void FrameDone(int drawnItems)
    {
        frame++;
        if (frame == WarmupFrames)
        {
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            loop.Start();
        }
        if (!Done) return;
        loop.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c,
            "render bench: {0} frames, {1} things drawn a frame\n  game frame {2:0.000} ms, drawing {3:0.000} ms, whole loop {4:0.000} ms a frame ({5:0} frames/s)\n  allocated {6:0} bytes a frame",
            MeasuredFrames, drawnItems, Per(update), Per(draw), Per(loop), MeasuredFrames / loop.Elapsed.TotalSeconds, allocated / (double)MeasuredFrames));
    }

    static double Per(Stopwatch s) => s.Elapsed.TotalMilliseconds / MeasuredFrames;

    sealed class BenchGame : IGameDefinition
    {
        public string Name => "Lapyard render bench";
        public IReadOnlyList<SceneDefinition> Scenes { get; } = [new SceneDefinition("bench", 0, Build)];
        public string StartScene => "bench";
    }

    static readonly string[] Sprites = ["car/top/1", "car/top/7", "car/iso/3", "car/iso/12", "lot/spot", "icon/coin", "fx/star", "ui/button"];
    static readonly string[] Layers = ["Background", "Default", "Foreground"];

    static void Build(SceneBuildContext context)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { OrthographicSize = 8f });
        var random = new Random(7);
        var tweens = context.World.Tweens;
        for (int i = 0; i < 500; i++)
        {
            var o = new GameObject("Sprite " + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 15f - 7.5f, 0f);
            o.Transform.LocalRotation = random.NextSingle() * 360f;
            o.AddComponent(new SpriteRenderer
            {
                Sprite = Sprites[i % Sprites.Length], Size = new Vector2(0.8f, 0.8f),
                SortingLayer = Layers[i % Layers.Length], Order = i % 7,
            });
            if (i < 200)
                tweens.Move(o, o.Transform.Position + new Vector3(1f, 0.5f, 0f), 1f + i % 5 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            if (i < 100) o.AddComponent(new Spinner());
        }
    }

    /// <summary>A routine that turns its object a little every frame and rests now and then.</summary>
    sealed class Spinner : Component
    {
        static readonly WaitSeconds Rest = new(0.25);

        protected override void OnStarted() => StartRoutine(Spin());

        IEnumerator Spin()
        {
            while (true)
            {
                for (int i = 0; i < 30; i++)
                {
                    Transform.LocalRotation += 2f;
                    yield return null;
                }
                yield return Rest;
            }
        }
    }
}
