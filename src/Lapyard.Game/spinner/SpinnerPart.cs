using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using Quorvex.Module.DoubleSpinner;
using Quorvex.Zarnith;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.spinner;

/// <summary>
/// The prize wheel: the button on the map screen (with a badge while a spin is free) and the wheel
/// popup. The popup's two prize rings are the reward wheel; behind them a sunburst and a rim of
/// lamps are the decorative wheel, which whirls along with every spin and settles on a segment.
/// A collected prize is paid as currency on this map.
/// </summary>
public sealed class SpinnerPart : IMapPart
{
    public const float WheelSize = 700f;
    public const float InnerSize = 430f;

    /// <summary>The inner ring sets the prize, counted in laps of the best car.</summary>
    public static readonly SpinReward[] InnerRewards =
    [
        new("10", RewardEffect.Equals, 10), new("25", RewardEffect.Equals, 25), new("15", RewardEffect.Equals, 15), new("50", RewardEffect.Equals, 50),
        new("20", RewardEffect.Equals, 20), new("100", RewardEffect.Equals, 100), new("30", RewardEffect.Equals, 30), new("40", RewardEffect.Equals, 40),
    ];

    /// <summary>The outer ring, spun after a video, multiplies it.</summary>
    public static readonly SpinReward[] OuterRewards =
    [
        new("x2", RewardEffect.Multiply, 2), new("x1.5", RewardEffect.Multiply, 1.5f), new("x3", RewardEffect.Multiply, 3), new("x2", RewardEffect.Multiply, 2),
        new("x5", RewardEffect.Multiply, 5), new("x1.5", RewardEffect.Multiply, 1.5f), new("x2", RewardEffect.Multiply, 2), new("x3", RewardEffect.Multiply, 3),
    ];

    public void Build(MapBuildContext ctx)
    {
        var controllerRef = new DoubleSpinnerController[1];
        BuildButton(ctx.Screen, () => controllerRef[0].ShowSpinner());

        var popup = Popup(ctx.Popups, "SpinnerPopup", "PRIZE WHEEL", DoubleSpinnerController.Animation, out var panel, out _);
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 960), new Vector2(880, 1440), Centre);
        var close = Button("SpinnerCloseButton", panel, new Vector2(835, 45), new Vector2(120, 120), "ui/round_button", () => controllerRef[0].HideSpinner());
        close.GetComponent<Image>()!.Color = Color.FromHex("#F0474A");
        Picture("Icon", close.GameObject, new Vector2(60, 60), new Vector2(64, 64), "icon/close");

        var counter = Label("SpinCounterText", panel, new Vector2(440, 158), new Vector2(700, 64), "", 48);

        // Back to front: sunburst, outer prize ring, lamp rim, inner prize ring, hub, pointer.
        var wheel = Rect("Wheel", panel, new Vector2(440, 640), new Vector2(WheelSize + 120, WheelSize + 120));
        float c = (WheelSize + 120) / 2;
        var rays = Picture("Sunburst", wheel, new Vector2(c, c), new Vector2(WheelSize + 120, WheelSize + 120), "wheel/rays").GameObject;
        var outer = Ring("OuterRing", wheel, c, WheelSize, "wheel/outer", WheelSize / 2 - 62, 40);
        var lamps = Picture("Lamps", wheel, new Vector2(c, c), new Vector2(WheelSize + 30, WheelSize + 30), "wheel/lamps").GameObject;
        var inner = Ring("InnerRing", wheel, c, InnerSize, "wheel/inner", InnerSize / 2 - 58, 44);
        Picture("Hub", wheel, new Vector2(c, c), new Vector2(130, 130), "wheel/hub");
        Picture("Pointer", wheel, new Vector2(c, 40), new Vector2(110, 130), "wheel/pointer");

        var newSpin = Label("NewSpinText", panel, new Vector2(440, 1052), new Vector2(800, 60), "", 38, Color.FromHex("#FFE082"), outline: 4);
        var rewardText = Label("RewardText", panel, new Vector2(440, 1106), new Vector2(800, 56), "", 36, outline: 4);
        DoubleSpinner? spinnerRef = null;
        // The two buttons stack from the top, so the collect button takes the spin button's place when it is alone.
        var buttons = Rect("Buttons", panel, new Vector2(440, 1280), new Vector2(600, 270));
        buttons.AddComponent(new VerticalLayout { Spacing = 10, ChildAlignment = TextAnchor.UpperCenter });
        var spin = Button("SpinButton", buttons, new Vector2(300, 65), new Vector2(600, 130), "ui/button_orange", () => spinnerRef?.OnSpinPress());
        var spinText = Label("SpinButtonText", spin.GameObject, new Vector2(300, 65), new Vector2(580, 110), "", 52);
        var collect = Button("SpinnerCollectButton", buttons, new Vector2(300, 205), new Vector2(600, 130), "ui/button_green", () => spinnerRef?.OnCollectPress());
        var collectText = Label("CollectButtonText", collect.GameObject, new Vector2(300, 65), new Vector2(580, 110), "", 52);

        var decor = new GameObject("DoubleSpinnerController");
        var controller = decor.AddComponent(new DoubleSpinnerController
        {
            popup = popup,
            innerRing = rays,
            outerRing = lamps,
            spinSpeedFallofCurve = Lapyard.Platform.Tweens.AnimationCurve.EaseInOut(0f, 1f, 1f, 0.35f),
            // Over within the shortest prize spin, so the next spin always whirls it again.
            spinTime = 2.8f,
            snapRotationTime = 0.35f,
        });
        controllerRef[0] = controller;

        var spinner = new GameObject("DoubleSpinner").AddComponent(new DoubleSpinner
        {
            spinLayers =
            [
                new SpinLayer { layerName = "Inner", RingTransform = inner.Ring, RingReward = inner.Label, Rewards = InnerRewards },
                new SpinLayer { layerName = "Outer", RingTransform = outer.Ring, RingReward = outer.Label, Rewards = OuterRewards },
            ],
            SpinCounterText = counter,
            RewardText = rewardText,
            NewSpinText = newSpin,
            SpinButton = spin,
            SpinButtonText = spinText,
            CollectButton = collect,
            CollectButtonText = collectText,
            rewardFormat = r => Value.SafeString(SpinnerPrize.For(r)),
            segmentFormat = s => s.effect == RewardEffect.Equals ? Value.SafeString(SpinnerPrize.For(s.value)) : s.displayName,
        });
        spinnerRef = spinner;
        spinner.onSpinStart.AddListener(() =>
        {
            if (spinner.SpinningType == RewardSpinType.Single) controller.PressedSpinButton();
            else controller.PressedBonusSpinButton();
        });
        spinner.onCollect.AddListener(SpinnerPrize.Pay);
        spinner.onCollect.AddListener(spinner.ShowRewardText);
        // The labels show coins at the player's progress as it is when the wheel opens.
        controller.opened = spinner.RefreshTexts;
    }

    static void BuildButton(GameObject screen, Action open)
    {
        var button = Button("SpinnerButton", screen, new Vector2(1005, 275), new Vector2(130, 130), "ui/round_button", open);
        button.GetComponent<Image>()!.Color = Color.FromHex("#FFB300");
        Picture("Icon", button.GameObject, new Vector2(65, 65), new Vector2(94, 94), "icon/wheel");
        var badge = Picture("SpinnerBadge", button.GameObject, new Vector2(114, 18), new Vector2(58, 58), "ui/circle", Color.FromHex("#F0474A")).GameObject;
        var count = Label("SpinnerCount", badge, new Vector2(30, 30), new Vector2(60, 60), "", 36, outline: 4);
        button.GameObject.AddComponent(new SpinnerBadge { badge = badge, count = count });
        // It stands aside with the challenge button beneath it, by the same animation, so the two side buttons behave alike.
        button.GameObject.AddComponent(new TweenAnimation
        {
            Id = DailyChallenges.DailyChallengePrompt.HideAnimation, Kind = AnimationKind.LocalMove, To = new Vector3(260, 0, 0), Relative = true,
            Duration = 0.25f, Ease = Ease.OutCubic, AutoPlay = false,
        });
    }

    /// <summary>A prize ring: its picture and the label template cloned once per segment (placed at the top, turned round the centre).</summary>
    static (GameObject Ring, GameObject Label) Ring(string name, GameObject wheel, float c, float size, string sprite, float labelRadius, float fontSize)
    {
        var ring = Picture(name, wheel, new Vector2(c, c), new Vector2(size, size), sprite).GameObject;
        var template = Rect("RingReward", ring, new Vector2(size / 2, size / 2), new Vector2(size, size));
        Label("Text", template, new Vector2(size / 2, size / 2 - labelRadius), new Vector2(150, 70), "", fontSize, outline: 5);
        template.SetActive(false);
        return (ring, template);
    }
}
