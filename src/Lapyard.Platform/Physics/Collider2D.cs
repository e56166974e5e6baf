using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Physics;

/// <summary>Axis-aligned world bounds.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    /// <summary>
    /// Edges count as inside, and Overlaps likewise accepts rectangles that only touch. Both need
    /// Min to be no greater than Max on each axis.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public bool Overlaps(WorldRect o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;
}

/// <summary>Something on the same object that knows its own world rectangle (a UI rectangle).</summary>
public interface IWorldRectSource
{
    WorldRect WorldRect { get; }
}

/// <summary>
/// A 2D trigger area on a tagged object. Overlaps are computed once per frame after the routine
/// point; handlers on both objects hear enter, stay and exit.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;

    internal int ColliderId { get; private set; }

    protected override void OnEnabled() => ColliderId = World.Physics.Register(this);

    /// <summary>The trigger handlers on this collider's object, found again when its components changed.</summary>
    internal ITriggerHandler[] Handlers
    {
        get
        {
            int structure = GameObject.ComponentsVersion;
            if (structure != handlersSeen)
            {
                handlersSeen = structure;
                var found = new List<ITriggerHandler>();
                GameObject.GetComponents(found);
                handlers = found.Count == 0 ? [] : found.ToArray();
            }
            return handlers;
        }
    }

    ITriggerHandler[] handlers = [];
    int handlersSeen = -1;

    internal override void ForgetWorkedOut()
    {
        handlersSeen = -1;
        boundsWorld = -1;
    }

    // The bounds as last worked out, the transform's world version and the shape they came from:
    // the triggers ask for every collider's bounds each frame, and most colliders stand still.
    WorldRect keptBounds;
    int boundsWorld = -1;
    Vector2 boundsOffset;
    Vector3 boundsShape;

    /// <summary>The kept bounds, when this collider's place and shape are those they were worked out for.</summary>
    private protected bool KeptBounds(Vector3 shape, out WorldRect bounds)
    {
        var t = Transform;
        bounds = keptBounds;
        return t.WorldKnown && t.WorldVersion == boundsWorld && boundsOffset == Offset && boundsShape == shape;
    }

    private protected WorldRect KeepBounds(Vector3 shape, WorldRect bounds)
    {
        // Working the bounds out has just made the transform's world values known.
        boundsWorld = Transform.WorldKnown ? Transform.WorldVersion : -1;
        boundsOffset = Offset;
        boundsShape = shape;
        keptBounds = bounds;
        return bounds;
    }
    protected override void OnDisabled() => World.Physics.Unregister(this);

    public abstract WorldRect Bounds { get; }
    public abstract bool OverlapPoint(Vector2 p);
    internal abstract bool Overlaps(Collider2D other);

    protected Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>When set, the box is the object's own world rectangle (a UI rectangle carrying a trigger).</summary>
    public bool FitToRect { get; set; }

    public override WorldRect Bounds
    {
        get
        {
            if (FitToRect && GetComponent<IWorldRectSource>() is { } source) return source.WorldRect;
            var shape = new Vector3(Size, 0);
            if (KeptBounds(shape, out var kept)) return kept;
            var scale = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
            float r = Transform.Rotation * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            var extent = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
            var centre = WorldCenter;
            return KeepBounds(shape, new WorldRect(centre - extent, centre + extent));
        }
    }

    public override bool OverlapPoint(Vector2 p) => Bounds.Contains(p);

    internal override bool Overlaps(Collider2D other) => other switch
    {
        BoxCollider2D box => Bounds.Overlaps(box.Bounds),
        CircleCollider2D circle => circle.Overlaps(this),
        _ => false,
    };
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // The larger axis wins, so uneven scale still gives a circle: radius 0.5 at scale (2,
            // -3) becomes 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 Center => WorldCenter;

    public override WorldRect Bounds
    {
        get
        {
            var shape = new Vector3(Radius, 0, 0);
            if (KeptBounds(shape, out var kept)) return kept;
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return KeepBounds(shape, new WorldRect(c - r, c + r));
        }
    }

    public override bool OverlapPoint(Vector2 p) => Vector2.DistanceSquared(p, WorldCenter) <= WorldRadius * WorldRadius;

    internal override bool Overlaps(Collider2D other)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        switch (other)
        {
            case CircleCollider2D circle:
                float sum = r + circle.WorldRadius;
                return Vector2.DistanceSquared(c, circle.WorldCenter) <= sum * sum;
            case BoxCollider2D box:
                var b = box.Bounds;
                // Nearest point of the box to the centre; a centre inside the box gives distance
                // zero and overlaps.
                var closest = Vector2.Clamp(c, b.Min, b.Max);
                return Vector2.DistanceSquared(c, closest) <= r * r;
            default:
                return false;
        }
    }
}

/// <summary>Trigger callbacks; each method is optional.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
