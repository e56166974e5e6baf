using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// One map's palette. Every picture that carries the map's accent (ribbons, the start pad,
/// badges, decorations, the ground) reads its colours from here, so a new map is a new theme.
/// </summary>
public sealed record ArtTheme(
    string Name,
    SKColor Accent,
    SKColor AccentDark,
    SKColor Ground,
    SKColor GroundSpeck,
    SKColor Verge,
    SKColor VergeDark,
    SKColor Foliage,
    SKColor FoliageDark)
{
    public static readonly ArtTheme Main = new(
        "main",
        Accent: new SKColor(0x2F, 0x8C, 0xFF), AccentDark: new SKColor(0x1C, 0x5F, 0xC8),
        Ground: new SKColor(0x6B, 0x72, 0x80), GroundSpeck: new SKColor(0x7C, 0x84, 0x93),
        Verge: new SKColor(0x6C, 0xC8, 0x4F), VergeDark: new SKColor(0x4F, 0xA8, 0x3C),
        Foliage: new SKColor(0x4C, 0xBB, 0x4A), FoliageDark: new SKColor(0x2F, 0x8E, 0x3A));

    public static readonly ArtTheme Desert = new(
        "desert",
        Accent: new SKColor(0xE8, 0x6A, 0x33), AccentDark: new SKColor(0xB4, 0x46, 0x1F),
        Ground: new SKColor(0xC9, 0x8E, 0x5A), GroundSpeck: new SKColor(0xD8, 0xA2, 0x6E),
        Verge: new SKColor(0xF2, 0xCE, 0x8A), VergeDark: new SKColor(0xE0, 0xB2, 0x6C),
        Foliage: new SKColor(0x7F, 0xB0, 0x4E), FoliageDark: new SKColor(0x5A, 0x8A, 0x34));

    public static readonly ArtTheme Snow = new(
        "snow",
        Accent: new SKColor(0x36, 0xB8, 0xE8), AccentDark: new SKColor(0x1D, 0x84, 0xB8),
        Ground: new SKColor(0x9F, 0xB4, 0xC8), GroundSpeck: new SKColor(0xB3, 0xC6, 0xD8),
        Verge: new SKColor(0xF4, 0xF8, 0xFC), VergeDark: new SKColor(0xD6, 0xE6, 0xF2),
        Foliage: new SKColor(0x2E, 0x8C, 0x6A), FoliageDark: new SKColor(0x1F, 0x66, 0x4F));

    public static IReadOnlyList<ArtTheme> All { get; } = [Main, Desert, Snow];

    /// <summary>
    /// The theme for a suffix: its own name ("main", "desert", "snow") or the map scene it
    /// belongs to ("Main", "A2_Main", "A3_Main"); null when nothing matches.
    /// </summary>
    public static ArtTheme? Find(string name) => name.ToLowerInvariant() switch
    {
        "main" => Main,
        "desert" or "a2_main" => Desert,
        "snow" or "a3_main" => Snow,
        _ => null,
    };
}
