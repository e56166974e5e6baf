using System.Buffers.Binary;

namespace Lapyard.Desktop.Input;

/// <summary>One mouse event in window pixels; <see cref="Down"/> is the left button after it.</summary>
public readonly record struct MouseEvent(bool Down, int X, int Y);

public enum FingerPhase { Down, Move, Up }

/// <summary>One finger event; X and Y are 0 … 1 across the window.</summary>
public readonly record struct FingerEvent(FingerPhase Phase, long Finger, float X, float Y);

/// <summary>What one SDL event is to the game: a mouse event, a finger event, or neither.</summary>
public readonly record struct DecodedEvent(MouseEvent? Mouse, FingerEvent? Finger);

/// <summary>
/// Reads the SDL events the game takes from their bytes. SDL_MouseMotionEvent and
/// SDL_MouseButtonEvent share their first 28 bytes' layout where it matters here: type at 0, the
/// mouse's id ("which") at 12, the button at 16 (button events), x at 20 and y at 24.
/// SDL_TouchFingerEvent: type at 0, the finger's id at 16, x at 24 and y at 28 as floats 0 … 1.
/// SDL copies every touch into mouse events whose "which" is SDL_TOUCH_MOUSEID; those are
/// dropped, since the finger events already carry the touch.
/// </summary>
public static class SdlEventDecoder
{
    /// <summary>sizeof(SDL_Event): every event is read through a buffer this long.</summary>
    public const int EventSize = 56;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;
    public const byte LeftButton = 1;
    /// <summary>SDL_TOUCH_MOUSEID: the "which" of a mouse event SDL made from a touch.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    public static DecodedEvent Decode(ReadOnlySpan<byte> e, bool leftWasDown, out bool leftNowDown)
    {
        leftNowDown = leftWasDown;
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(e);
        switch (type)
        {
            case MouseMotion or MouseButtonDown or MouseButtonUp:
                if (BinaryPrimitives.ReadUInt32LittleEndian(e[12..]) == TouchMouseId) return default;
                if (type != MouseMotion)
                {
                    if (e[16] != LeftButton) return default;
                    leftNowDown = type == MouseButtonDown;
                }
                return new DecodedEvent(new MouseEvent(leftNowDown, BinaryPrimitives.ReadInt32LittleEndian(e[20..]), BinaryPrimitives.ReadInt32LittleEndian(e[24..])), null);
            case FingerDown or FingerUp or FingerMotion:
                var phase = type == FingerDown ? FingerPhase.Down : type == FingerUp ? FingerPhase.Up : FingerPhase.Move;
                return new DecodedEvent(null, new FingerEvent(phase, BinaryPrimitives.ReadInt64LittleEndian(e[16..]),
                    BinaryPrimitives.ReadSingleLittleEndian(e[24..]), BinaryPrimitives.ReadSingleLittleEndian(e[28..])));
            default:
                return default;
        }
    }
}
