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
        get
        {
            if (Parent is not { } p) return localPosition;
            p.InWorld(out var position, out var rotation, out var scale);
            return Place(position, rotation, scale, localPosition);
        }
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
        InWorld(out var position, out var rotation, out var scale);
        return Place(position, rotation, scale, local);
    }

    /// <summary>
    /// This transform's world position, rotation and scale in one walk up the parents: each level
    /// works them out from its parent's exactly as <see cref="Position"/>, <see cref="Rotation"/> and
    /// <see cref="LossyScale"/> do, without walking the rest of the way up again for each of them.
    /// </summary>
    void InWorld(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (Parent is not { } p)
        {
            position = localPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }
        p.InWorld(out var parentPosition, out var parentRotation, out var parentScale);
        position = Place(parentPosition, parentRotation, parentScale, localPosition);
        rotation = parentRotation + localRotation;
        scale = parentScale * localScale;
    }

    /// <summary>A local point through a frame at <paramref name="position"/>, turned and scaled.</summary>
    static Vector3 Place(Vector3 position, float rotation, Vector3 scale, Vector3 local)
    {
        var scaled = local * scale;
        float r = rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(position.X + scaled.X * c - scaled.Y * s, position.Y + scaled.X * s + scaled.Y * c, position.Z + scaled.Z);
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
