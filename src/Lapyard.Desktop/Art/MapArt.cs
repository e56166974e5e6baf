using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>Track pieces, parking bays, grounds and decorations.</summary>
internal static class MapArt
{
    public static void Register(ArtLibrary lib)
    {
    }
}
