using System.Collections;
using Lapyard.Platform.Timing;

namespace Quorvex.Module.DoubleSpinner;

public sealed partial class DoubleSpinner
{
    /// <summary>Starts a spin of the chosen rings; a paid one costs a spin, and nothing starts while a ring still turns.</summary>
    public void InitiateSpin(bool spinInner, bool spinOuter, bool free, RewardSpinType spinType)
    {
        if (refused || !CanStartAnySpin()) return;
        if (!free)
        {
            if (SpinCount <= 0) return;
            SpinCount -= 1;
            // The spin is spent on disk before its prize can be paid: a stop in between costs the spin, never pays twice.
            Save();
            Lapyard.Game.persistence.SavePoint.Current.Request();
        }
        isSpinningType = spinType;
        Lapyard.Game.stats.GameStatistics.Count(Lapyard.Game.stats.StatKind.Spins);
        waitingForSpinResult = true;
        onSpinStart.Invoke();
        if (SpinButton != null) SpinButton.Interactable = false;
        if (CollectButton != null) CollectButton.Interactable = false;
        if (spinType == RewardSpinType.Single) cumulativeReward.Reset();
        if (spinInner) spinLayers[0].Spin(RingTurnsCcw(0));
        if (spinOuter) spinLayers[1].Spin(RingTurnsCcw(1));
    }

    /// <summary>
    /// One prize spin: full speed for a drawn time, a slow-down along the fall curve, then on to the
    /// nearest segment the ring is still approaching, which becomes its result. The ring turns a
    /// fixed angle per frame whatever the frame time; the phases are timed in frame time.
    /// </summary>
    internal IEnumerator PrizeSpin(SpinLayer layer, bool ccw)
    {
        float initial = (ccw ? 1f : -1f) * SpinSpeed * World.Time.FixedDeltaTime;
        float speed = initial;
        float fullTime = SpinTimeMin + (float)World.Random.NextDouble() * (SpinTimeMax - SpinTimeMin);

        float elapsed = 0f;
        while (layer.spinEnabled && elapsed <= fullTime)
        {
            elapsed += World.Time.DeltaTime;
            layer.Turn(speed);
            yield return Wait.EndOfFrame;
        }

        float t = 0f;
        while (t < SpinSpeedFallTime)
        {
            t += World.Time.DeltaTime;
            speed = initial * SpinSpeedFallCurve.Evaluate(t / SpinSpeedFallTime);
            layer.Turn(speed);
            yield return Wait.EndOfFrame;
        }

        int index = ChooseSegment(layer.Angle, speed, layer.Rewards.Length);
        float target = StopAngle(index, layer.Rewards.Length);
        while (MathF.Abs(DeltaAngle(layer.Angle, target)) > MathF.Abs(speed))
        {
            layer.Turn(speed);
            yield return Wait.EndOfFrame;
        }

        layer.spunReward = layer.Rewards[index];
        cumulativeReward.ApplyModification(layer.spunReward.effect, layer.spunReward.value);
        layer.Angle = Wrap(target);
        layer.IsSpinning = false;
        CheckResult();
    }

    /// <summary>The endless slow turning of a ring that is neither spinning nor showing a result.</summary>
    internal IEnumerator IdleSpin(SpinLayer layer, bool ccw)
    {
        while (true)
        {
            float speed = (ccw ? 1f : -1f) * SpinSpeedSlow * World.Time.FixedDeltaTime;
            if (!layer.IsSpinning && !layer.onHold) layer.Turn(speed);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The segment a ring turning by <paramref name="speed"/> per step stops on: of those it is still
    /// approaching, the nearest (the lower index on a tie). A ring of one segment that has just passed
    /// it goes round to it again.
    /// </summary>
    public static int ChooseSegment(float angle, float speed, int segments)
    {
        int best = -1, nearest = 0;
        float bestDistance = float.MaxValue, nearestDistance = float.MaxValue;
        for (int i = 0; i < segments; i++)
        {
            float stop = StopAngle(i, segments);
            float d = MathF.Abs(DeltaAngle(angle, stop));
            float e = MathF.Abs(DeltaAngle(angle + speed, stop));
            if (e < d && d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
            if (d < nearestDistance)
            {
                nearest = i;
                nearestDistance = d;
            }
        }
        return best >= 0 ? best : nearest;
    }

    /// <summary>The ring angle that brings segment <paramref name="index"/> (its label placed at +index × 360 / n) under the pointer.</summary>
    public static float StopAngle(int index, int segments) => -index * 360f / segments;

    /// <summary>The shortest signed turn from one angle to another, in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>An angle brought into (−180, 180].</summary>
    public static float Wrap(float angle) => DeltaAngle(0f, angle);

    /// <summary>Once no ring turns any more, the result is shown: the prize to collect and, after an inner spin, the video offer.</summary>
    void CheckResult()
    {
        if (!waitingForSpinResult || !CanStartAnySpin()) return;
        if (SpinButton != null) SpinButton.Interactable = true;
        if (CollectButton != null) CollectButton.Interactable = true;
        waitingForSpinResult = false;
        rewardOpen = true;
        onSpinEnd.Invoke();

        if (isSpinningType == RewardSpinType.Single && VideoAvailable())
            SetCaption(SpinButtonText, SpinButtonTextAd);
        else
        {
            SetCaption(SpinButtonText, SpinButtonTextDescription);
            SpinButton?.GameObject.SetActive(false);
        }

        spinLayers[0].SetOnHold();
        if (isSpinningType == RewardSpinType.Double) spinLayers[1].SetOnHold();

        Reward = cumulativeReward.Evaluate();
        CollectButton?.GameObject.SetActive(true);
        if (CollectButtonText != null)
        {
            CollectButtonText.Term = null;
            CollectButtonText.Value = Format(CollectButtonTextDescription, FormatReward(Reward));
        }
    }
}
