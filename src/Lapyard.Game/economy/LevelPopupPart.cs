/*
 * Builds the level-up popup's object tree and publishes the LevelPopupController that runs it.
 * BuildLevelPopup creates the panel, badge, rows and close button first, then attaches the
 * controller with references to them. After that the controller chooses which rows show, and the
 * close button calls back into it.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.economy;

/// <summary>The level-up popup: the new level, what it unlocked, its reward and the close button.</summary>
public sealed class LevelPopupPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildLevelPopup(ctx.Popups));

    static LevelPopupController BuildLevelPopup(GameObject popups)
    {
        var root = Popup(popups, "LevelPopup", "LEVEL UP!", LevelPopupController.Animation, out var panel, out _);
        var badge = Picture("Badge", panel, new Vector2(440, 270), new Vector2(230, 230), "lot/badge", Color.FromHex("#FFB300"));
        var level = Label("Level", badge.GameObject, new Vector2(115, 115), new Vector2(230, 230), "2", 110);
        GameObject Line(string name, float y, string icon, string text)
        {
            var line = Rect(name, panel, new Vector2(440, y), new Vector2(760, 110));
            line.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false, Color = new Color(1, 1, 1, 0.9f) });
            Picture("Icon", line, new Vector2(70, 55), new Vector2(90, 90), icon);
            // The text starts a clear gap right of its icon.
            Label("Text", line, new Vector2(450, 55), new Vector2(560, 100), text, 44, alignment: TextAnchor.MiddleLeft, outline: 4).Term = text;
            return line;
        }
        var race = Line("UnlockRaceSpot", 470, "icon/speed", "+1 car on the track");
        var spot = Line("UnlockParkingSpot", 600, "icon/parking", "+1 parking spot");
        // Shares y = 600 with the parking row because the controller swaps them: above level 12 it
        // hides that row and shows this one.
        var reward = Line("UnlockCurrencyReward", 600, "icon/coin", "Reward");
        var value = Label("Amount", reward, new Vector2(600, 55), new Vector2(260, 100), "", 48, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, 4);
        // Must start hidden: ShowLevelPopup pays the reward whenever this row is active, so
        // leaving it on would pay at earlier levels too.
        reward.SetActive(false);
        // Declared before the button because its callback captures the variable, which is filled
        // in only once the controller exists.
        LevelPopupController? popup = null;
        var close = Button("Collect", panel, new Vector2(440, 820), new Vector2(420, 150), "ui/button_green", () => popup?.HideLevelPopup());
        Label("Label", close.GameObject, new Vector2(210, 75), new Vector2(400, 120), "GREAT!", 58).Term = "GREAT!";
        popup = root.AddComponent(new LevelPopupController { popup = root, unlockRaceSpot = race, unlockParkingSpot = spot, unlockCurrencyReward = reward, currencyValue = value, levelLabel = level });
        return popup;
    }
}
