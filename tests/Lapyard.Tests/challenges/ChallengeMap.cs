using Lapyard.Platform.Services;
using DailyChallenges;
using Lapyard.Game;
using Quorvex.Pellory.Ads;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Quorvex.Zarnith;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>
/// The first map for a player of the challenge cohort, with a challenge catalogue of the test's own
/// and the game's hooks paying the rewards.
/// </summary>
public sealed class ChallengeMap : IDisposable
{
    public ChallengeMap(ChallengeData? catalogue = null, string? cohort = DailyChallengeManager.CohortName, string? dataDir = null,
        Func<IFileStore, IFileStore>? wrapFiles = null, Action<HeadlessHost>? beforeLoad = null)
        : this(Create(catalogue ?? FourForCash(), cohort, dataDir, wrapFiles, beforeLoad))
    {
    }

    ChallengeMap(HeadlessHost host) => Map = new MainMap(host);

    static HeadlessHost Create(ChallengeData catalogue, string? cohort, string? dataDir, Func<IFileStore, IFileStore>? wrapFiles, Action<HeadlessHost>? beforeLoad)
    {
        var resources = new Dictionary<string, string>
        {
            [ChallengeData.ResourceName] = ChallengeHost.Json(catalogue),
            [AdSdkConfig.ResourceName] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", AdSdkConfig.ResourceName)),
        };
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English, Resources = resources, DataDir = dataDir, WrapFiles = wrapFiles });
        if (cohort != null) host.Settings.SetString(CohortQuery.CohortKey, cohort);
        beforeLoad?.Invoke(host);
        return host;
    }

    /// <summary>Four challenges on four stats, each done in two reports and paying 1500 coins; three slots, one reroll a day, a main reward of 3 points.</summary>
    public static ChallengeData FourForCash(int resetMinutes = 60)
    {
        var catalogue = Of(
            Fill("Merge", StatOptions.CarMerged, 2, 1500, rewardType: nameof(CurrencyReward)),
            Fill("Buy", StatOptions.CarBought, 2, 1500, rewardType: nameof(CurrencyReward)),
            Fill("Laps", StatOptions.LapDriven, 2, 1500, rewardType: nameof(CurrencyReward)),
            Fill("Crates", StatOptions.CrateOpened, 2, 1500, rewardType: nameof(CurrencyReward)));
        catalogue.challengeResetTime = resetMinutes;
        catalogue.mainRewardActive = true;
        catalogue.mainRewards = [MainReward(3, 120, "Turbo Starter", nameof(FreeHypermodeReward))];
        return catalogue;
    }

    public MainMap Map { get; }
    public HeadlessHost Host => Map.Host;
    public void Dispose() => Map.Dispose();

    public DailyChallengePrompt Prompt => Host.Run(() => DailyChallengePrompt.Instance!);
    public ChallengeSaveData State => Host.Run(() => DailyChallengeManager.GetSaveData()!);
    public ActiveChallenge Slot(int i) => State.activeChallenges[i];
    public DailyChallengeLayout Row(int i) => Host.Run(() => Prompt.Layouts[i]);
    public bool Shown(string name) => Map.Object(name).ActiveInHierarchy;
    public Value Balance => Host.Run(() => Map.Game.CurrCurrency + Map.Game.CurrencyToAdd);

    /// <summary>Reports the stat of the challenge in a slot until it completes.</summary>
    public void Complete(int slot)
    {
        var stat = Enum.Parse<StatOptions>(Slot(slot).challenge.statType);
        Host.Run(() => DailyChallengeManager.UpdateStat(stat, 2, 0));
        Assert.True(Slot(slot).completed);
    }

    /// <summary>Opens the panel with the map's button and lets it settle.</summary>
    public void Open()
    {
        Map.ClickButton("ChallengeButton");
        Host.Advance(0.5);
    }

    public void Hide() => Host.Run(() => Prompt.HideHUD());
    public void ShowHud() => Host.Run(() => Prompt.ShowHUD());
    public float ButtonX => Map.Object("ChallengeButton").Transform.LocalPosition.X;
}
