using System.Collections;
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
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
        // The toast waits for the opener's answer: it stays on the map when the menu folds in meanwhile.
        var toast = Collaborators.Require<InformationPopupController>(World, nameof(AboutRow));
        OpenDataFolder(toast != null ? toast : this, said => toast?.ShowNotification(said));
    }

    public const string FolderCopied = "The data folder is {0}\nThe path is on the clipboard.";
    public const string FolderShown = "The data folder is {0}";

    /// <summary>
    /// Opens the data folder in the file manager; where the system cannot (no opener, or one that
    /// gives up), puts the folder's path on the clipboard and hands <paramref name="tell"/> what to
    /// tell the player. The opener's answer may come some frames later: <paramref name="owner"/>
    /// waits for it, so it must be a component that stays active until then.
    /// </summary>
    public static void OpenDataFolder(Component owner, Action<string> tell)
    {
        var answer = owner.World.Services.Platform.OpenDataFolder();
        if (answer.IsCompleted) Settle(owner.World, answer, tell);
        else owner.StartRoutine(AwaitAnswer(owner.World, answer, tell));
    }

    static IEnumerator AwaitAnswer(Lapyard.Platform.Engine.GameWorld world, Task<bool> answer, Action<string> tell)
    {
        yield return new WaitUntil(() => answer.IsCompleted);
        Settle(world, answer, tell);
    }

    static void Settle(Lapyard.Platform.Engine.GameWorld world, Task<bool> answer, Action<string> tell)
    {
        if (answer.IsCompletedSuccessfully && answer.Result) return;
        if (answer.Exception is { } e) world.Log.Warning("The data folder opener failed: " + e.GetBaseException().Message);
        var path = world.Services.Files.Root;
        bool copied = world.Services.Clipboard.SetText(path);
        world.Log.Warning("The data folder could not be opened; shown on screen" + (copied ? " and copied: " : ": ") + path);
        tell(Localized.Format(world.Services.Localization, copied ? FolderCopied : FolderShown, path));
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
