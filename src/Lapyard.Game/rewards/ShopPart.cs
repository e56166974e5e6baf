/*
 * Builds the shop's object tree for a map and publishes its controller into the build context.
 * Build reads the HUD and the number of car levels from that context, so both must be there before
 * it runs. BuildShop makes the panel, balance pill, scrolling list and badge, calls BuildRow for
 * each level, then hands the pieces to a new ShopPopupController. The prices, pictures and offers
 * are filled in later by the controller's SetupShop, so texts set here are only starting values.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.rewards;

/// <summary>
/// The shop popup: the balance, a scrolling list with one row per car level, the close control,
/// and the offer badge on the HUD's Shop button, which opens it.
/// </summary>
public sealed class ShopPart : IMapPart
{
    public const float RowHeight = 210f;
    /// <summary>
    /// Added to RowHeight this gives a step of 224 from row to row, so the 1250 high viewport shows
    /// between five and six rows.
    /// </summary>
    public const float RowSpacing = 14f;

    public void Build(MapBuildContext ctx) => ctx.Publish(BuildShop(ctx.Popups, ctx.Get<Hud>(), ctx.Map.Catalogue.Levels));

    static ShopPopupController BuildShop(GameObject popups, Hud hud, int levels)
    {
        // The animation name is the one the controller plays forwards and backwards on this root,
        // so both sides share the constant.
        var root = Popup(popups, "ShopPopup", "SHOP", ShopPopupController.Animation, out var panel, out _);
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 990), new Vector2(960, 1560), Centre);
        // Index 0 relies on Popup having already put a child in the panel, ahead of the pieces
        // added below.
        panel.Children[0].GetComponent<RectTransform>()!.At(TopLeft, new Vector2(480, 20), new Vector2(800, 180), Centre);
        // Declared before the buttons because their handlers capture this variable, not its
        // present value. It is assigned once the rows exist; until then a press finds null and
        // does nothing.
        ShopPopupController? shop = null;

        var pill = Rect("Balance", panel, new Vector2(480, 175), new Vector2(470, 100));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Coin", pill, new Vector2(58, 50), new Vector2(80, 80), "icon/coin");
        var currency = Label("Currency", pill, new Vector2(265, 50), new Vector2(360, 90), "0", 58);
        var close = Button("CloseShop", panel, new Vector2(900, 70), new Vector2(120, 120), "ui/round_button", () => shop?.HideShop(true));
        Picture("Icon", close.GameObject, new Vector2(60, 60), new Vector2(70, 70), "icon/close");

        var viewport = Rect("Viewport", panel, new Vector2(480, 880), new Vector2(900, 1250));
        var scroll = viewport.AddComponent(new ScrollView { Vertical = true, ScrollSensitivity = 90f });
        var content = new GameObject("Content", viewport);
        // Starts one row high and is then fitted to its rows: ten rows need 10 × 210 + 9 × 14 =
        // 2226, plus padding.
        content.AddComponent(new RectTransform()).At(TopLeft, Vector2.Zero, new Vector2(900, RowHeight), TopLeft);
        content.AddComponent(new VerticalLayout { FitToContent = true, Spacing = RowSpacing, Padding = new Padding(10, 8, 10, 8) });
        scroll.Content = content.GetComponent<RectTransform>();

        // The index is the zero-based car level that the controller uses for prices and discounts;
        // the player sees index + 1.
        var rows = new ShopRow[levels];
        for (int r = 0; r < levels; r++)
        {
            // A copy for each pass, since the handlers would otherwise share the loop variable and
            // all send its final value, levels, which HandleBuy rejects as out of range.
            int row = r;
            rows[r] = BuildRow(content, r, () => shop?.HandleBuy(row), () => shop?.HandleRewardedVideoButton(row));
        }

        // The offer badge on the Shop button, shown while a video offer waits inside.
        var badge = Picture("ShopNotification", hud.shop, new Vector2(205, 18), new Vector2(64, 64), "ui/circle", Color.FromHex("#FF3D3D")).GameObject;
        Label("Mark", badge, new Vector2(32, 33), new Vector2(64, 64), "!", 44, outline: 4);
        // Left active so its availability check starts with the scene; it hides itself at once.
        var pulse = badge.AddComponent(new VideoAdButtonDisabler { shopNotification = true });

        // The controller sits on an object of its own, so deactivating the popup leaves it active
        // to follow the balance. Its fields are set before it is added, because SetupShop does
        // nothing while rows is empty.
        shop = new GameObject("ShopPopupController").AddComponent(new ShopPopupController
        {
            rows = rows,
            popup = root,
            currency = currency,
            notificationIcon = badge,
            shopNotificationDisabler = pulse,
            scrollView = scroll,
        });
        hud.shop.GetComponent<Button>()!.OnClick.AddListener(() => shop.ShowShop());
        return shop;
    }

    /// <summary>
    /// Builds one row with its optional parts hidden; the two callbacks already carry the row's
    /// index.
    /// </summary>
    static ShopRow BuildRow(GameObject content, int level, Action buy, Action video)
    {
        var row = Rect("Row " + level, content, new Vector2(440, RowHeight / 2), new Vector2(880, RowHeight));
        row.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = true, Color = new Color(1, 1, 1, 0.95f) });

        var badge = Picture("LevelBadge", row, new Vector2(58, 60), new Vector2(78, 78), "lot/badge", Color.FromHex("#FFB300"));
        var levelText = Label("Level", badge.GameObject, new Vector2(39, 40), new Vector2(78, 78), "1", 40, outline: 4);
        var picture = Picture("Car", row, new Vector2(185, 112), new Vector2(230, 170), null);

        var priceRow = Rect("Price", row, new Vector2(430, 78), new Vector2(270, 70));
        Picture("Coin", priceRow, new Vector2(28, 35), new Vector2(52, 52), "icon/coin");
        var price = Label("PriceLabel", priceRow, new Vector2(150, 35), new Vector2(200, 66), "100", 46, alignment: TextAnchor.MiddleLeft, outline: 5);
        var payback = Label("Payback", row, new Vector2(430, 148), new Vector2(290, 50), "", 30, Color.FromHex("#FFE082"), outline: 4);

        var discount = Picture("Discount", row, new Vector2(430, 26), new Vector2(150, 54), "ui/pill", Color.FromHex("#FF3D3D"), preserveAspect: false).GameObject;
        var discountText = Label("Text", discount, new Vector2(75, 27), new Vector2(150, 54), "-10%", 34, outline: 4);
        // Stays hidden until SetupShop finds a discount counter above zero for this row.
        discount.SetActive(false);

        var ad = Button("VideoButton", row, new Vector2(628, 105), new Vector2(150, 130), "ui/button_orange", video);
        Picture("Icon", ad.GameObject, new Vector2(75, 48), new Vector2(64, 64), "icon/video");
        var adLabel = Label("Label", ad.GameObject, new Vector2(75, 100), new Vector2(150, 50), "FREE!", 32, outline: 4);
        // Text and term are set together, as SetAdLabel does when the offer switches between
        // "FREE!" and "-10%!".
        adLabel.Term = "FREE!";
        ad.GameObject.SetActive(false);

        var buyButton = Button("BuyButton", row, new Vector2(790, 105), new Vector2(160, 130), "ui/button_green", buy);
        Label("Label", buyButton.GameObject, new Vector2(80, 65), new Vector2(150, 110), "BUY", 44, outline: 5).Term = "BUY";

        var best = Picture("BestBuy", row, new Vector2(250, 16), new Vector2(200, 48), "ui/pill", Color.FromHex("#2FBF4A"), preserveAspect: false).GameObject;
        Label("Text", best, new Vector2(100, 25), new Vector2(200, 50), "BEST BUY", 28, outline: 4).Term = "BEST BUY";
        best.SetActive(false);

        // The overlay of a row not yet buyable: which car opens it.
        var overlay = Stretched("CantBuy", row);
        // Must start active: SetupShop only lifts the overlay from rows four below an unlocked car
        // and leaves rows of locked cars as built. With cars 0 to 6 unlocked, rows 0 to 2 open.
        overlay.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = true, Color = new Color(0.08f, 0.1f, 0.2f, 0.82f) });
        Picture("Lock", overlay, new Vector2(185, 110), new Vector2(84, 84), "icon/lock");
        Label("Hint", overlay, new Vector2(640, 65), new Vector2(300, 50), "Unlock with", 32, outline: 4).Term = "Unlock with";
        var silhouette = Picture("Silhouette", overlay, new Vector2(600, 140), new Vector2(140, 100), null, Color.Black);
        var hintBadge = Picture("HintLevel", overlay, new Vector2(730, 140), new Vector2(70, 70), "lot/badge", Color.FromHex("#FFB300"));
        // SetPrices writes the level of the car four rows up, so row 0 shows 5; the question mark
        // remains for rows with no such car.
        var hintLevel = Label("Level", hintBadge.GameObject, new Vector2(35, 36), new Vector2(70, 70), "?", 36, outline: 4);
        // Arguments are positional and several share a type, so swapping two texts or objects
        // would still compile; keep them in the record's order.
        return new ShopRow(row, picture, levelText, price, buyButton, overlay, silhouette, hintLevel, ad, adLabel, discount, discountText, payback, best);
    }
}
