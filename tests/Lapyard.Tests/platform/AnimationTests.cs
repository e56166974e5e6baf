/*
 * Plays animations on the small scene built by Popups and reads the objects' transforms after a
 * counted number of frames. Commands go through host.World.Tweens, addressed by id alone or by an
 * object and an id, and host.Step moves time on. Thirty frames cover the half-second duration, so
 * Step(30) finishes an animation and Step(15) stops it halfway.
 */
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Tests.platform;

public class AnimationTests
{
    // Two "Pop" animations on different objects (one nested under a panel), and an "Other" one.
    static HeadlessHost Popups(out GameObject a, out GameObject b, out GameObject other, float delay = 0f, bool autoPlay = false)
    {
        // A lambda cannot use out parameters, so the objects are kept in locals and handed over
        // once the host has built the scene.
        GameObject? ga = null, gb = null, go = null;
        var host = MotionGame.Start(_ =>
        {
            ga = new GameObject("a");
            ga.AddComponent(new TweenAnimation { Id = "Pop", Kind = AnimationKind.Scale, To = new Vector3(2, 2, 1), Duration = 0.5f, Delay = delay, AutoPlay = autoPlay });
            var panel = new GameObject("panel");
            gb = new GameObject("b", panel);
            gb.AddComponent(new TweenAnimation { Id = "Pop", Kind = AnimationKind.Scale, To = new Vector3(2, 2, 1), Duration = 0.5f, Delay = delay, AutoPlay = autoPlay });
            go = new GameObject("other");
            go.AddComponent(new TweenAnimation { Id = "Other", Kind = AnimationKind.Move, To = new Vector3(5, 0, 0), Duration = 0.5f, AutoPlay = autoPlay });
        });
        (a, b, other) = (ga!, gb!, go!);
        return host;
    }

    [Fact]
    public void PlayingAnIdAcrossTheSceneDrivesEveryAnimationWithItAndNoOther()
    {
        var host = Popups(out var a, out var b, out var other);
        // Without AutoPlay nothing moves until it is told to, however many frames pass.
        host.Step(10);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);

        // The result is the number of animations reached: the one on "a" and the one on "b",
        // although "b" sits under a panel.
        Assert.Equal(2, host.World.Tweens.PlayForward("Pop"));
        host.Step(30);
        Assert.Equal(new Vector3(2, 2, 1), a.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, other.Transform.Position);

        host.World.Tweens.PlayBackwards("Pop");
        host.Step(30);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void PlayingBackwardsGoesFromTheCurrentPointBackToTheStartAndReportsIt()
    {
        var host = Popups(out var a, out _, out _);
        var anim = a.GetComponent<TweenAnimation>()!;
        int rewound = 0;
        anim.OnRewind = () => rewound++;
        host.World.Tweens.PlayForward("Pop");
        host.Step(15);
        float mid = a.Transform.LocalScale.X;
        // The range is wide so that the test does not depend on the easing used.
        Assert.InRange(mid, 1.1f, 1.9f);
        host.World.Tweens.PlayBackwards(a, "Pop");
        // Fifteen frames forward take fifteen back. After fourteen the scale is still above 1 and
        // nothing is reported; the next frame lands on the start and reports it.
        host.Step(14);
        Assert.True(a.Transform.LocalScale.X > 1f);
        Assert.Equal(0, rewound);
        host.Step();
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(1, rewound);
    }

    [Fact]
    public void ForwardAndBackWithinOneFrameReportsTheRewindOnce()
    {
        var host = Popups(out var a, out _, out _);
        var anim = a.GetComponent<TweenAnimation>()!;
        int rewound = 0;
        anim.OnRewind = () => rewound++;
        host.World.Tweens.PlayForward(a, "Pop");
        // No frame has run, so the animation still stands at its start and the rewind is reported
        // inside this call.
        host.World.Tweens.PlayBackwards(a, "Pop");
        Assert.Equal(1, rewound);
        // It is already rewound, so asking again reports nothing, neither now nor in later frames.
        host.World.Tweens.PlayBackwards(a, "Pop");
        host.Step(30);
        Assert.Equal(1, rewound);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void RestartOnOneObjectReplaysItFromTheStartWithOrWithoutItsDelay(bool includeDelay, float scaleAfterHalfASecond)
    {
        var host = Popups(out var a, out var b, out _, delay: 0.5f, autoPlay: true);
        // Half a second of delay and half a second of movement make sixty frames.
        host.Step(60);
        Assert.Equal(new Vector3(2, 2, 1), a.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);

        // Only "a" is reached although "b" shares the id, and "a" is back at scale 1 before any
        // frame runs. The next thirty frames are then used up by the delay, leaving 1, or complete
        // the movement, giving 2.
        Assert.Equal(1, host.World.Tweens.Restart(a, "Pop", includeDelay));
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        host.Step(30);
        Assert.Equal(scaleAfterHalfASecond, a.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
    }

    [Fact]
    public void AnObjectsIdReachesItsDescendantsAndNothingElse()
    {
        var host = Popups(out var a, out var b, out _);
        var panel = host.FindObject("panel")!;
        // The panel has no animation of its own; the one counted belongs to its child "b".
        Assert.Equal(1, host.World.Tweens.PlayForward(panel, "Pop"));
        host.Step(30);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void RewindJumpsToTheStartAndStaysThere()
    {
        var host = Popups(out var a, out _, out var other, autoPlay: true);
        host.Step(15);
        // The position returns to zero within the call, and the thirty frames that follow do not
        // move it again, while the "Pop" animations run on to their end.
        host.World.Tweens.Rewind("Other");
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        host.Step(30);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), a.Transform.LocalScale);
    }

    [Fact]
    public void AnAnimationDiesWithItsObject()
    {
        var host = Popups(out var a, out _, out _, autoPlay: true);
        host.Step(5);
        host.Run(() => GameObject.Destroy(a));
        // Only "b" is left to answer to the id, so the count drops from 2 to 1.
        Assert.Equal(1, host.World.Tweens.PlayForward("Pop"));
        Assert.False(host.World.Tweens.IsTweening(a));
    }
}
