using System.Numerics;
using Lapyard.Platform.Rendering;

namespace Lapyard.Game.content;

/// <summary>Tuning values a map may set differently from the defaults.</summary>
public sealed record GameTuning
{
    public float priceMultiplier { get; init; } = 1.07f;
    public float shopMultiplier { get; init; } = 1.15f;
    public float idleMultiplier { get; init; } = 0.01f;
    public float timeCapInMinutes { get; init; } = 480f;
    public float earningsPercentageIncrease { get; init; } = 10f;
    public int unlockCarLevel { get; init; } = 14;
    public double carIncome { get; init; } = 50;
}

/// <summary>The look of one map: ground, accent colour, the colours of the lot and the track.</summary>
public sealed record MapPalette(string Ground, Color Accent, Color Asphalt, Color Curb, Color Verge, Color Background);

/// <summary>
/// Everything that makes one map: its scene name and save-file suffix, palette, race points in
/// driving order, the parking lot's rows, its car catalogue and tuning.
/// </summary>
public sealed record MapDefinition(
    string SceneName,
    string SaveSuffix,
    int BuildIndex,
    MapPalette Palette,
    Vector2[] RacePoints,
    int LotRows,
    int SpotsOpenAtStart,
    CarCatalogue Catalogue,
    GameTuning Tuning)
{
    public const int SpotsPerRow = 3;

    /// <summary>"/data" + suffix + ".txt": the map's main save.</summary>
    public string SaveFileName => "/data" + SaveSuffix + ".txt";
}
