using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.presentation;

/// <summary>The popup that shows a newly unlocked car; closing it goes on to the area postcard where the map has one.</summary>
public sealed class UnlockPopupPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildUnlockPopup(ctx.Popups));

    static UnlockPopupController BuildUnlockPopup(GameObject popups)
    {
        var root = Popup(popups, "UnlockPopup", "NEW CAR!", UnlockPopupController.Animation, out var panel, out var title);
        Picture("Glow", panel, new Vector2(440, 420), new Vector2(600, 600), "fx/glow", Color.FromHex("#FFF59D"));
        var car = Picture("Car", panel, new Vector2(440, 420), new Vector2(520, 420), null);
        var postcard = Picture("Postcard", panel, new Vector2(440, 430), new Vector2(720, 500), null).GameObject;
        UnlockPopupController? popup = null;
        var close = Button("Close", panel, new Vector2(440, 820), new Vector2(420, 150), "ui/button_green", () => { popup?.HideUnlockPopup(); popup?.ShowAreaUnlock(); });
        Label("Label", close.GameObject, new Vector2(210, 75), new Vector2(400, 120), "AWESOME!", 58).Term = "AWESOME!";
        // The controller sits apart from the hidden popup, so its check at the start of the scene runs then,
        // not when the popup first opens.
        popup = new GameObject("UnlockPopupController").AddComponent(new UnlockPopupController { popup = root, unlockedObject = car, postCardObject = postcard, title = title });
        return popup;
    }
}
