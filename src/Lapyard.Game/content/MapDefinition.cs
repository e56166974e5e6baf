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
/// driving order, the parking lot's rows, its car catalogue and tuning, and how the map bar and
/// the loading screen show it.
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

    /// <summary>The loading screen's background while switching to this map.</summary>
    public Color LoadingScreenColor { get; init; } = Color.FromHex("#2F8CFF");

    /// <summary>The picture on the loading screen and on the map's button in the map bar.</summary>
    public string LoadingScreenIcon { get; init; } = "tree@main";

    /// <summary>The map's name in analytics and in the map bar.</summary>
    public string AnalyticsName { get; init; } = "";

    /// <summary>Whether a new game can play this map from the start (the first map); the others wait for their unlock.</summary>
    public bool UnlockedAtStart { get; init; }

    /// <summary>"/data" + suffix + ".txt": the map's main save.</summary>
    public string SaveFileName => "/data" + SaveSuffix + ".txt";
}
