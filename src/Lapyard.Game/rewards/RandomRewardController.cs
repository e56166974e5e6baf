using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>
/// The timed rewards of a map (falling crates, the gold truck). Only the crate frequency is
/// read elsewhere yet, to time the map bar's reminders; the rewards themselves come later.
/// </summary>
public sealed class RandomRewardController : Component
{
    /// <summary>Minutes between crates; 0 switches crates for the time away off.</summary>
    public int crateSpawnFrequency = 30;

    public static RandomRewardController? Instance => GameWorld.Current.Instances.Get<RandomRewardController>();

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    public float GetCrateSpawnFrequency() => crateSpawnFrequency;
}
