using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Tweens;

/// <summary>
/// Fluent settings of a tween; each returns the tween itself with its own type, so
/// <c>Tweens.Path(…).SetLoops(-1).OnWaypointChange(…)</c> keeps the path's members.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>Seconds before the first loop (scaled by the playback rate like the rest of the timeline).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    public static T SetId<T>(this T tween, string? id) where T : Tween { tween.Id = id; return tween; }

    /// <summary>Makes the tween belong to an object (killed with it, found by it); tweens on a value with no object of their own use it.</summary>
    public static T SetTarget<T>(this T tween, GameObject? target) where T : Tween { tween.Target = target; return tween; }

    /// <summary><paramref name="count"/> loops of the duration; −1 (or any negative count) repeats for ever, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>The end value is an offset from the start value instead of an absolute value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween { tween.IsRelative = relative; return tween; }

    /// <summary>Runs on real time: keeps going while the game's time scale is 0.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween { tween.IgnoreTimeScale = ignore; return tween; }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    public static T SetPlaybackRate<T>(this T tween, float rate) where T : Tween { tween.PlaybackRate = rate; return tween; }

    /// <summary>Made paused: nothing happens until <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween { tween.Pause(); return tween; }

    /// <summary>Runs once, when the tween reaches its end playing forward (never on a kill without completion).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween.onComplete = action; return tween; }

    /// <summary>Runs every frame the tween applies a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.onUpdate = action; return tween; }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween.onStepComplete = action; return tween; }

    /// <summary>Runs when a tween playing backwards reaches its start.</summary>
    public static T OnRewind<T>(this T tween, Action? action) where T : Tween { tween.onRewind = action; return tween; }

    /// <summary>Runs when the tween is removed, however that happens.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween.onKill = action; return tween; }
}
