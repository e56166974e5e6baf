using Lapyard.Game.cars;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>A shared material's texture for this map.</summary>
public sealed record MaterialChange(Material material, string texture);

/// <summary>An interface image's sprite for this map.</summary>
public sealed record UIChange(Image image, string sprite);

/// <summary>The sprite of the first interface image in a template, for this map and every copy made afterwards.</summary>
public sealed record PrefabChange(GameObject prefab, string sprite);

/// <summary>
/// Gives the shared pieces of every map this map's look when its scene starts: material textures,
/// interface images, template pictures, the currency panels and the parking spots' colour.
/// Materials are shared by all maps, so what one map sets stays until the next map sets it again.
/// </summary>
public sealed class SceneDependentGraphics : Component
{
    public const string CurrencyLayoutTag = "CurrencyLayout";

    public bool active;
    public List<MaterialChange> MaterialChanges = new();
    public List<UIChange> UIChanges = new();
    public List<PrefabChange> PrefabChanges = new();
    public string? currencyLayoutSprite;
    public bool recolorParkingSpots;
    public Color parkingSpotColor = Color.White;

    protected override void OnStarted()
    {
        if (!active) return;
        if (!string.IsNullOrEmpty(currencyLayoutSprite))
            foreach (var panel in World.FindWithTag(CurrencyLayoutTag))
                if (panel.GetComponentInChildren<Image>(true) is { } image) image.Sprite = currencyLayoutSprite;

        foreach (var change in MaterialChanges) change.material.Texture = change.texture;
        foreach (var change in UIChanges) change.image.Sprite = change.sprite;
        foreach (var change in PrefabChanges)
        {
            if (change.prefab.GetComponentInChildren<Image>(true) is { } image)
            {
                image.Sprite = change.sprite;
                World.Log.Debug("Changed prefab " + change.prefab.Name + " sprite to " + change.sprite);
            }
            else World.Log.Warning("Prefab " + change.prefab.Name + " has no image to change");
        }

        if (recolorParkingSpots)
        {
            var spots = World.FindAll<ParkingSpot>();
            World.Log.Debug("Updating parking spots:" + spots.Count);
            var scene = GameObject.Scene?.Name;
            foreach (var spot in spots)
                if (spot.GameObject.Scene?.Name == scene && spot.GetComponent<SpriteRenderer>() is { } sr) sr.Color = parkingSpotColor;
        }
    }
}

/// <summary>
/// The materials every map shares, by name, kept for the whole run: a map that changes none of
/// them shows what the previous map left.
/// </summary>
public sealed class SharedMaterials
{
    readonly Dictionary<string, Material> materials = new();

    public static SharedMaterials Current => GameWorld.Current.State<SharedMaterials>();

    public Material Get(string name, string? texture = null)
    {
        if (!materials.TryGetValue(name, out var m)) materials[name] = m = new Material(texture);
        return m;
    }
}
