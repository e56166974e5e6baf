namespace Lapyard.Platform.Timing;

/// <summary>
/// The frame clock of one game, owned by its host. Game time is scaled by <see cref="TimeScale"/>
/// (0 pauses it); real time is not.
/// </summary>
public sealed class Time
{
    /// <summary>Scaled duration of the current frame, seconds.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the game started.</summary>
    public double GameTime { get; private set; }
    /// <summary>Unscaled seconds since the game started.</summary>
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>
    /// How fast game time runs against real time: 1 normal, 0 paused. Game time never runs
    /// backwards, so a negative scale is taken as 0; a NaN or infinite one is refused, since it
    /// would poison every later game time.
    /// </summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number.");
            timeScale = Math.Max(0f, value);
        }
    }

    float timeScale = 1f;

    /// <summary>
    /// The step, in game seconds, that fixed-rate simulation (speeds and accelerations applied per
    /// step rather than per frame) should use, so its results do not depend on the frame rate.
    /// The frame loop itself does not run fixed steps; code that wants them accumulates
    /// <see cref="DeltaTime"/> and spends it in steps of this size. 0.02 s (50 steps a second)
    /// unless set; it must be a positive, finite number.
    /// </summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    float fixedDeltaTime = 0.02f;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        GameTime += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
