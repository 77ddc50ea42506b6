/*
 * Drives a canvas with made-up pointer and text input and checks which element reacts. Each test
 * builds its own canvas, places elements on it and sends presses, moves and releases through the
 * helpers, which call ProcessPointer once per step; the effects show in listener counts, element
 * state or a log of events. The order of steps matters, since a click or a drag depends on where
 * the press before it landed. Coordinates have y growing upwards, and (540, 960) is the canvas
 * centre.
 */
using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class PointerTests
{
    // the canvas at the reference size: screen pixels equal canvas units
    private static UICanvas Canvas() => new();

    /// <summary>
    /// The flags after the position are pressed now, released now and held. A press sets the first
    /// and the last, a move only the last, a release only the middle one.
    /// </summary>
    private static void Press(UICanvas c, float x, float y) => c.ProcessPointer(new UIPointerInput(new Vector2(x, y), true, false, true));
    private static void Move(UICanvas c, float x, float y) => c.ProcessPointer(new UIPointerInput(new Vector2(x, y), false, false, true));
    private static void Release(UICanvas c, float x, float y) => c.ProcessPointer(new UIPointerInput(new Vector2(x, y), false, true, false));
    private static void Click(UICanvas c, float x, float y) { Press(c, x, y); Release(c, x, y); }

    [Fact]
    public void Topmost_sibling_takes_the_hit_and_a_backdrop_blocks_what_is_below()
    {
        var c = Canvas();
        int below = 0, above = 0;
        var under = c.Add(new Button("under")); under.Place(0.5f, 0.5f, 0, 0, 400, 400);
        under.OnClick.AddListener(() => below++);
        var over = c.Add(new Button("over")); over.Place(0.5f, 0.5f, 0, 0, 200, 200);
        over.OnClick.AddListener(() => above++);

        Click(c, 540, 960);
        // The lower button spans x 340 to 740 and the upper one 440 to 640, so 690 reaches only
        // the lower.
        Click(c, 540 + 150, 960); // outside the top button, inside the lower one
        Assert.Equal((1, 1), (above, below));

        over.SetAsFirstSibling(); // now drawn first, so hit last
        Click(c, 540, 960);
        Assert.Equal((1, 2), (above, below));

        // A plain image with no listener still takes the hit, so neither count moves.
        var backdrop = c.Add(new Image("backdrop")); backdrop.Stretch();
        Click(c, 540, 960);
        Assert.Equal((1, 2), (above, below));
        Assert.Same(backdrop, c.Raycast(new Vector2(10, 10)));
        Assert.True(c.IsPointerOverUI(new Vector2(10, 10)));

        // The point (10, 10) lies outside both buttons, so once the backdrop stops taking hits
        // nothing is left there.
        backdrop.RaycastTarget = false;
        Assert.False(c.IsPointerOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        var c = Canvas();
        var target = c.Add(new Image("t")); target.Stretch();
        var group = c.Add(new CanvasGroup("g")); group.Stretch();
        var inGroup = group.Add(new Image("i")); inGroup.Stretch();
        Assert.Same(inGroup, c.Raycast(new Vector2(500, 500)));
        group.BlocksRaycasts = false;
        Assert.Same(target, c.Raycast(new Vector2(500, 500)));
        // Blocking is switched back on first, so that the group being inactive is the only thing
        // that can let the pointer through.
        group.BlocksRaycasts = true;
        group.SetActive(false);
        Assert.Same(target, c.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void Click_needs_release_over_the_pressed_element_without_a_drag()
    {
        var c = Canvas();
        int clicks = 0;
        var b = c.Add(new Button("b")); b.Place(0.5f, 0.5f, 0, 0, 300, 300);
        b.OnClick.AddListener(() => clicks++);

        // The button spans x 390 to 690; the release at 940 is outside it.
        Press(c, 540, 960); Release(c, 540 + 400, 960);   // released elsewhere
        Assert.Equal(0, clicks);

        Press(c, 540, 960); Move(c, 549, 960); Release(c, 549, 960); // under the drag threshold
        Assert.Equal(1, clicks);

        b.Interactable = false;
        Click(c, 540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        var c = Canvas();
        var view = c.Add(new ScrollView("list")); view.Place(0.5f, 0.5f, 0, 0, 600, 800);
        // The view shows 800 of the content's 2000 units, which leaves 1200 to scroll.
        view.Content.Height = 2000;
        int clicks = 0;
        var item = view.Content.Add(new Button("item")); item.Place(0.5f, 1f, 0, -100, 500, 150, 0.5f, 1f);
        item.OnClick.AddListener(() => clicks++);
        float itemY = item.WorldBounds.Center.Y;

        // The offset ends at the whole 215 travelled since the press, with nothing lost to the
        // drag threshold. The normalized position is 1 at the top, so it becomes 1 - 215 / 1200 =
        // 0.821.
        Press(c, 540, itemY); Move(c, 540, itemY + 15); Move(c, 540, itemY + 215); Release(c, 540, itemY + 215);
        Assert.Equal(0, clicks);
        Assert.Equal(215, view.Offset, 3);
        Assert.InRange(view.VerticalNormalizedPosition, 0.82f, 0.83f);

        // the wheel scrolls the view under the pointer, clamped to its ends
        c.ProcessPointer(new UIPointerInput(new Vector2(540, 960), false, false, false, Wheel: 30));
        Assert.Equal(0, view.Offset);
        // Position 0 is the bottom end, which is the full scroll range of 2000 - 800 = 1200.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(1200, view.Offset, 3);
    }

    [Fact]
    public void Pointer_handlers_on_a_plain_element_get_down_up_and_drags()
    {
        var c = Canvas();
        var zone = c.Add(new UIElement("zone") { RaycastTarget = true }); zone.Stretch();
        var log = new List<string>();
        zone.Pointer.Down += _ => log.Add("down");
        zone.Pointer.BeginDrag += _ => log.Add("begin");
        zone.Pointer.Drag += e => log.Add($"drag {e.Delta.Y}");
        zone.Pointer.EndDrag += _ => log.Add("end");
        zone.Pointer.Up += _ => log.Add("up");
        zone.Pointer.Click += _ => log.Add("click");
        // The move of 5 stays under the threshold and raises nothing. The next one starts the
        // drag, and its first delta counts from the press: 130 - 100 = 30, not 25. Up comes before
        // the end of the drag, and a drag leaves no click.
        Press(c, 100, 100); Move(c, 100, 105); Move(c, 100, 130); Release(c, 100, 130);
        Assert.Equal(new[] { "down", "begin", "drag 30", "up", "end" }, log);
    }

    [Fact]
    public void Slider_and_toggle_and_text_input_take_the_pointer()
    {
        var c = Canvas();
        var slider = c.Add(new Slider("s") { MinValue = 0, MaxValue = 10, WholeNumbers = true }); slider.Place(0.5f, 0.5f, 0, 0, 1000, 60);
        // Starts outside the slider's range, so the later check proves that the listener ran.
        float last = -1;
        slider.OnValueChanged.AddListener(v => last = v);
        Press(c, 540 + 250, 960); Release(c, 540 + 250, 960);
        Assert.Equal(8, slider.Value); // 0.75 of the way -> 7.5 -> 8 (rounded)
        Assert.Equal(8, last);

        var toggle = c.Add(new Toggle("t")); toggle.Place(0, 0, 100, 100, 80, 80, 0.5f, 0.5f);
        var mark = toggle.Add(new Image("mark"));
        toggle.Graphic = mark;
        // Puts the toggle in a known off state, so that the click has to turn it on and show its
        // mark.
        toggle.SetIsOnWithoutNotify(false);
        Click(c, 100, 100);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);

        var input = c.Add(new TextInput("in")); input.Place(0, 1, 200, -100, 300, 80, 0.5f, 0.5f);
        string? ended = null;
        input.OnEndEdit.AddListener(t => ended = t);
        Click(c, 200, 1820);
        Assert.True(input.IsFocused);
        c.ProcessText(new UITextInput("Привет", false, false, false));
        // Backspace acts before the characters of the same input: the last letter of the word
        // goes, then the exclamation mark is added.
        c.ProcessText(new UITextInput("!", true, false, false));
        // Enter ends the edit, which reports the text to the listener and drops the focus.
        c.ProcessText(new UITextInput("", false, true, false));
        Assert.Equal("Приве!", input.Text);
        Assert.Equal("Приве!", ended);
        Assert.False(input.IsFocused);
    }
}
