namespace Lapyard.Desktop;

/// <summary>What the crash reporter asks of the window after an exception escaped it.</summary>
public sealed partial class LapyardWindow
{
    /// <summary>Start-up until the first update; then host, game frame or drawing as the window goes.</summary>
    public CrashSite Site { get; private set; } = CrashSite.StartUp;

    /// <summary>Closes the game as the window's close does, which saves the map.</summary>
    public void SaveMap() => Shutdown();

    public void Abandon()
    {
        // The quit is what saves: marking it done keeps Dispose from saving a half-made state.
        quitDispatched = true;
        (services ?? early.ServicesIfMade())?.Shutdown();
    }
}
