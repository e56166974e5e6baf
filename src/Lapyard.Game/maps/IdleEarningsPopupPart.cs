/*
 * Builds the idle-earnings popup's object tree in code and publishes its controller to the map's
 * build context. The widgets come first and the controller last, because it is handed references
 * to them, while the buttons reach it through a captured variable. What happens on a press is
 * decided in the controller; here lie only layout, wiring and the tweens, which the controller
 * plays by the ids it declares as constants.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.rewards;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.maps;

/// <summary>
/// The popup that announces the money earned while away: the amount, how long the player was
/// gone, the button that doubles it by video, Collect, and the overlay shown while waiting for a video.
/// </summary>
public sealed class IdleEarningsPopupPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildPopup(ctx.Popups));

    static IdleEarningsPopupController BuildPopup(GameObject popups)
    {
        // The button lambdas capture this variable, not its present null, so they see the
        // controller assigned at the end; until then a press does nothing.
        IdleEarningsPopupController? controller = null;
        var root = Popup(popups, "IdleEarningsPopup", "WELCOME BACK!", IdleEarningsPopupController.Animation, out var panel, out _);

        Label("Intro", panel, new Vector2(440, 230), new Vector2(760, 70), "While you were away you earned", 46, outline: 5).Term = "While you were away you earned";
        var amountRow = Rect("Amount", panel, new Vector2(440, 370), new Vector2(760, 150));
        amountRow.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Coin", amountRow, new Vector2(90, 75), new Vector2(110, 110), "icon/coin");
        // Has no Term, unlike the fixed captions: the controller writes the formatted amount into
        // Value.
        var amount = Label("Earnings", amountRow, new Vector2(420, 75), new Vector2(560, 140), "0", 96, Color.FromHex("#FFE082"));
        // Played by id when the doubled amount appears, 0.75 s after the video pays; at 0.5 s long
        // it ends at 1.25 s, before the popup closes at 2 s.
        amountRow.AddComponent(new TweenAnimation { Id = IdleEarningsPopupController.DoublerAnimation, Kind = AnimationKind.PunchScale, To = new Vector3(0.25f, 0.25f, 0), Duration = 0.5f, AutoPlay = false });
        var particles = new GameObject("DoublerParticles", amountRow).AddComponent(new ParticleEmitter
        {
            Sprite = "icon/coin", Burst = 24, StartSpeed = new(2.5f, 5f), StartSize = new(0.25f, 0.45f), StartLifetime = new(0.5f, 1f),
            Gravity = new Vector2(0, -7), SortingLayer = "Drag", Order = 60,
        });
        // Starts empty; the controller fills it on each showing and hides it when the time away is
        // unknown or not positive.
        var away = Label("Away", panel, new Vector2(440, 492), new Vector2(760, 64), "", 46, outline: 5);

        var doubler = Button("DoublerButton", panel, new Vector2(440, 660), new Vector2(600, 160), "ui/button_green", () => controller?.ShowDoublerVideo());
        Picture("Video", doubler.GameObject, new Vector2(95, 80), new Vector2(110, 110), "icon/video");
        Label("Label", doubler.GameObject, new Vector2(345, 80), new Vector2(440, 130), "DOUBLE IT", 60).Term = "DOUBLE IT";
        // WatchedIdleAd turns true when a wait finds a video and requests it, and false again when
        // the popup is disabled or a new wait starts.
        doubler.GameObject.AddComponent(new VideoAdButtonDisabler { idleEarnings = true, shopNotification = false, idleVideoUsed = () => controller?.WatchedIdleAd == true });

        // Collect and the ledger's Details button sit side by side, the pair centred on the panel.
        var collect = Button("CollectButton", panel, new Vector2(550, 850), new Vector2(420, 130), "ui/button_blue", () => controller?.HideEarningsPopup());
        Label("Label", collect.GameObject, new Vector2(210, 65), new Vector2(400, 110), "COLLECT", 54).Term = "COLLECT";

        Lapyard.Game.maps.LedgerView.Build(root, panel);

        var loading = Stretched("LoadingAd", root);
        loading.AddComponent(new CanvasGroup());
        Backdrop(loading, 0.8f);
        var box = Rect("Box", loading, new Vector2(540, 960), new Vector2(800, 380));
        box.AddComponent(new Image { Sprite = "ui/toast", PreserveAspect = false, RaycastTarget = true });
        Picture("Video", box, new Vector2(400, 80), new Vector2(100, 100), "icon/video");
        Label("Text", box, new Vector2(400, 175), new Vector2(760, 90), "Looking for a video…", 56).Term = "Looking for a video…";
        var cancel = Button("CancelButton", box, new Vector2(400, 295), new Vector2(360, 120), "ui/button_grey", () => controller?.CancelLoadingScreen());
        Label("Label", cancel.GameObject, new Vector2(180, 60), new Vector2(340, 100), "CANCEL", 50).Term = "CANCEL";
        // Forward fades the overlay in, backwards out. OnRewind then deactivates it; without that
        // it would stay active though transparent, since the controller switches it off directly
        // only when no tween was played.
        loading.AddComponent(new TweenAnimation
        {
            Id = IdleEarningsPopupController.LoadingAnimation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.2f, AutoPlay = false,
            OnRewind = () => loading.SetActive(false),
        });

        // The references are set in the initializer because the controller's OnCreated already
        // uses them to switch off the popup and the loading overlay.
        controller = root.AddComponent(new IdleEarningsPopupController
        {
            popup = root, earnings = amount, awayLabel = away, doublerParticles = particles, rewardedVideoBtn = doubler.GameObject, loadingAdCanvas = loading,
        });
        return controller;
    }
}
