/*
 * Moves a pooled particle toward the level bar, frame by frame, until it arrives. TakenFromPool
 * must run on each reuse: it arms canGiveExp, which lets Step start the closing shrink once, and
 * that tween's end hands the object back to the pool.
 */
using Lapyard.Game.content;
using Lapyard.Platform.Tweens;
using System.Numerics;
using Lapyard.Game.presentation;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.economy;

/// <summary>The small particle that flies from a merge to the level bar; pooled.</summary>
public sealed class ExperienceParticles : Component, IFrameStep
{
    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);

    public Vector3 targetPos;
    public bool canGiveExp;

    public void TakenFromPool()
    {
        canGiveExp = true;
        targetPos = TargetPosition();
    }

    Vector3 TargetPosition()
    {
        var target = Game?.expParticleTarget;
        // Without a target the particle aims at its own position, so the next Step counts as an
        // arrival and it goes back to the pool.
        if (target == null) return Transform.Position;
        var rect = target.GetComponent<Lapyard.Platform.UI.RectTransform>();
        return rect != null ? rect.WorldPosition with { Z = Transform.Position.Z } : target.Transform.Position;
    }

    public void Step()
    {
        targetPos = TargetPosition();
        // At 60 frames a second the factor is 7.5 / 60 = 0.125, an eighth of the remaining way per
        // frame; the clamp stops a long frame from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, targetPos, Math.Clamp(World.Time.DeltaTime * 7.5f, 0f, 1f));
        if (canGiveExp && Vector3.Distance(Transform.Position, targetPos) < 0.125f)
        {
            canGiveExp = false;
            World.Tweens.Scale(GameObject, new Vector3(0.01f, 0.01f, 0.01f), 1f).SetDelay(0.5f).OnComplete(() =>
            {
                Transform.LocalScale = Vector3.One;
                ObjectPoolManager.FindOrCreate().RemoveObject(GameObject);
            });
        }
    }

    protected override void OnDisabled() => Transform.LocalScale = Vector3.One;
}
