using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// What MonoGame does not tell of its window, read through the SDL library MonoGame already loaded:
/// whether it is minimised, the window manager's frame around it and the usable part of its screen.
/// Where SDL lacks a call the answer is the harmless one (never minimised, no frame, screen unknown).
/// </summary>
internal static unsafe class SdlWindowState
{
    const uint Minimized = 0x40;
    static readonly delegate* unmanaged<IntPtr, uint> getFlags = (delegate* unmanaged<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
    static readonly delegate* unmanaged<IntPtr, int*, int*, int*, int*, int> getBorders = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, int>)SdlLibrary.Export("SDL_GetWindowBordersSize");
    static readonly delegate* unmanaged<IntPtr, int> getDisplay = (delegate* unmanaged<IntPtr, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");
    static readonly delegate* unmanaged<int, SdlRect*, int> getUsable = (delegate* unmanaged<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");

    [StructLayout(LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    public static bool IsMinimized(IntPtr sdlWindow) =>
        getFlags != null && sdlWindow != IntPtr.Zero && (getFlags(sdlWindow) & Minimized) != 0;

    /// <summary>The frame's reach past the drawing area; zero without a window manager or before it has said.</summary>
    public static FrameEdges Edges(IntPtr sdlWindow)
    {
        if (getBorders == null || sdlWindow == IntPtr.Zero) return default;
        int top = 0, left = 0, bottom = 0, right = 0;
        return getBorders(sdlWindow, &top, &left, &bottom, &right) == 0 ? new FrameEdges(top, left, bottom, right) : default;
    }

    /// <summary>The usable part (without panels and docks) of the screen the window is on.</summary>
    public static ScreenBox? UsableBounds(IntPtr sdlWindow)
    {
        if (getDisplay == null || getUsable == null || sdlWindow == IntPtr.Zero) return null;
        int display = getDisplay(sdlWindow);
        if (display < 0) display = 0;
        SdlRect r;
        if (getUsable(display, &r) != 0 || r.W <= 0 || r.H <= 0) return null;
        return new ScreenBox(r.X, r.Y, r.W, r.H);
    }
}

/// <summary>The game's MonoGame window as the placer sees it.</summary>
internal sealed class SdlWindowFrame(Microsoft.Xna.Framework.GameWindow window, Microsoft.Xna.Framework.GraphicsDeviceManager graphics) : IWindowFrame
{
    public (int X, int Y) ClientPosition => (window.Position.X, window.Position.Y);
    public void RequestPosition(int x, int y) => window.Position = new Microsoft.Xna.Framework.Point(x, y);
    public (int Width, int Height) ClientSize => (window.ClientBounds.Width, window.ClientBounds.Height);

    public void Resize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
    }

    public FrameEdges Edges => SdlWindowState.Edges(window.Handle);
    public ScreenBox? UsableBounds => SdlWindowState.UsableBounds(window.Handle);
}
