using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The interface icons.</summary>
internal static class IconArt
{
    public static void Register(ArtLibrary lib, SvgSource svg)
    {
    }
}
