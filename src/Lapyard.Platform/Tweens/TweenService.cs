using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Tweens;

/// <summary>The one tween service of a game: tweens keyed by id and by target, updated at the routine point.</summary>
public sealed partial class TweenService
{
    readonly GameWorld world;

    internal TweenService(GameWorld world) => this.world = world;

    internal void Update() { }

    /// <summary>Kills every tween of an object without running completion callbacks.</summary>
    public void KillTarget(GameObject target) { }
}
