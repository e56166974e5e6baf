namespace Lapyard.Platform.Timing;

/// <summary>
/// What a routine yields to wait. Wait objects hold no per-routine state, so one instance can be
/// cached and yielded by many routines. Yielding <c>null</c> waits for the next frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="Routine"/> waits for it to finish.
/// </summary>
public abstract class Wait
{
    /// <summary>Called once when the routine starts waiting; returns the instant it may resume.</summary>
    internal abstract void Begin(Time time, ref RoutineWaitState state);
    internal abstract bool IsDone(Time time, ref RoutineWaitState state);

    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
}

internal struct RoutineWaitState
{
    public double ResumeAt;
    public int StartFrame;
}

internal sealed class WaitNextFrame : Wait
{
    internal override void Begin(Time time, ref RoutineWaitState state) => state.StartFrame = time.FrameCount;
    internal override bool IsDone(Time time, ref RoutineWaitState state) => time.FrameCount > state.StartFrame;
}

/// <summary>Resumes at the end-of-frame point of the frame it was yielded in.</summary>
public sealed class WaitEndOfFrame : Wait
{
    internal override void Begin(Time time, ref RoutineWaitState state) { }
    internal override bool IsDone(Time time, ref RoutineWaitState state) => true;
}

/// <summary>Seconds of game time (scaled; stands still while the time scale is 0).</summary>
public sealed class WaitSeconds(double seconds) : Wait
{
    public double Seconds { get; } = seconds;
    internal override void Begin(Time time, ref RoutineWaitState state) => state.ResumeAt = time.GameTime + Seconds;
    internal override bool IsDone(Time time, ref RoutineWaitState state) => time.GameTime >= state.ResumeAt;
}

/// <summary>Seconds of real time (ignores the time scale).</summary>
public sealed class WaitRealSeconds(double seconds) : Wait
{
    public double Seconds { get; } = seconds;
    internal override void Begin(Time time, ref RoutineWaitState state) => state.ResumeAt = time.RealTime + Seconds;
    internal override bool IsDone(Time time, ref RoutineWaitState state) => time.RealTime >= state.ResumeAt;
}

/// <summary>Checked once per frame at the routine point; resumes on the first frame it holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(Time time, ref RoutineWaitState state) { }
    internal override bool IsDone(Time time, ref RoutineWaitState state) => condition();
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override void Begin(Time time, ref RoutineWaitState state) { }
    internal override bool IsDone(Time time, ref RoutineWaitState state) => !condition();
}
