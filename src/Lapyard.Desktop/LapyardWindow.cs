using Lapyard.Desktop.Art;
using Lapyard.Desktop.Hosting;
using Lapyard.Desktop.Input;
using Lapyard.Desktop.Rendering;
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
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
/// life into the application events (a window in the background is a save point, see
/// <see cref="WindowFocus"/>; minimised or showing a video full-window, the game is paused, see
/// <see cref="AwayPause"/>; closed → quit).
/// In screenshot mode every frame is exactly 1/60 s long, so the picture after N frames repeats.
/// In the background it draws a few frames a second while the game runs on in full.
/// </summary>
public sealed partial class LapyardWindow : Microsoft.Xna.Framework.Game, IGameRun
{
    public const float FrameTime = 1f / 60f;

    readonly Options options;
    readonly IGameDefinition game;
    readonly GraphicsDeviceManager graphics;
    readonly MouseTranslator mouse = new();
    DesktopPads pads = null!;
    VirtualPad? virtualPad;
    VirtualTouch? virtualTouch;
    TouchFingers touch = null!;
    System.Numerics.Vector2 lastTouch;
    DesktopServiceSet services = null!;
    GameWorld world = null!;
    PointerRouter pointer = null!;
    ArtLibrary art = null!;
    FrameRenderer renderer = null!;
    readonly EarlyStart early;
    readonly RenderBench? bench;
    readonly ScreenshotScenario? scenario;
    readonly IdleBench? idleBench;
    readonly MemoryBench? memoryBench;
    readonly TickRest rest = new(TimeSpan.FromSeconds(FrameTime));
    readonly DrawPacer pacer = new();
    readonly SettledHeapTrim heapTrim = new();
    DeskWindow desk = null!;
    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    readonly string? benchDataDir;
    float artScale;
    ArtCache? artCache;
    ArtCache.ReadAhead? keptArt;
    int pageSide;
    int framesSinceArtOpened;
    bool escapeWasDown;
    bool f11WasDown;
    Point windowedSize;
    Point windowedAt;
    FrameEdges windowedEdges;
    /// <summary>Brings the window to its place over its first frames; null once it stands there, or in a measurement.</summary>
    WindowPlacer? placer;
    /// <summary>Opens the screen a picture was asked of; null in play.</summary>
    ScreenWalk? walk;
    readonly StopRequest stop;
    readonly IReadOnlyDictionary<string, string> configuration;
    bool minimised;
    AwayPause awayPause = null!;
    bool quitDispatched;
    int framesRun;

    public LapyardWindow(Options options, IGameDefinition game, IReadOnlyDictionary<string, string>? configuration = null, StopRequest? stop = null)
        : this(EarlyStart.Begin(options, game, configuration ?? DesktopServiceFactory.EnvironmentConfiguration()), stop)
    {
    }

    // The early start is begun before the framework opens the window (in the base constructor).
    LapyardWindow(EarlyStart early, StopRequest? stop)
    {
        this.early = early;
        options = early.Options;
        this.stop = stop ?? new StopRequest();
        configuration = early.Configuration;
        game = early.Game;
        bench = early.Bench;
        scenario = options.Scenario is { } moment ? new ScreenshotScenario(moment) : null;
        idleBench = early.IdleBench;
        memoryBench = early.MemoryBench;
        benchDataDir = early.BenchDataDir;
        if (idleBench != null)
        {
            idleBench.Changed += (prev, now) =>
            {
                if (now == IdleBench.State.Unfocused) Dispatch(WindowFocus.Deactivated);
                // The bench switches whatever screen is open, and only a map has a desk strip.
                if (now == IdleBench.State.Desk) Dispatch(w => { using (w.Enter()) Lapyard.Game.desk.DeskMode.Instance?.Enter(); });
                if (prev == IdleBench.State.Desk) Dispatch(w => { using (w.Enter()) Lapyard.Game.desk.DeskMode.Instance?.Leave(); });
            };
        }
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = !Unthrottled,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Everything is drawn in order with blending; a depth buffer would only be cleared every frame
            // (on a software renderer a pass over the whole window) and keep its fast paths off.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = !Unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameTime);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Lapyard";
        Deactivated += (_, _) =>
        {
            if (pointer != null) mouse.Release(CurrentBox, pointer);
            touch?.Cancel(lastTouch);
            Dispatch(WindowFocus.Deactivated);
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

    /// <summary>Screenshots, measurements and timed starts run as fast as they can on a fixed frame time.</summary>
    bool Unthrottled => options.Screenshot != null || options.BenchRender || options.QuitAfter > 0;

    System.Numerics.Vector2 BackBufferSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    Letterbox CurrentBox
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return desk?.Current is { } v
                ? Letterbox.Crop(pp.BackBufferWidth, pp.BackBufferHeight, v.X, v.Y, v.Width, v.Height)
                : Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    protected override void Initialize()
    {
        services = early.Services;
        if (options.Show is { } screen) walk = new ScreenWalk(screen, services);
        // Screenshots and measurements use a fixed seed so they repeat; play gets a fresh one.
        world = new GameWorld(game, services.Services, Unthrottled ? 1 : Environment.TickCount);
        services.World = world;
        awayPause = new AwayPause(services.Overlay);
        desk = new DeskWindow(services.Log);
        SdlMouseEvents.Install();
        SdlWindowEvents.Install();
        pointer = new PointerRouter(world, () => services.Overlay.IsShowing, services.Overlay.HandlePointer);
        // Fingers go through the same router as the mouse, so a touch on the video overlay reaches it.
        touch = new TouchFingers(pointer.Move, pointer.Down, pointer.Up);
        pads = new DesktopPads(services.Log);
        if (options.VirtualPad is { } script) virtualPad = VirtualPad.Attach(script, services.Log);
        if (options.VirtualTouch is { } touches) virtualTouch = VirtualTouch.Create(touches, services.Log);
        base.Initialize();
        RestorePlacement();
        world.Scenes.SceneLoaded += (_, _) => heapTrim.MapOpened();
        using (world.Enter()) world.Scenes.LoadScene(options.Scene ?? game.StartScene);
    }

    protected override void LoadContent()
    {
        (art, var artKey, keptArt) = early.Art;
        var pp = GraphicsDevice.PresentationParameters;
        pageSide = PageSideFor(pp.BackBufferWidth, pp.BackBufferHeight);
        var sprites = new SpriteCache(GraphicsDevice, RenderArt, message => services.Log.Warning(message), pageSide);
        artCache = new ArtCache(ArtCache.DefaultDirectory(), artKey, message => services.Log.Warning(message));
        sprites.Cache = artCache;
        // The glyphs share the first atlas page, below the sprites' rows.
        var glyphs = sprites.GlyphArea;
        var text = TextRenderer.FromAssets(sprites.SharedTexture, new Rectangle(0, 0, glyphs.Width, glyphs.Y));
        if (!options.PlainDrawing) text.Outlines = new OutlinedGlyphs(GraphicsDevice, sprites);
        // Without the window's events a presenter drawing in part could not tell when the window's picture was spoilt.
        var presenter = WindowPresenter.Create(GraphicsDevice, !options.PlainDrawing && !options.FullPresent && SdlWindowEvents.Installed,
            () => SdlWindowEvents.Changes);
        renderer = new FrameRenderer(GraphicsDevice, sprites, text, art.AspectOf, presenter) { KeepStill = !options.PlainDrawing };
        world.TextMeasurer = renderer.Painter.Text.Measurer;
        var overlayPainter = new OverlayPainter(renderer.Painter);
        renderer.Overlay = _ => services.Overlay.Draw(overlayPainter);
    }

    /// <summary>A window past about 1400 pixels draws pictures big enough to want larger atlas pages.</summary>
    static int PageSideFor(int width, int height) => Math.Max(width, height) > 1400 ? 4096 : 2048;

    SKBitmap? RenderArt(string id, int width, int height) =>
        id == Painter.CircleSprite ? RendererShapes.Circle(width, height) : art.Render(id, width, height);

    protected override void Update(GameTime gameTime)
    {
        Site = CrashSite.Host;
        if (!Unthrottled) rest.WorkStarts();
        if (stop.Requested)
        {
            Exit();
            return;
        }
        minimised = SdlWindowState.IsMinimized(Window.Handle);
        virtualPad?.Update();
        if (placer != null && !graphics.IsFullScreen)
        {
            placer.Step();
            if (placer.Settled) placer = null;
        }

        // The desk strip is made to be clicked beside other work, without first taking the focus.
        bool pointerReaches = IsActive || (desk.Current != null && SdlMouseEvents.Installed);
        if (pointerReaches)
        {
            var m = Mouse.GetState();
            var box = CurrentBox;
            virtualTouch?.Update(box, BackBufferSize);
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
                Fingers(box);
            }
            else mouse.Sample(new System.Numerics.Vector2(m.X, m.Y), m.LeftButton == ButtonState.Pressed, m.ScrollWheelValue, box, pointer);
        }
        if (IsActive)
        {
            var keys = Keyboard.GetState();
            bool overlayShowing = services.Overlay.IsShowing;
            bool escape = keys.IsKeyDown(Keys.Escape);
            if (escape && !escapeWasDown) services.Overlay.Close();
            escapeWasDown = escape;
            bool f11 = keys.IsKeyDown(Keys.F11);
            // The desk strip is a small window by design; full screen waits until the map is back.
            if (f11 && !f11WasDown && desk.Current == null) ToggleFullScreen();
            f11WasDown = f11;
            services.Keyboard.Sample(keys, blocked: overlayShowing);
            if (pads.Sample(world.Pads, blocked: overlayShowing) && overlayShowing) services.Overlay.Close();
        }
        else
        {
            if (!pointerReaches) SdlMouseEvents.Clear(); // what reached an inactive window is not the player's to act on
            services.Keyboard.Sample(default, blocked: true);
            pads.Sample(world.Pads, blocked: true);
        }

        float dt = Unthrottled ? FrameTime : (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25);
        // Pause and resume reach the game before a closed video's reward does, as on a phone.
        bool away = minimised || idleBench is { Current: IdleBench.State.Minimised };
        bool runs = awayPause.Update(away, p => Dispatch(w => w.DispatchPause(p)));
        services.Sound.SetWindow(Focused, away);
        services.Update(dt);
        bench?.BeforeFrame(world);
        walk?.BeforeFrame(world);
        scenario?.BeforeFrame(world);
        idleBench?.OnUpdate();
        if (idleBench is { Done: true }) Exit();
        memoryBench?.OnUpdate();
        if (memoryBench is { Done: true }) Exit();
        if (runs)
        {
            Site = CrashSite.GameFrame;
            bench?.GameFrameStarting();
            world.RunFrame(dt);
            bench?.GameFrameDone();
            Site = CrashSite.Host;
        }
        framesRun++;
        heapTrim.Step();
        // The game may have asked for the desk strip or the full window back during its frame.
        desk.Apply(world.Window, graphics, Window, ToggleFullScreen);
        // The desk window stands where it was put; keeping the full window on its screen is over.
        if (desk.Current != null) placer = null;
        base.Update(gameTime);
    }

    /// <summary>
    /// The fingers since the last frame, in order; a finger landing on the bars outside the view is
    /// not taken. SDL gives a finger's place as a fraction of the window, so it is scaled to the
    /// back buffer the letterbox is fitted to, whatever the screen's pixel density.
    /// </summary>
    void Fingers(Letterbox box)
    {
        var size = BackBufferSize;
        while (SdlMouseEvents.TryDequeueFinger(out var f))
        {
            var window = new System.Numerics.Vector2(f.X * size.X, f.Y * size.Y);
            var canvas = box.WindowToCanvas(window);
            switch (f.Phase)
            {
                case FingerPhase.Down when box.Contains(window): touch.Down(f.Finger, canvas); break;
                case FingerPhase.Move: touch.Move(f.Finger, canvas); break;
                case FingerPhase.Up: touch.Up(f.Finger, canvas); break;
            }
            if (f.Finger == touch.Primary || f.Phase == FingerPhase.Up) lastTouch = canvas;
        }
    }

    /// <summary>
    /// Spares drawing while the window is not looked at: the game still runs every frame, but an
    /// unfocused window draws a few frames a second and a minimised one none.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (!Unthrottled)
        {
            // A really inactive window sleeps this long every loop inside the framework; the stood-in
            // states of the idle measurement do the same here, once a loop, so they cost what the real ones do.
            if (idleBench is { Current: not IdleBench.State.Focused }) Thread.Sleep(InactiveSleepTime);
            bool hidden = idleBench != null ? idleBench.Current == IdleBench.State.Minimised : minimised;
            bool draw = desk.Current != null
                ? pacer.ShouldDrawCompact(hidden, world.Window.Animating, world.Window.PeekChanged, wall.Elapsed.TotalSeconds)
                : pacer.ShouldDraw(Focused, hidden, wall.Elapsed.TotalSeconds);
            if (draw && desk.Current != null) world.Window.TakeChanged();
            if (!draw)
            {
                Rest();
                return false;
            }
        }
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        // Where the driver lets it, only what changed is copied to the window, with no swap.
        if (renderer == null || !renderer.Presenter.Present()) base.EndDraw();
        Rest();
    }

    /// <summary>Whether the window has focus, or stands in for one that has in the idle measurement.</summary>
    bool Focused => idleBench != null ? idleBench.Current == IdleBench.State.Focused : IsActive;

    /// <summary>
    /// Sleeps until the next frame is nearly due, in a focused window; an inactive one already
    /// sleeps inside the framework every loop (and the idle measurement's stand-ins with it).
    /// </summary>
    void Rest()
    {
        if (Unthrottled || !Focused) return;
        rest.Rest();
    }

    protected override void Draw(GameTime gameTime)
    {
        Site = CrashSite.Drawing;
        idleBench?.OnDraw();
        var box = CurrentBox;
        if (box.Scale != artScale)
        {
            // Frames draw their outline and corners for the window's scale: a resize redraws them.
            artScale = box.Scale;
            art.ReferenceScale = box.Scale;
            // Starting the pictures over also makes the kept layer forget what it kept (a new art generation).
            renderer.Painter.Sprites.Clear();
            artCache?.Open(box.Scale, pageSide, keptArt);
            keptArt = null;
            framesSinceArtOpened = 0;
        }
        renderer.Draw(world, box);
        // Half a second in, the first screen's pictures are all drawn: keep them for the next start.
        if (++framesSinceArtOpened == 30) artCache?.Save();
        if (bench != null)
        {
            // The device counts until the frame is presented, which happens after this method.
            bench.FrameDone(GraphicsDevice.Metrics.DrawCount, renderer.Painter.Sprites.Stats,
                (renderer.Kept.Copies, renderer.Kept.Redraws, renderer.Kept.AboveDimFrames),
                (renderer.Presenter.Mode, renderer.Presenter.PartFrames, renderer.Presenter.PartShare));
            if (bench.Done) Exit();
        }
        if (options.Screenshot is { } file && framesRun >= options.Frames)
        {
            try
            {
                Screenshot.Save(GraphicsDevice, file);
                Console.WriteLine($"Wrote {file} after {framesRun} frames (kept layer copied in {renderer.Kept.Copies}, " +
                    $"outline pictures {renderer.Painter.Text.Outlines?.Made ?? 0}, above a popup's dim in {renderer.Kept.AboveDimFrames}, " +
                    $"presented by {renderer.Presenter.Mode}, " +
                    $"{renderer.Presenter.PartFrames} frames drawn in part).");
                if (renderer.Painter.Text.Outlines is { } outlines)
                    Console.WriteLine($"Outline texels read by glyph {outlines.GlyphReads} times, the whole texture {outlines.WholeReads} times.");
                if (options.WholeScreenshot is { } wholeFile)
                {
                    // The same frame drawn whole, every pixel, to compare with the one drawn only where it changed.
                    renderer.DrawWholeNext();
                    renderer.Draw(world, box);
                    Screenshot.Save(GraphicsDevice, wholeFile);
                    Console.WriteLine($"Wrote {wholeFile}, the same frame drawn whole.");
                }
                if (options.PlainScreenshot is { } plainFile)
                {
                    // The same frame again without the drawing shortcuts, to compare the two pictures.
                    renderer.KeepStill = false;
                    renderer.Painter.Text.Outlines = null;
                    renderer.Draw(world, box);
                    Screenshot.Save(GraphicsDevice, plainFile);
                    Console.WriteLine($"Wrote {plainFile}, the same frame drawn the plain way.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure = $"Could not write the screenshot {file}: {e.Message}";
            }
            Exit();
        }
        if (options.QuitAfter > 0 && framesRun >= options.QuitAfter) Exit();
        base.Draw(gameTime);
    }

    // ---- window placement and full screen ------------------------------------------------------

    /// <summary>
    /// Opens where the player left the window, unless a size was asked for or the run is a screenshot
    /// or measurement; the placer then keeps the window whole on its screen for its first frames.
    /// </summary>
    void RestorePlacement()
    {
        if (Unthrottled || bench != null) return;
        placer = new WindowPlacer(new SdlWindowFrame(Window, graphics));
        if (options.WindowWidth != Options.DefaultWidth || options.WindowHeight != Options.DefaultHeight) return;
        if (WindowPlacement.Parse(services.Services.Settings.GetString(WindowPlacement.SettingsKey)) is not { } p) return;
        if (p.FullScreen)
        {
            // Full screen covers the screen whatever the place; the windowed place is for the way back.
            graphics.PreferredBackBufferWidth = p.Width;
            graphics.PreferredBackBufferHeight = p.Height;
            graphics.ApplyChanges();
            Window.Position = new Point(p.X, p.Y);
            placer = null;
            ToggleFullScreen();
            return;
        }
        placer.Restore(p);
    }

    /// <summary>Keeps the place of the window's frame (where the title bar's corner is), not of its drawing area.</summary>
    void StorePlacement()
    {
        if (Unthrottled || bench != null) return;
        try
        {
            var size = graphics.IsFullScreen ? windowedSize : new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var at = graphics.IsFullScreen ? windowedAt : Window.Position;
            var edges = graphics.IsFullScreen ? windowedEdges : SdlWindowState.Edges(Window.Handle);
            // Closed in desk mode, the game reopens at the full window's size and place, framed as it was.
            if (desk?.FullPlacement is { } full) (size, at, edges) = full;
            if (size.X <= 0 || size.Y <= 0) return;
            var frame = WindowPlacer.FramePlace((at.X, at.Y), edges);
            var placement = new WindowPlacement(frame.X, frame.Y, size.X, size.Y, graphics.IsFullScreen);
            services.Services.Settings.SetString(WindowPlacement.SettingsKey, placement.Format());
            services.Services.Settings.Save();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            services.Log.Warning("The window's place could not be kept: " + e.Message);
        }
    }

    /// <summary>F11: a borderless window over the whole screen, and back to the size and place it had.</summary>
    void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedAt = Window.Position;
            windowedEdges = SdlWindowState.Edges(Window.Handle);
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = true;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        graphics.ApplyChanges();
        if (!graphics.IsFullScreen) Window.Position = windowedAt;
    }

    void Dispatch(Action<GameWorld> call)
    {
        if (world != null) call(world);
    }

    void Shutdown()
    {
        if (world == null)
        {
            // A window that failed to open still closes the services made for it (the log among them).
            (services ?? early.ServicesIfMade())?.Shutdown();
            DeleteBenchFolder();
            return;
        }
        if (quitDispatched) return;
        quitDispatched = true;
        StorePlacement();
        world.DispatchQuit();
        artCache?.Save();
        services.Shutdown();
        DeleteBenchFolder();
    }

    void DeleteBenchFolder()
    {
        if (benchDataDir == null || !Directory.Exists(benchDataDir)) return;
        try { Directory.Delete(benchDataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Set when the process ends right after the window closes: the game is then shut down as
    /// always (the quit saved, the services and the log closed), but the window, the GL context and
    /// the textures are left for the system to take back with the process, as it does with every
    /// window and driver resource of an exiting program; taking them apart one by one was most of
    /// the close (10–15 ms on a software renderer). A full-screen window is still closed in order,
    /// so the desktop gets its screen back before the process ends.
    /// </summary>
    public bool EndsWithProcess { get; init; }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Shutdown();
            if (EndsWithProcess && !graphics.IsFullScreen)
            {
                // Nor may a finalizer take them apart from another thread before the process is gone.
                GC.SuppressFinalize(this);
                return;
            }
            renderer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
