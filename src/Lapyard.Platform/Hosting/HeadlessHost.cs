using System.Globalization;
using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Platform.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>The data folder; a fresh temporary folder when null.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public DateTime StartTime { get; init; } = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc);
    public CultureInfo? Culture { get; init; }
    /// <summary>The game's resources as name → text; when null, the assets folder beside the running assembly.</summary>
    public IReadOnlyDictionary<string, string>? Resources { get; init; }
    /// <summary>Build-time configuration as the game reads it (the save cipher's settings among them); empty when null.</summary>
    public IReadOnlyDictionary<string, string>? Configuration { get; init; }
    /// <summary>Wraps the data folder's file store the game sees (a test's failing disk); the folder's own store when null.</summary>
    public Func<IFileStore, IFileStore>? WrapFiles { get; init; }
    /// <summary>What moves the data folder (none when null, as in a tool); given the host's own file store.</summary>
    public Func<FolderFileStore, IDataFolderMover>? DataFolder { get; init; }
    /// <summary>
    /// The clock the game reads, made from the host's manual clock (a real tamper-resistant clock
    /// fed by it, for one); the manual clock itself when null. Kept by <see cref="HeadlessHost.Restart"/>.
    /// </summary>
    public Func<ManualClock, IClock>? ServiceClock { get; init; }
}

/// <summary>
/// The game with no window: the same frame loop and scenes as the desktop, fixed frame time,
/// scripted devices. Tests drive the real scenes through it. Disposing it deletes the temporary
/// data folder it made (never a folder it was given); those it never got to delete go with the
/// process's run folder (<see cref="TemporaryDataFolders"/>), so test runs leave nothing behind.
/// The game's writes go through a background <see cref="FileWriter"/> as on the desktop; every call
/// of the host (a step, a run, an application event) waits for them before it returns, so a test
/// sees on disk whatever the game wrote in it. <see cref="GameWorld.RunFrame"/> called directly does
/// not. A new host on a folder another live host uses waits for that host's writes first.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HeadlessOptions options;
    readonly CultureInfo? culture;
    readonly bool ownsDataDir;
    bool disposed;

    /// <summary>The writers of hosts not yet disposed, by data folder: a new host on a folder waits for the others' writes there.</summary>
    static readonly List<(string Dir, WeakReference<FileWriter> Writer)> live = new();

    HeadlessHost(IGameDefinition game, HeadlessOptions options, ManualClock clock)
    {
        this.options = options;
        Game = game;
        ownsDataDir = options.DataDir == null;
        DataDir = options.DataDir ?? TemporaryDataFolders.Make();
        // A second game on a folder another host still plays on (a test's "after a kill") finds on
        // disk what that one handed to its writer, as a start after the first one stopped would.
        lock (live)
        {
            live.RemoveAll(static l => !l.Writer.TryGetTarget(out _));
            foreach (var (dir, writer) in live)
                if (dir == DataDir && writer.TryGetTarget(out var other)) other.WaitUntilWritten(FileWriter.FlushLimit);
        }
        culture = options.Culture;
        Clock = clock;
        CapturedLog = new CapturingLog();
        Files = new FolderFileStore(DataDir);
        var files = options.WrapFiles?.Invoke(Files) ?? Files;
        Ads = new ScriptedAdSdk();
        Sound = new RecordingSound();
        Notifications = new RecordingNotifications { Clock = () => Clock.UtcNow };
        Haptics = new RecordingHaptics();
        PlatformInfo = new HeadlessPlatformInfo();
        Keyboard = new KeyboardFeed();
        Resources = options.Resources is { } texts ? new MemoryResourceStore(texts) : new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        var localization = new TableLocalization(game is ILocalizedGame l ? l.Languages : [("English", "en")]);
        if (game is ILocalizedGame lg) lg.LoadTables(localization, Resources, CapturedLog);
        Localization = localization;
        Writer = new FileWriter(CapturedLog);
        lock (live) live.Add((DataDir, new WeakReference<FileWriter>(Writer)));
        Settings = new JsonSettingsStore(files, CapturedLog, writer: Writer);
        var services = new GameServices
        {
            Log = CapturedLog,
            Settings = Settings,
            Files = files,
            Clock = options.ServiceClock?.Invoke(clock) ?? Clock,
            Sound = Sound,
            Localization = Localization,
            Ads = Ads,
            Notifications = Notifications,
            Haptics = Haptics,
            Platform = PlatformInfo,
            Keyboard = Keyboard,
            DataFolder = options.DataFolder?.Invoke(Files),
            Resources = Resources,
            Configuration = options.Configuration ?? new Dictionary<string, string>(),
            Writer = Writer,
        };
        using (new CultureScope(culture)) World = new GameWorld(game, services, options.Seed);
    }

    public static HeadlessHost Create(IGameDefinition game, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        return new HeadlessHost(game, options, new ManualClock(options.StartTime));
    }

    /// <summary>A new host on the same data folder and clock, as a player quitting and starting again.</summary>
    public HeadlessHost Restart()
    {
        Settings.Save();
        FlushWrites();
        var next = new HeadlessOptions
        {
            DataDir = DataDir,
            Seed = options.Seed + 1,
            FrameTime = options.FrameTime,
            StartTime = Clock.UtcNow,
            Culture = options.Culture,
            Resources = options.Resources,
            Configuration = options.Configuration,
            WrapFiles = options.WrapFiles,
            ServiceClock = options.ServiceClock,
        };
        return new HeadlessHost(Game, next, new ManualClock(Clock.UtcNow) { Zone = Clock.Zone });
    }

    public IGameDefinition Game { get; }
    public GameWorld World { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public ScriptedAdSdk Ads { get; }
    public RecordingSound Sound { get; }
    public RecordingNotifications Notifications { get; }
    public RecordingHaptics Haptics { get; }
    public HeadlessPlatformInfo PlatformInfo { get; }
    /// <summary>The keyboard the game reads; <see cref="KeyboardFeed.Press"/> and <see cref="KeyboardFeed.Release"/> without a step act within the next frame.</summary>
    public KeyboardFeed Keyboard { get; }
    public IResourceStore Resources { get; }
    public ILocalization Localization { get; }
    public JsonSettingsStore Settings { get; }
    public FolderFileStore Files { get; }
    public CapturingLog CapturedLog { get; }
    /// <summary>Does the game's disk writes beside its frames; the host's calls wait for it before they return.</summary>
    public FileWriter Writer { get; }
    public IReadOnlyList<LogLine> Log => CapturedLog.Lines;
    public float FrameTime => options.FrameTime;

    public void LoadScene(string name) => Run(() => World.Scenes.LoadScene(name));
    public void LoadScene(int buildIndex) => Run(() => World.Scenes.LoadScene(buildIndex));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            using var c = new CultureScope(culture);
            using (World.Enter()) Ads.Pump();
            Clock.Advance(options.FrameTime);
            Keyboard.BeginFrame();
            World.RunFrame(options.FrameTime);
        }
        FlushWrites();
    }

    /// <summary>Waits until every write the game handed over is on disk, and tells the game what they found.</summary>
    public void FlushWrites()
    {
        using var c = new CultureScope(culture);
        using var w = World.Enter();
        Writer.Flush();
    }

    public void Advance(double seconds) => Step((int)Math.Ceiling(seconds / options.FrameTime - 1e-9));

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- pointer, in reference canvas pixels --------------------------------------------------

    public void PointerDown(Vector2 p) { World.Pointer.QueueDown(p); Step(); }
    public void PointerMove(Vector2 p) { World.Pointer.QueueMove(p); Step(); }
    public void PointerUp(Vector2 p) { World.Pointer.QueueUp(p); Step(); }
    public void Scroll(Vector2 p, float delta) { World.Pointer.QueueScroll(p, delta); Step(); }

    // ---- touch fingers and game pads ----------------------------------------------------------

    public void TouchDown(long finger, Vector2 p) { World.Touch.Down(finger, p); Step(); }
    public void TouchMove(long finger, Vector2 p) { World.Touch.Move(finger, p); Step(); }
    public void TouchUp(long finger, Vector2 p) { World.Touch.Up(finger, p); Step(); }

    /// <summary>A finger dragged from one point to another over some frames, then lifted.</summary>
    public void TouchDrag(long finger, Vector2 from, Vector2 to, int frames)
    {
        TouchDown(finger, from);
        for (int i = 1; i <= frames; i++) TouchMove(finger, Vector2.Lerp(from, to, i / (float)frames));
        TouchUp(finger, to);
    }

    public PadFeed Pads => World.Pads;

    /// <summary>Presses a pad button for one frame and lets it go the next.</summary>
    public void PadPress(PadButton button, int pad = 0)
    {
        World.Pads.Press(pad, button);
        Step();
        World.Pads.Release(pad, button);
        Step();
    }

    public void Click(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
    }

    /// <summary>Press at <paramref name="from"/>, move in even steps over <paramref name="frames"/> frames, release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        PointerUp(to);
    }

    // ---- keyboard ----------------------------------------------------------------------------

    public void KeyDown(Key key) { Keyboard.Press(key); Step(); }
    public void KeyUp(Key key) { Keyboard.Release(key); Step(); }

    /// <summary>Down for one frame, up in the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public Vector2 ToScreen(Vector3 world) =>
        World.MainCamera?.WorldToScreen(world) ?? throw new InvalidOperationException("The scene has no camera.");

    /// <summary>The centre of an object on the screen: its UI rectangle if it has one, else its world position.</summary>
    public Vector2 ToScreen(GameObject o)
    {
        if (o.GetComponent<IScreenRectSource>() is { } ui) return ui.ScreenCenter;
        return ToScreen(o.Transform.Position);
    }

    public Vector2 ToScreen(Component c) => ToScreen(c.GameObject);

    // ---- lookups and application events -----------------------------------------------------

    public T? Find<T>() where T : class => World.Find<T>(includeInactive: true);
    public IReadOnlyList<T> FindAll<T>() where T : class => World.FindAll<T>(includeInactive: true);
    public GameObject? FindObject(string name) => World.FindObject(name, includeInactive: true);

    public void SetFocus(bool focused) => Run(() => World.DispatchFocus(focused));
    public void SetPaused(bool paused) => Run(() => World.DispatchPause(paused));
    public void Quit() => Run(() => { World.DispatchQuit(); Settings.Save(); });

    /// <summary>Runs code as the game (its culture and its per-game state), outside a frame.</summary>
    public void Run(Action action)
    {
        using var c = new CultureScope(culture);
        using var w = World.Enter();
        action();
        Writer.Flush();
    }

    public T Run<T>(Func<T> func)
    {
        using var c = new CultureScope(culture);
        using var w = World.Enter();
        var result = func();
        Writer.Flush();
        return result;
    }

    /// <summary>Ends the game (no quit event: nothing is saved) and deletes the data folder this host made.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Nothing is left half-written in a folder that is deleted or taken by the next host.
        using (World.Enter()) Writer.Dispose();
        lock (live) live.RemoveAll(l => l.Writer.TryGetTarget(out var w) && w == Writer);
        if (ownsDataDir) TemporaryDataFolders.Delete(DataDir);
    }

    readonly struct CultureScope : IDisposable
    {
        readonly CultureInfo? previous;
        readonly CultureInfo? previousUi;

        public CultureScope(CultureInfo? culture)
        {
            // Setting the culture makes a new execution context each time: skipped when it is set already.
            if (culture == null || (ReferenceEquals(CultureInfo.CurrentCulture, culture) && ReferenceEquals(CultureInfo.CurrentUICulture, culture)))
            {
                previous = null;
                previousUi = null;
                return;
            }
            previous = CultureInfo.CurrentCulture;
            previousUi = CultureInfo.CurrentUICulture;
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
        }

        public void Dispose()
        {
            if (previous == null) return;
            CultureInfo.CurrentCulture = previous;
            CultureInfo.CurrentUICulture = previousUi!;
        }
    }
}

/// <summary>Something on an object that knows where its centre is on the screen (a UI rectangle).</summary>
public interface IScreenRectSource
{
    Vector2 ScreenCenter { get; }
}

/// <summary>A game that offers languages and translation tables.</summary>
public interface ILocalizedGame
{
    IReadOnlyList<(string Name, string Code)> Languages { get; }
    /// <summary>Fills the tables from the game's packaged resources.</summary>
    void LoadTables(TableLocalization localization, IResourceStore resources, ILog log);
}
