/*
 * Drives coroutines and timed callbacks from two calls per frame, RunRoutinePoint and then
 * RunEndOfFrame. New work waits in the added lists and is merged at the next point, so the loops
 * never see their list grow under them. Stopping and cancelling only set flags; flagged entries
 * leave the lists in a clean-up after a loop. Advance moves one routine to its next wait, and
 * ReadyToResume decides when that wait is over.
 */
using System.Collections;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Platform.Timing;

/// <summary>
/// Routines and delayed calls of one game. A routine runs its first part inside
/// <see cref="Start"/>; after a yield it resumes at the routine point of a later frame
/// (after every component's step), or at the end-of-frame point for <see cref="Wait.EndOfFrame"/>.
/// A wait that is already satisfied when the routine point is reached resumes in that frame.
/// </summary>
public sealed class Scheduler
{
    readonly Time time;
    readonly ILog log;
    readonly List<Routine> routines = new();
    readonly List<Routine> added = new();
    readonly List<DelayedCall> calls = new();
    readonly List<DelayedCall> addedCalls = new();

    internal Scheduler(Time time, ILog log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>
    /// Routines that finished since the last end of frame may still count, because only
    /// RunEndOfFrame removes them.
    /// </summary>
    public int RoutineCount => routines.Count + added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Set before the body runs, as the stop and cancel methods return early for an object
        // without this mark.
        owner.GameObject.MayHaveScheduled = true;
        Advance(routine);
        if (!routine.IsFinished) added.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (!owner.GameObject.MayHaveScheduled) return;
        foreach (var r in routines) if (r.Owner == owner) r.IsFinished = true;
        foreach (var r in added) if (r.Owner == owner) r.IsFinished = true;
    }

    /// <summary>
    /// Matches by object, so routines of every component on it stop; delayed calls are left alone.
    /// </summary>
    internal void StopAllOf(GameObject obj)
    {
        if (!obj.MayHaveScheduled) return;
        foreach (var r in routines) if (r.Owner.GameObject == obj) r.IsFinished = true;
        foreach (var r in added) if (r.Owner.GameObject == obj) r.IsFinished = true;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, under a name.</summary>
    public void Invoke(Component owner, string name, float delay, Action action, float repeatEvery = -1f)
    {
        owner.GameObject.MayHaveScheduled = true;
        // Even a zero delay runs no earlier than the next routine point, and a repeatEvery of zero
        // or less means a single run.
        addedCalls.Add(new DelayedCall(owner, name, time.GameTime + delay, action, repeatEvery));
    }

    public void CancelInvoke(Component owner, string? name)
    {
        if (!owner.GameObject.MayHaveScheduled) return;
        foreach (var c in calls) if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        foreach (var c in addedCalls) if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var c in calls) if (c.Owner == owner && c.Name == name && !c.Cancelled) return true;
        foreach (var c in addedCalls) if (c.Owner == owner && c.Name == name && !c.Cancelled) return true;
        return false;
    }

    /// <summary>The routine point of the frame: delayed calls that are due, then routines whose wait is over.</summary>
    internal void RunRoutinePoint()
    {
        if (addedCalls.Count > 0) { calls.AddRange(addedCalls); addedCalls.Clear(); }
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || call.Owner.IsDestroyed) { call.Cancelled = true; continue; }
            if (time.GameTime < call.DueAt) continue;
            // Settled before the action runs, so a one-shot already reads as not invoking inside
            // its own action and is not retried if it throws. Stepping from the due time keeps the
            // beat: due at 1.0, every 0.5, run at 1.2, it is next due at 1.5.
            if (call.RepeatEvery > 0) call.DueAt += call.RepeatEvery; else call.Cancelled = true;
            try { call.Action(); }
            catch (Exception e) { log.Error($"{call.Owner.GetType().Name}.{call.Name}: {e}"); }
        }
        calls.RemoveAll(c => c.Cancelled);

        if (added.Count > 0) { routines.AddRange(added); added.Clear(); }
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsFinished || r.atEndOfFrame) continue;
            if (!ReadyToResume(r)) continue;
            Advance(r);
        }
    }

    internal void RunEndOfFrame()
    {
        // Merged here too, so a routine that first yielded EndOfFrame after this frame's routine
        // merge still resumes in this frame.
        if (added.Count > 0) { routines.AddRange(added); added.Clear(); }
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsFinished || !r.atEndOfFrame) continue;
            // Cleared before advancing, since the body may yield EndOfFrame again; that waits for
            // the next call, as the loop visits each routine once.
            r.atEndOfFrame = false;
            r.wait = null;
            Advance(r);
        }
        routines.RemoveAll(static r => r.IsFinished);
    }

    bool ReadyToResume(Routine r)
    {
        // A stopped or failed routine counts as finished too, so its waiter is released.
        if (r.awaited != null) return r.awaited.IsFinished;
        return r.wait == null || r.wait.IsDone(time, ref r.waitState);
    }

    void Advance(Routine r)
    {
        r.wait = null;
        r.awaited = null;
        while (!r.IsFinished)
        {
            if (r.Owner.IsDestroyed) { r.IsFinished = true; return; }
            var top = r.frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                log.Error($"{r.Owner.GetType().Name} routine: {e}");
                // An exception ends the whole routine, including the outer enumerators that
                // yielded the nested one.
                r.IsFinished = true;
                return;
            }
            if (!more)
            {
                r.frames.Pop();
                if (r.frames.Count == 0) { r.IsFinished = true; return; }
                // The outer enumerator continues at once, without waiting a frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // After a yield in frame 7, the wait is over once FrameCount exceeds 7, so
                    // frame 7's own routine point does not resume it.
                    r.wait = Wait.NextFrame;
                    r.wait.Begin(time, ref r.waitState);
                    return;
                // Matched before its base type Wait, so it is flagged for RunEndOfFrame instead of
                // being polled at the routine point.
                case WaitEndOfFrame:
                    r.atEndOfFrame = true;
                    return;
                case Wait w:
                    r.wait = w;
                    w.Begin(time, ref r.waitState);
                    return;
                case IEnumerator nested:
                    r.frames.Push(nested);
                    continue;
                case IAwaitable a:
                    if (a.IsFinished) continue;
                    r.awaited = a;
                    return;
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    r.wait = Wait.NextFrame;
                    r.wait.Begin(time, ref r.waitState);
                    return;
            }
        }
    }

    sealed class DelayedCall(Component owner, string name, double dueAt, Action action, float repeatEvery)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public double DueAt { get; set; } = dueAt;
        public Action Action { get; } = action;
        public float RepeatEvery { get; } = repeatEvery;
        public bool Cancelled { get; set; }
    }
}
