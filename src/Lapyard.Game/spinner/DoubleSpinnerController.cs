using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Quorvex.Module.DoubleSpinner;

public enum SpinnerRing
{
    Inner = 0,
    Outer = 1,
}

/// <summary>
/// The wheel popup and its decorative two-ring wheel: shows and hides the popup, turns one ring
/// slowly while idle, whirls the chosen ring with a decaying speed when a spin starts, works out
/// which of the 8 segments of 45° it ended on and snaps the ring there. It grants nothing; the
/// segment is there for the scene to read. Spins alternate: after the inner ring the outer one
/// idles and spins next, and the other way round.
/// </summary>
public sealed class DoubleSpinnerController : Component, IFrameStep
{
    public const string Animation = "ShowSpinner";
    public const int Segments = 8;
    public const float SegmentAngle = 360f / Segments;

    public float snapRotationTime = 1f;
    public AnimationCurve spinSpeedFallofCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public float spinTime = 5f;
    public float spinSpeed = 50f;
    public float idleRotationSpeed = 2.5f;
    public GameObject? innerRing;
    public GameObject? innerRingRewardsContainer;
    public GameObject? outerRing;
    public GameObject? outerRingRewardsContainer;
    /// <summary>The popup shown and hidden by <see cref="ShowSpinner"/> and <see cref="HideSpinner"/>; its animations carry the id "ShowSpinner".</summary>
    public GameObject? popup;
    /// <summary>Called each time the popup opens, before it shows.</summary>
    public Action? opened;
    /// <summary>Called each time the popup closes.</summary>
    public Action? closed;

    SpinnerRing spinnerRing = SpinnerRing.Inner;
    bool isSpinning;
    bool completedSpin;
    bool canSpin = true;
    bool isSnapping;
    GameObject? ringToSpin;
    GameObject? rewardsToSpin;
    float currSpinTimer;
    float angleRotated;
    bool shown;

    ScreenLayer? layer;

    /// <summary>The wheel's layer: modal, the side buttons stand aside.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("prize wheel", popup ?? GameObject, LayerEffects.Modal | LayerEffects.HidesSideButtons);

    public static DoubleSpinnerController? Instance => GameWorld.Current.Instances.Get<DoubleSpinnerController>();

    public SpinnerRing Ring => spinnerRing;
    public bool IsSpinning { get => isSpinning; set => isSpinning = value; }
    public bool CanSpinNow => canSpin;
    public bool IsSnapping => isSnapping;
    public bool IsShown => shown;
    public float AngleRotated { get => angleRotated; set => angleRotated = value; }

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        popup?.SetActive(false);
    }

    // ---- the popup --------------------------------------------------------------------------

    public void ShowSpinner()
    {
        ScreenLayers.For(this)?.Show(Layer);
        shown = true;
        opened?.Invoke();
        if (popup == null) return;
        popup.SetActive(true);
        World.Tweens.PlayForward(popup, Animation);
    }

    public void HideSpinner()
    {
        if (isSpinning) return;
        ScreenLayers.For(this)?.Hide(Layer);
        shown = false;
        closed?.Invoke();
        if (popup == null) return;
        if (World.Tweens.PlayBackwards(popup, Animation) == 0) popup.SetActive(false);
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void PressedSpinButton()
    {
        if (!canSpin) return;
        spinnerRing = SpinnerRing.Inner;
        isSpinning = true;
    }

    public void PressedBonusSpinButton()
    {
        if (!canSpin) return;
        spinnerRing = SpinnerRing.Outer;
        isSpinning = true;
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        if (isSpinning) SpinStep();
        else IdleStep();
        if (completedSpin) Snap();
    }

    void IdleStep()
    {
        var (ring, rewards) = Pair(spinnerRing);
        Turn(ring, idleRotationSpeed);
        Turn(rewards, idleRotationSpeed);
    }

    void SpinStep()
    {
        if (currSpinTimer < spinTime)
        {
            if (ringToSpin == null && rewardsToSpin == null) (ringToSpin, rewardsToSpin) = Pair(spinnerRing);
            float linear = Math.Clamp(spinSpeed - currSpinTimer * (spinSpeed / spinTime), 0f, spinSpeed);
            float turn = linear * spinSpeedFallofCurve.Evaluate(currSpinTimer / spinTime);
            float a = angleRotated + turn;
            angleRotated = a + SegmentAngle / 2f > 360f ? a - 360f : a;
            Turn(ringToSpin, turn);
            Turn(rewardsToSpin, turn);
            currSpinTimer += World.Time.DeltaTime;
            return;
        }
        isSpinning = false;
        completedSpin = true;
        ringToSpin = null;
        rewardsToSpin = null;
        canSpin = false;
        currSpinTimer -= spinTime;
        spinnerRing = spinnerRing == SpinnerRing.Inner ? SpinnerRing.Outer : SpinnerRing.Inner;
    }

    /// <summary>Turns the ring that just spun, and its labels, the short way to the segment it ended on.</summary>
    void Snap()
    {
        if (isSnapping) return;
        isSnapping = true;
        var (ring, rewards) = Pair(spinnerRing == SpinnerRing.Inner ? SpinnerRing.Outer : SpinnerRing.Inner);
        float target = GetRoundedRotation();
        if (rewards != null) World.Tweens.LocalRotate(rewards, target, snapRotationTime, RotateMode.Shortest);
        if (ring == null)
        {
            SnapEnded();
            return;
        }
        World.Tweens.LocalRotate(ring, target, snapRotationTime, RotateMode.Shortest).OnComplete(SnapEnded);
    }

    void SnapEnded()
    {
        angleRotated = 0f;
        completedSpin = false;
        canSpin = true;
        isSnapping = false;
    }

    // ---- the segment ------------------------------------------------------------------------

    /// <summary>The segment the accumulated angle falls in, 0…7; halves round to the even neighbour.</summary>
    public int GetHighlightedSegmentIndex() => SegmentIndex(angleRotated);

    /// <summary>The snap angle of the highlighted segment, in (−180, 180].</summary>
    public float GetRoundedRotation() => RoundedRotation(GetHighlightedSegmentIndex());

    public static int SegmentIndex(float angle) =>
        Math.Clamp((int)MathF.Round((angle + SegmentAngle) / SegmentAngle, MidpointRounding.ToEven) - 1, 0, Segments - 1);

    public static float RoundedRotation(int index)
    {
        float r = index * SegmentAngle;
        return r > 180f ? r - 360f : r;
    }

    (GameObject? Ring, GameObject? Rewards) Pair(SpinnerRing ring) =>
        ring == SpinnerRing.Inner ? (innerRing, innerRingRewardsContainer) : (outerRing, outerRingRewardsContainer);

    static void Turn(GameObject? o, float degrees)
    {
        if (o != null) o.Transform.LocalRotation = DoubleSpinner.Wrap(o.Transform.LocalRotation + degrees);
    }
}
