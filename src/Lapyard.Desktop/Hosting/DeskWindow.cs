using Lapyard.Platform.Rendering;
using Lapyard.Platform.Services;
using Microsoft.Xna.Framework;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Shapes the window as the game asks (<see cref="WindowRequest"/>): for a compact view, a small
/// borderless window kept above the others, sized to the view's shape and standing at the asked
/// edge or corner of the screen it is on; back to the full view, the frame, size and place it had.
/// Always-on-top goes through SDL directly (MonoGame does not expose it); an SDL without it keeps
/// the small window an ordinary one and says so once in the log.
/// </summary>
public sealed class DeskWindow
{
    /// <summary>The compact window's longer side, in window pixels, on a screen of 1080 rows; it grows with taller screens.</summary>
    const int LongSide = 360;
    const int ScreenMargin = 8;

    readonly ILog log;
    int appliedVersion;
    Point fullSize, fullAt;
    FrameEdges fullEdges;
    bool fullResizable;
    bool warnedOnTop;
    // A window manager that just added or took away the frame may still place the window by the old
    // frame's extents; the place is asked for again a few frames later, when it knows the new ones.
    Point? placeAgain;
    int placeAgainIn;

    public DeskWindow(ILog log)
    {
        this.log = log;
        // The click that brings the strip the focus is also a click on it (SDL drops it otherwise on some systems).
        SdlWindowShape.SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
    }

    /// <summary>The compact view the window shows now, or null for the full view.</summary>
    public CompactView? Current { get; private set; }

    /// <summary>Whether the window manager was asked to keep the window above the others (read back from SDL).</summary>
    public bool OnTop { get; private set; }

    /// <summary>Where the compact window stands and how big it is, for a spot on a screen's usable area (pure, for tests).</summary>
    public static Rectangle Place(CompactView view, Rectangle usable)
    {
        float scale = Math.Max(1f, usable.Height / 1080f);
        int w, h;
        if (view.Aspect >= 1) { w = (int)MathF.Round(LongSide * scale); h = (int)MathF.Round(w / view.Aspect); }
        else { h = (int)MathF.Round(LongSide * scale); w = (int)MathF.Round(h * view.Aspect); }
        w = Math.Min(w, usable.Width);
        h = Math.Min(h, usable.Height);
        int left = usable.X + ScreenMargin, right = usable.Right - w - ScreenMargin, midX = usable.X + (usable.Width - w) / 2;
        int top = usable.Y + ScreenMargin, bottom = usable.Bottom - h - ScreenMargin, midY = usable.Y + (usable.Height - h) / 2;
        var (x, y) = view.Spot switch
        {
            ScreenSpot.TopLeft => (left, top),
            ScreenSpot.Top => (midX, top),
            ScreenSpot.TopRight => (right, top),
            ScreenSpot.Right => (right, midY),
            ScreenSpot.BottomRight => (right, bottom),
            ScreenSpot.Bottom => (midX, bottom),
            ScreenSpot.BottomLeft => (left, bottom),
            _ => (left, midY),
        };
        return new Rectangle(x, y, w, h);
    }

    /// <summary>Between frames: applies a change of the request, if there is one.</summary>
    internal void Apply(WindowRequest request, GraphicsDeviceManager graphics, GameWindow window, Action leaveFullScreen)
    {
        if (placeAgain is { } at && --placeAgainIn <= 0)
        {
            if (window.Position != at) window.Position = at;
            placeAgain = null;
        }
        if (request.Version == appliedVersion) return;
        appliedVersion = request.Version;
        var wanted = request.Compact;
        if (wanted is { } view)
        {
            if (graphics.IsFullScreen) leaveFullScreen();
            if (Current == null)
            {
                fullSize = new Point(window.ClientBounds.Width, window.ClientBounds.Height);
                fullAt = window.Position;
                fullEdges = SdlWindowState.Edges(window.Handle);
                fullResizable = window.AllowUserResizing;
            }
            var place = Place(view, SdlWindowShape.UsableBounds(window.Handle) ?? DisplayBounds(graphics));
            window.AllowUserResizing = false;
            window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = place.Width;
            graphics.PreferredBackBufferHeight = place.Height;
            graphics.ApplyChanges();
            window.Position = place.Location;
            PlaceAgain(place.Location);
            OnTop = SdlWindowShape.SetAlwaysOnTop(window.Handle, true);
            if (!OnTop && !warnedOnTop)
            {
                warnedOnTop = true;
                log.Warning("Desk mode: this window system does not keep the window above the others.");
            }
            Current = view;
            log.Debug($"Desk mode window {place.Width}x{place.Height} at {place.X},{place.Y} ({view.Spot})");
        }
        else if (Current != null)
        {
            SdlWindowShape.SetAlwaysOnTop(window.Handle, false);
            OnTop = false;
            window.IsBorderless = false;
            window.AllowUserResizing = fullResizable;
            graphics.PreferredBackBufferWidth = fullSize.X;
            graphics.PreferredBackBufferHeight = fullSize.Y;
            graphics.ApplyChanges();
            window.Position = fullAt;
            PlaceAgain(fullAt);
            Current = null;
            log.Debug($"Desk mode off: window {fullSize.X}x{fullSize.Y} at {fullAt.X},{fullAt.Y}");
        }
    }

    void PlaceAgain(Point at)
    {
        placeAgain = at;
        placeAgainIn = 6;
    }

    /// <summary>The size, place and frame of the full window while the compact one shows (what closing the game keeps), else null.</summary>
    public (Point Size, Point At, FrameEdges Edges)? FullPlacement => Current != null ? (fullSize, fullAt, fullEdges) : null;

    static Rectangle DisplayBounds(GraphicsDeviceManager graphics)
    {
        var mode = graphics.GraphicsDevice.Adapter.CurrentDisplayMode;
        return new Rectangle(0, 0, mode.Width, mode.Height);
    }
}

/// <summary>The SDL calls desk mode needs that MonoGame does not expose.</summary>
internal static unsafe class SdlWindowShape
{
    const uint AlwaysOnTopFlag = 0x00008000;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    static readonly delegate* unmanaged<IntPtr, int, void> setAlwaysOnTop = (delegate* unmanaged<IntPtr, int, void>)SdlLibrary.Export("SDL_SetWindowAlwaysOnTop");
    static readonly delegate* unmanaged<IntPtr, uint> getFlags = (delegate* unmanaged<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
    static readonly delegate* unmanaged<IntPtr, int> displayIndex = (delegate* unmanaged<IntPtr, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");
    static readonly delegate* unmanaged<int, SdlRect*, int> usableBounds = (delegate* unmanaged<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");

    static readonly delegate* unmanaged<byte*, byte*, int> setHint = (delegate* unmanaged<byte*, byte*, int>)SdlLibrary.Export("SDL_SetHint");

    public static void SetHint(string name, string value)
    {
        if (setHint == null) return;
        var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        var v = System.Text.Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n, pv = v) setHint(pn, pv);
    }

    /// <summary>Asks for the window to stay above others (or not); true when SDL reports it now does.</summary>
    public static bool SetAlwaysOnTop(IntPtr window, bool onTop)
    {
        if (setAlwaysOnTop == null || window == IntPtr.Zero) return false;
        setAlwaysOnTop(window, onTop ? 1 : 0);
        return getFlags != null && (getFlags(window) & AlwaysOnTopFlag) != 0;
    }

    /// <summary>The screen area the window is on, less panels and docks; null where SDL cannot say.</summary>
    public static Rectangle? UsableBounds(IntPtr window)
    {
        if (usableBounds == null || displayIndex == null || window == IntPtr.Zero) return null;
        int index = displayIndex(window);
        if (index < 0) return null;
        SdlRect r;
        if (usableBounds(index, &r) != 0 || r.W <= 0 || r.H <= 0) return null;
        return new Rectangle(r.X, r.Y, r.W, r.H);
    }
}
