using Lapyard.Game.content;
using Lapyard.Game.persistence;
using System.Globalization;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using Quorvex.Pellory.Ads;

namespace Quorvex.Module.DoubleSpinner;

/// <summary>
/// The two-ring prize wheel. A spin of the inner ring costs one of a few spins that refill over
/// real time; once it stops the player may watch a video to spin the outer ring as well, which
/// changes the prize. The segments landed on fold into one number, handed to whatever listens to
/// <see cref="onCollect"/> when the player collects it. The spin counter and the next refill are
/// kept in the settings store.
/// </summary>
public sealed partial class DoubleSpinner : Component, IFrameStep, IApplicationEvents
{
    public const string SpinCountKey = "SpinCount";
    public const string SpinCountNewKey = "SpinCountNew";

    /// <summary>Ring 0 is the inner ring, ring 1 the outer one.</summary>
    public SpinLayer[] spinLayers = [new SpinLayer { layerName = "Inner" }, new SpinLayer { layerName = "Outer" }];

    public float SpinSpeed { get; set; } = 360f;
    public float SpinSpeedSlow { get; set; } = 3f;
    public float SpinTimeMin { get; set; } = 2f;
    public float SpinTimeMax { get; set; } = 3f;
    public AnimationCurve SpinSpeedFallCurve { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
    public float SpinSpeedFallTime { get; set; } = 1f;
    public int SpinStartCount { get; set; } = 5;
    public int SpinMaxCount { get; set; } = 5;
    public float NewSpinAfterSeconds { get; set; } = 14400f;
    public bool ForceOverwriteSave { get; set; }

    public string SpinCounterDescription { get; set; } = "Spins: {0}";
    public string RewardDescription { get; set; } = "Received reward: {0}";
    public string NewSpinDescription { get; set; } = "New spin available afer {0}";
    /// <summary>
    /// Shown while the count is full, beside "Spins: 5": the refill waits, and saying "no new spins"
    /// there read as if none were left.
    /// </summary>
    public string NewSpinDescriptionFull { get; set; } = "All spins ready!";
    public string SpinButtonTextDescription { get; set; } = "Spin inner!";
    public string SpinButtonTextAd { get; set; } = "Spin outer for ad!";
    public string CollectButtonTextDescription { get; set; } = "Collect {0}!";

    public Text? SpinCounterText;
    public Text? RewardText;
    public Text? NewSpinText;
    public Button? SpinButton;
    public Text? SpinButtonText;
    public Button? CollectButton;
    public Text? CollectButtonText;

    /// <summary>How the prize reads in the captions; the plain number unless the scene shows it otherwise.</summary>
    public Func<float, string>? rewardFormat;
    /// <summary>How a segment's label reads; its display name unless the scene shows it otherwise.</summary>
    public Func<SpinReward, string>? segmentFormat;

    public readonly UiEvent onSpinStart = new();
    public readonly UiEvent onSpinEnd = new();
    public readonly UiEvent<float> onCollect = new();

    int spinCount;
    DateTime newSpinTime;
    /// <summary>The count stood at the maximum when last refilled: the next spin below it starts a full period.</summary>
    bool countWasFull;
    readonly CumulativeReward cumulativeReward = new();
    RewardSpinType isSpinningType;
    bool waitingForSpinResult;
    bool rewardOpen;
    bool refused;
    readonly List<(Text Label, SpinReward Segment)> labels = new();

    /// <summary>The wheel created last.</summary>
    public static DoubleSpinner? Instance => GameWorld.Current.Instances.Get<DoubleSpinner>();

    // Collaborators, found on first use and kept (see Collaborators).
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);
    Ad? adService;
    Ad? AdService => Collaborators.Keep(ref adService, this);

    public int SpinCount
    {
        get => spinCount;
        set
        {
            spinCount = value;
            if (SpinCounterText != null) SpinCounterText.Value = Format(SpinCounterDescription, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The prize a finished spin offers for collection.</summary>
    public float Reward { get; private set; }

    /// <summary>When the next spin is added, as an instant of the device clock (UTC).</summary>
    public DateTime NewSpinTime => newSpinTime;

    public RewardSpinType SpinningType => isSpinningType;
    public bool RewardOpen => rewardOpen;
    public bool WaitingForSpinResult => waitingForSpinResult;
    public CumulativeReward Cumulative => cumulativeReward;

    /// <summary>False when the wheel's segments or speed curve were refused at start: it never spins.</summary>
    public bool Usable => !refused;

    protected override void OnCreated() => World.Instances.ClaimLatest(this);

    protected override void OnDestroyed()
    {
        Save();
        World.Instances.Release(this);
    }

    protected override void OnStarted()
    {
        var problem = ConfigurationProblem();
        if (problem != null)
        {
            refused = true;
            World.Log.Error("Spinner: " + problem + " The wheel will not spin.");
        }
        Load();

        for (int i = 0; i < spinLayers.Length; i++)
        {
            var layer = spinLayers[i];
            layer.wheel = this;
            if (layer.RingTransform == null || layer.RingReward == null) continue;
            int n = layer.Rewards.Length;
            for (int j = 0; j < n; j++)
            {
                var label = GameObject.Instantiate(layer.RingReward, layer.RingTransform);
                label.SetActive(true);
                label.Transform.LocalRotation = j * 360f / n;
                if (label.GetComponentInChildren<Text>(true) is { } text) labels.Add((text, layer.Rewards[j]));
            }
        }
        RefreshTexts();
        for (int i = 0; i < spinLayers.Length; i++) spinLayers[i].StandardSpin(RingTurnsCcw(i));

        SetCaption(SpinButtonText, SpinButtonTextDescription);
        CollectButton?.GameObject.SetActive(false);
        if (refused && SpinButton != null) SpinButton.Interactable = false;
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        // The game's own clock: a device clock moved forward and back again adds nothing.
        if (!refused) Refill(World.Services.Clock.UtcNow);
    }

    /// <summary>Adds the spins due by now and writes the countdown.</summary>
    void Refill(DateTime now)
    {
        var interval = TimeSpan.FromSeconds(NewSpinAfterSeconds);
        // A clock put back leaves the next refill far ahead: it comes one interval from now instead.
        if (newSpinTime > now + interval) newSpinTime = now + interval;

        if (SpinCount < SpinMaxCount)
        {
            if (countWasFull)
            {
                countWasFull = false;
                newSpinTime = now + interval;
            }
            if (newSpinTime <= now)
            {
                int count = SpinCount;
                do
                {
                    count++;
                    newSpinTime += interval;
                } while (newSpinTime <= now);
                Lapyard.Game.maps.AwayLedger.RecordSpins(count - SpinCount);
                SpinCount = count;
            }
            else if (NewSpinText != null)
            {
                var left = TimeSpan.FromSeconds(Math.Floor((newSpinTime - now).TotalSeconds));
                NewSpinText.Term = null;
                NewSpinText.Value = Format(NewSpinDescription, left.ToString("c", CultureInfo.InvariantCulture));
            }
        }
        else
        {
            // A full count holds the refill clock at a full period; the instant is set when a spin is
            // spent rather than pushed on every frame, so a wheel that only stood full saves nothing new.
            countWasFull = true;
            SetCaption(NewSpinText, NewSpinDescriptionFull);
        }
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void OnSpinPress()
    {
        if (rewardOpen) AdSpin();
        else InitiateSpin(true, false, false, RewardSpinType.Single);
    }

    public void AdSpin()
    {
        if (refused || !CanStartAnySpin()) return;
        if (!VideoAvailable())
        {
            Toast?.ShowNotification("Sorry, Ad is not available");
            return;
        }
        ShowVideo(OnAdSpin);
    }

    public void OnAdSpin(bool success)
    {
        // The outer ring only ever changes a prize still waiting to be collected.
        if (success && rewardOpen) InitiateSpin(false, true, true, RewardSpinType.Double);
    }

    public void OnCollectPress()
    {
        if (!rewardOpen || waitingForSpinResult) return;
        rewardOpen = false;
        // The prize and the spent spin reach the disk together with the rest of the game.
        using var commit = SavePoint.Current.Hold();
        SavePoint.Current.Commit(force: true);
        onCollect.Invoke(Reward);
        SpinButton?.GameObject.SetActive(true);
        CollectButton?.GameObject.SetActive(false);
        SetCaption(SpinButtonText, SpinButtonTextDescription);
        foreach (var layer in spinLayers) layer.UnsetOnHold();
    }

    public bool CanSpin() => CanStartAnySpin() && SpinCount > 0;

    /// <summary>Shows the prize just collected in the reward text, and logs it.</summary>
    public void ShowRewardText(float val)
    {
        if (RewardText == null) return;
        RewardText.Term = null;
        RewardText.Value = Format(RewardDescription, FormatReward(Reward));
        World.Log.Debug(RewardText.Value);
    }

    /// <summary>Rewrites the ring labels and the collect caption, for a scene whose formats follow the player's progress.</summary>
    public void RefreshTexts()
    {
        foreach (var (label, segment) in labels)
        {
            label.Term = null;
            label.Value = segmentFormat?.Invoke(segment) ?? segment.displayName;
        }
        SpinCount = spinCount;
        if (rewardOpen && CollectButtonText != null)
        {
            CollectButtonText.Term = null;
            CollectButtonText.Value = Format(CollectButtonTextDescription, FormatReward(Reward));
        }
    }

    // ---- helpers ----------------------------------------------------------------------------

    bool CanStartAnySpin()
    {
        foreach (var layer in spinLayers)
            if (layer.IsSpinning) return false;
        return true;
    }

    /// <summary>The inner ring (and every even one) turns counter-clockwise, the outer one clockwise.</summary>
    static bool RingTurnsCcw(int ring) => ring % 2 == 0;

    string FormatReward(float reward) => rewardFormat?.Invoke(reward) ?? reward.ToString("0.##", CultureInfo.InvariantCulture);

    string Format(string format, string argument)
    {
        var translated = World.Services.Localization?.Translate(format) ?? format;
        try { return string.Format(CultureInfo.InvariantCulture, translated, argument); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, format, argument); }
    }

    /// <summary>Shows a fixed caption, translated where a table has it.</summary>
    static void SetCaption(Text? text, string caption)
    {
        if (text == null || text.Term == caption) return;
        text.Value = caption;
        text.Term = caption;
    }

    public void OnApplicationFocus(bool focused)
    {
        if (!focused) Save();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    public void OnApplicationQuit() => Save();
}
