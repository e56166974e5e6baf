using System.Diagnostics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// TEMPORARY: a minimal set of device services so the window runs before the real desktop services
/// land. Files and settings live in the data folder; sound, ads, notifications and haptics are the
/// headless stand-ins; the log goes to the console. Replaced by the desktop service factory.
/// </summary>
internal static class InterimServices
{
    public static GameServices Create(string dataDir, IGameDefinition game)
    {
        var log = new ConsoleLog();
        var files = new FolderFileStore(dataDir);
        var localization = new TableLocalization(game is ILocalizedGame l ? l.Languages : [("English", "en")]);
        if (game is ILocalizedGame lg) lg.LoadTables(localization, log);
        var stopwatch = Stopwatch.StartNew();
        return new GameServices
        {
            Log = log,
            Settings = new JsonSettingsStore(files, log),
            Files = files,
            Clock = new TamperResistantClock(() => DateTime.UtcNow, () => stopwatch.Elapsed, null, _ => { }),
            Sound = new RecordingSound(),
            Localization = localization,
            Ads = new ScriptedAdSdk(),
            Notifications = new RecordingNotifications(),
            Haptics = new RecordingHaptics { HasVibrator = false },
            Platform = new HeadlessPlatformInfo { PlatformId = Environment.OSVersion.Platform.ToString() },
        };
    }

    sealed class ConsoleLog : ILog
    {
        public void Write(LogLevel level, string text) =>
            (level == LogLevel.Debug ? Console.Out : Console.Error).WriteLine($"[{level}] {text}");
    }
}
