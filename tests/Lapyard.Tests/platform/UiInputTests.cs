/*
 * Sends pointer input through the headless host and checks which widget reacts and what it
 * reports. Most tests build a canvas with UiTestGame, press, move or release at screen points, and
 * then read a list or counter filled by the handlers. Positions are pixels from the top left on a
 * 1080 by 1920 screen. Where a PressCounter stands in the world behind the UI, its count shows
 * whether a press got through.
 */
using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

public class UiInputTests
{
    /// <summary>
    /// The middle of the screen, where the world origin appears. The 200 by 200 button placed at
    /// 440, 860 in many of these tests is centred on it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_button_over_a_world_object_takes_the_click_and_the_world_gets_nothing()
    {
        int clicks = 0;
        PressCounter world = null!;
        var host = UiTestGame.Start(b =>
        {
            world = PressCounter.At(Vector3.Zero);
            b.Button(b.Canvas(), "Buy", 440, 860, 200, 200, () => clicks++);
        });
        host.Click(Centre);
        Assert.Equal((1, 0), (clicks, world.Presses));
        host.Click(new Vector2(540, 800)); // above the button, still on the world object
        Assert.Equal((1, 1), (clicks, world.Presses));
    }

    public enum Cover { None, BlockingPanel, PassThroughGroup, HigherCanvasButton, LaterSiblingButton, NonInteractableOnTop }

    /// <summary>
    /// The Low button alone already covers the world object, so the world count stays 0 in each
    /// row. An empty expectation means that the press was swallowed and not passed on to Low.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, "low")]
    [InlineData(Cover.BlockingPanel, "")]
    [InlineData(Cover.PassThroughGroup, "low")]
    [InlineData(Cover.HigherCanvasButton, "high")]
    [InlineData(Cover.LaterSiblingButton, "later")]
    [InlineData(Cover.NonInteractableOnTop, "")]
    public void The_topmost_ui_under_the_pointer_gets_the_press(Cover cover, string expected)
    {
        var clicked = new List<string>();
        PressCounter world = null!;
        var host = UiTestGame.Start(b =>
        {
            world = PressCounter.At(Vector3.Zero);
            // The higher canvas is made first so that creation order cannot be what puts it on top.
            var high = b.Canvas("High", sortOrder: 5);
            var low = b.Canvas("Low", sortOrder: 0);
            b.Button(low, "Low", 440, 860, 200, 200, () => clicked.Add("low"));
            switch (cover)
            {
                case Cover.BlockingPanel:
                    // Fully transparent, yet it blocks: what is hit depends on the rect, not on
                    // what can be seen.
                    b.Panel(low, "Panel", 0, 0, 1080, 1920).Color = Lapyard.Platform.Rendering.Color.Clear;
                    break;
                case Cover.PassThroughGroup:
                    var panel = b.Panel(low, "Panel", 0, 0, 1080, 1920);
                    // The group covers its children too, so the Inner button, though on top, is
                    // skipped and Low gets the press.
                    panel.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                    b.Button(panel, "Inner", 440, 860, 200, 200, () => clicked.Add("inner"));
                    break;
                case Cover.HigherCanvasButton:
                    b.Button(high, "High", 440, 860, 200, 200, () => clicked.Add("high"));
                    break;
                case Cover.LaterSiblingButton:
                    b.Button(low, "Later", 440, 860, 200, 200, () => clicked.Add("later"));
                    break;
                case Cover.NonInteractableOnTop:
                    // A disabled button still takes the press without clicking, so a tap on it
                    // does not trigger what lies underneath.
                    b.Button(high, "Off", 440, 860, 200, 200, () => clicked.Add("off")).Interactable = false;
                    break;
            }
        });
        host.Click(Centre);
        Assert.Equal(expected, string.Join(",", clicked));
        Assert.Equal(0, world.Presses);
    }

    [Fact]
    public void Clicks_need_press_and_release_on_the_button_and_replaced_handlers_run_alone()
    {
        var calls = new List<string>();
        Button button = null!;
        var host = UiTestGame.Start(b => button = b.Button(b.Canvas(), "B", 440, 860, 200, 200, () => calls.Add("first")));
        var outside = new Vector2(100, 100);

        // Two halves of a click that must not add up: first press inside and release outside, then
        // the reverse.
        host.PointerDown(Centre); host.PointerMove(outside); host.PointerUp(outside);
        host.PointerDown(outside); host.PointerMove(Centre); host.PointerUp(Centre);
        Assert.Empty(calls);

        // Leaving and coming back before the release still clicks.
        host.PointerDown(Centre); host.PointerMove(outside); host.PointerMove(Centre); host.PointerUp(Centre);
        Assert.Equal(["first"], calls);

        // This removes the handler given when the button was built as well, which is why "first"
        // is not called again.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("second"));
        host.Click(Centre);
        Assert.Equal(["first", "second"], calls);

        button.Interactable = false;
        host.Click(Centre);
        Assert.Equal(["first", "second"], calls);
    }

    public enum ReleaseOver { OtherButton, WorldObject, EmptyCanvas }

    [Theory]
    [InlineData(ReleaseOver.OtherButton)]
    [InlineData(ReleaseOver.WorldObject)]
    [InlineData(ReleaseOver.EmptyCanvas)]
    public void A_release_over_anything_but_the_pressed_button_clicks_nothing(ReleaseOver over)
    {
        var calls = new List<string>();
        PressCounter world = null!;
        var host = UiTestGame.Start(b =>
        {
            // Placed five units below the centre so that it is a release target of its own, away
            // from the pressed button.
            world = PressCounter.At(new Vector3(0, -5, 0));
            var canvas = b.Canvas();
            b.Button(canvas, "Pressed", 440, 860, 200, 200, () => calls.Add("pressed"));
            b.Button(canvas, "Other", 440, 300, 200, 200, () => calls.Add("other"));
        });
        // The Other button covers y 300 to 500, so (540, 400) lies on it, while (100, 1500) is on
        // the canvas but on neither button.
        var target = over switch
        {
            ReleaseOver.OtherButton => new Vector2(540, 400),
            ReleaseOver.WorldObject => host.ToScreen(world),
            _ => new Vector2(100, 1500),
        };
        host.PointerDown(Centre);
        host.PointerMove(target);
        host.PointerUp(target);
        Assert.Empty(calls);
        // The world object sees no press either, because the press began on the UI.
        Assert.Equal(0, world.Presses);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_a_disabled_one_is_tinted()
    {
        Button button = null!;
        var host = UiTestGame.Start(b => button = b.Button(b.Canvas(), "B", 440, 860, 200, 200));
        host.PointerDown(Centre);
        // A pressed button is drawn at 95 percent, 190 of 200 pixels. Moving off restores the full
        // width although the pointer is still down.
        Assert.Equal(190f, host.Run(() => button.RectTransform.ScreenRect.Width), 3);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        host.PointerMove(new Vector2(10, 10));
        Assert.Equal(200f, host.Run(() => button.RectTransform.ScreenRect.Width), 3);
        host.PointerUp(new Vector2(10, 10));

        button.Interactable = false;
        var items = new List<UiDrawItem>();
        host.Run(() => UiDrawList.Collect(host.World, items));
        // Single also checks that the button, built without a label, yields exactly one draw item.
        Assert.Equal(ColorBlock.Default.DisabledColor, items.Single().Color);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_the_widgets_below_it()
    {
        int clicks = 0;
        CanvasGroup group = null!;
        Button button = null!;
        var host = UiTestGame.Start(b =>
        {
            var panel = b.Rect(b.Canvas(), "Panel", 0, 0, 1080, 1920);
            group = panel.GameObject.AddComponent(new CanvasGroup());
            button = b.Button(panel, "B", 440, 860, 200, 200, () => clicks++);
        });
        group.Interactable = false;
        // The step lets the button take up the group's state before it is read.
        host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        host.Click(Centre);
        group.Interactable = true;
        host.Click(Centre);
        // Only the click after the group was switched back on counts, and no listener had to be
        // added again.
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_reports_the_value()
    {
        Toggle toggle = null!;
        var seen = new List<bool>();
        var host = UiTestGame.Start(b =>
        {
            var box = b.Panel(b.Canvas(), "Box", 440, 860, 200, 200);
            var check = b.Panel(box, "Check", 50, 50, 100, 100);
            toggle = box.GameObject.AddComponent(new Toggle { Checkmark = check });
            toggle.OnValueChanged.AddListener(seen.Add);
        });
        Assert.False(toggle.Checkmark!.Enabled);
        host.Click(Centre);
        Assert.True(toggle.IsOn && toggle.Checkmark.Enabled);
        host.Click(Centre);
        // Sets the value and the checkmark without telling listeners, so the list keeps just the
        // two clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
        Assert.True(toggle.Checkmark.Enabled);
    }

    /// <summary>
    /// The minimum is left at its default, which the row for -3 shows to be 0. NaN needs a row of
    /// its own because its comparisons are false, so an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 5f)]
    [InlineData(-3f, false, 0f)]
    [InlineData(42f, false, 10f)]
    [InlineData(6.6f, true, 7f)]
    [InlineData(float.NaN, false, 0f)]
    public void Slider_values_are_clamped_and_rounded(float set, bool whole, float expected)
    {
        Slider slider = null!;
        UiTestGame.Start(b => slider = b.Panel(b.Canvas(), "S", 0, 0, 100, 10).GameObject.AddComponent(new Slider { MaxValue = 10, WholeNumbers = whole }));
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_moves_its_fill()
    {
        Slider slider = null!;
        RectTransform fill = null!;
        var values = new List<float>();
        var host = UiTestGame.Start(b =>
        {
            var track = b.Panel(b.Canvas(), "Track", 140, 900, 800, 40);
            fill = b.Rect(track, "Fill", 0, 0, 0, 0);
            slider = track.GameObject.AddComponent(new Slider { MaxValue = 100, FillRect = fill });
            slider.OnValueChanged.AddListener(values.Add);
        });
        // The track runs from x 140 to 940. The press at 340 is 200/800 of the way, giving 25, and
        // the end at 740 is 600/800, giving 75.
        host.Drag(new Vector2(340, 920), new Vector2(740, 920), 4);
        Assert.Equal(75f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        // The press itself already sets the value, before any movement.
        Assert.Equal(25f, values[0], 3);

        slider.Interactable = false;
        // On an active slider this drag would end at 20.
        host.Drag(new Vector2(200, 920), new Vector2(300, 920), 2);
        Assert.Equal(75f, slider.Value, 3);
    }

    [Fact]
    public void A_button_on_a_world_space_canvas_is_hit_through_the_camera()
    {
        int clicks = 0;
        Button button = null!;
        var host = UiTestGame.Start(b =>
        {
            var spot = new GameObject("Spot");
            spot.Transform.Position = new Vector3(1.5f, -2, 0);
            // 100 pixels at 100 pixels per unit make a canvas one unit square, reaching from y
            // -2.5 to -1.5 around the spot. The second click at -1.3 just misses it.
            spot.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new(100, 100), PixelsPerUnit = 100 });
            button = b.Button(spot.GetComponent<Canvas>()!, "Recall", 0, 0, 100, 100, () => clicks++);
        });
        host.Click(host.ToScreen(button));
        host.Click(host.ToScreen(new Vector3(1.5f, -1.3f, 0))); // just above the 1-unit canvas
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With a scale of zero the canvas has no area, and a world point can't be mapped back onto it
    /// by dividing by the scale. One click goes to its position and one far away, since a bad
    /// mapping could put any point on the button.
    /// </summary>
    [Fact]
    public void A_world_space_canvas_shrunk_to_nothing_takes_no_presses_anywhere()
    {
        int clicks = 0;
        GameObject spot = null!;
        var host = UiTestGame.Start(b =>
        {
            spot = new GameObject("Spot");
            spot.Transform.Position = new Vector3(1.5f, -2, 0);
            spot.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new(100, 100), PixelsPerUnit = 100 });
            b.Button(spot.GetComponent<Canvas>()!, "Recall", 0, 0, 100, 100, () => clicks++);
        });
        spot.Transform.LocalScale = Vector3.Zero;
        host.Click(host.ToScreen(new Vector3(1.5f, -2, 0)));
        host.Click(host.ToScreen(new Vector3(-1f, 3f, 0)));
        Assert.Equal(0, clicks);
        // Restoring the scale must make the same button clickable again.
        spot.Transform.LocalScale = Vector3.One;
        host.Click(host.ToScreen(new Vector3(1.5f, -2, 0)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_button_has_handlers_of_its_own()
    {
        var calls = new List<string>();
        Button original = null!, copy = null!;
        var host = UiTestGame.Start(b =>
        {
            original = b.Button(b.Canvas(), "Row", 0, 0, 100, 100, () => calls.Add("shared"));
        });
        // The copy keeps the handler it was made with, so pressing it calls "shared" as well. A
        // listener added to the copy afterwards must not reach the original.
        host.Run(() => copy = GameObject.Instantiate(original.GameObject, original.GameObject.Parent).GetComponent<Button>()!);
        copy.OnClick.AddListener(() => calls.Add("copy"));
        original.Press();
        copy.Press();
        Assert.Equal(["shared", "shared", "copy"], calls);
    }
}
