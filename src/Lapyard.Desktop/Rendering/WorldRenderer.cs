using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// The world pass: every active sprite, line, trail and particle system of the live scenes, seen
/// through the main camera, sorted by sorting layer, then order, then the order they were found in
/// (hierarchy order), so equal ranks keep a stable look. The lists are kept between frames.
/// </summary>
public sealed class WorldRenderer
{
    readonly List<Item> items = new();
    // A comparison made once: sorting with a comparer object makes a new delegate of it every call.
    static readonly Comparison<Item> ByRank = Compare;

    enum Kind { Sprite, Line, Trail, Particles }

    /// <summary>
    /// Layer and order are copied in when the item is gathered, so a change made between Collect
    /// and Draw shows only after the next Collect. Kind tells Draw which type to cast Renderer to,
    /// and the two must agree.
    /// </summary>
    readonly record struct Item(int Layer, int Order, int Sequence, Kind Kind, Component Renderer);

    static int Compare(Item a, Item b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public int LastItemCount => items.Count;

    /// <summary>Gathers and sorts this frame's renderers of the live scenes.</summary>
    public void Collect(GameWorld world)
    {
        items.Clear();
        Collect(world, world.Scenes.PersistentScene);
        Collect(world, world.Scenes.ActiveScene);
        items.Sort(ByRank);
    }

    /// <summary>Draws the collected renderers in order.</summary>
    public void Draw(Camera camera, Painter painter)
    {
        var view = new View(camera, painter.Box);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case Kind.Sprite: DrawSprite((SpriteRenderer)item.Renderer, view, painter); break;
                case Kind.Line: DrawLine((LineRenderer)item.Renderer, view, painter); break;
                case Kind.Trail: DrawTrail((TrailRenderer)item.Renderer, view, painter); break;
                case Kind.Particles: DrawParticles((ParticleEmitter)item.Renderer, view, painter); break;
            }
        }
    }

    void Collect(GameWorld world, Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(world, roots[i]);
    }

    void Walk(GameWorld world, GameObject o)
    {
        // An inactive or destroyed object hides its whole subtree, because the walk returns before
        // reaching the children; a disabled component below hides only itself.
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case SpriteRenderer s:
                    // The count before adding is the item's own index, which makes it the sequence
                    // number: 0 for the first item found, 1 for the next. Parents come before
                    // their children, so at equal rank a child draws over its parent.
                    items.Add(new Item(world.SortingLayers.IndexOf(s.SortingLayer), s.Order, items.Count, Kind.Sprite, s));
                    break;
                case LineRenderer l:
                    items.Add(new Item(world.SortingLayers.IndexOf(l.SortingLayer), l.Order, items.Count, Kind.Line, l));
                    break;
                case TrailRenderer tr when tr.PointCount > 0:
                    items.Add(new Item(world.SortingLayers.IndexOf(tr.SortingLayer), tr.Order, items.Count, Kind.Trail, tr));
                    break;
                case ParticleEmitter p when p.ParticleCount > 0:
                    items.Add(new Item(world.SortingLayers.IndexOf(p.SortingLayer), p.Order, items.Count, Kind.Particles, p));
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(world, children[i]);
    }

    /// <summary>World units to window pixels through the camera and the letterbox.</summary>
    public readonly struct View(Camera camera, Letterbox box)
    {
        /// <summary>
        /// Window pixels per world unit, for lengths only; positions go through ToWindow. A
        /// letterbox scale of 0.5 with 0.01 units per pixel gives 50. It is worked out once, when
        /// the view is made.
        /// </summary>
        public readonly float PixelsPerUnit = box.Scale / camera.UnitsPerPixel;

        public XnaVector2 ToWindow(System.Numerics.Vector3 world)
        {
            var p = box.CanvasToWindow(camera.WorldToScreen(world));
            return new XnaVector2(p.X, p.Y);
        }
    }

    static void DrawSprite(SpriteRenderer s, View view, Painter painter)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        var tint = s.SharedMaterial is { } m ? s.Color * m.Color : s.Color;
        // The world turns counter-clockwise with y up; the window's y points down, so the angle flips.
        painter.Sprite(s.EffectiveSprite, view.ToWindow(t.Position),
            s.Size.X * scale.X * view.PixelsPerUnit, s.Size.Y * scale.Y * view.PixelsPerUnit,
            -t.Rotation * MathF.PI / 180f, Painter.ToXna(tint), s.FlipX);
    }

    /// <summary>
    /// Draws each segment with a disc at its starting point, which rounds the joints and ends.
    /// Widths and dash lengths use the absolute X scale, so a mirrored object does not get negative
    /// ones.
    /// </summary>
    static void DrawLine(LineRenderer l, View view, Painter painter)
    {
        var points = l.Points;
        int n = points.Count;
        if (n < 2) return;
        var t = l.Transform;
        float width = l.Width * MathF.Abs(t.LossyScale.X) * view.PixelsPerUnit;
        var main = Painter.ToXna(l.Color);
        var dash = Painter.ToXna(l.DashColor);
        float dashPx = l.DashLength * MathF.Abs(t.LossyScale.X) * view.PixelsPerUnit;
        // Dashes under half a pixel would only flicker (and a zero length would never advance).
        bool dashed = l.DashLength > 0f && dashPx >= 0.5f;
        // A loop has one more segment, from the last point back to the first; the modulo below
        // wraps the index, so with 4 points segment 3 runs from point 3 to point 0.
        int segments = l.Loop ? n : n - 1;
        // Dashes run on across corners: what is left of the current dash carries to the next segment.
        float dashLeft = dashPx;
        bool second = false;
        var a = view.ToWindow(t.TransformPoint(new System.Numerics.Vector3(points[0], 0f)));
        for (int i = 0; i < segments; i++)
        {
            var b = view.ToWindow(t.TransformPoint(new System.Numerics.Vector3(points[(i + 1) % n], 0f)));
            float length = XnaVector2.Distance(a, b);
            if (!dashed)
            {
                painter.Segment(a, b, width, main);
                painter.Disc(a, width, main);
            }
            else
            {
                float at = 0f;
                painter.Disc(a, width, second ? dash : main);
                // With 10-pixel dashes a 25-pixel segment gets runs of 10, 10 and 5, and the next
                // segment starts with the remaining 5 in the same colour. The 0.01 limits here and
                // below drop slivers left by rounding, and a segment of no length never reaches
                // the divisions by length.
                while (length - at > 0.01f)
                {
                    float run = Math.Min(dashLeft, length - at);
                    painter.Segment(XnaVector2.Lerp(a, b, at / length), XnaVector2.Lerp(a, b, (at + run) / length), width, second ? dash : main);
                    at += run;
                    dashLeft -= run;
                    if (dashLeft <= 0.01f)
                    {
                        dashLeft = dashPx;
                        second = !second;
                    }
                }
            }
            a = b;
        }
        // An open line still lacks the disc at its last point, which a now holds; a loop ended on
        // its first point, where a disc was already drawn.
        if (!l.Loop) painter.Disc(a, width, second ? dash : main);
    }

    /// <summary>From the object through its recorded points, newest first, narrowing and fading with age.</summary>
    static void DrawTrail(TrailRenderer trail, View view, Painter painter)
    {
        // The first stretch joins the object's current position, at age 0, to the newest recorded
        // point, so the trail stays attached while the object moves.
        var a = view.ToWindow(trail.Transform.Position);
        float ageA = 0f;
        for (int i = 0; i < trail.PointCount; i++)
        {
            var point = trail.GetPoint(i);
            // Stopping here relies on ages growing along the list: every later point is older
            // still. The stretch leading to the expired point is dropped whole, not shortened.
            if (point.Age > trail.Time) break;
            var b = view.ToWindow(point.Position);
            // Each stretch has one width and colour, taken at the middle of its ends' ages: 0.3
            // between points aged 0.2 and 0.4.
            float mid = (ageA + point.Age) * 0.5f;
            float width = trail.WidthAt(mid) * view.PixelsPerUnit;
            var color = Painter.ToXna(trail.ColorAt(mid));
            painter.Segment(a, b, width, color);
            painter.Disc(b, width, color);
            a = b;
            ageA = point.Age;
        }
    }

    static void DrawParticles(ParticleEmitter emitter, View view, Painter painter)
    {
        // World-space particles already hold world positions. The others are offsets from the
        // emitter, and only its position is added, so its rotation and scale do not affect them.
        var origin = emitter.SimulateInWorldSpace ? System.Numerics.Vector3.Zero : emitter.Transform.Position;
        var sprite = emitter.Sprite ?? Painter.CircleSprite;
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = p.Size * view.PixelsPerUnit;
            painter.Sprite(sprite, view.ToWindow(origin + p.Position), size, size, -p.Rotation * MathF.PI / 180f, Painter.ToXna(p.Color));
        }
    }
}
