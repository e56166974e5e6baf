/*
 * Feeds the game several hundred damaged challenge saves and collects what goes wrong.
 * PlayedStateJson plays one session to get a realistic state, Mutate damages a copy of it, and
 * StartOn starts a new host on the result, uses the challenge engine and returns a problem text or
 * null. All attempts share one folder, so StartOn clears the challenge files before it writes the
 * next one.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using static Lapyard.Tests.challenges.Catalogues;

using Lapyard.Tests.persistence;

namespace Lapyard.Tests.challenges;

/// <summary>
/// Damaged challenge files under the "Main" map: each starts the game without a failure, leaves the
/// engine with a full set of working slots, and keeps the damaged bytes on disk (where they were, or
/// moved aside when they did not decode).
/// </summary>
public class DamagedChallengeFileTests
{
    const int PerKind = 100;

    /// <summary>
    /// Mutate casts these to FileDamage by number, so the order here has to match that enum.
    /// </summary>
    enum Damage { FileBitFlips, CipherBitFlips, Truncation, RandomBytes, BrokenJson, HostileJson }


    static readonly Dictionary<string, string> Resources = new()
    {
        [ChallengeData.ResourceName] = ChallengeHost.Json(WithMainReward(Five())),
        [ChallengeHost.ShippedAdConfig.Key] = ChallengeHost.ShippedAdConfig.Value,
    };

    /// <summary>
    /// Changes the catalogue it is given and returns that same object.
    /// </summary>
    static ChallengeData WithMainReward(ChallengeData data)
    {
        data.mainRewardActive = true;
        data.mainRewards = [MainReward(3, 5, "First", nameof(Coins)), MainReward(4, 6, "Second", nameof(Coins))];
        return data;
    }

    [Fact]
    public void EveryDamagedChallengeFileStartsTheGameAndIsKept()
    {
        var dir = TemporaryDataFolders.MakeCreated("damaged-challenges");
        try
        {
            var json = PlayedStateJson(dir);
            // The fixed seed makes each run produce the same damage, so a reported kind and number
            // can be reproduced. All kinds draw from this one generator, so changing PerKind or
            // the order of kinds changes the later cases.
            var random = new Random(20261224);
            var failures = new List<string>();
            int tried = 0;
            foreach (var kind in Enum.GetValues<Damage>())
                for (int i = 0; i < PerKind; i++, tried++)
                {
                    var (bytes, what) = Mutate(kind, json, random);
                    var problem = StartOn(dir, bytes);
                    // Failures are gathered instead of stopping at the first, and the final
                    // message shows up to ten of them.
                    if (problem != null) failures.Add($"{kind} #{i} ({what}): {problem}");
                }
            Assert.True(tried >= 500);
            Assert.True(failures.Count == 0, failures.Count + " failures:\n" + string.Join("\n", failures.Take(10)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The settings are written before the scene loads, so the challenge cohort is in force when
    /// the map starts. The Coins receiver is registered afterwards, followed by a step.
    /// </summary>
    static HeadlessHost NewHost(string dir)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = CultureInfo.GetCultureInfo("en-US"), Resources = Resources });
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.Settings.SetInt(DailyChallengeManager.firstLaunchKey, 1);
        host.LoadScene("Main");
        host.Run(() => DailyChallengeManager.RegisterReward(new Coins()));
        host.Step();
        return host;
    }

    /// <summary>A state with progress, a claimed slot cooling down, a spent reroll and main reward points.</summary>
    static string PlayedStateJson(string dir)
    {
        var host = NewHost(dir);
        host.Run(() =>
        {
            var slots = DailyChallengeManager.GetSaveData()!.activeChallenges;
            // Slot 0 must be complete before it can be claimed below, so it gets a large report.
            // Slot 1 gets a small one and slot 2 is rerolled, which leaves the three slots in
            // different states.
            DailyChallengeManager.UpdateStat(Enum.Parse<StatOptions>(slots[0].challenge.statType), 1000, 0);
            DailyChallengeManager.UpdateStat(Enum.Parse<StatOptions>(slots[1].challenge.statType), 12, 0);
            DailyChallengeManager.CollectDailyChallenge(0);
            DailyChallengeManager.ReRollChallenge(2);
            DailyChallengeManager.SaveChallengeData();
        });
        return DailyChallenges.DataController.Decrypt(File.ReadAllText(dir + ChallengeHost.SavePath));
    }

    /// <summary>Starts the game on the damaged file; null when all went well, else what went wrong.</summary>
    static string? StartOn(string dir, byte[] bytes)
    {
        // Also removes copies set aside by earlier attempts, so that the search for kept bytes
        // sees only this attempt's files.
        foreach (var f in Directory.GetFiles(dir, "challengedata*")) File.Delete(f);
        File.WriteAllBytes(dir + ChallengeHost.SavePath, bytes);
        HeadlessHost host;
        try
        {
            host = NewHost(dir);
            host.Run(() =>
            {
                foreach (var stat in Enum.GetValues<StatOptions>()) DailyChallengeManager.UpdateStat(stat, 1, 3);
                // Runs one past each end of the three slots: -1 and 3 must be tolerated as well as
                // 0 to 2.
                for (int i = -1; i <= 3; i++)
                {
                    // A reward type or a draw the damaged state cannot satisfy is the engine's answer, not a failure.
                    try { DailyChallengeManager.CollectDailyChallenge(i); } catch (ChallengeConfigurationException) { }
                    try { DailyChallengeManager.ReRollChallenge(i); } catch (ChallengeConfigurationException) { }
                }
                DailyChallengeManager.UpdateDailyChallenges();
                _ = DailyChallengeManager.GetEarliestChallengeTime();
            });
            host.Step();
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }

        // Load errors are expected for files that do not decode, but other errors count as
        // failures. When nothing matches, the default entry has a null Text.
        var error = host.Log.FirstOrDefault(l => l.Level == LogLevel.Error && !l.Text.StartsWith(SaveDataUtility.LoadErrorText));
        if (error.Text != null) return error.Text;
        var state = host.Run(DailyChallengeManager.GetSaveData);
        if (state == null) return "no state";
        if (state.activeChallenges.Length != 3) return state.activeChallenges.Length + " slots";
        foreach (var slot in state.activeChallenges)
        {
            // A slot must either be cooling down, with all three flags set, or be running on a
            // stat that exists. Anything between could never be completed by play.
            bool cooling = slot.coolDownActive && slot.completed && slot.collected;
            if (!cooling && !Enum.TryParse<StatOptions>(slot.challenge.statType, out _)) return "a running slot fed by no stat: " + slot.challenge.statType;
            // Bounds the wait by the host's clock, so a damaged reset time cannot keep a slot shut
            // for years.
            if (cooling && host.Run(slot.GetResetTimeUtc) > host.Clock.UtcNow.AddMinutes(61)) return "a cooldown past the longest";
        }
        // Looks under each name with the save's prefix, since the bytes may have stayed in place
        // or been moved aside.
        bool kept = Directory.GetFiles(dir, "challengedata*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        if (kept) return null;
        // A file that read is the player's state: the claims and rerolls made on it are saved at once, over it.
        bool read = !host.Log.Any(l => l.Text.StartsWith(SaveDataUtility.LoadErrorText));
        bool saved = File.Exists(dir + ChallengeHost.SavePath)
            && DailyChallenges.DataController.Decrypt(File.ReadAllText(dir + ChallengeHost.SavePath)) == SaveDataUtility.ToJson(state);
        return read && saved ? null : "the damaged file is gone";
    }

    static (byte[] Bytes, string What) Mutate(Damage kind, string json, Random random) =>
        FileDamager.Damage((FileDamage)(int)kind, json, random, (text, r) =>
        {
            var root = JsonNode.Parse(text)!;
            var changes = new List<string>();
            // The count is drawn once, giving one to three changes. A later change can land inside
            // a value an earlier one put in.
            for (int n = 1 + r.Next(3); n > 0; n--) changes.Add(ChangeValue(root, r));
            return (root.ToJsonString(), string.Join("; ", changes));
        });

    /// <summary>
    /// These are factories, not values, because a JsonNode can have only one parent and the same
    /// entry may be picked repeatedly.
    /// </summary>
    static readonly Func<JsonNode?>[] Hostile =
    [
        () => null, () => -1, () => 0, () => int.MinValue, () => int.MaxValue, () => long.MaxValue, () => -1e308, () => 1e308,
        () => "NaN", () => "Infinity", () => "-Infinity", () => "", () => "CarMerged", () => "text", () => true,
        () => new JsonObject(), () => new JsonArray(), () => new JsonArray(1, 2, 3),
        () => new JsonArray(Enumerable.Range(0, 500).Select(_ => (JsonNode)new JsonObject()).ToArray()),
        () => Nested(80),
    ];

    /// <summary>
    /// Wraps an empty array depth times, so Nested(2) is [[[]]] and Nested(80) is 81 levels deep,
    /// beyond the 64 that System.Text.Json reads by default.
    /// </summary>
    static JsonNode Nested(int depth)
    {
        JsonNode node = new JsonArray();
        for (int i = 0; i < depth; i++) node = new JsonArray(node);
        return node;
    }

    /// <summary>Replaces one member somewhere in the state (top level, a slot, its challenge or a nested record).</summary>
    static string ChangeValue(JsonNode root, Random random)
    {
        var objects = new List<JsonObject>();
        void Collect(JsonNode? node)
        {
            if (node is JsonObject o) { objects.Add(o); foreach (var p in o) Collect(p.Value); }
            else if (node is JsonArray a) foreach (var item in a) Collect(item);
        }
        // The walk finishes before anything is replaced, because changing an object while it is
        // being enumerated would throw. The root is in the list too, and each record is equally
        // likely to be picked whatever its size.
        Collect(root);
        var target = objects[random.Next(objects.Count)];
        // An earlier change may have put an empty object here. It has no member to replace, and
        // picking a name from none would throw.
        if (target.Count == 0) return "an empty record";
        var names = target.Select(p => p.Key).ToArray();
        var name = names[random.Next(names.Length)];
        var value = Hostile[random.Next(Hostile.Length)]();
        target[name] = value;
        var shown = value?.ToJsonString() ?? "null";
        return name + " = " + (shown.Length > 40 ? shown[..40] + "…" : shown);
    }
}
