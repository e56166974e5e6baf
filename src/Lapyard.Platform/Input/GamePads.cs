using System.Numerics;

namespace Lapyard.Platform.Input;

/// <summary>The buttons of a pad, named by where they sit (SDL's game-controller layout): A is the bottom face button.</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Which labels the pad in hand carries on its face buttons, for the hints.</summary>
public enum PadStyle { Generic, Xbox, PlayStation, Nintendo }

/// <summary>
/// The game pads as the game sees them: one pad at a time, the one used last. Another pad takes
/// over the moment one of its buttons goes down or its stick leaves the centre; what the previous
/// pad still holds then counts as let go, so two pads in two hands never press one button twice
/// or pull the focus two ways in one frame. Answers are fixed for the whole frame.
/// </summary>
public interface IGamePads
{
    /// <summary>At least one pad is plugged in.</summary>
    bool AnyConnected { get; }
    /// <summary>The style of the pad in use (or the last one used); Generic without one.</summary>
    PadStyle Style { get; }
    bool IsDown(PadButton button);
    /// <summary>The button went down since the previous frame (also when it came up again before this one).</summary>
    bool WasPressed(PadButton button);
    bool WasReleased(PadButton button);
    /// <summary>The left stick of the pad in use, x right and y down, each −1 … 1, zero inside the dead zone.</summary>
    Vector2 Stick { get; }
    /// <summary>The pad in use pressed something or moved its stick since the previous frame.</summary>
    bool UsedThisFrame { get; }
}

/// <summary>
/// Pads fed by a host: it reports connections, presses, releases and stick positions per pad id as
/// they happen; <see cref="BeginFrame"/> fixes what the next frame sees.
/// </summary>
public sealed class PadFeed : IGamePads
{
    /// <summary>Stick deflection below this reads as centred: worn sticks rest a little off the middle.</summary>
    public const float DeadZone = 0.35f;

    static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    sealed class Pad(PadStyle style)
    {
        public PadStyle Style = style;
        public uint Held;
        // Held when another pad took over: not heard again until let go and pressed afresh.
        public uint Muted;
        public Vector2 Stick;
    }

    readonly Dictionary<int, Pad> pads = new();
    int? active;
    PadStyle lastStyle = PadStyle.Generic;
    uint pressedSinceFrame, releasedSinceFrame;
    bool usedSinceFrame;
    uint down, pressed, released;
    Vector2 stick;
    bool used;

    public bool AnyConnected => pads.Count > 0;
    public PadStyle Style => active is int id && pads.TryGetValue(id, out var p) ? p.Style : lastStyle;
    public Vector2 Stick => stick;
    public bool UsedThisFrame => used;
    public int ConnectedCount => pads.Count;

    public void Connect(int id, PadStyle style)
    {
        if (pads.TryGetValue(id, out var known)) known.Style = style;
        else pads[id] = new Pad(style);
    }

    /// <summary>A pad pulled out: what it held is let go, and the game waits for the next pad to be used.</summary>
    public void Disconnect(int id)
    {
        if (!pads.Remove(id, out var pad)) return;
        if (active == id)
        {
            releasedSinceFrame |= pad.Held & ~pad.Muted;
            active = null;
        }
    }

    public void Press(int id, PadButton button)
    {
        var pad = Known(id);
        var bit = Bit(button);
        if ((pad.Held & bit) != 0) return;
        pad.Held |= bit;
        TakeOver(id, pad, bit);
        pressedSinceFrame |= bit;
        usedSinceFrame = true;
    }

    public void Release(int id, PadButton button)
    {
        if (!pads.TryGetValue(id, out var pad)) return;
        var bit = Bit(button);
        if ((pad.Held & bit) == 0) return;
        pad.Held &= ~bit;
        bool heard = (pad.Muted & bit) == 0;
        pad.Muted &= ~bit;
        if (active == id && heard) releasedSinceFrame |= bit;
    }

    public void Set(int id, PadButton button, bool isDown)
    {
        if (isDown) Press(id, button);
        else Release(id, button);
    }

    /// <summary>The left stick, x right and y down; inside the dead zone it reads as centred.</summary>
    public void SetStick(int id, Vector2 value)
    {
        var pad = Known(id);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (value.Length() < DeadZone) value = Vector2.Zero;
        bool leftCentre = pad.Stick == Vector2.Zero && value != Vector2.Zero;
        pad.Stick = value;
        if (leftCentre)
        {
            TakeOver(id, pad);
            usedSinceFrame = true;
        }
    }

    /// <summary>Everything held comes up (the window lost focus, say).</summary>
    public void ReleaseAll()
    {
        if (active is int id && pads.TryGetValue(id, out var pad)) releasedSinceFrame |= pad.Held & ~pad.Muted;
        foreach (var p in pads.Values)
        {
            p.Held = 0;
            p.Muted = 0;
            p.Stick = Vector2.Zero;
        }
    }

    public void BeginFrame()
    {
        var pad = active is int id && pads.TryGetValue(id, out var p) ? p : null;
        down = pad == null ? 0 : pad.Held & ~pad.Muted;
        stick = pad?.Stick ?? Vector2.Zero;
        pressed = pressedSinceFrame;
        released = releasedSinceFrame;
        used = usedSinceFrame;
        pressedSinceFrame = releasedSinceFrame = 0;
        usedSinceFrame = false;
    }

    public bool IsDown(PadButton button) => (down & Bit(button)) != 0;
    public bool WasPressed(PadButton button) => (pressed & Bit(button)) != 0;
    public bool WasReleased(PadButton button) => (released & Bit(button)) != 0;

    // A pad heard from before it was announced (a host that reports buttons first) is still a pad.
    Pad Known(int id)
    {
        if (!pads.TryGetValue(id, out var pad)) pads[id] = pad = new Pad(PadStyle.Generic);
        return pad;
    }

    void TakeOver(int id, Pad pad, uint pressedBit = 0)
    {
        lastStyle = pad.Style;
        if (active == id) return;
        if (active is int previous && pads.TryGetValue(previous, out var old))
        {
            // The other pad's buttons count as let go; they are not heard again until pressed afresh.
            releasedSinceFrame |= old.Held & ~old.Muted;
            old.Muted = old.Held;
        }
        // What the new pad already held before it took over stays unheard until let go.
        pad.Muted = pad.Held & ~pressedBit;
        active = id;
    }

    static uint Bit(PadButton button)
    {
        if ((uint)button >= (uint)ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a pad button.");
        return 1u << (int)button;
    }
}
