namespace Quorvex.Module.DoubleSpinner;

/// <summary>How a segment changes the prize it lands on.</summary>
public enum RewardEffect
{
    Equals = 0,
    Add = 1,
    Multiply = 2,
    Divide = 3,
    Subtract = 4,
}

/// <summary>Which spin is running: the inner ring paid with a spin, or the outer ring after a video.</summary>
public enum RewardSpinType
{
    Single = 0,
    Double = 1,
}

/// <summary>One segment of a ring: its label and what it does to the prize.</summary>
public sealed record SpinReward(string displayName, RewardEffect effect, float value);

/// <summary>
/// The prize folded from the segments a spin landed on: a base, a factor and an addition,
/// worth <c>Base × Modification + Addition</c>.
/// </summary>
public sealed class CumulativeReward
{
    public float Base { get; private set; } = 1f;
    public float Modification { get; private set; } = 1f;
    public float Addition { get; private set; }

    public void Reset()
    {
        Base = 1f;
        Modification = 1f;
        Addition = 0f;
    }

    public void ApplyModification(RewardEffect effect, float value)
    {
        switch (effect)
        {
            case RewardEffect.Equals: Base = value; break;
            case RewardEffect.Add: Addition += value; break;
            case RewardEffect.Multiply: Modification *= value; break;
            case RewardEffect.Divide: Modification /= value; break;
            case RewardEffect.Subtract: Addition -= value; break;
        }
    }

    public float Evaluate() => Base * Modification + Addition;
}
