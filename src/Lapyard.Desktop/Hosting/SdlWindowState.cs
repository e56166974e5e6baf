namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Whether the window is minimised. MonoGame raises no event for it, so the SDL window flags are
/// read through the SDL library MonoGame already loaded; where that fails the window counts as
/// never minimised (focus changes still reach the game).
/// </summary>
internal static unsafe class SdlWindowState
{
    const uint Minimized = 0x40;
    static readonly delegate* unmanaged<IntPtr, uint> getFlags = (delegate* unmanaged<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");

    public static bool IsMinimized(IntPtr sdlWindow) =>
        getFlags != null && sdlWindow != IntPtr.Zero && (getFlags(sdlWindow) & Minimized) != 0;
}
