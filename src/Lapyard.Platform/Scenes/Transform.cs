using System.Numerics;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// Position, rotation about the view axis (degrees, counter-clockwise) and scale of an object,
/// relative to its parent. World values are computed through the parent chain.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    /// <summary>Counts the changes of the local values, so what is worked out from them (a UI rectangle's frame) knows when to work it out again.</summary>
    internal int Version { get; private set; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    /// <summary>The scale in the world, ignoring the skew a rotated parent could add.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>The direction the object's local up axis points to in the world.</summary>
    public Vector2 Up
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        float r = Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var p = Position;
        return new Vector3(p.X + scaled.X * c - scaled.Y * s, p.Y + scaled.X * s + scaled.Y * c, p.Z + scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var d = world - p;
        float r = -Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var rotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        var scale = LossyScale;
        return new Vector3(
            scale.X == 0 ? 0 : rotated.X / scale.X,
            scale.Y == 0 ? 0 : rotated.Y / scale.Y,
            scale.Z == 0 ? 0 : rotated.Z / scale.Z);
    }
}
