using Lapyard.Platform.Input;

namespace Lapyard.Game.gamepad;

/// <summary>
/// What the hints call a pad's buttons. SDL names buttons by where they sit, so the bottom face
/// button is A on every pad; its printed label differs: a cross on a PlayStation pad, B on a
/// Nintendo one.
/// </summary>
public static class PadGlyphs
{
    public static string Of(PadStyle style, PadButton button) => (style, button) switch
    {
        (PadStyle.PlayStation, PadButton.A) => "✕",
        (PadStyle.PlayStation, PadButton.B) => "○",
        (PadStyle.PlayStation, PadButton.X) => "□",
        (PadStyle.PlayStation, PadButton.Y) => "△",
        (PadStyle.Nintendo, PadButton.A) => "B",
        (PadStyle.Nintendo, PadButton.B) => "A",
        (PadStyle.Nintendo, PadButton.X) => "Y",
        (PadStyle.Nintendo, PadButton.Y) => "X",
        (_, PadButton.LeftShoulder) => "LB",
        (_, PadButton.RightShoulder) => "RB",
        (_, PadButton.Start) => "☰",
        _ => button.ToString(),
    };
}

/// <summary>
/// Whether the player is playing with a pad right now: set by the pad's first use, cleared when the
/// mouse or a finger moves the pointer. Hints read it to speak of buttons instead of clicks.
/// </summary>
public sealed class PadUse
{
    public bool Active { get; set; }
    public PadStyle Style { get; set; } = PadStyle.Generic;

    public static PadUse Of(GameWorld world) => world.State<PadUse>();
    public static PadUse Current => GameWorld.Current.State<PadUse>();

    public string Glyph(PadButton button) => PadGlyphs.Of(Style, button);
}
