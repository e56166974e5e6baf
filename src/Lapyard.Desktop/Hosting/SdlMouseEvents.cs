using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Lapyard.Desktop.Input;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The mouse and touch screen as SDL delivers them, event by event: moves and left-button presses
/// and releases, and fingers down, moving and up. The mouse is otherwise sampled once a frame, and
/// that loses a quick click (press and release inside one frame, common on touchpads) and, on some
/// X servers, every move made with the button held. Replaying these events each frame keeps both.
/// SDL also copies every touch into mouse events marked as coming from the touch screen; those are
/// left out, so a tap is not taken twice. Where SDL cannot be reached nothing is queued and the
/// window falls back to the sampled mouse (and has no touch).
/// </summary>
internal static unsafe class SdlMouseEvents
{
    static readonly ConcurrentQueue<MouseEvent> events = new();
    static readonly ConcurrentQueue<FingerEvent> fingers = new();
    static volatile bool leftDown;

    /// <summary>True once SDL accepted the watch: the queue then carries every move and press.</summary>
    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (Installed) return;
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        Installed = true;
    }

    public static bool TryDequeue(out MouseEvent e) => events.TryDequeue(out e);

    public static bool TryDequeueFinger(out FingerEvent e) => fingers.TryDequeue(out e);

    public static void Clear()
    {
        while (events.TryDequeue(out _)) { }
        while (fingers.TryDequeue(out _)) { }
    }

    [UnmanagedCallersOnly]
    static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var decoded = SdlEventDecoder.Decode(new ReadOnlySpan<byte>((void*)sdlEvent, SdlEventDecoder.EventSize), leftDown, out var left);
        leftDown = left;
        if (decoded.Mouse is { } m) events.Enqueue(m);
        if (decoded.Finger is { } f) fingers.Enqueue(f);
        return 1;
    }
}

/// <summary>The SDL library MonoGame already loaded, for the few calls MonoGame does not expose.</summary>
internal static class SdlLibrary
{
    static readonly IntPtr handle = Load();

    public static IntPtr Export(string name) =>
        handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out var fn) ? fn : IntPtr.Zero;

    static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name), name })
            {
                if (NativeLibrary.TryLoad(path, out var lib)) return lib;
            }
        }
        return IntPtr.Zero;
    }
}
