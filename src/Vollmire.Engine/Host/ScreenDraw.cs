using System.Drawing;
using System.Numerics;

namespace Vollmire.Engine.Host;

/// <summary>
/// Minimal immediate drawing for placeholders and debug overlays, in window pixels with the origin at
/// the top left (text layout order). Call it from a render phase. Headless it draws nothing and
/// measures text with a fixed advance.
/// </summary>
public interface IScreenDraw
{
    Vector2 ScreenSize { get; }
    void FillRect(float x, float y, float width, float height, Color color);
    void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color);
    void DrawText(string text, float x, float y, int size, Color color);
    int MeasureText(string text, int size);
}

internal sealed class HeadlessScreenDraw(Func<Vector2> size) : IScreenDraw
{
    public Vector2 ScreenSize => size();
    public void FillRect(float x, float y, float width, float height, Color color) { }
    public void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color) { }
    public void DrawText(string text, float x, float y, int size, Color color) { }
    public int MeasureText(string text, int size) => (int)MathF.Round(text.Length * size * 0.6f);
}
