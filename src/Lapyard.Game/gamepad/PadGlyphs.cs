using Lapyard.Platform.Input;

namespace Lapyard.Game.gamepad;

/// <summary>
/// What the hints call a pad's buttons. SDL names the face buttons by the Xbox layout, and by
/// default reports a Nintendo pad's by their printed letters, so the letters fit Xbox, Steam Deck,
/// Nintendo and most other pads; a PlayStation pad carries shapes instead. The game's fonts have
/// no cross, circle, square or triangle, so those are named in words, terms of the language tables.
/// </summary>
public static class PadGlyphs
{
    /// <summary>The label, or for a PlayStation face button the term that names it.</summary>
    public static string Of(PadStyle style, PadButton button) => (style, button) switch
    {
        (PadStyle.PlayStation, PadButton.A) => "Cross button",
        (PadStyle.PlayStation, PadButton.B) => "Circle button",
        (PadStyle.PlayStation, PadButton.X) => "Square button",
        (PadStyle.PlayStation, PadButton.Y) => "Triangle button",
        (_, PadButton.LeftShoulder) => "LB",
        (_, PadButton.RightShoulder) => "RB",
        (_, PadButton.Start) => "START",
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

    /// <summary>The button's label in the player's language.</summary>
    public string Glyph(PadButton button, Platform.Services.ILocalization localization) => localization.Translate(PadGlyphs.Of(Style, button));
}
