using Lapyard.Platform.Rendering;

namespace Lapyard.Game.content;

/// <summary>
/// What one map sets for its own look and its timed rewards. The theme names the map's palette in
/// the art ("main", "desert", "snow"): the start pad, the popups' ribbons, the currency panels and
/// the reward label take their themed pictures from it.
/// </summary>
public sealed record MapLook
{
    /// <summary>Minutes between crates gathered while away; 0 switches them off.</summary>
    public int crateSpawnFrequency { get; init; } = 30;
    /// <summary>Whether the map re-skins the shared pieces at all; a map without a look of its own keeps the previous one.</summary>
    public bool active { get; init; }
    public string theme { get; init; } = "main";
    public Color parkingSpotColor { get; init; } = Color.White;
    /// <summary>The postcard of the area this map opens, shown when its cars reach the area's level; none for the last map.</summary>
    public string? postcard { get; init; }

    public string Themed(string sprite) => sprite + "@" + theme;
}

/// <summary>The authored looks of the maps, keyed by scene name; a map without one gets the defaults.</summary>
public static class MapLooks
{
    static readonly Dictionary<string, MapLook> looks = new()
    {
        // A city lot: the art's own colours, white spots on grey asphalt.
        ["Main"] = new MapLook { crateSpawnFrequency = 30, active = true, theme = "main", postcard = "postcard/desert" },
        // A desert canyon: terracotta accents, sun-bleached sand spots.
        ["A2_Main"] = new MapLook { crateSpawnFrequency = 45, active = true, theme = "desert", parkingSpotColor = Color.FromHex("#FFE2B8"), postcard = "postcard/snow" },
        // A snowy pass: ice-blue accents, frosted spots.
        ["A3_Main"] = new MapLook { crateSpawnFrequency = 60, active = true, theme = "snow", parkingSpotColor = Color.FromHex("#DDF1FF") },
    };

    public static MapLook For(string sceneName) => looks.TryGetValue(sceneName, out var look) ? look : new MapLook();
}
