using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Whether the window is minimised. MonoGame raises no event for it, so the SDL window flags are
/// read through the SDL library MonoGame already loaded; where that fails the window counts as
/// never minimised (focus changes still reach the game).
/// </summary>
internal static unsafe class SdlWindowState
{
    const uint Minimized = 0x40;
    static readonly delegate* unmanaged<IntPtr, uint> getFlags = Resolve();

    public static bool IsMinimized(IntPtr sdlWindow) =>
        getFlags != null && sdlWindow != IntPtr.Zero && (getFlags(sdlWindow) & Minimized) != 0;

    static delegate* unmanaged<IntPtr, uint> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name), name })
            {
                if (NativeLibrary.TryLoad(path, out var lib) && NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn))
                    return (delegate* unmanaged<IntPtr, uint>)fn;
            }
        }
        return null;
    }
}
