using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Tweens;

/// <summary>
/// Authored animations by id, across the live scenes or under one object (the object and its
/// descendants). Each call also reaches code-made tweens carrying the id. Every call returns how
/// many animations and tweens it reached.
/// </summary>
public sealed partial class TweenService
{
    // In the order they joined; one that left stays as a blank (not Registered) until enough have
    // left to close the list up: a map's teardown takes its animations out from the front, and
    // taking each out of a list on its own moved all the others every time.
    readonly List<TweenAnimation> animations = new();
    int leftAnimations;
    long nextAnimationOrder;

    internal void Register(TweenAnimation animation)
    {
        animation.Registered = true;
        animation.RegisteredOrder = ++nextAnimationOrder;
        animations.Add(animation);
    }

    internal void Unregister(TweenAnimation animation)
    {
        if (!animation.Registered) return;
        animation.Registered = false;
        if (++leftAnimations > 16 && leftAnimations * 2 > animations.Count)
        {
            animations.RemoveAll(static a => !a.Registered);
            leftAnimations = 0;
        }
    }

    static bool Plays(TweenAnimation a, string? id) => a.Registered && !a.IsDestroyed && (id == null || a.Id == id);

    enum Playback { Forward, Backwards, Restart, RestartSkipDelay, Rewind }

    public int PlayForward(string id) => Apply(null, id, Playback.Forward);
    public int PlayBackwards(string id) => Apply(null, id, Playback.Backwards);
    public int Restart(string id, bool includeDelay = true) => Apply(null, id, includeDelay ? Playback.Restart : Playback.RestartSkipDelay);
    public int Rewind(string id) => Apply(null, id, Playback.Rewind);

    /// <summary>Animations on <paramref name="obj"/> and its descendants with the id (every one when <paramref name="id"/> is null).</summary>
    public int PlayForward(GameObject obj, string? id) => Apply(obj, id, Playback.Forward);
    public int PlayBackwards(GameObject obj, string? id) => Apply(obj, id, Playback.Backwards);
    public int Restart(GameObject obj, string? id, bool includeDelay = true) => Apply(obj, id, includeDelay ? Playback.Restart : Playback.RestartSkipDelay);
    public int Rewind(GameObject obj, string? id) => Apply(obj, id, Playback.Rewind);

    /// <summary>Authored animations with the id, under <paramref name="obj"/> when given.</summary>
    public List<TweenAnimation> AnimationsById(string? id, GameObject? obj = null)
    {
        var result = new List<TweenAnimation>();
        Gather(result, id, obj);
        return result;
    }

    static void Drive(Tween t, Playback playback)
    {
        switch (playback)
        {
            case Playback.Forward: t.PlayForward(); break;
            case Playback.Backwards: t.PlayBackwards(); break;
            case Playback.Restart: t.Restart(true); break;
            case Playback.RestartSkipDelay: t.Restart(false); break;
            default: t.Rewind(); break;
        }
    }

    int Apply(GameObject? obj, string? id, Playback playback)
    {
        if (obj == null && id == null) throw new ArgumentNullException(nameof(id), "An id is needed to play animations across the scene.");
        // The matches are gathered before they are played (playing one may add or end others), into lists kept for the
        // next call, so that an animation restarted every few seconds makes no garbage; a call made
        // from inside another one's playing gathers into lists of its own.
        var matched = animationScratch ?? new List<TweenAnimation>();
        var loose = looseScratch ?? new List<Tween>();
        animationScratch = null;
        looseScratch = null;
        try
        {
            Gather(matched, id, obj);
            int n = 0;
            foreach (var a in matched)
            {
                Drive(a.EnsureTween(), playback);
                n++;
            }
            foreach (var t in tweens) if (IsLoose(t, obj, id)) loose.Add(t);
            foreach (var t in added) if (IsLoose(t, obj, id)) loose.Add(t);
            foreach (var t in loose)
            {
                Drive(t, playback);
                n++;
            }
            return n;
        }
        finally
        {
            matched.Clear();
            loose.Clear();
            animationScratch = matched;
            looseScratch = loose;
        }
    }

    List<TweenAnimation>? animationScratch = new();
    List<Tween>? looseScratch = new();

    /// <summary>
    /// The animations with the id (any when null) under <paramref name="obj"/> (anywhere when null), in
    /// the order they joined. Under an object they are looked for in its own tree, which is mostly far
    /// smaller than the list of every animation (a parking spot's hover picture against the whole map's).
    /// </summary>
    void Gather(List<TweenAnimation> into, string? id, GameObject? obj)
    {
        if (obj == null)
        {
            foreach (var a in animations) if (Plays(a, id)) into.Add(a);
            return;
        }
        GatherUnder(obj, id, into);
        // Tree order is nearly always the order of joining; an insertion sort puts the rest right.
        for (int i = 1; i < into.Count; i++)
        {
            var a = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].RegisteredOrder > a.RegisteredOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = a;
        }
    }

    static void GatherUnder(GameObject o, string? id, List<TweenAnimation> into)
    {
        if (o.IsDestroyed) return;
        foreach (var c in o.ComponentList)
            if (c is TweenAnimation a && Plays(a, id)) into.Add(a);
        foreach (var child in o.ChildList) GatherUnder(child, id, into);
    }

    static bool IsLoose(Tween t, GameObject? obj, string? id) =>
        !t.killed && t.owner == null && (id == null ? obj != null : t.Id == id)
        && (obj == null || (t.Target != null && IsUnder(t.Target, obj)));

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
