/*
 * Checks routines, waits, delayed calls and the time settings they depend on. Setup loads a scene
 * with one Owner component, on which the tests start routines or delayed calls inside Run before
 * stepping the host. Routines are plain iterators, often local functions that write to captured
 * variables, so the test sees how far they got after a given number of frames. A frame is 1/60
 * second, which makes a wait of half a second 30 steps.
 */
using System.Collections;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;

namespace Lapyard.Tests.platform;

public class SchedulerTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives routines and delayed calls a component to belong
    /// to.
    /// </summary>
    sealed class Owner : Component { }

    static (Lapyard.Platform.Hosting.HeadlessHost Host, Owner Owner) Setup()
    {
        var host = TestGame.Start(_ => new GameObject("owner").AddComponent(new Owner()));
        return (host, host.Find<Owner>()!);
    }

    [Fact]
    public void ARoutineRunsItsFirstPartAtOnceAndResumesOnTheNextFrame()
    {
        var (host, owner) = Setup();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(owner.World.Time.FrameCount);
            yield return null;
            frames.Add(owner.World.Time.FrameCount);
            yield return null;
            frames.Add(owner.World.Time.FrameCount);
        }
        host.Run(() => owner.StartRoutine(Body()));
        host.Step(5);
        // The 0 is the part up to the first yield, run inside StartRoutine before any frame. The
        // other parts follow one per frame, and the two spare steps show that a finished routine
        // is not run again.
        Assert.Equal([0, 1, 2], frames);
    }

    [Fact]
    public void GameSecondsStandStillAtTimeScaleZeroWhileRealSecondsRun()
    {
        var (host, owner) = Setup();
        bool game = false, real = false;
        IEnumerator Game() { yield return new WaitSeconds(0.5); game = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(0.5); real = true; }
        host.Run(() =>
        {
            // Set before either routine starts, so the game-time wait makes no progress from its
            // very beginning.
            owner.World.Time.TimeScale = 0f;
            owner.StartRoutine(Game());
            owner.StartRoutine(Real());
        });
        // 29 frames fall just short of half a real second, and the 30th reaches it. The game wait
        // needs 30 frames of its own once the scale is back at 1.
        host.Step(29);
        Assert.False(real);
        host.Step(1);
        Assert.True(real);
        Assert.False(game);
        host.Run(() => owner.World.Time.TimeScale = 1f);
        host.Step(30);
        Assert.True(game);
    }

    [Fact]
    public void AWaitOfOneFrameTimeResumesOnTheNextFrame()
    {
        var (host, owner) = Setup();
        var frames = new List<int>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return new WaitSeconds(owner.World.Time.DeltaTime);
                frames.Add(owner.World.Time.FrameCount);
            }
        }
        // Brings the frame count to 1, so the routine starts with the DeltaTime of a frame that
        // has run and its waits end on frames 2, 3 and 4.
        host.Step();
        host.Run(() => owner.StartRoutine(Body()));
        host.Step(3);
        // A wait exactly as long as a frame is prone to rounding: if it came out a hair short, the
        // routine would resume a frame late and the list would read 3, 5, 7.
        Assert.Equal([2, 3, 4], frames);
    }

    [Fact]
    public void ConditionWaitsNestedRoutinesAndEndOfFrame()
    {
        var (host, owner) = Setup();
        var journal = new List<string>();
        bool gate = false;
        IEnumerator Inner() { journal.Add("inner"); yield return null; journal.Add("inner done"); }
        IEnumerator Body()
        {
            yield return new WaitUntil(() => gate);
            journal.Add("gate");
            yield return Inner();
            journal.Add("after inner");
            yield return Wait.EndOfFrame;
            journal.Add("eof");
        }
        host.Run(() => owner.StartRoutine(Body()));
        host.Step(3);
        Assert.Empty(journal);
        gate = true;
        host.Step();
        // The condition is checked once a frame, and when it holds the routine goes on into the
        // nested one, whose first part runs in the same frame.
        Assert.Equal(["gate", "inner"], journal);
        host.Step();
        // When the inner routine ends, the outer one resumes in that same frame, and its
        // end-of-frame wait is also met before Step returns.
        Assert.Equal(["gate", "inner", "inner done", "after inner", "eof"], journal);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectAndOnStop()
    {
        var (host, owner) = Setup();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        Routine? r = null;
        host.Run(() => { owner.StartRoutine(Forever()); r = owner.StartRoutine(Forever()); });
        host.Step(2);
        // Both routines tick once when started and once in each of two frames: 2 + 2 × 2 = 6.
        Assert.Equal(6, ticks);
        host.Run(() => r!.Stop());
        host.Step();
        // Stopping one leaves the other running, so the frame adds a single tick.
        Assert.Equal(7, ticks);
        host.Run(() => owner.GameObject.SetActive(false));
        host.Step(3);
        // Deactivating the object ends the remaining routine's ticks, although nobody called Stop
        // on it.
        Assert.Equal(7, ticks);
    }

    [Fact]
    public void DelayedCallsByNameRunOnceAndCanBeCancelled()
    {
        var (host, owner) = Setup();
        var calls = new List<string>();
        host.Run(() =>
        {
            owner.Invoke("a", 0.5f, () => calls.Add("a"));
            owner.Invoke("b", 0.5f, () => calls.Add("b"));
        });
        // Ten frames are well inside the 30-frame delay, so both calls are still pending when "b"
        // is cancelled.
        host.Step(10);
        Assert.True(host.Run(() => owner.IsInvoking("b")));
        host.Run(() => owner.CancelInvoke("b"));
        // This brings the total to 70 frames, more than twice the delay, so a call that repeated
        // would show up as a second "a".
        host.Step(60);
        Assert.Equal(["a"], calls);
        Assert.False(host.Run(() => owner.IsInvoking("a")));
    }

    [Fact]
    public void DelayedCallsEndWithTheirComponent()
    {
        var (host, owner) = Setup();
        int calls = 0;
        host.Run(() => owner.Invoke("x", 0.1f, () => calls++));
        // Destroyed before the first step, with the call due after about six frames; 30 steps give
        // it ample time to fire by mistake.
        host.Run(() => GameObject.Destroy(owner.GameObject));
        host.Step(30);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TheFixedStepIsAFiftiethOfASecondUntilSetAndRefusesNonsense(float bad)
    {
        var time = TestGame.Start(_ => { }).World.Time;
        Assert.Equal(0.02f, time.FixedDeltaTime);
        time.FixedDeltaTime = 1f / 30f;
        // A refused value must leave the earlier one in place, which is why the test first sets
        // 1/30, a value different from the default.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = bad);
        Assert.Equal(1f / 30f, time.FixedDeltaTime);
    }

    [Fact]
    public void ANegativeTimeScaleStopsGameTimeAndANonFiniteOneIsRefused()
    {
        var host = TestGame.Start(_ => { });
        var time = host.World.Time;
        host.Step();
        double before = time.GameTime;
        time.TimeScale = -2f;
        // A negative scale is turned into zero without an exception, unlike NaN and infinity
        // below, which throw and leave the zero unchanged.
        Assert.Equal(0f, time.TimeScale);
        host.Step(3);
        Assert.Equal(before, time.GameTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.PositiveInfinity);
        Assert.Equal(0f, time.TimeScale);
    }
}
