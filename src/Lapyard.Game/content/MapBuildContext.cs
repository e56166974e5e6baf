using Lapyard.Platform.Scenes;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.content;

/// <summary>
/// What the parts of one map share while it is built: the map's definition, its two canvases and
/// the pieces earlier parts published for later ones (the HUD, the templates, the track…).
/// </summary>
public sealed class MapBuildContext
{
    readonly Dictionary<Type, object> pieces = new();
    GameObject? screen;
    GameObject? popups;

    public MapBuildContext(MapDefinition map) => Map = map;

    public MapDefinition Map { get; }

    /// <summary>The screen-space canvas of the HUD. Made when a part first asks for it, so it takes that place among the scene's objects.</summary>
    public GameObject Screen => screen ??= Canvas("Screen", 0);

    /// <summary>The canvas the popups open on, above the HUD. Made when a part first asks for it.</summary>
    public GameObject Popups => popups ??= Canvas("Popups", 20);

    /// <summary>Hands a piece to the parts built after this one; each kind is published once.</summary>
    public void Publish<T>(T piece) where T : class
    {
        if (!pieces.TryAdd(typeof(T), piece))
            throw new InvalidOperationException($"{typeof(T).Name} was already published by an earlier part of map {Map.SceneName}.");
    }

    /// <summary>A piece an earlier part published; a missing one is a mistake in the part list and stops the build.</summary>
    public T Get<T>() where T : class =>
        pieces.TryGetValue(typeof(T), out var piece)
            ? (T)piece
            : throw new InvalidOperationException($"{typeof(T).Name} is needed on map {Map.SceneName} but no earlier part published it"
                + $" ({Collaborators.PartThatBuilds(typeof(T))?.Name ?? "no known part"} publishes it): check the map's parts and their order.");
}
