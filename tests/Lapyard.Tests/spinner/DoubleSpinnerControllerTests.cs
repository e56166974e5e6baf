/*
 * Drives a DoubleSpinnerController on a headless host and checks its ring angles, flags and popup
 * frame by frame. xUnit builds the class anew for each test, so the constructor gives each one its
 * own host and scene, and Dispose ends it. Tests press buttons inside host.Run, let time pass with
 * Step or StepUntil, then read the rings by object name. A spin goes through two phases,
 * IsSpinning and then IsSnapping, and CanSpinNow marks the point where the wheel takes presses
 * again.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Tests.platform;
using Quorvex.Module.DoubleSpinner;
using Xunit;

namespace Lapyard.Tests.spinner;

/// <summary>The decorative wheel: idle turning, the decaying spin, the segment it ends on, the snap, and the popup it shows.</summary>
public sealed class DoubleSpinnerControllerTests : IDisposable
{
    readonly HeadlessHost host;

    public DoubleSpinnerControllerTests()
    {
        host = TestGame.Start(_ =>
        {
            var popup = new GameObject("Popup");
            new GameObject("Decor").AddComponent(new DoubleSpinnerController
            {
                popup = popup,
                innerRing = new GameObject("Inner", popup),
                innerRingRewardsContainer = new GameObject("InnerLabels", popup),
                outerRing = new GameObject("Outer", popup),
                outerRingRewardsContainer = new GameObject("OuterLabels", popup),
            });
        });
        // One frame passes before a test takes its first reading.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    DoubleSpinnerController Wheel => host.Run(() => DoubleSpinnerController.Instance!);
    float Angle(string ring) => host.FindObject(ring)!.Transform.LocalRotation;

    [Fact]
    public void Idle_turns_only_the_selected_ring_and_its_labels()
    {
        float before = Angle("Inner");
        host.Step(4);
        // Idling turns the ring 2.5 degrees a step, so four steps give 10.
        Assert.Equal(4 * 2.5f, Angle("Inner") - before, 2);
        Assert.Equal(Angle("Inner"), Angle("InnerLabels"), 3);
        Assert.Equal(0f, Angle("Outer"));
    }

    [Fact]
    public void A_spin_decays_linearly_to_rest_within_its_time()
    {
        float before = Angle("Inner");
        host.Run(() =>
        {
            // A flat curve at 1 leaves the linear decay as the only thing that slows the ring.
            Wheel.spinSpeedFallofCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
            Wheel.PressedSpinButton();
        });
        host.Step();
        float first = Angle("Inner") - before;
        before = Angle("Inner");
        host.Step();
        float second = DoubleSpinner.DeltaAngle(before, Angle("Inner"));
        Assert.Equal(50f, first, 2);
        // The speed falls by 10 for each second passed: the first step turns the full 50, the next
        // 50 less one frame's share. At that rate it reaches 0 after five seconds.
        Assert.Equal(50f - host.FrameTime * 10f, second, 2);

        host.StepUntil(() => !Wheel.IsSpinning, 60 * 6);
        Assert.True(Wheel.IsSnapping);
        // The selection moves to the outer ring as soon as the inner spin ends, while the snap is
        // still running.
        Assert.Equal(SpinnerRing.Outer, Wheel.Ring);
    }

    [Theory]
    // angle the spin ended on → ring rotation after the snap
    [InlineData(100f, 90f)]
    [InlineData(340f, 0f)]      // kept as −20°: segment 0
    [InlineData(22.5f, 45f)]
    [InlineData(67.5f, 45f)]
    [InlineData(250f, -90f)]     // segment 6 sits at 270°, written as −90°
    public void The_snap_turns_the_ring_to_the_segment_the_spin_ended_on(float ended, float snapped)
    {
        host.Run(() =>
        {
            // No turn of its own, so the spin ends exactly where it was put.
            Wheel.spinSpeed = 0f;
            // Set before the press, which keeps the angle. The index rounds angle / 45 + 1 with
            // halves going to even, then drops the 1: 22.5 gives 1.5 and 67.5 gives 2.5, both
            // round to 2, so both snap to segment 1 at 45 degrees.
            Wheel.AngleRotated = ended;
            Wheel.PressedSpinButton();
        });
        host.StepUntil(() => !Wheel.IsSpinning, 60 * 6);
        host.StepUntil(() => Wheel.CanSpinNow, 60 * 2);
        Assert.Equal(snapped, Angle("Inner"), 2);
        Assert.Equal(snapped, Angle("InnerLabels"), 2);
        Assert.Equal(0f, Wheel.AngleRotated);
    }

    [Fact]
    public void Presses_during_the_snap_do_nothing_and_the_button_still_picks_its_ring_afterwards()
    {
        host.Run(() => Wheel.PressedSpinButton());
        host.StepUntil(() => !Wheel.IsSpinning, 60 * 6);
        host.Step();
        Assert.True(Wheel.IsSnapping);
        host.Run(() =>
        {
            Wheel.PressedSpinButton();
            Wheel.PressedBonusSpinButton();
        });
        // A frame passes so that a press wrongly kept for later would show up as a spin.
        host.Step();
        Assert.False(Wheel.IsSpinning);
        Assert.Equal(SpinnerRing.Outer, Wheel.Ring);

        host.StepUntil(() => Wheel.CanSpinNow, 60 * 2);
        // After the inner spin the outer ring idles…
        float outer = Angle("Outer"), inner = Angle("Inner");
        host.Step(3);
        Assert.NotEqual(outer, Angle("Outer"));
        Assert.Equal(inner, Angle("Inner"));
        // …and the spin button still spins the inner one.
        host.Run(() => Wheel.PressedSpinButton());
        Assert.Equal(SpinnerRing.Inner, Wheel.Ring);
        Assert.True(Wheel.IsSpinning);
    }

    [Fact]
    public void The_popup_cannot_be_closed_while_the_wheel_spins()
    {
        host.Run(() => Wheel.ShowSpinner());
        Assert.True(host.FindObject("Popup")!.ActiveSelf);
        host.Run(() =>
        {
            Wheel.PressedSpinButton();
            // Called in the same Run as the press, with no frame between, so the press itself must
            // already have set the state that blocks closing.
            Wheel.HideSpinner();
        });
        Assert.True(Wheel.IsShown);
        host.StepUntil(() => !Wheel.IsSpinning, 60 * 6);
        // Only the spin holds the popup open; closing works here although the snap has just begun.
        host.Run(() => Wheel.HideSpinner());
        Assert.False(Wheel.IsShown);
        Assert.False(host.FindObject("Popup")!.ActiveSelf);
    }
}
