using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.shell;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.desk;

/// <summary>
/// The map's desk strip: its own canvas above the popups, with the balance and income where the HUD
/// shows them, a compact Buy button in the track's infield, and under them a press anywhere that
/// brings the whole map back.
/// </summary>
public sealed class DeskPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        DeskMode? desk = null;
        var root = Canvas("DeskStrip", 40);
        root.AddComponent(new CanvasGroup());

        var back = Rect("DeskRestore", root, new Vector2(DeskMode.RegionWidth / 2, DeskMode.RegionHeight / 2), new Vector2(DeskMode.RegionWidth, DeskMode.RegionHeight));
        back.AddComponent(new Image { Sprite = null, Color = new Color(0, 0, 0, 0), RaycastTarget = true, PreserveAspect = false });
        back.AddComponent(new SmartButton()).OnClick.AddListener(() => desk?.Leave());

        var pill = Rect("DeskBalancePill", root, new Vector2(540, 82), new Vector2(470, 110));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Coin", pill, new Vector2(60, 55), new Vector2(86, 86), "icon/coin");
        var balance = Label("DeskBalance", pill, new Vector2(265, 55), new Vector2(360, 100), "", 64);
        var income = Label("DeskIncome", root, new Vector2(515, 178), new Vector2(300, 56), "", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, 4);
        Label("PerSecond", root, new Vector2(705, 178), new Vector2(80, 56), "/s", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleLeft, 4).Term = "/s";

        var notice = Label("DeskNotice", root, new Vector2(540, 275), new Vector2(940, 70), "", 40, outline: 6);
        // In the infield, clear of the lanes the cars lap on.
        var buy = Button("DeskBuy", root, new Vector2(585, 535), new Vector2(380, 150), "ui/button_green", () => desk?.PressedBuy());
        Picture("CarIcon", buy.GameObject, new Vector2(80, 75), new Vector2(110, 94), "icon/buy");
        Label("BuyLabel", buy.GameObject, new Vector2(245, 45), new Vector2(240, 56), "BUY", 42, outline: 5).Term = "BUY";
        var priceRow = Rect("Price", buy.GameObject, new Vector2(245, 105), new Vector2(240, 56));
        Picture("Coin", priceRow, new Vector2(30, 28), new Vector2(46, 46), "icon/coin");
        var price = Label("DeskPrice", priceRow, new Vector2(140, 28), new Vector2(180, 56), "", 44, alignment: TextAnchor.MiddleLeft, outline: 5);

        desk = root.AddComponent(new DeskMode
        {
            root = root, balanceLabel = balance, incomeLabel = income, priceLabel = price, buyButton = buy, noticeLabel = notice,
            // The achievement banner would lie across the track; notices of save problems and crashes stay.
            hidden = [GroupOf(ctx.Screen), GroupOf(ctx.Popups), .. BannerGroup()],
        });
        new GameObject("DeskModeAtStart").AddComponent(new DeskModeAtStart());
    }

    static CanvasGroup[] BannerGroup() =>
        Lapyard.Platform.Engine.GameWorld.Current.FindObject("AchievementBannerCanvas") is { } banner ? [GroupOf(banner)] : [];

    static CanvasGroup GroupOf(GameObject canvas) => canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent(new CanvasGroup());
}
