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
/// The hypermode button on the right of the track with its countdown below it, the
/// "hypermode finished" badge beside it, and the "HyperModeCanvas" overlay that greets a start.
/// Wired into the map's game controller, so it comes after it.
/// </summary>
public sealed class HypermodePart : IMapPart
{
    public static readonly Vector2 ButtonCentre = new(985, 985);

    public void Build(MapBuildContext ctx)
    {
        var game = ctx.Get<GameController>();
        var screen = ctx.Screen;

        var button = Button("HypermodeButton", screen, ButtonCentre, new Vector2(150, 150), game.defaultHypermodeImg, game.HypermodePressed);
        button.GameObject.AddComponent(new TweenAnimation { Id = "HyperAnimate", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.4f, AutoPlay = false });
        Picture("Icon", button.GameObject, new Vector2(75, 62), new Vector2(96, 96), "icon/hyper");
        Picture("Video", button.GameObject, new Vector2(125, 125), new Vector2(56, 56), "icon/video");
        Label("Label", button.GameObject, new Vector2(45, 125), new Vector2(80, 44), "x2", 36, outline: 4).Term = "x2";
        // Offered only while a video can pay for it (or hypermode runs and may be extended).
        button.GameObject.AddComponent(new VideoAdButtonDisabler { hyperMode = true, shopNotification = false });

        var timer = Rect("HypermodeTimeRemaining", screen, ButtonCentre + new Vector2(0, 112), new Vector2(150, 64));
        timer.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        var time = Label("Time", timer, new Vector2(75, 32), new Vector2(140, 60), "1:00", 40, Color.FromHex("#FFE082"), outline: 4);
        timer.SetActive(false);

        var indicator = Rect("HypermodeIndicator", screen, ButtonCentre + new Vector2(-50, -118), new Vector2(240, 70));
        indicator.AddComponent(new Image { Sprite = "ui/button_red", PreserveAspect = false, RaycastTarget = false });
        Label("Text", indicator, new Vector2(120, 35), new Vector2(230, 64), "Hypermode over!", 30, outline: 4).Term = "Hypermode over!";
        indicator.AddComponent(new HypermodeIndicator());
        indicator.SetActive(false);

        game.hypermodeButtonImg = button.GetComponent<Image>();
        game.hypermodeButton = button;
        game.hypermodeTimeRemainingParent = timer;
        game.hypermodeTimeRemaining = time;
        game.hypermodeIndicator = indicator;
        game.hypermodeCanvasObject = BuildCanvas(ctx.Popups);
    }

    /// <summary>
    /// A warm flash and a banner that pops in, holds and fades. Every
    /// piece starts invisible, so the overlay can stay shown without its animations (a hypermode
    /// resumed at start-up) and look like nothing.
    /// </summary>
    static GameObject BuildCanvas(GameObject popups)
    {
        var canvas = Stretched("HyperModeCanvas", popups);
        var flash = Stretched("Flash", canvas);
        flash.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });
        flash.AddComponent(new Image { Sprite = null, Color = Color.FromHex("#FFB300").WithAlpha(0.35f), RaycastTarget = false });
        flash.AddComponent(new TweenAnimation { Id = GameController.CanvasAnimation, Kind = AnimationKind.Fade, FromFloat = 1, ToFloat = 0, Duration = 0.6f, Ease = Ease.OutQuad, AutoPlay = false });

        // The holder fades the banner out late in one animation (no delay, so a second start sees it
        // opaque from the first frame); the banner itself pops and fades in.
        var holder = Stretched("BannerHolder", canvas);
        holder.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });
        holder.AddComponent(new TweenAnimation { Id = GameController.CanvasAnimation, Kind = AnimationKind.Fade, FromFloat = 1, ToFloat = 0, Duration = 2.2f, Ease = Ease.InExpo, AutoPlay = false });
        var banner = Rect("Banner", holder, new Vector2(540, 760), new Vector2(900, 220));
        banner.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });
        banner.AddComponent(new Image { Sprite = "ui/ribbon", PreserveAspect = false, RaycastTarget = false });
        Label("Title", banner, new Vector2(450, 90), new Vector2(860, 120), "HYPERMODE!", 96).Term = "HYPERMODE!";
        Label("Subtitle", banner, new Vector2(450, 170), new Vector2(860, 60), "Cars race twice as fast", 40, Color.FromHex("#FFF3C4"), outline: 4).Term = "Cars race twice as fast";
        banner.AddComponent(new TweenAnimation { Id = GameController.CanvasAnimation, Kind = AnimationKind.Scale, From = new Vector3(0.3f, 0.3f, 1), To = Vector3.One, Duration = 0.35f, Delay = 0.1f, Ease = Ease.OutBack, AutoPlay = false });
        banner.AddComponent(new TweenAnimation { Id = GameController.CanvasAnimation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.2f, Delay = 0.1f, AutoPlay = false });
        return canvas;
    }
}
