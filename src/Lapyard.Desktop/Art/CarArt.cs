using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The car pictures of every level, parked and racing.</summary>
internal static class CarArt
{
    public static void Register(ArtLibrary lib)
    {
    }
}

internal static class CarCatalog
{
    public static int Count => 0;
}
