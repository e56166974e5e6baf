using System.Runtime.InteropServices;

namespace Lapyard.Desktop;

/// <summary>
/// A request to stop (SIGTERM, SIGINT, SIGHUP: logout, shutdown, Ctrl+C), caught from the first line
/// of the program on, so a request at any moment — also while the window opens and the map loads —
/// closes the game the normal way, which saves. A second request while the first is still being
/// handled ends the process the usual way.
/// </summary>
public sealed class StopRequest : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public static StopRequest Install()
    {
        var stop = new StopRequest();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { stop.registrations.Add(PosixSignalRegistration.Create(signal, stop.Handle)); }
            catch (PlatformNotSupportedException) { } // Windows has no SIGHUP; the window's close still saves.
        }
        return stop;
    }

    public bool Requested => requested;

    /// <summary>Asks for a stop from any thread, as a signal does.</summary>
    public void Request() => requested = true;

    void Handle(PosixSignalContext context)
    {
        context.Cancel = !requested;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
