using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The gift wrapping and the crate that cover a car until opened.</summary>
internal static class CoverArt
{
    public static void Register(ArtLibrary lib)
    {
    }
}
