using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.screen;

/// <summary>What a layer does to the rest of the screen while it is open.</summary>
[Flags]
public enum LayerEffects
{
    None = 0,
    /// <summary>The map may not be touched: cars, crates, automation and the map bar wait.</summary>
    Modal = 1,
    /// <summary>The settings menu is hidden while this layer is open.</summary>
    HidesMenu = 2,
    /// <summary>The challenge and wheel buttons stand aside while this layer is open.</summary>
    HidesSideButtons = 4,
}

/// <summary>
/// One thing that can be open over the map: a popup, a panel, the settings menu, the video. It is
/// opened and closed only through <see cref="ScreenLayers"/>; while it is open and drawn on top, it
/// alone takes input.
/// </summary>
public sealed class ScreenLayer
{
    public ScreenLayer(string name, GameObject? root, LayerEffects effects, Action? dismiss = null)
    {
        Name = name;
        Root = root;
        Effects = effects;
        Dismiss = dismiss;
    }

    public string Name { get; }

    /// <summary>The layer's object: its buttons are the ones Tab walks, and its canvas group stops taking input when the layer closes. Null for what the host draws itself (the video).</summary>
    public GameObject? Root { get; }

    public LayerEffects Effects { get; }

    /// <summary>What Escape (or a pad's back button) does on this layer; null leaves it to the layer's close button.</summary>
    public Action? Dismiss { get; }

    public bool Modal => (Effects & LayerEffects.Modal) != 0;
    public bool HidesMenu => (Effects & LayerEffects.HidesMenu) != 0;
    public bool HidesSideButtons => (Effects & LayerEffects.HidesSideButtons) != 0;

    /// <summary>Shown on screen now: its object is active (a menu hidden under a popup is open but not shown).</summary>
    public bool Visible => Root == null || Root.ActiveInHierarchy;

    /// <summary>Lets the layer's object take presses, or stops it at once (a closing popup fades without taking any).</summary>
    internal void TakeInput(bool takes)
    {
        if (Root?.GetComponent<CanvasGroup>() is not { } group) return;
        group.BlocksRaycasts = takes;
        group.Interactable = takes;
    }

    public override string ToString() => Name;
}
