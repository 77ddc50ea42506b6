using System.Numerics;

namespace Vollmire.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left/bottom for bars, top for the radial fill (clockwise).</summary>
public enum FillOrigin { LeftOrBottom, RightOrTop }

/// <summary>Draws interface primitives. Coordinates are in an element's local space, mapped by <c>world</c>.</summary>
public interface IUIRenderer
{
    void DrawSprite(Sprite? sprite, in Matrix3x2 world, UIRect rect, UIColor color, ImageType type,
        FillMethod fillMethod, FillOrigin fillOrigin, float fillAmount, float slicedScale);

    void DrawTexture(UITexture texture, in Matrix3x2 world, UIRect rect, UIRect uv, UIColor color);

    /// <summary>Draws one run of text whose top-left corner is at <paramref name="topLeft"/>.</summary>
    void DrawText(UIFont font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, UIColor color, TextStyle? style, float alpha);

    void PushClip(UIRect canvasBounds);
    void PopClip();
}

/// <summary>What a draw pass hands each element.</summary>
public sealed class UIDrawContext
{
    private readonly Stack<UIRect> _clips = new();

    public UIDrawContext(IUIRenderer renderer)
    {
        Renderer = renderer;
    }

    public IUIRenderer Renderer { get; }
    public Matrix3x2 World { get; internal set; }
    public float Alpha { get; internal set; } = 1f;

    internal void PushClip(in Matrix3x2 world, UIRect rect)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), world);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        var r = new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
        _clips.Push(r);
        Renderer.PushClip(r);
    }

    /// <summary>Whether <paramref name="rect"/> under <paramref name="world"/> lies wholly outside the clip in force (never, with none).</summary>
    internal bool OutsideClip(in Matrix3x2 world, UIRect rect)
    {
        if (_clips.Count == 0) return false;
        var clip = _clips.Peek();
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), world);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), world);
        var c = Vector2.Transform(new Vector2(rect.X, rect.YMax), world);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < clip.X || min.X > clip.XMax || max.Y < clip.Y || min.Y > clip.YMax;
    }

    internal void PopClip()
    {
        _clips.Pop();
        Renderer.PopClip();
    }

    internal static UIRect Intersect(UIRect a, UIRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new UIRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
