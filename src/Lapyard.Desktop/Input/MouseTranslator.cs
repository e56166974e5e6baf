using System.Numerics;
using Lapyard.Desktop.Rendering;

namespace Lapyard.Desktop.Input;

/// <summary>Where the translated mouse goes: the game's pointer, or the ad overlay while it shows.</summary>
public interface IPointerSink
{
    void Move(Vector2 canvas);
    void Down(Vector2 canvas);
    void Up(Vector2 canvas);
    void Scroll(Vector2 canvas, float notches);
}

/// <summary>
/// Turns the mouse as sampled once a frame (window pixels, left button, wheel total) into pointer
/// events in canvas pixels. A press on the bars outside the view is ignored, and so is its release;
/// a press inside is always followed by its release, wherever the mouse is let go, so a drag never
/// stays stuck.
/// </summary>
public sealed class MouseTranslator
{
    /// <summary>Wheel units per notch, as SDL and Windows report them.</summary>
    public const float WheelNotch = 120f;

    Vector2 lastWindow = new(float.NaN, float.NaN);
    bool lastDown;
    bool pressTaken;
    int? lastWheel;

    public void Sample(Vector2 window, bool leftDown, int wheel, Letterbox box, IPointerSink sink)
    {
        var canvas = box.WindowToCanvas(window);
        if (window != lastWindow) sink.Move(canvas);
        lastWindow = window;

        if (leftDown && !lastDown && box.Contains(window))
        {
            pressTaken = true;
            sink.Down(canvas);
        }
        else if (!leftDown && lastDown && pressTaken)
        {
            pressTaken = false;
            sink.Up(canvas);
        }
        lastDown = leftDown;
        Wheel(window, canvas, wheel, box, sink);
    }

    /// <summary>Only the wheel, at the last known mouse position: for frames without mouse events.</summary>
    public void SampleWheel(int wheel, Letterbox box, IPointerSink sink) =>
        Wheel(lastWindow, box.WindowToCanvas(lastWindow), wheel, box, sink);

    void Wheel(Vector2 window, Vector2 canvas, int wheel, Letterbox box, IPointerSink sink)
    {
        if (lastWheel is int previous && wheel != previous && box.Contains(window))
            sink.Scroll(canvas, (wheel - previous) / WheelNotch);
        lastWheel = wheel;
    }

    /// <summary>Ends a press in progress, e.g. when the window loses focus with the button held.</summary>
    public void Release(Letterbox box, IPointerSink sink)
    {
        if (!pressTaken) return;
        pressTaken = false;
        lastDown = false;
        sink.Up(box.WindowToCanvas(lastWindow));
    }
}
