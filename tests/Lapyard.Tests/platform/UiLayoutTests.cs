/*
 * Exercises UI layout groups and the collected draw list by building small canvases and comparing
 * the resulting rectangles or draw items with worked numbers. The layout tests mostly go through
 * LayOut, which places children at zero, steps the host once and returns the screen rectangles, so
 * the positions come from the layout under test. One theory instead compares what a step arranged
 * with what an explicit Rebuild gives. The draw list tests cover order, alpha, clipping,
 * allocation and translated text. Scene objects are read and changed inside host.Run.
 */
using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

public class UiLayoutTests
{
    /// <summary>
    /// Puts the layout from make on a 400 × 300 box at (100, 100), then adds children 50, 60, 70…
    /// wide and 40 high. The layout is added before its children, so it has to pick them up later.
    /// The inactive child is left out of the result, which shifts the indexes after it; -1 matches
    /// no child.
    /// </summary>
    static List<UiRect> LayOut(Func<GameObject, LayoutGroup> make, int children = 3, int inactive = -1)
    {
        var kids = new List<RectTransform>();
        var host = UiTestGame.Start(b =>
        {
            var box = b.Rect(b.Canvas(), "Box", 100, 100, 400, 300);
            make(box.GameObject);
            for (int i = 0; i < children; i++)
            {
                var k = b.Rect(box, "Child" + i, 0, 0, 50 + 10 * i, 40);
                if (i == inactive) k.GameObject.SetActive(false);
                kids.Add(k);
            }
        });
        host.Step();
        return host.Run(() => kids.Where(k => k.GameObject.ActiveSelf).Select(k => k.ScreenRect).ToList());
    }

    /// <summary>
    /// These strings select the branches of the switch in the theory below. "child moved by hand"
    /// has no case of its own and runs as the default, so a misspelt name would silently test that
    /// instead.
    /// </summary>
    public static TheoryData<string> ChangesALayoutFollows =>
        ["child size", "child hidden", "child shown", "child to front", "child added", "child destroyed", "own size", "child moved by hand"];

    [Theory]
    [MemberData(nameof(ChangesALayoutFollows))]
    public void A_layout_arranges_again_at_the_late_step_after_what_it_arranges_from_changes(string change)
    {
        RectTransform box = null!;
        VerticalLayout layout = null!;
        var kids = new List<RectTransform>();
        var host = UiTestGame.Start(b =>
        {
            box = b.Rect(b.Canvas(), "Box", 100, 100, 400, 300);
            // Middle alignment makes the stack's position depend on the box height; with a top
            // alignment the "own size" case would move nothing and could not fail.
            layout = box.GameObject.AddComponent(new VerticalLayout { Spacing = 5, ChildAlignment = TextAnchor.MiddleCenter });
            for (int i = 0; i < 4; i++) kids.Add(b.Rect(box, "Child" + i, 0, 0, 50 + 10 * i, 40));
            // Hidden from the start so that "child shown" has something to bring back.
            kids[2].GameObject.SetActive(false);
        });
        // Lets the first arrangement finish, so that a later one can only come from the change.
        host.Step(3);
        host.Run(() =>
        {
            switch (change)
            {
                case "child size": kids[0].SizeDelta = new Vector2(80, 70); break;
                case "child hidden": kids[1].GameObject.SetActive(false); break;
                case "child shown": kids[2].GameObject.SetActive(true); break;
                case "child to front": kids[3].GameObject.SetAsFirstSibling(); break;
                case "child added":
                    var o = new GameObject("Added", box.GameObject);
                    o.AddComponent(new RectTransform()).SizeDelta = new Vector2(30, 30);
                    break;
                case "child destroyed": GameObject.Destroy(kids[0].GameObject); break;
                case "own size": box.SizeDelta = new Vector2(400, 500); break;
                // The layout must override a position set by hand: the child is expected back in
                // its slot, not at (3, 3).
                default: kids[1].AnchoredPosition = new Vector2(3, 3); break;
            }
        });
        host.Step();
        List<UiRect> Rects() => host.Run(() => box.GameObject.Children.Select(c => c.GetComponent<RectTransform>()!.ScreenRect).ToList());
        // Has to be read before Rebuild, which would otherwise arrange the children and hide a
        // step that did not. Rects in the assertion is evaluated after Rebuild and serves as the
        // reference.
        var stepped = Rects();
        host.Run(layout.Rebuild);
        Assert.Equal(Rects(), stepped);
    }

    [Fact]
    public void Vertical_layout_stacks_with_padding_spacing_and_alignment_skipping_inactive_children()
    {
        var rects = LayOut(o => o.AddComponent(new VerticalLayout { Padding = new(10, 20, 10, 0), Spacing = 5, ChildAlignment = TextAnchor.UpperCenter }), inactive: 1);
        // The box's centre line is at x = 300, so widths 50 and 70 start at 275 and 265. The first
        // top is 100 + 20 = 120 and the next is 120 + 40 + 5 = 165, so the hidden child takes
        // neither height nor spacing.
        Assert.Equal([new UiRect(275, 120, 50, 40), new UiRect(265, 165, 70, 40)], rects);
    }

    [Fact]
    public void Horizontal_layout_can_share_the_width_and_fill_the_height()
    {
        var rects = LayOut(o => o.AddComponent(new HorizontalLayout { Padding = Padding.All(10), Spacing = 20, ControlChildWidth = true, ControlChildHeight = true }));
        // (400 − 20 − 2 × 20) / 3 = 113.33 each.
        Assert.Equal(3, rects.Count);
        // Lefts are 110, 243.33 and 376.67, and the last child ends at 490, which is the box's
        // right edge less its padding. The height is 300 − 2 × 10 = 280.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(110 + i * (340 / 3f + 20), rects[i].X, 2);
            Assert.Equal(340 / 3f, rects[i].Width, 2);
            Assert.Equal(new Vector2(110, 280), new Vector2(rects[i].Y, rects[i].Height));
        }
    }

    [Fact]
    public void Grid_layout_fills_rows_and_can_fit_its_height_to_the_cells()
    {
        GridLayout grid = null!;
        var rects = LayOut(o => grid = o.AddComponent(new GridLayout { CellSize = new(100, 50), Spacing = new(10, 10), Columns = 2, FitToContent = true }), children: 5);
        // Child 1 is in the second column: 100 + 100 + 10 = 210. Child 4 opens the third row: 100
        // + 2 × (50 + 10) = 220. The cell size replaces the children's own sizes.
        Assert.Equal(new UiRect(210, 100, 100, 50), rects[1]);
        Assert.Equal(new UiRect(100, 220, 100, 50), rects[4]);
        // Three rows: 3 × 50 + 2 × 10.
        Assert.Equal(170f, grid.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void A_layout_leaves_transform_scale_and_offset_to_animations()
    {
        RectTransform second = null!;
        var host = UiTestGame.Start(b =>
        {
            var row = b.Rect(b.Canvas(), "Row", 0, 0, 300, 100);
            row.GameObject.AddComponent(new HorizontalLayout());
            // Scaled to nothing, A must still hold its 100 pixel slot, so B starts at 100. If
            // scale counted, B would slide as A is animated.
            b.Rect(row, "A", 0, 0, 100, 100).Transform.LocalScale = Vector3.Zero;
            second = b.Rect(row, "B", 0, 0, 100, 100);
        });
        host.Step();
        Assert.Equal(100f, host.Run(() => second.ScreenRect.X));
    }
}

public class UiDrawListTests
{
    /// <summary>
    /// The canvas with the higher sortOrder is created first, so creation order alone would give
    /// the wrong list. Row's alpha is 0.8 × 0.5 = 0.4 through the group on Back, and Label's font
    /// is 30 × 2 = 60 through Row's scale. The disabled and the fully transparent panels must give
    /// no item.
    /// </summary>
    [Fact]
    public void Items_come_in_canvas_order_then_tree_order_with_group_alpha_and_viewport_clips()
    {
        var items = new List<UiDrawItem>();
        var host = UiTestGame.Start(b =>
        {
            var top = b.Canvas("Top", sortOrder: 2);
            var bottom = b.Canvas("Bottom", sortOrder: 1);
            b.Panel(top, "TopPanel", 0, 0, 10, 10);
            var back = b.Panel(bottom, "Back", 0, 0, 1080, 1920);
            back.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
            var list = b.Rect(back, "List", 100, 100, 500, 300);
            list.GameObject.AddComponent(new ScrollView());
            var row = b.Panel(list, "Row", 0, 250, 500, 100);
            row.Color = new Color(1, 1, 1, 0.8f);
            var label = new GameObject("Label", row.GameObject).AddComponent(new Text { Value = "Hi", FontSize = 30 });
            label.RectTransform.Stretch();
            row.RectTransform.Transform.LocalScale = new Vector3(2, 2, 1);
            b.Panel(back, "Hidden", 0, 0, 10, 10).Enabled = false;
            b.Panel(back, "Transparent", 0, 0, 10, 10).Color = Color.Clear;
        });
        host.Run(() => UiDrawList.Collect(host.World, items));

        Assert.Equal(["Back", "Row", "Label", "TopPanel"], items.Select(i => i.Source.Name));
        Assert.Equal(0.4f, items[1].Color.A, 4);
        Assert.Equal(60f, items[2].FontSize, 3);
        // Only Row and Label sit below the scroll view, so they carry its rectangle as their clip,
        // while Back and TopPanel carry none.
        Assert.All(items.Take(1).Concat(items.Skip(3)), i => Assert.False(i.HasClip));
        Assert.All(items.Skip(1).Take(2), i => Assert.Equal(new UiRect(100, 100, 500, 300), i.Clip));
    }

    [Fact]
    public void Collecting_into_a_reused_list_does_not_allocate()
    {
        var items = new List<UiDrawItem>();
        var host = UiTestGame.Start(b =>
        {
            var c = b.Canvas();
            for (int i = 0; i < 20; i++) b.Button(c, "B" + i, i * 10, 0, 50, 50).GameObject.AddComponent(new Text { Value = "x" });
        });
        host.Run(() =>
        {
            // The first calls let the list grow and one-time work finish, so the third measures a
            // steady frame. The counter is per thread, which is why the readings and the measured
            // call share one delegate.
            UiDrawList.Collect(host.World, items);
            UiDrawList.Collect(host.World, items);
            long before = GC.GetAllocatedBytesForCurrentThread();
            UiDrawList.Collect(host.World, items);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // Two items for each of 20 buttons. A total of 40 after three calls also shows that
        // Collect replaces the list's contents rather than adding to them.
        Assert.Equal(40, items.Count);
    }

    [Fact]
    public void A_text_with_a_term_shows_its_translation_and_follows_the_language()
    {
        Text label = null!;
        var host = UiTestGame.Start(b => label = new GameObject("L", b.Canvas().GameObject).AddComponent(new Text { Term = "buy" }));
        Assert.Equal("Buy", label.Value);
        host.Run(() => host.Localization.SetLanguage("Deutsch", "de"));
        Assert.Equal("Kaufen", label.Value);
        // The language changes while the label is inactive, so the label has to catch up when it
        // is shown again; otherwise it would still read "Kaufen".
        label.GameObject.SetActive(false);
        host.Run(() => host.Localization.SetLanguage("English", "en"));
        host.Run(() => label.GameObject.SetActive(true));
        Assert.Equal("Buy", label.Value);
    }
}
