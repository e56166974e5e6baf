using DailyChallenges;
using Lapyard.Game.cars;
using Lapyard.Game.economy;

namespace Lapyard.Pacing;

/// <summary>
/// The scripted player's daily challenges: it opens the panel with the map's challenge button when
/// the button's badge says a challenge waits to be claimed, claims each finished one with its row's
/// button (the main reward follows by itself when its points are full), and closes the panel again.
/// While a challenge asks for speed-ups it taps racing cars, as a person playing toward it would,
/// and it spends a reroll of the day on a challenge that its own pace says is far off.
/// </summary>
public sealed partial class PacingPlayer
{
    bool[] claimableSeen = [];
    /// <summary>When each slot's running challenge was first seen, and its progress then, to judge how long it will take.</summary>
    readonly Dictionary<int, (string Key, double Seconds, double Progress)> challengeSeen = new();

    /// <summary>Slots whose challenge is finished and not yet claimed, by slot index.</summary>
    static bool[] ClaimableSlots()
    {
        if (!DailyChallengeManager.IsActive || DailyChallengeManager.GetSaveData() is not { } save) return [];
        return save.activeChallenges.Select(s => s.completed && !s.collected).ToArray();
    }

    /// <summary>A challenge that became claimable is a reward offered to the player: it counts as something new.</summary>
    void RecordChallenges()
    {
        var now = host.Run(ClaimableSlots);
        for (int i = 0; i < now.Length; i++)
            if (now[i] && (i >= claimableSeen.Length || !claimableSeen[i])) Offer("challenge claimable");
        claimableSeen = now;
        var running = host.Run(() => DailyChallengeManager.GetSaveData() is { } save
            ? save.activeChallenges.Select(a => (Key: a.completed ? "" : a.challenge.challengeName + "|" + a.finalSecondValue, a.challengeProgress)).ToArray()
            : []);
        for (int i = 0; i < running.Length; i++)
            if (!challengeSeen.TryGetValue(i, out var seen) || seen.Key != running[i].Key)
                challengeSeen[i] = (running[i].Key, playSeconds, running[i].challengeProgress);
    }

    /// <summary>In the open panel: claims the first claimable row, rerolls a far-off challenge, or closes the panel when neither is left.</summary>
    void PlayChallengePanel()
    {
        var claimable = host.Run(ClaimableSlots);
        for (int i = 0; i < claimable.Length; i++)
        {
            if (!claimable[i] || !Clickable("ChallengeClaimButton" + i)) continue;
            int mainBefore = host.Run(() => DailyChallengeManager.GetSaveData()!.mainRewardIndex);
            int pointsBefore = host.Run(() => DailyChallengeManager.GetSaveData()!.mainRewardProgress);
            Click("ChallengeClaimButton" + i);
            var save = host.Run(() => DailyChallengeManager.GetSaveData()!);
            if (save.activeChallenges[i].collected)
            {
                report.ChallengeClaims++;
                if (save.mainRewardIndex != mainBefore || save.mainRewardProgress < pointsBefore) report.MainRewards++;
            }
            Wait(0.3);
            return;
        }
        int slow = SlowChallenge();
        if (slow >= 0 && Clickable("ChallengeRerollButton" + slow))
        {
            Click("ChallengeRerollButton" + slow);
            report.Rerolls++;
            Wait(0.3);
            return;
        }
        Close("ChallengeCloseButton", () => DailyChallengePrompt.Instance!.ClosePrompt());
        Wait(0.6);
    }

    /// <summary>Opens the challenge panel when its button's badge shows, or to reroll a far-off challenge.</summary>
    bool OpenChallenges()
    {
        if (!options.Challenges || !Clickable("ChallengeButton")) return false;
        bool badge = host.Run(() => Shown("ChallengeBadge") is { ActiveInHierarchy: true });
        // Opened for a reroll at most once a minute: a panel whose reroll cannot be pressed is closed and left for a while.
        if (!badge && (SlowChallenge() < 0 || playSeconds - lastRerollLookSeconds < 60)) return false;
        if (!badge) lastRerollLookSeconds = playSeconds;
        Click("ChallengeButton");
        Wait(0.6);
        return true;
    }

    int speedUpTurn;
    double lastRerollLookSeconds = double.NegativeInfinity;

    /// <summary>While a running challenge counts speed-ups, taps the racing cars in turn (a car still boosting ignores a tap).</summary>
    bool SpeedUpForChallenge()
    {
        bool wanted = host.Run(() => DailyChallengeManager.IsActive && DailyChallengeManager.GetSaveData() is { } save
            && save.activeChallenges.Any(s => !s.completed && !s.coolDownActive && s.challenge.statType == nameof(StatOptions.CarSpedUp)));
        if (!wanted) return false;
        var cars = host.Run(() => ParkingController.Instance!.GetParkingSpots()
            .Select(s => s.CurrCar).Where(c => c is { IsRacing: true, HasLapMovement: true } && !c.IsDestroyed
                && RaceController.Instance!.CheckIfActiveRacer(c) && c.GameObject.ActiveInHierarchy).ToList());
        if (cars.Count == 0) return false;
        var car = cars[speedUpTurn++ % cars.Count]!;
        host.Click(host.ToScreen(host.Run(() => car.Transform.Position)));
        report.SpeedUps++;
        return true;
    }

    /// <summary>
    /// A running slot whose challenge, at the pace it has made for at least two minutes, needs more
    /// than twenty minutes still (or has made no progress in five), while a reroll is left; -1 when
    /// there is none.
    /// </summary>
    int SlowChallenge()
    {
        var (rerolls, slots) = host.Run(() => (DailyChallengeManager.GetAvailableRerolls(),
            DailyChallengeManager.GetSaveData() is { } save ? save.activeChallenges.Select(a => (a.completed, a.challengeProgress, a.finalChallengeGoal)).ToArray() : []));
        if (rerolls <= 0) return -1;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].completed || !challengeSeen.TryGetValue(i, out var seen)) continue;
            double elapsed = playSeconds - seen.Seconds;
            if (elapsed < 120) continue;
            double rate = (slots[i].challengeProgress - seen.Progress) / elapsed;
            double left = Math.Floor(slots[i].finalChallengeGoal) - slots[i].challengeProgress;
            if (rate > 0 ? left / rate > 20 * 60 : elapsed >= 300) return i;
        }
        return -1;
    }

    static bool PanelOpen() => DailyChallengePrompt.Instance is { PromptOpen: true } p && p.Prompt is { ActiveSelf: true }
        && GameController.Instance is { UIIsOpen: true };
}
