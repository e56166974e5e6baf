/*
 * Turns a touch script into a queue of per-frame actions and plays it back as SDL events. Create
 * parses the whole script up front, then lays out each tap, drag or wait as closures in a queue,
 * one entry per frame. Update, called once a frame, first counts down a start delay and then runs
 * one entry, with the letterbox and window size of that moment. An entry that touches calls
 * Finger, which writes a finger event and its mouse copy as raw bytes and pushes both.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Lapyard.Desktop.Input;
using Lapyard.Desktop.Rendering;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Touches made up inside SDL, for trying touch play where the display has no touch device (a
/// virtual X server has none). Each finger event is pushed into SDL's queue together with the
/// mouse copy SDL makes of a real touch, so the window's whole path is used: the event watch,
/// the dropping of the copies, the window-to-canvas mapping and the one-finger rule.
/// </summary>
internal sealed unsafe class VirtualTouch
{
    const long TouchDevice = 1;
    const int DragFrames = 12;

    readonly delegate* unmanaged<byte*, int> push;
    /// <summary>
    /// One entry is one frame's work, an empty one a frame of rest. Letterbox and window size come
    /// in when the entry runs, so a touch queued before a resize is still mapped by the current
    /// layout.
    /// </summary>
    readonly Queue<Action<Letterbox, Vector2>> frames = new();
    int wait = 30;

    VirtualTouch(IntPtr push) => this.push = (delegate* unmanaged<byte*, int>)push;

    /// <summary>tap:X,Y, drag:X1,Y1,X2,Y2 (canvas pixels, 1080 × 1920) and wait:N; null when the script does not read.</summary>
    public static List<(string Kind, float[] Numbers)>? Parse(string script)
    {
        var steps = new List<(string, float[])>();
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon < 0) return null;
            var kind = raw[..colon].ToLowerInvariant();
            var numbers = new List<float>();
            foreach (var n in raw[(colon + 1)..].Split(','))
            {
                // The float style also reads "NaN" and "Infinity", so the finite check keeps them
                // out of the coordinates and frame counts.
                if (!float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return null;
                numbers.Add(f);
            }
            // An unknown kind wants -1 numbers, which no count equals, so the one comparison below
            // rejects it along with a wrong number of values.
            int want = kind switch { "tap" => 2, "drag" => 4, "wait" => 1, _ => -1 };
            if (want != numbers.Count) return null;
            steps.Add((kind, numbers.ToArray()));
        }
        return steps.Count > 0 ? steps : null;
    }

    public static VirtualTouch? Create(string script, ILog log)
    {
        var steps = Parse(script);
        var push = SdlLibrary.Export("SDL_PushEvent");
        if (steps == null || push == IntPtr.Zero)
        {
            log.Warning("Virtual touch: SDL cannot be reached.");
            return null;
        }
        var touch = new VirtualTouch(push);
        long finger = 10;
        foreach (var (kind, n) in steps)
        {
            switch (kind)
            {
                case "wait":
                    // The count is cut to a whole number, and one below 1 adds no frames. With the
                    // rest that follows each step, wait:5 takes 15 frames.
                    for (int i = 0; i < (int)n[0]; i++) touch.frames.Enqueue((_, _) => { });
                    break;
                case "tap":
                {
                    // A local copy, as the closures run later: capturing the counter itself would
                    // give them its final value, and a gesture's down and up must carry the same
                    // id.
                    long id = finger++;
                    var at = new Vector2(n[0], n[1]);
                    touch.frames.Enqueue((box, size) => touch.Finger(SdlEventDecoder.FingerDown, id, at, box, size));
                    touch.frames.Enqueue((_, _) => { });
                    touch.frames.Enqueue((box, size) => touch.Finger(SdlEventDecoder.FingerUp, id, at, box, size));
                    break;
                }
                case "drag":
                {
                    long id = finger++;
                    var from = new Vector2(n[0], n[1]);
                    var to = new Vector2(n[2], n[3]);
                    touch.frames.Enqueue((box, size) => touch.Finger(SdlEventDecoder.FingerDown, id, from, box, size));
                    // Twelve moves, the last exactly on the end point, where the finger then
                    // lifts. From x 100 to x 220 the third move is at 130; with down and up a drag
                    // takes 14 frames.
                    for (int i = 1; i <= DragFrames; i++)
                    {
                        var p = Vector2.Lerp(from, to, i / (float)DragFrames);
                        touch.frames.Enqueue((box, size) => touch.Finger(SdlEventDecoder.FingerMotion, id, p, box, size));
                    }
                    touch.frames.Enqueue((box, size) => touch.Finger(SdlEventDecoder.FingerUp, id, to, box, size));
                    break;
                }
            }
            for (int i = 0; i < 10; i++) touch.frames.Enqueue((_, _) => { });
        }
        log.Debug($"Virtual touch: {steps.Count} steps.");
        return touch;
    }

    /// <summary>Pushes this frame's touches; call before the window reads SDL's events.</summary>
    public void Update(Letterbox box, Vector2 windowSize)
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (frames.TryDequeue(out var frame)) frame(box, windowSize);
    }

    void Finger(uint type, long id, Vector2 canvas, Letterbox box, Vector2 windowSize)
    {
        var window = box.CanvasToWindow(canvas);
        // One buffer serves both events, since SDL copies an event into its queue when it is
        // pushed. Offsets follow SDL 2's event structs, and fields not written stay zero.
        var e = stackalloc byte[SdlEventDecoder.EventSize];
        var span = new Span<byte>(e, SdlEventDecoder.EventSize);
        span.Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(span, type);
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], TouchDevice);
        BinaryPrimitives.WriteInt64LittleEndian(span[16..], id);
        // SDL gives finger positions as a share of the window: x 270 in a window 540 wide is 0.5.
        // The mouse copy below takes whole window pixels instead.
        BinaryPrimitives.WriteSingleLittleEndian(span[24..], window.X / windowSize.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[28..], window.Y / windowSize.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[40..], 1f);
        push(e);

        // The copy SDL makes of a real touch for programs that know only the mouse.
        span.Clear();
        uint mouse = type switch
        {
            SdlEventDecoder.FingerDown => SdlEventDecoder.MouseButtonDown,
            SdlEventDecoder.FingerUp => SdlEventDecoder.MouseButtonUp,
            _ => SdlEventDecoder.MouseMotion,
        };
        BinaryPrimitives.WriteUInt32LittleEndian(span, mouse);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], SdlEventDecoder.TouchMouseId);
        span[16] = SdlEventDecoder.LeftButton;
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], (int)window.X);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], (int)window.Y);
        push(e);
    }
}
