using System.Numerics;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

/// <summary>The shop: which rows can be bought, their hints and offers, buying, the videos, scrolling and the payback marks.</summary>
public class ShopScenario
{
    static MainMap MapWithLevels(int highest, bool freeCarDue = true, bool adReady = true)
    {
        var map = new MainMap();
        map.Host.Ads.Ready = adReady;
        map.Host.Run(() =>
        {
            for (int i = 1; i <= highest; i++) map.Game.UnlockCar(i, false);
            if (freeCarDue) ZN_AdController.Instance!.CurrFreeCarCooldown = ZN_AdController.Instance!.freeCarCooldown;
        });
        map.Host.Step();
        return map;
    }

    static ShopPopupController Shop(MainMap map) => map.Host.Run(() => ShopPopupController.Instance!);

    static ShopRow Row(MainMap map, int r) => Shop(map).rows[r];

    static void Open(MainMap map)
    {
        map.Host.Run(() => Shop(map).ShowShop());
        map.Host.Step(20);
    }

    /// <summary>
    /// Highest level 4: only row 0 buyable, rows 1–4 behind the overlay (row 1 hints level 6), the
    /// discount on row 1, the free car on row 0. Highest level 10: rows 0–6 buyable, discount on 6, free car on 4.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1, 0)]
    [InlineData(10, 6, 6, 4)]
    [InlineData(0, 0, 1, 0)]
    public void TheHighestLevelSetsTheBuyableRowsAndTheOffers(int highest, int lastBuyable, int discountRow, int freeCarRow)
    {
        using var map = MapWithLevels(highest);
        Open(map);
        var shop = Shop(map);
        for (int r = 0; r < shop.rows.Length; r++)
        {
            var row = shop.rows[r];
            bool unlocked = r <= highest;
            Assert.Equal(unlocked ? Lapyard.Platform.Rendering.Color.White : Lapyard.Platform.Rendering.Color.Black, row.picture.Color);
            // Rows above the buyable ones keep their overlay with the hint, locked rows included.
            Assert.Equal(r > lastBuyable, row.cantBuy.ActiveSelf);
            // Its hint stands alone there: no greyed Buy button shows beneath "Unlock with".
            Assert.Equal(r <= lastBuyable, row.buyButton.GameObject.ActiveSelf);
        }
        Assert.Equal("6", Row(map, 1).silhouetteLevel.Value);
        Assert.Equal("car/iso/" + (1 + 4), Row(map, 1).silhouette.Sprite);
        Assert.Equal((discountRow, freeCarRow), (shop.DiscountCarLevel, shop.FreeCarRow));
        Assert.True(Row(map, discountRow).adButton.GameObject.ActiveSelf);
        Assert.Equal("-10%!", Row(map, discountRow).adLabel.Value);
        Assert.True(Row(map, freeCarRow).adButton.GameObject.ActiveSelf);
        Assert.Equal("FREE!", Row(map, freeCarRow).adLabel.Value);
        Assert.True(shop.notificationIcon!.ActiveSelf);
        var others = Enumerable.Range(0, shop.rows.Length).Where(r => r != discountRow && r != freeCarRow);
        Assert.All(others, r => Assert.False(Row(map, r).adButton.GameObject.ActiveSelf));
    }

    /// <summary>Without a video neither offer shows, and the badge is hidden; while the free car cools down only the discount shows.</summary>
    [Theory]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, true, false, true)]
    public void OffersFollowTheVideoAndTheFreeCarCooldown(bool adReady, bool freeCarDue, bool discount, bool freeCar, bool badge)
    {
        using var map = MapWithLevels(10, freeCarDue, adReady);
        Open(map);
        Assert.Equal(discount, Row(map, 6).adButton.GameObject.ActiveSelf);
        Assert.Equal(freeCar, Row(map, 4).adButton.GameObject.ActiveSelf);
        Assert.Equal(badge, Shop(map).notificationIcon!.ActiveSelf);
    }

    /// <summary>The rows whose level + 4 is past the catalogue hint "?" with the last car's picture.</summary>
    [Fact]
    public void RowsPastTheCatalogueHintAQuestionMark()
    {
        using var map = MapWithLevels(4);
        Open(map);
        int levels = map.Game.CarLevelCount;
        for (int r = 0; r < levels; r++)
        {
            bool past = r + 5 > levels;
            Assert.Equal(past ? "?" : (r + 5).ToString(), Row(map, r).silhouetteLevel.Value);
            Assert.Equal("car/iso/" + (past ? levels - 1 : r + 4), Row(map, r).silhouette.Sprite);
        }
    }

    /// <summary>A discount taken on row 6 reads -10%, takes 10% off the price, and its offer only returns once a level-6 car is bought.</summary>
    [Fact]
    public void ADiscountTakesTenPercentOffUntilThatCarIsBought()
    {
        using var map = MapWithLevels(10);
        Open(map);
        var full = map.Host.Run(() => map.Game.GetShopCarPrice(6));
        map.Host.Run(() => Shop(map).CompletedRewardedVideoDiscount(true));
        Assert.True(Row(map, 6).discountBadge.ActiveSelf);
        Assert.Equal("-10%", Row(map, 6).discountText.Value);
        Assert.Equal(Value.SafeString(full * 0.9), Row(map, 6).priceText.Value);
        Assert.False(Row(map, 6).adButton.GameObject.ActiveSelf);

        // A failed video grants nothing.
        map.Host.Run(() => Shop(map).CompletedRewardedVideoDiscount(false));
        Assert.Equal(1, map.Game.carDiscountCounter[6]);

        map.Host.Run(() => map.Game.CurrCurrency = full * 10);
        map.Host.Step();
        map.Host.Run(() => Shop(map).HandleBuy(6));
        Assert.Equal(0, map.Game.carDiscountCounter[6]);
        Assert.False(Row(map, 6).discountBadge.ActiveSelf);
        Assert.True(Row(map, 6).adButton.GameObject.ActiveSelf);
    }

    /// <summary>Income arriving while the shop is open enables a buy button the moment the spendable sum reaches its price.</summary>
    [Fact]
    public void IncomeReEnablesABuyButtonAtTheExactSum()
    {
        using var map = MapWithLevels(6);
        Open(map);
        var price = map.Host.Run(() => map.Game.GetShopCarPrice(2));
        map.Host.Run(() => { map.Game.CurrCurrency = price - 10; map.Game.CurrencyToAdd = 0; });
        map.Host.Step();
        Assert.False(Row(map, 2).buyButton.Interactable);
        map.Host.Run(() => map.Game.CurrencyToAdd = 10);
        map.Host.Step();
        Assert.True(Row(map, 2).buyButton.Interactable);
    }

    /// <summary>A scene that sets the buyable rows above the unlocked ones still lands on the last row, never past it.</summary>
    [Fact]
    public void TheBuyableRowNeverFallsPastTheLastRow()
    {
        using var map = MapWithLevels(23);
        map.Host.Run(() => Shop(map).carsBelowHighestLevel = -1);
        Open(map);
        Assert.Empty(map.Errors);
        Assert.False(Row(map, 23).cantBuy.ActiveSelf);
        Assert.True(map.Host.Run(() => Shop(map).IsShown));
    }

    /// <summary>
    /// With the mouse: open the shop, buy a level-2 car (it lands on the first free spot, the row's price
    /// rises, the balance falls), claim the free car by video, then take the discount by video.
    /// </summary>
    [Fact]
    public void BuyingAndBothVideosWithThePointer()
    {
        using var map = MapWithLevels(6);
        var price = map.Host.Run(() => map.Game.GetShopCarPrice(2));
        map.Host.Run(() => map.Game.CurrCurrency = price * 3);
        map.Host.Step();
        Assert.True(map.Object("ShopButton").ActiveInHierarchy);

        map.ClickButton("ShopButton");
        map.Host.Step(30);
        Assert.True(map.Game.UIIsOpen);
        Assert.Equal(1, map.Host.Run(() => Shop(map).OpenedShop));
        Assert.Equal(1, map.Host.Settings.GetInt(ShopPopupController.OpenedShopKey));

        map.Host.Click(map.Host.ToScreen(Row(map, 2).buyButton));
        map.Host.Advance(2);
        var car = map.Spot(0).CurrCar;
        Assert.NotNull(car);
        Assert.Equal(2, car!.CarLevel);
        Assert.Equal(1, map.Game.carsBought[2]);
        Assert.Equal(Value.SafeString(price * 1.15f), Row(map, 2).priceText.Value);
        Assert.Equal(Value.SafeString(price * 2), Value.SafeString(map.Game.CurrCurrency + map.Game.CurrencyToAdd));
        Assert.Equal(Value.SafeString(map.Game.CurrCurrency), Shop(map).currency!.Value);

        // The free car: row 0 at highest level 6.
        map.Host.Click(map.Host.ToScreen(Row(map, 0).adButton));
        map.Host.Step(5);
        Assert.Equal(1, map.Host.Ads.ShowCount);
        Assert.False(map.Host.Run(() => Shop(map).IsShown));
        Assert.True(Shop(map).WatchedAd);
        var gift = map.Spot(1).CurrCar;
        Assert.NotNull(gift);
        Assert.Equal(0, gift!.CarLevel);
        Assert.True(gift.GiftWrappingShowing);
        // The cooldown starts again from nothing (the frames since the reward have added a little).
        Assert.InRange(map.Host.Run(() => ZN_AdController.Instance!.CurrFreeCarCooldown), 0f, 0.5f);

        // The discount on row 2, by video again.
        map.Host.Ads.Ready = true;
        map.Host.Advance(2.5);
        map.ClickButton("ShopButton");
        map.Host.Step(30);
        Assert.True(Row(map, 2).adButton.GameObject.ActiveInHierarchy);
        map.Host.Click(map.Host.ToScreen(Row(map, 2).adButton));
        map.Host.Step(5);
        Assert.Equal(2, map.Host.Ads.ShowCount);
        Assert.Equal("-10%", Row(map, 2).discountText.Value);
        Assert.True(Row(map, 2).discountBadge.ActiveInHierarchy);
        Assert.Equal(Value.SafeString(price * 1.15f * 0.9f), Row(map, 2).priceText.Value);
    }

    /// <summary>A stale video button with no video ready says so and hides itself; a full lot refuses the free car before any video.</summary>
    [Fact]
    public void StaleOrFullVideoButtonsRefuse()
    {
        using var map = MapWithLevels(10);
        Open(map);
        map.Host.Ads.Ready = false;
        map.Host.Run(() => Shop(map).HandleRewardedVideoButton(4));
        Assert.Equal("Sorry, Ad is not available", map.Toast);
        Assert.False(Row(map, 4).adButton.GameObject.ActiveSelf);

        map.Host.Ads.Ready = true;
        map.Host.Run(() => { for (int i = 0; i < 4; i++) map.Game.SpawnNewCarFromLoad(map.Spot(i), 0); });
        map.Host.Run(() => Shop(map).HandleRewardedVideoButton(4));
        Assert.Equal("No more space", map.Toast);
        Assert.Equal(0, map.Host.Ads.ShowCount);
    }

    /// <summary>
    /// A merge that ends while the shop is open leaves its level-up popup beneath the shop: closing
    /// the shop keeps cars blocked until the popup closes too, and closing the popup first keeps
    /// them blocked while the shop still shows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelUpBeneathTheShopKeepsCarsBlockedUntilBothClose(bool shopFirst)
    {
        using var map = MapWithLevels(6);
        Open(map);
        map.Host.Run(() => map.Game.CurrLevel = 2);
        map.Host.Step(20);
        Assert.True(map.Host.Run(() => Lapyard.Game.economy.LevelPopupController.Instance!.IsActive));
        if (shopFirst) map.ClickButton("CloseShop");
        else map.Host.Run(() => Lapyard.Game.economy.LevelPopupController.Instance!.HideLevelPopup());
        map.Host.Step(20);
        Assert.True(map.Game.UIIsOpen);
        if (shopFirst) map.ClickButton("Collect");
        else map.ClickButton("CloseShop");
        map.Host.Step(20);
        Assert.False(map.Game.UIIsOpen);
        Assert.False(Shop(map).IsShown);
        Assert.False(map.Host.Run(() => Lapyard.Game.economy.LevelPopupController.Instance!.IsActive));
    }

    /// <summary>The wheel and a drag scroll the rows to the locked ones at the bottom and back.</summary>
    [Fact]
    public void TheRowsScrollWithWheelAndDrag()
    {
        using var map = MapWithLevels(6);
        Open(map);
        var view = Shop(map).scrollView!;
        var centre = map.Host.ToScreen(view);
        map.Host.Scroll(centre, -100);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        map.Host.Drag(centre, centre + new Vector2(0, 5000), 6);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(0, map.Game.carsBought.Sum());
    }

    /// <summary>Buyable rows show their payback time; the quickest is the best buy, and the mark follows the prices.</summary>
    [Fact]
    public void TheBestBuyIsTheQuickestPaybackAndFollowsPrices()
    {
        using var map = MapWithLevels(10);
        Open(map);
        int Best() => map.Host.Run(() => Enumerable.Range(0, 7).OrderBy(r => map.Game.GetPaybackSeconds(r)).First());
        int best = Best();
        Assert.Equal(best, Shop(map).BestBuyRow);
        Assert.True(Row(map, best).bestBuy.ActiveSelf);
        Assert.Single(Shop(map).rows, r => r.bestBuy.ActiveSelf);
        Assert.All(Enumerable.Range(0, 7), r => Assert.StartsWith("pays back in ", Row(map, r).payback.Value));
        Assert.All(Enumerable.Range(7, 17), r => Assert.False(Row(map, r).payback.GameObject.ActiveSelf));

        // Buying the best row again and again raises its price until another row pays back sooner.
        map.Host.Run(() => map.Game.CurrCurrency = map.Game.GetShopCarPrice(10) * 1000);
        for (int i = 0; i < 40 && Shop(map).BestBuyRow == best; i++)
        {
            map.Host.Run(() => { map.Game.carsBought[best] += 1; Shop(map).SetupShop(); });
        }
        Assert.NotEqual(best, Shop(map).BestBuyRow);
        Assert.Equal(Best(), Shop(map).BestBuyRow);
    }

    [Theory]
    [InlineData(0.2, "pays back in 1 s")]
    [InlineData(44.1, "pays back in 45 s")]
    [InlineData(60, "pays back in 1 min")]
    [InlineData(200, "pays back in 4 min")]
    [InlineData(3600, "pays back in 1 h")]
    [InlineData(90000, "pays back in 2 d")]
    [InlineData(1e12, "pays back in 999+ d")]
    [InlineData(double.PositiveInfinity, "never pays back")]
    public void PaybackTimesReadInTheLargestWholeUnit(double seconds, string text) => Assert.Equal(text, ShopPopupController.PaybackText(seconds));

    /// <summary>Only a real change of the spendable money refreshes the rows; the last-digit rounding of moving pending money in does not.</summary>
    [Theory]
    [InlineData(1000.0, 1000.0, false)]
    [InlineData(1000.0, 1000.0000000000002, false)]
    [InlineData(1000.0, 1000.001, true)]
    [InlineData(0.0, 10.0, true)]
    [InlineData(10.0, 0.0, true)]
    [InlineData(-50.0, -50.0, false)]
    [InlineData(-50.0, -40.0, true)]
    public void OnlyARealChangeRefreshesTheRows(double before, double now, bool changed) =>
        Assert.Equal(changed, ShopPopupController.Changed(now, before));
}
