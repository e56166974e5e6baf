/*
 * Drives the tween service frame by frame through a headless host and checks where values stand,
 * which callbacks have run and whether the tween is still alive. MotionGame supplies the empty
 * scene, also for the trail and particle tests, and Stepper lets a test run code inside a frame.
 * The usual pattern is to create a tween inside host.Run, step to one frame before its end, then
 * step once more: at 60 frames a second, a one second tween must still play at frame 59 and be
 * done at 60. End values are mostly compared exactly, values on the way with a tolerance.
 */
using System.Collections;
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Tests.platform;

/// <summary>A game with one empty scene, for driving the motion services through the headless host.</summary>
public sealed class MotionGame : IGameDefinition
{
    readonly Action<SceneBuildContext> build;
    MotionGame(Action<SceneBuildContext> build) => this.build = build;

    public string Name => "motion";
    public IReadOnlyList<SceneDefinition> Scenes => [new SceneDefinition("motion", 0, build)];
    public string StartScene => "motion";

    /// <summary>
    /// Without a build action the scene stays empty, and objects are added afterwards through Run
    /// on the returned host. The scene has to be loaded before that, so it happens here.
    /// </summary>
    public static HeadlessHost Start(Action<SceneBuildContext>? build = null)
    {
        var host = HeadlessHost.Create(new MotionGame(build ?? (_ => { })));
        host.LoadScene("motion");
        return host;
    }
}

/// <summary>Runs an action in its step and a routine on request.</summary>
public sealed class Stepper : Component, IFrameStep
{
    /// <summary>
    /// May be replaced or cleared at any time, even by the action itself while it runs; with null
    /// the step does nothing.
    /// </summary>
    public Action? OnStep { get; set; }
    public void Step() => OnStep?.Invoke();
}

public class TweenTests
{
    static (HeadlessHost Host, GameObject Obj) HostWithObject()
    {
        var host = MotionGame.Start();
        var obj = host.Run(() =>
        {
            var o = new GameObject("thing");
            // The opaque red start colour is part of the expected fade result, which changes alpha
            // alone. The object has no parent and sits at the origin, so local and world positions
            // agree.
            o.AddComponent(new SpriteRenderer { Color = new Color(1, 0, 0, 1) });
            return o;
        });
        return (host, obj);
    }

    /// <summary>
    /// These names select the arms of Make, Read and Expected. A new kind needs an arm in all
    /// three, because an unknown name falls through to the float case and would pass without
    /// testing anything new.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "localMove", "moveX", "scale", "rotate", "fade", "color", "float" };

    /// <summary>
    /// End values like 3.3 and 0.7 have no exact binary form. Adding a computed difference to the
    /// start could miss them by a rounding error, so an exact match shows that the end value itself
    /// is written.
    /// </summary>
    static Tween Make(TweenService tweens, string kind, GameObject o, Box box) => kind switch
    {
        "move" => tweens.Move(o, new Vector3(3.3f, -1.7f, 0.1f), 1f),
        "localMove" => tweens.LocalMove(o, new Vector3(0.3f, 0.7f, 0), 1f),
        "moveX" => tweens.MoveX(o, 0.7f, 1f),
        "scale" => tweens.Scale(o, 0.3f, 1f),
        "rotate" => tweens.Rotate(o, 123.4f, 1f),
        "fade" => tweens.Fade(o, 0.3f, 1f),
        "color" => tweens.Color(o, new Color(0.1f, 0.7f, 0.3f, 0.9f), 1f),
        _ => tweens.To(() => box.Value, v => box.Value = v, 0.3f, 1f),
    };

    /// <summary>
    /// Values come back boxed, so Assert.Equal compares them by value and without a tolerance. Each
    /// arm must return the same type as its counterpart in Expected.
    /// </summary>
    static object Read(string kind, GameObject o, Box box) => kind switch
    {
        "move" or "localMove" or "moveX" => o.Transform.Position,
        "scale" => o.Transform.LocalScale,
        "rotate" => o.Transform.Rotation,
        "fade" or "color" => o.GetComponent<SpriteRenderer>()!.Color,
        _ => box.Value,
    };

    static object Expected(string kind) => kind switch
    {
        "move" => new Vector3(3.3f, -1.7f, 0.1f),
        "localMove" => new Vector3(0.3f, 0.7f, 0),
        "moveX" => new Vector3(0.7f, 0, 0),
        "scale" => new Vector3(0.3f, 0.3f, 1f),
        "rotate" => 123.4f,
        "fade" => new Color(1, 0, 0, 0.3f),
        "color" => new Color(0.1f, 0.7f, 0.3f, 0.9f),
        _ => 0.3f,
    };

    /// <summary>
    /// Gives the getter, the setter and the test one shared number. It starts at 0.9, away from the
    /// end values the tests use.
    /// </summary>
    public sealed class Box { public float Value = 0.9f; }

    [Theory, MemberData(nameof(Kinds))]
    public void AOneSecondTweenEndsExactlyOnItsEndValueAtFrameSixtyAndCompletesOnce(string kind)
    {
        var (host, obj) = HostWithObject();
        var box = new Box();
        int completed = 0;
        var tween = host.Run(() => Make(host.World.Tweens, kind, obj, box).SetEase(Ease.InOutSine).OnComplete(() => completed++));

        host.Step(59);
        // At 59 of 60 frames the eased value is within a thousandth of the end, yet it must not
        // have snapped to it.
        Assert.NotEqual(Expected(kind), Read(kind, obj, box));
        Assert.True(tween.IsPlaying);
        host.Step();
        Assert.Equal(Expected(kind), Read(kind, obj, box));
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Running on shows that the finished tween neither moves the value nor calls back a second
        // time.
        host.Step(30);
        Assert.Equal(Expected(kind), Read(kind, obj, box));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsMovingOnTheNextFrame()
    {
        var (host, obj) = HostWithObject();
        Tween? tween = null;
        var stepper = host.Run(() => obj.AddComponent(new Stepper()));
        stepper.OnStep = () =>
        {
            tween = host.World.Tweens.MoveX(obj, 1f, 1f).SetEase(Ease.Linear);
            // Clearing the action keeps the next step from making a second tween.
            stepper.OnStep = null;
        };
        host.Step(); // the component starts and steps (making the tween) in this frame
        Assert.NotNull(tween);
        Assert.Equal(0f, obj.Transform.Position.X);
        // The frame that made the tween does not count towards it, so its 60 frames end on the
        // 61st step overall.
        host.Step(59);
        Assert.True(tween!.IsPlaying);
        host.Step();
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    [Fact]
    public void KillingStopsWhereItIsWithoutTheCompletionCallbackUnlessAsked()
    {
        var (host, obj) = HostWithObject();
        int completed = 0;
        var a = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++));
        host.Step(30);
        a.Kill();
        // Read after the kill and compared again 60 frames later, so a tween that went on moving
        // would show. Half of the second had passed, hence about 0.5.
        float x = obj.Transform.Position.X;
        host.Step(60);
        Assert.Equal(0, completed);
        Assert.Equal(x, obj.Transform.Position.X);
        Assert.InRange(x, 0.49f, 0.51f);

        var b = host.Run(() => host.World.Tweens.MoveX(obj, 5f, 1f).OnComplete(() => completed++));
        host.Step(10);
        // Completing on kill jumps from wherever ten frames had brought the value to 5 and runs
        // the callback once.
        b.Kill(complete: true);
        Assert.Equal(1, completed);
        Assert.Equal(5f, obj.Transform.Position.X);
    }

    [Fact]
    public void ADelayHoldsTheStartAndTheStartValueIsTakenWhenTheDelayEnds()
    {
        var (host, obj) = HostWithObject();
        // The delay takes 30 frames and the move another 60. Being relative, the tween adds 2 to
        // its start value: taken after the delay that is 1, giving 3, whereas a start read at
        // creation would give 2.
        var tween = host.Run(() => host.World.Tweens.MoveX(obj, 2f, 1f).SetDelay(0.5f).SetRelative().SetEase(Ease.Linear));
        host.Step(20);
        host.Run(() => obj.Transform.Position = new Vector3(1, 0, 0)); // moved during the delay
        host.Step(10);
        Assert.Equal(1f, obj.Transform.Position.X, 1e-5f);
        host.Step(59);
        Assert.True(tween.IsPlaying);
        host.Step();
        Assert.Equal(3f, obj.Transform.Position.X);
    }

    /// <summary>
    /// In the middle of its last loop a linear tween is halfway through that loop. Two Yoyo loops
    /// end back on 0, three end on 1. Incremental starts each loop where the last one ended, so its
    /// third runs from 2 to 3 and passes 2.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 3, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0f, 0.5f)]
    [InlineData(LoopType.Incremental, 3, 3f, 2.5f)]
    public void LoopsRunTheirCountAndEndOnTheRightValue(LoopType type, int loops, float end, float midLastLoop)
    {
        var (host, obj) = HostWithObject();
        int steps = 0, completed = 0;
        var tween = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++));
        host.Step(60 * (loops - 1) + 30);
        Assert.Equal(midLastLoop, obj.Transform.Position.X, 0.02f);
        host.Step(29);
        Assert.Equal(0, completed);
        host.Step();
        Assert.Equal(end, obj.Transform.Position.X);
        // The last loop counts as a step too, in addition to the completion callback.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Shortest takes the smaller turn: 350 to 10 is +20 degrees, passing 360 halfway, while Plain
    /// runs down through 180. A turn of 0 to 720 has nothing to travel and stays at 0. The end
    /// angle is nevertheless the one asked for, so the first row finishes on 10 and not on 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 360f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(-170f, 170f, RotateMode.Shortest, -180f)]
    [InlineData(0f, 720f, RotateMode.Shortest, 0f)]
    [InlineData(350f, 10f, RotateMode.Plain, 180f)]
    public void ARotationTurnsTheWayItsModeSaysAndLandsOnItsEndAngle(float from, float to, RotateMode mode, float halfway)
    {
        var (host, obj) = HostWithObject();
        obj.Transform.LocalRotation = from;
        // A finished tween is normally dropped; with auto kill off it survives its end and can be
        // played backwards.
        var tween = host.Run(() => host.World.Tweens.LocalRotate(obj, to, 1f, mode).SetEase(Ease.Linear).SetAutoKill(false));
        host.Step(30);
        Assert.Equal(halfway, obj.Transform.LocalRotation, 0.01f);
        host.Step(30);
        Assert.Equal(to, obj.Transform.LocalRotation);

        host.Run(() => tween.PlayBackwards());
        host.Step(61);
        Assert.Equal(from, obj.Transform.LocalRotation);
    }

    [Fact]
    public void AnAuthoredRotationCanTakeTheShortWay()
    {
        var host = MotionGame.Start(_ =>
        {
            var o = new GameObject("dial");
            o.Transform.Rotation = 350f;
            // No duration is given, so the frame counts below rely on the component's default
            // lasting one second.
            o.AddComponent(new TweenAnimation { Id = "Turn", Kind = AnimationKind.Rotate, ToFloat = 10f, RotateMode = RotateMode.Shortest, Ease = Ease.Linear });
        });
        var dial = host.FindObject("dial")!;
        host.Step(30);
        // The 20 degree turn moves a third of a degree a frame. The tolerance of 0.5 and the extra
        // step further down leave room for the component to start one frame late.
        Assert.Equal(360f, dial.Transform.Rotation, 0.5f);
        host.Step(31);
        Assert.Equal(10f, dial.Transform.Rotation);
    }

    [Fact]
    public void AnEndlessLoopNeverCompletes()
    {
        var (host, obj) = HostWithObject();
        bool completed = false;
        var tween = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true));
        host.Step(600);
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        // 600 frames are ten seconds, or 20 loops of half a second.
        Assert.Equal(20, tween.CompletedLoops);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is covered without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Input outside 0 to 1 is held to the nearer end, which lets a tween overrun its duration
    /// without overrunning its value. The sampled values in between need only be finite, since some
    /// curves leave the range.
    /// </summary>
    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseMapsZeroToZeroAndOneToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.True(float.IsFinite(Easing.Evaluate(ease, t)));
    }

    /// <summary>
    /// The expected values follow from the curve formulas: InQuad is 0.5² = 0.25, OutQuad is its
    /// mirror 1 - 0.25, InOutQuad at 0.25 is 2 × 0.25² = 0.125, and OutSine at 0.5 is the sine of
    /// 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    public void EasesHaveTheirShape(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// The input is clamped but the output is not; clamping it would flatten the back and elastic
    /// curves.
    /// </summary>
    [Fact]
    public void OvershootingEasesGoPastTheEndInBetween()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    /// <summary>
    /// The frame count is 60 divided by the rate.
    /// </summary>
    [Theory]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void ThePlaybackRateScalesTheTweensTime(float rate, int frames)
    {
        var (host, obj) = HostWithObject();
        var tween = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 1f).SetPlaybackRate(rate));
        host.Step(frames - 1);
        Assert.True(tween.IsPlaying);
        host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    [Fact]
    public void ChangingThePlaybackRateWhileRunningChangesOnlyTheRemainingTime()
    {
        var (host, obj) = HostWithObject();
        var tween = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 1f).SetEase(Ease.Linear));
        host.Step(30);
        float before = obj.Transform.Position.X;
        // Half the way is left, and each frame now covers 2/60 of the whole, so 15 more frames
        // finish it: one, then 13, then the last.
        tween.PlaybackRate = 2f;
        host.Step();
        Assert.Equal(before + 2f / 60f, obj.Transform.Position.X, 1e-4f);
        host.Step(13);
        Assert.True(tween.IsPlaying);
        host.Step();
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    [Fact]
    public void TwoTweensOnOnePropertyBothApplyAndTheLaterOneWinsTheFrame()
    {
        var (host, obj) = HostWithObject();
        var first = host.Run(() => host.World.Tweens.MoveX(obj, 10f, 1f).SetFrom(0f).SetEase(Ease.Linear));
        var second = host.Run(() => host.World.Tweens.MoveX(obj, -10f, 2f).SetFrom(0f).SetEase(Ease.Linear));
        host.Step(30);
        // A quarter of the second tween's way to -10. The first stands at 5 by now, but its value
        // is overwritten later in the same frame.
        Assert.Equal(-2.5f, obj.Transform.Position.X, 1e-3f);
        second.Kill();
        host.Step();
        // The first tween has kept its own time underneath, so it shows its value for frame 31,
        // about 5.17, as soon as the other is gone.
        Assert.Equal(10f * 31 / 60f, obj.Transform.Position.X, 1e-3f);
        Assert.True(first.IsPlaying);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensWithoutCompletion()
    {
        var (host, obj) = HostWithObject();
        bool completed = false;
        var move = host.Run(() => host.World.Tweens.Move(obj, Vector3.One, 1f).OnComplete(() => completed = true));
        // Aimed at the renderer, not at the object, and still ended when the object is destroyed.
        var fade = host.Run(() => host.World.Tweens.Fade(obj.GetComponent<SpriteRenderer>()!, 0f, 1f));
        // Has no target, so it must outlive the object and complete normally.
        var other = host.Run(() => host.World.Tweens.Delay(1f));
        host.Step(10);
        Assert.True(host.World.Tweens.IsTweening(obj));
        host.Run(() => GameObject.Destroy(obj));
        host.Step(60);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(completed);
        Assert.False(host.World.Tweens.IsTweening(obj));
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void TheTeardownKillsTweensAimedAtAnObjectLaterAndSparesTheOthers()
    {
        var (host, obj) = HostWithObject();
        // The target is set only after creation, so the teardown has to go by the current target.
        var aimedLater = host.Run(() => host.World.Tweens.Delay(5f).SetTarget(obj));
        var untouched = host.Run(() => host.World.Tweens.Delay(5f));
        host.Step();
        host.Run(() => GameObject.Destroy(obj));
        // At once, not at the next update: nothing of the object may run after its teardown.
        Assert.False(aimedLater.IsActive);
        Assert.True(untouched.IsActive);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensButNotThoseIgnoringIt()
    {
        var (host, obj) = HostWithObject();
        var box = new Box();
        var game = host.Run(() => host.World.Tweens.MoveX(obj, 1f, 1f));
        var real = host.Run(() => host.World.Tweens.To(() => box.Value, v => box.Value = v, 0f, 1f).SetIgnoreTimeScale());
        // The tweens exist before the scale drops to zero, so the freeze acts on running ones.
        // Once the scale is back at 1, the frozen tween still needs its full 60 frames.
        host.World.Time.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(0f, obj.Transform.Position.X);
        Assert.True(game.IsPlaying);
        Assert.Equal(0f, box.Value);
        Assert.True(real.IsComplete);
        host.World.Time.TimeScale = 1f;
        host.Step(60);
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    [Fact]
    public void ARoutineYieldingATweenResumesOnTheFrameAfterItEnds()
    {
        var (host, obj) = HostWithObject();
        var stepper = host.Run(() => obj.AddComponent(new Stepper()));
        int resumedAt = -1;
        host.Run(() => stepper.StartRoutine(Body()));
        // The frame number is recorded only after the yield, so -1 means the routine is still
        // waiting. The tween ends in frame 60 and the routine goes on in the next one.
        IEnumerator Body()
        {
            yield return host.World.Tweens.MoveX(obj, 1f, 1f);
            resumedAt = host.World.Time.FrameCount;
        }
        int start = host.World.Time.FrameCount;
        host.Step(60);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(start + 61, resumedAt);
    }

    [Fact]
    public void ShakesStayWithinTheirStrengthAndEndBackOnTheStart()
    {
        var (host, obj) = HostWithObject();
        // A start away from the origin tells a return to the start apart from a reset to zero.
        var start = new Vector3(0.75f, 0.1f, 0.1f);
        host.Run(() => obj.Transform.Position = start);
        var shake = host.Run(() => host.World.Tweens.ShakePosition(obj, 0.25f, 0.1f, vibrato: 100, randomness: 90));
        float furthest = 0;
        // 0.25 seconds are 15 frames, the whole shake.
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(start, obj.Transform.Position));
        }
        Assert.False(shake.IsPlaying);
        Assert.Equal(start, obj.Transform.Position);
        // The factor 1.415 is just above the square root of 2, which allows two axes at full
        // strength at once. The lower bound proves that the object moved at all.
        Assert.InRange(furthest, 0.01f, 0.1f * 1.415f);
    }

    [Fact]
    public void PunchesSwingOutAndSettleBack()
    {
        var (host, obj) = HostWithObject();
        var punch = host.Run(() => host.World.Tweens.PunchScale(obj, new Vector3(0.5f, 0.5f, 0), 0.5f, vibrato: 4));
        float largest = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            largest = MathF.Max(largest, obj.Transform.LocalScale.X);
        }
        // A punch of 0.5 on a scale of 1 can reach 1.5 at most. Over its 30 frames it must get
        // past 1.2 and then settle on exactly 1.
        Assert.InRange(largest, 1.2f, 1.5f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.False(punch.IsActive);
    }

    [Fact]
    public void TweensAreFoundKilledAndCompletedById()
    {
        var (host, obj) = HostWithObject();
        var tweens = host.World.Tweens;
        var a = host.Run(() => tweens.MoveX(obj, 1f, 1f).SetId("pulse"));
        var b = host.Run(() => tweens.ScaleY(obj, 2f, 1f).SetId("pulse"));
        var c = host.Run(() => tweens.MoveY(obj, 3f, 1f).SetId("other"));
        Assert.Equal([a, b], tweens.TweensById("pulse"));
        host.Step();
        // Complete and Kill return how many tweens they reached, and both act at once, without
        // another step.
        Assert.Equal(1, tweens.Complete("other"));
        Assert.Equal(3f, obj.Transform.Position.Y);
        Assert.Equal(2, tweens.Kill("pulse"));
        Assert.Empty(tweens.TweensById("pulse"));
        Assert.False(tweens.IsTweening(obj));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOthersGoOn()
    {
        var (host, obj) = HostWithObject();
        host.Run(() => host.World.Tweens.MoveX(obj, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom")));
        var other = host.Run(() => host.World.Tweens.MoveY(obj, 1f, 0.2f));
        // The throwing callback runs at frame 6 and the other tween ends at frame 12, so the
        // service must have kept updating after the exception. The first tween's end value stays
        // in place as well.
        host.Step(12);
        Assert.Contains(host.Log, l => l.Level == Lapyard.Platform.Services.LogLevel.Error && l.Text.Contains("boom"));
        Assert.True(other.IsComplete);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.Position);
    }
}
