/*
 * Creates the GameController object for a map, joining the map's tuning and catalogue with the
 * HUD, car template and start pad taken from the build context, and publishes the result for other
 * parts to use. Build relies on those objects being available from the context when it runs.
 */
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.economy;

/// <summary>The map's central controller, given the map's tuning and catalogue and the HUD it keeps up to date.</summary>
public sealed class GameControllerPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var map = ctx.Map;
        var hud = ctx.Get<Hud>();
        var templates = ctx.Get<Templates>();
        // The initialiser fills the fields before AddComponent receives the controller, so
        // OnCreated already sees the real catalogue length. Both counter lists get a zero for each
        // level, since a purchase raises its entry by index, and StartPrices is copied into a list
        // of the controller's own.
        ctx.Publish(new GameObject("GameController").AddComponent(new GameController
        {
            priceMultiplier = map.Tuning.priceMultiplier,
            shopMultiplier = map.Tuning.shopMultiplier,
            idleMultiplier = map.Tuning.idleMultiplier,
            timeCapInMinutes = map.Tuning.timeCapInMinutes,
            earningsPercentageIncrease = map.Tuning.earningsPercentageIncrease,
            unlockCarLevel = map.Tuning.unlockCarLevel,
            unlockArea = MapLooks.For(map.SceneName).postcard,
            carIncome = map.Tuning.carIncome,
            carsBought = new List<int>(new int[map.Catalogue.Levels]),
            carDiscountCounter = new List<int>(new int[map.Catalogue.Levels]),
            shopStartPrices = map.Catalogue.StartPrices.ToList(),
            isoSprites = map.Catalogue.IsoSprites,
            topSprites = map.Catalogue.TopSprites,
            carColors = map.Catalogue.Colors,
            carSpeeds = map.Catalogue.LapTimes,
            carTemplate = templates.car,
            balanceLabel = hud.balance,
            balancePulseTarget = hud.balancePill,
            incomePerSecondLabel = hud.income,
            carPriceLabel = hud.price,
            buyButton = hud.buy,
            sellButton = hud.sellGroup,
            sellButtonObject = hud.sell,
            shopButton = hud.shop,
            startObject = ctx.Get<StartPad>().pad,
            buyParticles = hud.buyParticles,
            levelIndicator = hud.level,
            levelProgressBar = hud.levelBar,
            expParticleTarget = hud.levelBadge,
        }));
    }
}
