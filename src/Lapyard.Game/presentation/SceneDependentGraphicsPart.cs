using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>
/// The map's re-skinning step, with its change lists made from the map's look: the start pad's
/// shared material, the popups' ribbons, the reward label's template, the currency panels and the
/// spot colour.
/// </summary>
public sealed class SceneDependentGraphicsPart : IMapPart
{
    public const string StartPadMaterial = "StartPad";
    public const string RibbonName = "Ribbon";

    public void Build(MapBuildContext ctx)
    {
        var look = MapLooks.For(ctx.Map.SceneName);
        var pad = ctx.Get<StartPad>().pad.GetComponent<SpriteRenderer>()!;
        // The material is fetched by name, so the pad uses the same instance that the
        // MaterialChange below retextures.
        var material = SharedMaterials.Current.Get(StartPadMaterial);
        pad.SharedMaterial = material;

        var hud = ctx.Get<Hud>();
        // SceneDependentGraphics finds the currency panels by this tag, so both are tagged during
        // the build, before it starts.
        hud.balancePill.Tag = SceneDependentGraphics.CurrencyLayoutTag;
        var shop = ctx.Get<ShopPopupController>();
        if (shop.currency?.GameObject.Parent is { } shopBalance) shopBalance.Tag = SceneDependentGraphics.CurrencyLayoutTag;

        var ribbons = new List<UIChange>();
        CollectRibbons(ctx.Popups, ribbons, look.Themed("ui/ribbon"));

        new GameObject("SceneDependentGraphics").AddComponent(new SceneDependentGraphics
        {
            active = look.active,
            MaterialChanges = [new MaterialChange(material, look.Themed("track/start"))],
            UIChanges = ribbons,
            PrefabChanges = [new PrefabChange(ctx.Get<RewardTemplates>().rewardText, look.Themed("ui/currency"))],
            currencyLayoutSprite = look.Themed("ui/currency"),
            recolorParkingSpots = true,
            parkingSpotColor = look.parkingSpotColor,
        });
    }

    static void CollectRibbons(GameObject o, List<UIChange> into, string sprite)
    {
        if (o.Name == RibbonName && o.GetComponent<Image>() is { } image) into.Add(new UIChange(image, sprite));
        // By index: the whole map is walked, and a foreach over the read-only list boxes an enumerator per object.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectRibbons(children[i], into, sprite);
    }
}
