using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Platform.Tweens;

/// <summary>What a <see cref="ValueTween"/> changes.</summary>
public enum TweenProperty
{
    Position, LocalPosition, PositionX, PositionY, LocalPositionX, LocalPositionY,
    Scale, ScaleX, ScaleY,
    Rotation, LocalRotation,
    Alpha, Color,
    Float,
    /// <summary>Nothing: a plain wait that can be yielded, delayed, looped and called back.</summary>
    Interval,
}

/// <summary>How a rotation tween gets from its start angle to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The plain angle is interpolated: 0 → 720 turns twice, 350 → 10 turns 340° back.</summary>
    Plain,
    /// <summary>The short way round, at most half a turn: 350 → 10 turns 20° forward and ends on 10.</summary>
    Shortest,
}

/// <summary>
/// A tween from a start value to an end value of one property: a position, scale or rotation of
/// an object, the opacity or tint of its coloured parts, or any float through a getter and setter.
/// Vectors, colours and floats travel in a <see cref="Vector4"/>. Rotations interpolate the plain
/// angle (0 → 720 turns twice) unless made with <see cref="RotateMode.Shortest"/>; either way the
/// tween starts on the start angle and ends on the end angle as given. Opacity and tint act on
/// each part from its own start value.
/// </summary>
public sealed class ValueTween : Tween
{
    readonly TweenProperty property;
    readonly Func<float>? getter;
    readonly Action<float>? setter;
    Vector4 endParameter;
    Vector4 start;
    Vector4 end;
    Vector4? from;
    IColored[] colored = [];
    IHasAlpha[] alphas = [];
    Color[] colorStarts = [];
    float[] alphaStarts = [];
    readonly IColored? singleColored;
    readonly IHasAlpha? singleAlpha;
    readonly RotateMode rotateMode;
    // Where the interpolation heads: the end value, or for a short-way rotation the angle one
    // short turn from the start (370 for 350 → 10), which is only a representation of the end.
    Vector4 pathEnd;

    internal ValueTween(TweenProperty property, GameObject? target, Vector4 end, float duration,
        Func<float>? getter = null, Action<float>? setter = null, IColored? colored = null, IHasAlpha? alpha = null,
        RotateMode rotateMode = RotateMode.Plain)
        : base(duration)
    {
        this.rotateMode = rotateMode;
        this.property = property;
        Target = target;
        endParameter = end;
        this.getter = getter;
        this.setter = setter;
        singleColored = colored;
        singleAlpha = alpha;
    }

    public TweenProperty Property => property;
    public RotateMode RotateMode => rotateMode;

    /// <summary>Starts from this value instead of the current one (the target jumps there when the tween starts).</summary>
    public ValueTween SetFrom(Vector3 value) { from = new Vector4(value, 0); return this; }
    public ValueTween SetFrom(float value) { from = new Vector4(value, 0, 0, 0); return this; }
    public ValueTween SetFrom(Color value) { from = new Vector4(value.R, value.G, value.B, value.A); return this; }

    protected override void OnStart()
    {
        if (property == TweenProperty.Alpha || property == TweenProperty.Color) CollectParts();
        start = from ?? Read();
        end = IsRelative ? start + endParameter : endParameter;
        pathEnd = end;
        if (rotateMode == RotateMode.Shortest && property is TweenProperty.Rotation or TweenProperty.LocalRotation)
            pathEnd.X = start.X + MathF.IEEERemainder(end.X - start.X, 360f);
        if (property == TweenProperty.Alpha && from is { } f) for (int i = 0; i < alphaStarts.Length; i++) alphaStarts[i] = f.X;
        if (property == TweenProperty.Color && from is { } c) for (int i = 0; i < colorStarts.Length; i++) colorStarts[i] = ToColor(c);
    }

    protected override void Apply(float t, int loopIndex, bool reversed)
    {
        if (property == TweenProperty.Interval) return;
        if (property == TweenProperty.Alpha) { ApplyAlpha(t, loopIndex); return; }
        if (property == TweenProperty.Color) { ApplyColor(t, loopIndex); return; }
        var delta = pathEnd - start;
        var v = loopIndex == 0 ? Lerp(start, pathEnd, t) : Lerp(start + delta * loopIndex, pathEnd + delta * loopIndex, t);
        if (loopIndex == 0 && t == 1f) v = end; // a short-way rotation lands on the end angle as given, not an equivalent one
        Write(v);
    }

    void ApplyAlpha(float t, int loopIndex)
    {
        for (int i = 0; i < alphaStarts.Length; i++)
        {
            float a0 = alphaStarts[i];
            float a1 = IsRelative ? a0 + endParameter.X : endParameter.X;
            float d = (a1 - a0) * loopIndex;
            float a = (a0 + d) * (1f - t) + (a1 + d) * t;
            if (i < alphas.Length) alphas[i].Alpha = a;
            else
            {
                var part = colored[i - alphas.Length];
                part.Color = part.Color with { A = a };
            }
        }
    }

    void ApplyColor(float t, int loopIndex)
    {
        for (int i = 0; i < colored.Length; i++)
        {
            var c0 = ToVector(colorStarts[i]);
            var c1 = IsRelative ? c0 + endParameter : endParameter;
            var d = (c1 - c0) * loopIndex;
            colored[i].Color = ToColor(Lerp(c0 + d, c1 + d, t));
        }
    }

    /// <summary>
    /// The parts an opacity or tint tween acts on: the one it was given, else those on the target.
    /// A fade prefers the object's own opacity (a canvas group) when it has one, since that covers
    /// everything under it; otherwise it fades the alpha of each tinted part.
    /// </summary>
    void CollectParts()
    {
        if (singleAlpha != null) alphas = [singleAlpha];
        else if (singleColored != null) colored = [singleColored];
        else if (Target != null)
        {
            if (property == TweenProperty.Alpha)
            {
                var a = new List<IHasAlpha>();
                Target.GetComponents(a);
                alphas = a.ToArray();
            }
            if (property == TweenProperty.Color || alphas.Length == 0)
            {
                var c = new List<IColored>();
                Target.GetComponents(c);
                colored = c.ToArray();
            }
        }
        if (property == TweenProperty.Alpha)
        {
            alphaStarts = new float[alphas.Length + colored.Length];
            for (int i = 0; i < alphas.Length; i++) alphaStarts[i] = alphas[i].Alpha;
            for (int i = 0; i < colored.Length; i++) alphaStarts[alphas.Length + i] = colored[i].Color.A;
        }
        else
        {
            colorStarts = new Color[colored.Length];
            for (int i = 0; i < colored.Length; i++) colorStarts[i] = colored[i].Color;
        }
    }

    Vector4 Read()
    {
        var tr = Target?.Transform;
        switch (property)
        {
            case TweenProperty.Position: return new Vector4(tr!.Position, 0);
            case TweenProperty.LocalPosition: return new Vector4(tr!.LocalPosition, 0);
            case TweenProperty.PositionX: return new Vector4(tr!.Position.X, 0, 0, 0);
            case TweenProperty.PositionY: return new Vector4(tr!.Position.Y, 0, 0, 0);
            case TweenProperty.LocalPositionX: return new Vector4(tr!.LocalPosition.X, 0, 0, 0);
            case TweenProperty.LocalPositionY: return new Vector4(tr!.LocalPosition.Y, 0, 0, 0);
            case TweenProperty.Scale: return new Vector4(tr!.LocalScale, 0);
            case TweenProperty.ScaleX: return new Vector4(tr!.LocalScale.X, 0, 0, 0);
            case TweenProperty.ScaleY: return new Vector4(tr!.LocalScale.Y, 0, 0, 0);
            case TweenProperty.Rotation: return new Vector4(tr!.Rotation, 0, 0, 0);
            case TweenProperty.LocalRotation: return new Vector4(tr!.LocalRotation, 0, 0, 0);
            case TweenProperty.Float: return new Vector4(getter!(), 0, 0, 0);
            case TweenProperty.Alpha: return new Vector4(alphaStarts.Length > 0 ? alphaStarts[0] : 0, 0, 0, 0);
            case TweenProperty.Color: return colorStarts.Length > 0 ? ToVector(colorStarts[0]) : default;
            default: return default;
        }
    }

    void Write(Vector4 v)
    {
        var tr = Target?.Transform;
        switch (property)
        {
            case TweenProperty.Position: tr!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: tr!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.PositionX: tr!.Position = tr.Position with { X = v.X }; break;
            case TweenProperty.PositionY: tr!.Position = tr.Position with { Y = v.X }; break;
            case TweenProperty.LocalPositionX: tr!.LocalPosition = tr.LocalPosition with { X = v.X }; break;
            case TweenProperty.LocalPositionY: tr!.LocalPosition = tr.LocalPosition with { Y = v.X }; break;
            case TweenProperty.Scale: tr!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.ScaleX: tr!.LocalScale = tr.LocalScale with { X = v.X }; break;
            case TweenProperty.ScaleY: tr!.LocalScale = tr.LocalScale with { Y = v.X }; break;
            case TweenProperty.Rotation: tr!.Rotation = v.X; break;
            case TweenProperty.LocalRotation: tr!.LocalRotation = v.X; break;
            case TweenProperty.Float: setter!(v.X); break;
        }
    }

    /// <summary>Exact at both ends: t = 0 gives <paramref name="a"/>, t = 1 gives <paramref name="b"/>, bit for bit.</summary>
    static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
