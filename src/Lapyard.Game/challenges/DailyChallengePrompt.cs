using System.Collections;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace DailyChallenges;

/// <summary>
/// The challenge panel of a map and the button that opens it. When it starts it starts the
/// challenge engine (for players of the challenge cohort), and it saves the challenge file when the
/// game goes to the background, pauses, quits or leaves the map. The panel shows the main reward
/// with its progress and one row per slot, refreshed every second while open. Other screens ask the
/// button to stand aside with <see cref="HideHUD"/> and let it back with <see cref="ShowHUD"/>;
/// the requests nest.
/// </summary>
public sealed class DailyChallengePrompt : Component, IApplicationEvents
{
    public const string MenuAnimation = "ChallengePrompt";
    public const string HideAnimation = "HideChallengeHUD";
    public const string ButtonSound = "ButtonPress";

    public GameObject? Prompt;
    public GameObject? mainReward;
    public GameObject? openPromptButton;
    public Text? mainRewardText;
    public Text? mainRewardDescription;
    public Text? mainRewardProgress;
    public Slider? mainRewardSlider;
    public Image? mainRewardIcon;
    public GameObject? container;
    /// <summary>Makes the row of a slot under the container; each row's objects carry the slot's index in their names.</summary>
    public Func<GameObject, int, DailyChallengeLayout>? rowTemplate;
    /// <summary>Ids of the panel's open animations; played backwards they close it.</summary>
    public string[] defaultMenuAnimations = [MenuAnimation];
    /// <summary>Ids of the animations that move the button and its indicators out of view.</summary>
    public string[] hideAnimations = [HideAnimation];

    /// <summary>The indicators of claimable challenges should refresh.</summary>
    public readonly UiEvent UpdateChallengeIndicators = new();
    /// <summary>The indicators should switch off (the panel shows everything itself).</summary>
    public readonly UiEvent DisableChallengeIndicators = new();

    readonly List<DailyChallengeLayout> layouts = new();
    bool initialized;
    bool promptOpen;
    int isHiddenCount;
    bool isHidden;
    Routine? refresh;
    Action? completedListener;

    ScreenLayer? layer;

    /// <summary>The panel's layer: modal.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("daily challenges", Prompt ?? GameObject, LayerEffects.Modal);

    public static DailyChallengePrompt? Instance => GameWorld.Current.Instances.Get<DailyChallengePrompt>();

    public bool PromptOpen => promptOpen;
    public int IsHiddenCount => isHiddenCount;
    public bool IsHidden => isHidden;
    public IReadOnlyList<DailyChallengeLayout> Layouts => layouts;

    static bool InCohort => CohortQuery.IsPartOfCohort(DailyChallengeManager.CohortName);

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override void OnStarted()
    {
        Prompt?.SetActive(false);
        if (InCohort)
        {
            openPromptButton?.SetActive(true);
            isHidden = false;
            DailyChallengeManager.InitializeDailyChallengeManager();
            // The indicators light for slots loaded claimable, and for each challenge completed in play.
            UpdateChallengeIndicators.Invoke();
            completedListener = () => { if (!promptOpen) UpdateChallengeIndicators.Invoke(); };
            DailyChallengeManager.AddOnChallengeCompleteListener(completedListener);
        }
        else
        {
            openPromptButton?.SetActive(false);
            isHidden = true;
        }
    }

    // ---- saving -----------------------------------------------------------------------------

    public void OnApplicationFocus(bool focused)
    {
        if (!focused) DailyChallengeManager.SaveChallengeData();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) DailyChallengeManager.SaveChallengeData();
    }

    public void OnApplicationQuit() => DailyChallengeManager.SaveChallengeData();

    protected override void OnDestroyed()
    {
        if (completedListener != null) DailyChallengeManager.RemoveOnChallengeCompleteListener(completedListener);
        DailyChallengeManager.SaveChallengeData();
    }

    // ---- opening and closing ----------------------------------------------------------------

    public void OpenPrompt()
    {
        if (!InCohort || isHiddenCount > 0 || !DailyChallengeManager.IsInitialized) return;
        CancelInvoke(nameof(DisableAfterAnimation));
        World.Services.Sound.Play(ButtonSound);
        Prompt?.SetActive(true);
        if (!initialized) InitializeDailyChallengePrompt();
        promptOpen = true;
        ScreenLayers.For(this)?.Show(Layer);
        StopRoutine(refresh);
        refresh = StartRoutine(RefreshTimer());
        foreach (var id in defaultMenuAnimations) World.Tweens.Restart(id);
        DisableChallengeIndicators.Invoke();
    }

    /// <summary>Starts closing the panel; the time it takes to close, in seconds.</summary>
    public float ClosePrompt()
    {
        World.Services.Sound.Play(ButtonSound);
        foreach (var id in defaultMenuAnimations) World.Tweens.PlayBackwards(id);
        UpdateChallengeIndicators.Invoke();
        ScreenLayers.Instance?.Hide(Layer);
        float closing = ClosingTime();
        CancelInvoke(nameof(DisableAfterAnimation));
        Invoke(nameof(DisableAfterAnimation), closing, DisableAfterAnimation);
        return closing;
    }

    public void TogglePrompt()
    {
        if (promptOpen) ClosePrompt();
        else OpenPrompt();
    }

    void DisableAfterAnimation()
    {
        promptOpen = false;
        Prompt?.SetActive(false);
    }

    float ClosingTime()
    {
        float longest = 0f;
        foreach (var id in defaultMenuAnimations)
            foreach (var animation in World.Tweens.AnimationsById(id))
                longest = Math.Max(longest, animation.TotalTime);
        return longest;
    }

    // ---- filling the panel ------------------------------------------------------------------

    void InitializeDailyChallengePrompt()
    {
        initialized = true;
        FillMainReward();
        DailyChallengeManager.UpdateDailyChallenges();
        if (DailyChallengeManager.GetSaveData() is not { } save || container == null || rowTemplate == null) return;
        int count = Math.Min(ChallengeData.Instance.dailyChallengeAmount, save.activeChallenges.Length);
        for (int i = 0; i < count; i++)
        {
            var row = rowTemplate(container, i);
            layouts.Add(row);
            LayOut(row, save.activeChallenges[i]);
        }
    }

    // A row whose reward has no receiver on this map ends its layout with the error; the others still show.
    void LayOut(DailyChallengeLayout row, ActiveChallenge slot)
    {
        try
        {
            row.UpdateLayout(slot, this);
        }
        catch (ChallengeConfigurationException e)
        {
            World.Log.Error(e.Message);
        }
    }

    IEnumerator RefreshTimer()
    {
        var second = new WaitSeconds(1);
        while (promptOpen)
        {
            UpdatePrompt();
            yield return second;
        }
    }

    public void UpdatePrompt()
    {
        DailyChallengeManager.UpdateDailyChallenges();
        FillMainReward();
        if (DailyChallengeManager.GetSaveData() is not { } save) return;
        for (int i = 0; i < layouts.Count && i < save.activeChallenges.Length; i++)
            LayOut(layouts[i], save.activeChallenges[i]);
    }

    void FillMainReward()
    {
        if (DailyChallengeManager.GetSaveData() is not { } save) return;
        if (!save.mainRewardActive)
        {
            mainReward?.SetActive(false);
            return;
        }
        mainReward?.SetActive(true);
        var reward = save.currentReward;
        if (mainRewardProgress != null) mainRewardProgress.Value = save.mainRewardProgress + "/" + reward.goal;
        if (mainRewardSlider != null) mainRewardSlider.Value = reward.goal > 0 ? (float)save.mainRewardProgress / reward.goal : 0f;
        var loc = World.Services.Localization;
        if (mainRewardText != null) mainRewardText.Value = loc?.Translate(reward.rewardTitle) ?? reward.rewardTitle;
        if (mainRewardDescription != null) mainRewardDescription.Value = loc?.Translate(reward.rewardDecription) ?? reward.rewardDecription;
        if (mainRewardIcon != null && DailyChallengeManager.GetRewardValueByName(reward.generalRewardData.rewardType) is { } receiver)
            mainRewardIcon.Sprite = receiver.rewardIcon;
    }

    /// <summary>The amount of a reward as the player reads it.</summary>
    public static string AmountText(double amount) => double.IsFinite(amount) ? Value.SafeString(amount) : "0";

    // ---- standing aside for other screens ---------------------------------------------------

    public void HideHUD()
    {
        isHiddenCount++;
        World.Log.Debug("HideHUD!isHiddenCount:" + isHiddenCount);
        if (isHiddenCount != 1) return;
        CancelInvoke(nameof(PlayHideAnimation));
        if (promptOpen)
        {
            float closing = ClosePrompt();
            Invoke(nameof(PlayHideAnimation), closing, PlayHideAnimation);
        }
        else
        {
            PlayHideAnimation();
        }
    }

    void PlayHideAnimation()
    {
        if (isHidden) return;
        isHidden = true;
        foreach (var id in hideAnimations) World.Tweens.Restart(id);
    }

    public void ShowHUD()
    {
        isHiddenCount--;
        World.Log.Debug("ShowHUD!isHiddenCount:" + isHiddenCount);
        if (isHiddenCount > 0) return;
        isHiddenCount = 0;
        // A hide still waiting for the panel to close is no longer wanted.
        CancelInvoke(nameof(PlayHideAnimation));
        isHidden = false;
        foreach (var id in hideAnimations) World.Tweens.PlayBackwards(id);
        UpdateChallengeIndicators.Invoke();
    }
}
