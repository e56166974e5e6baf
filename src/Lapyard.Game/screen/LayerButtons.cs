using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.screen;

/// <summary>The buttons of a layer a keyboard or pad reaches, and which of them closes it or is its main one.</summary>
public static class LayerButtons
{
    // By object name, first present and pressable wins.
    static readonly string[] CloseNames =
    [
        "CancelButton", "RestoreCancel", "CloseShop", "SpinnerCloseButton", "NoThanks", "CollectButton", "Collect", "Close",
        "ComfortClose", "RestoreClose", "ChallengeCloseButton", "CloseStatistics", "CloseAchievements", "Later",
    ];
    static readonly string[] MainNames =
    [
        "CancelButton", "RestoreConfirm", "CollectButton", "Collect", "Close", "SpinButton", "SpinnerCollectButton", "WatchVideo",
        "AcceptButton", "ComfortClose", "RestoreClose", "ChallengeCloseButton", "CloseStatistics", "CloseAchievements",
    ];

    /// <summary>A backdrop that closes its layer on a press outside it: a pointer's target, never a key's.</summary>
    public const string OutsideName = "Outside";

    /// <summary>The layer's pressable buttons in building order; an open overlay inside it (the wait for a video) keeps them to itself.</summary>
    public static List<Button> Of(GameObject root)
    {
        var all = root.GetComponentsInChildren<Button>().Where(b => b.IsInteractable() && b.GameObject.ActiveInHierarchy && b.GameObject.Name != OutsideName).ToList();
        var overlay = all.FirstOrDefault(b => b.GameObject.Name == "CancelButton");
        if (overlay != null) return [overlay];
        return all;
    }

    /// <summary>The control that closes the layer, or null.</summary>
    public static Button? Close(GameObject root) => Named(root, CloseNames);

    /// <summary>The control Enter presses when nothing is highlighted, or null.</summary>
    public static Button? Main(GameObject root) => Named(root, MainNames);

    static Button? Named(GameObject root, string[] names)
    {
        var buttons = Of(root);
        foreach (var n in names)
            if (buttons.FirstOrDefault(b => b.GameObject.Name == n) is { } b) return b;
        return null;
    }
}
