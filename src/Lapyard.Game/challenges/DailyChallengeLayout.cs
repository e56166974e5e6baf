using System.Collections;
using System.Globalization;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace DailyChallenges;

/// <summary>An extension a row may carry; the row calls it before it claims or rerolls its slot.</summary>
public abstract class GameSpecificLayout : Component
{
    public virtual void ClaimRewardPressed(ActiveChallenge challenge) { }

    public virtual void RerollChallengePressed(ActiveChallenge challenge) { }
}

/// <summary>
/// One row of the challenge panel, showing one slot in one of three looks: running (text, progress,
/// reward and the reroll button while rerolls remain), claimable (the claim button) and cooling down
/// (the countdown to the slot's next challenge). A claim keeps the claimable look for
/// <see cref="collectRewardTime"/> seconds before the countdown shows.
/// </summary>
public sealed class DailyChallengeLayout : Component
{
    public Text? challengeName;
    /// <summary>Carried for layouts that show a second line; the row writes nothing into it.</summary>
    public Text? challengeDescription;
    public GameObject? challengeProgressParent;
    public Text? challengeProgress;
    public Slider? challengeProgressSlider;
    public Text? resetTimer;
    public Text? rewardAmount;
    public Text? mainRewardAmount;
    /// <summary>Shown with the claimable look.</summary>
    public GameObject[] claimRewardObjects = [];
    public Button? claimRewardButton;
    public Button? rerollButton;
    public Image? rewardImage;
    public GameObject? challengeInfoParent;
    public GameObject? challengeTimerParent;
    public GameSpecificLayout[] gameSpecificLayouts = [];

    public float collectRewardTime = 2f;

    DailyChallengePrompt? parent;
    ActiveChallenge? activeChallenge;
    float collectRewardTimer;

    public ActiveChallenge? ActiveChallenge => activeChallenge;
    public bool ClaimDelayRunning => collectRewardTimer > 0f;

    /// <summary>The row's look, for tests and tools.</summary>
    public RowLook Look { get; private set; }

    public enum RowLook { Running, Claim, Countdown }

    // A delay cut short by the panel closing must not hold the claimable look until the next claim.
    protected override void OnDisabled() => collectRewardTimer = 0f;

    // ---- laying out -------------------------------------------------------------------------

    public void UpdateLayout(ActiveChallenge challenge, DailyChallengePrompt _parent)
    {
        parent = _parent;
        activeChallenge = challenge;
        if ((challenge.completed && !challenge.coolDownActive) || collectRewardTimer > 0f)
        {
            Look = RowLook.Claim;
            Show(challengeInfoParent, true);
            Show(challengeTimerParent, false);
            rerollButton?.GameObject.SetActive(false);
            SetupActiveChallengeData(challenge);
            challengeProgressParent?.SetActive(false);
            claimRewardButton?.GameObject.SetActive(true);
            foreach (var o in claimRewardObjects) o.SetActive(true);
        }
        else if (challenge.completed && challenge.coolDownActive)
        {
            Look = RowLook.Countdown;
            Show(challengeTimerParent, true);
            Show(challengeInfoParent, false);
            rerollButton?.GameObject.SetActive(false);
            claimRewardButton?.GameObject.SetActive(false);
            challengeProgressParent?.SetActive(false);
            foreach (var o in claimRewardObjects) o.SetActive(false);
            if (resetTimer != null) resetTimer.Value = CountdownText(challenge.GetResetTimeUtc() - World.Services.Clock.UtcNow);
        }
        else
        {
            Look = RowLook.Running;
            Show(challengeInfoParent, true);
            Show(challengeTimerParent, false);
            claimRewardButton?.GameObject.SetActive(false);
            foreach (var o in claimRewardObjects) o.SetActive(false);
            rerollButton?.GameObject.SetActive(ChallengeData.Instance.rerollAvailable && DailyChallengeManager.GetAvailableRerolls() > 0);
            SetupActiveChallengeData(challenge);
        }
    }

    /// <summary>
    /// The time left. Under an hour, minutes and seconds (counted up to the next whole second, so it
    /// reads "00:00" only when the time is over): 59 min 30 s reads "59:30", so it moves every second.
    /// From an hour on, hours (0–23) and minutes plus one: 1 h 5 min 30 s reads "01:06", and more than
    /// a day wraps in the hours. Time already past reads as none left.
    /// </summary>
    public static string CountdownText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds < 3600)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Hours, left.Minutes + 1);
    }

    public void SetupActiveChallengeData(ActiveChallenge challenge)
    {
        if (challengeName != null) challengeName.Value = challenge.GetChallengeDescription(World.Services.Localization);
        if (rewardImage != null)
        {
            var type = challenge.challenge.dailyReward.generalRewardData.rewardType;
            var receiver = DailyChallengeManager.GetRewardValueByName(type)
                ?? throw new ChallengeConfigurationException("Custom reward type :" + type + " could not be found, must be active in the scene");
            rewardImage.Sprite = receiver.rewardIcon;
        }
        if (challenge.challenge.challengeType == ChallengeData.ChallengeTypes.Fill)
        {
            challengeProgressParent?.SetActive(true);
            if (challengeProgress != null)
                challengeProgress.Value = ActiveChallenge.NumberText(challenge.challengeProgress) + "/" + ActiveChallenge.NumberText(challenge.finalChallengeGoal);
            if (challengeProgressSlider != null)
                challengeProgressSlider.Value = challenge.finalChallengeGoal > 0 ? (float)(challenge.challengeProgress / challenge.finalChallengeGoal) : 0f;
        }
        else
        {
            if (challengeProgress != null) challengeProgress.Value = "";
            challengeProgressParent?.SetActive(false);
        }
        if (rewardAmount != null) rewardAmount.Value = DailyChallengePrompt.AmountText(challenge.finalRewardValue);
        if (mainRewardAmount != null) mainRewardAmount.Value = ActiveChallenge.NumberText(challenge.challenge.mainRewardProgress);
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void ClaimRewardPressed()
    {
        if (activeChallenge is not { } challenge || challenge.collected) return;
        foreach (var extension in gameSpecificLayouts) extension.ClaimRewardPressed(challenge);
        claimRewardButton?.GameObject.SetActive(false);
        StartRoutine(CollectRewardDelay());
        DailyChallengeManager.CollectDailyChallenge(challenge.challengeID);
        parent?.UpdatePrompt();
    }

    public void RerollChallengePressed()
    {
        if (activeChallenge is not { } challenge) return;
        foreach (var extension in gameSpecificLayouts) extension.RerollChallengePressed(challenge);
        DailyChallengeManager.ReRollChallenge(challenge.challengeID);
        parent?.UpdatePrompt();
    }

    IEnumerator CollectRewardDelay()
    {
        collectRewardTimer = collectRewardTime;
        while (collectRewardTimer > 0f)
        {
            yield return null;
            collectRewardTimer -= World.Time.DeltaTime;
        }
        parent?.UpdatePrompt();
    }

    static void Show(GameObject? part, bool shown)
    {
        if (part != null && part.ActiveSelf != shown) part.SetActive(shown);
    }
}
