using Lapyard.Desktop.Input;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The desktop's device services for one run, made by <see cref="DesktopServiceFactory"/>. The
/// window calls <see cref="Update"/> once per frame on the main thread, just before the game's
/// frame (delayed sounds, ad answers, due notifications, rumble, the clock's safe-keeping), and
/// <see cref="Shutdown"/> once when it closes.
/// </summary>
public sealed class DesktopServiceSet
{
    readonly JsonSettingsStore settings;
    readonly ClockStore clockStore;
    bool shutDown;

    internal DesktopServiceSet(GameServices services, AdOverlay overlay, FileLog log, JsonSettingsStore settings, ClockStore clockStore,
        SynthSound sound, DesktopAdService ads, DesktopNotifications notifications, DesktopHaptics haptics, DesktopPlatformInfo platform, DesktopKeyboard keyboard)
    {
        Services = services;
        Overlay = overlay;
        Log = log;
        this.settings = settings;
        this.clockStore = clockStore;
        Sound = sound;
        Ads = ads;
        Notifications = notifications;
        Haptics = haptics;
        Platform = platform;
        Keyboard = keyboard;
    }

    public GameServices Services { get; }
    public AdOverlay Overlay { get; }
    public FileLog Log { get; }
    public SynthSound Sound { get; }
    public DesktopAdService Ads { get; }
    public DesktopNotifications Notifications { get; }
    public DesktopHaptics Haptics { get; }
    public DesktopPlatformInfo Platform { get; }
    /// <summary>Sampled by the window each frame, before the game's frame.</summary>
    public DesktopKeyboard Keyboard { get; }

    /// <summary>
    /// The game these services belong to. When set, <see cref="Update"/> runs as that game, so
    /// the handlers it raises (ad answers) reach the game's per-game state as they would in a frame.
    /// </summary>
    public GameWorld? World { get; set; }

    public void Update(float unscaledDt)
    {
        if (shutDown) return;
        using var scope = World?.Enter();
        Overlay.UpdateFromServices(unscaledDt);
        Sound.Update(unscaledDt);
        Ads.Update(unscaledDt);
        Notifications.Update();
        Haptics.Update(unscaledDt);
        clockStore.Update(unscaledDt);
    }

    /// <summary>Stores the settings and the clock, logs undelivered notifications and closes the log. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Step("notifications", Notifications.LogPending);
        Step("notification bus", Notifications.Dispose);
        Step("rumble", Haptics.Stop);
        Step("clock", clockStore.Persist);
        Step("settings", settings.Save);
        // Every write handed over (the quit's save, the settings) reaches the disk before the log closes.
        if (Services.Writer is { } writer) Step("disk writes", writer.Dispose);
        Step("sound", Sound.Dispose);
        Log.Info("Shut down");
        Log.Dispose();
    }

    // One failing step (a full disk, say) must not keep the others from running.
    void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error($"Shutdown: storing {what} failed: {e.Message}"); }
    }
}
