/*
 * Assembles the widgets of one row under the given container and hands them to a
 * DailyChallengeLayout on the row object. Build creates the texts that vary by slot empty and
 * decides nothing about the slot's state; UpdateLayout fills them and switches parts on and off,
 * so it has to run before the row shows anything meaningful. The info and timer branches are
 * siblings, shown one at a time, while the two backgrounds hang directly on the row.
 */
using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace DailyChallenges;

/// <summary>
/// Builds the row of one challenge slot. Every object's name ends with the slot's index, so each
/// is found by name on the map: the reward on the left, the challenge's text and progress in the
/// middle, the claim or reroll button on the right, and in place of all that the countdown while
/// the slot cools down.
/// </summary>
public static class ChallengeRowBuilder
{
    /// <summary>
    /// Positions below are literal numbers, so changing either size does not move the widgets; the
    /// claim button, centred at 712 and 150 wide, ends at 787 of 800.
    /// </summary>
    const float Width = 800f, Height = DailyChallengesPart.RowHeight;

    public static DailyChallengeLayout Build(GameObject container, int slot)
    {
        // Slot 2 gives "ChallengeRow2". The buttons' inner "Label" and "Icon" skip this, so those
        // names repeat across rows.
        string n(string name) => name + slot;
        var row = new GameObject(n("ChallengeRow"), container);
        row.AddComponent(new RectTransform { SizeDelta = new Vector2(Width, Height) });
        var back = Stretched(n("ChallengeRowBack"), row);
        back.AddComponent(new Image { Sprite = "ui/button", PreserveAspect = false, RaycastTarget = false, Color = Color.FromHex("#DCE6F7") });
        var glow = Stretched(n("ChallengeClaimGlow"), row);
        glow.AddComponent(new Image { Sprite = "ui/button", PreserveAspect = false, RaycastTarget = false, Color = Color.FromHex("#B9F2A8") });

        // The running and claimable looks.
        var info = Stretched(n("ChallengeInfo"), row);
        Picture(n("ChallengeRewardBack"), info, new Vector2(115, 135), new Vector2(180, 230), "ui/toast", preserveAspect: false);
        var icon = Picture(n("ChallengeRewardIcon"), info, new Vector2(115, 105), new Vector2(120, 120), "icon/coin");
        var amount = Label(n("ChallengeRewardAmount"), info, new Vector2(115, 200), new Vector2(170, 60), "", 42, Color.FromHex("#FFE082"), outline: 5);
        var star = Picture(n("ChallengePointsIcon"), info, new Vector2(30, 30), new Vector2(76, 76), "icon/star").GameObject;
        var points = Label(n("ChallengePoints"), star, new Vector2(38, 42), new Vector2(70, 50), "", 30, outline: 4);
        var text = Label(n("ChallengeText"), info, new Vector2(425, 88), new Vector2(420, 130), "", 42, alignment: TextAnchor.MiddleLeft, outline: 5);
        text.Wrap = true;
        var (bar, progress) = DailyChallengesPart.Bar(n("ChallengeProgressBar"), n("ChallengeProgressText"), info, new Vector2(425, 200), new Vector2(420, 56), Color.FromHex("#5ED84F"));
        // Occupies the same spot as the progress bar; the claimable look hides the bar and shows
        // this instead.
        var complete = Label(n("ChallengeComplete"), info, new Vector2(425, 200), new Vector2(420, 60), "COMPLETE!", 44, Color.FromHex("#2F9E3A"), outline: 5);
        complete.Color = Color.White;
        complete.Term = "COMPLETE!";

        // The buttons must exist before the layout that receives them, so their handlers capture
        // this variable and read it when pressed; until it is set, a press does nothing.
        DailyChallengeLayout? layoutRef = null;
        var claim = Button(n("ChallengeClaimButton"), info, new Vector2(712, 135), new Vector2(150, 110), "ui/button_green", () => layoutRef?.ClaimRewardPressed());
        Label("Label", claim.GameObject, new Vector2(75, 55), new Vector2(140, 80), "CLAIM", 40, outline: 4).Term = "CLAIM";
        // Shares the claim button's position, which works because UpdateLayout never leaves both
        // active.
        var reroll = Button(n("ChallengeRerollButton"), info, new Vector2(712, 135), new Vector2(130, 110), "ui/button_blue", () => layoutRef?.RerollChallengePressed());
        Picture("Icon", reroll.GameObject, new Vector2(65, 55), new Vector2(80, 80), "icon/reroll");

        // The countdown look.
        var timer = Stretched(n("ChallengeTimer"), row);
        Picture(n("ChallengeClock"), timer, new Vector2(190, 135), new Vector2(130, 130), "icon/clock");
        Label(n("ChallengeNextText"), timer, new Vector2(480, 92), new Vector2(460, 64), "Next challenge in", 40, outline: 4).Term = "Next challenge in";
        // Rewritten only when UpdateLayout runs; 90 minutes left reads "01:31".
        var countdown = Label(n("ChallengeCountdown"), timer, new Vector2(480, 170), new Vector2(460, 96), "", 76, Color.FromHex("#FFE082"), outline: 6);
        timer.SetActive(false);

        // The glow lies outside the info branch, so hiding that branch leaves it visible; being
        // listed in claimRewardObjects is what turns it off.
        var layout = row.AddComponent(new DailyChallengeLayout
        {
            challengeName = text,
            challengeProgressParent = bar.GameObject,
            challengeProgress = progress,
            challengeProgressSlider = bar,
            resetTimer = countdown,
            rewardAmount = amount,
            mainRewardAmount = points,
            claimRewardObjects = [glow, complete.GameObject],
            claimRewardButton = claim,
            rerollButton = reroll,
            rewardImage = icon,
            challengeInfoParent = info,
            challengeTimerParent = timer,
        });
        layoutRef = layout;
        return layout;
    }
}
