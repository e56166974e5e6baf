using Lapyard.Game.economy;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>
/// How a screen of the map opens over it and closes: it holds the cars while shown, clicks, and
/// plays its authored animation (closing hides it once the animation has run back, or at once when
/// it has none).
/// </summary>
public static class ScreenPopup
{
    public static void Open(GameWorld world, GameObject root, string animation)
    {
        if (GameController.Instance is { } game) game.UIIsOpen = true;
        world.Services.Sound.Play("sfx_button");
        root.SetActive(true);
        world.Tweens.PlayForward(root, animation);
    }

    public static void Close(GameWorld world, GameObject root, string animation)
    {
        if (GameController.Instance is { } game) game.UIIsOpen = false;
        world.Services.Sound.Play("sfx_button");
        if (world.Tweens.PlayBackwards(root, animation) == 0) root.SetActive(false);
    }
}
