namespace Lapyard.Platform.Services;

public interface IPlatformInfo
{
    bool IsDevelopmentBuild { get; }
    /// <summary>"Linux", "Windows", "OSX", "Headless".</summary>
    string PlatformId { get; }
    int TargetFrameRate { get; set; }
    bool KeepScreenOn { get; set; }
    /// <summary>Opens an http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);
    bool NetworkReachable { get; }
    /// <summary>The game's version as the build stamped it ("1.0.0").</summary>
    string Version { get; }
    /// <summary>
    /// Opens the data folder in the desktop's file manager. The answer may come later (a system
    /// opener is given a moment to fail, away from the game's thread): true when the folder opened,
    /// false when that is not possible.
    /// </summary>
    Task<bool> OpenDataFolder();
    /// <summary>The crash report written when the previous run closed unexpectedly; null after a normal close.</summary>
    string? PreviousCrashReport { get; }
}
