using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Game.tutorial;

/// <summary>
/// The moving part of a tutorial hint: a pointer that bobs over its target, or slides from it to
/// <see cref="slideTo"/> and starts over, as long as the hint shows.
/// </summary>
public sealed class TutorialHint : Component
{
    public GameObject? pointer;
    /// <summary>Canvas pixels from the hint's place to where the pointer slides; zero bobs in place.</summary>
    public Vector2 slideTo;
    public float bob = 36f;
    public float seconds = 0.55f;

    public void Play()
    {
        if (pointer == null) return;
        World.Tweens.KillTarget(pointer);
        var home = Vector3.Zero;
        pointer.Transform.LocalPosition = home;
        if (slideTo == Vector2.Zero)
            World.Tweens.LocalMove(pointer, home + new Vector3(0, -bob, 0), seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        else
            World.Tweens.LocalMove(pointer, new Vector3(slideTo, 0), seconds * 2.4f).SetEase(Ease.InOutSine).SetDelay(0.25f).SetLoops(-1, LoopType.Restart);
    }
}
