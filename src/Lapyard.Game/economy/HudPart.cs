/*
 * Builds the map screen's bars as a tree of game objects and publishes the parts that change
 * during play as one Hud record. Build calls BuildHud, which creates each rect under its parent,
 * adds images, labels and effects, and hands back the references. Nothing here updates them
 * afterwards, so texts such as "1,000" stand until a holder of the record replaces them. Input
 * flows the other way: a press on Buy is passed to the GameController.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.economy;

/// <summary>The map screen's HUD pieces other parts wire up.</summary>
public sealed record Hud(Text balance, GameObject balancePill, Text income, Text price, Button buy, CanvasGroup sellGroup, GameObject sell,
    GameObject shop, ParticleEmitter? buyParticles, Text level, Slider levelBar, GameObject levelBadge, Text trackLabel);

/// <summary>
/// The HUD: the top bar with the player level, its bar, the balance and the income per second;
/// the bottom bar with Sell, Buy (and its price) and Shop.
/// </summary>
public sealed class HudPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildHud(ctx.Map, ctx.Screen));

    /// <summary>
    /// Positions are centres in the parent's own space, with y growing downwards. The top bar, 230
    /// high and centred at 115, covers 0 to 230; the bottom bar, 200 high and centred at 1820,
    /// covers 1720 to 1920.
    /// </summary>
    static Hud BuildHud(MapDefinition map, GameObject screen)
    {
        // Top bar.
        var top = Rect("TopBar", screen, new Vector2(540, 115), new Vector2(1080, 230));
        var pill = Rect("BalancePill", top, new Vector2(560, 82), new Vector2(470, 110));
        // Display-only images take no raycasts, so they cannot catch a press. With PreserveAspect
        // off the sprite stretches to the pill's 470 × 110.
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Coin", pill, new Vector2(60, 55), new Vector2(86, 86), "icon/coin");
        var balance = Label("Balance", pill, new Vector2(265, 55), new Vector2(360, 100), "1,000", 64);
        // Right-aligned to end at 535 + 150 = 685, exactly where the left-aligned "/s" starts (725
        // − 40), so the number grows leftwards and the unit stays put. Move both together.
        var income = Label("IncomePerSecond", top, new Vector2(535, 178), new Vector2(300, 56), "0.00", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, 4);
        Label("PerSecond", top, new Vector2(725, 178), new Vector2(80, 56), "/s", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleLeft, 4).Term = "/s";

        var badge = Rect("LevelBadge", top, new Vector2(100, 92), new Vector2(150, 150));
        badge.AddComponent(new Image { Sprite = "lot/badge", PreserveAspect = true, RaycastTarget = false, Color = map.Palette.Accent });
        var level = Label("Level", badge, new Vector2(75, 75), new Vector2(150, 150), "1", 70);
        var barRoot = Rect("LevelBar", top, new Vector2(100, 195), new Vector2(170, 34));
        barRoot.AddComponent(new Image { Sprite = "ui/bar_back", PreserveAspect = false, RaycastTarget = false });
        var fillArea = Stretched("FillArea", barRoot, 5);
        var fill = Stretched("Fill", fillArea);
        fill.AddComponent(new Image { Sprite = "ui/bar_fill", PreserveAspect = false, RaycastTarget = false, Color = map.Palette.Accent });
        // The slider drives the fill's RectTransform, so the fill must exist first. Its value is a
        // fraction from 0 to 1, not a raw point count, and the player cannot drag it.
        var bar = barRoot.AddComponent(new Slider { FillRect = fill.GetComponent<RectTransform>(), Interactable = false, MinValue = 0, MaxValue = 1 });

        // Bottom bar.
        var bottom = Rect("BottomBar", screen, new Vector2(540, 1820), new Vector2(1080, 200));
        // Unlike Buy and Shop, this is a plain rect with no press handler; its tag and its
        // rect-sized collider are what other code can recognise it by.
        var sell = Rect("SellButton", bottom, new Vector2(150, 100), new Vector2(230, 160));
        sell.Tag = "SellButton";
        sell.AddComponent(new Image { Sprite = "ui/button_red", PreserveAspect = false });
        // Starts faded to a quarter, icon and label included; the group is published so that a
        // holder of the record can change it.
        var sellGroup = sell.AddComponent(new CanvasGroup { Alpha = 0.25f });
        sell.AddComponent(new BoxCollider2D { FitToRect = true });
        // AutoPlay is off, so the growth to 1.15 waits until something plays "Highlight".
        sell.AddComponent(new TweenAnimation { Id = "Highlight", Kind = AnimationKind.Scale, To = new Vector3(1.15f, 1.15f, 1), Duration = 0.12f, AutoPlay = false });
        Picture("Icon", sell, new Vector2(115, 62), new Vector2(84, 84), "icon/sell");
        Label("Label", sell, new Vector2(115, 128), new Vector2(220, 50), "SELL", 38, outline: 4).Term = "SELL";
        new GameObject("SellParticles", sell).AddComponent(new ParticleEmitter { Sprite = "icon/coin", Burst = 10, StartSpeed = new(2f, 4f), StartSize = new(0.2f, 0.35f), StartLifetime = new(0.4f, 0.8f), Gravity = new Vector2(0, -6), SortingLayer = "Drag", Order = 50 });

        // The controller is looked up on each press, not while building, so it may be created
        // after the HUD. A null result drops the press.
        var buy = HoldableButton("BuyButton", bottom, new Vector2(540, 92), new Vector2(470, 176), "ui/button_green", () => Collaborators.Require<GameController>(nameof(HudPart))?.BuyButtonPressed());
        Picture("CarIcon", buy.GameObject, new Vector2(100, 88), new Vector2(130, 110), "icon/buy");
        Label("BuyLabel", buy.GameObject, new Vector2(300, 52), new Vector2(300, 60), "BUY", 46, outline: 5).Term = "BUY";
        var priceRow = Rect("Price", buy.GameObject, new Vector2(300, 118), new Vector2(300, 64));
        Picture("Coin", priceRow, new Vector2(40, 32), new Vector2(54, 54), "icon/coin");
        var price = Label("PriceLabel", priceRow, new Vector2(170, 32), new Vector2(220, 64), "100", 50, alignment: TextAnchor.MiddleLeft, outline: 5);
        // Both colours share the same RGB and only the end alpha is zero, so the stars fade out
        // without changing hue.
        var buyFx = new GameObject("BuyParticles", buy.GameObject).AddComponent(new ParticleEmitter { Sprite = "fx/star", Burst = 10, StartSpeed = new(2f, 3.5f), StartSize = new(0.15f, 0.3f), StartLifetime = new(0.3f, 0.7f), StartColor = Color.FromHex("#FFF59D"), EndColor = Color.FromHex("#FFF59D00"), SortingLayer = "Drag", Order = 50 });

        var shop = Button("ShopButton", bottom, new Vector2(930, 100), new Vector2(230, 160), "ui/button_blue", () => { }).GameObject;
        Picture("Icon", shop, new Vector2(115, 62), new Vector2(84, 84), "icon/shop");
        Label("Label", shop, new Vector2(115, 128), new Vector2(220, 50), "SHOP", 38, outline: 4).Term = "SHOP";

        var trackLabel = Label("TrackLimitLabel", screen, new Vector2(118, 808), new Vector2(120, 90), "0\n1", 30, outline: 4);
        trackLabel.GameObject.SetActive(false);
        // Arguments are positional, and five are Text and four GameObject, so swapping two of a
        // kind still compiles but sends updates to the wrong element.
        return new Hud(balance, pill, income, price, buy, sellGroup, sell, shop, buyFx, level, bar, badge, trackLabel);
    }
}
