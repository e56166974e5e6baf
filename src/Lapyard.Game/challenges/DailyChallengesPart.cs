/*
 * Builds the whole challenge interface of a map in one pass and leaves the live data to the
 * prompt. The labels, bar and icon made here start out blank or with a placeholder, and the prompt
 * writes the saved state into them when it opens and on each refresh. Control runs both ways
 * between button and prompt: a click opens the panel, and the prompt's two events switch the badge
 * on the button. Because these objects refer to one another, the order of creation and wiring in
 * Build matters.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace DailyChallenges;

/// <summary>
/// The daily challenges on a map: the game's hooks (the best car unlocked; currency, hypermode and
/// crate rewards), built first so they are registered when the prompt starts the engine; the
/// button on the map screen under the prize wheel's, with a badge counting claimable challenges;
/// and the challenge panel with the main reward and one row per slot.
/// </summary>
public sealed class DailyChallengesPart : IMapPart
{
    public const float RowHeight = 270f;
    static readonly Color Purple = Color.FromHex("#8E5CF0");

    public void Build(MapBuildContext ctx)
    {
        BuildHooks();
        var (button, indicator) = BuildButton(ctx.Screen);

        // The animation id must match one in the prompt's defaultMenuAnimations: opening restarts
        // it, closing plays it backwards, and its total time decides when the popup is switched
        // off. With no matching animation that time is 0.
        var popup = Popup(ctx.Popups, "ChallengePrompt", "DAILY CHALLENGES", DailyChallengePrompt.MenuAnimation, out var panel, out _);
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 990), new Vector2(880, 1400), Centre);
        // The close button is made before the prompt exists, so its handler captures this
        // variable, not a value; a click does nothing until the variable is set below.
        DailyChallengePrompt? promptRef = null;
        var close = Button("ChallengeCloseButton", panel, new Vector2(835, 45), new Vector2(120, 120), "ui/round_button", () => promptRef?.ClosePrompt());
        close.GetComponent<Image>()!.Color = Color.FromHex("#F0474A");
        Picture("Icon", close.GameObject, new Vector2(60, 60), new Vector2(64, 64), "icon/close");

        var main = Rect("ChallengeMainReward", panel, new Vector2(440, 290), new Vector2(800, 260));
        main.AddComponent(new Image { Sprite = "ui/toast", PreserveAspect = false, RaycastTarget = false });
        // The trophy is a placeholder; FillMainReward replaces it with the rewardIcon of the
        // receiver found for the reward's type, and leaves it when none is found.
        var mainIcon = Picture("ChallengeMainRewardIcon", main, new Vector2(115, 130), new Vector2(150, 150), "icon/trophy");
        var mainTitle = Label("ChallengeMainRewardTitle", main, new Vector2(485, 58), new Vector2(530, 70), "", 50, Color.FromHex("#FFE082"), TextAnchor.MiddleLeft, 5);
        var mainDescription = Label("ChallengeMainRewardDescription", main, new Vector2(485, 122), new Vector2(530, 56), "", 34, alignment: TextAnchor.MiddleLeft, outline: 4);
        var (mainBar, mainProgress) = Bar("ChallengeMainRewardBar", "ChallengeMainRewardProgress", main, new Vector2(485, 200), new Vector2(530, 58), Color.FromHex("#FFC22E"));

        // The height fits three rows and the two gaps between them: 3 * 270 + 2 * 24 = 858. The
        // number of rows comes from the configuration and the saved slots, not from here.
        var rows = Rect("ChallengeRows", panel, new Vector2(440, 905), new Vector2(800, 3 * RowHeight + 2 * 24));
        rows.AddComponent(new VerticalLayout { Spacing = 24, ChildAlignment = TextAnchor.UpperCenter });

        var holder = new GameObject("DailyChallengePrompt");
        var prompt = holder.AddComponent(new DailyChallengePrompt
        {
            Prompt = popup,
            mainReward = main,
            openPromptButton = button.GameObject,
            mainRewardText = mainTitle,
            mainRewardDescription = mainDescription,
            mainRewardProgress = mainProgress,
            mainRewardSlider = mainBar,
            mainRewardIcon = mainIcon,
            container = rows,
        });
        promptRef = prompt;
        // Must be set before the panel first opens: the prompt fills its rows only once, and
        // without a template it returns with none and does not try again.
        prompt.rowTemplate = ChallengeRowBuilder.Build;
        button.OnClick.AddListener(prompt.OpenPrompt);
        // Attach this before the prompt's OnStarted, which raises the event once so that slots
        // loaded as claimable light the badge.
        prompt.UpdateChallengeIndicators.AddListener(indicator.Refresh);
        prompt.DisableChallengeIndicators.AddListener(indicator.Off);
    }

    static void BuildHooks()
    {
        var hooks = new GameObject("ChallengeHooks");
        hooks.AddComponent(new HighestUnlockedCar());
        hooks.AddComponent(new CurrencyReward { rewardIcon = "icon/coin" });
        hooks.AddComponent(new FreeHypermodeReward { rewardIcon = "icon/hyper" });
        hooks.AddComponent(new MassCrateDropReward { rewardIcon = "icon/gift" });
    }

    /// <summary>The round button under the prize wheel's; its hide animation slides it off the right edge.</summary>
    static (Button Button, ChallengeIndicator Indicator) BuildButton(GameObject screen)
    {
        // The click handler is empty because the prompt is not built yet; Build adds OpenPrompt
        // afterwards.
        var button = Button("ChallengeButton", screen, new Vector2(1005, 445), new Vector2(130, 130), "ui/round_button", () => { });
        button.GetComponent<Image>()!.Color = Purple;
        Picture("Icon", button.GameObject, new Vector2(65, 65), new Vector2(90, 90), "icon/trophy");
        var badge = Picture("ChallengeBadge", button.GameObject, new Vector2(114, 18), new Vector2(58, 58), "ui/circle", Color.FromHex("#F0474A")).GameObject;
        var count = Label("ChallengeBadgeCount", badge, new Vector2(30, 30), new Vector2(60, 60), "", 36, outline: 4);
        badge.SetActive(false);
        // The move is relative: x goes from 1005 to 1265, and ShowHUD plays it backwards to bring
        // the button back. AutoPlay is off so that it runs only when the prompt asks for it by id.
        button.GameObject.AddComponent(new TweenAnimation
        {
            Id = DailyChallengePrompt.HideAnimation, Kind = AnimationKind.LocalMove, To = new Vector3(260, 0, 0), Relative = true,
            Duration = 0.25f, Ease = Ease.OutCubic, AutoPlay = false,
        });
        var indicator = button.GameObject.AddComponent(new ChallengeIndicator { badge = badge, count = count });
        return (button, indicator);
    }

    /// <summary>A progress bar with its label over it.</summary>
    internal static (Slider Bar, Text Label) Bar(string name, string labelName, GameObject parent, Vector2 centre, Vector2 size, Color fillColor)
    {
        var root = Rect(name, parent, centre, size);
        root.AddComponent(new Image { Sprite = "ui/bar_back", PreserveAspect = false, RaycastTarget = false });
        var fillArea = Stretched(name + "Area", root, 6);
        var fill = Stretched(name + "Fill", fillArea);
        fill.AddComponent(new Image { Sprite = "ui/bar_fill", PreserveAspect = false, RaycastTarget = false, Color = fillColor });
        // The range 0 to 1 matches the fraction the prompt writes, so 3 of 4 gives 0.75; the
        // player cannot drag the bar.
        var bar = root.AddComponent(new Slider { FillRect = fill.GetComponent<RectTransform>(), Interactable = false, MinValue = 0, MaxValue = 1 });
        // The font size follows the bar's height: 58 gives about 36.
        var label = Label(labelName, root, new Vector2(size.X / 2, size.Y / 2), size, "", size.Y * 0.62f, outline: 4);
        return (bar, label);
    }
}
