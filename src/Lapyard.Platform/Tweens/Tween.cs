using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;

namespace Lapyard.Platform.Tweens;

/// <summary>How a tween with several loops starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// One running change over time, made by the <see cref="TweenService"/> and configured fluently
/// (<see cref="TweenSettings"/>). Its timeline: an optional delay, then <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds each (−1 loops for ever). Values are captured when the delay is
/// over, so a tween made now and delayed picks up the target as it is then. Time is game time
/// unless <see cref="IgnoreTimeScale"/> is set; <see cref="PlaybackRate"/> multiplies it and may
/// change while the tween runs. The last frame of a tween applies its end value exactly, without
/// overshoot; time left over at the end of a loop carries into the next one.
/// A tween made during a frame first moves on the next frame, so a 1 s tween at 60 frames per
/// second reaches its end on the 60th frame after the one it was made in.
/// </summary>
public abstract class Tween : IAwaitable
{
    /// <summary>Time this close to a loop's end counts as the end, so float frame times that sum to
    /// a hair under the duration do not cost an extra frame.</summary>
    const double EndTolerance = 1e-5;

    internal TweenService? service;
    internal TweenAnimation? owner;
    internal bool killed;
    internal int holdFrame = -1;

    double position;
    double delayElapsed;
    int loop;
    bool started;
    bool paused;
    bool backwards;
    bool complete;
    bool rewound;
    float playbackRate = 1f;

    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onRewind;
    internal Action? onKill;

    protected Tween(float duration) => Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;

    public string? Id { get; internal set; }
    /// <summary>The object the tween belongs to: killed with it, found by it.</summary>
    public GameObject? Target
    {
        get => target;
        internal set
        {
            if (listed) TweenService.Unaim(this);
            target = value;
            if (listed) TweenService.Aim(this);
        }
    }

    /// <summary>In the service's lists (from its making until the update after it was killed), and so in its target's list.</summary>
    internal bool listed;
    /// <summary>When it joined the service's lists: the order tweens move in, and are killed in.</summary>
    internal long madeOrder;
    /// <summary>The other tweens in the chain of those aimed at the same target.</summary>
    internal Tween? previousAimed, nextAimed;

    GameObject? target;
    public float Duration { get; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Number of loops; −1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IsRelative { get; internal set; }
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>Removed from the service when it completes (true unless set otherwise; authored animations keep theirs).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Speed of the tween's own time: 1 normal, 2 twice as fast. Negative rates count as 0.</summary>
    public float PlaybackRate
    {
        get => playbackRate;
        set => playbackRate = value > 0f ? value : 0f;
    }

    public bool IsActive => !killed;
    public bool IsComplete => complete;
    public bool IsBackwards => backwards;
    /// <summary>Running now: alive, not paused and not resting at the end it was playing toward (a delay counts as running).</summary>
    public bool IsPlaying => !killed && !paused && !(complete && !backwards) && !(rewound && backwards);
    /// <summary>Seconds into the current loop, delay excluded.</summary>
    public float Elapsed => (float)position;
    public int CompletedLoops => loop;
    /// <summary>Finished for a routine waiting on it: killed, completed, or played backwards back to the start.</summary>
    public bool IsFinished => killed || complete || (backwards && rewound);

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops and removes the tween where it is; the completion callback runs only when <paramref name="complete"/> is set (after jumping to the end).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !this.complete) Complete();
        if (killed) return;
        killed = true;
        Invoke(onKill, "OnKill");
    }

    /// <summary>Jumps to the end value (the end of the current loop for an endless tween) and completes.</summary>
    public void Complete()
    {
        if (killed || complete) return;
        delayElapsed = Delay;
        EnsureStarted();
        if (Loops >= 0) loop = Math.Max(0, Loops - 1);
        position = Duration;
        backwards = false;
        Finish();
    }

    public void Pause()
    {
        if (!killed) paused = true;
    }

    /// <summary>Resumes in the direction it was playing.</summary>
    public void Play()
    {
        if (!killed) paused = false;
    }

    public void PlayForward()
    {
        if (killed) return;
        backwards = false;
        rewound = false;
        paused = false;
    }

    /// <summary>
    /// Plays from the current point back to the start. A tween that has not left its start yet (asked
    /// forward and back within one frame) is rewound at once and says so, so whatever waits for the
    /// rewind (a popup switching itself off) is never left waiting.
    /// </summary>
    public void PlayBackwards()
    {
        if (killed) return;
        backwards = true;
        complete = false;
        paused = false;
        bool wasRewound = rewound;
        rewound = !started || (loop == 0 && position <= 0);
        if (rewound && !wasRewound) Invoke(onRewind, "OnRewind");
    }

    /// <summary>Back to the start and playing forward, through the delay again when <paramref name="includeDelay"/> is set.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        loop = 0;
        position = 0;
        delayElapsed = includeDelay ? 0 : Delay;
        complete = rewound = backwards = paused = false;
        if (service != null) holdFrame = service.FrameCount;
        if (started) ApplyCurrent();
    }

    /// <summary>Back to the start and paused there.</summary>
    public void Rewind()
    {
        if (killed) return;
        loop = 0;
        position = 0;
        delayElapsed = 0;
        complete = backwards = false;
        rewound = true;
        paused = true;
        if (started) ApplyCurrent();
    }

    /// <summary>Jumps to <paramref name="seconds"/> into the timeline (loops included, delay excluded).</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (killed) return;
        delayElapsed = Delay;
        EnsureStarted();
        double s = Math.Max(0, seconds);
        if (Duration <= 0) { loop = 0; position = 0; }
        else
        {
            int l = (int)Math.Floor(s / Duration);
            if (Loops >= 0 && l >= Loops) { l = Math.Max(0, Loops - 1); s = (l + 1) * (double)Duration; }
            loop = l;
            position = s - l * (double)Duration;
        }
        GotoInLoop(position, andPlay);
    }

    /// <summary>Jumps within the current loop (used by path waypoints).</summary>
    protected void GotoInLoop(double seconds, bool andPlay)
    {
        delayElapsed = Delay;
        EnsureStarted();
        position = Math.Clamp(seconds, 0, Duration);
        complete = rewound = false;
        backwards = false;
        paused = !andPlay;
        if (service != null) holdFrame = service.FrameCount;
        ApplyCurrent();
    }

    // ---- what a kind of tween does ------------------------------------------------------------

    /// <summary>Captures the target's start values; called once, when the delay is over.</summary>
    protected abstract void OnStart();

    /// <summary>Applies the eased progress <paramref name="t"/> (0 … 1, may overshoot with Back/Elastic) of loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Apply(float t, int loopIndex, bool reversed);

    protected GameObject? TargetObject => Target;
    protected int FrameLoop => loop;
    protected Random Random => service?.Random ?? Random.Shared;

    // ---- the timeline -------------------------------------------------------------------------

    /// <summary>Paused, or at the end it is playing towards: a frame moves it nowhere (most kept tweens of a map wait so).</summary>
    internal bool Idle => paused || (backwards ? rewound : complete);

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (killed || Idle) return;
        double dt = (IgnoreTimeScale ? unscaledDelta : scaledDelta) * (double)playbackRate;
        if (!(dt > 0)) return;

        if (backwards) { StepBackward(dt); return; }

        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay - EndTolerance) return;
            dt = Math.Max(0, delayElapsed - Delay);
            delayElapsed = Delay;
        }
        EnsureStarted();
        position += dt;
        int loopsEnded = 0;
        while (position >= Duration - EndTolerance)
        {
            if (Loops >= 0 && loop >= Loops - 1)
            {
                position = Duration;
                for (int i = 0; i < loopsEnded; i++) Invoke(onStepComplete, "OnStepComplete");
                Finish();
                return;
            }
            loop++;
            loopsEnded++;
            if (Duration <= 0) { position = 0; break; }
            position = Math.Max(0, position - Duration);
        }
        ApplyCurrent();
        Invoke(onUpdate, "OnUpdate");
        for (int i = 0; i < loopsEnded && !killed; i++) Invoke(onStepComplete, "OnStepComplete");
    }

    void StepBackward(double dt)
    {
        if (!started) { rewound = true; return; }
        position -= dt;
        while (position <= EndTolerance)
        {
            if (loop == 0 || Duration <= 0)
            {
                position = 0;
                loop = 0;
                rewound = true;
                ApplyCurrent();
                Invoke(onUpdate, "OnUpdate");
                Invoke(onRewind, "OnRewind");
                return;
            }
            loop--;
            position += Duration;
        }
        ApplyCurrent();
        Invoke(onUpdate, "OnUpdate");
    }

    void Finish()
    {
        complete = true;
        ApplyCurrent();
        Invoke(onUpdate, "OnUpdate");
        Invoke(onStepComplete, "OnStepComplete");
        Invoke(onComplete, "OnComplete");
        if (AutoKill && !killed && complete)
        {
            killed = true;
            Invoke(onKill, "OnKill");
        }
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        try { OnStart(); }
        catch (Exception e) { LogError("start", e); }
    }

    void ApplyCurrent()
    {
        float linear = Duration <= 0 ? 1f : (float)(position / Duration);
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (reversed) linear = 1f - linear;
        int increments = LoopType == LoopType.Incremental ? loop : 0;
        try { Apply(Easing.Evaluate(Ease, linear), increments, reversed ^ backwards); }
        catch (Exception e) { LogError("update", e); }
    }

    /// <summary>Linear progress (0 … 1) whose eased value is <paramref name="eased"/>; curves are assumed to rise.</summary>
    protected double LinearFor(float eased)
    {
        if (Ease == Ease.Linear) return Math.Clamp(eased, 0f, 1f);
        double lo = 0, hi = 1;
        for (int i = 0; i < 40; i++)
        {
            double mid = (lo + hi) / 2;
            if (Easing.Evaluate(Ease, (float)mid) < eased) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { LogError(what, e); }
    }

    protected void LogError(string what, Exception e) =>
        service?.Log.Error($"Tween {Id ?? GetType().Name} on {Target?.Name ?? "(no target)"} {what}: {e}");
}
