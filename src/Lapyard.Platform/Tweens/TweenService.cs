using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Platform.Tweens;

/// <summary>
/// The one tween service of a game (<c>world.Tweens</c>). Tweens are found by id string and by
/// target object, killed with their target, and moved on at the routine point of the frame, after
/// routines, in the order they were made. Several tweens may drive one property at once: each
/// applies its own value every frame, so the one made later decides what the frame shows.
/// Tweens made while the service is updating join at the next frame. Updating allocates nothing.
/// </summary>
public sealed partial class TweenService
{
    readonly GameWorld world;
    readonly List<Tween> tweens = new();
    readonly List<Tween> added = new();

    internal TweenService(GameWorld world) => this.world = world;

    internal int FrameCount => world.Time.FrameCount;
    internal Random Random => world.Random;

    /// <summary>
    /// Reduced motion: shakes and punches leave their target where it stands (they still take their
    /// time and complete), so nothing jolts while every tween still ends where it would.
    /// </summary>
    public bool ReducedMotion { get; set; }
    internal ILog Log => world.Log;

    /// <summary>Tweens alive now (running, paused, or kept after completion).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (!tweens[i].killed) n++;
            for (int i = 0; i < added.Count; i++) if (!added[i].killed) n++;
            return n;
        }
    }

    internal void Update()
    {
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
        var time = world.Time;
        float dt = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed) continue;
            if (t.Target is { IsDestroyed: true }) { t.Kill(); continue; }
            if (t.holdFrame == frame || t.Idle) continue;
            t.Advance(dt, unscaled);
        }
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (!t.killed) tweens[w++] = t;
            else Unlist(t);
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    T Add<T>(T tween) where T : Tween
    {
        tween.service = this;
        tween.holdFrame = world.Time.FrameCount;
        tween.listed = true;
        tween.madeOrder = ++madeCount;
        Aim(tween);
        added.Add(tween);
        return tween;
    }

    long madeCount;

    static void Unlist(Tween t)
    {
        Unaim(t);
        t.listed = false;
    }

    internal static void Aim(Tween t)
    {
        if (t.Target is not { } target) return;
        t.previousAimed = null;
        t.nextAimed = target.FirstAimedTween;
        if (t.nextAimed != null) t.nextAimed.previousAimed = t;
        target.FirstAimedTween = t;
    }

    internal static void Unaim(Tween t)
    {
        if (t.Target is not { } target) return;
        if (t.previousAimed != null) t.previousAimed.nextAimed = t.nextAimed;
        else if (target.FirstAimedTween == t) target.FirstAimedTween = t.nextAimed;
        if (t.nextAimed != null) t.nextAimed.previousAimed = t.previousAimed;
        t.previousAimed = t.nextAimed = null;
    }

    // ---- making tweens ------------------------------------------------------------------------

    public ValueTween Move(GameObject target, Vector3 end, float duration) => Value(TweenProperty.Position, target, new Vector4(end, 0), duration);
    public ValueTween LocalMove(GameObject target, Vector3 end, float duration) => Value(TweenProperty.LocalPosition, target, new Vector4(end, 0), duration);
    public ValueTween MoveX(GameObject target, float end, float duration) => Value(TweenProperty.PositionX, target, new Vector4(end, 0, 0, 0), duration);
    public ValueTween MoveY(GameObject target, float end, float duration) => Value(TweenProperty.PositionY, target, new Vector4(end, 0, 0, 0), duration);
    public ValueTween LocalMoveX(GameObject target, float end, float duration) => Value(TweenProperty.LocalPositionX, target, new Vector4(end, 0, 0, 0), duration);
    public ValueTween LocalMoveY(GameObject target, float end, float duration) => Value(TweenProperty.LocalPositionY, target, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Local scale.</summary>
    public ValueTween Scale(GameObject target, Vector3 end, float duration) => Value(TweenProperty.Scale, target, new Vector4(end, 0), duration);
    /// <summary>Uniform local scale (x and y; z stays 1 unless it was otherwise).</summary>
    public ValueTween Scale(GameObject target, float end, float duration) =>
        Value(TweenProperty.Scale, target, new Vector4(end, end, target.Transform.LocalScale.Z, 0), duration);
    public ValueTween ScaleX(GameObject target, float end, float duration) => Value(TweenProperty.ScaleX, target, new Vector4(end, 0, 0, 0), duration);
    public ValueTween ScaleY(GameObject target, float end, float duration) => Value(TweenProperty.ScaleY, target, new Vector4(end, 0, 0, 0), duration);

    /// <summary>World rotation in degrees, counter-clockwise; the plain angle is interpolated unless <paramref name="mode"/> says the short way round.</summary>
    public ValueTween Rotate(GameObject target, float endDegrees, float duration, RotateMode mode = RotateMode.Plain) =>
        Value(TweenProperty.Rotation, target, new Vector4(endDegrees, 0, 0, 0), duration, mode);
    public ValueTween LocalRotate(GameObject target, float endDegrees, float duration, RotateMode mode = RotateMode.Plain) =>
        Value(TweenProperty.LocalRotation, target, new Vector4(endDegrees, 0, 0, 0), duration, mode);

    /// <summary>Opacity of the object: its <see cref="IHasAlpha"/> parts if it has any, else the alpha of every <see cref="IColored"/> part.</summary>
    public ValueTween Fade(GameObject target, float endAlpha, float duration) => Value(TweenProperty.Alpha, target, new Vector4(endAlpha, 0, 0, 0), duration);
    public ValueTween Fade(IColored part, float endAlpha, float duration) =>
        Add(new ValueTween(TweenProperty.Alpha, OwnerOf(part), new Vector4(endAlpha, 0, 0, 0), duration, colored: part));
    public ValueTween Fade(IHasAlpha part, float endAlpha, float duration) =>
        Add(new ValueTween(TweenProperty.Alpha, OwnerOf(part), new Vector4(endAlpha, 0, 0, 0), duration, alpha: part));

    /// <summary>Tint of every <see cref="IColored"/> part of the object.</summary>
    public ValueTween Color(GameObject target, Color end, float duration) => Value(TweenProperty.Color, target, ToVector(end), duration);
    public ValueTween Color(IColored part, Color end, float duration) =>
        Add(new ValueTween(TweenProperty.Color, OwnerOf(part), ToVector(end), duration, colored: part));

    /// <summary>Any float through a getter and a setter (a trail's length, another tween's playback rate). Give it an object with <c>SetTarget</c> to kill it with that object.</summary>
    public ValueTween To(Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new ValueTween(TweenProperty.Float, null, new Vector4(end, 0, 0, 0), duration, get, set));
    }

    /// <summary>A tween that changes nothing: a wait that can be yielded, delayed, looped and called back.</summary>
    public ValueTween Delay(float seconds) => Add(new ValueTween(TweenProperty.Interval, null, default, seconds));

    public ShakeTween ShakePosition(GameObject target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(target, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);
    public ShakeTween ShakePosition(GameObject target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween(ShakeProperty.Position, target, duration, strength, vibrato, randomness, fadeOut, punch: false, 0f));
    public ShakeTween ShakeScale(GameObject target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween(ShakeProperty.Scale, target, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, punch: false, 0f));
    public ShakeTween ShakeRotation(GameObject target, float duration, float strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween(ShakeProperty.Rotation, target, duration, new Vector3(strengthDegrees, 0, 0), vibrato, randomness, fadeOut, punch: false, 0f));

    public ShakeTween PunchPosition(GameObject target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new ShakeTween(ShakeProperty.Position, target, duration, punch, vibrato, 0f, true, punch: true, elasticity));
    public ShakeTween PunchScale(GameObject target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new ShakeTween(ShakeProperty.Scale, target, duration, punch, vibrato, 0f, true, punch: true, elasticity));
    public ShakeTween PunchRotation(GameObject target, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new ShakeTween(ShakeProperty.Rotation, target, duration, new Vector3(punchDegrees, 0, 0), vibrato, 0f, true, punch: true, elasticity));

    /// <summary>Motion along a Catmull-Rom path through <paramref name="waypoints"/> at constant speed, one pass per <paramref name="duration"/> seconds.</summary>
    public PathTween Path(GameObject target, IReadOnlyList<Vector3> waypoints, float duration, PathOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(waypoints);
        return Add(new PathTween(target, waypoints, duration, options ?? new PathOptions()));
    }

    ValueTween Value(TweenProperty property, GameObject target, Vector4 end, float duration, RotateMode mode = RotateMode.Plain)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new ValueTween(property, target, end, duration, rotateMode: mode));
    }

    static GameObject? OwnerOf(object part) => (part as Component)?.GameObject;
    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    // ---- finding and controlling tweens -------------------------------------------------------

    /// <summary>Kills every tween with the id; returns how many. Completion callbacks run only when <paramref name="complete"/> is set.</summary>
    public int Kill(string id, bool complete = false)
    {
        int n = 0;
        n += KillIn(tweens, id, null, complete);
        n += KillIn(added, id, null, complete);
        return n;
    }

    /// <summary>Kills every tween of an object (called when the object is destroyed); completion callbacks run only when <paramref name="complete"/> is set.</summary>
    public int KillTarget(GameObject target, bool complete = false)
    {
        if (target?.FirstAimedTween == null) return 0;
        // In the order they were made, as a walk over every tween would; one made or aimed here by a
        // callback of another's killing is killed in turn too.
        int n = 0;
        while (true)
        {
            Tween? next = null;
            for (var t = target.FirstAimedTween; t != null; t = t.nextAimed)
                if (!t.killed && (next == null || t.madeOrder < next.madeOrder)) next = t;
            if (next == null) return n;
            next.Kill(complete);
            n++;
        }
    }

    static int KillIn(List<Tween> list, string? id, GameObject? target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed) continue;
            if (id != null && t.Id != id) continue;
            if (target != null && t.Target != target) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether a tween of the object is running now (paused tweens and finished kept ones do not count).</summary>
    public bool IsTweening(GameObject target)
    {
        foreach (var t in tweens) if (t.Target == target && t.IsPlaying) return true;
        foreach (var t in added) if (t.Target == target && t.IsPlaying) return true;
        return false;
    }

    public bool IsTweening(string id)
    {
        foreach (var t in tweens) if (t.Id == id && t.IsPlaying) return true;
        foreach (var t in added) if (t.Id == id && t.IsPlaying) return true;
        return false;
    }

    /// <summary>Jumps every tween with the id to its end and completes it; returns how many.</summary>
    public int Complete(string id)
    {
        var list = TweensById(id);
        foreach (var t in list) t.Complete();
        return list.Count;
    }

    /// <summary>Live tweens with the id, in the order they were made.</summary>
    public List<Tween> TweensById(string id)
    {
        var result = new List<Tween>();
        foreach (var t in tweens) if (!t.killed && t.Id == id) result.Add(t);
        foreach (var t in added) if (!t.killed && t.Id == id) result.Add(t);
        return result;
    }

    /// <summary>Live tweens of an object, in the order they were made.</summary>
    public List<Tween> TweensOf(GameObject target)
    {
        var result = new List<Tween>();
        foreach (var t in tweens) if (!t.killed && t.Target == target) result.Add(t);
        foreach (var t in added) if (!t.killed && t.Target == target) result.Add(t);
        return result;
    }

    public int Pause(string id)
    {
        var list = TweensById(id);
        foreach (var t in list) t.Pause();
        return list.Count;
    }

    public int Play(string id)
    {
        var list = TweensById(id);
        foreach (var t in list) t.Play();
        return list.Count;
    }
}
