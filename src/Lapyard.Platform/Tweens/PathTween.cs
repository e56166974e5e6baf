using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Tweens;

/// <summary>How a path motion turns its object.</summary>
public enum PathOrientation
{
    /// <summary>The rotation is left alone.</summary>
    None,
    /// <summary>Seen from above: the object's up axis points along the direction of travel.</summary>
    TopDown2D,
}

/// <summary>Shape and behaviour of a <see cref="PathTween"/>.</summary>
public sealed record PathOptions
{
    /// <summary>The path joins the last point back to the first (one pass ends where it began).</summary>
    public bool Closed { get; init; }
    /// <summary>Samples per segment for the arc-length table that keeps the speed constant.</summary>
    public int Resolution { get; init; } = 10;
    public PathOrientation Orientation { get; init; }
    /// <summary>The object's position when the motion starts becomes the path's first point (waypoint 0).</summary>
    public bool StartFromCurrentPosition { get; init; }
}

/// <summary>
/// Motion along a uniform Catmull-Rom curve through waypoints, at constant speed along the curve:
/// the eased progress is a fraction of the path's length, looked up in an arc-length table of
/// <see cref="PathOptions.Resolution"/> samples per segment. An open path's ends are extended
/// straight, a closed one wraps. Loops restart from the path's start. Moves the world position.
/// Waypoint indices count the path's own points (the starting position first when
/// <see cref="PathOptions.StartFromCurrentPosition"/> is set).
/// </summary>
public sealed class PathTween : Tween
{
    readonly Vector3[] given;
    readonly PathOptions options;
    Vector3[] points = [];
    float[] lengths = [];
    int resolution;
    int segments;
    int currentWaypoint;
    int lastLoop;
    Action<int>? onWaypointChange;

    internal PathTween(GameObject target, IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
        : base(duration)
    {
        Target = target;
        given = new Vector3[waypoints.Count];
        for (int i = 0; i < given.Length; i++) given[i] = waypoints[i];
        this.options = options;
    }

    public PathOptions Options => options;
    /// <summary>Points of the path once it has started (including the starting position when it is used).</summary>
    public IReadOnlyList<Vector3> Points => points;
    public int WaypointCount => points.Length;
    /// <summary>The last waypoint reached.</summary>
    public int CurrentWaypoint => currentWaypoint;
    public float PathLength => lengths.Length > 0 ? lengths[^1] : 0f;

    /// <summary>Called with a waypoint's index each time the object reaches it (every one passed, in order).</summary>
    public PathTween OnWaypointChange(Action<int>? action)
    {
        onWaypointChange = action;
        return this;
    }

    /// <summary>Jumps to waypoint <paramref name="index"/> of the current pass; plays on from there when <paramref name="andPlay"/> is set, else pauses there.</summary>
    public void GotoWaypoint(int index, bool andPlay = false)
    {
        if (killed) return;
        EnsurePath();
        if (points.Length == 0) return;
        index = Math.Clamp(index, 0, points.Length - 1);
        float total = PathLength;
        float fraction = total > 0 ? lengths[index * resolution] / total : 0f;
        currentWaypoint = index;
        lastLoop = FrameLoop;
        suppressWaypointEvents = true;
        GotoInLoop(LinearFor(fraction) * Duration, andPlay);
        suppressWaypointEvents = false;
    }

    bool suppressWaypointEvents;
    bool built;

    /// <summary>The point at a fraction (0 … 1) of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        EnsurePath();
        Locate(fraction, out int seg, out float u);
        return Evaluate(seg, u);
    }

    protected override void OnStart() => EnsurePath();

    void EnsurePath()
    {
        if (built) return;
        built = true;
        bool addStart = options.StartFromCurrentPosition && Target != null;
        points = new Vector3[given.Length + (addStart ? 1 : 0)];
        if (addStart) points[0] = Target!.Transform.Position;
        Array.Copy(given, 0, points, addStart ? 1 : 0, given.Length);
        if (points.Length == 0) return;
        resolution = Math.Max(1, options.Resolution);
        segments = points.Length < 2 ? 0 : options.Closed ? points.Length : points.Length - 1;
        lengths = new float[segments * resolution + 1];
        for (int s = 0; s < segments; s++)
            for (int k = 1; k <= resolution; k++)
            {
                int i = s * resolution + k;
                lengths[i] = lengths[i - 1] + ArcLength(s, (k - 1) / (float)resolution, k / (float)resolution);
            }
    }

    protected override void Apply(float t, int loopIndex, bool reversed)
    {
        if (points.Length == 0 || Target == null) return;
        Locate(t, out int seg, out float u);
        var position = Evaluate(seg, u);
        if (loopIndex > 0 && !options.Closed) position += (points[^1] - points[0]) * loopIndex;
        Target.Transform.Position = position;

        if (options.Orientation == PathOrientation.TopDown2D && segments > 0)
        {
            var d = Tangent(seg, u);
            if (reversed) d = -d;
            if (d.X * d.X + d.Y * d.Y > 1e-12f)
                Target.Transform.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
        }
        TrackWaypoints(t, reversed);
    }

    void TrackWaypoints(float t, bool reversed)
    {
        if (suppressWaypointEvents || points.Length == 0) return;
        int loop = FrameLoop;
        int now = WaypointAt(t);
        if (now == currentWaypoint && loop == lastLoop) return;
        int last = points.Length - 1;
        if (!reversed && loop == lastLoop && now > currentWaypoint)
            for (int k = currentWaypoint + 1; k <= now; k++) Raise(k);
        else if (!reversed && loop > lastLoop)
        {
            for (int k = currentWaypoint + 1; k <= last; k++) Raise(k);
            for (int k = 0; k <= now; k++) Raise(k);
        }
        else Raise(now);
        currentWaypoint = now;
        lastLoop = loop;
    }

    void Raise(int index)
    {
        if (onWaypointChange == null) return;
        try { onWaypointChange(index); }
        catch (Exception e) { LogError("OnWaypointChange", e); }
    }

    int WaypointAt(float t)
    {
        if (segments == 0) return 0;
        float d = Math.Clamp(t, 0f, 1f) * PathLength;
        int found = 0;
        for (int i = 1; i < points.Length; i++)
        {
            if (lengths[i * resolution] <= d + 1e-6f) found = i;
            else break;
        }
        return found;
    }

    /// <summary>The segment and curve parameter at a fraction of the length.</summary>
    void Locate(float fraction, out int seg, out float u)
    {
        if (segments == 0) { seg = 0; u = 0; return; }
        float total = PathLength;
        float d = Math.Clamp(fraction, 0f, 1f) * total;
        if (fraction >= 1f) { seg = segments - 1; u = 1f; return; }
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 0 ? (d - lengths[lo]) / span : 0f;
        seg = Math.Min(lo / resolution, segments - 1);
        float u0 = (lo - seg * resolution) / (float)resolution;
        float u1 = u0 + 1f / resolution;
        u = u0 + f / resolution;
        // The table is linear between samples; a few Newton steps on the true arc length make the
        // speed even within a sample too, which matters on tight bends.
        for (int i = 0; i < 3 && span > 0; i++)
        {
            float speed = Tangent(seg, u).Length();
            if (speed < 1e-6f) break;
            float error = lengths[lo] + ArcLength(seg, u0, u) - d;
            u = Math.Clamp(u - error / speed, u0, u1);
        }
    }

    /// <summary>Length of the curve of segment <paramref name="seg"/> between two parameters (five-point Gauss-Legendre).</summary>
    float ArcLength(int seg, float u0, float u1)
    {
        float half = (u1 - u0) / 2f, mid = (u0 + u1) / 2f;
        if (half <= 0f) return 0f;
        float sum = 0.5688889f * Tangent(seg, mid).Length()
            + 0.4786287f * (Tangent(seg, mid - 0.5384693f * half).Length() + Tangent(seg, mid + 0.5384693f * half).Length())
            + 0.2369269f * (Tangent(seg, mid - 0.9061798f * half).Length() + Tangent(seg, mid + 0.9061798f * half).Length());
        return sum * half;
    }

    Vector3 Control(int i)
    {
        int n = points.Length;
        if (options.Closed) return points[((i % n) + n) % n];
        if (i < 0) return 2 * points[0] - points[1];
        if (i >= n) return 2 * points[n - 1] - points[n - 2];
        return points[i];
    }

    Vector3 Evaluate(int seg, float u)
    {
        if (points.Length == 1) return points[0];
        if (u <= 0f) return Control(seg);
        if (u >= 1f) return Control(seg + 1);
        var p0 = Control(seg - 1);
        var p1 = Control(seg);
        var p2 = Control(seg + 1);
        var p3 = Control(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    Vector3 Tangent(int seg, float u)
    {
        var p0 = Control(seg - 1);
        var p1 = Control(seg);
        var p2 = Control(seg + 1);
        var p3 = Control(seg + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
    }
}
