using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Tweens;

/// <summary>What a <see cref="ShakeTween"/> jolts.</summary>
public enum ShakeProperty { Position, Scale, Rotation }

/// <summary>
/// A jolt around the value the target has when the tween starts, ending exactly back on it.
/// A shake jumps between random offsets (<c>vibrato</c> per second, each direction turned about
/// half a turn from the last, give or take <c>randomness</c> degrees), shrinking to nothing when
/// it fades out. A punch swings along one vector, <c>vibrato</c> times, each swing past the start
/// scaled by <c>elasticity</c>, dying away by the end. Positions shake in the object's local
/// space and in the view plane only.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly ShakeProperty property;
    readonly bool punch;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    readonly float elasticity;
    Vector3 baseValue;
    Vector3[] offsets = [];

    internal ShakeTween(ShakeProperty property, GameObject target, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, bool punch, float elasticity)
        : base(duration)
    {
        this.property = property;
        Target = target;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        this.punch = punch;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    public ShakeProperty Property => property;

    protected override void OnStart()
    {
        var tr = Target!.Transform;
        baseValue = property switch
        {
            ShakeProperty.Position => tr.LocalPosition,
            ShakeProperty.Scale => tr.LocalScale,
            _ => new Vector3(tr.LocalRotation, 0, 0),
        };
        if (!punch) BuildShakeOffsets();
    }

    void BuildShakeOffsets()
    {
        int n = Math.Max(2, (int)MathF.Round(vibrato * Duration));
        offsets = new Vector3[n + 1];
        float angle = Random.NextSingle() * 360f;
        float sign = 1f;
        for (int i = 1; i < n; i++)
        {
            float fade = fadeOut ? 1f - i / (float)n : 1f;
            if (property == ShakeProperty.Rotation)
            {
                float size = 1f - Random.NextSingle() * randomness / 180f;
                offsets[i] = new Vector3(sign * strength.X * size * fade, 0, 0);
                sign = -sign;
                continue;
            }
            float r = angle * MathF.PI / 180f;
            offsets[i] = new Vector3(MathF.Cos(r) * strength.X * fade, MathF.Sin(r) * strength.Y * fade, 0);
            angle += 180f + (Random.NextSingle() * 2f - 1f) * randomness;
        }
    }

    protected override void Apply(float t, int loopIndex, bool reversed)
    {
        var offset = service is { ReducedMotion: true } ? Vector3.Zero : punch ? PunchOffset(t) : ShakeOffset(t);
        var tr = Target!.Transform;
        switch (property)
        {
            case ShakeProperty.Position: tr.LocalPosition = baseValue + offset; break;
            case ShakeProperty.Scale: tr.LocalScale = baseValue + offset; break;
            default: tr.LocalRotation = baseValue.X + offset.X; break;
        }
    }

    Vector3 ShakeOffset(float t)
    {
        if (t <= 0f || t >= 1f || offsets.Length < 2) return Vector3.Zero;
        float f = t * (offsets.Length - 1);
        int i = Math.Min((int)f, offsets.Length - 2);
        return Vector3.Lerp(offsets[i], offsets[i + 1], f - i);
    }

    Vector3 PunchOffset(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        // vibrato half-waves: the forward swings are full size, the swings back scaled by elasticity.
        float swing = MathF.Sin(t * MathF.PI * vibrato);
        if (swing < 0f) swing *= elasticity;
        return strength * swing * (1f - t);
    }
}
