/*
 * Builds the map's comfort objects in one pass: a controls object carrying the components that
 * have no panel, the automation pill on the screen canvas, and two popups, the settings panel and
 * the restore panel, on the popup canvas. Both popups follow the same pattern: their buttons are
 * made first with handlers that capture a still-null menu variable, and the menu component is
 * created last with references to the finished widgets. The handlers only forward presses, so what
 * a button does is decided in the menu components. Child positions are centre points in the
 * parent's own coordinates, so moving or resizing a panel means checking the numbers of its
 * children.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;
using Lapyard.Game.persistence;

namespace Lapyard.Game.comfort;

/// <summary>
/// The map's share of the comfort features: labels that follow the number notation, keyboard play,
/// the automation ladder with its label on the top bar, and the settings menu's "more" panel.
/// </summary>
public sealed class ComfortPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var o = new GameObject("ComfortControls");
        o.AddComponent(new AmountLabelRefresher());
        o.AddComponent(new KeyboardControls());
        o.AddComponent(new UiScaleApplier());
        o.AddComponent(new ImportNotice());

        // Between the lot and the bottom bar, clear of the track, the lot and the settings menu.
        var pill = Rect("AutomationIndicator", ctx.Screen, new Vector2(540, 1690), new Vector2(420, 64));
        // Not a raycast target, so the pill does not take presses meant for what lies beneath it.
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        // Keep this label a direct child of the pill: AutomationController shows and hides the
        // label's parent, and the pill would otherwise stay on screen with no text.
        var indicator = Label("Label", pill, new Vector2(210, 32), new Vector2(400, 56), "", 34, Color.FromHex("#B9F6CA"), TextAnchor.MiddleCenter, 4);
        o.AddComponent(new AutomationController { indicator = indicator });

        // Both popups go under ctx.Popups, the object whose children ComfortMenu.ApplyUiScale
        // walks to size them.
        BuildMenu(ctx.Popups);
        BuildRestoreMenu(ctx.Popups);
    }

    static void BuildMenu(GameObject popups)
    {
        ComfortMenu? menu = null;
        var root = Popup(popups, "ComfortMenu", "MORE SETTINGS", ComfortMenu.Animation, out var panel, out _);
        // Taller than other popups: two rows for desk mode and the data folder's move under the restore list.
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 960), new Vector2(880, 1230), Centre);
        // Adds one full-width button and returns its label, with the button's image in face for
        // callers that recolour it. Labels start empty: ComfortMenu.Refresh fills those handed to
        // it below, and a row it does not know must set its Term here. Rows are 80 high and placed
        // 90 apart, which leaves a gap of 10.
        Text Row(string name, float y, Action press, out Image face)
        {
            var b = Button(name, panel, new Vector2(440, y), new Vector2(760, 80), "ui/button_blue", press);
            face = b.GetComponent<Image>()!;
            return Label("Label", b.GameObject, new Vector2(380, 40), new Vector2(720, 70), "", 38, outline: 4);
        }
        var notation = Row("ComfortNotation", 165, () => menu?.PressedNotation(), out _);
        var scale = Row("ComfortUiScale", 255, () => menu?.PressedUiScale(), out _);
        var motion = Row("ComfortMotion", 345, () => menu?.PressedReducedMotion(), out _);
        var labels = new Text?[3];
        var switches = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy each
            // row would pass 3, past the end of the three-rung tables. The rows land at 435, 525
            // and 615, so the pause row follows at 705.
            int rung = i;
            labels[i] = Row("ComfortAuto" + i, 435 + i * 90, () => menu?.PressedAutomation(rung), out var face);
            switches[i] = face;
        }
        var pause = Row("ComfortPause", 705, () => menu?.PressedPause(), out var pauseFace);
        // Stays orange, since Refresh changes the sprites of the three automation rows only.
        pauseFace.Sprite = "ui/button_orange";
        // The settings panel closes before the next one opens. RestoreMenu is looked up at the
        // press, so it may be built after this row.
        Row("ComfortRestore", 795, () => { menu?.Hide(); Collaborators.Require<RestoreMenu>(nameof(ComfortPart))?.Show(); }, out _).Term = "Restore a backup…";
        Row("ComfortDesk", 885, () => { menu?.Hide(); Collaborators.Require<Lapyard.Game.desk.DeskMode>(nameof(ComfortPart))?.Enter(); }, out _).Term = "Desk mode (D)";
        var deskSpot = Row("ComfortDeskSpot", 975, () => menu?.PressedDeskSpot(), out _);
        Row("ComfortMoveFolder", 1065, () => menu?.PressedMoveFolder(), out _).Term = "Move data to the copied folder";
        var close = Button("ComfortClose", panel, new Vector2(440, 1165), new Vector2(360, 90), "ui/button_green", () => menu?.Hide());
        Label("Label", close.GameObject, new Vector2(180, 45), new Vector2(340, 80), "CLOSE", 46).Term = "CLOSE";

        // Assigned last, which is what makes the handlers above work: they captured the variable,
        // not its null value.
        menu = root.AddComponent(new ComfortMenu
        {
            root = root, popups = popups, notationLabel = notation, scaleLabel = scale, motionLabel = motion,
            automationLabels = labels, automationSwitches = switches, pauseLabel = pause, deskSpotLabel = deskSpot,
        });
    }

    /// <summary>
    /// Seven rows fill the space above the bottom buttons: the last is centred at 175 + 6 * 95 =
    /// 745 and ends at 787, while the buttons start at 830. An eighth, centred at 840, would
    /// overlap them.
    /// </summary>
    const int RestoreRows = 7;

    static void BuildRestoreMenu(GameObject popups)
    {
        RestoreMenu? menu = null;
        var root = Popup(popups, "RestoreMenu", "RESTORE", RestoreMenu.Animation, out var panel, out _);
        var rows = new Button[RestoreRows];
        var labels = new Text[RestoreRows];
        for (int i = 0; i < RestoreRows; i++)
        {
            // Copied for the same reason as the rung in BuildMenu: each button must keep its own
            // row number.
            int index = i;
            rows[i] = Button("RestoreRow" + i, panel, new Vector2(440, 175 + i * 95), new Vector2(780, 84), "ui/button_blue", () => menu?.PressedRow(index));
            labels[i] = Label("Label", rows[i].GameObject, new Vector2(390, 42), new Vector2(750, 74), "", 36, outline: 4);
        }
        var empty = Label("NoBackups", panel, new Vector2(440, 400), new Vector2(760, 200), "No backups yet: one is kept each time the game saves.", 42, Navy, outline: 0);
        empty.Term = "No backups yet: one is kept each time the game saves.";
        empty.Wrap = true;
        var export = Button("ExportButton", panel, new Vector2(170, 880), new Vector2(250, 100), "ui/button_orange", () => menu?.PressedExport());
        Label("Label", export.GameObject, new Vector2(125, 50), new Vector2(230, 90), "EXPORT", 40).Term = "EXPORT";
        var import = Button("ImportButton", panel, new Vector2(440, 880), new Vector2(250, 100), "ui/button_orange", () => menu?.PressedImport());
        Label("Label", import.GameObject, new Vector2(125, 50), new Vector2(230, 90), "IMPORT", 40).Term = "IMPORT";
        var close = Button("RestoreClose", panel, new Vector2(710, 880), new Vector2(250, 100), "ui/button_green", () => menu?.Hide());
        Label("Label", close.GameObject, new Vector2(125, 50), new Vector2(230, 90), "CLOSE", 40).Term = "CLOSE";

        // The confirmation hangs from the popup's root, not its panel, so its positions are in
        // root coordinates.
        var confirm = Stretched("RestoreConfirmBox", root);
        Backdrop(confirm, 0.7f);
        var box = Rect("Box", confirm, new Vector2(540, 960), new Vector2(860, 460));
        box.AddComponent(new Image { Sprite = null, Color = Navy, PreserveAspect = false, RaycastTarget = true });
        var question = Label("Question", box, new Vector2(430, 150), new Vector2(800, 240), "", 42, outline: 0);
        question.Wrap = true;
        var yes = Button("RestoreConfirm", box, new Vector2(230, 370), new Vector2(340, 110), "ui/button_orange", () => menu?.PressedConfirm());
        Label("Label", yes.GameObject, new Vector2(170, 55), new Vector2(320, 90), "RESTORE", 46).Term = "RESTORE";
        var no = Button("RestoreCancel", box, new Vector2(630, 370), new Vector2(340, 110), "ui/button_grey", () => menu?.PressedCancel());
        Label("Label", no.GameObject, new Vector2(170, 55), new Vector2(320, 90), "CANCEL", 46).Term = "CANCEL";

        menu = root.AddComponent(new RestoreMenu { root = root, rows = rows, rowLabels = labels, empty = empty, confirm = confirm, confirmText = question });
    }
}
