using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>
/// The last row of the settings menu: the game's version, the data folder where saves and logs
/// live, and a button that opens that folder in the file manager.
/// </summary>
public sealed class AboutRow : Component
{
    public Text version = null!;
    public Text folder = null!;

    protected override void OnCreated() => Paint();

    // The game's name and version read the same in every language.
    void Paint()
    {
        version.Value = "Lapyard " + World.Services.Platform.Version;
        folder.Value = World.Services.Files.Root;
    }

    public void PressedOpenDataFolder()
    {
        if (FoldoutMenu.Instance is { IsVisible: false }) return;
        World.Services.Sound.Play("sfx_button");
        OpenDataFolder(World);
    }

    public const string FolderCopied = "The data folder is {0}\nThe path is on the clipboard.";
    public const string FolderShown = "The data folder is {0}";

    /// <summary>
    /// Opens the data folder in the file manager; where the system cannot (no opener), puts the
    /// folder's path on the clipboard and returns what to tell the player, which it also shows in a
    /// toast unless <paramref name="toast"/> is false (a screen above the toast says it itself).
    /// Returns null when the folder opened.
    /// </summary>
    public static string? OpenDataFolder(Lapyard.Platform.Engine.GameWorld world, bool toast = true)
    {
        if (world.Services.Platform.OpenDataFolder()) return null;
        var path = world.Services.Files.Root;
        bool copied = world.Services.Clipboard.SetText(path);
        world.Log.Warning("The data folder could not be opened; shown on screen" + (copied ? " and copied: " : ": ") + path);
        var said = Localized.Format(world.Services.Localization, copied ? FolderCopied : FolderShown, path);
        if (toast) InformationPopupController.Instance?.ShowNotification(said);
        return said;
    }

    /// <summary>The row, sized for the menu's column (480 wide).</summary>
    public static AboutRow Build(GameObject panel)
    {
        AboutRow? row = null;
        var o = new GameObject("AboutRow", panel);
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(480, 170) });
        var button = Button("OpenDataFolder", o, new Vector2(70, 85), new Vector2(112, 112), "ui/button_blue", () => row?.PressedOpenDataFolder());
        Picture("Icon", button.GameObject, new Vector2(56, 56), new Vector2(72, 72), "icon/folder");
        var version = Label("Version", o, new Vector2(305, 28), new Vector2(330, 50), "", 36, alignment: TextAnchor.MiddleLeft, outline: 4);
        var folder = Label("DataFolder", o, new Vector2(305, 108), new Vector2(330, 116), "", 30, alignment: TextAnchor.UpperLeft, outline: 3);
        folder.Wrap = true;
        return row = o.AddComponent(new AboutRow { version = version, folder = folder });
    }
}
