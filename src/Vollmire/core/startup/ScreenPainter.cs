using System.Drawing;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core.Startup;

/// <summary>A component that paints itself on the canvas while it is enabled (the start-up screens).</summary>
public abstract class ScreenPainter : Component
{
    private IDisposable? _drawing;

    [Inject] protected GameHost Host = null!;

    protected IScreenDraw Draw => Host.Draw;

    /// <summary>Canvas paint order; higher paints later (on top).</summary>
    protected virtual int PaintOrder => 0;

    protected override void OnEnable() => _drawing = Host.Register(FramePhase.RenderCanvas, Paint, PaintOrder, GetType().Name);

    protected override void OnDisable()
    {
        _drawing?.Dispose();
        _drawing = null;
    }

    protected abstract void Paint();

    protected void CenteredText(string text, float y, int size, Color color)
    {
        var width = Draw.MeasureText(text, size);
        Draw.DrawText(text, (Draw.ScreenSize.X - width) / 2f, y, size, color);
    }

    protected static Color Fade(Color c, float alpha) =>
        Color.FromArgb((int)Math.Round(Math.Clamp(alpha, 0f, 1f) * c.A), c.R, c.G, c.B);

    /// <summary>The loading bar: frame, track and the filled part.</summary>
    protected void PaintBar(float fill, float y, float alpha)
    {
        var w = Draw.ScreenSize.X;
        var barW = w * 0.7f;
        var x = (w - barW) / 2f;
        Draw.FillRect(x, y, barW, 28, Fade(Color.FromArgb(50, 56, 70), alpha));
        Draw.FillRect(x, y, barW * Math.Clamp(fill, 0f, 1f), 28, Fade(Color.FromArgb(90, 190, 90), alpha));
        Draw.DrawRectOutline(x, y, barW, 28, 2, Fade(Color.FromArgb(220, 220, 220), alpha));
    }
}
