using Lapyard.Desktop.Input;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>Makes the desktop's device services for one run of a game.</summary>
public static class DesktopServiceFactory
{
    public const string SettingsFile = "/settings.json";
    public const string CohortKey = Lapyard.Game.shell.CohortQuery.CohortKey;
    /// <summary>The cohort a first launch is put in: the desktop has no publisher service to assign one.</summary>
    public const string FirstLaunchCohort = DailyChallenges.DailyChallengeManager.CohortName;
    public const string LanguageKey = "Language";

    /// <summary>Environment variables whose names start with this are the game's configuration (the save cipher's overrides).</summary>
    public const string ConfigurationPrefix = "LAPYARD_";

    /// <summary>The configuration the desktop gives the game: every environment variable named with <see cref="ConfigurationPrefix"/>.</summary>
    public static IReadOnlyDictionary<string, string> EnvironmentConfiguration()
    {
        var configuration = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && name.StartsWith(ConfigurationPrefix, StringComparison.Ordinal) && e.Value is string { Length: > 0 } value)
                configuration[name] = value;
        return configuration;
    }

    /// <summary>Where the build puts the shipped assets: the assets folder beside the executable.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <param name="dataDir">the data folder (settings, saves, log, clock)</param>
    /// <param name="adsMode">"always", "never" or "flaky"</param>
    /// <param name="cohort">stored as the player's cohort when given; a first launch without it is put in <see cref="FirstLaunchCohort"/></param>
    /// <param name="game">the game, for its languages</param>
    public static DesktopServiceSet Create(string dataDir, string adsMode, string? cohort, IGameDefinition game) =>
        Create(dataDir, adsMode, cohort, game, soundOutput: null);

    /// <summary>As above, with the game's configuration given instead of read from the environment.</summary>
    /// <param name="home">the default data folder, where a move of the data folder leaves its pointer (no move offered when null: a game on --data-dir, whose next start would not read it)</param>
    public static DesktopServiceSet Create(string dataDir, string adsMode, string? cohort, IGameDefinition game, IReadOnlyDictionary<string, string> configuration, string? home = null) =>
        Create(dataDir, adsMode, cohort, game, soundOutput: null, configuration, home);

    /// <summary>As above, with the sound going to <paramref name="soundOutput"/> instead of the audio device.</summary>
    public static DesktopServiceSet Create(string dataDir, string adsMode, string? cohort, IGameDefinition game, ISoundOutput? soundOutput,
        IReadOnlyDictionary<string, string>? configuration = null, string? home = null)
    {
        var log = new FileLog(dataDir, minimum: FileLog.MinimumFor(DesktopPlatformInfo.DevelopmentBuild));
        log.Info($"{game.Name} starting, data folder {Path.GetFullPath(dataDir)}");
        // The running game's lock on the folder, checked before each change of it (none in tools and tests that take no lock).
        var folderLock = DataFolderLock.HeldFor(dataDir);
        if (folderLock != null)
        {
            folderLock.Log = log;
            folderLock.Remade += log.Reopen;
        }
        var files = new FolderFileStore(dataDir, folderLock == null ? null : folderLock.EnsureHeld);
        // Before anything is read: a crash report or a save half-written by an earlier run is no file to read.
        AbandonedTemporaries.Remove(files.Root, log);
        // The game's writes go to the disk beside the frame, in order; the lock check before each runs there too.
        var writer = new FileWriter(log);
        var settings = OpenSettings(files, log, writer);
        if (cohort != null || !settings.HasKey(CohortKey))
        {
            settings.SetString(CohortKey, cohort ?? FirstLaunchCohort);
            settings.Save();
        }

        var clockStore = new ClockStore(files, log, writer);
        var clock = clockStore.OpenSystemClock();
        var localization = OpenLocalization(game, settings, log);

        var overlay = new AdOverlay(localization);
        var ads = new DesktopAdService(DesktopAdService.ParseMode(adsMode, log), overlay, log);
        var sound = new SynthSound(log, soundOutput);
        var notifications = new DesktopNotifications(log, () => clock.UtcNow);
        var haptics = new DesktopHaptics(log);
        configuration ??= EnvironmentConfiguration();
        // Only the running game, which holds the folder's lock, can move it.
        var mover = folderLock != null && home != null ? new DataFolderMover(files, home, LockHolder.ThisComputer(configuration), log) : null;
        var platform = new DesktopPlatformInfo(log, dataDir: dataDir, previousCrashReport: CrashReporter.TakePending(dataDir, log));
        var keyboard = new DesktopKeyboard();
        if (mover != null)
        {
            mover.Moved += platform.DataFolderMoved;
            mover.Moved += log.MoveTo;
        }

        var services = new GameServices
        {
            Log = log,
            Settings = settings,
            Files = files,
            Clock = clock,
            Sound = sound,
            Localization = localization,
            Ads = ads,
            Notifications = notifications,
            Haptics = haptics,
            Platform = platform,
            Keyboard = keyboard,
            Resources = new FolderResourceStore(AssetsFolder),
            Configuration = configuration,
            DataFolder = mover,
            Clipboard = new Lapyard.Desktop.Hosting.SdlClipboard(log),
            Writer = writer,
        };
        return new DesktopServiceSet(services, overlay, log, settings, clockStore, sound, ads, notifications, haptics, platform, keyboard);
    }

    /// <summary>
    /// The settings store. A file the store cannot take in (damaged in a way it does not catch
    /// itself) is moved aside like any damaged settings file, so the game still starts.
    /// </summary>
    public static JsonSettingsStore OpenSettings(IFileStore files, ILog log, FileWriter? writer = null)
    {
        try { return new JsonSettingsStore(files, log, SettingsFile, writer); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var aside = SettingsFile + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            log.Error($"Settings file is damaged, starting with empty settings (kept as {aside}): {e.Message}");
            try { files.Move(SettingsFile, aside); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { files.Delete(SettingsFile); }
            return new JsonSettingsStore(files, log, SettingsFile, writer);
        }
    }

    /// <summary>
    /// The game's languages and tables. The language chosen last time comes back; a stored value
    /// that is none of the game's codes (empty, another code, a number) means English. On the first
    /// launch the system locale picks the language. A change is stored at once.
    /// </summary>
    public static TableLocalization OpenLocalization(IGameDefinition game, ISettingsStore settings, ILog log) =>
        OpenLocalization(game, settings, log, Environment.GetEnvironmentVariable);

    public static TableLocalization OpenLocalization(IGameDefinition game, ISettingsStore settings, ILog log, Func<string, string?> environment)
    {
        var languages = game is ILocalizedGame lg ? lg.Languages : [("English", "en")];
        var localization = new TableLocalization(languages);
        if (game is ILocalizedGame tables) tables.LoadTables(localization, new FolderResourceStore(AssetsFolder), log);
        string? code;
        if (settings.HasKey(LanguageKey))
        {
            code = settings.GetString(LanguageKey, "");
            if (!languages.Any(l => l.Code == code)) log.Warning($"Stored language '{code}' is not one of the game's; showing English");
        }
        else
        {
            code = LanguageFromLocale(languages, environment);
            log.Info("First launch: language " + (code ?? "en") + " from the system locale");
        }
        foreach (var (name, c) in languages)
            if (c == code) localization.SetLanguage(name, c);
        localization.LanguageChanged += () =>
        {
            settings.SetString(LanguageKey, localization.CurrentCode);
            try { settings.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Could not store the language: {e.Message}"); }
        };
        return localization;
    }

    /// <summary>
    /// The game's language for the system locale (LC_ALL, then LC_MESSAGES, then LANG, as
    /// "ll_RR.encoding@variant"), or null when it is none of them. Of several codes for one language
    /// the one naming the locale's region wins; Chinese of Taiwan, Hong Kong and Macau reads
    /// traditional characters, any other Chinese simplified (the first of the game's codes).
    /// </summary>
    public static string? LanguageFromLocale(IReadOnlyList<(string Name, string Code)> languages, Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (environment(variable) is { Length: > 0 } value) { locale = value; break; }
        if (locale == null) return null;
        var name = locale.Split('.', '@')[0];
        var parts = name.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (lang is "" or "c" or "posix") return null;
        if (lang == "zh" && region is "HK" or "MO") region = "TW";
        var candidates = languages.Where(l => l.Code.Split('-')[0].Equals(lang, StringComparison.OrdinalIgnoreCase)).ToList();
        if (candidates.Count == 0) return null;
        foreach (var c in candidates)
            if (c.Code.Split('-') is [_, var r] && r.Equals(region, StringComparison.OrdinalIgnoreCase)) return c.Code;
        // Without a matching region, the first code not reserved for Taiwan's traditional characters.
        foreach (var c in candidates)
            if (!c.Code.EndsWith("-TW", StringComparison.Ordinal)) return c.Code;
        return candidates[0].Code;
    }
}
