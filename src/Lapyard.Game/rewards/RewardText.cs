using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.rewards;

/// <summary>The pooled label that floats up from a tapped gold truck with the amount it paid.</summary>
public sealed class RewardText : Component
{
    static readonly Vector3 FirstChildRest = new(-0.132f, 0, 0);

    public Text? label;

    /// <summary>Each time it is taken from the pool its animations, and its children's, play from the start.</summary>
    protected override void OnEnabled() => World.Tweens.Restart(GameObject, null);

    /// <summary>Each time it goes back, its first child returns to its resting place.</summary>
    protected override void OnDisabled()
    {
        if (GameObject.Children.Count > 0) GameObject.Children[0].Transform.LocalPosition = FirstChildRest;
    }
}
