using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The mouse as SDL delivers it, event by event: moves and left-button presses and releases. The
/// mouse is otherwise sampled once a frame, and that loses a quick click (press and release inside
/// one frame, common on touchpads) and, on some X servers, every move made with the button held.
/// Replaying these events each frame keeps both. Where SDL cannot be reached nothing is queued and
/// the window falls back to the sampled mouse.
/// </summary>
internal static unsafe class SdlMouseEvents
{
    const uint MouseMotion = 0x400;
    const uint MouseButtonDown = 0x401;
    const uint MouseButtonUp = 0x402;
    const byte LeftButton = 1;

    /// <summary>One event in window pixels; <see cref="Down"/> is the left button after it.</summary>
    public readonly record struct MouseEvent(bool Down, int X, int Y);

    static readonly ConcurrentQueue<MouseEvent> events = new();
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

    public static void Clear()
    {
        while (events.TryDequeue(out _)) { }
    }

    /// <summary>
    /// SDL_MouseMotionEvent and SDL_MouseButtonEvent share their first 28 bytes' layout where it
    /// matters here: type at 0, the button at 16 (button events), x at 20 and y at 24.
    /// </summary>
    [UnmanagedCallersOnly]
    static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var bytes = (byte*)sdlEvent;
        uint type = *(uint*)bytes;
        if (type is MouseButtonDown or MouseButtonUp)
        {
            if (bytes[16] != LeftButton) return 1;
            leftDown = type == MouseButtonDown;
        }
        else if (type != MouseMotion) return 1;
        events.Enqueue(new MouseEvent(leftDown, *(int*)(bytes + 20), *(int*)(bytes + 24)));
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
