/*
 * Feeds hand-built SDL event bytes to SdlEventDecoder and checks which mouse and finger events
 * come out, then checks which button labels a pad's name selects. Mouse and Finger lay out the
 * bytes, and the tap test decodes its script in order, handing the left-button state from each
 * call to the next. The pad test stands apart and uses no events.
 */
using System.Buffers.Binary;
using Lapyard.Desktop.Input;
using Lapyard.Platform.Input;

namespace Lapyard.Tests.desktop;

/// <summary>SDL's events as bytes: the mouse, the touch screen, and the mouse's copies of touches, which are dropped.</summary>
public class SdlEventDecoderTests
{
    /// <summary>
    /// Type sits at byte 0, the device id at 12, the button at 16 and the position at 20 and 24,
    /// all little-endian. In a motion event byte 16 belongs to SDL's mask of held buttons, which
    /// the script leaves at 0.
    /// </summary>
    static byte[] Mouse(uint type, uint which, byte button, int x, int y)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(12), which);
        e[16] = button;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    /// <summary>
    /// The finger's id is 64 bits wide at byte 16, and the position is two floats at 24 and 28, as
    /// fractions of the window rather than pixels.
    /// </summary>
    static byte[] Finger(uint type, long finger, float x, float y)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(16), finger);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(24), x);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(28), y);
        return e;
    }

    [Fact]
    public void ATapArrivesOnceAsAFingerAndItsMouseCopyIsDropped()
    {
        var script = new[]
        {
            Finger(SdlEventDecoder.FingerDown, 5, 0.25f, 0.5f),
            Mouse(SdlEventDecoder.MouseButtonDown, SdlEventDecoder.TouchMouseId, 1, 100, 200),
            Finger(SdlEventDecoder.FingerMotion, 5, 0.3f, 0.5f),
            Mouse(SdlEventDecoder.MouseMotion, SdlEventDecoder.TouchMouseId, 0, 120, 200),
            Finger(SdlEventDecoder.FingerUp, 5, 0.3f, 0.5f),
            Mouse(SdlEventDecoder.MouseButtonUp, SdlEventDecoder.TouchMouseId, 1, 120, 200),
            // The real mouse afterwards: a right click is not the game's; a left click is.
            Mouse(SdlEventDecoder.MouseButtonDown, 0, 3, 10, 20),
            Mouse(SdlEventDecoder.MouseButtonDown, 0, 1, 10, 20),
            Mouse(SdlEventDecoder.MouseMotion, 0, 0, 11, 21),
            Mouse(SdlEventDecoder.MouseButtonUp, 0, 1, 11, 21),
        };
        var mouse = new List<MouseEvent>();
        var fingers = new List<FingerEvent>();
        // Carried from call to call because the scripted moves do not say what is held: the real
        // mouse's move to (11, 21) must come out as pressed only because the left press came
        // before it.
        bool left = false;
        foreach (var e in script)
        {
            var d = SdlEventDecoder.Decode(e, left, out left);
            if (d.Mouse is { } m) mouse.Add(m);
            if (d.Finger is { } f) fingers.Add(f);
        }
        Assert.Equal([new(FingerPhase.Down, 5, 0.25f, 0.5f), new(FingerPhase.Move, 5, 0.3f, 0.5f), new FingerEvent(FingerPhase.Up, 5, 0.3f, 0.5f)], fingers);
        // Four real mouse events give three results, since the right press yields nothing.
        Assert.Equal([new(true, 10, 20), new(true, 11, 21), new MouseEvent(false, 11, 21)], mouse);
    }

    [Theory]
    [InlineData("Xbox 360 Controller", PadStyle.Xbox)]
    [InlineData("Steam Deck", PadStyle.Xbox)]
    [InlineData("PS5 Controller", PadStyle.PlayStation)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadStyle.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadStyle.Nintendo)]
    [InlineData("8BitDo SN30", PadStyle.Generic)]
    public void APadsNameGivesItsButtonLabels(string name, PadStyle style) => Assert.Equal(style, DesktopPads.StyleOf(name));
}
