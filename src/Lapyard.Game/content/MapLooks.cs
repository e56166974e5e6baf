namespace Lapyard.Game.content;

/// <summary>What one map sets for its own look and its timed rewards, by scene name.</summary>
public sealed record MapLook
{
    /// <summary>Minutes between crates gathered while away; 0 switches them off.</summary>
    public int crateSpawnFrequency { get; init; } = 30;
}

/// <summary>The authored looks of the maps, keyed by scene name; a map without one gets the defaults.</summary>
public static class MapLooks
{
    static readonly Dictionary<string, MapLook> looks = new()
    {
        ["Main"] = new MapLook { crateSpawnFrequency = 30 },
        ["A2_Main"] = new MapLook { crateSpawnFrequency = 45 },
        ["A3_Main"] = new MapLook { crateSpawnFrequency = 60 },
    };

    public static MapLook For(string sceneName) => looks.TryGetValue(sceneName, out var look) ? look : new MapLook();
}
