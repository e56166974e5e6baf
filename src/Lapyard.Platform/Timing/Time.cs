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
    public float TimeScale { get; set; } = 1f;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        GameTime += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
