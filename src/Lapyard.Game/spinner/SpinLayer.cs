using Lapyard.Platform.Scenes;

namespace Quorvex.Module.DoubleSpinner;

/// <summary>
/// One ring of the prize wheel: the turning transform, the label cloned once per segment, the
/// segments in their order round the ring, and the state of its spins. The wheel that owns the
/// ring runs its routines and receives its results.
/// </summary>
public sealed class SpinLayer
{
    public string layerName = "";
    public GameObject? RingTransform;
    public GameObject? RingReward;
    public SpinReward[] Rewards = [];

    public bool IsSpinning;
    public bool spinEnabled;
    public bool onHold;
    public SpinReward? spunReward;

    internal DoubleSpinner? wheel;

    /// <summary>The ring's angle in degrees, counter-clockwise; 0 puts segment 0 under the pointer.</summary>
    public float Angle
    {
        get => RingTransform?.Transform.LocalRotation ?? 0f;
        set
        {
            if (RingTransform != null) RingTransform.Transform.LocalRotation = value;
        }
    }

    /// <summary>Starts a prize spin unless one is running.</summary>
    public void Spin(bool ccw)
    {
        if (IsSpinning || wheel == null) return;
        IsSpinning = true;
        spinEnabled = true;
        wheel.StartRoutine(wheel.PrizeSpin(this, ccw));
    }

    /// <summary>Starts the endless slow turning shown while the ring is not spinning.</summary>
    public void StandardSpin(bool ccw) => wheel?.StartRoutine(wheel.IdleSpin(this, ccw));

    /// <summary>Ends the full-speed phase of a running spin early.</summary>
    public void StopSpin() => spinEnabled = false;

    public void SetOnHold() => onHold = true;
    public void UnsetOnHold() => onHold = false;

    /// <summary>Turns the ring by some degrees, keeping its angle within one turn so a long idle never loses precision.</summary>
    internal void Turn(float degrees) => Angle = DoubleSpinner.Wrap(Angle + degrees);
}
