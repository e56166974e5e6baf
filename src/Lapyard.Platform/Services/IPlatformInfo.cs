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
}
