using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Platform.Tweens;

/// <summary>What an authored <see cref="TweenAnimation"/> animates.</summary>
public enum AnimationKind
{
    Move, LocalMove, Scale, Rotate, LocalRotate, Fade, Color,
    PunchPosition, PunchScale, PunchRotation,
    ShakePosition, ShakeScale, ShakeRotation,
}

/// <summary>
/// An animation set up in a scene builder and played by id (<c>world.Tweens.PlayForward("Shop")</c>,
/// <c>Restart(obj, "Merge")</c>, …). Its tween is made when the component starts, or at the first
/// call that plays it, and is kept after it completes so it can be played backwards; the start
/// values are those the target has when it first plays (or <see cref="From"/>). Values: vectors
/// in <see cref="To"/> (and punch vectors), angles and opacity in <see cref="ToFloat"/>, tints in
/// <see cref="ToColor"/>; shakes use <see cref="Strength"/>.
/// </summary>
public sealed class TweenAnimation : Component
{
    Tween? tween;

    public string Id { get; set; } = "";
    public AnimationKind Kind { get; set; }
    /// <summary>The animated object; its own object when null.</summary>
    public GameObject? Target { get; set; }
    public Vector3 To { get; set; }
    public float ToFloat { get; set; }
    public Color ToColor { get; set; } = Color.White;
    public Vector3? From { get; set; }
    public float? FromFloat { get; set; }
    public Color? FromColor { get; set; }
    public bool Relative { get; set; }
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>How a rotation turns: the plain angle, or the short way round.</summary>
    public RotateMode RotateMode { get; set; }
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Plays forward when the component starts; otherwise waits to be played.</summary>
    public bool AutoPlay { get; set; } = true;
    /// <summary>Drops the tween when it completes (then it cannot be played backwards without being made again).</summary>
    public bool AutoKill { get; set; }
    public float Strength { get; set; } = 1f;
    public int Vibrato { get; set; } = 10;
    public float Randomness { get; set; } = 90f;
    public bool FadeOut { get; set; } = true;
    public float Elasticity { get; set; } = 1f;
    /// <summary>Called when the animation reaches its end playing forward.</summary>
    public Action? OnComplete { get; set; }
    /// <summary>Called when the animation, played backwards, reaches its start (a closing animation hides its popup here).</summary>
    public Action? OnRewind { get; set; }

    /// <summary>The running tween, or null before it is first made.</summary>
    public Tween? Tween => tween is { IsActive: true } ? tween : null;
    public bool IsPlaying => tween is { IsPlaying: true };
    /// <summary>Seconds the animation takes, delay included (every loop counted; an endless one counts one loop).</summary>
    public float TotalTime => Delay + Duration * Math.Max(1, Loops);

    protected override void OnCreated() => World.Tweens.Register(this);

    /// <summary>In the service's list of animations, and where: the service plays animations in the order they joined.</summary>
    internal bool Registered { get; set; }
    internal long RegisteredOrder { get; set; }

    internal override void ForgetWorkedOut() => Registered = false;

    protected override void OnStarted()
    {
        if (tween != null) return;
        var t = EnsureTween();
        if (!AutoPlay) t.Pause();
    }

    protected override void OnDestroyed()
    {
        World.Tweens.Unregister(this);
        tween?.Kill();
        tween = null;
    }

    public void PlayForward() => EnsureTween().PlayForward();
    public void PlayBackwards() => EnsureTween().PlayBackwards();
    public void Restart(bool includeDelay = true) => EnsureTween().Restart(includeDelay);
    public void Rewind() => EnsureTween().Rewind();
    public void Pause() => tween?.Pause();
    public void Complete() => tween?.Complete();

    /// <summary>Makes the tween on first use, or again after it was killed.</summary>
    internal Tween EnsureTween()
    {
        if (tween is { IsActive: true }) return tween;
        var service = World.Tweens;
        var target = Target ?? GameObject;
        Tween made = Kind switch
        {
            AnimationKind.Move => WithFrom(service.Move(target, To, Duration)),
            AnimationKind.LocalMove => WithFrom(service.LocalMove(target, To, Duration)),
            AnimationKind.Scale => WithFrom(service.Scale(target, To, Duration)),
            AnimationKind.Rotate => WithFromFloat(service.Rotate(target, ToFloat, Duration, RotateMode)),
            AnimationKind.LocalRotate => WithFromFloat(service.LocalRotate(target, ToFloat, Duration, RotateMode)),
            AnimationKind.Fade => WithFromFloat(service.Fade(target, ToFloat, Duration)),
            AnimationKind.Color => WithFromColor(service.Color(target, ToColor, Duration)),
            AnimationKind.PunchPosition => service.PunchPosition(target, To, Duration, Vibrato, Elasticity),
            AnimationKind.PunchScale => service.PunchScale(target, To, Duration, Vibrato, Elasticity),
            AnimationKind.PunchRotation => service.PunchRotation(target, ToFloat, Duration, Vibrato, Elasticity),
            AnimationKind.ShakePosition => service.ShakePosition(target, Duration, Strength, Vibrato, Randomness, FadeOut),
            AnimationKind.ShakeScale => service.ShakeScale(target, Duration, Strength, Vibrato, Randomness, FadeOut),
            AnimationKind.ShakeRotation => service.ShakeRotation(target, Duration, Strength, Vibrato, Randomness, FadeOut),
            _ => service.Delay(Duration),
        };
        if (Kind is < AnimationKind.PunchPosition) made.SetEase(Ease).SetRelative(Relative);
        made.SetId(Id).SetDelay(Delay).SetLoops(Loops, LoopType).SetIgnoreTimeScale(IgnoreTimeScale).SetAutoKill(AutoKill)
            .OnComplete(RaiseComplete).OnRewind(RaiseRewind);
        made.owner = this;
        tween = made;
        return made;
    }

    ValueTween WithFrom(ValueTween t) => From is { } f ? t.SetFrom(f) : t;
    ValueTween WithFromFloat(ValueTween t) => FromFloat is { } f ? t.SetFrom(f) : t;
    ValueTween WithFromColor(ValueTween t) => FromColor is { } f ? t.SetFrom(f) : t;

    void RaiseComplete() => OnComplete?.Invoke();
    void RaiseRewind() => OnRewind?.Invoke();
}
