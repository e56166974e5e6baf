using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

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
        o.AddComponent(new KeyboardControls { popups = ctx.Popups });

        // Between the lot and the bottom bar, clear of the track, the lot and the settings menu.
        var pill = Rect("AutomationIndicator", ctx.Screen, new Vector2(540, 1690), new Vector2(420, 64));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        var indicator = Label("Label", pill, new Vector2(210, 32), new Vector2(400, 56), "", 34, Color.FromHex("#B9F6CA"), TextAnchor.MiddleCenter, 4);
        o.AddComponent(new AutomationController { indicator = indicator });

        BuildMenu(ctx.Popups);
    }

    static void BuildMenu(GameObject popups)
    {
        ComfortMenu? menu = null;
        var root = Popup(popups, "ComfortMenu", "MORE SETTINGS", ComfortMenu.Animation, out var panel, out _);
        Text Row(string name, float y, Action press, out Image face)
        {
            var b = Button(name, panel, new Vector2(440, y), new Vector2(760, 92), "ui/button_blue", press);
            face = b.GetComponent<Image>()!;
            return Label("Label", b.GameObject, new Vector2(380, 46), new Vector2(720, 80), "", 40, outline: 4);
        }
        var notation = Row("ComfortNotation", 175, () => menu?.PressedNotation(), out _);
        var scale = Row("ComfortUiScale", 275, () => menu?.PressedUiScale(), out _);
        var motion = Row("ComfortMotion", 375, () => menu?.PressedReducedMotion(), out _);
        var labels = new Text?[3];
        var switches = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            int rung = i;
            labels[i] = Row("ComfortAuto" + i, 475 + i * 100, () => menu?.PressedAutomation(rung), out var face);
            switches[i] = face;
        }
        var pause = Row("ComfortPause", 775, () => menu?.PressedPause(), out var pauseFace);
        pauseFace.Sprite = "ui/button_orange";
        var close = Button("ComfortClose", panel, new Vector2(440, 880), new Vector2(360, 100), "ui/button_green", () => menu?.Hide());
        Label("Label", close.GameObject, new Vector2(180, 50), new Vector2(340, 90), "CLOSE", 48).Term = "CLOSE";

        menu = root.AddComponent(new ComfortMenu
        {
            root = root, popups = popups, notationLabel = notation, scaleLabel = scale, motionLabel = motion,
            automationLabels = labels, automationSwitches = switches, pauseLabel = pause,
        });
    }
}
