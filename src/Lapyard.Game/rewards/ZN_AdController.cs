using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>
/// The video boosts' timers as the rest of the game reads and saves them: the hypermode time left
/// and the free-car cooldown. Granting them by video comes with the boosts themselves.
/// </summary>
public sealed class ZN_AdController : Component
{
    public float currHypermodeDuration;
    float currFreeCarCooldown;
    bool hypermodeFinished = true;
    bool justShownAd;

    public static ZN_AdController? Instance => GameWorld.Current.Instances.Get<ZN_AdController>();

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    /// <summary>True while no hypermode runs (a new one may be started).</summary>
    public bool CanUseHyperMode => currHypermodeDuration <= 0f;
    public bool HypermodeFinished => hypermodeFinished;
    public float CurrFreeCarCooldown { get => currFreeCarCooldown; set => currFreeCarCooldown = value; }

    /// <summary>A video was requested a moment ago: the absence it causes earns nothing.</summary>
    public bool JustShownAd { get => justShownAd; set => justShownAd = value; }

    /// <summary>Hypermode is running on this map.</summary>
    public static bool HypermodeRunning => Instance is { CanUseHyperMode: false, HypermodeFinished: false };
}
