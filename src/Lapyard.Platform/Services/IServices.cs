using Lapyard.Platform.Input;

namespace Lapyard.Platform.Services;

/// <summary>Every device service a game reaches, gathered for one running game.</summary>
public sealed class GameServices
{
    public required ILog Log { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required IFileStore Files { get; init; }
    public required IClock Clock { get; init; }
    public required ISoundService Sound { get; init; }
    public required ILocalization Localization { get; init; }
    public required IAdSdk Ads { get; init; }
    public required INotificationService Notifications { get; init; }
    public required IHaptics Haptics { get; init; }
    public required IPlatformInfo Platform { get; init; }
    /// <summary>Keys held and pressed, fixed for each frame by the host.</summary>
    public required IKeyboard Keyboard { get; init; }
    /// <summary>Read-only text shipped with the game.</summary>
    public required IResourceStore Resources { get; init; }
    /// <summary>Name/value pairs of build-time configuration (cipher settings, ad keys) as the host gives them: the desktop from its LAPYARD_ environment variables, the headless host from its options.</summary>
    public IReadOnlyDictionary<string, string> Configuration { get; init; } = new Dictionary<string, string>();
    /// <summary>The system clipboard; a remembering stand-in unless the host gives one.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    /// <summary>Moves the data folder elsewhere while the game runs; null where the host cannot.</summary>
    public IDataFolderMover? DataFolder { get; init; }
    /// <summary>Does the game's disk writes beside the frame, in order; null where every write is done at once by its caller.</summary>
    public FileWriter? Writer { get; init; }
}
