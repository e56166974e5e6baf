using System.Globalization;
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Quorvex.Module.DoubleSpinner;

namespace Lapyard.SaveCrashChild;

/// <summary>
/// The real map, played by a script until it is killed: it completes and claims challenges, rerolls
/// them, spins the wheel and collects its prize, buys cars and lets hours pass, each step held together and
/// committed at once. Before each commit it prints "expect DIGEST" (see <see cref="GameDigest"/>)
/// for the state the commit writes, and "committed" once the writer has put it on disk, so the crash
/// test knows the states the disk may hold. Now and then two steps are committed back to back
/// before the writer is waited for, so a commit lands while the one before is still being written
/// or waits for the writer (a reroll's commit, which keeps no backup first, is then folded into it).
/// Usage: Lapyard.SaveCrashChild --game DATA_DIR RUN
/// </summary>
public static class GameChild
{
    public static int Run(string dir, int run)
    {
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = dir,
            Seed = 7000 + run,
            Culture = CultureInfo.GetCultureInfo("en-US"),
            // Each run starts two hours after the last, so cooldowns end and days turn over as the runs go on.
            StartTime = new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc) + TimeSpan.FromHours(2 * run),
        });
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.LoadScene("Main");
        host.Run(() => Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial());
        // What the start changed (slots that cooled down, a new day's rerolls) is written before the kills begin.
        Step(host, () => DailyChallengeManager.UpdateDailyChallenges());
        Console.WriteLine("ready " + run);

        var random = new Random(run);
        while (true)
        {
            switch (random.Next(7))
            {
                case 6:
                    if (random.Next(2) == 0) Step(host, ClaimOne, () => GameController.Instance!.SpawnNewCar(0, false, false, true));
                    else Step(host, ClaimOne, () => RerollOne(random.Next(3)), thenForced: false);
                    break;
                case 0 or 1: Claim(host); break;
                case 2: Reroll(host, random); break;
                case 3: Spin(host); break;
                case 4: Step(host, () => GameController.Instance!.SpawnNewCar(0, false, false, true)); break;
                default:
                    // An hour of play later, claimed slots have cooled down and draw new challenges.
                    Step(host, () =>
                    {
                        host.Clock.Pass(TimeSpan.FromMinutes(61));
                        DailyChallengeManager.UpdateDailyChallenges();
                    });
                    break;
            }
            host.Step(1 + random.Next(30));
        }
    }

    /// <summary>One step of the script: its changes, the digest they make, then one commit of them all.</summary>
    static void Step(HeadlessHost host, Action change, Action? then = null, bool thenForced = true)
    {
        host.Run(() =>
        {
            using (SavePoint.Current.Hold())
            {
                change();
                SavePoint.Current.Commit(force: true);
                Console.WriteLine("expect " + Digest());
            }
            if (then != null)
                using (SavePoint.Current.Hold())
                {
                    then();
                    // Unforced, a commit that changes only the challenges has no backup to keep first,
                    // and lands on a commit still waiting for the writer.
                    SavePoint.Current.Commit(force: thenForced);
                    Console.WriteLine("expect " + Digest());
                }
            // The commit is handed to the game's writer: it is on disk once the writer is done with it.
            SavePoint.Current.Flush();
            Console.WriteLine("committed");
        });
    }

    static string Digest()
    {
        var data = Lapyard.Game.persistence.DataController.Instance!.data;
        data.SetAllData();
        var challenges = DailyChallengeManager.GetSaveData();
        return GameDigest.Of(SaveDataUtility.ToJson(data), challenges == null ? null : SaveDataUtility.ToJson(challenges));
    }

    static void Claim(HeadlessHost host) => Step(host, () => ClaimOne());

    static void ClaimOne()
    {
        var save = DailyChallengeManager.GetSaveData();
        if (save == null) return;
        for (int i = 0; i < save.activeChallenges.Length; i++)
        {
            var slot = save.activeChallenges[i];
            if (slot.collected || slot.coolDownActive) continue;
            // A player who played the challenge through.
            slot.challengeProgress = slot.finalChallengeGoal;
            slot.completed = true;
            DailyChallengeManager.CollectDailyChallenge(i);
            return;
        }
    }

    static void Reroll(HeadlessHost host, Random random)
    {
        int slot = random.Next(3);
        Step(host, () => RerollOne(slot));
    }

    static void RerollOne(int slot)
    {
        try { DailyChallengeManager.ReRollChallenge(slot); }
        catch (ChallengeConfigurationException) { }
    }

    static void Spin(HeadlessHost host)
    {
        var wheel = host.Run(() => DoubleSpinner.Instance);
        if (wheel == null || !host.Run(wheel.CanSpin)) return;
        host.Run(() => wheel.InitiateSpin(true, false, false, RewardSpinType.Single));
        host.StepUntil(() => wheel.RewardOpen && !wheel.WaitingForSpinResult, 60 * 30);
        Step(host, wheel.OnCollectPress);
    }
}
