using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.comfort;

/// <summary>
/// Plays the map with the keyboard. With no popup open: B buys, Space starts or extends hypermode when
/// its button is offered, 1–3 switch maps, Escape folds the settings menu out (or in). With a popup
/// open: Tab (Shift+Tab back) moves a highlight through its buttons, Enter presses the highlighted one
/// or else the popup's main button, Escape presses its close control. Every key goes through the same
/// button a click would press, so the same rules, refusals and reports apply.
/// </summary>
public sealed class KeyboardControls : Component, IFrameStep
{
    /// <summary>The canvas whose children are the popups; the last open one is on top.</summary>
    public GameObject? popups;

    // Per popup: the control Escape presses and the one Enter presses when nothing is highlighted,
    // by object name, first present and pressable wins.
    static readonly string[] CloseNames = ["CancelButton", "RestoreCancel", "CloseShop", "SpinnerCloseButton", "NoThanks", "CollectButton", "Collect", "Close", "ComfortClose", "RestoreClose"];
    static readonly string[] MainNames = ["CancelButton", "RestoreConfirm", "CollectButton", "Collect", "Close", "SpinButton", "SpinnerCollectButton", "WatchVideo", "AcceptButton", "ComfortClose", "RestoreClose"];

    GameObject? focusRing;
    Button? focused;
    GameObject? focusedPopup;

    /// <summary>The highlighted button of the open popup, or null.</summary>
    public Button? Focused => focused is { IsDestroyed: false } f && f.IsInteractable() ? f : null;

    public void Step()
    {
        var keys = World.Keyboard;
        var top = TopPopup();
        if (top != focusedPopup) SetFocus(null, top);

        if (top != null)
        {
            if (keys.WasPressed(Key.Tab)) MoveFocus(top, keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift) ? -1 : 1);
            else if (keys.WasPressed(Key.Enter)) (Focused ?? Named(top, MainNames))?.Press();
            else if (keys.WasPressed(Key.Escape)) PressedEscape();
            return;
        }

        if (FoldoutMenu.Instance is { IsVisible: true })
        {
            if (keys.WasPressed(Key.Escape)) PressedEscape();
            return;
        }
        if (keys.WasPressed(Key.Escape))
        {
            PressedEscape();
            return;
        }
        if (GameController.Instance is not { } game || game.UIIsOpen) return;
        if (keys.WasPressed(Key.B)) game.buyButton?.Press();
        if (keys.WasPressed(Key.Space) && game.hypermodeButton is { GameObject.ActiveInHierarchy: true } hyper) hyper.Press();
        for (int i = 0; i < 3; i++)
            if (keys.WasPressed(Key.D1 + i)) SwitchMap(i);
    }

    /// <summary>Whether a popup is open on the map.</summary>
    public bool PopupOpen => TopPopup() != null;

    /// <summary>Whether Escape would close something: a popup or the folded-out settings menu.</summary>
    public bool AnythingOpen => TopPopup() != null || FoldoutMenu.Instance is { IsVisible: true };

    /// <summary>What Escape does: closes the top popup, else folds the settings menu in, else folds it out.</summary>
    public void PressedEscape()
    {
        if (TopPopup() is { } top) Named(top, CloseNames)?.Press();
        else if (FoldoutMenu.Instance is { IsVisible: true } menu) menu.PressedCloseFoldout();
        else FoldoutMenu.Instance?.PressedShowFoldout();
    }

    public static void SwitchMap(int index)
    {
        if (LevelManager.Instance is not { } manager || index >= manager.levelSettings.Count) return;
        if (!manager.levelSettings[index].unlocked || manager.UnlockedCount < 2) return;
        manager.LevelButtonPressed(index);
    }

    /// <summary>The open popup drawn on top: the last active child of the popup canvas that blocks what is below.</summary>
    GameObject? TopPopup()
    {
        if (popups == null) return null;
        var children = popups.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy || c.GetComponent<CanvasGroup>() == null) continue;
            if (Buttons(c).Count > 0) return c;
        }
        return null;
    }

    /// <summary>The popup's pressable buttons in building order; an open overlay inside it (the wait for a video) keeps them to itself.</summary>
    static List<Button> Buttons(GameObject popup)
    {
        var all = popup.GetComponentsInChildren<Button>().Where(b => b.IsInteractable() && b.GameObject.ActiveInHierarchy).ToList();
        var overlay = all.FirstOrDefault(b => b.GameObject.Name == "CancelButton");
        if (overlay != null) return [overlay];
        return all;
    }

    static Button? Named(GameObject popup, string[] names)
    {
        var buttons = Buttons(popup);
        foreach (var n in names)
            if (buttons.FirstOrDefault(b => b.GameObject.Name == n) is { } b) return b;
        return null;
    }

    void MoveFocus(GameObject popup, int direction)
    {
        var buttons = Buttons(popup);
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
