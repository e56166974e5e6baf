using Lapyard.Game.screen;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>
/// How a screen of the map opens over it and closes: it is a modal layer while shown, clicks, and
/// plays its authored animation (closing hides it once the animation has run back, or at once when
/// it has none).
/// </summary>
public static class ScreenPopup
{
    /// <summary>The layer of a screen: modal; Escape presses its close button.</summary>
    public static ScreenLayer Layer(string name, GameObject root) => new(name, root, LayerEffects.Modal);

    public static void Open(Component owner, ScreenLayer layer, string animation)
    {
        ScreenLayers.For(owner)?.Show(layer);
        var world = owner.World;
        world.Services.Sound.Play("sfx_button");
        var root = layer.Root ?? owner.GameObject;
        root.SetActive(true);
        world.Tweens.PlayForward(root, animation);
    }

    public static void Close(Component owner, ScreenLayer layer, string animation)
    {
        ScreenLayers.For(owner)?.Hide(layer);
        var world = owner.World;
        world.Services.Sound.Play("sfx_button");
        var root = layer.Root ?? owner.GameObject;
        if (world.Tweens.PlayBackwards(root, animation) == 0) root.SetActive(false);
    }
}
