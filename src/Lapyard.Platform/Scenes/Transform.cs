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
        set { localPosition = value; Changed(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    // The world values as last worked out, kept until this transform or one above it changes: the
    // triggers, the layout and the drawing ask for the same objects' places several times a frame,
    // and each walk up the parents turned every level again. Forgetting them marks the transforms
    // below too; a transform whose world values are not known has none known below it, so marking
    // stops where it finds one already forgotten.
    Vector3 worldPosition, worldScale;
    float worldRotation;
    bool worldKnown;

    /// <summary>
    /// Whether the world values are known now, and how many times they were forgotten: while the
    /// one holds and the other stays, nothing above or at this transform moved, so what was worked out
    /// from its place (a collider's bounds) still holds.
    /// </summary>
    internal bool WorldKnown => worldKnown;
    internal int WorldVersion { get; private set; }

    void Changed()
    {
        Version++;
        ForgetWorld();
    }

    /// <summary>Forgets the world values of this transform and of every one below it (a local value or the parent changed).</summary>
    internal void ForgetWorld()
    {
        if (!worldKnown) return;
        worldKnown = false;
        WorldVersion++;
        var children = GameObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.ForgetWorld();
    }

    /// <summary>Counts the changes of the local values, so what is worked out from them (a UI rectangle's frame) knows when to work it out again.</summary>
    internal int Version { get; private set; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 Position
    {
        get
        {
            InWorld(out var position, out _, out _);
            return position;
        }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public float Rotation
    {
        get
        {
            InWorld(out _, out var rotation, out _);
            return rotation;
        }
        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    /// <summary>The scale in the world, ignoring the skew a rotated parent could add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            InWorld(out _, out _, out var scale);
            return scale;
        }
    }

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
    /// This transform's world position, rotation and scale: each level works them out from its
    /// parent's (the position placed through the parent's, the rotation added to, the scale
    /// multiplied by), and keeps them until it or a level above changes.
    /// </summary>
    void InWorld(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (GameObject.Parent is not { } parent)
        {
            // A root's world values are its own; noted as known so that changing them forgets those below.
            worldKnown = true;
            position = localPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }
        if (!worldKnown)
        {
            parent.Transform.InWorld(out var parentPosition, out var parentRotation, out var parentScale);
            worldPosition = Place(parentPosition, parentRotation, parentScale, localPosition);
            worldRotation = parentRotation + localRotation;
            worldScale = parentScale * localScale;
            worldKnown = true;
        }
        position = worldPosition;
        rotation = worldRotation;
        scale = worldScale;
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
