using Lapyard.Platform.Hosting;

using Lapyard.Platform.Services;

namespace DailyChallenges;

public static partial class DailyChallengeManager
{
    // ---- custom values and rewards -----------------------------------------------------------

    /// <summary>Adds a source of a live number under its type name; a name already taken fails and keeps the first.</summary>
    public static void RegisterChallenge(ChallengeCustomValue source) =>
        Register(S.customValues, source, source.RegistrationName, "challenge type", "customValueTypes");

    /// <summary>Removes the source, if it is the one registered under its name.</summary>
    public static void ReleaseChallenge(ChallengeCustomValue source) =>
        Release(S.customValues, source, source.RegistrationName, "challenge type", "customValueTypes");

    /// <summary>Adds a reward receiver under its type name; a name already taken fails and keeps the first.</summary>
    public static void RegisterReward(RewardCustomValue receiver) =>
        Register(S.customRewards, receiver, receiver.RegistrationName, "reward type", "customRewardTypes");

    /// <summary>Removes the receiver, if it is the one registered under its name.</summary>
    public static void ReleaseReward(RewardCustomValue receiver) =>
        Release(S.customRewards, receiver, receiver.RegistrationName, "reward type", "customRewardTypes");

    static void Register<T>(Dictionary<string, T> registry, T item, string name, string kind, string sizeName) where T : class
    {
        if (S.challengesActive != true) return;
        if (!registry.TryAdd(name, item))
            throw new ArgumentException("The " + kind + " " + name + " is already registered; the first one stays.", nameof(item));
        Log.Debug("Registering " + kind + ":" + name + " " + sizeName + " size:" + registry.Count);
    }

    static void Release<T>(Dictionary<string, T> registry, T item, string name, string kind, string sizeName) where T : class
    {
        if (S.challengesActive != true) return;
        // A second one whose registration failed must not take the first one's place away with it.
        if (registry.TryGetValue(name, out var held) && ReferenceEquals(held, item)) registry.Remove(name);
        Log.Debug("Released " + kind + ":" + name + " " + sizeName + " size:" + registry.Count);
    }

    /// <summary>The receiver registered under the name (for its icon), or null.</summary>
    public static RewardCustomValue? GetRewardValueByName(string name)
    {
        var s = S;
        if (s.challengesActive != true) return null;
        return s.customRewards.GetValueOrDefault(name);
    }

    /// <summary>The current value of the registered source; an error when none is registered under the name.</summary>
    public static float GetChallengeValueByName(string valueType)
    {
        Log.Debug("Getting challenge custom value: " + valueType);
        if (!GameWorld.Current.State<State>().customValues.TryGetValue(valueType ?? "", out var source))
            throw new ChallengeConfigurationException("Custom challenge value type :" + valueType + " could not be found, must be active in the scene");
        return source.GetValue();
    }

    // ---- listeners ---------------------------------------------------------------------------

    /// <summary>Called each time a challenge completes.</summary>
    public static void AddOnChallengeCompleteListener(Action call) => GameWorld.Current.State<State>().challengeCompletedEvent.Add(call);

    public static void RemoveOnChallengeCompleteListener(Action call) => GameWorld.Current.State<State>().challengeCompletedEvent.Remove(call);

    /// <summary>
    /// Called with every stat the game reports, in order, whether or not the challenges are on: for
    /// observers (tests, tools) of what the game sends.
    /// </summary>
    public static void AddOnStatReportedListener(Action<StatOptions, double, int> call) => GameWorld.Current.State<State>().statReportedEvent.Add(call);

    public static void RemoveOnStatReportedListener(Action<StatOptions, double, int> call) => GameWorld.Current.State<State>().statReportedEvent.Remove(call);

    // A listener's failure is logged and the others still run: the event comes from a merge or a lap
    // in progress, which must not stop half-way.
    static void NotifyChallengeCompleted(State s)
    {
        var listeners = s.challengeCompletedEvent;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("A challenge completion listener failed: " + e); }
        }
    }

    static void NotifyStatReported(State s, StatOptions stat, double value, int secondValue)
    {
        var listeners = s.statReportedEvent;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](stat, value, secondValue); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("A stat listener failed: " + e); }
        }
    }
}
