using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The car pictures of every level, parked and racing; the same on every map.</summary>
internal static class CarArt
{
    public static void Register(ArtLibrary lib)
    {
        for (int level = 0; level < CarLooks.Count; level++)
        {
            var style = CarLooks.Get(level);
            lib.AddFit("car/iso/" + ArtLibrary.Level(level), IsoCar.Width, IsoCar.Height, (c, _) => IsoCar.Draw(c, style));
            lib.AddFit("car/top/" + ArtLibrary.Level(level), TopCar.Width, TopCar.Height, (c, _) => TopCar.Draw(c, style));
        }
    }
}
