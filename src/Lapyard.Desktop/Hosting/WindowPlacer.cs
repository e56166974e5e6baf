namespace Lapyard.Desktop.Hosting;

/// <summary>A rectangle in screen pixels.</summary>
public readonly record struct ScreenBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>How far a window manager's frame (title bar, borders) reaches past the window's drawing area.</summary>
public readonly record struct FrameEdges(int Top, int Left, int Bottom, int Right)
{
    public bool Known => Top != 0 || Left != 0 || Bottom != 0 || Right != 0;
}

/// <summary>What the placer needs of a real window: where its drawing area is, its frame and its screen.</summary>
public interface IWindowFrame
{
    /// <summary>The top-left corner of the drawing area (the client area), as the window reports it.</summary>
    (int X, int Y) ClientPosition { get; }
    /// <summary>Asks the window to move; where it lands is up to the system (see <see cref="WindowPlacer"/>).</summary>
    void RequestPosition(int x, int y);
    (int Width, int Height) ClientSize { get; }
    void Resize(int width, int height);
    /// <summary>The frame around the drawing area; all zero while the window manager has not said (or there is none).</summary>
    FrameEdges Edges { get; }
    /// <summary>The part of the window's screen a window may use (without panels), or null when unknown.</summary>
    ScreenBox? UsableBounds { get; }
}

/// <summary>
/// Puts the window back where the player left it and keeps it whole on its screen. The place kept is
/// the frame's top-left corner, not the drawing area's. Systems differ in what a move request
/// positions (Windows moves the drawing area; an X11 window manager may put its frame's corner at the
/// requested point when the window first shows, and the drawing area on later moves), so a start asks
/// once and then, when the window manager has told the frame, measures where the window landed
/// against what was asked and asks again, offset by the difference, until the frame stands where it
/// belongs. Kept that way, the window stands still across any number of starts instead of creeping
/// down by a title bar each time.
/// </summary>
public sealed class WindowPlacer
{
    /// <summary>Frames to wait for the window manager to tell the frame before settling without it.</summary>
    public const int SettleFrames = 60;
    /// <summary>Frames a move is given to take effect before the window is measured again.</summary>
    public const int MoveFrames = 20;
    const int MaxMoves = 3;

    readonly IWindowFrame window;
    ScreenBox? wantedFrame;
    (int X, int Y)? requested;
    int frames, moves, sinceRequest = MoveFrames;
    bool settled;

    public WindowPlacer(IWindowFrame window) => this.window = window;

    /// <summary>True once the window stands where it belongs (or nothing more can be done about it).</summary>
    public bool Settled => settled;

    /// <summary>Sizes the window and asks for the saved frame's place; <see cref="Step"/> finishes the job.</summary>
    public void Restore(WindowPlacement placement)
    {
        var edges = window.Edges;
        var size = FitSize(placement.Width, placement.Height, edges, window.UsableBounds);
        if (size != window.ClientSize) window.Resize(size.Width, size.Height);
        var frame = Inside(new ScreenBox(placement.X, placement.Y, size.Width + edges.Left + edges.Right, size.Height + edges.Top + edges.Bottom), window.UsableBounds);
        wantedFrame = frame;
        Request(frame.X + edges.Left, frame.Y + edges.Top);
    }

    /// <summary>
    /// Once a frame: when the frame is known (or after <see cref="SettleFrames"/>), shrinks a window
    /// too big for its screen, and moves the window until its frame stands at the wanted place, pulled
    /// wholly onto its screen.
    /// </summary>
    public void Step()
    {
        if (settled) return;
        frames++;
        if (++sinceRequest < MoveFrames) return;
        var edges = window.Edges;
        if (!edges.Known && frames < SettleFrames) return;
        var size = window.ClientSize;
        var fitted = FitSize(size.Width, size.Height, edges, window.UsableBounds);
        if (fitted != size)
        {
            window.Resize(fitted.Width, fitted.Height);
            size = fitted;
        }
        var client = window.ClientPosition;
        var frameSize = (W: size.Width + edges.Left + edges.Right, H: size.Height + edges.Top + edges.Bottom);
        var place = wantedFrame ?? new ScreenBox(client.X - edges.Left, client.Y - edges.Top, 0, 0);
        var wanted = Inside(place with { Width = frameSize.W, Height = frameSize.H }, window.UsableBounds);
        wantedFrame = wanted;
        var wantedClient = (X: wanted.X + edges.Left, Y: wanted.Y + edges.Top);
        if (client == wantedClient || moves >= MaxMoves)
        {
            settled = true;
            return;
        }
        // A correction asks for the drawing area's place (SDL allows for a frame it knows); should
        // that land off too, where it landed tells how this system reads a request.
        var offset = moves > 0 && requested is { } r ? (X: client.X - r.X, Y: client.Y - r.Y) : (X: 0, Y: 0);
        moves++;
        Request(wantedClient.X - offset.X, wantedClient.Y - offset.Y);
    }
    /// <summary>The place to keep: the frame's top-left corner.</summary>
    public static (int X, int Y) FramePlace((int X, int Y) client, FrameEdges edges) => (client.X - edges.Left, client.Y - edges.Top);

    void Request(int x, int y)
    {
        requested = (x, y);
        sinceRequest = 0;
        window.RequestPosition(x, y);
    }

    /// <summary>A drawing area no bigger than its frame allows on the screen, keeping its shape.</summary>
    public static (int Width, int Height) FitSize(int width, int height, FrameEdges edges, ScreenBox? usable)
    {
        if (usable is not { } u) return (width, height);
        int maxW = u.Width - edges.Left - edges.Right, maxH = u.Height - edges.Top - edges.Bottom;
        if (maxW < 100 || maxH < 100) return (width, height);
        double shrink = Math.Min(1.0, Math.Min((double)maxW / width, (double)maxH / height));
        return shrink >= 1.0 ? (width, height) : (Math.Max(100, (int)(width * shrink)), Math.Max(100, (int)(height * shrink)));
    }

    /// <summary>The frame moved the least so that it lies wholly on the screen (its top-left corner wins when it cannot).</summary>
    public static ScreenBox Inside(ScreenBox frame, ScreenBox? usable)
    {
        if (usable is not { } u) return frame;
        int x = Math.Max(u.X, Math.Min(frame.X, u.Right - frame.Width));
        int y = Math.Max(u.Y, Math.Min(frame.Y, u.Bottom - frame.Height));
        return frame with { X = x, Y = y };
    }
}
