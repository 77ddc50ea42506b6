/*
 * Checks how a canvas turns a screen size into canvas units and how elements are placed, activated
 * and stacked in it. Canvas space has its origin at the bottom left with Y pointing up, and a new
 * canvas has the reference size of 1080 by 1920. Positions and bounds can be read straight after a
 * change, but the layout group's result is read only after a canvas tick.
 */
using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920)] // landscape: height decides, the canvas grows wide
    [InlineData(540, 1200, 0.5f, 1080, 2400)]          // taller than the reference: the width decides
    public void Scale_is_the_smaller_ratio_and_the_reference_always_fits(float w, float h, float scale, float cw, float ch)
    {
        var canvas = new UICanvas();
        canvas.SetScreenSize(w, h);
        // The scale is the smaller of w / 1080 and h / 1920, and the canvas is the screen divided
        // by it. For 1920 x 1080 that is min(1.78, 0.5625), so the width becomes 1920 / 0.5625 =
        // 3413.33.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.CanvasSize.X, 1);
        Assert.Equal(ch, canvas.CanvasSize.Y, 1);
        Assert.True(canvas.CanvasSize.X >= 1080 - 0.01f && canvas.CanvasSize.Y >= 1920 - 0.01f);
    }

    [Fact]
    public void Anchors_pivot_and_scale_place_an_element_in_canvas_space()
    {
        var canvas = new UICanvas();
        canvas.SetScreenSize(540, 960);
        var panel = canvas.Add(new UIElement("panel"));
        panel.Place(0.5f, 0f, 0, -1270, 490, 173, 0.5f, 0.5f);
        // The anchor is the middle of the bottom edge, (540, 0) in canvas units rather than
        // pixels, and the offset of -1270 puts the pivot below the canvas.
        Assert.Equal(new Vector2(540, -1270), panel.WorldPosition);

        var full = canvas.Add(new UIElement("full")).Stretch(10, 20, 30, 40);
        var b = full.WorldBounds;
        // The insets are left, bottom, right and top: 10 + 30 comes off the width and 20 + 40 off
        // the height.
        Assert.Equal(new UIRect(10, 20, 1080 - 40, 1920 - 60), b);

        var child = full.Add(new UIElement("child"));
        child.Place(1, 1, 0, 0, 100, 50); // top-right corner, pivot there too
        full.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var cb = child.WorldBounds;
        // The parent shrinks about its centre at x = 530, so its right edge, and the child's with
        // it, lands at 530 + 520 * 0.5 = 790.
        Assert.Equal(full.WorldPosition.X + (full.Width / 2) * 0.5f, cb.XMax, 3);
        Assert.Equal(50 * 0.5f, cb.Height, 3);

        // Setting a world position has to undo the parent's half scale, or reading it back would
        // give another point.
        child.WorldPosition = new Vector2(300, 400);
        Assert.Equal(300, child.WorldPosition.X, 3);
        Assert.Equal(400, child.WorldPosition.Y, 3);
    }

    [Fact]
    public void Height_setter_keeps_the_width_and_stretched_anchors()
    {
        var canvas = new UICanvas();
        var e = canvas.Add(new UIElement()).Stretch();
        e.Height = 500;
        Assert.Equal(1080, e.Width);
        Assert.Equal(500, e.Height);
        Assert.Equal(Vector2.Zero, e.AnchorMin);
    }

    [Fact]
    public void Activation_follows_the_hierarchy_and_wakes_once()
    {
        var canvas = new UICanvas();
        var parent = canvas.Add(new UIElement("p"));
        var child = new Probe();
        parent.SetActive(false);
        parent.Add(child);
        // Joining an inactive parent neither wakes the child nor counts as a disable. Awake waits
        // for the first activation and is not repeated, while the enable and disable counts follow
        // each switch of the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(0, child.Awakes);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(1, child.Awakes);
        Assert.Equal(2, child.Enables);
        Assert.Equal(1, child.Disables);
    }

    private sealed class Probe : UIElement
    {
        public int Awakes, Enables, Disables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_from_the_top()
    {
        var canvas = new UICanvas();
        var group = canvas.Add(new VerticalLayoutGroup { Spacing = 10, Padding = new UIEdges(5, 5, 5, 5), FitContent = true });
        // The pivot is on the top edge, so the group grows downwards from its starting height of
        // 10 when it fits its content.
        group.Place(0.5f, 0.5f, 0, 0, 200, 10, 0.5f, 1f);
        var a = group.Add(new UIElement("a") { SizeDelta = new Vector2(100, 40) });
        var hidden = group.Add(new UIElement("h") { SizeDelta = new Vector2(100, 40) });
        hidden.SetActive(false);
        var b = group.Add(new UIElement("b") { SizeDelta = new Vector2(100, 60) });
        canvas.Tick(0);
        // The hidden child takes neither height nor spacing: the sum is 120, where counting it
        // would give 170.
        Assert.Equal(5 + 40 + 10 + 60 + 5, group.Height);
        float top = group.WorldBounds.YMax;
        Assert.Equal(top - 5, a.WorldBounds.YMax, 3);
        Assert.Equal(a.WorldBounds.Y - 10, b.WorldBounds.YMax, 3);
    }
}
