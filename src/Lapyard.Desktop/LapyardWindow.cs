using Lapyard.Desktop.Art;
using Lapyard.Desktop.Hosting;
using Lapyard.Desktop.Input;
using Lapyard.Desktop.Rendering;
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using SkiaSharp;

namespace Lapyard.Desktop;

/// <summary>
/// The game's window: runs one platform frame per update at 60 frames per second, draws the world
/// and the canvases letterboxed to the 9:16 view, turns the mouse into the pointer (and samples the
/// keyboard for the game) and the window's
/// life into the application events (focus lost/regained, minimised → paused, closed → quit).
/// In screenshot mode every frame is exactly 1/60 s long, so the picture after N frames repeats.
/// </summary>
public sealed class LapyardWindow : Microsoft.Xna.Framework.Game
{
    public const float FrameTime = 1f / 60f;

    readonly Options options;
    readonly IGameDefinition game;
    readonly GraphicsDeviceManager graphics;
    readonly MouseTranslator mouse = new();
    DesktopServiceSet services = null!;
    GameWorld world = null!;
    PointerRouter pointer = null!;
    ArtLibrary art = null!;
    FrameRenderer renderer = null!;
    readonly RenderBench? bench;
    float artScale;
    bool escapeWasDown;
    readonly StopRequest stop;
    readonly IReadOnlyDictionary<string, string> configuration;
    bool minimised;
    bool quitDispatched;
    int framesRun;

    public LapyardWindow(Options options, IGameDefinition game, IReadOnlyDictionary<string, string>? configuration = null, StopRequest? stop = null)
    {
        this.options = options;
        this.stop = stop ?? new StopRequest();
        this.configuration = configuration ?? DesktopServiceFactory.EnvironmentConfiguration();
        this.game = options.BenchRender ? RenderBench.Game : game;
        if (options.BenchRender) bench = new RenderBench();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = !Unthrottled,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = !Unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameTime);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Lapyard";
        Activated += (_, _) => Dispatch(w => w.DispatchFocus(true));
        Deactivated += (_, _) =>
        {
            if (pointer != null) mouse.Release(CurrentBox, pointer);
            Dispatch(w => w.DispatchFocus(false));
        };
        Exiting += (_, _) => Shutdown();
    }

    /// <summary>
    /// Asks the window to close as if the player closed it, from any thread: the next frame exits
    /// through the normal path, which saves. Termination signals arrive this way (logout, shutdown, Ctrl+C).
    /// </summary>
    public void RequestExit() => stop.Request();

    public bool ExitRequested => stop.Requested;

    /// <summary>Set when writing the screenshot failed; the process then exits with an error.</summary>
    public string? Failure { get; private set; }

    /// <summary>Screenshots and measurements run as fast as they can on a fixed frame time.</summary>
    bool Unthrottled => options.Screenshot != null || options.BenchRender;

    Letterbox CurrentBox => Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        services = DesktopServiceFactory.Create(options.DataDir, options.Ads, options.Cohort, game, configuration);
        // Screenshots and measurements use a fixed seed so they repeat; play gets a fresh one.
        world = new GameWorld(game, services.Services, Unthrottled ? 1 : Environment.TickCount);
        services.World = world;
        SdlMouseEvents.Install();
        pointer = new PointerRouter(world, () => services.Overlay.IsShowing, services.Overlay.HandlePointer);
        base.Initialize();
        using (world.Enter()) world.Scenes.LoadScene(options.Scene ?? game.StartScene);
    }

    protected override void LoadContent()
    {
        art = new ArtLibrary();
        var sprites = new SpriteCache(GraphicsDevice, RenderArt, message => services.Log.Warning(message));
        renderer = new FrameRenderer(GraphicsDevice, sprites, TextRenderer.FromAssets(), art.AspectOf);
        world.TextMeasurer = renderer.Painter.Text.Measurer;
        var overlayPainter = new OverlayPainter(renderer.Painter);
        renderer.Overlay = _ => services.Overlay.Draw(overlayPainter);
    }

    SKBitmap? RenderArt(string id, int width, int height) =>
        id == Painter.CircleSprite ? RendererShapes.Circle(width, height) : art.Render(id, width, height);

    protected override void Update(GameTime gameTime)
    {
        if (stop.Requested)
        {
            Exit();
            return;
        }
        bool nowMinimised = SdlWindowState.IsMinimized(Window.Handle);
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            Dispatch(w => w.DispatchPause(minimised));
        }

        if (IsActive)
        {
            var m = Mouse.GetState();
            var box = CurrentBox;
            if (SdlMouseEvents.Installed)
            {
                // Every move and press since the last frame, in order, so a click shorter than a
                // frame and a drag's path both reach the game.
                bool any = false;
                while (SdlMouseEvents.TryDequeue(out var e))
                {
                    any = true;
                    mouse.Sample(new System.Numerics.Vector2(e.X, e.Y), e.Down, m.ScrollWheelValue, box, pointer);
                }
                if (!any) mouse.SampleWheel(m.ScrollWheelValue, box, pointer);
            }
            else mouse.Sample(new System.Numerics.Vector2(m.X, m.Y), m.LeftButton == ButtonState.Pressed, m.ScrollWheelValue, box, pointer);
            var keys = Keyboard.GetState();
            bool overlayShowing = services.Overlay.IsShowing;
            bool escape = keys.IsKeyDown(Keys.Escape);
            if (escape && !escapeWasDown) services.Overlay.Close();
            escapeWasDown = escape;
            services.Keyboard.Sample(keys, blocked: overlayShowing);
        }
        else
        {
            SdlMouseEvents.Clear(); // what reached an inactive window is not the player's to act on
            services.Keyboard.Sample(default, blocked: true);
        }

        float dt = Unthrottled ? FrameTime : (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25);
        services.Update(dt);
        bench?.BeginUpdate();
        world.RunFrame(dt);
        bench?.EndUpdate();
        framesRun++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var box = CurrentBox;
        if (box.Scale != artScale)
        {
            // Frames draw their outline and corners for the window's scale: a resize redraws them.
            artScale = box.Scale;
            art.ReferenceScale = box.Scale;
            renderer.Painter.Sprites.Clear();
        }
        bench?.BeginDraw();
        renderer.Draw(world, box);
        bench?.EndDraw();
        if (bench != null)
        {
            bench.FrameDone(renderer.LastItemCount);
            if (bench.Done) Exit();
        }
        if (options.Screenshot is { } file && framesRun >= options.Frames)
        {
            try
            {
                Screenshot.Save(GraphicsDevice, file);
                Console.WriteLine($"Wrote {file} after {framesRun} frames.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure = $"Could not write the screenshot {file}: {e.Message}";
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    void Dispatch(Action<GameWorld> call)
    {
        if (world != null) call(world);
    }

    void Shutdown()
    {
        if (quitDispatched || world == null) return;
        quitDispatched = true;
        world.DispatchQuit();
        services.Shutdown();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Shutdown();
        base.Dispose(disposing);
    }
}
