using System.Globalization;

namespace Lapyard.Desktop;

/// <summary>
/// The command line of the desktop game. Every option has a default that gives the normal game;
/// <see cref="Parse"/> refuses anything it does not understand with a message for the player.
/// </summary>
public sealed record Options
{
    /// <summary>
    /// The usage text and the --window message repeat 540x960 as plain text, so a change here has
    /// to be made there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Entries must be lower case: Parse lower-cases the player's value before looking it up here,
    /// so an entry with a capital would never match.
    /// </summary>
    public static readonly string[] AdModes = ["always", "never", "flaky"];

    public string DataDir { get; init; } = DefaultDataDir();
    /// <summary>The default data folder, where <see cref="DataFolderPointer"/> names the folder the data moved to.</summary>
    public string HomeDataDir { get; init; } = DefaultDataDir();
    /// <summary>True when --data-dir chose the folder: the pointer is then not followed.</summary>
    public bool DataDirGiven { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>Where to write the picture after <see cref="Frames"/> frames; null in normal play.</summary>
    public string? Screenshot { get; init; }
    public int Frames { get; init; }
    /// <summary>Where to write the screenshot's frame once more, drawn the plain way; null for none.</summary>
    public string? PlainScreenshot { get; init; }
    /// <summary>With a screenshot, the same frame drawn whole again (every pixel, as a full present draws it), to compare with the picture drawn in part.</summary>
    public string? WholeScreenshot { get; init; }
    public string Ads { get; init; } = "always";
    public string? Cohort { get; init; }
    /// <summary>The scene to open instead of the game's start scene.</summary>
    public string? Scene { get; init; }
    /// <summary>A screen to open on the first map for a picture of it (see <see cref="Hosting.ScreenWalk"/>); null in play.</summary>
    public string? Show { get; init; }
    /// <summary>A scripted moment to play on the map for a screenshot (--show with a moment's name, or --scenario); null in play.</summary>
    public string? Scenario { get; init; }
    /// <summary>Frames to run before closing the window the normal way (which saves); 0 in play. For timing a start.</summary>
    public int QuitAfter { get; init; }
    /// <summary>Measure drawing on a named scene and print the figures instead of playing; null in play.</summary>
    public string? BenchScene { get; init; }
    public bool BenchRender => BenchScene != null;
    public static readonly string[] BenchScenes = ["busy", "main-full", "main-popup"];
    /// <summary>Seconds of each stretch of the focused/unfocused/minimised measurement; 0 in play.</summary>
    public int BenchIdleSeconds { get; init; }
    /// <summary>Seconds to play the full map while printing the process's memory now and then; 0 in play.</summary>
    public int BenchMemorySeconds { get; init; }
    /// <summary>Draw every frame the plain way: the whole picture, and outlines as offset copies (to compare with the shortcuts).</summary>
    public bool PlainDrawing { get; init; }
    /// <summary>Draw every frame whole and swap it onto the window, even where the driver would let only what changed be drawn and shown.</summary>
    public bool FullPresent { get; init; }
    /// <summary>Presses to play on a virtual SDL game pad (to try pad play without one); null in play.</summary>
    public string? VirtualPad { get; init; }
    /// <summary>Touches to push into SDL (to try touch play where the display has no touch device); null in play.</summary>
    public string? VirtualTouch { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    public const string Usage =
        """
        Usage: Lapyard [options]
          --data-dir DIR          where settings and saves live
          --window WxH            window size in pixels (default 540x960)
          --screenshot FILE       write a PNG of the window after --frames N frames, then quit
          --frames N              frames to run before the screenshot (needs --screenshot)
          --quit-after N          close the window the normal way after N frames, run as
                                  fast as they can (to time a start)
          --ads always|never|flaky  how the stand-in ad service behaves (default always)
          --cohort NAME           the player cohort to use
          --scene NAME            open this scene instead of the first one
          --show NAME             open the first map past its tutorial and picture one
                                  screen (with --screenshot): map, shop, level-up, unlock,
                                  welcome-back, ledger (its details), wheel, challenges,
                                  settings, statistics, achievements, restore, rate, video,
                                  folder (the data-folder button pressed), export (an
                                  export's toast), more or move; or play a scripted moment
                                  on the map (on --scene, the first map if none):
                                  rate-over-shop, rate-over-shop-later, idle-over-menu,
                                  idle-over-menu-collect, desk or desk-waiting
          --scenario NAME         the same as --show (its older name)
          --bench-render [SCENE]  measure frames of busy (default), main-full or main-popup
                                  beside an empty window and print the figures; with
                                  --screenshot, set the scene up and picture it instead
          --bench-idle SECONDS    play the full map focused, unfocused and minimised for
                                  SECONDS each and print the CPU each costs
          --bench-memory SECONDS  play the full map focused for SECONDS and print the
                                  process's memory and the collector's counts as it goes
          --screenshot-plain FILE also write the screenshot's frame drawn the plain way
          --screenshot-whole FILE also write the screenshot's frame drawn whole again
          --plain-drawing         draw the whole picture every frame and outlines as
                                  copies (to compare with the drawing shortcuts)
          --full-present          draw every frame whole and swap it onto the window
                                  (to compare with drawing and showing what changed)
          --virtual-pad SCRIPT    plug in a virtual game pad and press its buttons as
                                  SCRIPT says, one after another: A, B, X, Y, LB, RB,
                                  START, UP, DOWN, LEFT, RIGHT, or wait:N (N frames)
          --virtual-touch SCRIPT  push made-up touches into SDL, one after another:
                                  tap:X,Y; drag:X1,Y1,X2,Y2; wait:N (canvas pixels of
                                  the 1080x1920 view, N frames)
          --version               print the game's version
          --help                  show this text
        """;

    /// <summary>The options, or a message saying what is wrong with the command line.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var home = DefaultDataDir(environment);
        var o = new Options { DataDir = home, HomeDataDir = home };
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--bench-render":
                {
                    var v = Value() ?? "busy";
                    if (Array.IndexOf(BenchScenes, v) < 0) return Fail($"--bench-render takes busy, main-full or main-popup, not '{v}'.");
                    o = o with { BenchScene = v };
                    break;
                }
                case "--bench-idle":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 3600)
                        return Fail($"--bench-idle needs a whole number of seconds from 1 to 3600, not '{v}'.");
                    o = o with { BenchIdleSeconds = n };
                    break;
                }
                case "--bench-memory":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 3600)
                        return Fail($"--bench-memory needs a whole number of seconds from 1 to 3600, not '{v}'.");
                    o = o with { BenchMemorySeconds = n };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder.");
                    o = o with { DataDir = Path.GetFullPath(v), DataDirGiven = true };
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (v == null || !TryParseSize(v, out int w, out int h))
                        return Fail($"--window needs a size like 540x960 (each side 100 to 8192 pixels), not '{v}'.");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name.");
                    o = o with { Screenshot = Path.GetFullPath(v) };
                    break;
                }
                case "--screenshot-whole":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot-whole needs a file name.");
                    o = o with { WholeScreenshot = Path.GetFullPath(v) };
                    break;
                }
                case "--screenshot-plain":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot-plain needs a file name.");
                    o = o with { PlainScreenshot = Path.GetFullPath(v) };
                    break;
                }
                case "--plain-drawing":
                    o = o with { PlainDrawing = true };
                    break;
                case "--full-present":
                    o = o with { FullPresent = true };
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                        return Fail($"--frames needs a whole number from 1 to 1000000, not '{v}'.");
                    o = o with { Frames = n };
                    framesGiven = true;
                    break;
                }
                case "--quit-after":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                        return Fail($"--quit-after needs a whole number from 1 to 1000000, not '{v}'.");
                    o = o with { QuitAfter = n };
                    break;
                }
                case "--ads":
                {
                    var v = Value()?.ToLowerInvariant();
                    if (v == null || Array.IndexOf(AdModes, v) < 0) return Fail($"--ads must be always, never or flaky, not '{v}'.");
                    o = o with { Ads = v };
                    break;
                }
                case "--cohort":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--cohort needs a name.");
                    o = o with { Cohort = v };
                    break;
                }
                case "--virtual-pad":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || Hosting.VirtualPad.Parse(v) == null) return Fail($"--virtual-pad needs presses like A,wait:30,UP, not '{v}'.");
                    o = o with { VirtualPad = v };
                    break;
                }
                case "--virtual-touch":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || Hosting.VirtualTouch.Parse(v) == null) return Fail($"--virtual-touch needs steps like tap:540,1800;drag:330,970,565,970, not '{v}'.");
                    o = o with { VirtualTouch = v };
                    break;
                }
                case "--show":
                case "--scenario": // the older name of --show, kept working
                {
                    var v = Value();
                    if (v != null && Array.IndexOf(Hosting.ScreenWalk.Screens, v) >= 0) o = o with { Show = v, Scene = "Main" };
                    else if (v != null && Array.IndexOf(Hosting.ScreenshotScenario.Names, v) >= 0) o = o with { Scenario = v, Scene = o.Scene ?? "Main" };
                    else return Fail($"{name} takes a screen ({string.Join(", ", Hosting.ScreenWalk.Screens)}) or a moment ({string.Join(", ", Hosting.ScreenshotScenario.Names)}), not '{v}'.");
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name.");
                    o = o with { Scene = v };
                    break;
                }
                default:
                    return Fail($"Unknown option '{name}'.");
            }
        }

        if (framesGiven && o.Screenshot == null) return Fail("--frames only makes sense with --screenshot.");
        if (o.Show != null && o.Screenshot == null) return Fail("--show only makes sense with --screenshot.");
        if (o.PlainScreenshot != null && o.Screenshot == null) return Fail("--screenshot-plain only makes sense with --screenshot.");
        if (o.WholeScreenshot != null && o.Screenshot == null) return Fail("--screenshot-whole only makes sense with --screenshot.");
        // A screenshot with no frame count is taken once the first second has been drawn.
        if (o.Screenshot != null && !framesGiven) o = o with { Frames = 60 };
        return (o, null);

        static (Options?, string?) Fail(string message) => (null, message);
    }

    /// <summary>
    /// Accepts exactly two whole numbers around one x, in either case: "800X600" gives 800 and 600,
    /// while "800x" and "1x2x3" fail. The sizes count only when the result is true, since "800xabc"
    /// leaves width at 800.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front because the && chain can stop before either TryParse runs.
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }

    /// <summary>
    /// These options on the folder the data moved to, when the default folder names one and no
    /// --data-dir was given. <paramref name="problem"/> says why the game must not start: the folder
    /// named is missing (a synced drive not there), and starting a new game elsewhere would hide the saves.
    /// </summary>
    public Options FollowPointer(out string? problem)
    {
        problem = null;
        if (DataDirGiven) return this;
        var moved = Services.DataFolderPointer.Read(HomeDataDir, out problem);
        return moved == null ? this : this with { DataDir = moved };
    }

    /// <summary>The user's data folder: %APPDATA%\Lapyard on Windows, else $XDG_DATA_HOME/Lapyard or ~/.local/share/Lapyard.</summary>
    public static string DefaultDataDir(Func<string, string?>? environment = null)
    {
        // Without a lookup of the caller's own, the process environment is read.
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var appData = environment("APPDATA");
            // An empty variable counts as unset, as for HOME below.
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Lapyard");
        }
        // An XDG path must be absolute to count; a relative one is ignored as the XDG rules say.
        var xdg = environment("XDG_DATA_HOME");
        // With XDG_DATA_HOME set to "data" the test fails and the folder under the home directory
        // is used; "/srv/data" gives /srv/data/Lapyard.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Lapyard");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Lapyard");
    }
}
