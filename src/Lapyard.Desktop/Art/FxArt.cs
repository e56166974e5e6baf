using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>Particle pictures: white or light so the emitter's tint gives their colour.</summary>
internal static class FxArt
{
    public static void Register(ArtLibrary lib)
    {
    }
}
