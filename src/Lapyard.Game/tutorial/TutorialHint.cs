using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Game.tutorial;

/// <summary>
/// The moving part of a tutorial hint: a pointer that bobs over its target, or slides from it to
/// <see cref="slideTo"/> and starts over, as long as the hint shows.
/// </summary>
public sealed class TutorialHint : Component
{
    public GameObject? pointer;
    /// <summary>The line of text above the pointer, kept inside the screen wherever the hint stands.</summary>
    public GameObject? label;
    /// <summary>Canvas pixels from the hint's place to where the pointer slides; zero bobs in place.</summary>
    public Vector2 slideTo;
    public float bob = 36f;
    public float seconds = 0.55f;

    public const float ScreenWidth = 1080f;
    const float Margin = 16f;

    /// <summary>Puts the text's centre at <paramref name="centre"/> (canvas pixels, kept inside the screen) when the hint stands at <paramref name="at"/>.</summary>
    public void PlaceLabel(Vector2 at, Vector2 centre)
    {
        if (label?.GetComponent<RectTransform>() is not { } rt) return;
        float half = rt.SizeDelta.X / 2f;
        centre.X = Math.Clamp(centre.X, Margin + half, ScreenWidth - Margin - half);
        // Built centred on the hint's 10-pixel rectangle plus its offset; the local position adds the rest.
        var built = at + rt.AnchoredPosition - new Vector2(5, 5);
        label.Transform.LocalPosition = new Vector3(centre - built, 0);
    }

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
