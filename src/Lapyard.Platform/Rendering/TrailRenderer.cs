using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Rendering;

/// <summary>One recorded point of a trail: where the object was and how many seconds ago.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// A ribbon behind a moving object. Each late step (after the frame's motion) it records the
/// object's world position when it has moved at least <see cref="MinVertexDistance"/> since the
/// last point, and forgets points older than <see cref="Time"/> seconds of game time, so
/// <see cref="Time"/> is the trail's length in time; it may change (or be tweened) while running.
/// Points live in a fixed ring of <see cref="Capacity"/>; when it is full the oldest goes first.
/// The renderer draws from the object's current position through the points, newest first,
/// width and colour going from the start values to the end values with age.
/// </summary>
public sealed class TrailRenderer : Component, ILateFrameStep, IColored
{
    Vector3[] positions = [];
    double[] born = [];
    int head;
    int count;

    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.25f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public bool Emitting
    {
        get => emitting;
        set
        {
            emitting = value;
            if (value && GameObject != null) World.ResumeStep(this);
        }
    }

    bool emitting = true;
    public float MinVertexDistance { get; set; } = 0.05f;
    public string SortingLayer { get; set; } = "Default";
    public int Order { get; set; }
    /// <summary>Most points kept; set before the trail first records.</summary>
    public int Capacity { get; set; } = 128;

    /// <summary>Tinting a trail sets its start colour.</summary>
    Color IColored.Color
    {
        get => StartColor;
        set => StartColor = value;
    }

    /// <summary>Live points, newest first.</summary>
    public int PointCount => count;

    /// <summary>Point <paramref name="i"/>, 0 the newest.</summary>
    public TrailPoint GetPoint(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        int k = (head - i + positions.Length) % positions.Length;
        return new TrailPoint(positions[k], (float)(World.Time.GameTime - born[k]));
    }

    /// <summary>Width at an age, for the renderer.</summary>
    public float WidthAt(float age) => Time > 0 ? StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / Time, 0f, 1f) : EndWidth;

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Time > 0 ? Math.Clamp(age / Time, 0f, 1f) : 1f);

    /// <summary>Forgets every point (after a teleport, so no streak is drawn).</summary>
    public void Clear() => count = 0;

    protected override void OnEnabled() => Clear();

    public void LateStep()
    {
        // Not emitting and nothing left to fade: out of the steps until it emits again.
        if (!emitting && count == 0)
        {
            World.PauseStep(this);
            return;
        }
        double now = World.Time.GameTime;
        if (positions.Length != Math.Max(2, Capacity)) Allocate();
        // Points older than the trail's time drop off the tail.
        while (count > 0)
        {
            int tail = (head - count + 1 + positions.Length) % positions.Length;
            if (now - born[tail] <= Time) break;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(p, positions[head]) < MinVertexDistance * MinVertexDistance) return;
        head = (head + 1) % positions.Length;
        positions[head] = p;
        born[head] = now;
        if (count < positions.Length) count++;
    }

    void Allocate()
    {
        int n = Math.Max(2, Capacity);
        positions = new Vector3[n];
        born = new double[n];
        head = 0;
        count = 0;
    }
}
