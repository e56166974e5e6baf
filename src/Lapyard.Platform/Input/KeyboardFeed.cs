namespace Lapyard.Platform.Input;

/// <summary>The keys a game can ask about: letters, digits, and a few controls.</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter,
    Left, Right, Up, Down,
    F9, F10,
    Tab, F11, LeftShift, RightShift,
}

/// <summary>
/// The keyboard as the game sees it: which keys are held, and which went down or up since the
/// previous frame. The answers are fixed for the whole frame, so every component asking in one
/// frame agrees.
/// </summary>
public interface IKeyboard
{
    bool IsDown(Key key);
    /// <summary>The key went down since the previous frame (also when it came up again before this one).</summary>
    bool WasPressed(Key key);
    /// <summary>The key came up since the previous frame.</summary>
    bool WasReleased(Key key);
}

/// <summary>
/// A keyboard fed by a host: the host reports presses and releases as they happen, and calls
/// <see cref="BeginFrame"/> once before each frame, which fixes what the frame sees. A key pressed
/// and released between two frames still counts as pressed (and released) in the next one.
/// </summary>
public sealed class KeyboardFeed : IKeyboard
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    ulong held;               // as the device says now
    ulong pressedSinceFrame;  // went down at least once since the last BeginFrame
    ulong releasedSinceFrame;
    ulong down;               // what this frame sees
    ulong pressed;
    ulong released;

    public void Press(Key key)
    {
        var bit = Bit(key);
        if ((held & bit) == 0) pressedSinceFrame |= bit;
        held |= bit;
    }

    public void Release(Key key)
    {
        var bit = Bit(key);
        if ((held & bit) != 0) releasedSinceFrame |= bit;
        held &= ~bit;
    }

    /// <summary>Everything comes up (the window lost focus, say).</summary>
    public void ReleaseAll()
    {
        releasedSinceFrame |= held;
        held = 0;
    }

    /// <summary>Sets one key from a sampled device state.</summary>
    public void Set(Key key, bool isDown)
    {
        if (isDown) Press(key);
        else Release(key);
    }

    public void BeginFrame()
    {
        down = held;
        pressed = pressedSinceFrame;
        released = releasedSinceFrame;
        pressedSinceFrame = 0;
        releasedSinceFrame = 0;
    }

    public bool IsDown(Key key) => (down & Bit(key)) != 0;
    public bool WasPressed(Key key) => (pressed & Bit(key)) != 0;
    public bool WasReleased(Key key) => (released & Bit(key)) != 0;

    static ulong Bit(Key key)
    {
        if ((uint)key >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return 1UL << (int)key;
    }
}
