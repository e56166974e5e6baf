using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Game.economy;

/// <summary>The "hypermode finished" badge: it pulses (1 → 1.1 → 1, 0.25 s each way) for as long as it shows.</summary>
public sealed class HypermodeIndicator : Component
{
    Tween? pulse;

    public bool IsPulsing => pulse is { IsActive: true };

    protected override void OnEnabled()
    {
        pulse?.Kill();
        Transform.LocalScale = Vector3.One;
        pulse = World.Tweens.Scale(GameObject, new Vector3(1.1f, 1.1f, 1f), 0.25f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        pulse?.Kill();
        pulse = null;
        Transform.LocalScale = Vector3.One;
    }
}
