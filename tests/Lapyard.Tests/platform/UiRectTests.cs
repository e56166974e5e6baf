/*
 * Verifies where RectTransforms end up, on screen and in the world, for given anchors, pivots,
 * scales and parents. A table of cases checks the placement arithmetic against fixed numbers. A
 * second test checks that a remembered Frame is renewed after changes, by comparing it with one
 * computed by climbing the tree. The last two tests follow rectangles through the camera and
 * through a world-space canvas. The Near helpers absorb float rounding, whereas the frame
 * comparison is exact.
 */
using System.Numerics;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

public class UiRectTests
{
    /// <summary>A parent at (100, 200) sized 400 × 600 (pivot top left) and a child set up by the case.</summary>
    public static TheoryData<string, Action<RectTransform, RectTransform>, float[]> Cases => new()
    {
        { "stretch with inset", (_, c) => c.Stretch(10), [110, 210, 380, 580] },
        { "top-left corner", (_, c) => c.At(Vector2.Zero, new(5, 6), new(50, 40)), [105, 206, 50, 40] },
        { "bottom-right corner", (_, c) => c.At(Vector2.One, new(-5, -6), new(50, 40)), [445, 754, 50, 40] },
        { "centre pivot", (_, c) => c.At(new(0.5f, 0.5f), Vector2.Zero, new(100, 100)), [250, 450, 100, 100] },
        { "pivot differs from anchor", (_, c) => c.At(Vector2.Zero, Vector2.Zero, new(100, 100), pivot: Vector2.One), [0, 100, 100, 100] },
        { "stretched width, fixed height at the bottom",
            (_, c) => { c.AnchorMin = new(0, 1); c.AnchorMax = new(1, 1); c.Pivot = new(0.5f, 1); c.SizeDelta = new(-20, 50); }, [110, 750, 380, 50] },
        { "transform offset adds pixels", (_, c) => { c.At(Vector2.Zero, Vector2.Zero, new(10, 10)); c.Transform.LocalPosition = new(3, 4, 0); }, [103, 204, 10, 10] },
        { "scale about the pivot", (_, c) => { c.At(new(0.5f, 0.5f), Vector2.Zero, new(100, 100)); c.Transform.LocalScale = new(2, 0.5f, 1); }, [200, 475, 200, 50] },
        { "parent scale carries down", (p, c) => { p.Transform.LocalScale = new(0.5f, 0.5f, 1); c.At(Vector2.One, Vector2.Zero, new(100, 100)); }, [250, 450, 50, 50] },
    };

    /// <summary>
    /// Screen y grows downwards, so the parent spans (100, 200) to (500, 800). For "bottom-right
    /// corner" the anchor point is (500, 800); the offset and the size then give 500 − 5 − 50 = 445
    /// and 800 − 6 − 40 = 754. For "stretched width" the anchors span 400, and a SizeDelta of −20
    /// leaves 380. For "scale about the pivot" the centre stays at (300, 500), so 200 × 50 starts
    /// at (200, 475).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_are_placed_through_anchors_pivots_and_parents(string name, Action<RectTransform, RectTransform> setup, float[] expected)
    {
        RectTransform child = null!;
        var host = UiTestGame.Start(b =>
        {
            var canvas = b.Canvas();
            var parent = b.Rect(canvas, "Parent", 100, 200, 400, 600);
            child = new GameObject("Child", parent.GameObject).AddComponent(new RectTransform());
            // The setup receives the parent too, because one case scales it; it runs after both
            // are in the tree.
            setup(parent, child);
        });
        var r = host.Run(() => child.ScreenRect);
        Assert.True(Near(r, expected), $"{name}: {r}");
    }

    /// <summary>
    /// Guards the invalidation of remembered frames, not the arithmetic, since both sides of the
    /// comparison rely on ComputeFrame. A new property or tree operation that affects placement
    /// needs an entry in the list of changes.
    /// </summary>
    [Fact]
    public void A_kept_frame_is_the_one_worked_out_afresh_after_every_kind_of_change()
    {
        RectTransform a = null!, b = null!, c = null!, loose = null!;
        Canvas second = null!;
        var host = UiTestGame.Start(u =>
        {
            var canvas = u.Canvas();
            a = u.Rect(canvas, "A", 100, 200, 400, 600);
            b = u.Rect(a, "B", 10, 20, 200, 300);
            c = new GameObject("C", b.GameObject).AddComponent(new RectTransform()).Stretch(5);
            second = new GameObject("Second").AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new(300, 200) });
            loose = u.Rect(second, "Loose", 0, 0, 50, 50);
        });
        host.Run(() =>
        {
            var all = new[] { a, b, c, loose };
            Action[] changes =
            [
                () => a.AnchoredPosition += new Vector2(7, 0),
                () => a.SizeDelta = new Vector2(420, 610),
                () => b.Pivot = new Vector2(0.3f, 0.7f),
                () => b.AnchorMax = new Vector2(1, 1),
                () => a.Transform.LocalScale = new Vector3(0.5f, 2, 1),
                () => b.Transform.LocalRotation = 30,
                () => c.Transform.LocalPosition = new Vector3(3, 4, 0),
                () => c.FeedbackScale = 0.95f,
                () => b.GameObject.SetParent(second.GameObject, false),
                () => second.Size = new Vector2(500, 100),
                () => second.RenderMode = CanvasRenderMode.ScreenSpace,
                () => second.GameObject.SetParent(a.GameObject, false),
                () => b.GameObject.AddComponent(new Canvas()),
                () => b.GetComponent<Canvas>()!.DestroySelf(),
                () => a.DestroySelf(),
                () => loose.GameObject.SetParent(c.GameObject, false),
                () => GameObject.Instantiate(c.GameObject, b.GameObject),
            ];
            // The changes build on each other, so their order matters: the canvas added to b must
            // exist before the entry that destroys it, and b is moved under second before second
            // is moved under a.
            for (int i = 0; i < changes.Length; i++)
            {
                // Reading Frame makes each rectangle hold a value that the change can turn stale.
                // Without this pass, a frame first computed after the change would be right even
                // if nothing were invalidated.
                foreach (var rt in all) _ = rt.Frame; // kept before the change
                changes[i]();
                // The search below b brings in the copy made by the last change, which is in none
                // of the variables; passing true includes inactive objects.
                foreach (var rt in all.Concat(b.GameObject.GetComponentsInChildren<RectTransform>(true)))
                {
                    // The entry that destroys a leaves it in the array, so it is skipped from then
                    // on.
                    if (rt.IsDestroyed) continue;
                    var kept = rt.Frame;
                    var fresh = Afresh(rt);
                    // Compared without tolerance, which works because Afresh uses the same
                    // ComputeFrame and Root calls instead of arithmetic of its own.
                    Assert.True(kept.Layout == fresh.Layout && kept.Scale == fresh.Scale && kept.Offset == fresh.Offset && kept.Rotation == fresh.Rotation,
                        $"{rt.Name} after change {i}: {kept.Layout} against {fresh.Layout}");
                }
            }
        });

        // The frame worked out by climbing the whole tree, keeping nothing.
        static UiFrame Afresh(RectTransform rt)
        {
            // A canvas that is not nested starts a new root, whatever lies above it. A nested one
            // falls through and is placed like any other rectangle.
            if (rt.GetComponent<Canvas>() is { IsNested: false } own) return UiFrame.Root(own.Rect);
            for (var o = rt.GameObject.Parent; o != null; o = o.Parent)
            {
                // The RectTransform is tried before the Canvas, so an object holding both goes
                // through the recursive call, where the check above handles its canvas. Parents
                // with neither are passed over and contribute nothing.
                if (o.GetComponent<RectTransform>() is { } above) return rt.ComputeFrame(Afresh(above));
                if (o.GetComponent<Canvas>() is { IsNested: false } canvas) return rt.ComputeFrame(UiFrame.Root(canvas.Rect));
            }
            // Reached when no ancestor has a RectTransform or a root canvas; the reference screen
            // then stands in as the parent.
            return rt.ComputeFrame(UiFrame.Root(new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)));
        }
    }

    [Fact]
    public void World_rect_and_world_position_go_through_the_camera()
    {
        RectTransform rt = null!;
        // The rectangle's centre is (486 + 54, 864 + 96) = (540, 960), the middle of a 1080 × 1920
        // screen, so its world rectangle is symmetric about the origin.
        var host = UiTestGame.Start(b => rt = b.Rect(b.Canvas(), "Bar", 486, 864, 108, 192));
        host.Run(() =>
        {
            // The camera shows 10 units over 1920 px: 108 × 192 px at the centre is 0.5625 × 1 units.
            var w = rt.WorldRect;
            Assert.True(Near(w.Min, new Vector2(-0.28125f, -0.5f)) && Near(w.Max, new Vector2(0.28125f, 0.5f)), $"{w}");

            var box = rt.GameObject.AddComponent(new BoxCollider2D { FitToRect = true });
            // The collider is expected to take on the same world rectangle exactly, so touch areas
            // match what is drawn.
            Assert.Equal(w, box.Bounds);

            rt.WorldPosition = new Vector3(1, 2, 0);
            // The position is read back through the getter, then checked on screen, so that a
            // setter and getter sharing the same error would still be caught.
            Assert.True(Near(new Vector2(rt.WorldPosition.X, rt.WorldPosition.Y), new Vector2(1, 2)));
            // The pivot is the rectangle's top-left corner, half a rectangle from its centre.
            Assert.True(Near(host.ToScreen(new Vector3(1, 2, 0)), host.ToScreen(rt) - new Vector2(54, 96)));
        });
    }

    [Fact]
    public void A_world_space_canvas_maps_its_pixels_through_its_transform()
    {
        RectTransform rt = null!;
        var host = UiTestGame.Start(b =>
        {
            var o = new GameObject("Label");
            o.Transform.Position = new Vector3(2, 1, 0);
            // At 100 pixels per unit, 200 × 100 pixels cover x from 1 to 3 and y from 0.5 to 1.5.
            // World y grows upwards, so the button's top edge at pixel 0 lands on y = 1.5 and its
            // bottom edge at pixel 50 on y = 1.
            o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new(200, 100), PixelsPerUnit = 100 });
            rt = b.Rect(o, "Button", 0, 0, 100, 50);
        });
        host.Run(() =>
        {
            // The top-left quarter of a 2 × 1 unit canvas centred on (2, 1).
            Assert.True(Near(rt.WorldRect.Min, new Vector2(1, 1)) && Near(rt.WorldRect.Max, new Vector2(2, 1.5f)), $"{rt.WorldRect}");
            Assert.True(Near(host.ToScreen(new Vector3(1.5f, 1.25f, 0)), host.ToScreen(rt)));
        });
    }

    static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.001f;

    /// <summary>
    /// Expects e in the order X, Y, Width, Height; fewer than four values can throw, and extra ones
    /// are ignored.
    /// </summary>
    static bool Near(UiRect r, float[] e) =>
        MathF.Abs(r.X - e[0]) < 0.01f && MathF.Abs(r.Y - e[1]) < 0.01f && MathF.Abs(r.Width - e[2]) < 0.01f && MathF.Abs(r.Height - e[3]) < 0.01f;
}
