using Lapyard.Game.content;
using Lapyard.Game.desk;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Game.maps;

namespace Lapyard.Game.comfort;

/// <summary>
/// Plays the map with the keyboard. With nothing open: B buys, Space starts or extends hypermode when
/// its button is offered, 1–3 switch maps (a locked one says in a toast what opens it), Escape folds
/// the settings menu out; D turns desk mode on and off whatever is open. With a popup, a panel
/// or the menu open, the keys reach only the screen's top layer: Tab (Shift+Tab back) moves a
/// highlight through its buttons, Enter presses the highlighted one or else the layer's main button,
/// Escape dismisses it as its close control would. Every key goes through the same button a click
/// would press, so the same rules, refusals and reports apply.
/// </summary>
public sealed class KeyboardControls : Component, IFrameStep
{
    // Collaborators, found on first use and kept (see Collaborators).
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);

    // Collaborators, found on first use and kept (see Collaborators).
    ScreenLayers? screenLayers;
    ScreenLayers? Layers => Collaborators.Keep(ref screenLayers, this);
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    LevelManager? levelManager;
    LevelManager? MapManager => Collaborators.Keep(ref levelManager, this);
    DeskMode? deskMode;
    DeskMode? Desk => Collaborators.Keep(ref deskMode, this);

    GameObject? focusRing;
    Button? focused;
    GameObject? focusedPopup;

    /// <summary>The highlighted button of the open popup, or null.</summary>
    public Button? Focused => focused is { IsDestroyed: false } f && f.IsInteractable() ? f : null;

    public void Step()
    {
        var keys = World.Keyboard;
        var layers = Layers;
        var top = layers?.Top;
        var root = top?.Root;
        if (root != focusedPopup) SetFocus(null, root);
        if (keys.WasPressed(Key.D) && Desk is { } desk)
        {
            desk.Toggle();
            return;
        }

        if (top != null)
        {
            // The video takes its own keys.
            if (root == null) return;
            if (keys.WasPressed(Key.Tab)) MoveFocus(root, keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift) ? -1 : 1);
            else if (keys.WasPressed(Key.Enter)) (Focused ?? LayerButtons.Main(root))?.Press();
            else if (keys.WasPressed(Key.Escape)) layers!.DismissTop();
            return;
        }

        if (keys.WasPressed(Key.Escape))
        {
            // The settings menu is used only if the map has one.
            FoldoutMenu.Instance?.PressedShowFoldout();
            return;
        }
        if (Game is not { } game || game.UIIsOpen) return;
        if (keys.WasPressed(Key.B)) game.buyButton?.Press();
        if (keys.WasPressed(Key.Space) && game.hypermodeButton is { GameObject.ActiveInHierarchy: true } hyper) hyper.Press();
        for (int i = 0; i < 3; i++)
            if (keys.WasPressed(Key.D1 + i)) SwitchMap(i);
    }

    void SwitchMap(int index)
    {
        if (MapManager is not { } manager || index >= manager.levelSettings.Count) return;
        if (!manager.levelSettings[index].unlocked)
        {
            SayLocked(index);
            return;
        }
        if (manager.UnlockedCount < 2) return;
        manager.LevelButtonPressed(index);
    }

    /// <summary>A key for a map still locked says what opens it: a car of a level on the map before it.</summary>
    void SayLocked(int index)
    {
        var maps = Lapyard.Game.content.Maps.All;
        if (index < 1 || index >= maps.Count) return;
        var text = World.Services.Localization;
        string Name(int i) => i < StatisticsPart.MapNames.Length ? text.Translate(StatisticsPart.MapNames[i]) : maps[i].SceneName;
        var level = (maps[index - 1].Tuning.unlockCarLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Toast?.ShowNotification(Localized.Format(text, LockedMapFormat, Name(index), level, Name(index - 1)));
    }

    public const string LockedMapFormat = "{0} opens with a level {1} car on {2}";

    void MoveFocus(GameObject popup, int direction)
    {
        var buttons = LayerButtons.Of(popup);
        if (buttons.Count == 0) return;
        int at = Focused is { } f ? buttons.IndexOf(f) : -1;
        int next = at < 0 ? (direction > 0 ? 0 : buttons.Count - 1) : ((at + direction) % buttons.Count + buttons.Count) % buttons.Count;
        SetFocus(buttons[next], popup);
    }

    void SetFocus(Button? button, GameObject? popup)
    {
        focused = button;
        focusedPopup = popup;
        if (focusRing is { IsDestroyed: false }) GameObject.Destroy(focusRing);
        focusRing = null;
        if (button == null) return;
        // A bright overlay on the highlighted button, under no pointer.
        focusRing = new GameObject("KeyboardFocusRing", button.GameObject);
        focusRing.AddComponent(new RectTransform()).Stretch(-8);
        focusRing.AddComponent(new Image { Sprite = null, Color = new Color(1f, 0.92f, 0.3f, 0.45f), RaycastTarget = false, PreserveAspect = false });
    }
}
