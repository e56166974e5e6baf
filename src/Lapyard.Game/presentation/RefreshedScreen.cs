using Lapyard.Game.screen;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>A screen over the map that fills itself from the game's state each time it opens.</summary>
public abstract class RefreshedScreen : Component
{
    /// <summary>The screen's root; the component's own object when not set.</summary>
    public GameObject? popup;

    bool isShown;
    ScreenLayer? layer;

    /// <summary>The screen's layer while it is open.</summary>
    public ScreenLayer Layer => layer ??= ScreenPopup.Layer(GetType().Name, popup ?? GameObject);

    public bool IsShown => isShown;

    /// <summary>The name the screen's open and close animations go by.</summary>
    protected abstract string AnimationName { get; }

    /// <summary>Fills the screen from the game's state as it stands.</summary>
    public abstract void Refresh();

    public void Show()
    {
        Refresh();
        ScreenPopup.Open(this, Layer, AnimationName);
        isShown = true;
    }

    public void Hide()
    {
        if (!isShown) return;
        isShown = false;
        ScreenPopup.Close(this, Layer, AnimationName);
    }
}
