/*
 * Builds the upgrade popup's objects and wires them to an UpgradeCarPopup. Build publishes the
 * component that BuildPopup returns; BuildPopup makes an offer page and a result page on one
 * panel, then gives the component references to the parts it fills, shows or hides. The buttons
 * call back into that component, and the tween ids come from its constants, so both classes must
 * agree on them.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.rewards;

/// <summary>
/// The offer to upgrade a freshly bought car by video: the offer page (the car, an arrow, its next
/// level, the video button, "No, thanks") and the result page shown after the video.
/// </summary>
public sealed class UpgradeOfferPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildPopup(ctx.Popups));

    static UpgradeCarPopup BuildPopup(GameObject popups)
    {
        var root = Popup(popups, "UpgradeCarPopup", "UPGRADE!", UpgradeCarPopup.Animation, out var panel, out _);
        // Declared ahead of the buttons because their handlers capture the variable, not its
        // value: they see the component once it is assigned below, and a press before that does
        // nothing.
        UpgradeCarPopup? popup = null;

        var offer = Stretched("Upgrade", panel);
        Label("Text", offer, new Vector2(440, 200), new Vector2(760, 120), "Upgrade your new car for free!", 46, outline: 5).Term = "Upgrade your new car for free!";
        // No sprite yet, as ShowUpgradeCar sets it for each offer. The two cars sit 210 either
        // side of the arrow at x 440 (230 and 650).
        var from = Picture("CurrentCar", offer, new Vector2(230, 440), new Vector2(300, 240), null);
        Picture("Arrow", offer, new Vector2(440, 440), new Vector2(110, 110), "icon/arrow", Color.FromHex("#5ED84F"));
        var to = Picture("UpgradedCar", offer, new Vector2(650, 440), new Vector2(300, 240), null);
        var video = Button("WatchVideo", offer, new Vector2(440, 700), new Vector2(480, 150), "ui/button_orange", () => popup?.WatchAdToUpgrade());
        Picture("Icon", video.GameObject, new Vector2(80, 75), new Vector2(90, 90), "icon/video");
        Label("Label", video.GameObject, new Vector2(280, 75), new Vector2(300, 120), "UPGRADE", 52).Term = "UPGRADE";
        var close = Button("NoThanks", offer, new Vector2(440, 870), new Vector2(360, 100), "ui/button_grey", () => popup?.HideUpgradeCar());
        Label("Label", close.GameObject, new Vector2(180, 50), new Vector2(340, 90), "No, thanks", 40, outline: 4).Term = "No, thanks";

        var result = Stretched("UpgradeComplete", panel);
        Label("Text", result, new Vector2(440, 200), new Vector2(760, 120), "UPGRADED!", 70, Color.FromHex("#FFE082")).Term = "UPGRADED!";
        Picture("Glow", result, new Vector2(440, 500), new Vector2(640, 560), "fx/glow", Color.FromHex("#FFF59D"));
        var before = Picture("CurrentUpgradeCar", result, new Vector2(250, 520), new Vector2(220, 180), null);
        var after = Picture("CurrentUpgradedCar", result, new Vector2(560, 500), new Vector2(380, 300), null);
        // AutoPlay is off because CompletedAd restarts this id on the result page once the video
        // has paid; the fade below shares the id and the 0.6 s, so the two belong to one effect.
        after.GameObject.AddComponent(new TweenAnimation { Id = UpgradeCarPopup.CompleteAnimation, Kind = AnimationKind.PunchScale, To = new Vector3(0.35f, 0.35f, 0), Duration = 0.6f, AutoPlay = false });
        before.GameObject.AddComponent(new TweenAnimation { Id = UpgradeCarPopup.CompleteAnimation, Kind = AnimationKind.Fade, FromFloat = 1, ToFloat = 0.35f, Duration = 0.6f, AutoPlay = false });
        // A child of the result page, which CompletedAd therefore activates before it plays the
        // burst.
        var particles = new GameObject("UpgradeParticles", result).AddComponent(new ParticleEmitter
        {
            Sprite = "fx/confetti", Burst = 30, StartSpeed = new(2f, 4f), StartSize = new(0.15f, 0.3f), StartLifetime = new(0.5f, 1.1f), SortingLayer = "Drag", Order = 60,
        });
        result.SetActive(false);

        // The references are set in the initializer, before AddComponent takes the component, so
        // OnCreated already finds popup when it hides the root.
        popup = root.AddComponent(new UpgradeCarPopup
        {
            popup = root,
            currentCar = from,
            upgradedCar = to,
            currentUpgradeCar = before,
            currentUpgradedCar = after,
            upgrade = offer,
            upgradeComplete = result,
            rewardVidBtn = video.GameObject,
            upgradeCompleteParticles = particles,
        });
        return popup;
    }
}
