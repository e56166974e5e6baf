using System.Collections;
using System.Diagnostics;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>How a drawn frame reaches the window.</summary>
public enum PresentMode
{
    /// <summary>The framework's swap of the whole window, every pixel drawn every frame.</summary>
    Swap,
    /// <summary>The framework's swap, but the driver tells how old the back buffer is, so only what changed since is drawn.</summary>
    BufferAge,
    /// <summary>No swap: the back buffer keeps the last frame, only what changed is drawn and copied onto the window.</summary>
    CopySubBuffer,
}

/// <summary>
/// Puts drawn frames on the window, chosen at start by what the GL context offers: with
/// GLX_EXT_buffer_age the frame is swapped as usual, and what changed over as many frames as the
/// back buffer is old is drawn. Without it but with GLX_MESA_copy_sub_buffer (Mesa's software
/// renderer under X11, where a swap copies the whole window to the X server every frame) the back
/// buffer is never swapped, so it still holds the last frame: only the changed rectangles are drawn
/// and then copied to the window. Elsewhere, every frame is drawn whole and swapped.
/// Without a swap the window's picture is copied whole again after anything that may have spoilt it
/// (shown, uncovered, moved, resized, focus back), over the first frames, and once every
/// <see cref="WholeCopyEvery"/> seconds. The framework frees GL objects let go of (a texture
/// disposed) only as it presents, and resets its draw counts there: a frame with objects waiting is
/// swapped as usual, and the counts are reset here.
/// </summary>
public sealed class WindowPresenter
{
    /// <summary>Seconds between whole copies of the picture to the window, in case something spoilt it unseen.</summary>
    public const double WholeCopyEvery = 1.0;

    /// <summary>Frames at the start presented the framework's way, while the window comes up.</summary>
    public const int FirstFramesSwapped = 3;

    static readonly FieldInfo? DisposeThisFrame = typeof(GraphicsDevice).GetField("_disposeThisFrame", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? DisposeNextFrame = typeof(GraphicsDevice).GetField("_disposeNextFrame", BindingFlags.Instance | BindingFlags.NonPublic);

    readonly IWindowSurface? surface;
    readonly IPresentHost host;
    readonly List<XnaRectangle> region = new();
    bool backBufferHolds, drawnWhole = true, planned;
    long changesSeen = -1;
    double lastWholeCopy = double.NegativeInfinity;
    int presented;

    /// <summary>A presenter of the given way over <paramref name="surface"/> (needed but for <see cref="PresentMode.Swap"/>).</summary>
    public WindowPresenter(PresentMode mode, IWindowSurface? surface, IPresentHost host)
    {
        if (mode != PresentMode.Swap && surface == null) throw new ArgumentNullException(nameof(surface));
        Mode = mode;
        this.surface = surface;
        this.host = host;
    }

    public PresentMode Mode { get; }

    /// <summary>Frames drawn only in part, and the share of the window those drew, for the measurements.</summary>
    public long PartFrames { get; private set; }
    public double PartShare { get; private set; }

    /// <summary>
    /// The presenter for the GL context current on this thread. <paramref name="inPart"/> false keeps
    /// to the framework's swap of the whole frame; <paramref name="windowChanges"/> counts the window
    /// events that may have spoilt its picture.
    /// </summary>
    public static WindowPresenter Create(GraphicsDevice device, bool inPart, Func<long> windowChanges)
    {
        var glx = inPart ? GlxSurface.TryOpen() : null;
        var toFree = DisposeThisFrame?.GetValue(device) as ICollection;
        var toFreeNext = DisposeNextFrame?.GetValue(device) as ICollection;
        // The buffer's age comes first where both are offered (hardware drivers): the swap keeps to the
        // display's refresh and the compositor's own path; a copy without a swap waits for neither.
        var mode = glx == null ? PresentMode.Swap
            : glx.HasBufferAge ? PresentMode.BufferAge
            : glx.HasCopySubBuffer && toFree != null && toFreeNext != null ? PresentMode.CopySubBuffer
            : PresentMode.Swap;
        return new WindowPresenter(mode, mode == PresentMode.Swap ? null : glx, new DeviceHost(device, toFree, toFreeNext, windowChanges));
    }

    /// <summary>
    /// What this frame must draw, given what changed: false for the whole window, true for the
    /// rectangles put in <paramref name="into"/> (none when nothing changed). Every pixel outside
    /// them must be left as the back buffer holds it.
    /// </summary>
    public bool Plan(FrameDamage damage, List<XnaRectangle> into)
    {
        planned = true;
        bool part = Mode switch
        {
            PresentMode.BufferAge => damage.Region(surface!.BackBufferAgeNow(), into),
            PresentMode.CopySubBuffer => backBufferHolds && damage.Region(1, into),
            _ => false,
        };
        drawnWhole = !part;
        region.Clear();
        if (part)
        {
            region.AddRange(into);
            long pixels = 0;
            foreach (var r in into) pixels += (long)r.Width * r.Height;
            PartFrames++;
            PartShare += pixels / (double)Math.Max(1, damage.Width * damage.Height);
        }
        else into.Clear();
        return part;
    }

    /// <summary>The frame was drawn whole, without a <see cref="Plan"/> (the plain way).</summary>
    public void DrawnWhole()
    {
        planned = true;
        drawnWhole = true;
    }

    /// <summary>
    /// Puts the frame just drawn on the window; false when the framework's own present is to do it
    /// (a swap of the whole back buffer).
    /// </summary>
    public bool Present()
    {
        bool wasPlanned = planned;
        planned = false;
        presented++;
        if (Mode != PresentMode.CopySubBuffer) return false;
        if (!wasPlanned || presented <= FirstFramesSwapped || host.WaitsToFree)
        {
            // After a swap the back buffer's contents are not to be relied on.
            backBufferHolds = false;
            return false;
        }
        host.ResetCounts();
        var (width, height) = host.BackBuffer;
        long changes = host.WindowChanges;
        double now = host.Seconds;
        bool whole = drawnWhole || changes != changesSeen || now - lastWholeCopy >= WholeCopyEvery;
        bool ok = true;
        if (whole)
        {
            ok = surface!.CopyToWindow(0, 0, width, height, height);
            changesSeen = changes;
            lastWholeCopy = now;
        }
        else
            foreach (var r in region)
                ok &= surface!.CopyToWindow(r.X, r.Y, r.Width, r.Height, height);
        if (!ok)
        {
            // No drawable to copy to: the framework's swap shows the frame, and the next is drawn whole.
            backBufferHolds = false;
            return false;
        }
        backBufferHolds = true;
        return true;
    }

    /// <summary>What the presenter asks of the framework and the window.</summary>
    sealed class DeviceHost(GraphicsDevice device, ICollection? toFree, ICollection? toFreeNext, Func<long> windowChanges) : IPresentHost
    {
        public (int Width, int Height) BackBuffer => (device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

        // The framework's two lists of GL objects to free: it swaps which is which at every present, but they stay the same two lists.
        public bool WaitsToFree => toFree == null || toFreeNext == null || toFree.Count > 0 || toFreeNext.Count > 0;

        // The framework resets its draw counts as it presents.
        public void ResetCounts() => device.Metrics = default;

        public long WindowChanges => windowChanges();

        public double Seconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}

/// <summary>The window's side of presenting in part: how old the back buffer is, and copying part of it onto the window.</summary>
public interface IWindowSurface
{
    /// <summary>How many frames old the back buffer's contents are (1: the last frame presented); 0 when unknown.</summary>
    int BackBufferAgeNow();

    /// <summary>Copies a rectangle of the back buffer (window pixels, top-left origin) of a back buffer <paramref name="height"/> rows high onto the window.</summary>
    bool CopyToWindow(int x, int y, int width, int rectHeight, int height);
}

/// <summary>What a presenter needs of the framework and the window it presents to.</summary>
public interface IPresentHost
{
    (int Width, int Height) BackBuffer { get; }

    /// <summary>Whether the framework holds GL objects it frees only as it presents.</summary>
    bool WaitsToFree { get; }

    /// <summary>Resets the per-frame draw counts the framework's present would reset.</summary>
    void ResetCounts();

    /// <summary>How many window events that may spoil its picture there were so far.</summary>
    long WindowChanges { get; }

    /// <summary>A steady clock, in seconds.</summary>
    double Seconds { get; }
}
