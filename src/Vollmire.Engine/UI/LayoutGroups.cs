/*
 * Lines up a group's children along one main axis, chosen by the subclass through Horizontal, and
 * aligns them on the other. A pass of ArrangeChildren first gathers the participating children and
 * totals their length, then optionally fits the group to that total, and finally walks the list
 * with a cursor, overwriting each child's anchors and position. The two sealed classes supply just
 * the axis and a default alignment.
 */
using System.Numerics;

namespace Vollmire.Engine.UI;

/// <summary>Arranges active children in a row or a column, in sibling order.</summary>
public abstract class LayoutGroup : UIElement
{
    protected LayoutGroup(string name) : base(name) { }

    public bool Enabled { get; set; } = true;
    public UIEdges Padding { get; set; }
    public float Spacing { get; set; }
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;
    /// <summary>Children take the group's full cross-axis size.</summary>
    public bool ControlChildCrossSize { get; set; }
    /// <summary>The group's main-axis size follows its children (scroll contents).</summary>
    public bool FitContent { get; set; }

    protected abstract bool Horizontal { get; }

    /// <summary>
    /// Scratch list reused between passes; it is cleared and refilled on each enabled pass, so it
    /// carries no state from one to the next.
    /// </summary>
    private readonly List<UIElement> _items = new();

    protected internal override void ArrangeChildren()
    {
        // A disabled group leaves its children where they last were.
        if (!Enabled) return;
        var items = _items;
        items.Clear();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IgnoreLayout) items.Add(children[i]);
        float main = 0;
        foreach (var c in items) main += Horizontal ? c.Width : c.Height;
        // Gaps lie only between children; the test also keeps an empty group from subtracting one
        // Spacing.
        if (items.Count > 1) main += Spacing * (items.Count - 1);
        if (FitContent)
        {
            if (Horizontal) Width = main + Padding.Left + Padding.Right;
            else Height = main + Padding.Top + Padding.Bottom;
        }
        // Read after the fit above, so that the inner size takes in the new width or height.
        var r = Rect;
        // The alignment splits into a 3 by 3 grid, row 0 at the top: value 5 gives column 2, row
        // 1, the middle right.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float innerW = r.Width - Padding.Left - Padding.Right;
        float innerH = r.Height - Padding.Top - Padding.Bottom;
        float cursor;
        // Children 30 and 50 wide with Spacing 10 make 90; centred in 200, the cursor starts at
        // 55. Children longer than the inner size make it negative.
        if (Horizontal) cursor = col switch { 0 => 0, 1 => (innerW - main) / 2, _ => innerW - main };
        else cursor = row switch { 0 => 0, 1 => (innerH - main) / 2, _ => innerH - main };

        foreach (var c in items)
        {
            // children are placed from the group's bottom-left corner
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            if (Horizontal)
            {
                if (ControlChildCrossSize) c.SizeDelta = new Vector2(c.SizeDelta.X, innerH);
                var size = c.SizeDelta;
                float y = row switch { 0 => innerH - size.Y, 1 => (innerH - size.Y) / 2, _ => 0 };
                c.AnchoredPosition = new Vector2(Padding.Left + cursor + c.Pivot.X * size.X, Padding.Bottom + y + c.Pivot.Y * size.Y);
                cursor += size.X + Spacing;
            }
            else
            {
                if (ControlChildCrossSize) c.SizeDelta = new Vector2(innerW, c.SizeDelta.Y);
                var size = c.SizeDelta;
                float x = col switch { 0 => 0, 1 => (innerW - size.X) / 2, _ => innerW - size.X };
                // The cursor runs down from the top while positions count up from the bottom,
                // hence the subtraction.
                float top = Padding.Bottom + innerH - cursor;
                c.AnchoredPosition = new Vector2(Padding.Left + x + c.Pivot.X * size.X, top - size.Y + c.Pivot.Y * size.Y);
                cursor += size.Y + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup(string name = "") : base(name) { ChildAlignment = TextAlign.Left; }
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup(string name = "") : base(name) { ChildAlignment = TextAlign.Top; }
    protected override bool Horizontal => false;
}
